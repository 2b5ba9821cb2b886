namespace Services;

/// <summary>
/// What the store limits per account and per address. They live in the store, beside the data they guard, so every
/// process on one store (the embedded game, one server or several) applies the same figures to the same counts.
/// </summary>
public sealed record StoreLimits
{
    /// <summary>
    /// Bytes one account may keep, its files and documents together. The account's own writes are refused past it;
    /// what the store and the admin write for it (mails, claims) counts but is never refused.
    /// </summary>
    public long StorageQuotaBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>A session ends when it has not been used for this long; each use starts the time again.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Sessions one account keeps; a new sign-in past it ends the least recently used.</summary>
    public int SessionsPerAccount { get; init; } = 10;

    /// <summary>Wrong passwords for one account name before each further one makes the next try wait.</summary>
    public int FreeSignInFailures { get; init; } = 5;

    /// <summary>The longest wait between tries after wrong passwords (the wait doubles up to it); then one try per wait.</summary>
    public TimeSpan LongestSignInWait { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Accounts one address may create per <see cref="SignUpWindow"/>.</summary>
    public int SignUpsPerAddress { get; init; } = 10;

    public TimeSpan SignUpWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Most documents one page of a query holds.</summary>
    public int PageDocuments { get; init; } = 100;

    /// <summary>Body bytes after which a page of a query ends (one document is always given, at most one cap over).</summary>
    public int PageBytes { get; init; } = 512 * 1024;

    /// <summary>Free disk space below which the store reports itself failing (a write of a whole backup could not land).</summary>
    public long MinFreeDiskBytes { get; init; } = 16 * 1024 * 1024;

    public static readonly StoreLimits Default = new();
}
