using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>
/// What the stage director, the enemies and the pick-ups ask of the battle scene controller, the hero, the
/// joystick, the shell's sound and screens. The fields are seams: the stage's tests run a spawner without a scene
/// controller and read what the pick-ups give and what the stick says through them.
/// </summary>
[HookHolder]
public static class StageHooks
{
    static StageHooks() => Reset();

    /// <summary>Loads and shows the stage's map (the battle scene controller's LoadMap).</summary>
    public static void LoadMap() => BattleBaseController.Current?.LoadMap();

    /// <summary>Records the battle's result (the battle scene controller's SetBattleWin).</summary>
    public static void SetBattleWin(bool win)
    {
        if (BattleBaseController.Current is { } scene) scene.SetBattleWin(win);
        else if (BattleContext.StageInfo is { } info) info.IsWin = win;
    }

    /// <summary>Whether the hero's joystick is being held.</summary>
    public static Func<bool> IsJoystickHeld;

    /// <summary>The joystick's direction (at most 1 long).</summary>
    public static Func<Vector2> JoystickDirection;

    /// <summary>The hero's fighter component (experience gain, health, the boss bonus).</summary>
    public static Func<CharacterBaseController?> Hero;

    /// <summary>The hero's bonus to every health pick-up.</summary>
    public static Func<float> HeroHealthConsumableBonus;

    /// <summary>The hero's damage bonus against mini-bosses and final bosses, in percent.</summary>
    public static float HeroDamageBonusToBoss() => BattleBaseController.PlayerController?.DamageBonusToBoss ?? 0f;

    public static Action<float> BonusExp;
    public static Action<float> BonusExpFromMagnet;
    public static Action<int> BonusGold;

    /// <summary>Shows the level-up cards for one stacked level, 0.5 s after a magnet.</summary>
    public static void ShowLevelUpFromMagnet() => BattleBaseController.Current?.ShowLevelUpFromMagnet();

    /// <summary>A boss chest dropped after the battle ended: the controller shows the chest with the end screens.</summary>
    public static void WaitForShowBossChest()
    {
        if (BattleBaseController.Current is { } scene) scene.IsWaitForShowBossChess = true;
    }

    public static void PlaySound(EnumBase.Sounds sound) => BattleShell.PlaySound(sound);

    public static void PlayBossMusic() => BattleMusicManager.PlayBossMusic();

    public static bool IsFeatureOpen(EnumBase.Features feature) => BattleShell.CheckFeatureOpened(feature);

    public static void InitFeature(EnumBase.Features feature) => BattleShell.InitFeature(feature);

    /// <summary>The boss health display of the running scene: set up with (maximum health, enemy id), then fed current health.</summary>
    public static void SetupBossHealth(float max, string? enemyId) => BattleUi.BattleFinalBossInfor.Current?.InitData(max, enemyId);

    public static void UpdateBossHealth(float health) => BattleUi.BattleFinalBossInfor.Current?.UpdateValue(health);

    /// <summary>The battle-wide cancellation, renewed when a battle scene is entered.</summary>
    public static CancellationToken BattleToken() => BattleShell.BattleCancelToken();

    /// <summary>The battle's freeze effect shown on frozen enemies, or none.</summary>
    public static GameObject? FreezeEffectTemplate;

    /// <summary>Seconds the freeze pick-up stops every enemy for.</summary>
    public static float FreezeTime;

    /// <summary>
    /// Shows a pick-up's template at a position from the pool; a path with no template is reported and
    /// drops nothing.
    /// </summary>
    public static Func<Vector3, string?, GameObject?> DropItem;

    private static GameObject? DefaultDropItem(Vector3 position, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning($"[Stage] pick-up template \"{path}\" not found");
            return null;
        }
        return PoolingManager.Instance.Show(template, position);
    }

    /// <summary>Every seam back to the running battle's own (a new runtime, a test).</summary>
    [MemberNotNull(nameof(IsJoystickHeld), nameof(JoystickDirection), nameof(Hero), nameof(HeroHealthConsumableBonus),
        nameof(BonusExp), nameof(BonusExpFromMagnet), nameof(BonusGold), nameof(DropItem))]
    public static void Reset()
    {
        IsJoystickHeld = static () => BattleBaseController.Current?._variableJoystick?.IsHandle ?? false;
        JoystickDirection = static () => BattleBaseController.Current?._variableJoystick?.Direction ?? default;
        Hero = static () => BattleContext.Player is { } p ? p.GetComponent<CharacterBaseController>() : null;
        HeroHealthConsumableBonus = static () => BattleBaseController.PlayerController?.HealthConsumableBonus ?? 0f;
        BonusExp = static exp => BattleBaseController.Current?.BonusExp(exp);
        BonusExpFromMagnet = static exp => BattleBaseController.Current?.BonusExpFromMagnet(exp);
        BonusGold = static gold => BattleBaseController.Current?.BonusGold(gold);
        FreezeEffectTemplate = null;
        FreezeTime = 0f;
        DropItem = DefaultDropItem;
        BattleCheatModel.Current = new BattleCheatModel();
    }
}
