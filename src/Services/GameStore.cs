using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Services;

/// <summary>
/// The game-services store: accounts, files (blobs by path) and documents (JSON objects by collection path and id,
/// each with a version) in one SQLite file in WAL mode. It is safe to use from many threads and from several
/// processes on the same file: every write runs in its own immediate transaction, so a conditional write or a
/// claim is decided by the database, once.
/// </summary>
/// <remarks>
/// The store checks the form of every key (<see cref="StoreIds"/>) but not who asks: access rules are the caller's
/// (<see cref="StoreAccess"/>), because the embedded game and the server know the caller in different ways.
/// </remarks>
public sealed partial class GameStore : IDisposable
{
    /// <summary>Largest file: the cloud backup and the e-mail list are read with this limit.</summary>
    public const int MaxFileBytes = 1_048_576;

    /// <summary>Largest document body (UTF-8 bytes of its JSON).</summary>
    public const int MaxDocumentBytes = 65_536;

    /// <summary>Most documents one query returns.</summary>
    public const int MaxQueryDocuments = 1_000;

    private const int SchemaVersion = 1;

    private readonly string _connectionString;
    private readonly Func<DateTimeOffset> _now;
    // An in-memory store lives as long as one open connection; its users take turns on it.
    private readonly SqliteConnection? _memory;
    private readonly Lock _memoryLock = new();
    private bool _disposed;

    private GameStore(string connectionString, SqliteConnection? memory, Func<DateTimeOffset>? now)
    {
        _connectionString = connectionString;
        _memory = memory;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
    }

    /// <summary>Where the store lives ("memory" for an in-memory store).</summary>
    public string Location { get; private init; } = "memory";

