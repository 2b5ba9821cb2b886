using Engine;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

/// <summary>A fresh headless runtime with the real content, the shell's statics reset and the home scenes registered.</summary>
internal sealed class HomeWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public List<LogEntry> Log { get; } = new();
    private readonly IDisposable _sink;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public HomeWorld(int seed = 12345)
    {
        Host = new HeadlessHost(seed: seed);
        // Taps made from the test body start async work (scene changes); it must resume on the engine's queue, as in the game.
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        // The game as it starts: every static fresh, every scene and seam installed by the composition root.
        GameRoot.ResetForTests();
        GameSystems.StartupLogLevel = LogLevel.Info;
        Engine.Log.MinimumLevel = LogLevel.Info;
        TrackingUtils.InitTracking();
        GameSettings.Settings = null;
        PlayerData.ClearCache();
        CollectionsManager.ResetData();
        SoundManager.Reset();
        HomeSceneController.StartupTrace.Clear();
        _sink = Engine.Log.AddSink(e => { lock (Log) Log.Add(e); });
    }

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level >= LogLevel.Error);

    public void Boot()
    {
        SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
        Host.Step(3);
    }

    /// <summary>A profile that has played before (its money record exists).</summary>
    public static void SeedReturningPlayer(long energy = 30)
    {
        Prefs.SetString("MoneyData", "{}");
        var money = PlayerData.MoneyData;
        money.Moneies[EnumBase.MoneyTypes.Gold] = 1200;
        money.Moneies[EnumBase.MoneyTypes.Gem] = 80;
        money.Moneies[EnumBase.MoneyTypes.Energy] = energy;
        money.SaveData();
    }

    public SplashScreneController Splash => EngineObject.FindObjectOfType<SplashScreneController>()!;

    public bool RunUntil(Func<bool> cond) => Host.RunUntil(cond, 2000);

    public void GoHome()
    {
        Boot();
        RunUntil(() => Splash?._tapButton?.gameObject.activeSelf == true);
        Splash.GotoHomeScene();
        RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene);
        Host.Step(2);
    }

    public static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    /// <summary>A tap where the button is drawn, through the pointer: whatever is on top there takes it.</summary>
    public void Tap(Component button)
    {
        var at = ((Engine.UI.RectTransform)button.transform).WorldRect().center;
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, true);
        Host.Step();
        Input.FeedPointer(at);
        Input.FeedMouseButton(0, false);
        Host.Step();
    }

    /// <summary>A bare screen built from UI objects, for features whose own screen is not written yet.</summary>
    public static void RegisterUiScreen(EnumBase.Features feature) =>
        TemplateRegistry.Register(GameSystems.FeatureTemplatePath(feature), () =>
        {
            var panel = GameObject.CreateUI(feature.ToString());
            panel.AddComponent<FeatureBaseController>().ResourceApperType = ShowResourceType.Never;
            return panel;
        });

    public void Dispose()
    {
        _sink.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
