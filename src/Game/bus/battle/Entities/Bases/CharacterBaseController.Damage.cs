using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

// The road of one hit: dodge, instant kill, damage roll with criticals, health change, counters and hooks,
// then the status effects the attack carries. Nothing here allocates unless an effect lands.
public abstract partial class CharacterBaseController
{
    public const string NoDamageLog = "not take dmg";

    private static readonly EnumBase.EffectTypes[] s_effectKinds = Enum.GetValues<EnumBase.EffectTypes>();

    /// <summary>One hit.</summary>
    public virtual void TakeDamage(AttackModel? attack)
    {
        if (attack is null || EffectsAttack is null || !States.Live || HasEffect(EnumBase.EffectTypes.Immortal)) return;
        int draw = Engine.Random.Range(0, 100);
        if (CharStatsCached.dodgeRate > draw)
        {
            _dodgeAction?.Invoke();
            BattleServices.ShowDamageText?.Invoke(_dodgeText, transform.position, EnumBase.HealChangeTypes.Normal);
            return;
        }
        DamageCalculator(attack, true);
        SetMaterial(false);
    }

    /// <summary>The damage roll and its consequences, then the attack's effects.</summary>
    public void DamageCalculator(AttackModel? attack, bool isShowDmgText)
    {
        if (attack is null) return;
        var stats = attack.AttackStats;
        bool instantKill = false;
        bool critical = false;
        float damage;

        float instantKillRate = StatOf(stats, RPGStatType.InstantKill);
        if (instantKillRate > 0f && IsAllowInstantKill && Engine.Random.Range(0f, 100f) <= instantKillRate) instantKill = true;

        if (instantKill)
        {
            damage = MaxHealth;
        }
        else
        {
            if (StatOf(stats, RPGStatType.Damage) <= 0f)
            {
                Log.Debug(NoDamageLog);
                ApplyAttackEffect(attack);
                return;
            }
            damage = PhysicDamageCalculator(attack);
            if (Engine.Random.Range(0f, 100f) <= StatOf(stats, RPGStatType.CritChance))
            {
                critical = true;
                damage += damage * StatOf(stats, RPGStatType.CritDamage) / 100f;
            }
        }

        if (damage > 0f)
        {
            HealthChange(-DamgeModify(damage), isShowDmgText, critical ? EnumBase.HealChangeTypes.CritDamage : EnumBase.HealChangeTypes.Normal);
            var source = attack.SourceController;
            if (source is not null)
            {
                source.AtkCount++;
                source.HitedAction?.Invoke();
                if (critical) source.CritDmgAction?.Invoke();
                if (instantKill) source.InstantKillAction?.Invoke();
            }
            TakeDamageCount++;
        }
        else
        {
            Log.Debug(NoDamageLog);
        }
        ApplyAttackEffect(attack);
    }

    /// <summary>Damage rate × (attacker's Damage reduced by this fighter's damage reduction), before criticals.</summary>
    public float PhysicDamageCalculator(AttackModel attack)
    {
        float damage = StatOf(attack.AttackStats, RPGStatType.Damage);
        return attack.AttackDamageRage * (damage * (100f - CharStatsCached.damageReduction) / 100f) / 100f;
    }

    /// <summary>Last change of a hit's damage (bosses take the hero's boss bonus here).</summary>
    public virtual float DamgeModify(float dmg) => dmg;

