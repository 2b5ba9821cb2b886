using Engine;
using Game.Bus.Battle;
using Game.Bus.Cloud;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>What the host hands the game at start-up: the parts only a host has.</summary>
public sealed record GameOptions
{
    /// <summary>Whether the host's back key went down this frame (Escape, a gamepad's back button).</summary>
    public Func<bool>? BackKey { get; init; }

    /// <summary>Whether the host's accept key went down this frame (Return, keypad Enter): it accepts a message box.</summary>
    public Func<bool>? AcceptKey { get; init; }

    /// <summary>Opens an address outside the game (the desktop's browser; tests log it).</summary>
    public Action<string>? OpenUrl { get; init; }

    /// <summary>The developer setting: the tester tools can be switched on (off for players).</summary>
    public bool Developer { get; init; }
}

/// <summary>
/// The one start-up path of the game. The desktop host, each of its options and the headless flow tests call
/// <see cref="Compose"/>: it registers every scene and template and installs every subsystem, one line each. The
/// player's restart (a logout, an accepted restore, the tester's wipe) and the tests' reset go through
/// <see cref="Restart"/> and <see cref="ResetForTests"/>: every subsystem's <c>Reset</c>, listed beside its
/// <c>Install</c>, puts its state back to a fresh process's, then the game is composed again. A seam nobody installs
/// stays <see cref="Seam.Missing{T}"/> and fails the first run that calls it.
/// </summary>
public static class GameRoot
{
    private readonly record struct Subsystem(string Name, Action? Install, Action? Reset);

    // Installed in this order, and reset in it.
    private static readonly Subsystem[] s_subsystems =
    [
        new("configuration", null, ConfigWiring.Reset), // the tables load at start-up
        new("player", null, PlayerWiring.Reset),
        new("battle", BattleWiring.Install, BattleWiring.Reset),
        new("shell", null, ShellWiring.Reset),
        new("tester tools", Tools.TesterTools.Install, Tools.TesterTools.Reset),
        new("game services", GameCloud.InstallDefaultOnce, null), // they outlive a restart, as a server would
        new("heroes", Progression.HeroesWiring.Install, Progression.HeroesWiring.Reset),
        new("cloud backup", null, FirebaseStorageManager.Reset), // the push queue
        new("boosters", BoosterWiring.Install, BoosterWiring.Reset),
        new("roulette and daily ads", Shop.RouletteWiring.Install, Shop.RouletteWiring.Reset),
        new("shop", Shop.ShopWiring.Install, Shop.ShopWiring.Reset),
        new("lab", Game.Bus.Lab.LabWiring.Install, Game.Bus.Lab.LabWiring.Reset),
        new("gachas", Progression.GachaWiring.Install, Progression.GachaWiring.Reset),
        new("mail", MailWiring.Install, MailWiring.Reset),
        new("quests, upgrades and stages", Game.Bus.Progression.ProgressionWiring.Install, Game.Bus.Progression.ProgressionWiring.Reset),
    ];

    private static GameOptions s_options = new();

    /// <summary>How many times the game restarted in this process.</summary>
    public static int Restarts { get; private set; }

    /// <summary>Registers the scenes (splash, home, battle) in the current runtime and installs every subsystem, then the host's parts.</summary>
    public static void Compose(GameOptions? options = null)
    {
        s_options = options ?? new GameOptions();
        RegisterScenes();
        Engine.UI.UiColors.Current = Palette.ForEngine();
        Tools.DeveloperSettings.Enabled = s_options.Developer;
        foreach (var subsystem in s_subsystems) subsystem.Install?.Invoke();
        if (s_options.BackKey is { } back) ShellInput.BackKeyReader = back;
        if (s_options.AcceptKey is { } accept) ShellInput.EnterKeyReader = accept;
        if (s_options.OpenUrl is { } open) GameSystems.OpenUrl = open;
    }

    /// <summary>Composes, then loads the splash scene: the game's normal start.</summary>
    public static SceneLoadOperation Boot(GameOptions? options = null)
    {
        Compose(options);
        return SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
    }

    /// <summary>
    /// The player's restart: the game's objects go, every subsystem returns to a fresh process's state and the game
    /// starts again at the splash, on the host's window, input readers, audio, game services and options.
    /// </summary>
    public static SceneLoadOperation Restart()
    {
        Restarts++;
        Log.Info($"restart {Restarts}");
        // The run's objects end at once, against the run's own state, and its tweens with them: nothing of it acts on
        // the next (the new composition looks for its persistent objects and must not find the old ones).
        var scenes = Runtime.Current.Scenes;
        foreach (var go in scenes.ActiveScene.GetRootGameObjects().Concat(scenes.Persistent.GetRootGameObjects())) EngineObject.DestroyImmediate(go);
        Tweens.KillAll();
        ResetSubsystems();
        return Boot(s_options);
    }

    private static void RegisterScenes()
    {
        ShellTemplates.RegisterAll();
        SignInDialog.Register();
        HomeScenes.RegisterTemplates();
        SettingsScreenBuilder.Register();
        BattleContent.Register();
        BattleUiScreens.Install();
        SceneManager.Register(nameof(EnumBase.Scenes.SplashScene), _ => HomeScenes.FromTemplate(SplashSceneBuilder.Path));
        SceneManager.Register(nameof(EnumBase.Scenes.HomeScene), _ => HomeScenes.FromTemplate(HomeSceneBuilder.Path));
        SceneManager.Register(BattleScene.Name, BattleScene.Build);
    }

    private static void ResetSubsystems()
    {
        EventBus.Clear();
        Seam.ResetReports();
        Singletons.ForgetAll();
        foreach (var subsystem in s_subsystems)
        {
                try { subsystem.Reset?.Invoke(); }
            catch (Exception e) { Log.Exception(e, subsystem.Name + " reset"); }
        }
    }

    /// <summary>
    /// What a test starts from: a fresh process's game, composed with the test's options. Beside the restart's reset,
    /// the parts a host owns go too (resource overrides, the game services and their paths), for the test to set.
    /// </summary>
    public static void ResetForTests(GameOptions? options = null)
    {
        Resources.ClearOverrides();
        GameCloud.Reset();
        ResetSubsystems();
        Compose(options);
    }
}
