using System.Data.Common;

namespace Services;

/// <summary>
/// The database under a <see cref="GameStore"/>: SQLite in one file (the embedded default) or a PostgreSQL server
/// that several server instances share. The store's rules are written once over it; a database brings its
/// connections, its transactions, its schema and the few bits of SQL that differ (<see cref="StoreSql"/>).
/// </summary>
internal interface IStoreDatabase : IDisposable
{
    /// <summary>Where the data lives, fit for a message or a log line (a file, or a server and database, never a password).</summary>
    string Location { get; }

    StoreSql Sql { get; }

    /// <summary>
    /// Runs <paramref name="work"/> on an open connection; a write runs in one transaction that serializes it with
    /// every other write on the database, from any process, so a read-then-write is decided once. The work may run
    /// again when the database asks for a retry, so it changes nothing outside the database. A database failure
    /// comes out as a <see cref="StoreException"/>.
    /// </summary>
    T Run<T>(Func<DbConnection, T> work, bool write, Action? beforeWrite);

    /// <summary>Checks the database and creates or migrates its schema, once even when several processes start together.</summary>
    void Prepare();

    /// <summary>Free bytes where the data lives, when the store can know it.</summary>
    long? FreeDiskBytes();
}

/// <summary>The SQL that differs between the databases; everything else the store writes runs on both.</summary>
internal sealed record StoreSql(Func<string, string> Bytes, string NameIs, string SessionOrder)
{
    public static readonly StoreSql Sqlite = new(column => $"length(CAST({column} AS BLOB))", "name = @n", "rowid");

    // Names are unique without case (an index on lower(name)); a session's serial number breaks ties of time.
    public static readonly StoreSql Postgres = new(column => $"CAST(octet_length({column}) AS BIGINT)", "lower(name) = lower(@n)", "seq");
}

internal static class DbCommands
{
    public static DbCommand Add(this DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
        return cmd;
    }

    /// <summary>A whole number from a scalar query, whatever integer type the database answers with; none for no row.</summary>
    public static long? Long(this DbCommand cmd) => cmd.ExecuteScalar() switch
    {
        null or DBNull => null,
        var v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture),
    };

    public static int Execute(this DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }
}
