using System.Numerics;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// A status effect living on the fighter it hit. Its per-frame callback is added to the target's effect
/// callback; its end callback (set when it is registered) takes it off again and clears its flag.
/// </summary>
public abstract class BaseEffect
{
    public EnumBase.EffectTypes EffectType;
    public EnumBase.DurationTypes DurationType;
    public float StartTime;
    public float EndDuration;
    public float CountTime;
    public float DmgValue;
    public float DelayTime;
    public float SpacingValue;
    public float CurrentAtkCount;
    public float CurrentDmgCount;
    public Vector2 StartMove;
    public Action ActiveAction;
    public Action? DisableAction;

    protected readonly CharacterBaseController? Target;
    protected readonly AttackModel? Attack;
    protected readonly float[] Values;
    private bool _ended;

    protected BaseEffect(EnumBase.EffectTypes type, CharacterBaseController? target, AttackModel? attack, float[] values)
    {
        EffectType = type;
        Target = target;
        Attack = attack;
        Values = values;
        ActiveAction = Tick;
        if (target is null) return;
        StartMove = target.Position2D;
        EndDuration = Slot(values, 3);
        CurrentDmgCount = target.TakeDamageCount;
        CurrentAtkCount = target.AtkCount;
        DurationType = (EnumBase.DurationTypes)(int)Slot(values, 2);
    }

    public bool Ended => _ended;

    /// <summary>The slot of a value array, 0 when the array is shorter.</summary>
    public static float Slot(float[] values, int index) => (uint)index < (uint)values.Length ? values[index] : 0f;

    /// <summary>The target's flag for this effect.</summary>
    public virtual bool CheckCondition(CharacterBaseController target) => target.HasEffect(EffectType);

    /// <summary>The end check: ends the effect when its duration kind says so.</summary>
    public virtual void ValidEffect(CharacterBaseController target)
    {
        if (_ended) return;
        bool end = DurationType switch
        {
            EnumBase.DurationTypes.none => true,
            EnumBase.DurationTypes.time => (StartTime = Time.Accumulate(StartTime)) >= EndDuration || !CheckCondition(target),
            EnumBase.DurationTypes.numberAttack => target.AtkCount - CurrentAtkCount >= EndDuration || !CheckCondition(target),
            EnumBase.DurationTypes.numberHitTaken => target.TakeDamageCount - CurrentDmgCount >= EndDuration || !CheckCondition(target),
            EnumBase.DurationTypes.space => Vector2.Distance(StartMove, target.Position2D) >= EndDuration,
            _ => false, // toScreenLine: never by itself; it lasts until its target is deactivated
        };
        if (end) End();
    }

    protected void End()
    {
        if (_ended) return;
        _ended = true;
        DisableAction?.Invoke();
    }

    /// <summary>0 for a percent of 0, else that percent of the attack's physical damage on the target.</summary>
    public static float GetDamageByPercent(CharacterBaseController target, AttackModel attack, float percent) =>
        percent == 0f ? 0f : target.PhysicDamageCalculator(attack) * percent / 100f;

    /// <summary>Kind 1: the flat amount; kind 2: that percent of the physical damage; any other kind: nothing.</summary>
    protected float DamageOfKind(float kind, float amount)
    {
        if (Target is null) return 0f;
        return (int)kind switch
        {
            1 => amount,
            2 => Attack is null ? 0f : GetDamageByPercent(Target, Attack, amount),
            _ => 0f,
        };
    }

    /// <summary>x − x × R / 100 with R the target's effect resistance in percent (untouched when R is 0).</summary>
    protected float Resist(float x)
    {
        float r = Target?.CharStatsCached.effectResistance ?? 0f;
        return r == 0f ? x : x - x * r / 100f;
    }

    protected void Deal(float damage)
    {
        if (Target is not null && damage != 0f) Target.HealthChange(-damage, true, EnumBase.HealChangeTypes.Normal);
    }

    /// <summary>Whether the attack comes from the hero's side (hero, pet, tower): the run's effect bonuses apply to it.</summary>
    protected static bool IsFromHeroSide(AttackModel? attack, CharacterBaseController target) =>
        attack?.SourceController is CharacterBaseController source
            ? source.CharType != EnumBase.CharacterType.Enemy
            : target.CharType == EnumBase.CharacterType.Enemy;

    protected abstract void Tick();
}

/// <summary>Stops the target (no move, no animation) and deals its damage once, on its first frame.</summary>
public class FreezeEffect : BaseEffect
{
    protected bool _isDamaged;

    public FreezeEffect(CharacterBaseController target, AttackModel attack, float[] values) : this(EnumBase.EffectTypes.Freeze, target, attack, values, true) { }

