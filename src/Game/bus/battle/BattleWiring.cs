using Engine;
using Game.Bus.Combat.Weapons;

namespace Game.Bus.Battle;

/// <summary>
/// Plugs the battle's parts into each other: the stage director into the scene, the stage's hooks into the
/// scene controller, the enemy registry into the attacks' queries and the hero's weapons into the hero.
/// </summary>
public static class BattleWiring
{
    private static bool s_templates;

    /// <summary>Registers the stage and weapon templates and sets the scene's director factory.</summary>
    public static void Install()
    {
        if (!s_templates)
        {
            s_templates = true;
            StageTemplates.RegisterAll();
            WeaponTemplates.EnsureRegistered();
        }
        BattleStageStandIn.DirectorFactory = static director =>
        {
            InstallHooks();
            return director.AddComponent<SpawnEnemyManager>();
        };
        InstallHooks();
    }

    /// <summary>The per-battle hooks (the stage resets its own when a battle scene leaves).</summary>
    public static void InstallHooks()
    {
        StageHooks.LoadMap = static () => BattleBaseController.Current?.LoadMap();
        StageHooks.SetBattleWin = static win =>
        {
            if (BattleBaseController.Current is { } scene) scene.SetBattleWin(win);
            else if (BattleContext.StageInfo is { } info) info.IsWin = win;
        };
        StageHooks.BonusExp = static exp => BattleBaseController.Current?.BonusExp(exp);
        StageHooks.BonusExpFromMagnet = static exp => BattleBaseController.Current?.BonusExpFromMagnet(exp);
        StageHooks.BonusGold = static gold => BattleBaseController.Current?.BonusGold(gold);
        StageHooks.ShowLevelUpFromMagnet = static () => BattleBaseController.Current?.ShowLevelUpFromMagnet();
        StageHooks.IsFeatureOpen = static f => BattleShell.CheckFeatureOpened(f);
        StageHooks.InitFeature = static f => BattleShell.InitFeature(f);
        StageHooks.BattleToken = static () => BattleShell.BattleCancelToken();
        StageHooks.IsJoystickHeld = static () => BattleBaseController.Current?._variableJoystick?.IsHandle ?? false;
        StageHooks.JoystickDirection = static () => BattleBaseController.Current?._variableJoystick?.Direction ?? default;
        BattleBaseController.EnemyFocus = static () => SpawnEnemyManager.Current?.GetFocusTransform();
        BattleBaseController.EnemyFocusInRange = static (range, from) => SpawnEnemyManager.Current?.GetFocusTransform(range, from);
        BattleTargets.Queries = s_targets;
        PlayerController.InitWeapon = static id => HeroWeapons.CreateOrUpgradeWeapon(id);
        WeaponServices.BattleToken = static () => BattleShell.BattleCancelToken();
        WeaponServices.JoystickDirection = static () => BattleBaseController.Current?._variableJoystick?.Direction ?? default;
    }

    private static readonly SpawnEnemyTargets s_targets = new();
}
