using Engine;
using Game.Core;

namespace Game.Dto;

/// <summary>What attacks, pick-ups and the stage director reach any fighter (hero, enemy, pet, tower) through.</summary>
public interface ICharacterBase
{
    bool LockMove { get; set; }
    float MoveSpeed { get; set; }
    RPGStatCollection? CharStats { get; set; }
    Dictionary<EnumBase.EffectTypes, float>? BonusDmgEffect { get; set; }
    BattleState States { get; set; }
    Dictionary<EnumBase.EffectTypes, bool>? EffectsAttack { get; set; }
    long AtkCount { get; set; }
    Action? HitedAction { get; set; }
    Action? CritDmgAction { get; set; }
    Action? InstantKillAction { get; set; }

    float GetMaxHealth();
    void TakeDamage(AttackModel? attack);
    void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type);
    void BonusStats(RPGStatType type, float[] values);
    void BonusStats(RPGStatType type, RPGStatModifier statMod, float duration, bool update);
    void RemoveStat(RPGStatType type, RPGStatModifier statMod, bool update);
    void CanMove(bool isMove);
    Transform GetTransform();
}

public interface IAttackModel
{
    EngineObject? AttackSourceObject { get; set; }
    EngineObject? TargetObject { get; set; }
    ICharacterBase? SourceController { get; set; }
    ICharacterBase? TargetController { get; set; }
    Dictionary<EnumBase.EffectTypes, float[]> EffectsAttack { get; set; }
    Dictionary<EnumBase.EffectTypes, float>? BonusDmgEffect { get; set; }
    bool IsAtack { get; set; }
    bool IsSkill { get; set; }
}

/// <summary>
/// One attack as it reaches a fighter. The stats and the bonus table are the attacker's own, shared, so a hit
/// reads them as they are at the moment it lands.
/// </summary>
public class AttackModel : IAttackModel
{
    public bool AllowShowDamageText { get; set; } = true;
    public float DealDamageRemain { get; set; }
    public EngineObject? AttackSourceObject { get; set; }
    public EngineObject? TargetObject { get; set; }
    public ICharacterBase? SourceController { get; set; }
    public ICharacterBase? TargetController { get; set; }
    public Dictionary<EnumBase.EffectTypes, float[]> EffectsAttack { get; set; } = new();
    public RPGStatCollection? AttackStats { get; set; }
    public Dictionary<EnumBase.EffectTypes, float>? BonusDmgEffect { get; set; }
    public float AttackDamageRage { get; set; } = 100f;
    public bool ShowDamageText = true;
    public bool IsAtack { get; set; }
    public bool IsSkill { get; set; }
    public bool IsSpecial { get; set; }
}