    /// <summary>Opens (creating or migrating) the store in the file at <paramref name="path"/>.</summary>
    public static GameStore Open(string path, Func<DateTimeOffset>? now = null)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
            // Password hashes and session hashes live here: a new file is made readable by its owner only, before
            // SQLite opens it (its journal files take the same mode). An empty file is a new database to SQLite.
            if (!File.Exists(full) && !OperatingSystem.IsWindows())
            {
                var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                new FileStream(full, create).Dispose();
            }
            var store = new GameStore(cs, null, now) { Location = full };
            store.Migrate();
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"The game-services store '{full}' could not be opened: {e.Message}", e);
        }
    }

    /// <summary>A store that lives in memory until disposed (tests, benchmarks).</summary>
    public static GameStore InMemory(Func<DateTimeOffset>? now = null)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = ":memory:" }.ToString();
        var keep = new SqliteConnection(cs);
        keep.Open();
        var store = new GameStore(cs, keep, now);
        store.Migrate();
        return store;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _memory?.Dispose();
        if (_memory is null) SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    // ---- files ----

    /// <summary>Replaces the file at <paramref name="path"/>; <see cref="StoreStatus.TooLarge"/> over <see cref="MaxFileBytes"/>.</summary>
    public StoreStatus PutFile(string path, ReadOnlySpan<byte> data)
    {
        StoreIds.RequirePath(path, "file path");
        if (data.Length > MaxFileBytes) return StoreStatus.TooLarge;
        byte[] copy = data.ToArray();
        return Write(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO files(path, data, updated) VALUES($p, $d, $u) ON CONFLICT(path) DO UPDATE SET data = excluded.data, updated = excluded.updated";
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$d", copy);
            cmd.Parameters.AddWithValue("$u", Stamp());
            cmd.ExecuteNonQuery();
            return StoreStatus.Ok;
        });
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>: <see cref="StoreStatus.NotFound"/> when none is stored,
    /// <see cref="StoreStatus.TooLarge"/> when it is over <paramref name="maxBytes"/> (it stays stored as it is).
    /// </summary>
    public FileRead GetFile(string path, int maxBytes = MaxFileBytes)
    {
        StoreIds.RequirePath(path, "file path");
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT length(data), CASE WHEN length(data) <= $max THEN data END FROM files WHERE path = $p";
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$max", maxBytes);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return new FileRead(StoreStatus.NotFound, null);
            if (r.GetInt64(0) > maxBytes) return new FileRead(StoreStatus.TooLarge, null);
            return new FileRead(StoreStatus.Ok, r.IsDBNull(1) ? [] : (byte[])r.GetValue(1));
        });
    }

    // ---- documents ----

    public DocumentRead GetDocument(string collection, string id)
    {
        CheckDocKey(collection, id);
        return Read(c =>
        {
            var doc = Find(c, collection, id);
            return new DocumentRead(doc is null ? StoreStatus.NotFound : StoreStatus.Ok, doc);
        });
    }

    /// <summary>Replaces the whole document (creating it); the version goes up by one.</summary>
    public DocumentWrite SetDocument(string collection, string id, string json) => SetDocumentIf(collection, id, json, expectedVersion: null);

    /// <summary>
    /// Compare-and-set: writes only when the stored version is <paramref name="expectedVersion"/> (0: only when no
    /// document exists); otherwise <see cref="StoreStatus.Conflict"/> with the version found. None writes unconditionally.
    /// </summary>
    public DocumentWrite SetDocumentIf(string collection, string id, string json, long? expectedVersion)
    {
        CheckDocKey(collection, id);
        if (!TryNormalize(json, out var body, out var status)) return new DocumentWrite(status, 0);
        return Write(c =>
        {
            long found = VersionOf(c, collection, id);
            if (expectedVersion is { } expected && expected != found) return new DocumentWrite(StoreStatus.Conflict, found);
            long next = found + 1;
            Upsert(c, collection, id, body, next);
            return new DocumentWrite(StoreStatus.Ok, next);
        });
    }

    /// <summary>Sets one top-level field of an existing document to a JSON value, leaving the rest in place.</summary>
    public DocumentWrite UpdateField(string collection, string id, string field, string jsonValue)
    {
        CheckDocKey(collection, id);
        if (!StoreIds.IsField(field)) return new DocumentWrite(StoreStatus.Invalid, 0);
        JsonNode? value;
        try { value = JsonNode.Parse(jsonValue); }
        catch (JsonException) { return new DocumentWrite(StoreStatus.Invalid, 0); }
        return Mutate(collection, id, obj =>
        {
            obj[field] = value?.DeepClone();
            return true;
        });
    }

    /// <summary>Every document of one collection path (a sub-collection such as "MailBox/&lt;account&gt;/Mails"), by id.</summary>
    public IReadOnlyList<StoredDocument> Query(string collection)
    {
        StoreIds.RequirePath(collection, "collection");
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, body, version FROM documents WHERE collection = $c ORDER BY id LIMIT $n";
            cmd.Parameters.AddWithValue("$c", collection);
            cmd.Parameters.AddWithValue("$n", MaxQueryDocuments);
            using var r = cmd.ExecuteReader();
            var list = new List<StoredDocument>();
            while (r.Read()) list.Add(new StoredDocument(collection, r.GetString(0), r.GetString(1), r.GetInt64(2)));
            return (IReadOnlyList<StoredDocument>)list;
        });
    }

    /// <summary>
    /// Reads, changes and writes one document in one transaction: <paramref name="change"/> edits the parsed body
    /// and returns false to leave it unwritten. <see cref="StoreStatus.NotFound"/> when there is no document.
    /// </summary>
    public DocumentWrite Mutate(string collection, string id, Func<JsonObject, bool> change)
    {
        CheckDocKey(collection, id);
        return Write(c =>
        {
            var doc = Find(c, collection, id);
            if (doc is null) return new DocumentWrite(StoreStatus.NotFound, 0);
            var obj = (JsonObject)JsonNode.Parse(doc.Json)!;
            if (!change(obj)) return new DocumentWrite(StoreStatus.Conflict, doc.Version);
            string body = obj.ToJsonString();
            if (System.Text.Encoding.UTF8.GetByteCount(body) > MaxDocumentBytes) return new DocumentWrite(StoreStatus.TooLarge, doc.Version);
            Upsert(c, collection, id, body, doc.Version + 1);
            return new DocumentWrite(StoreStatus.Ok, doc.Version + 1);
        });
    }

    private static void CheckDocKey(string collection, string id)
    {
        StoreIds.RequirePath(collection, "collection");
        StoreIds.RequireId(id, "document id");
    }

    private static bool TryNormalize(string json, out string body, out StoreStatus status)
    {
        body = "";
        status = StoreStatus.Invalid;
        if (json is null) return false;
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxDocumentBytes) { status = StoreStatus.TooLarge; return false; }
        try
        {
            if (JsonNode.Parse(json) is not JsonObject obj) return false;
            body = obj.ToJsonString();
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static StoredDocument? Find(SqliteConnection c, string collection, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT body, version FROM documents WHERE collection = $c AND id = $i";
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$i", id);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredDocument(collection, id, r.GetString(0), r.GetInt64(1)) : null;
    }

    private static long VersionOf(SqliteConnection c, string collection, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version FROM documents WHERE collection = $c AND id = $i";
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$i", id);
        return cmd.ExecuteScalar() is long v ? v : 0;
    }

    private void Upsert(SqliteConnection c, string collection, string id, string body, long version)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO documents(collection, id, body, version, updated) VALUES($c, $i, $b, $v, $u) " +
                          "ON CONFLICT(collection, id) DO UPDATE SET body = excluded.body, version = excluded.version, updated = excluded.updated";
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$i", id);
        cmd.Parameters.AddWithValue("$b", body);
        cmd.Parameters.AddWithValue("$v", version);
        cmd.Parameters.AddWithValue("$u", Stamp());
        cmd.ExecuteNonQuery();
    }

    // ---- connections, transactions, schema ----

    private long Stamp() => _now().ToUnixTimeSeconds();

    private T Read<T>(Func<SqliteConnection, T> work) => Run(work, write: false);

    private T Write<T>(Func<SqliteConnection, T> work) => Run(work, write: true);

    private T Run<T>(Func<SqliteConnection, T> work, bool write)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            if (_memory is not null)
            {
                lock (_memoryLock) return InTransaction(_memory, work, write);
            }
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            Pragmas(c);
            return InTransaction(c, work, write);
        }
        catch (SqliteException e)
        {
            throw new StoreException($"Game-services store failure: {e.Message}", e);
        }
    }

    private static T InTransaction<T>(SqliteConnection c, Func<SqliteConnection, T> work, bool write)
    {
        if (!write) return work(c);
        // BEGIN IMMEDIATE: the write lock is taken first, so a read-then-write (a claim) cannot interleave with another.
        using var tx = c.BeginTransaction(deferred: false);
        T result = work(c);
        tx.Commit();
        return result;
    }

    private static void Pragmas(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        // FULL: a commit that returned is on disk even after a power cut, not only after a crash.
        cmd.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;";
        cmd.ExecuteNonQuery();
    }

    private void Migrate()
    {
        Run(c =>
        {
            using (var wal = c.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode = WAL;";
                wal.ExecuteNonQuery();
            }
            using var tx = c.BeginTransaction(deferred: false);
            long version;
            using (var get = c.CreateCommand()) { get.CommandText = "PRAGMA user_version"; version = (long)get.ExecuteScalar()!; }
            if (version > SchemaVersion)
                throw new StoreException($"The game-services store was written by a newer version (schema {version}, this build knows {SchemaVersion})");
            for (long v = version + 1; v <= SchemaVersion; v++)
            {
                using var step = c.CreateCommand();
                step.CommandText = Migrations[v - 1] + $"; PRAGMA user_version = {v};";
                step.ExecuteNonQuery();
            }
            tx.Commit();
            return 0;
        }, write: false);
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
    ];
}
