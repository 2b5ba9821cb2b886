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

    /// <summary>Opens an address outside the game (the desktop's browser; tests log it).</summary>
    public Action<string>? OpenUrl { get; init; }

    /// <summary>The developer setting: the tester tools can be switched on (off for players).</summary>
    public bool Developer { get; init; }
}

/// <summary>
/// The one start-up path of the game. The desktop host, each of its options and the headless flow tests call
/// <see cref="Compose"/>: it registers every scene and template and installs every hook holder, one line per
/// subsystem. A seam nobody installs stays <see cref="Seam.Missing{T}"/> and fails the first run that calls it.
/// </summary>
public static class GameRoot
{
    /// <summary>Registers the scenes (splash, home, battle) in the current runtime and installs every subsystem's seams.</summary>
    public static void Compose(GameOptions? options = null)
    {
        options ??= new GameOptions();
        RegisterScenes();
        Engine.UI.UiColors.Current = Palette.ForEngine();

        PlayerShellHooks.Install();
        BattleWiring.Install();
        ShellWiring.Install();
        Tools.DeveloperSettings.Enabled = options.Developer;
        Tools.TesterTools.Install();
        GameCloud.InstallDefault();
        Progression.HeroesWiring.Install();
        CloudBackupWiring.Install();
        BoosterWiring.Install();
        Shop.RouletteWiring.Install();
        Shop.ShopWiring.Install();
        Game.Bus.Lab.LabWiring.Install();
        Progression.GachaWiring.Install();
        MailWiring.Install();
        LoginManager.Install();
        Game.Bus.Progression.ProgressionWiring.Install();

        if (options.BackKey is { } back) ShellInput.BackKeyReader = back;
        if (options.OpenUrl is { } open) GameSystems.OpenUrl = open;
    }

    /// <summary>Composes, then loads the splash scene: the game's normal start.</summary>
    public static SceneLoadOperation Boot(GameOptions? options = null)
    {
        Compose(options);
        return SceneManager.LoadSceneAsync(nameof(EnumBase.Scenes.SplashScene));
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

    /// <summary>
    /// Every process-wide state back to a fresh process's (tables, records, settings, overrides, every hook holder),
    /// then <see cref="Compose"/> again: each test starts from the game as it starts.
    /// </summary>
    public static void ResetForTests(GameOptions? options = null)
    {
        Resources.ClearOverrides();
        DataManager.ClearAll();
        GameSettings.Clear();
        PlayerData.ClearCache();
        PlayerData.ResetUnreadableReports(); // else a damaged record of an earlier run is told at this run's home
        StatConfigs.Reset();
        GameSystems.ResetStatics();
        BattleScene.ResetStatics();
        StageHooks.Reset();
        BoosterManager.Reset();
        Shop.LuckyRouletteManager.Reset();
        Shop.DailyAdsManager.Reset();
        WeaponServices.Reset();
        ShellHooks.Reset();
        HomeServices.Reset();
        Game.Bus.Lab.SearchingLabManager.Reset();
        TextFormatting.ResetHooks();
        Shop.CashStore.Reset();
        Progression.HeroesWiring.ResetStatics();
        Shop.ShopWiring.ResetStatics();
        MailWiring.ResetStatics();
        Seam.ResetReports();
        GameCloud.Reset();
        FirebaseStorageManager.Reset();
        SettingsController.ResetHooks();
        AccountLinkInfoController.ResetHooks();
        Progression.GachaWiring.ResetForTests();
        CloudBackupHooks.Reset();
        FirebaseFirestoreManager.Reset();
        Compose(options);
    }
}