    protected FreezeEffect(EnumBase.EffectTypes type, CharacterBaseController target, AttackModel attack, float[] values, bool withRunBonus)
        : base(type, target, attack, values)
    {
        DmgValue = DamageOfKind(Slot(values, 0), Slot(values, 1));
        if (withRunBonus && DurationType == EnumBase.DurationTypes.time && IsFromHeroSide(attack, target))
            EndDuration += EndDuration * BattleManager.FreezeDurationBonus / 100f;
        EndDuration = Resist(EndDuration);
        DmgValue = Resist(DmgValue);
        target.CanMove(false);
        target.ActiveAnim(false);
    }

    protected override void Tick()
    {
        if (Target is null) return;
        ValidEffect(Target);
        if (_isDamaged) return;
        _isDamaged = true;
        Deal(DmgValue);
    }
}

/// <summary>As freeze, without the run's freeze bonus.</summary>
public class StunEffect : FreezeEffect
{
    public StunEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Stun, target, attack, values, false) { }
}

/// <summary>Deals its damage value once every tick delay while it lasts.</summary>
public abstract class PeriodicDamageEffect : BaseEffect
{
    protected PeriodicDamageEffect(EnumBase.EffectTypes type, CharacterBaseController target, AttackModel attack, float[] values) : base(type, target, attack, values) { }

    protected override void Tick()
    {
        if (Target is null) return;
        ValidEffect(Target);
        CountTime = Time.Accumulate(CountTime);
        if (CountTime >= DelayTime)
        {
            Deal(DmgValue);
            CountTime = 0f;
        }
    }
}

/// <summary>Damage over time: a percent of the target's maximum health every tick delay.</summary>
public class PosionEffect : PeriodicDamageEffect
{
    public PosionEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Poison, target, attack, values)
    {
        float kind = Slot(values, 0), amount = Slot(values, 1);
        DmgValue = (int)kind switch
        {
            1 => amount,
            2 => target.MaxHealth * amount / 100f,
            _ => 0f,
        };
        DmgValue = Resist(DmgValue);
        DelayTime = Slot(values, 4);
    }
}

/// <summary>Damage over time from the hit's physical damage; resistance does not reduce it.</summary>
public class BurnEffect : PeriodicDamageEffect
{
    public BurnEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Burn, target, attack, values)
    {
        DmgValue = DamageOfKind(Slot(values, 0), Slot(values, 1));
        DelayTime = Slot(values, 4);
    }
}

/// <summary>Damage each time the target has moved a step's distance; none while it stands still.</summary>
public class BleedEffect : BaseEffect
{
    public BleedEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Bleed, target, attack, values)
    {
        DmgValue = Resist(DamageOfKind(Slot(values, 0), Slot(values, 1)));
        SpacingValue = Slot(values, 4);
    }

    protected override void Tick()
    {
        if (Target is null) return;
        ValidEffect(Target);
        var here = Target.Position2D;
        if (Vector2.Distance(StartMove, here) >= SpacingValue)
        {
            Deal(DmgValue);
            StartMove = here;
        }
    }
}

/// <summary>Heals the attack's source every tick delay while it lasts on the fighter that was hit.</summary>
public class HealingEffect : BaseEffect
{
    public HealingEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Healing, target, attack, values)
    {
        float kind = Slot(values, 0), amount = Slot(values, 1);
        DmgValue = (int)kind switch
        {
            1 => amount,
            2 => (attack.SourceController?.GetMaxHealth() ?? 0f) * amount / 100f,
            _ => 0f,
        };
        DelayTime = Slot(values, 4);
    }

    protected override void Tick()
    {
        if (Target is null) return;
        CountTime = Time.Accumulate(CountTime);
        if (CountTime >= DelayTime)
        {
            Attack?.SourceController?.HealthChange(DmgValue, true, EnumBase.HealChangeTypes.Normal);
            CountTime = 0f;
        }
        ValidEffect(Target);
    }
}

/// <summary>Lowers the target's move speed by a percent while it lasts; deals its damage once, at once.</summary>
public class SlowEffect : BaseEffect
{
    private readonly float _slowValue;
    private readonly RPGStatModTotalPercent _modifier;

    public SlowEffect(CharacterBaseController target, AttackModel attack, float[] values) : base(EnumBase.EffectTypes.Slow, target, attack, values)
    {
        float slow = Slot(values, 4);
        _slowValue = IsFromHeroSide(attack, target) ? slow + slow * BattleManager.SlowEffectBonus / 100f : slow;
        Deal(DamageOfKind(Slot(values, 0), Slot(values, 1)));
        _modifier = new RPGStatModTotalPercent(-_slowValue);
        target.BonusStats(RPGStatType.MoveSpeed, _modifier, 0f, true);
    }

    public float SlowValue => _slowValue;

    /// <summary>Takes the slow off the move speed (the modifier itself, so none piles up over a battle).</summary>
    public void DeactiveEffect() => Target?.RemoveStat(RPGStatType.MoveSpeed, _modifier, true);

    protected override void Tick()
    {
        if (Target is not null) ValidEffect(Target);
    }
}
