using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Services;

/// <summary>
/// The game-services store: accounts, files (blobs by path) and documents (JSON objects by collection path and id,
/// each with a version), in one SQLite file in WAL mode (<see cref="Open"/>, the embedded default) or in a PostgreSQL
/// database that several server instances share (<see cref="Connect"/>). It is safe to use from many threads and
/// from several processes on one database: every write runs in its own transaction, serialized with every other
/// write, so a conditional write or a claim is decided by the database, once.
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

    private readonly IStoreDatabase _db;
    private readonly StoreSql _sql;
    private readonly Func<DateTimeOffset> _now;
    private bool _disposed;

    private GameStore(IStoreDatabase db, Func<DateTimeOffset>? now, StoreLimits? limits)
    {
        _db = db;
        _sql = db.Sql;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        Limits = limits ?? StoreLimits.Default;
    }

    /// <summary>Where the store lives: its file, "memory", or the PostgreSQL server and database (never a password).</summary>
    public string Location => _db.Location;

    /// <summary>The quotas, session lifetime, sign-in back-off and page sizes this store applies.</summary>
    public StoreLimits Limits { get; }

    /// <summary>Runs at the start of every write transaction (tests make writes fail the way a full disk does).</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Opens (creating or migrating) the store in the SQLite file at <paramref name="path"/>. A file that is not a
    /// database or fails its integrity check is refused (<see cref="StoreException.Damaged"/>), never opened half-read.
    /// </summary>
    public static GameStore Open(string path, Func<DateTimeOffset>? now = null, StoreLimits? limits = null)
    {
        string full = Path.GetFullPath(path);
        return Start(() => SqliteStoreDatabase.OnFile(full), full, now, limits);
    }

    /// <summary>
    /// Opens (creating or migrating) the store in the PostgreSQL database named by
    /// <paramref name="connectionString"/> ("Host=...;Database=...;Username=..."); the password comes from the
    /// PGPASSWORD environment variable or a password file, and a connection string that carries one is refused.
    /// Instances that start together on one database create its schema once.
    /// </summary>
    public static GameStore Connect(string connectionString, Func<DateTimeOffset>? now = null, StoreLimits? limits = null) =>
        Start(() => PostgresStoreDatabase.Connect(connectionString), null, now, limits);

    /// <summary>A store that lives in memory until disposed (tests, benchmarks).</summary>
    public static GameStore InMemory(Func<DateTimeOffset>? now = null, StoreLimits? limits = null)
    {
        var store = new GameStore(SqliteStoreDatabase.InMemory(), now, limits);
        store._db.Prepare();
        return store;
    }

    private static GameStore Start(Func<IStoreDatabase> open, string? location, Func<DateTimeOffset>? now, StoreLimits? limits)
    {
        GameStore? store = null;
        try
        {
            store = new GameStore(open(), now, limits);
            location = store.Location;
            store._db.Prepare();
            store.PruneExpired();
            return store;
        }
        catch (Exception e) when (e is StoreException or DbException or IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            if (location is null && e is StoreException) throw; // the connection string was refused; it says why
            string why = e is StoreException { InnerException: DbException inner } ? inner.Message : e.Message;
            throw new StoreException($"The game-services store '{location}' could not be opened: {why}", e.InnerException ?? e,
                e is StoreException s ? s.Damaged : SqliteStoreDatabase.IsDamage(e));
        }
    }

    /// <summary>
    /// Whether writes land now: a probe write in its own transaction, and the free disk space (when the store can
    /// know it) against <see cref="StoreLimits.MinFreeDiskBytes"/>. Never throws.
    /// </summary>
    public StoreHealth CheckHealth()
    {
        long? free = _disposed ? null : _db.FreeDiskBytes();
        try
        {
            Write(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO health(id, at) VALUES(1, @t) ON CONFLICT(id) DO UPDATE SET at = excluded.at";
                cmd.Add("@t", Stamp());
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _db.Dispose();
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
                old.CommandText = $"SELECT {_sql.Bytes("data")} FROM files WHERE path = @p";
                old.Add("@p", path);
                long before = old.Long() ?? 0;
                if (!Charge(c, owner, copy.Length - before, enforceQuota)) return StoreStatus.QuotaExceeded;
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO files(path, data, updated) VALUES(@p, @d, @u) ON CONFLICT(path) DO UPDATE SET data = excluded.data, updated = excluded.updated";
            cmd.Add("@p", path);
            cmd.Add("@d", copy);
            cmd.Add("@u", Stamp());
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
            cmd.CommandText = $"SELECT {_sql.Bytes("data")}, CASE WHEN {_sql.Bytes("data")} <= @max THEN data END FROM files WHERE path = @p";
            cmd.Add("@p", path);
            cmd.Add("@max", maxBytes);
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
            cmd.CommandText = "SELECT id, body, version FROM documents WHERE collection = @c AND id > @a ORDER BY id LIMIT @n";
            cmd.Add("@c", collection);
            cmd.Add("@a", after ?? "");
            cmd.Add("@n", most + 1);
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

    private static StoredDocument? Find(DbConnection c, string collection, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT body, version FROM documents WHERE collection = @c AND id = @i";
        cmd.Add("@c", collection);
        cmd.Add("@i", id);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredDocument(collection, id, r.GetString(0), r.GetInt64(1)) : null;
    }

    private static long VersionOf(DbConnection c, string collection, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version FROM documents WHERE collection = @c AND id = @i";
        cmd.Add("@c", collection);
        cmd.Add("@i", id);
        return cmd.Long() ?? 0;
    }

    // Writes a document and charges its owner's quota for the change in size, in the caller's transaction.
    private StoreStatus Put(DbConnection c, string collection, string id, string body, long version, bool enforceQuota)
    {
        if (StoreAccess.DocumentOwner(collection, id) is { } owner)
        {
            using var old = c.CreateCommand();
            old.CommandText = $"SELECT {_sql.Bytes("body")} FROM documents WHERE collection = @c AND id = @i";
            old.Add("@c", collection);
            old.Add("@i", id);
            long before = old.Long() ?? 0;
            if (!Charge(c, owner, System.Text.Encoding.UTF8.GetByteCount(body) - before, enforceQuota)) return StoreStatus.QuotaExceeded;
        }
        Upsert(c, collection, id, body, version);
        return StoreStatus.Ok;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> bytes to the account's usage; false, with nothing changed, when
    /// <paramref name="enforce"/> and it would pass the quota. Shrinking is always allowed, even over the quota.
    /// </summary>
    private bool Charge(DbConnection c, string accountId, long delta, bool enforce)
    {
        if (delta == 0) return true;
        if (enforce && delta > 0 && Usage(c, accountId) + delta > Limits.StorageQuotaBytes) return false;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO account_usage(account_id, bytes) VALUES(@a, CASE WHEN @d > 0 THEN @d ELSE 0 END) ON CONFLICT(account_id) " +
                          "DO UPDATE SET bytes = CASE WHEN account_usage.bytes + @d > 0 THEN account_usage.bytes + @d ELSE 0 END";
        cmd.Add("@a", accountId);
        cmd.Add("@d", delta);
        cmd.ExecuteNonQuery();
        return true;
    }

    private static long Usage(DbConnection c, string accountId)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT bytes FROM account_usage WHERE account_id = @a";
        cmd.Add("@a", accountId);
        return cmd.Long() ?? 0;
    }

    private void Upsert(DbConnection c, string collection, string id, string body, long version)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO documents(collection, id, body, version, updated) VALUES(@c, @i, @b, @v, @u) " +
                          "ON CONFLICT(collection, id) DO UPDATE SET body = excluded.body, version = excluded.version, updated = excluded.updated";
        cmd.Add("@c", collection);
        cmd.Add("@i", id);
        cmd.Add("@b", body);
        cmd.Add("@v", version);
        cmd.Add("@u", Stamp());
        cmd.ExecuteNonQuery();
    }

    // ---- connections, transactions ----

    private long Stamp() => _now().ToUnixTimeSeconds();

    private T Read<T>(Func<DbConnection, T> work) => Run(work, write: false);

    private T Write<T>(Func<DbConnection, T> work) => Run(work, write: true);

    private T Run<T>(Func<DbConnection, T> work, bool write)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _db.Run(work, write, BeforeWrite);
    }
}
