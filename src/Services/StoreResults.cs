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
}

/// <summary>A failure of the store itself (I/O, locking past the timeout, a damaged file).</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);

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

/// <summary>How a sign-up or sign-in ended.</summary>
public enum AuthOutcome { Ok, InvalidName, InvalidPassword, NameTaken, WrongCredentials }

public readonly record struct AuthResult(AuthOutcome Outcome, Session? Session);
