namespace Server;

/// <summary>The server's settings, section "Server" of the configuration.</summary>
public sealed class ServerOptions
{
    /// <summary>The store's file; "memory" keeps it in memory (tests).</summary>
    public string Data { get; set; } = Path.Combine("server-data", "services.db");

    /// <summary>The key of the admin role (tester mail, the administration panel). None: nobody is admin.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Requests one account (or one address, before sign-in) may make per window.</summary>
    public int PermitsPerWindow { get; set; } = 240;

    /// <summary>Length of the rate-limit window in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;

    /// <summary>Sign-up and sign-in attempts per address and window (password guessing is slowed down further).</summary>
    public int AuthPermitsPerWindow { get; set; } = 20;
}
