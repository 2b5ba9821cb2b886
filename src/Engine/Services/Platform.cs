using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>Outcome of the cloud back end's dependency check.</summary>
public enum CloudDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>Checks that the cloud back end can be used on this device.</summary>
public interface ICloudDependencyCheck
{
    Task<CloudDependencyStatus> CheckAsync();
}

/// <summary>Local check: answers on the next frame with the configured status (available by default).</summary>
public sealed class LocalCloudDependencyCheck : ICloudDependencyCheck
{
    public CloudDependencyStatus Status { get; set; } = CloudDependencyStatus.Available;

    public async Task<CloudDependencyStatus> CheckAsync()
    {
        await EngineTask.NextFrame();
        return Status;
    }
}

/// <summary>Remote configuration values as texts; none when the fetch failed.</summary>
public interface IRemoteConfigSource
{
    Task<IReadOnlyDictionary<string, string>?> FetchAsync();
}

/// <summary>
/// Reads a flat JSON object from a local file. A missing or unreadable file is a failed fetch.
/// Values keep their JSON text form (strings unquoted), so each key is parsed by its reader.
/// </summary>
public sealed class FileRemoteConfigSource : IRemoteConfigSource
{
    public FileRemoteConfigSource(string? filePath) => FilePath = filePath;

    public string? FilePath { get; set; }

    public Task<IReadOnlyDictionary<string, string>?> FetchAsync()
    {
        if (string.IsNullOrEmpty(FilePath) || !File.Exists(FilePath)) return Task.FromResult<IReadOnlyDictionary<string, string>?>(null);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return Task.FromResult<IReadOnlyDictionary<string, string>?>(map);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"Remote configuration file '{FilePath}' could not be read: {e.Message}");
            return Task.FromResult<IReadOnlyDictionary<string, string>?>(null);
        }
    }
}

/// <summary>Downloads a text document (the tester device sheet); throws on failure.</summary>
public interface ITextDownloader
{
    Task<string> DownloadTextAsync(string address);
}

/// <summary>Reads the "download" from a local file; an empty address gives an empty document.</summary>
public sealed class LocalFileTextDownloader : ITextDownloader
{
    public Task<string> DownloadTextAsync(string address)
    {
        if (string.IsNullOrEmpty(address)) return Task.FromResult("");
        if (!File.Exists(address)) throw new FileNotFoundException("No such sheet", address);
        return Task.FromResult(File.ReadAllText(address));
    }
}

/// <summary>The answer of a web-clock request: a connection error, or the response's "date" header (may be absent).</summary>
public readonly record struct WebClockAnswer(string? ConnectionError, string? DateHeader);

public interface IWebClock
{
    Task<WebClockAnswer> RequestAsync(string address);
}

/// <summary>Offline stand-in: every request is a connection failure.</summary>
public sealed class OfflineWebClock : IWebClock
{
    public Task<WebClockAnswer> RequestAsync(string address) => Task.FromResult(new WebClockAnswer("offline: no web clock on this build", null));
}

public interface IDeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}

/// <summary>A random id made on first use and kept in its own file (not in the preferences, which a logout wipes).</summary>
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    private readonly string? _path;
    private string? _id;

    /// <param name="path">Where the id is kept; none keeps it in memory for this process.</param>
    public FileDeviceIdentity(string? path) => _path = path;

    public string DeviceUniqueIdentifier => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        if (_path is not null)
        {
            try
            {
                if (File.Exists(_path))
                {
                    string stored = File.ReadAllText(_path).Trim();
                    if (stored.Length > 0) return stored;
                }
            }
            catch (IOException e) { Log.Warning($"Device id file '{_path}' unreadable ({e.Message}); making a new id"); }
        }
        string id = Guid.NewGuid().ToString("N");
        if (_path is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
                File.WriteAllText(_path, id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Device id not kept: {e.Message}"); }
        }
        return id;
    }

    /// <summary>$XDG_DATA_HOME/&lt;app&gt;/device_id, beside the preferences.</summary>
    public static string DefaultPath(string appName) => Path.Combine(Path.GetDirectoryName(Preferences.DefaultPath(appName))!, "device_id");
}

public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Reachability as a setting; on by default.</summary>
public sealed class SettingNetworkReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}

/// <summary>The pixels of the screen as last drawn: rows top to bottom, three bytes (R, G, B) a pixel.</summary>
public readonly record struct ScreenPixels(int Width, int Height, byte[] Rgb);

/// <summary>Reads the drawn screen and writes images (the desktop's window; nothing without a host).</summary>
public interface IScreenCapture
{
    ScreenPixels? Grab();
    bool WritePng(string path, int width, int height, byte[] rgba);
}

public sealed class NoScreenCapture : IScreenCapture
{
    public ScreenPixels? Grab() => null;
    public bool WritePng(string path, int width, int height, byte[] rgba) => false;
}

/// <summary>The system clipboard (the desktop's real one; in memory without a host).</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>
/// The platform services of the current runtime. Each slot takes its default on first use; hosts and tests
/// replace them (a fresh runtime starts with fresh defaults).
/// </summary>
public static class Platform
{
    private sealed class Slots
    {
        public ICloudDependencyCheck? Cloud;
        public IRemoteConfigSource? Remote;
        public ITextDownloader? Downloader;
        public IWebClock? WebClock;
        public IDeviceIdentity? Device;
        public INetworkReachability? Network;
        public IClipboard? Clipboard;
        public IScreenCapture? Screen;
    }

    private static readonly ConditionalWeakTable<Runtime, Slots> s_slots = new();

    private static Slots S => s_slots.GetValue(Runtime.Current, static _ => new Slots());

    /// <summary>Default remote configuration file for new runtimes; none means every fetch fails.</summary>
    public static string? DefaultRemoteConfigPath { get; set; }

    /// <summary>Default device id file for new runtimes; none keeps the id in memory.</summary>
    public static string? DefaultDeviceIdPath { get; set; }

    public static ICloudDependencyCheck CloudDependencies { get => S.Cloud ??= new LocalCloudDependencyCheck(); set => S.Cloud = value; }
    public static IRemoteConfigSource RemoteConfig { get => S.Remote ??= new FileRemoteConfigSource(DefaultRemoteConfigPath); set => S.Remote = value; }
    public static ITextDownloader Downloader { get => S.Downloader ??= new LocalFileTextDownloader(); set => S.Downloader = value; }
    public static IWebClock WebClock { get => S.WebClock ??= new OfflineWebClock(); set => S.WebClock = value; }
    public static IDeviceIdentity Device { get => S.Device ??= new FileDeviceIdentity(DefaultDeviceIdPath); set => S.Device = value; }
    public static INetworkReachability Network { get => S.Network ??= new SettingNetworkReachability(); set => S.Network = value; }

    /// <summary>Makes the clipboard of new runtimes (the host's); none keeps it in memory.</summary>
    public static Func<IClipboard>? DefaultClipboard { get; set; }

    public static IClipboard Clipboard { get => S.Clipboard ??= DefaultClipboard?.Invoke() ?? new MemoryClipboard(); set => S.Clipboard = value; }

    /// <summary>Makes the screen capture of new runtimes (the host's); none captures nothing.</summary>
    public static Func<IScreenCapture>? DefaultScreenCapture { get; set; }

    public static IScreenCapture Screen { get => S.Screen ??= DefaultScreenCapture?.Invoke() ?? new NoScreenCapture(); set => S.Screen = value; }
}
