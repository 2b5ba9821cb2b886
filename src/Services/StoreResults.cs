namespace Services;

/// <summary>
/// How a store operation ended short of a failure. A failure (the file cannot be opened, a disk error, a damaged
/// database) is a <see cref="StoreException"/>, never one of these, so "not there" and "could not look" stay apart.
/// </summary>
public enum StoreStatus
{
    Ok,
    /// <summary>Nothing is stored under the key.</summary>
    NotFound,
    /// <summary>A conditional write found another version than the one expected.</summary>
    Conflict,
    /// <summary>Over the byte cap of its kind; nothing was written (or read).</summary>
    TooLarge,
    /// <summary>The input is not of the required form (an id, a JSON object, a field name).</summary>
    Invalid,
    /// <summary>The account's storage quota would be exceeded; nothing was written.</summary>
    QuotaExceeded,
    /// <summary>No caller is known (not signed in, or the session ended).</summary>
    Unauthorized,
    /// <summary>The caller is known but may not do this (another account's data, a field only the game's rules write).</summary>
    Forbidden,
}

/// <summary>One page of a query, in id order: <see cref="Next"/> names the page after it (none on the last page).</summary>
public sealed record DocumentPage(StoreStatus Status, IReadOnlyList<StoredDocument> Documents, string? Next)
{
    public static DocumentPage Refused(StoreStatus status) => new(status, [], null);
}

/// <summary>Whether the store takes writes now: <see cref="Problem"/> says why not; the free disk space when known.</summary>
public sealed record StoreHealth(bool Writable, string? Problem, long? FreeDiskBytes);

/// <summary>A failure of the store itself (I/O, locking past the timeout, a damaged file).</summary>
public sealed class StoreException(string message, Exception? inner = null, bool damaged = false) : Exception(message, inner)
{
    /// <summary>The file is damaged (not a database, or it fails its integrity check): no retry will open it.</summary>
    public bool Damaged { get; } = damaged;
}

/// <summary>One document: its collection path, id, JSON object body and version (1 after the first write).</summary>
public sealed record StoredDocument(string Collection, string Id, string Json, long Version);

/// <summary>The answer of a file read: the bytes when <see cref="StoreStatus.Ok"/>.</summary>
public readonly record struct FileRead(StoreStatus Status, byte[]? Data);

/// <summary>The answer of a document read.</summary>
public readonly record struct DocumentRead(StoreStatus Status, StoredDocument? Document);

/// <summary>The answer of a document write: the version now stored when <see cref="StoreStatus.Ok"/>; on a
/// <see cref="StoreStatus.Conflict"/> the version found (0 when there was no document).</summary>
public readonly record struct DocumentWrite(StoreStatus Status, long Version);

/// <summary>How a claim ended. Only <see cref="Granted"/> lets the caller hand anything out.</summary>
public enum ClaimOutcome
{
    /// <summary>The claim was recorded now; grant the resources of the returned document.</summary>
    Granted,
    /// <summary>No such document (no such code or mail).</summary>
    NotFound,
    /// <summary>This account (or, for a mail, anyone) claimed it before; nothing to grant.</summary>
    AlreadyClaimed,
    /// <summary>Inactive, used up, or nothing to grant.</summary>
    Refused,
}

/// <summary>The answer of a claim: its outcome and the document as it stands after it (none when not found).</summary>
public readonly record struct ClaimResult(ClaimOutcome Outcome, StoredDocument? Document);

/// <summary>A signed-in session: the account and the bearer token handed to the client (shown once, stored hashed).</summary>
public sealed record Session(string AccountId, string Name, string Token);

/// <summary>An account as the store keeps it, secrets left out.</summary>
public sealed record AccountInfo(string Id, string Name, DateTimeOffset Created);

/// <summary>How a sign-up or sign-in ended. <see cref="TryLater"/>: too many tries (wrong passwords for this name, or
/// accounts made from this address); nothing was checked or made.</summary>
public enum AuthOutcome { Ok, InvalidName, InvalidPassword, NameTaken, WrongCredentials, TryLater }

/// <summary>The answer of a sign-up or sign-in; <see cref="RetryAfter"/> is how long to wait when <see cref="AuthOutcome.TryLater"/>.</summary>
public readonly record struct AuthResult(AuthOutcome Outcome, Session? Session, TimeSpan RetryAfter = default);
