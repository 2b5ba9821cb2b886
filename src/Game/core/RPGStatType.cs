namespace Game.Core;

/// <summary>Stat kinds keying every stat collection, the stat tables and the stat icons. Distinct from <see cref="EnumBase.RPGStatType"/>: numbers differ past 21.</summary>
public enum RPGStatType
{
    None = 0,
    Damage = 1,
    Health = 2,
    AttackSpeed = 3,
    MoveSpeed = 4,
    CritChance = 5,
    CritDamage = 6,
    DamageReduction = 7,
    Luck = 8,
    ExpGain = 9,
    ObjectiveSize = 10,
    SkillRange = 11,
    DodgeRate = 12,
    CollectRange = 13,
    InstantKill = 14,
    Cooldown = 15,
    SkillDuration = 16,
    GoldGain = 17,
    HealthRegen = 18,
    ProjectileSpeed = 19,
    SuperCollectionRange = 20,
    EffectResistance = 21,
    DetectRange = 22,
    AttackRange = 23,
    HealthPerLevel = 24,
    DamagePerLevel = 25,
}
