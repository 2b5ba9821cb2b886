using Engine;
using Game.Bus.Shell;

namespace Desktop;

/// <summary>The real game's start: the host's back key and browser, then the splash scene.</summary>
internal static class GameStart
{
    public static void Start(HostOptions options)
    {
        ShellInput.BackKeyReader = () => Input.BackPressed;
        GameSystems.OpenUrl = url => Log.Info("open " + url);
        HomeScenes.Boot();
    }
}
