/*
 * Runs the game's cloud calls against a local store instead of a server. The constructor opens the
 * store and checks any kept session against it. After that, a public call takes a snapshot of who
 * is calling, does its work on a background thread through the access gate, and translates the
 * store's outcome into a cloud status. Sign-up, sign-in and sign-out use the store directly, since
 * they decide who the caller is. The store and the gate over it are shared by these calls and live
 * until Dispose.
 */
using Engine;
using Services;

namespace Game.Bus.Cloud;

/// <summary>
/// The game services in-process: the same store the server uses, on a file in the user data folder (or in memory),
/// with the same access rules. The default of every start, so playing needs nothing else; it is always reachable.
/// Store work runs off the loop (<see cref="EngineTask.RunInBackground{T}"/>) and its result lands on the main thread.
/// </summary>
public sealed class EmbeddedGameServices : CloudClient
{
    /// <summary>
    /// Holds the outcome of one opening attempt. In this mode a Lazy also keeps an exception from
    /// its factory, so after a failed open each read of Store throws the same StoreException again
    /// and the file is not retried.
    /// </summary>
    private readonly Lazy<GameStore> _store;
    private readonly Lazy<StoreGate> _gate;

    /// <param name="storePath">The store's file; none keeps it in memory (tests).</param>
    public EmbeddedGameServices(string? storePath, CloudSessionFile session, CloudFaults faults) : base(session, faults)
    {
        // Read once here and captured, so the background work that asks the store for the time
        // does not go through Runtime.Current.
        var clock = Runtime.Current.Clock;
        _store = new Lazy<GameStore>(() => Open(storePath, clock), LazyThreadSafetyMode.ExecutionAndPublication);
        _gate = new Lazy<StoreGate>(() => new StoreGate(_store.Value), LazyThreadSafetyMode.ExecutionAndPublication);
        // Opened now, so a damaged file is set aside before anything reads it and the player hears of it at home.
        try { _ = _store.Value; }
        catch (StoreException e) { Log.Warning($"Game services: the local store could not be opened: {e.Message}"); }
        // A kept session counts only while its token still opens this store.
        ResumeKeptSession(saved =>
        {
            // The token must resolve to the same account id the session file names. An unknown
            // token gives null, which never equals the saved id, so the session is not resumed.
            try { return Store.ResolveToken(saved.Token)?.Id == saved.AccountId; }
            catch (StoreException e) { Log.Warning($"Game services: the kept sign-in could not be checked: {e.Message}"); return false; }
        });
    }

    protected override string ServiceName => "embedded";

    /// <summary>
    /// The store at <paramref name="path"/>. A damaged file (not a database, or failing its integrity check) would
    /// refuse every sign-in on every start: it is moved aside with a time stamp, with its journal files, a fresh one
    /// is made, and the player is told that the local copy of the cloud data was reset.
    /// </summary>
    private static GameStore Open(string? path, IClock clock)
    {
        if (path is null) return GameStore.InMemory(() => clock.Now);
        // Only a StoreException marked Damaged leads to a replacement. Any other one leaves the
        // file where it is and reaches the constructor, which logs it.
        try { return GameStore.Open(path, () => clock.Now); }
        catch (StoreException e) when (e.Damaged)
        {
            // The old file has to be gone from the path before the second open, which would
            // otherwise meet the same damage.
            string aside = SetAside(path, clock.Now);
            Log.WarningAlways($"Game services: the local store was damaged ({e.Message}); it was moved to \"{aside}\" and a new one was made");
            GameCloud.NoteLocalStoreReset(aside);
            return GameStore.Open(path, () => clock.Now);
        }
    }

