using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Desktop;

/// <summary>The real game's start: the host's back key and browser, then the splash scene.</summary>
internal static class GameStart
{
    public static void Start(HostOptions options)
    {
        ShellInput.BackKeyReader = () => Input.BackPressed;
        GameSystems.OpenUrl = url => Log.Info("open " + url);
        HomeScenes.Boot();
        // A smoke run shows the home screen: once the start is offered it goes home (the first battle is a headless flow);
        // --splash keeps it on the splash.
        if (options.Smoke && !options.Rest.Contains("--splash"))
        {
            var driver = new GameObject("SmokeDriver");
            EngineObject.DontDestroyOnLoad(driver);
            driver.AddComponent<SmokeToHome>();
        }
    }

    private sealed class SmokeToHome : Component
    {
        protected override void Update()
        {
            var splash = FindObjectOfType<SplashScreneController>();
            if (splash?._tapButton is not { } b || !b.gameObject.activeInHierarchy) return;
            GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
            Destroy(gameObject);
        }
    }
}
