using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Combat.Weapons;

/// <summary>What owners (the hero, a tower, the screens) hold a weapon through.</summary>
public interface IWeapon
{
    int Level { get; set; }
    string? Id { get; set; }
    int LevelMax { get; set; }
    bool IsSpecialActive { get; set; }
    WeaponDetailsModel WeaponDetail { get; set; }
    WeaponStatsModel WeaponStats { get; set; }
    WeaponStatsLevelModel WeaponLevelStats { get; set; }
    List<Action>? ActionStartFire { get; set; }
    void LoadWeaponData(string id);
    void SetWeaponDataLevel(int level);
    void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null);
    void ActiveWeapon();
    void ActiveSpecial();
    void DeActiveSpecial();
    void SetActive(bool isActive);
    WeaponBaseController GetWeaponController();
    float GetCooldownTime();
    void SetDefaultTransform(GameObject? reference);
    void SetCharController(Component? owner);
    void RegisterEventAction(EnumBase.WeaponEvents weaponEvent, Action action);
    GameObject? GetProjectileTemplate(bool isSpecial);
    Dictionary<EnumBase.MechanicTypes, float[]>? GetData(bool isSpecial);
}

/// <summary>
/// What weapons read of the rest of the battle that no battle object owns, as replaceable hooks: the skill-upgrade
/// value (installed by the battle's wiring), the stand-still damage refresh, and the joystick and battle token, which
/// read their one owner in the stage hooks and the battle shell.
/// </summary>
[HookHolder]
public static class WeaponServices
{
    static WeaponServices() => Reset();

    /// <summary>The skill-upgrade table's value for a weapon at an upgrade level (the progression layer installs it).</summary>
    public static Func<string, int, float> SkillUpgradeValue;

    /// <summary>Bonus added to <c>damage_value</c>[1] for a weapon id with a skill-upgrade level; 0 without.</summary>
    public static Func<string, float> SkillUpgradeBonus;

    /// <summary>Refreshes the hero's stand-still damage modifier before each projectile (none: no refresh).</summary>
    public static Action? CalculatorDamageMoving;

    /// <summary>The current input vector of the hero's joystick.</summary>
    public static Func<Vector2> JoystickDirection;

    /// <summary>Whether the player holds the joystick (the beam follows it only then).</summary>
    public static Func<bool> JoystickHeld = static () => false;

    /// <summary>The battle-wide cancellation token (cancelled when a new battle scene is entered).</summary>
    public static Func<CancellationToken> BattleToken;

    /// <summary>The battle camera's rig (parent of weapon 39's special objects); the main camera's object when unset.</summary>
    public static Func<Transform?> CameraRig;

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(SkillUpgradeValue), nameof(SkillUpgradeBonus), nameof(JoystickDirection),
        nameof(BattleToken), nameof(CameraRig))]
    public static void Reset()
    {
        SkillUpgradeValue = Seam.Missing<Func<string, int, float>>("WeaponServices.SkillUpgradeValue");
        SkillUpgradeBonus = static id =>
        {
            var upgrades = PlayerData.SkillUpgradeData?.SkillUpgrades;
            return upgrades is not null && upgrades.TryGetValue(id, out int level) && level != 0 ? SkillUpgradeValue(id, level) : 0f;
        };
        CalculatorDamageMoving = null;
        JoystickDirection = static () => Game.Bus.Battle.StageHooks.JoystickDirection();
        BattleToken = static () => Game.Bus.Battle.BattleShell.BattleCancelToken();
        CameraRig = static () => Camera.main?.transform;
    }
}
