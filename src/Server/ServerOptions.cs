using Services;

namespace Server;

/// <summary>The server's settings, section "Server" of the configuration (Server__Name in the environment, --Server:Name=V).</summary>
public sealed class ServerOptions
{
    /// <summary>The store's SQLite file; "memory" keeps it in memory (tests). Unused when <see cref="Store"/> is set.</summary>
    public string Data { get; set; } = Path.Combine("server-data", "services.db");

    /// <summary>
    /// A PostgreSQL database for the store, which several instances may share: "Host=...;Database=...;Username=...".
    /// The password comes from PGPASSWORD in the environment, never from here. None: the SQLite file of <see cref="Data"/>.
    /// </summary>
    public string? Store { get; set; }

    /// <summary>The key of the admin role (tester mail, the administration panel). None: nobody is admin.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Requests one account (or one address, before sign-in) may make per window.</summary>
    public int PermitsPerWindow { get; set; } = 240;

    /// <summary>Length of the rate-limit window in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;

    /// <summary>Sign-up and sign-in requests per address and window (each account name has its own back-off besides).</summary>
    public int AuthPermitsPerWindow { get; set; } = 20;

    /// <summary>Bytes one account may keep, files and documents together.</summary>
    public long StorageQuotaBytes { get; set; } = StoreLimits.Default.StorageQuotaBytes;

    /// <summary>Days a session lasts without being used; each use starts them again.</summary>
    public double SessionLifetimeDays { get; set; } = StoreLimits.Default.SessionLifetime.TotalDays;

    /// <summary>Sessions one account keeps; older ones end as new sign-ins come.</summary>
    public int SessionsPerAccount { get; set; } = StoreLimits.Default.SessionsPerAccount;

    /// <summary>Wrong passwords for one account name before the tries slow down.</summary>
    public int FreeSignInFailures { get; set; } = StoreLimits.Default.FreeSignInFailures;

    /// <summary>The longest wait, in seconds, between tries of one account name after wrong passwords.</summary>
    public int LongestSignInWaitSeconds { get; set; } = (int)StoreLimits.Default.LongestSignInWait.TotalSeconds;

    /// <summary>Accounts one address may create per hour.</summary>
    public int SignUpsPerAddressPerHour { get; set; } = StoreLimits.Default.SignUpsPerAddress;

    /// <summary>Most documents in one page of a query.</summary>
    public int PageDocuments { get; set; } = StoreLimits.Default.PageDocuments;

    /// <summary>Body bytes after which a page of a query ends.</summary>
    public int PageBytes { get; set; } = StoreLimits.Default.PageBytes;

    /// <summary>Free disk space under which /health answers 503.</summary>
    public long MinFreeDiskBytes { get; set; } = StoreLimits.Default.MinFreeDiskBytes;

    /// <summary>The log file, kept beside the store by default; "" logs to the console only.</summary>
    public string? LogFile { get; set; }

    /// <summary>Bytes after which the log file is rolled over.</summary>
    public long LogFileBytes { get; set; } = 10 * 1024 * 1024;

    /// <summary>Rolled-over log files kept (server.log.1 is the newest).</summary>
    public int LogFilesKept { get; set; } = 3;

    public StoreLimits Limits() => new()
    {
        StorageQuotaBytes = Math.Max(0, StorageQuotaBytes),
        SessionLifetime = TimeSpan.FromDays(Math.Max(1.0 / 24, SessionLifetimeDays)),
        SessionsPerAccount = Math.Max(1, SessionsPerAccount),
        FreeSignInFailures = Math.Max(0, FreeSignInFailures),
        LongestSignInWait = TimeSpan.FromSeconds(Math.Max(1, LongestSignInWaitSeconds)),
        SignUpsPerAddress = Math.Max(1, SignUpsPerAddressPerHour),
        SignUpWindow = TimeSpan.FromHours(1),
        PageDocuments = Math.Max(1, PageDocuments),
        PageBytes = Math.Max(1, PageBytes),
        MinFreeDiskBytes = Math.Max(0, MinFreeDiskBytes),
    };

    /// <summary>The log file in use: the setting, else "server.log" beside a store on disk, else none.</summary>
    public string? LogPath() => LogFile is { } set
        ? (set.Length == 0 ? null : set)
        : Data == "memory" || !string.IsNullOrWhiteSpace(Store) ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Data))!, "server.log");
}
