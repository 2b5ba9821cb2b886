using System.Numerics;
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>
/// What the stage director, the enemies and the pick-ups ask of the battle scene controller, the hero, the
/// joystick, the shell's sound and screens. Each is a replaceable hook with a quiet default, so the stage runs
/// headless (and in tests) before those pieces are wired in; the battle scene controller sets them.
/// </summary>
public static class StageHooks
{
    /// <summary>Loads and shows the stage's map (the battle scene controller's LoadMap).</summary>
    public static Action LoadMap = static () => { };

    /// <summary>Records the battle's result (the battle scene controller's SetBattleWin).</summary>
    public static Action<bool> SetBattleWin = static win => { if (BattleContext.StageInfo is { } info) info.IsWin = win; };

    /// <summary>Whether the hero's joystick is being held.</summary>
    public static Func<bool> IsJoystickHeld = static () => false;

    /// <summary>The joystick's direction (at most 1 long).</summary>
    public static Func<Vector2> JoystickDirection = static () => Vector2.Zero;

    /// <summary>The hero's fighter component (experience gain, health, the boss bonus).</summary>
    public static Func<CharacterBaseController?> Hero = static () =>
        BattleContext.Player is { } p ? p.GetComponent<CharacterBaseController>() : null;

    /// <summary>The hero's bonus to every health pick-up.</summary>
    public static Func<float> HeroHealthConsumableBonus = static () => 0f;

    /// <summary>The hero's damage bonus against mini-bosses and final bosses, in percent.</summary>
    public static Func<float> HeroDamageBonusToBoss = static () => 0f;

    public static Action<float> BonusExp = static _ => { };
    public static Action<float> BonusExpFromMagnet = static _ => { };
    public static Action<int> BonusGold = static _ => { };

    /// <summary>Shows the level-up cards for one stacked level, 0.5 s after a magnet.</summary>
    public static Action ShowLevelUpFromMagnet = static () => { };

    /// <summary>A boss chest dropped after the battle ended: the controller shows the chest later.</summary>
    public static Action WaitForShowBossChest = static () => { };

    public static Action<EnumBase.Sounds> PlaySound = static _ => { };

    public static Action PlayBossMusic = static () => { };

    public static Func<EnumBase.Features, bool> IsFeatureOpen = static _ => false;

    public static Action<EnumBase.Features> InitFeature = static _ => { };

    /// <summary>The boss health display: set up with (maximum health, enemy id), then fed current health.</summary>
    public static Action<float, string?> SetupBossHealth = static (_, _) => { };
    public static Action<float> UpdateBossHealth = static _ => { };

    /// <summary>The battle-wide cancellation, renewed when a battle scene is entered.</summary>
    public static Func<CancellationToken> BattleToken = static () => CancellationToken.None;

    /// <summary>The battle's freeze effect shown on frozen enemies, or none.</summary>
    public static GameObject? FreezeEffectTemplate;

    /// <summary>Seconds the freeze pick-up stops every enemy for.</summary>
    public static float FreezeTime;

    /// <summary>
    /// Shows a pick-up's template at a position from the pool; a path with no template is reported and
    /// drops nothing.
    /// </summary>
    public static Func<Vector3, string?, GameObject?> DropItem = DefaultDropItem;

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

    /// <summary>Restores every hook to its default (tests, and a battle scene that leaves).</summary>
    public static void Reset()
    {
        LoadMap = static () => { };
        SetBattleWin = static win => { if (BattleContext.StageInfo is { } info) info.IsWin = win; };
        IsJoystickHeld = static () => false;
        JoystickDirection = static () => Vector2.Zero;
        Hero = static () => BattleContext.Player is { } p ? p.GetComponent<CharacterBaseController>() : null;
        HeroHealthConsumableBonus = static () => 0f;
        HeroDamageBonusToBoss = static () => 0f;
        BonusExp = static _ => { };
        BonusExpFromMagnet = static _ => { };
        BonusGold = static _ => { };
        ShowLevelUpFromMagnet = static () => { };
        WaitForShowBossChest = static () => { };
        PlaySound = static _ => { };
        PlayBossMusic = static () => { };
        IsFeatureOpen = static _ => false;
        InitFeature = static _ => { };
        SetupBossHealth = static (_, _) => { };
        UpdateBossHealth = static _ => { };
        BattleToken = static () => CancellationToken.None;
        FreezeEffectTemplate = null;
        FreezeTime = 0f;
        DropItem = DefaultDropItem;
        TesterFlags.Reset();
    }
}

/// <summary>The tester tool's battle switches (a stand-in until the tester panel lands).</summary>
public static class TesterFlags
{
    public static bool OneHit;
    public static bool EnemyGodMode;
    public static bool MinibossGodMode;
    public static bool BossGodMode;
    public static bool ShowEnemyHP;
    public static bool NoDropExp;

    public static void Reset() => OneHit = EnemyGodMode = MinibossGodMode = BossGodMode = ShowEnemyHP = NoDropExp = false;
}
