using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Shell;

/// <summary>A fresh headless runtime with the shell's statics reset and small configuration fixtures.</summary>
internal static class ShellTestHost
{
    public const string SettingsJson = """
        {"dataGroups": {"defaultMoney": [500, 20, 30], "defaultHeroOwned": [1, 3], "defaultLanguage": 2,
         "defaultNotification": false, "defaultVibrate": false, "defaultMusic": 0.4, "defaultSound": 0.6,
         "battleRerollFree": 2, "battleRerollGem": 3, "battleRerollAds": 4}}
        """;

    public static HeadlessHost Create(DateTimeOffset? start = null)
    {
        var host = new HeadlessHost(start: start);
        // Work started from the test body continues on the engine's main context, as it does in the running game,
        // instead of on the test framework's own context (another thread, racing the loop).
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        GameRoot.ResetForTests();
        GameSystems.StartupLogLevel = LogLevel.Debug;
        Log.MinimumLevel = LogLevel.Debug;
        Log.ConsoleEnabled = false;
        // These fixtures are a few small tables, not a whole content set: the check's faults are expected here.
        Game.Bus.Config.ConfigValidation.StopTheStartOnFaults = false;
        Game.Bus.Config.GameSettings.Settings = null;
        Resources.Override("DefaultData/Collection/GameSettings", SettingsJson);
        Resources.Override("DefaultData/Collection/ItemsDrop", """
            {"dataGroups": [{"id": 10, "itemType": 0, "dropRate": 5}, {"id": 0, "itemType": 1, "dropRate": 50},
                            {"id": 11, "itemType": 0, "dropRate": 0}, {"id": 12, "itemType": 0, "dropRate": 7.5}]}
            """);
        return host;
    }

    /// <summary>Boots to the splash scene, so the shell exists and its start-up has run.</summary>
    public static HeadlessHost Booted(DateTimeOffset? start = null)
    {
        var host = Create(start);
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
        host.Step(2);
        return host;
    }

    public static List<LogEntry> CaptureLog(out IDisposable sink)
    {
        var list = new List<LogEntry>();
        sink = Log.AddSink(e => { lock (list) list.Add(e); });
        return list;
    }

    /// <summary>
    /// A plain screen for a feature without its own template. Templates are process-wide, so a feature the battle
    /// interface builds gets its real template: a plain one would shadow it for every later test.
    /// </summary>
    public static void RegisterScreen(EnumBase.Features f, bool backgroundExit = true)
    {
        if (Game.Bus.BattleUi.BattleUiScreens.Builders.TryGetValue(f, out var real))
        {
            string path = GameSystems.FeatureTemplatePath(f);
            if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, real);
            return;
        }
        ShellTemplates.RegisterPlainScreen<FeatureBaseController>(f, backgroundExit);
    }
}
