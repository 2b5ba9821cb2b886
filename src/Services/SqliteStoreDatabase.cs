using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Services;

/// <summary>
/// The store in one SQLite file in WAL mode (or in memory). Writes run in immediate transactions, which take the
/// file's write lock first: writers from every thread and process on the file take turns.
/// </summary>
internal sealed class SqliteStoreDatabase : IStoreDatabase
{
    private const int SchemaVersion = 2;

    private readonly string _connectionString;
    // An in-memory store lives as long as one open connection; its users take turns on it.
    private readonly SqliteConnection? _memory;
    private readonly Lock _memoryLock = new();

    private SqliteStoreDatabase(string connectionString, SqliteConnection? memory, string location)
    {
        _connectionString = connectionString;
        _memory = memory;
        Location = location;
    }

    public string Location { get; }

    public StoreSql Sql => StoreSql.Sqlite;

    /// <summary>The database in the file at <paramref name="full"/> (a full path), made readable by its owner only when new.</summary>
    public static SqliteStoreDatabase OnFile(string full)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        // Password hashes and session hashes live here: a new file is made readable by its owner only, before
        // SQLite opens it (its journal files take the same mode). An empty file is a new database to SQLite.
        if (!File.Exists(full) && !OperatingSystem.IsWindows())
        {
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try { new FileStream(full, create).Dispose(); }
            catch (IOException) when (File.Exists(full)) { } // another process made it at the same moment
        }
        return new SqliteStoreDatabase(cs, null, full);
    }

    public static SqliteStoreDatabase InMemory()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = ":memory:" }.ToString();
        var keep = new SqliteConnection(cs);
        keep.Open();
        return new SqliteStoreDatabase(cs, keep, "memory");
    }

    // Not a database, or a damaged one: SQLITE_CORRUPT and SQLITE_NOTADB (primary codes).
    public static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 11 or 26;

    public void Prepare()
    {
        // A file that fails its integrity check is refused, never opened half-read.
        if (_memory is null)
        {
            string? problem = Run(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA quick_check(1)";
                return cmd.ExecuteScalar() as string;
            }, write: false, null);
            if (problem != "ok") throw new StoreException("it failed its integrity check: " + (problem ?? "no answer"), null, damaged: true);
        }
        Run(c =>
        {
            c.Execute("PRAGMA journal_mode = WAL;");
            using var tx = ((SqliteConnection)c).BeginTransaction(deferred: false);
            long version;
            using (var get = c.CreateCommand()) { get.CommandText = "PRAGMA user_version"; version = get.Long() ?? 0; }
            if (version > SchemaVersion)
                throw new StoreException($"The game-services store was written by a newer version (schema {version}, this build knows {SchemaVersion})");
            for (long v = version + 1; v <= SchemaVersion; v++) c.Execute(Migrations[v - 1] + $"; PRAGMA user_version = {v};");
            tx.Commit();
            return 0;
        }, write: false, null);
    }

    public T Run<T>(Func<DbConnection, T> work, bool write, Action? beforeWrite)
    {
        try
        {
            if (_memory is not null)
            {
                lock (_memoryLock) return InTransaction(_memory, work, write, beforeWrite);
            }
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            // FULL: a commit that returned is on disk even after a power cut, not only after a crash.
            c.Execute("PRAGMA busy_timeout = 30000; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;");
            return InTransaction(c, work, write, beforeWrite);
        }
        catch (SqliteException e)
        {
            throw new StoreException($"Game-services store failure: {e.Message}", e, IsDamage(e));
        }
    }

    private static T InTransaction<T>(SqliteConnection c, Func<DbConnection, T> work, bool write, Action? before)
    {
        if (!write) return work(c);
        // BEGIN IMMEDIATE: the write lock is taken first, so a read-then-write (a claim) cannot interleave with another.
        using var tx = c.BeginTransaction(deferred: false);
        before?.Invoke();
        T result = work(c);
        tx.Commit();
        return result;
    }

    public long? FreeDiskBytes()
    {
        if (_memory is not null) return null;
        try { return new DriveInfo(Path.GetDirectoryName(Location)!).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        _memory?.Dispose();
        // No pooled connection keeps the file open: a refused file may be moved aside at once.
        if (_memory is null) SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    // One entry per schema version; a new version appends a step, never edits an old one.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts(
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash BLOB NOT NULL,
            salt BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            created INTEGER NOT NULL);
        CREATE TABLE sessions(
            token_hash BLOB PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created INTEGER NOT NULL);
        CREATE INDEX sessions_account ON sessions(account_id);
        CREATE TABLE files(
            path TEXT PRIMARY KEY,
            data BLOB NOT NULL,
            updated INTEGER NOT NULL);
        CREATE TABLE documents(
            collection TEXT NOT NULL,
            id TEXT NOT NULL,
            body TEXT NOT NULL,
            version INTEGER NOT NULL,
            updated INTEGER NOT NULL,
            PRIMARY KEY(collection, id)) WITHOUT ROWID;
        CREATE TABLE claims(
            kind TEXT NOT NULL,
            item TEXT NOT NULL,
            account_id TEXT NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY(kind, item, account_id)) WITHOUT ROWID
        """,
        // Sliding sessions, storage quotas (usage counted from what is stored already), throttles, the health probe.
        """
        ALTER TABLE sessions ADD COLUMN last_used INTEGER NOT NULL DEFAULT 0;
        UPDATE sessions SET last_used = created;
        CREATE INDEX sessions_last_used ON sessions(last_used);
        CREATE TABLE account_usage(
            account_id TEXT PRIMARY KEY,
            bytes INTEGER NOT NULL) WITHOUT ROWID;
        INSERT INTO account_usage(account_id, bytes)
            SELECT owner, SUM(n) FROM (
                SELECT substr(path, instr(path, '/') + 1) AS owner, length(data) AS n FROM files
                    WHERE path LIKE 'PlayersData/%' OR path LIKE 'EmailData/%'
                UNION ALL
                SELECT id, length(CAST(body AS BLOB)) FROM documents WHERE collection = 'MailBox'
                UNION ALL
                SELECT CASE WHEN instr(substr(collection, 9), '/') > 0
                            THEN substr(collection, 9, instr(substr(collection, 9), '/') - 1)
                            ELSE substr(collection, 9) END,
                       length(CAST(body AS BLOB)) FROM documents WHERE collection LIKE 'MailBox/%')
            WHERE owner <> 'test' GROUP BY owner;
        CREATE TABLE throttles(
            key TEXT PRIMARY KEY,
            count INTEGER NOT NULL,
            since INTEGER NOT NULL,
            wait_until INTEGER NOT NULL,
            expires INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX throttles_expires ON throttles(expires);
        CREATE TABLE health(
            id INTEGER PRIMARY KEY,
            at INTEGER NOT NULL)
        """,
    ];
}
