using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>
/// What the stage director, the enemies and the pick-ups ask of the battle scene controller, the hero, the
/// joystick, the shell's sound and screens. The battle's wiring installs them at start-up; one left out logs an
/// error when called. Sounds, screens and the battle token go through <see cref="BattleShell"/>, their one owner.
/// </summary>
[HookHolder]
public static class StageHooks
{
    static StageHooks() => Reset();

    /// <summary>Loads and shows the stage's map (the battle scene controller's LoadMap).</summary>
    public static Action LoadMap;

    /// <summary>Records the battle's result (the battle scene controller's SetBattleWin).</summary>
    public static Action<bool> SetBattleWin;

    /// <summary>Whether the hero's joystick is being held.</summary>
    public static Func<bool> IsJoystickHeld;

    /// <summary>The joystick's direction (at most 1 long).</summary>
    public static Func<Vector2> JoystickDirection;

    /// <summary>The hero's fighter component (experience gain, health, the boss bonus).</summary>
    public static Func<CharacterBaseController?> Hero;

    /// <summary>The hero's bonus to every health pick-up.</summary>
    public static Func<float> HeroHealthConsumableBonus;

    /// <summary>The hero's damage bonus against mini-bosses and final bosses, in percent.</summary>
    public static Func<float> HeroDamageBonusToBoss;

    public static Action<float> BonusExp;
    public static Action<float> BonusExpFromMagnet;
    public static Action<int> BonusGold;

    /// <summary>Shows the level-up cards for one stacked level, 0.5 s after a magnet.</summary>
    public static Action ShowLevelUpFromMagnet;

    /// <summary>A boss chest dropped after the battle ended: the controller shows the chest later.</summary>
    public static Action WaitForShowBossChest;

    public static Action<EnumBase.Sounds> PlaySound;

    public static Action PlayBossMusic;

    public static Func<EnumBase.Features, bool> IsFeatureOpen;

    public static Action<EnumBase.Features> InitFeature;

    /// <summary>The boss health display: set up with (maximum health, enemy id), then fed current health.</summary>
    public static Action<float, string?> SetupBossHealth;
    public static Action<float> UpdateBossHealth;

    /// <summary>The battle-wide cancellation, renewed when a battle scene is entered.</summary>
    public static Func<CancellationToken> BattleToken;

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

    /// <summary>Restores every hook to its default (tests, and a battle scene that leaves).</summary>
    [MemberNotNull(nameof(LoadMap), nameof(SetBattleWin), nameof(IsJoystickHeld), nameof(JoystickDirection), nameof(Hero), nameof(HeroHealthConsumableBonus), nameof(HeroDamageBonusToBoss), nameof(BonusExp), nameof(BonusExpFromMagnet), nameof(BonusGold), nameof(ShowLevelUpFromMagnet), nameof(WaitForShowBossChest), nameof(PlaySound), nameof(PlayBossMusic), nameof(IsFeatureOpen), nameof(InitFeature), nameof(SetupBossHealth), nameof(UpdateBossHealth), nameof(BattleToken), nameof(DropItem))]
    public static void Reset()
    {
        LoadMap = Seam.Missing<Action>("StageHooks.LoadMap");
        SetBattleWin = Seam.Missing<Action<bool>>("StageHooks.SetBattleWin");
        IsJoystickHeld = Seam.Missing<Func<bool>>("StageHooks.IsJoystickHeld");
        JoystickDirection = Seam.Missing<Func<Vector2>>("StageHooks.JoystickDirection");
        Hero = static () => BattleContext.Player is { } p ? p.GetComponent<CharacterBaseController>() : null;
        HeroHealthConsumableBonus = Seam.Missing<Func<float>>("StageHooks.HeroHealthConsumableBonus");
        HeroDamageBonusToBoss = Seam.Missing<Func<float>>("StageHooks.HeroDamageBonusToBoss");
        BonusExp = Seam.Missing<Action<float>>("StageHooks.BonusExp");
        BonusExpFromMagnet = Seam.Missing<Action<float>>("StageHooks.BonusExpFromMagnet");
        BonusGold = Seam.Missing<Action<int>>("StageHooks.BonusGold");
        ShowLevelUpFromMagnet = Seam.Missing<Action>("StageHooks.ShowLevelUpFromMagnet");
        WaitForShowBossChest = Seam.Missing<Action>("StageHooks.WaitForShowBossChest");
        // The battle shell owns the sound effects; the stage plays through it.
        PlaySound = static sound => BattleShell.PlaySound(sound);
        PlayBossMusic = Seam.Missing<Action>("StageHooks.PlayBossMusic");
        IsFeatureOpen = static f => BattleShell.CheckFeatureOpened(f);
        InitFeature = static f => BattleShell.InitFeature(f);
        SetupBossHealth = Seam.Missing<Action<float, string?>>("StageHooks.SetupBossHealth");
        UpdateBossHealth = Seam.Missing<Action<float>>("StageHooks.UpdateBossHealth");
        BattleToken = static () => BattleShell.BattleCancelToken();
        FreezeEffectTemplate = null;
        FreezeTime = 0f;
        DropItem = DefaultDropItem;
        BattleCheatModel.Current = new BattleCheatModel();
    }
}
