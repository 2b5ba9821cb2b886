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

    private const int SchemaVersion = 2;

    private readonly string _connectionString;
    private readonly Func<DateTimeOffset> _now;
    // An in-memory store lives as long as one open connection; its users take turns on it.
    private readonly SqliteConnection? _memory;
    private readonly Lock _memoryLock = new();
    private bool _disposed;

    private GameStore(string connectionString, SqliteConnection? memory, Func<DateTimeOffset>? now, StoreLimits? limits)
    {
        _connectionString = connectionString;
        _memory = memory;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        Limits = limits ?? StoreLimits.Default;
    }

    /// <summary>Where the store lives ("memory" for an in-memory store).</summary>
    public string Location { get; private init; } = "memory";

    /// <summary>The quotas, session lifetime, sign-in back-off and page sizes this store applies.</summary>
    public StoreLimits Limits { get; }

    /// <summary>Runs at the start of every write transaction (tests make writes fail the way a full disk does).</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Opens (creating or migrating) the store in the file at <paramref name="path"/>. A file that is not a database
    /// or fails its integrity check is refused (<see cref="StoreException.Damaged"/>), never opened half-read.
    /// </summary>
    public static GameStore Open(string path, Func<DateTimeOffset>? now = null, StoreLimits? limits = null)
    {
        string full = Path.GetFullPath(path);
        GameStore? store = null;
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
            store = new GameStore(cs, null, now, limits) { Location = full };
            store.CheckIntegrity();
            store.Migrate();
            store.PruneExpired();
            return store;
        }
        catch (Exception e) when (e is StoreException or SqliteException or IOException or UnauthorizedAccessException)
        {
            // No pooled connection keeps the refused file open: it may be moved aside at once.
            store?.Dispose();
            string why = e is StoreException { InnerException: SqliteException inner } ? inner.Message : e.Message;
            throw new StoreException($"The game-services store '{full}' could not be opened: {why}", e.InnerException ?? e,
                e is StoreException s ? s.Damaged : IsDamage(e));
        }
    }

    /// <summary>A store that lives in memory until disposed (tests, benchmarks).</summary>
    public static GameStore InMemory(Func<DateTimeOffset>? now = null, StoreLimits? limits = null)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = ":memory:" }.ToString();
        var keep = new SqliteConnection(cs);
        keep.Open();
        var store = new GameStore(cs, keep, now, limits);
        store.Migrate();
        return store;
    }

    // Not a database, or a damaged one: SQLITE_CORRUPT and SQLITE_NOTADB (primary codes).
    private static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 11 or 26;

    private void CheckIntegrity()
    {
        string? problem = Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check(1)";
            return cmd.ExecuteScalar() as string;
        });
        if (problem != "ok") throw new StoreException("it failed its integrity check: " + (problem ?? "no answer"), null, damaged: true);
    }

    /// <summary>
    /// Whether writes land now: a probe write in its own transaction, and the free disk space against
    /// <see cref="StoreLimits.MinFreeDiskBytes"/>. Never throws.
    /// </summary>
    public StoreHealth CheckHealth()
    {
        long? free = FreeDiskBytes();
        try
        {
            Write(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO health(id, at) VALUES(1, $t) ON CONFLICT(id) DO UPDATE SET at = excluded.at";
                cmd.Parameters.AddWithValue("$t", Stamp());
                return cmd.ExecuteNonQuery();
            });
        }
        catch (Exception e) when (e is StoreException or ObjectDisposedException)
        {
            return new StoreHealth(false, "writes fail: " + (e.InnerException?.Message ?? e.Message), free);
        }
        if (free is { } f && f < Limits.MinFreeDiskBytes) return new StoreHealth(false, $"the disk has {f} bytes free", free);
        return new StoreHealth(true, null, free);
    }

    private long? FreeDiskBytes()
    {
        if (_memory is not null) return null;
        try { return new DriveInfo(Path.GetDirectoryName(Location)!).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _memory?.Dispose();
        if (_memory is null) SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    // ---- files ----

    /// <summary>
    /// Replaces the file at <paramref name="path"/>: <see cref="StoreStatus.TooLarge"/> over <see cref="MaxFileBytes"/>,
    /// <see cref="StoreStatus.QuotaExceeded"/> when <paramref name="enforceQuota"/> and the owner's quota would be passed.
    /// </summary>
    public StoreStatus PutFile(string path, ReadOnlySpan<byte> data, bool enforceQuota = false)
    {
        StoreIds.RequirePath(path, "file path");
        if (data.Length > MaxFileBytes) return StoreStatus.TooLarge;
        byte[] copy = data.ToArray();
        string? owner = StoreAccess.FileOwner(path);
        return Write(c =>
        {
            if (owner is not null)
            {
                using var old = c.CreateCommand();
                old.CommandText = "SELECT length(data) FROM files WHERE path = $p";
                old.Parameters.AddWithValue("$p", path);
                long before = old.ExecuteScalar() is long n ? n : 0;
                if (!Charge(c, owner, copy.Length - before, enforceQuota)) return StoreStatus.QuotaExceeded;
            }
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
    public DocumentWrite SetDocument(string collection, string id, string json, bool enforceQuota = false) =>
        SetDocumentIf(collection, id, json, expectedVersion: null, enforceQuota);

    /// <summary>
    /// Compare-and-set: writes only when the stored version is <paramref name="expectedVersion"/> (0: only when no
    /// document exists); otherwise <see cref="StoreStatus.Conflict"/> with the version found. None writes unconditionally.
    /// </summary>
    public DocumentWrite SetDocumentIf(string collection, string id, string json, long? expectedVersion, bool enforceQuota = false)
    {
        CheckDocKey(collection, id);
        if (!TryNormalize(json, out var body, out var status)) return new DocumentWrite(status, 0);
        return Write(c =>
        {
            long found = VersionOf(c, collection, id);
            if (expectedVersion is { } expected && expected != found) return new DocumentWrite(StoreStatus.Conflict, found);
            long next = found + 1;
            var written = Put(c, collection, id, body, next, enforceQuota);
            return new DocumentWrite(written, written == StoreStatus.Ok ? next : found);
        });
    }

    /// <summary>Sets one top-level field of an existing document to a JSON value, leaving the rest in place.</summary>
    public DocumentWrite UpdateField(string collection, string id, string field, string jsonValue, bool enforceQuota = false)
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
        }, enforceQuota);
    }

    /// <summary>
    /// One page of a collection path (a sub-collection such as "MailBox/&lt;account&gt;/Mails"), in id order, from the
    /// first id after <paramref name="after"/>: at most <paramref name="limit"/> (and <see cref="StoreLimits.PageDocuments"/>)
    /// documents, ending early once <see cref="StoreLimits.PageBytes"/> of bodies are in it. Only the page is held,
    /// never the collection, so what a caller keeps stored does not change what one answer costs.
    /// </summary>
    public DocumentPage QueryPage(string collection, string? after = null, int? limit = null)
    {
        StoreIds.RequirePath(collection, "collection");
        if (after is not null) StoreIds.RequireId(after, "page token");
        int most = Math.Clamp(limit ?? Limits.PageDocuments, 1, Math.Max(1, Limits.PageDocuments));
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, body, version FROM documents WHERE collection = $c AND id > $a ORDER BY id LIMIT $n";
            cmd.Parameters.AddWithValue("$c", collection);
            cmd.Parameters.AddWithValue("$a", after ?? "");
            cmd.Parameters.AddWithValue("$n", most + 1);
            using var r = cmd.ExecuteReader();
            var page = new List<StoredDocument>();
            long bytes = 0;
            string? next = null;
            while (r.Read())
            {
                if (page.Count == most || bytes >= Limits.PageBytes)
                {
                    next = page[^1].Id;
                    break;
                }
                var d = new StoredDocument(collection, r.GetString(0), r.GetString(1), r.GetInt64(2));
                bytes += d.Json.Length;
                page.Add(d);
            }
            return new DocumentPage(StoreStatus.Ok, page, next);
        });
    }

    /// <summary>
    /// Reads, changes and writes one document in one transaction: <paramref name="change"/> edits the parsed body
    /// and returns false to leave it unwritten. <see cref="StoreStatus.NotFound"/> when there is no document.
    /// </summary>
    public DocumentWrite Mutate(string collection, string id, Func<JsonObject, bool> change, bool enforceQuota = false)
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
            var written = Put(c, collection, id, body, doc.Version + 1, enforceQuota);
            return new DocumentWrite(written, written == StoreStatus.Ok ? doc.Version + 1 : doc.Version);
        });
    }

    /// <summary>Bytes the account keeps now, its files and documents together.</summary>
    public long StorageUsed(string accountId)
    {
        StoreIds.RequireId(accountId, "account id");
        return Read(c => Usage(c, accountId));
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

    // Writes a document and charges its owner's quota for the change in size, in the caller's transaction.
    private StoreStatus Put(SqliteConnection c, string collection, string id, string body, long version, bool enforceQuota)
    {
        if (StoreAccess.DocumentOwner(collection, id) is { } owner)
        {
            using var old = c.CreateCommand();
            old.CommandText = "SELECT length(CAST(body AS BLOB)) FROM documents WHERE collection = $c AND id = $i";
            old.Parameters.AddWithValue("$c", collection);
            old.Parameters.AddWithValue("$i", id);
            long before = old.ExecuteScalar() is long n ? n : 0;
            if (!Charge(c, owner, System.Text.Encoding.UTF8.GetByteCount(body) - before, enforceQuota)) return StoreStatus.QuotaExceeded;
        }
        Upsert(c, collection, id, body, version);
        return StoreStatus.Ok;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> bytes to the account's usage; false, with nothing changed, when
    /// <paramref name="enforce"/> and it would pass the quota. Shrinking is always allowed, even over the quota.
    /// </summary>
    private bool Charge(SqliteConnection c, string accountId, long delta, bool enforce)
    {
        if (delta == 0) return true;
        if (enforce && delta > 0 && Usage(c, accountId) + delta > Limits.StorageQuotaBytes) return false;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO account_usage(account_id, bytes) VALUES($a, max(0, $d)) " +
                          "ON CONFLICT(account_id) DO UPDATE SET bytes = max(0, bytes + $d)";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$d", delta);
        cmd.ExecuteNonQuery();
        return true;
    }

    private static long Usage(SqliteConnection c, string accountId)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT bytes FROM account_usage WHERE account_id = $a";
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteScalar() is long n ? n : 0;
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
                lock (_memoryLock) return InTransaction(_memory, work, write, BeforeWrite);
            }
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            Pragmas(c);
            return InTransaction(c, work, write, BeforeWrite);
        }
        catch (SqliteException e)
        {
            throw new StoreException($"Game-services store failure: {e.Message}", e, IsDamage(e));
        }
    }

    private static T InTransaction<T>(SqliteConnection c, Func<SqliteConnection, T> work, bool write, Action? before)
    {
        if (!write) return work(c);
        // BEGIN IMMEDIATE: the write lock is taken first, so a read-then-write (a claim) cannot interleave with another.
        using var tx = c.BeginTransaction(deferred: false);
        before?.Invoke();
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
