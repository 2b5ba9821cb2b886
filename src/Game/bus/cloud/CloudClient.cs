using Engine;

namespace Game.Bus.Cloud;

/// <summary>
/// What the embedded and the remote game services share: the injected faults, the kept session, and one call
/// wrapper that turns every failure into a result and delivers it on the main thread.
/// </summary>
public abstract class CloudClient : IAuthService, ICloudFiles, IDocStore, IDisposable
{
    private readonly CloudSessionFile _sessionFile;

    protected CloudClient(CloudSessionFile sessionFile, CloudFaults faults)
    {
        _sessionFile = sessionFile;
        Faults = faults;
    }

    public CloudFaults Faults { get; }

    /// <summary>Names the service a kept session belongs to ("embedded", or the server's address).</summary>
    protected abstract string ServiceName { get; }

    public CloudUser? CurrentUser { get; private set; }

    /// <summary>The kept session's token (none when signed out).</summary>
    protected string? Token { get; private set; }

    protected string? AdminKey { get; private set; }

    public void UseAdminKey(string? key) => AdminKey = string.IsNullOrEmpty(key) ? null : key;

    /// <summary>Takes the session kept by an earlier launch when <paramref name="stillValid"/> accepts it.</summary>
    protected void ResumeKeptSession(Func<CloudSessionFile.Saved, bool> stillValid)
    {
        var saved = _sessionFile.Load(ServiceName);
        if (saved is null) return;
        if (!stillValid(saved))
        {
            _sessionFile.Clear();
            return;
        }
        CurrentUser = new CloudUser(saved.AccountId, saved.Name);
        Token = saved.Token;
    }

    protected void BeginSession(string accountId, string name, string token)
    {
        CurrentUser = new CloudUser(accountId, name);
        Token = token;
        _sessionFile.Save(new CloudSessionFile.Saved(ServiceName, accountId, name, token));
    }

    /// <summary>Forgets the session here (the service's answer does not matter to the player).</summary>
    protected void EndSession()
    {
        CurrentUser = null;
        Token = null;
        _sessionFile.Clear();
    }

    /// <summary>
    /// Runs one call: the injected faults first, then <paramref name="work"/>; an exception becomes
    /// <see cref="CloudStatus.Invalid"/> (a key of the wrong form) or <see cref="CloudStatus.Failed"/>, and the result
    /// comes back on the main thread. Cancellation ends the call with <see cref="OperationCanceledException"/>.
    /// </summary>
    protected async Task<CloudResult<T>> Call<T>(string operation, Func<CancellationToken, Task<CloudResult<T>>> work, CancellationToken ct)
    {
        var main = new MainThreadAwaitable(Runtime.Current.MainThread);
        ct.ThrowIfCancellationRequested();
        CloudResult<T> result;
        if (await Faults.BeforeAsync(ct) is { } forced) result = new CloudResult<T>(forced, default, "injected fault");
        else
        {
            try { result = await work(ct); }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { await main; throw; }
            catch (ArgumentException e) { result = new CloudResult<T>(CloudStatus.Invalid, default, e.Message); }
            catch (Exception e)
            {
                // Only the operation and the error's own text: requests carry no secret into the log.
                Log.Warning($"Game services: {operation} failed: {e.GetType().Name}: {e.Message}");
                result = new CloudResult<T>(Unreachable(e), default, e.Message);
            }
        }
        await main;
        ct.ThrowIfCancellationRequested();
        if (result.Status == CloudStatus.Unauthorized && CurrentUser is not null && operation is not ("sign in" or "sign up")) EndSession();
        return result;
    }

    protected async Task<CloudResult> Call(string operation, Func<CancellationToken, Task<CloudResult>> work, CancellationToken ct) =>
        (await Call<bool>(operation, async c => { var r = await work(c); return new CloudResult<bool>(r.Status, r.Ok, r.Error); }, ct)).Plain;

    /// <summary>The status of a call that threw: <see cref="CloudStatus.Unavailable"/> when the service could not be reached.</summary>
    protected virtual CloudStatus Unreachable(Exception e) => CloudStatus.Failed;

    public abstract Task<CloudResult<CloudUser>> SignUpAsync(string name, string password, CancellationToken ct = default);
    public abstract Task<CloudResult<CloudUser>> SignInAsync(string name, string password, CancellationToken ct = default);
    public abstract Task SignOutAsync(CancellationToken ct = default);
    public abstract Task<CloudResult<byte[]>> GetAsync(string path, int maxBytes = CloudPaths.MaxFileBytes, CancellationToken ct = default);
    public abstract Task<CloudResult> PutAsync(string path, byte[] data, CancellationToken ct = default);
    public abstract Task<CloudResult<CloudDocument>> GetAsync(string collection, string id, CancellationToken ct = default);
    public abstract Task<CloudResult<long>> SetAsync(string collection, string id, string json, CancellationToken ct = default);
    public abstract Task<CloudResult<long>> SetIfAsync(string collection, string id, string json, long expectedVersion, CancellationToken ct = default);
    public abstract Task<CloudResult<long>> UpdateFieldAsync(string collection, string id, string field, string jsonValue, CancellationToken ct = default);
    public abstract Task<CloudResult<CloudPage>> QueryAsync(string collection, string? pageToken = null, CancellationToken ct = default);
    public abstract Task<CloudResult<CloudDocument>> ClaimGiftCodeAsync(string code, CancellationToken ct = default);
    public abstract Task<CloudResult<CloudDocument>> ClaimMailAsync(string mailId, CancellationToken ct = default);

    public virtual void Dispose() { }
}
