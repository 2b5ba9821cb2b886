using System.Data;
using System.Data.Common;
using Npgsql;

namespace Services;

/// <summary>
/// The store on a PostgreSQL server, for several server instances behind one database. Writes run in serializable
/// transactions: the database decides a claim or a conditional write once, whichever instance asks, and a
/// transaction that lost a race is run again from the start (it then sees the winner's write).
/// </summary>
internal sealed class PostgresStoreDatabase : IStoreDatabase
{
    private const int SchemaVersion = 1;
    private const int MostAttempts = 40;

    private readonly NpgsqlDataSource _source;

    private PostgresStoreDatabase(NpgsqlDataSource source, string location)
    {
        _source = source;
        Location = location;
    }

    public string Location { get; }

    public StoreSql Sql => StoreSql.Postgres;

    /// <summary>
    /// A database named by a connection string ("Host=...;Database=...;Username=..."). The password never sits in it:
    /// it comes from the PGPASSWORD environment variable or a password file, so no command line or setting shows it.
    /// </summary>
    public static PostgresStoreDatabase Connect(string connectionString)
    {
        NpgsqlConnectionStringBuilder b;
        try { b = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw new StoreException("not a PostgreSQL connection string (Host=...;Database=...;Username=...): " + e.Message);
        }
        string location = $"postgresql://{b.Username ?? "(PGUSER)"}@{b.Host ?? "(PGHOST)"}:{b.Port}/{b.Database ?? "(PGDATABASE)"}";
        if (!string.IsNullOrEmpty(b.Password))
            throw new StoreException($"The game-services store '{location}' could not be opened: its connection string carries a password; " +
                                     "give the password in the PGPASSWORD environment variable (or a password file) instead");
        return new PostgresStoreDatabase(NpgsqlDataSource.Create(b.ConnectionString), location);
    }

    public void Prepare()
    {
        try
        {
            using var c = _source.OpenConnection();
            // Read committed, so each step sees what another instance committed while this one waited for the lock.
            using var tx = c.BeginTransaction(IsolationLevel.ReadCommitted);
            // Instances starting together take turns: the first creates or migrates, the others find it done.
            c.Execute("SELECT pg_advisory_xact_lock(hashtext('game-store-schema:' || coalesce(current_schema(), '')))");
            c.Execute("CREATE TABLE IF NOT EXISTS store_schema(version INTEGER NOT NULL)");
            long version;
            using (var get = c.CreateCommand()) { get.CommandText = "SELECT max(version) FROM store_schema"; version = get.Long() ?? 0; }
            if (version > SchemaVersion)
                throw new StoreException($"The game-services store was written by a newer version (schema {version}, this build knows {SchemaVersion})");
            for (long v = version + 1; v <= SchemaVersion; v++)
                c.Execute(Migrations[v - 1] + $"; DELETE FROM store_schema; INSERT INTO store_schema(version) VALUES({v})");
            tx.Commit();
        }
        catch (NpgsqlException e) { throw Failure(e); }
    }

    public T Run<T>(Func<DbConnection, T> work, bool write, Action? beforeWrite)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var c = _source.OpenConnection();
                if (!write) return work(c);
                using var tx = c.BeginTransaction(IsolationLevel.Serializable);
                beforeWrite?.Invoke();
                T result = work(c);
                tx.Commit();
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected && attempt < MostAttempts)
            {
                // Lost a race to another transaction: wait a little, longer each time and by chance, then run again.
                Thread.Sleep(Random.Shared.Next(1, 2 + Math.Min(attempt * attempt, 100)));
            }
            catch (NpgsqlException e) { throw Failure(e); }
        }
    }

    private static StoreException Failure(NpgsqlException e) => new($"Game-services store failure: {e.Message}", e);

    // The disk is the database server's: it reports a full disk as a failed write, which the health probe sees.
    public long? FreeDiskBytes() => null;

    public void Dispose() => _source.Dispose();

    // One entry per schema version; a new version appends a step, never edits an old one. Keys compare byte by byte
    // (collation "C"), as in SQLite, so pages come in the same order on both.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts(
            id TEXT COLLATE "C" PRIMARY KEY,
            name TEXT NOT NULL,
            password_hash BYTEA NOT NULL,
            salt BYTEA NOT NULL,
            iterations INTEGER NOT NULL,
            created BIGINT NOT NULL);
        CREATE UNIQUE INDEX accounts_name ON accounts(lower(name));
        CREATE TABLE sessions(
            token_hash BYTEA PRIMARY KEY,
            account_id TEXT COLLATE "C" NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created BIGINT NOT NULL,
            last_used BIGINT NOT NULL,
            seq BIGSERIAL NOT NULL);
        CREATE INDEX sessions_account ON sessions(account_id);
        CREATE INDEX sessions_last_used ON sessions(last_used);
        CREATE TABLE files(
            path TEXT COLLATE "C" PRIMARY KEY,
            data BYTEA NOT NULL,
            updated BIGINT NOT NULL);
        CREATE TABLE documents(
            collection TEXT COLLATE "C" NOT NULL,
            id TEXT COLLATE "C" NOT NULL,
            body TEXT NOT NULL,
            version BIGINT NOT NULL,
            updated BIGINT NOT NULL,
            PRIMARY KEY(collection, id));
        CREATE TABLE claims(
            kind TEXT COLLATE "C" NOT NULL,
            item TEXT COLLATE "C" NOT NULL,
            account_id TEXT COLLATE "C" NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY(kind, item, account_id));
        CREATE TABLE account_usage(
            account_id TEXT COLLATE "C" PRIMARY KEY,
            bytes BIGINT NOT NULL);
        CREATE TABLE throttles(
            key TEXT COLLATE "C" PRIMARY KEY,
            count BIGINT NOT NULL,
            since BIGINT NOT NULL,
            wait_until BIGINT NOT NULL,
            expires BIGINT NOT NULL);
        CREATE INDEX throttles_expires ON throttles(expires);
        CREATE TABLE health(
            id INTEGER PRIMARY KEY,
            at BIGINT NOT NULL)
        """,
    ];
}
