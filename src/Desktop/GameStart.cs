using Engine;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Desktop;

/// <summary>The real game's start: the data folder, the composition root with the host's back key and browser, then the splash scene.</summary>
internal static class GameStart
{
    public const string AppFolder = "RogueHorizon";
    public const string RemoteConfigFile = "remote_config.json";
    public const string ServerVariable = "ROGUE_HORIZON_SERVER";

    /// <summary>What every game option starts with (the normal start, --battle, --journey): one composed game.</summary>
    public static void Compose(HostOptions options)
    {
        DesktopHost.Finished += static () => StartupTimeline.MarkAt("configuration", Game.Bus.Config.DataManager.BackgroundLoadFinishedAt);
        UseDataFolder(options);
        DesktopHost.Glyphs = LanguageFonts.Current;
        Platform.DefaultClipboard = static () => new RaylibClipboard();
        Platform.DefaultScreenCapture = static () => new RaylibScreenCapture();
        GameRoot.Compose(ShellOptions(options));
    }

    /// <summary>What the game takes from this host: its back and accept keys, its browser, the developer setting.</summary>
    internal static GameOptions ShellOptions(HostOptions options) => new()
    {
        BackKey = static () => Input.BackPressed,
        AcceptKey = static () => Input.AcceptPressed,
        OpenUrl = static url => Log.Info("open " + url),
        Developer = DeveloperOption.IsOn(options),
    };

    public static void Start(HostOptions options)
    {
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
        if (options.Has(HostCommandLine.PrintHome)) HomeReportOption.Start();
        // A smoke run shows the home screen: once the start is offered it goes home (the first battle is a headless flow);
        // --splash keeps it on the splash.
        if (options.Smoke && !options.Get(HostCommandLine.Splash))
        {
            var driver = new GameObject("SmokeDriver");
            EngineObject.DontDestroyOnLoad(driver);
            driver.AddComponent<SmokeToHome>();
            DesktopHost.SmokeHold = static () => true; // until the home screen shows
            ShellTester.Start(options);
            LabTester.Start(options);
        }
    }

    /// <summary>
    /// Saves, analytics and the device id live in the user's data folder; a smoke run uses a fresh
    /// temporary one so it never touches a real profile.
    /// </summary>
    private static void UseDataFolder(HostOptions options)
    {
        bool temporary = options.TemporaryProfile;
        string prefsPath = temporary
            ? Path.Combine(Path.GetTempPath(), "rogue-horizon-smoke-" + Environment.ProcessId, "preferences.json")
            : Preferences.DefaultPath(AppFolder);
        string folder = Path.GetDirectoryName(prefsPath)!;
        if (temporary) SmokeProfileFolder = folder;
        // The store logs what it had to mend; the home screen tells the player.
        Prefs.Store = new Preferences(prefsPath);
        string analytics = temporary ? Path.Combine(folder, "analytics.jsonl") : JsonLinesAnalyticsService.DefaultPath(AppFolder);
        Analytics.DefaultFactory = () => new JsonLinesAnalyticsService(analytics);
        Platform.DefaultDeviceIdPath = Path.Combine(folder, "device_id");
        // The remote switches: a file in the data folder when there is one, else the shipped defaults.
        string remote = Path.Combine(folder, RemoteConfigFile);
        Platform.DefaultRemoteConfigPath = File.Exists(remote) ? remote : Path.Combine(AppContext.BaseDirectory, "content", RemoteConfigFile);
        // The embedded game services and the kept sign-in, beside the preferences (a logout's wipe leaves them).
        Game.Bus.Cloud.GameCloud.DefaultStorePath = Path.Combine(folder, "services.db");
        Game.Bus.Cloud.GameCloud.DefaultSessionPath = Path.Combine(folder, "cloud_session.json");
        Game.Bus.Cloud.GameCloud.DefaultServer = ServerOption(options);
    }

    /// <summary>"--server URL" (or ROGUE_HORIZON_SERVER): the game server to use in place of the embedded store.</summary>
    private static Uri? ServerOption(HostOptions options)
    {
        var uri = options.Get(HostCommandLine.Server);
        if (uri is null)
        {
            string? text = Environment.GetEnvironmentVariable(ServerVariable);
            if (string.IsNullOrWhiteSpace(text)) return null;
            if (!Uri.TryCreate(text, UriKind.Absolute, out uri) || uri.Scheme is not ("http" or "https"))
            {
                Log.Error($"{ServerVariable}: '{text}' is not an http or https address; using the embedded store");
                return null;
            }
        }
        if (uri.Scheme == "http" && !uri.IsLoopback) Log.Warning("--server: plain http sends passwords and tokens unencrypted; prefer https");
        return uri;
    }

    /// <summary>The temporary profile of this smoke run, if it made one.</summary>
    public static string? SmokeProfileFolder { get; private set; }

    /// <summary>Removes the smoke run's temporary profile (at exit): nothing of a test run stays behind.</summary>
    public static void DeleteSmokeProfile()
    {
        if (SmokeProfileFolder is not { } folder) return;
        SmokeProfileFolder = null;
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Could not remove the smoke profile {folder}: {e.Message}"); }
    }

    /// <summary>Taps the start once the splash offers it, then marks the home scene once it is loaded and the home screen once its loading screen is gone.</summary>
    private sealed class SmokeToHome : Component
    {
        private bool _tapped;

        protected override void Update()
        {
            if (!_tapped)
            {
                var splash = FindObjectOfType<SplashScreneController>();
                if (splash?._tapButton is not { } b || !b.gameObject.activeInHierarchy) return;
                StartupTimeline.Mark("splash");
                GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
                _tapped = true;
                return;
            }
            if (SceneManager.GetActiveScene().name != nameof(EnumBase.Scenes.HomeScene)) return;
            StartupTimeline.Mark("home scene");
            if (GameSystems.IsChangingScene) return; // the loading screen still fades out
            StartupTimeline.Mark("home screen");
            DesktopHost.SmokeHold = null;
            Destroy(gameObject);
        }
    }
}
