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
/// What weapons read of the rest of the battle that no battle object owns. The fields are seams: the weapon
/// sandbox tests fire weapons with no battle scene, steering the stick and the battle token themselves, and the
/// weapon tests give a skill-upgrade bonus without the upgrade records.
/// </summary>
[HookHolder]
public static class WeaponServices
{
    static WeaponServices() => Reset();

    /// <summary>The skill-upgrade table's value for a weapon at an upgrade level.</summary>
    public static float SkillUpgradeValue(string id, int level) => BattleWiring.SkillUpgradeValue(id, level);

    /// <summary>Bonus added to <c>damage_value</c>[1] for a weapon id with a skill-upgrade level; 0 without.</summary>
    public static Func<string, float> SkillUpgradeBonus;

    /// <summary>Refreshes the hero's stand-still damage modifier before each projectile.</summary>
    public static void CalculatorDamageMoving()
    {
        if (BattleBaseController.PlayerController is not { } hero) return;
        float still = hero.DamageBonusWhenStopMoving;
        hero.TopMovingBonusDmg.Value = !hero.States.IsMoving && still > 0f ? still : 0f;
    }

    /// <summary>The current input vector of the hero's joystick.</summary>
    public static Func<Vector2> JoystickDirection;

    /// <summary>Whether the player holds the joystick (the beam follows it only then).</summary>
    public static Func<bool> JoystickHeld;

    /// <summary>The battle-wide cancellation token (cancelled when a new battle scene is entered).</summary>
    public static Func<CancellationToken> BattleToken;

    /// <summary>The battle camera's rig (parent of weapon 39's special objects): the main camera's object.</summary>
    public static Transform? CameraRig() => Camera.main?.transform;

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(SkillUpgradeBonus), nameof(JoystickDirection), nameof(JoystickHeld), nameof(BattleToken))]
    public static void Reset()
    {
        SkillUpgradeBonus = static id =>
        {
            var upgrades = PlayerData.SkillUpgradeData?.SkillUpgrades;
            return upgrades is not null && upgrades.TryGetValue(id, out int level) && level != 0 ? SkillUpgradeValue(id, level) : 0f;
        };
        JoystickDirection = static () => StageHooks.JoystickDirection();
        JoystickHeld = static () => BattleBaseController.Current?._variableJoystick?.IsHandle ?? false;
        BattleToken = static () => BattleShell.BattleCancelToken();
    }
}
