using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Services.Tests;

/// <summary>
/// Where the stores of one test live: one database, on which a test may open several stores as several processes
/// would. Every store opened here is disposed with the place. The store's cases run on each kind of place.
/// </summary>
public abstract class StorePlace : IDisposable
{
    private readonly List<GameStore> _opened = new();

    public GameStore Open(Func<DateTimeOffset>? now = null, StoreLimits? limits = null)
    {
        var s = OpenStore(now, limits);
        lock (_opened) _opened.Add(s);
        return s;
    }

    protected abstract GameStore OpenStore(Func<DateTimeOffset>? now, StoreLimits? limits);

    /// <summary>Makes the store's writes fail as this database fails them when its disk is full.</summary>
    public abstract void FailWrites(GameStore store);

    /// <summary>Marks the database as written by a newer build, as its schema version says (no store open on it).</summary>
    public abstract void MarkSchemaNewer();

    public virtual void Dispose()
    {
        lock (_opened) _opened.ForEach(s => s.Dispose());
    }
}

/// <summary>A SQLite file in a temporary folder, removed afterwards.</summary>
public sealed class SqlitePlace : StorePlace
{
    public SqlitePlace()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rh-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File = Path.Combine(Folder, "services.db");
    }

    public string Folder { get; }
    public string File { get; }

    protected override GameStore OpenStore(Func<DateTimeOffset>? now, StoreLimits? limits) => GameStore.Open(File, now, limits);

    public override void FailWrites(GameStore store) => store.BeforeWrite = () => throw new SqliteException("database or disk is full", 13);

    public override void MarkSchemaNewer()
    {
        using (var c = new SqliteConnection($"Data Source={File}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
    }

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A schema of its own in the PostgreSQL database that <see cref="Variable"/> names (the password, when one is
/// needed, in PGPASSWORD), dropped afterwards. Without the variable the PostgreSQL cases are skipped.
/// </summary>
public sealed class PostgresPlace : StorePlace
{
    public const string Variable = "ROGUE_HORIZON_TEST_POSTGRES";

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v ? v : null;

    /// <summary>Why a test of this class does not run here: a PostgreSQL class with no server given.</summary>
    public static string? SkipReason(string className) =>
        className.Contains("Postgres", StringComparison.Ordinal) && Server is null
            ? $"no PostgreSQL server: set {Variable} to a connection string (.ci/run starts one)"
            : null;

    public PostgresPlace()
    {
        Schema = "t_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE SCHEMA {Schema}");
        ConnectionString = new NpgsqlConnectionStringBuilder(Server) { SearchPath = Schema }.ConnectionString;
    }

    public string Schema { get; }

    /// <summary>The connection string of this place's schema (no password in it).</summary>
    public string ConnectionString { get; }

    protected override GameStore OpenStore(Func<DateTimeOffset>? now, StoreLimits? limits) => GameStore.Connect(ConnectionString, now, limits);

    public override void FailWrites(GameStore store) =>
        store.BeforeWrite = () => throw new PostgresException("could not extend file: No space left on device", "ERROR", "ERROR", PostgresErrorCodes.DiskFull);

    public override void MarkSchemaNewer() => Scalar("UPDATE store_schema SET version = 99");

    /// <summary>A statement on this place's schema, beside the store (what another tool or an older build would do).</summary>
    public object? Scalar(string sql)
    {
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        return cmd.ExecuteScalar();
    }

    public override void Dispose()
    {
        base.Dispose();
        Execute($"DROP SCHEMA {Schema} CASCADE");
    }

    private static void Execute(string sql)
    {
        using var c = new NpgsqlConnection(Server);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A fact of the store's cases: skipped with its reason in a PostgreSQL class when no server is given.</summary>
[XunitTestCaseDiscoverer("Services.Tests.StoreFactDiscoverer", "Services.Tests")]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>A theory of the store's cases: skipped with its reason in a PostgreSQL class when no server is given.</summary>
[XunitTestCaseDiscoverer("Services.Tests.StoreTheoryDiscoverer", "Services.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    private readonly IMessageSink _sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresPlace.SkipReason(method.TestClass.Class.Name) is null ? base.Discover(options, method, attribute) : [SkippedStoreCase.For(_sink, options, method)];
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    private readonly IMessageSink _sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresPlace.SkipReason(method.TestClass.Class.Name) is null ? base.Discover(options, method, attribute) : [SkippedStoreCase.For(_sink, options, method)];
}

/// <summary>One skipped case for a whole method; the reason is worked out again wherever the case is run.</summary>
public sealed class SkippedStoreCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer", error: true)]
    public SkippedStoreCase() { }

    private SkippedStoreCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(sink, display, displayOptions, method) { }

    public static SkippedStoreCase For(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method) =>
        new(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);

    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        PostgresPlace.SkipReason(TestMethod.TestClass.Class.Name) ?? "no PostgreSQL server";
}
