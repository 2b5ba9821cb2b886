using Engine;

namespace Game.Bus.Cloud;

/// <summary>
/// The installed game services: <see cref="Auth"/>, <see cref="Files"/> and <see cref="Docs"/> are one client, the
/// embedded store by default (installed by the composition root) or a remote server. Settings the host makes
/// before composing: <see cref="DefaultStorePath"/> and <see cref="DefaultSessionPath"/> (none: in memory, as in
/// tests).
/// </summary>
public static class GameCloud
{
    private static CloudClient? s_client;

    /// <summary>The embedded store's file (the user data folder's "services.db"); none keeps it in memory.</summary>
    public static string? DefaultStorePath { get; set; }

    /// <summary>Where the signed-in session is kept across launches; none keeps it for the run only.</summary>
    public static string? DefaultSessionPath { get; set; }

    /// <summary>Faults and latency injected into every call (tests).</summary>
    public static CloudFaults Faults { get; } = new();

    public static IAuthService Auth => Client;
    public static ICloudFiles Files => Client;
    public static IDocStore Docs => Client;

    /// <summary>The installed client (embedded or remote).</summary>
    public static CloudClient Client => s_client ?? throw new InvalidOperationException("The game services are installed by GameRoot.Compose");

    /// <summary>Whether the services are reachable now: always for the embedded store.</summary>
    public static bool IsReachable => s_client is not INetworkReachability r || r.IsReachable;

    /// <summary>Installs a client in place of the current one (which is disposed).</summary>
    public static void Install(CloudClient client)
    {
        if (ReferenceEquals(client, s_client)) return;
        s_client?.Dispose();
        s_client = client;
    }

    /// <summary>The server the game talks to (<c>--server URL</c>); none: the embedded store.</summary>
    public static Uri? DefaultServer { get; set; }

    /// <summary>What the composition root installs: the server when one is set, else the embedded store (the default).</summary>
    public static CloudClient InstallDefault() => DefaultServer is { } server ? InstallRemote(server) : InstallEmbedded();

    /// <summary>
    /// A server at <paramref name="server"/>: its health check is the network reachability and its Date header the
    /// web clock. <paramref name="handler"/> carries the requests (tests pass the in-process server's).
    /// </summary>
    public static RemoteGameServices InstallRemote(Uri server, HttpMessageHandler? handler = null)
    {
        var remote = new RemoteGameServices(server, new CloudSessionFile(DefaultSessionPath), Faults, handler);
        Install(remote);
        Platform.Network = remote;
        Platform.WebClock = remote;
        remote.StartHealthCheck();
        return remote;
    }

    /// <summary>The embedded store at <see cref="DefaultStorePath"/>.</summary>
    public static EmbeddedGameServices InstallEmbedded()
    {
        var embedded = new EmbeddedGameServices(DefaultStorePath, new CloudSessionFile(DefaultSessionPath), Faults);
        Install(embedded);
        // A server's reachability and clock leave with it; the embedded store keeps the device's.
        if (Platform.Network is RemoteGameServices) Platform.Network = new SettingNetworkReachability();
        if (Platform.WebClock is RemoteGameServices) Platform.WebClock = new OfflineWebClock();
        return embedded;
    }

    private static string? s_localStoreReset;

    /// <summary>The embedded store was found damaged and set aside at <paramref name="asideAt"/>; the player is told once.</summary>
    internal static void NoteLocalStoreReset(string asideAt) => Volatile.Write(ref s_localStoreReset, asideAt);

    /// <summary>Where a damaged embedded store was set aside, once (none when nothing was, or it was told already).</summary>
    public static string? TakeLocalStoreReset() => Interlocked.Exchange(ref s_localStoreReset, null);

    /// <summary>
    /// What the composition root installs: the default services unless some are installed already. A restart keeps
    /// them, as a server outlives the game; a test's reset or the host chooses them.
    /// </summary>
    public static void InstallDefaultOnce()
    {
        if (s_client is null) InstallDefault();
    }

    /// <summary>Back to nothing installed, no faults, no paths (tests; the composition root installs again).</summary>
    public static void Reset()
    {
        s_localStoreReset = null;
        s_client?.Dispose();
        s_client = null;
        Faults.Clear();
        DefaultStorePath = null;
        DefaultSessionPath = null;
        DefaultServer = null;
    }
}
