using Engine;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>The three scenes by name. Home and battle hold placeholders until their own controllers land.</summary>
public static class ShellScenes
{
    /// <summary>Registers the scenes in the current runtime.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(nameof(EnumBase.Scenes.SplashScene), _ => new GameObject("SplashScene").AddComponent<SplashSceneController>());
        SceneManager.Register(nameof(EnumBase.Scenes.HomeScene), _ =>
        {
            new GameObject("EventSystem");
            new GameObject("HomeScene").AddComponent<HomeScenePlaceholder>();
        });
        SceneManager.Register(nameof(EnumBase.Scenes.BattleScene), _ =>
        {
            new GameObject("EventSystem");
            new GameObject("BattleScene").AddComponent<BattleScenePlaceholder>();
        });
        ShellTemplates.RegisterAll();
    }

    /// <summary>What the desktop host calls once: registers scenes and templates and loads the splash scene.</summary>
    public static SceneLoadOperation Boot()
    {
        RegisterAll();
        return SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
    }
}

/// <summary>Takes the shell (which starts the game), applies a new player's defaults and offers the start after 2 s.</summary>
public class SplashSceneController : Component
{
    public const float StartDelay = 2f;

    public bool IsStartReady { get; private set; }

    /// <summary>Awaited before the start is offered (the cloud restore of a signed-in user).</summary>
    public static Func<Task>? AwaitBeforeStart;

    protected override void Start()
    {
        _ = GameSystems.Instance; // the first access runs the start-up sequence
        if (GameSystems.IsNewPlayer()) GameSystems.FirstConfigData();
        OfferStart().Forget();
    }

    private async Task OfferStart()
    {
        if (AwaitBeforeStart is { } wait)
        {
            try { await wait(); }
            catch (Exception e) { Log.Exception(e, "splash wait"); }
        }
        await EngineTask.DelayRealtime(StartDelay);
        if (!IsAlive(this)) return;
        IsStartReady = true;
    }

    /// <summary>The start button.</summary>
    public void OnStart()
    {
        if (!IsStartReady || !GameSystems.IsControl) return;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
    }
}

/// <summary>Placeholder home: runs the first-run check and the screen queue once.</summary>
public class HomeScenePlaceholder : Component
{
    protected override void Start()
    {
        GameSystems.FirstConfigData();
        GameSystems.ActiveFeatureSequense();
    }

    public void PlayBattle()
    {
        if (GameSystems.IsControl) GameSystems.Instance.ChangeScene(EnumBase.Scenes.BattleScene);
    }
}

/// <summary>Placeholder battle: runs the play hooks; home again through <see cref="BackHome"/>.</summary>
public class BattleScenePlaceholder : Component
{
    protected override void Start()
    {
        foreach (var hook in GameSystems.BattlePlayAction.ToArray()) hook();
    }

    public void BackHome()
    {
        if (GameSystems.IsControl) GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
    }
}
