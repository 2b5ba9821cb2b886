namespace Game.Bus.Cloud;

/// <summary>
/// How a game-services call ended. <see cref="NotFound"/> (nothing stored there) is told apart from every failure,
/// because a restore treats a missing backup as a new account and any other failure as "leave both copies alone".
/// </summary>
public enum CloudStatus
{
    Ok,
    /// <summary>Nothing is stored under the key.</summary>
    NotFound,
    /// <summary>A conditional write met another version, or a claim was made before.</summary>
    Conflict,
    /// <summary>A claim was refused: inactive, used up, or nothing to grant.</summary>
    Refused,
    /// <summary>Over the byte cap (1,048,576 for files), or the account's storage quota is used up; nothing was written or read.</summary>
    TooLarge,
    /// <summary>A key or body not of the allowed form; nothing was sent.</summary>
    Invalid,
    /// <summary>Not signed in, or the session is no longer valid.</summary>
    Unauthorized,
    /// <summary>Signed in, but the data belongs to another account (or needs the admin role).</summary>
    Forbidden,
    /// <summary>The server asked the client to slow down.</summary>
    RateLimited,
    /// <summary>The service cannot be reached.</summary>
    Unavailable,
    /// <summary>Any other failure of the service.</summary>
    Failed,
}

/// <summary>The outcome of a call without a value.</summary>
public readonly record struct CloudResult(CloudStatus Status, string? Error = null)
{
    public bool Ok => Status == CloudStatus.Ok;
    public static readonly CloudResult Success = new(CloudStatus.Ok);
}

/// <summary>The outcome of a call with a value; <see cref="Value"/> is set when <see cref="Ok"/> (and, for claims, on
/// <see cref="CloudStatus.Conflict"/> and <see cref="CloudStatus.Refused"/>: the document as it stands).</summary>
public readonly record struct CloudResult<T>(CloudStatus Status, T? Value = default, string? Error = null)
{
    public bool Ok => Status == CloudStatus.Ok;
    public CloudResult Plain => new(Status, Error);
}

/// <summary>The signed-in user: <see cref="UserId"/> is the account id (the name of its backup object), always of
/// the strict id form; <see cref="DisplayName"/> is the sign-in name.</summary>
public sealed record CloudUser(string UserId, string DisplayName);

/// <summary>One document: collection path, id, JSON object text and version (1 after the first write).</summary>
public sealed record CloudDocument(string Collection, string Id, string Json, long Version);

/// <summary>One page of a query, in id order; <see cref="Next"/> asks for the page after it (none on the last page).</summary>
public sealed record CloudPage(IReadOnlyList<CloudDocument> Documents, string? Next);

/// <summary>
/// Accounts of the game services. Every call is asynchronous, its result is delivered on the main thread, and a
/// cancelled token ends it with <see cref="OperationCanceledException"/>; failures are results, never exceptions.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, none when signed out. A session kept from an earlier launch is current at start.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Creates an account (name: 3 to 32 of letters, digits, "_", "-", "."; password: 8 to 128 characters) and signs it in.</summary>
    Task<CloudResult<CloudUser>> SignUpAsync(string name, string password, CancellationToken ct = default);

    /// <summary>Signs in; a wrong name or password is <see cref="CloudStatus.Unauthorized"/>.</summary>
    Task<CloudResult<CloudUser>> SignInAsync(string name, string password, CancellationToken ct = default);

    /// <summary>Ends the session here and on the service; <see cref="CurrentUser"/> is none afterwards whatever the service answered.</summary>
    Task SignOutAsync(CancellationToken ct = default);

    /// <summary>Tester tools: the admin key that lets calls touch other accounts (none drops the role).</summary>
    void UseAdminKey(string? key);
}

/// <summary>
/// The file store: blobs by path ("PlayersData/&lt;account&gt;", "EmailData/&lt;account&gt;"; build them with
/// <see cref="CloudPaths"/>). Asynchronous, results on the main thread, cancellation by token.
/// </summary>
public interface ICloudFiles
{
    /// <summary>Reads a file: <see cref="CloudStatus.NotFound"/> when none is stored, <see cref="CloudStatus.TooLarge"/>
    /// when it is over <paramref name="maxBytes"/> (it stays stored unchanged).</summary>
    Task<CloudResult<byte[]>> GetAsync(string path, int maxBytes = CloudPaths.MaxFileBytes, CancellationToken ct = default);

    /// <summary>Replaces the file at the path.</summary>
    Task<CloudResult> PutAsync(string path, byte[] data, CancellationToken ct = default);
}

/// <summary>
/// The document database: JSON objects by collection path (a sub-collection is "MailBox/&lt;account&gt;/Mails") and id,
/// each with a version. Claims that grant something are decided by the service (<see cref="ClaimGiftCodeAsync"/>,
/// <see cref="ClaimMailAsync"/>), never by rewriting a shared document; whole-document writes need the admin role.
/// Asynchronous, results on the main thread.
/// </summary>
public interface IDocStore
{
    Task<CloudResult<CloudDocument>> GetAsync(string collection, string id, CancellationToken ct = default);

    /// <summary>Replaces the whole document; the value is the new version.</summary>
    Task<CloudResult<long>> SetAsync(string collection, string id, string json, CancellationToken ct = default);

    /// <summary>Compare-and-set: writes only when the stored version is <paramref name="expectedVersion"/> (0: only when
    /// there is none yet); else <see cref="CloudStatus.Conflict"/> with the version found as the value.</summary>
    Task<CloudResult<long>> SetIfAsync(string collection, string id, string json, long expectedVersion, CancellationToken ct = default);

    /// <summary>Sets one top-level field to a JSON value, leaving the rest of the document in place (a player may only set
    /// its own mail's "readed" to true; everything else needs the admin role).</summary>
    Task<CloudResult<long>> UpdateFieldAsync(string collection, string id, string field, string jsonValue, CancellationToken ct = default);

    /// <summary>
    /// One page of a collection path, by id, from <paramref name="pageToken"/> (none: the first page). The service
    /// sizes the pages; a player's own mail box holds the welcome mails at its first look.
    /// </summary>
    Task<CloudResult<CloudPage>> QueryAsync(string collection, string? pageToken = null, CancellationToken ct = default);

    /// <summary>Claims a gift code for the signed-in account: <see cref="CloudStatus.Ok"/> with the code's document after
    /// the claim (grant its resources), <see cref="CloudStatus.NotFound"/>, <see cref="CloudStatus.Conflict"/> (this account
    /// claimed it before) or <see cref="CloudStatus.Refused"/> (inactive, used up, no resources).</summary>
    Task<CloudResult<CloudDocument>> ClaimGiftCodeAsync(string code, CancellationToken ct = default);

    /// <summary>Claims a mail of the signed-in account's box: <see cref="CloudStatus.Ok"/> with the mail after the claim,
    /// <see cref="CloudStatus.Conflict"/> when it was claimed before (anywhere), <see cref="CloudStatus.NotFound"/>,
    /// <see cref="CloudStatus.Refused"/> when it carries nothing.</summary>
    Task<CloudResult<CloudDocument>> ClaimMailAsync(string mailId, CancellationToken ct = default);
}