    private static string SetAside(string path, DateTimeOffset now)
    {
        string stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        // The stamp counts whole seconds, so two resets within one second would share a name. With
        // stamp S the names tried are "damaged-S", then "damaged-S-2", then "damaged-S-3", until
        // one is free.
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        // The journal files go first and the main file last, so a move that stops halfway leaves
        // the main file at its path for the next start to find. A journal left behind would sit
        // beside the new database under the name it uses.
        foreach (string suffix in new[] { "-wal", "-shm", "" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    /// <summary>The store itself (tests and benchmarks reach under the seams with it).</summary>
    public GameStore Store => _store.Value;

    private StoreGate Gate => _gate.Value;

    private bool Admin => AdminKey is not null;

    private string? Account => CurrentUser?.UserId;

    /// <summary>
    /// Store is read inside the background lambda, so an exception kept from a failed open surfaces
    /// within the wrapped call and not in the method that started it.
    /// </summary>
    private Task<CloudResult<T>> Run<T>(string operation, Func<GameStore, CloudResult<T>> work, CancellationToken ct) =>
        Call(operation, c => EngineTask.RunInBackground(() => work(Store), c), ct);

    public override Task<CloudResult<CloudUser>> SignUpAsync(string name, string password, CancellationToken ct = default) =>
        Auth("sign up", s => s.SignUp(name, password), ct);

    public override Task<CloudResult<CloudUser>> SignInAsync(string name, string password, CancellationToken ct = default) =>
        Auth("sign in", s => s.SignIn(name, password), ct);

    /// <summary>
    /// Works in two steps: the store's answer becomes a result holding the Session, whose token is
    /// needed here, and only then a result holding the public user.
    /// </summary>
    private async Task<CloudResult<CloudUser>> Auth(string operation, Func<GameStore, AuthResult> work, CancellationToken ct)
    {
        var r = await Run(operation, s =>
        {
            var a = work(s);
            // The wait is rounded up, so 1.2 seconds left reads "wait 2 s" and a retry after that
            // time is not early.
            return a.Outcome switch
            {
                AuthOutcome.Ok => new CloudResult<Session>(CloudStatus.Ok, a.Session),
                AuthOutcome.NameTaken => new CloudResult<Session>(CloudStatus.Conflict, null, "name taken"),
                AuthOutcome.WrongCredentials => new CloudResult<Session>(CloudStatus.Unauthorized, null, "wrong name or password"),
                AuthOutcome.TryLater => new CloudResult<Session>(CloudStatus.RateLimited, null, $"too many tries; wait {Math.Ceiling(a.RetryAfter.TotalSeconds)} s"),
                _ => new CloudResult<Session>(CloudStatus.Invalid, null, a.Outcome.ToString()),
            };
        }, ct);
        if (!r.Ok || r.Value is not { } session) return new CloudResult<CloudUser>(r.Status, null, r.Error);
        // Must come before CurrentUser is read below, since the returned user is the one this
        // session sets.
        BeginSession(session.AccountId, session.Name, session.Token);
        return new CloudResult<CloudUser>(CloudStatus.Ok, CurrentUser);
    }

    public override async Task SignOutAsync(CancellationToken ct = default)
    {
        // Taken before the session ends, because the store needs it to sign out that token. The
        // local session ends first, so the player is signed out here whatever the store call
        // returns.
        string? token = Token;
        EndSession();
        if (token is not null) await Run<bool>("sign out", s => { s.SignOut(token); return new(CloudStatus.Ok, true); }, ct);
    }

    private StoreCaller Caller => new(Account, Admin);

    public override Task<CloudResult<byte[]>> GetAsync(string path, int maxBytes = CloudPaths.MaxFileBytes, CancellationToken ct = default)
    {
        // Fixed before the work is queued, so a sign-in or sign-out in the meantime does not
        // change whose rights the read uses.
        var who = Caller;
        return Run("file get", _ =>
        {
            // A caller can lower the size limit but not raise it above MaxFileBytes.
            var r = Gate.GetFile(who, path, Math.Min(maxBytes, CloudPaths.MaxFileBytes));
            return new CloudResult<byte[]>(Map(r.Status), r.Data);
        }, ct);
    }

    public override Task<CloudResult> PutAsync(string path, byte[] data, CancellationToken ct = default)
    {
        var who = Caller;
        byte[] copy = data.ToArray(); // the caller may reuse its buffer while the write runs
        return Call("file put", c => EngineTask.RunInBackground(() => new CloudResult(Map(Gate.PutFile(who, path, copy))), c), ct);
    }

    public override Task<CloudResult<CloudDocument>> GetAsync(string collection, string id, CancellationToken ct = default)
    {
        var who = Caller;
        return Run("document get", _ =>
        {
            var r = Gate.GetDocument(who, collection, id);
            return new CloudResult<CloudDocument>(Map(r.Status), ToCloud(r.Document));
        }, ct);
    }

    public override Task<CloudResult<long>> SetAsync(string collection, string id, string json, CancellationToken ct = default)
    {
        var who = Caller;
        // The null means no expected version is given; SetIfAsync passes one through the same gate
        // method.
        return Write("document set", g => g.SetDocument(who, collection, id, json, null), ct);
    }

    public override Task<CloudResult<long>> SetIfAsync(string collection, string id, string json, long expectedVersion, CancellationToken ct = default)
    {
        var who = Caller;
        return Write("document set-if", g => g.SetDocument(who, collection, id, json, expectedVersion), ct);
    }

    public override Task<CloudResult<long>> UpdateFieldAsync(string collection, string id, string field, string jsonValue, CancellationToken ct = default)
    {
        var who = Caller;
        return Write("document update", g => g.UpdateField(who, collection, id, field, jsonValue), ct);
    }

    /// <summary>
    /// Shared by the three document writes, which differ only in the gate call. The version is
    /// passed on with whatever status the gate reports.
    /// </summary>
    private Task<CloudResult<long>> Write(string operation, Func<StoreGate, DocumentWrite> work, CancellationToken ct) =>
        Run(operation, _ =>
        {
            var r = work(Gate);
            return new CloudResult<long>(Map(r.Status), r.Version);
        }, ct);

    public override Task<CloudResult<CloudPage>> QueryAsync(string collection, string? pageToken = null, CancellationToken ct = default)
    {
        var who = Caller;
        return Run("document query", _ =>
        {
            var page = Gate.Query(who, collection, pageToken, null);
            // The documents are read only when the status is Ok. The list is built here, on the
            // background thread, and not lazily by whoever receives the page.
            return page.Status != StoreStatus.Ok
                ? new CloudResult<CloudPage>(Map(page.Status))
                : new CloudResult<CloudPage>(CloudStatus.Ok, new CloudPage(page.Documents.Select(d => ToCloud(d)!).ToList(), page.Next));
        }, ct);
    }

    public override Task<CloudResult<CloudDocument>> ClaimGiftCodeAsync(string code, CancellationToken ct = default)
    {
        var who = Caller;
        // The gate answers null when it does not let this caller claim, which becomes
        // Unauthorized; any other answer carries its own outcome.
        return Run("gift-code claim", _ => Gate.ClaimGiftCode(who, code) is { } r ? FromClaim(r) : new CloudResult<CloudDocument>(CloudStatus.Unauthorized), ct);
    }

    public override Task<CloudResult<CloudDocument>> ClaimMailAsync(string mailId, CancellationToken ct = default)
    {
        var who = Caller;
        return Run("mail claim", _ => Gate.ClaimMail(who, mailId) is { } r ? FromClaim(r) : new CloudResult<CloudDocument>(CloudStatus.Unauthorized), ct);
    }

    public override void Dispose()
    {
        // After a failed open IsValueCreated stays false, and reading Value would throw that
        // failure again during disposal.
        if (_store.IsValueCreated) _store.Value.Dispose();
    }

    /// <summary>
    /// The document is passed on for every outcome, not just a granted claim. Outcomes not listed
    /// become Refused.
    /// </summary>
    internal static CloudResult<CloudDocument> FromClaim(ClaimResult r) => new(r.Outcome switch
    {
        ClaimOutcome.Granted => CloudStatus.Ok,
        ClaimOutcome.NotFound => CloudStatus.NotFound,
        ClaimOutcome.AlreadyClaimed => CloudStatus.Conflict,
        _ => CloudStatus.Refused,
    }, ToCloud(r.Document));

    /// <summary>
    /// Two store statuses, an oversized item and a full quota, both become TooLarge, so callers
    /// cannot tell them apart. Unlisted statuses become Invalid.
    /// </summary>
    internal static CloudStatus Map(StoreStatus s) => s switch
    {
        StoreStatus.Ok => CloudStatus.Ok,
        StoreStatus.NotFound => CloudStatus.NotFound,
        StoreStatus.Conflict => CloudStatus.Conflict,
        StoreStatus.TooLarge or StoreStatus.QuotaExceeded => CloudStatus.TooLarge,
        StoreStatus.Unauthorized => CloudStatus.Unauthorized,
        StoreStatus.Forbidden => CloudStatus.Forbidden,
        _ => CloudStatus.Invalid,
    };

    internal static CloudDocument? ToCloud(StoredDocument? d) => d is null ? null : new CloudDocument(d.Collection, d.Id, d.Json, d.Version);
}