    /// <summary>Adds value (negative for damage) to the health, capped at the maximum; no lower bound here.</summary>
    public virtual void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type)
    {
        if (value == 0f) return;
        CurrentHealth = MathF.Min(CurrentHealth + value, MaxHealth);
        if (value > 0f && gameObject.CompareTag("MainHero")) EventBus.Emit("OnHeal");
        if (isShowDmgText)
            BattleServices.ShowDamageNumber?.Invoke(value, transform.position, value > 0f ? EnumBase.HealChangeTypes.Regend : type, gameObject.InstanceId);
        _hpController?.UpdateValue(CurrentHealth);
        _healthChangeAction?.Invoke();
    }

    /// <summary>Starts every effect of the attack whose flag is not already set on this fighter.</summary>
    public void ApplyAttackEffect(AttackModel? attack)
    {
        if (attack?.EffectsAttack is null || EffectsAttack is null || attack.EffectsAttack.Count == 0) return;
        try
        {
            foreach (var entry in attack.EffectsAttack)
            {
                if (EffectsAttack.TryGetValue(entry.Key, out bool on) && on) continue;
                _ = ApplyEffect(attack, entry.Key);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken value row must not break the hit that carried it.
            Log.Debug("[Battle] effect application stopped: " + e.Message);
        }
    }

    /// <summary>
    /// The chance gate of one effect, then the effect itself. The gate runs at once; the returned task is
    /// already complete (nothing waits for it).
    /// </summary>
    public Task ApplyEffect(AttackModel? attack, EnumBase.EffectTypes effect)
    {
        if (AttackEffectCancelToken.IsCancellationRequested || EffectsAttack is null) return Task.CompletedTask;
        if (effect == EnumBase.EffectTypes.Dispel)
        {
            DispelEffect.Active(this);
            return Task.CompletedTask;
        }
        if (attack is null || !attack.EffectsAttack.TryGetValue(effect, out var values) || values is null) return Task.CompletedTask;

        switch (effect)
        {
            case EnumBase.EffectTypes.KnockBack:
                if (Chance(values, 3)) KnockBackEffect.Active(this, attack, values);
                break;
            case EnumBase.EffectTypes.Freeze:
                if (Chance(values, 4) && !HasEffect(effect) && !States.IsKill)
                    RegisterEffect(new FreezeEffect(this, attack, values), () => { CanMove(true); EndFreeze(); });
                break;
            case EnumBase.EffectTypes.Poison:
                if (Chance(values, 5) && !HasEffect(effect)) RegisterEffect(new PosionEffect(this, attack, values), null);
                break;
            case EnumBase.EffectTypes.AirBorne:
                if (Chance(values, 4) && !HasEffect(effect) && !HasEffect(EnumBase.EffectTypes.Freeze))
                    new AirBorneEffect(this, attack, values).Start();
                break;
            case EnumBase.EffectTypes.Bleed:
                if (Chance(values, 5) && !HasEffect(effect)) RegisterEffect(new BleedEffect(this, attack, values), null);
                break;
            case EnumBase.EffectTypes.Healing:
                if (Chance(values, 5) && !HasEffect(effect)) RegisterEffect(new HealingEffect(this, attack, values), null);
                break;
            case EnumBase.EffectTypes.Lifesteal:
                if (Chance(values, 4)) LifeStealEffect.Active(attack.SourceController, values);
                break;
            case EnumBase.EffectTypes.Burn:
                if (Chance(values, 5) && !HasEffect(effect)) RegisterEffect(new BurnEffect(this, attack, values), null);
                break;
            case EnumBase.EffectTypes.Slow:
                if (Chance(values, 5) && !HasEffect(effect))
                {
                    var slow = new SlowEffect(this, attack, values);
                    RegisterEffect(slow, slow.DeactiveEffect);
                }
                break;
            case EnumBase.EffectTypes.Stun:
                if (Chance(values, 4) && !HasEffect(effect) && !States.IsKill)
                    RegisterEffect(new StunEffect(this, attack, values), () => { CanMove(true); ActiveAnim(true); EndFreeze(); });
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>Every flag of the effect map becomes false.</summary>
    public virtual void ResetEffects()
    {
        if (EffectsAttack is not null) AllEffectsOff(EffectsAttack);
    }

    /// <summary>The effect map with every effect kind off (made once, cleared at every later enable).</summary>
    protected void InitDmgEffect() => AllEffectsOff(EffectsAttack ??= new Dictionary<EnumBase.EffectTypes, bool>());

    // A pooled fighter clears its map at every enable. A map that already holds every kind has only its set flags
    // written back, found by walking its entries; any other map gets every kind written.
    private static void AllEffectsOff(Dictionary<EnumBase.EffectTypes, bool> flags)
    {
        if (flags.Count == s_effectKinds.Length)
        {
            Span<EnumBase.EffectTypes> set = stackalloc EnumBase.EffectTypes[s_effectKinds.Length];
            int known = 0, on = 0;
            foreach (var (kind, value) in flags)
            {
                if (DefinedValues<EnumBase.EffectTypes>.IsNamed(kind)) known++;
                if (value) set[on++] = kind;
            }
            if (known == s_effectKinds.Length)
            {
                foreach (var kind in set[..on]) flags[kind] = false;
                return;
            }
        }
        foreach (var kind in s_effectKinds) flags[kind] = false;
    }

    // A ticking effect: its callback runs each frame and its flag is set until its end callback runs.
    private void RegisterEffect(BaseEffect effect, Action? onEnd)
    {
        var tick = effect.ActiveAction;
        var kind = effect.EffectType;
        effect.DisableAction = () =>
        {
            RemoveEffectCallback(tick);
            SetEffectFlag(kind, false);
            onEnd?.Invoke();
        };
        AddEffectCallback(tick);
        SetEffectFlag(kind, true);
    }

    /// <summary>A chance in percent passes when a whole draw from 0 to 99 is at most it.</summary>
    private static bool Chance(float[] values, int slot) => Engine.Random.Range(0, 100) <= BaseEffect.Slot(values, slot);

    private static float StatOf(RPGStatCollection? stats, RPGStatType type) => stats?.GetStat(type)?.StatValue ?? 0f;
}
