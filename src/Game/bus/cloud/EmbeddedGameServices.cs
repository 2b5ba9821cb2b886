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
    private readonly Lazy<GameStore> _store;

    /// <param name="storePath">The store's file; none keeps it in memory (tests).</param>
    public EmbeddedGameServices(string? storePath, CloudSessionFile session, CloudFaults faults) : base(session, faults)
    {
        var clock = Runtime.Current.Clock;
        _store = new Lazy<GameStore>(() => storePath is null
            ? GameStore.InMemory(() => clock.Now)
            : GameStore.Open(storePath, () => clock.Now), LazyThreadSafetyMode.ExecutionAndPublication);
        // A kept session counts only while its token still opens this store.
        ResumeKeptSession(saved =>
        {
            try { return Store.ResolveToken(saved.Token)?.Id == saved.AccountId; }
            catch (StoreException e) { Log.Warning($"Game services: the kept sign-in could not be checked: {e.Message}"); return false; }
        });
    }

    protected override string ServiceName => "embedded";

    /// <summary>The store itself (tests and benchmarks reach under the seams with it).</summary>
    public GameStore Store => _store.Value;

    private bool Admin => AdminKey is not null;

    private string? Account => CurrentUser?.UserId;

    private Task<CloudResult<T>> Run<T>(string operation, Func<GameStore, CloudResult<T>> work, CancellationToken ct) =>
        Call(operation, c => EngineTask.RunInBackground(() => work(Store), c), ct);

    public override Task<CloudResult<CloudUser>> SignUpAsync(string name, string password, CancellationToken ct = default) =>
        Auth("sign up", s => s.SignUp(name, password), ct);

    public override Task<CloudResult<CloudUser>> SignInAsync(string name, string password, CancellationToken ct = default) =>
        Auth("sign in", s => s.SignIn(name, password), ct);

    private async Task<CloudResult<CloudUser>> Auth(string operation, Func<GameStore, AuthResult> work, CancellationToken ct)
    {
        var r = await Run(operation, s =>
        {
            var a = work(s);
            return a.Outcome switch
            {
                AuthOutcome.Ok => new CloudResult<Session>(CloudStatus.Ok, a.Session),
                AuthOutcome.NameTaken => new CloudResult<Session>(CloudStatus.Conflict, null, "name taken"),
                AuthOutcome.WrongCredentials => new CloudResult<Session>(CloudStatus.Unauthorized, null, "wrong name or password"),
                _ => new CloudResult<Session>(CloudStatus.Invalid, null, a.Outcome.ToString()),
            };
        }, ct);
        if (!r.Ok || r.Value is not { } session) return new CloudResult<CloudUser>(r.Status, null, r.Error);
        BeginSession(session.AccountId, session.Name, session.Token);
        return new CloudResult<CloudUser>(CloudStatus.Ok, CurrentUser);
    }

    public override async Task SignOutAsync(CancellationToken ct = default)
    {
        string? token = Token;
        EndSession();
        if (token is not null) await Run<bool>("sign out", s => { s.SignOut(token); return new(CloudStatus.Ok, true); }, ct);
    }

    public override Task<CloudResult<byte[]>> GetAsync(string path, int maxBytes = CloudPaths.MaxFileBytes, CancellationToken ct = default)
    {
        string? account = Account;
        bool admin = Admin;
        return Run("file get", s =>
        {
            if (Denied(StoreAccess.CanUseFile(path, account, admin)) is { } no) return new CloudResult<byte[]>(no);
            var r = s.GetFile(path, Math.Min(maxBytes, CloudPaths.MaxFileBytes));
            return new CloudResult<byte[]>(Map(r.Status), r.Data);
        }, ct);
    }

    public override Task<CloudResult> PutAsync(string path, byte[] data, CancellationToken ct = default)
    {
        string? account = Account;
        bool admin = Admin;
        byte[] copy = data.ToArray(); // the caller may reuse its buffer while the write runs
        return Call("file put", c => EngineTask.RunInBackground(() =>
        {
            if (Denied(StoreAccess.CanUseFile(path, account, admin)) is { } no) return new CloudResult(no);
            return new CloudResult(Map(Store.PutFile(path, copy)));
        }, c), ct);
    }

    public override Task<CloudResult<CloudDocument>> GetAsync(string collection, string id, CancellationToken ct = default)
    {
        string? account = Account;
        bool admin = Admin;
        return Run("document get", s =>
        {
            if (Denied(StoreAccess.CanReadDocuments(collection, id, account, admin)) is { } no) return new CloudResult<CloudDocument>(no);
            var r = s.GetDocument(collection, id);
            return new CloudResult<CloudDocument>(Map(r.Status), ToCloud(r.Document));
        }, ct);
    }

    public override Task<CloudResult<long>> SetAsync(string collection, string id, string json, CancellationToken ct = default) =>
        Write("document set", collection, id, s => s.SetDocument(collection, id, json), ct);

    public override Task<CloudResult<long>> SetIfAsync(string collection, string id, string json, long expectedVersion, CancellationToken ct = default) =>
        Write("document set-if", collection, id, s => s.SetDocumentIf(collection, id, json, expectedVersion), ct);

    public override Task<CloudResult<long>> UpdateFieldAsync(string collection, string id, string field, string jsonValue, CancellationToken ct = default) =>
        Write("document update", collection, id, s => s.UpdateField(collection, id, field, jsonValue), ct);

    private Task<CloudResult<long>> Write(string operation, string collection, string id, Func<GameStore, DocumentWrite> work, CancellationToken ct)
    {
        string? account = Account;
        bool admin = Admin;
        return Run(operation, s =>
        {
            if (Denied(StoreAccess.CanWriteDocuments(collection, id, account, admin)) is { } no) return new CloudResult<long>(no);
            var w = work(s);
            return new CloudResult<long>(Map(w.Status), w.Version);
        }, ct);
    }

    public override Task<CloudResult<IReadOnlyList<CloudDocument>>> QueryAsync(string collection, CancellationToken ct = default)
    {
        string? account = Account;
        bool admin = Admin;
        return Run("document query", s =>
        {
            if (Denied(StoreAccess.CanReadDocuments(collection, null, account, admin)) is { } no) return new CloudResult<IReadOnlyList<CloudDocument>>(no);
            return new CloudResult<IReadOnlyList<CloudDocument>>(CloudStatus.Ok, s.Query(collection).Select(d => ToCloud(d)!).ToList());
        }, ct);
    }

    public override Task<CloudResult<CloudDocument>> ClaimGiftCodeAsync(string code, CancellationToken ct = default)
    {
        string? account = Account;
        return Run("gift-code claim", s => account is null
            ? new CloudResult<CloudDocument>(CloudStatus.Unauthorized)
            : FromClaim(s.ClaimGiftCode(code, account)), ct);
    }

    public override Task<CloudResult<CloudDocument>> ClaimMailAsync(string mailId, CancellationToken ct = default)
    {
        string? account = Account;
        return Run("mail claim", s => account is null
            ? new CloudResult<CloudDocument>(CloudStatus.Unauthorized)
            : FromClaim(s.ClaimMail(account, mailId)), ct);
    }

    public override void Dispose()
    {
        if (_store.IsValueCreated) _store.Value.Dispose();
    }

    private CloudStatus? Denied(bool allowed) => allowed ? null : CurrentUser is null && !Admin ? CloudStatus.Unauthorized : CloudStatus.Forbidden;

    internal static CloudResult<CloudDocument> FromClaim(ClaimResult r) => new(r.Outcome switch
    {
        ClaimOutcome.Granted => CloudStatus.Ok,
        ClaimOutcome.NotFound => CloudStatus.NotFound,
        ClaimOutcome.AlreadyClaimed => CloudStatus.Conflict,
        _ => CloudStatus.Refused,
    }, ToCloud(r.Document));

    internal static CloudStatus Map(StoreStatus s) => s switch
    {
        StoreStatus.Ok => CloudStatus.Ok,
        StoreStatus.NotFound => CloudStatus.NotFound,
        StoreStatus.Conflict => CloudStatus.Conflict,
        StoreStatus.TooLarge => CloudStatus.TooLarge,
        _ => CloudStatus.Invalid,
    };

    internal static CloudDocument? ToCloud(StoredDocument? d) => d is null ? null : new CloudDocument(d.Collection, d.Id, d.Json, d.Version);
}
