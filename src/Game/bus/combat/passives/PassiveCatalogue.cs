using Game.Bus.Battle;
using Game.Core;

namespace Game.Bus.Combat.Passives;

// Plain stat lines: the level's stat lines become hero modifiers; the description numbers are their amounts.
public class Passive1 : PassiveBaseController;
public class Passive2 : PassiveBaseController;
public class Passive3 : PassiveBaseController;
public class Passive4 : PassiveBaseController;
public class Passive5 : PassiveBaseController;
public class Passive6 : PassiveBaseController;
public class Passive7 : PassiveBaseController;
public class Passive8 : PassiveBaseController;
public class Passive9 : PassiveBaseController;
public class Passive10 : PassiveBaseController;
public class Passive11 : PassiveBaseController;
public class Passive12 : PassiveBaseController;
public class Passive13 : PassiveBaseController;
public class Passive17 : PassiveBaseController;
public class Passive25 : PassiveBaseController;
public class Passive31 : PassiveBaseController;
public class Passive32 : PassiveBaseController;
public class Passive33 : PassiveBaseController;

/// <summary>A passive whose numbers are its custom values: each override first loads the asked level.</summary>
public abstract class CustomValuePassive : PassiveBaseController
{
    /// <summary>How many custom values the description shows (all of them when negative).</summary>
    protected virtual int ParamCount => 1;

    public override float[] GetMainParams(string? id, int level)
    {
        InitData(id ?? "", level, false);
        InitCustomValue();
        int n = ParamCount < 0 ? CustomValues.Length : ParamCount;
        var numbers = new float[n];
        for (int i = 0; i < n; i++) numbers[i] = C(i);
        return numbers;
    }
}

/// <summary>More enemies and tougher enemies: c[0] to the spawn bonus, c[1] to the health bonus.</summary>
public class Passive15 : CustomValuePassive
{
    private float _addedSpawn, _addedHealth;

    protected override int ParamCount => 2;

    protected virtual bool Swapped => false;

    public override void Active()
    {
        InitCustomValue();
        Take();
        _addedSpawn = Swapped ? C(1) : C(0);
        _addedHealth = Swapped ? C(0) : C(1);
        BattleManager.EnemySpawnBonus += _addedSpawn;
        BattleManager.EnemyHealthBonus += _addedHealth;
    }

    // Only what this passive last added comes off, so relic and other passive shares stay.
    public override void RemovePassive() => Take();

    private void Take()
    {
        BattleManager.EnemySpawnBonus -= _addedSpawn;
        BattleManager.EnemyHealthBonus -= _addedHealth;
        _addedSpawn = _addedHealth = 0f;
    }
}

/// <summary>As passive 15 with the fields swapped: c[0] to enemy health, c[1] to enemy spawns.</summary>
public class Passive16 : Passive15
{
    protected override bool Swapped => true;
}

/// <summary>A chance that a dying enemy bursts into a growing explosion.</summary>
public class Passive18 : CustomValuePassive
{
    protected override int ParamCount => 3;

    public override void Active()
    {
        InitCustomValue();
        BattleManager.Passive18RateFromPassive = C(0);
        BattleManager.Passive18Values = new List<float>(CustomValues);
        BattleManager.Passive18Activated = true;
        PassiveObjects.EnsureOnScene();
    }
}

/// <summary>A chance that each hero attack carries the level's effects.</summary>
public class Passive21 : CustomValuePassive
{
    public override void Active()
    {
        InitCustomValue();
        InitEffects();
        BattleManager.Passive21EffectsBonus = EffectsBonus;
        BattleManager.Passive21Rate = C(0);
    }
}

/// <summary>A chance that a weapon fires its salvo twice.</summary>
public class Passive22 : CustomValuePassive
{
    public override void Active()
    {
        InitCustomValue();
        BattleManager.Passive22Activated = true;
        BattleManager.Passive22RateFromPassive = C(0);
    }
}

/// <summary>Extra projectiles for every salvo of the weapons not on the settings' ignore list.</summary>
public class Passive23 : CustomValuePassive
{
    public override void Active()
    {
        InitCustomValue();
        BattleManager.Passive23ProjectileBonus = (int)C(0);
    }

    public override void RemovePassive()
    {
        base.RemovePassive();
        BattleManager.Passive23ProjectileBonus = 0;
    }
}

/// <summary>A chance before each salvo to raise a shield that absorbs one hit for 3 s.</summary>
public class Passive24 : CustomValuePassive
{
    protected override int ParamCount => -1;

    public override void Active()
    {
        InitCustomValue();
        BattleManager.Passive24RateFromPassive = C(0);
        BattleManager.Passive24Values = new List<float>(CustomValues);
        BattleManager.Passive24Activated = true;
        PassiveObjects.EnsureOnScene();
    }
}

/// <summary>Every dodge heals a share of the maximum health (the share of the current level).</summary>
public class Passive26 : CustomValuePassive
{
    private bool _registered;

    public override void Active()
    {
        InitCustomValue();
        if (_registered || Hero is not { } hero) return;
        _registered = true;
        hero.RegisterDodgeAction(UpdateData);
    }

    private void UpdateData()
    {
        if (Hero is not { } hero) return;
        hero.HealthChange(hero.MaxHealth * C(0) / 100f, true, EnumBase.HealChangeTypes.Normal);
    }
}

/// <summary>Every critical hit gives flat attack speed for a while; crits inside the window stack.</summary>
public class Passive27 : CustomValuePassive
{
    private readonly RPGStatModTotalAdd _statMod = new(0f);
    private bool _registered;

    protected override int ParamCount => 2;

    private float BonusAtkSpeed => C(0);

    private float Duration => C(1);

    public override void Active()
    {
        InitCustomValue();
        _statMod.Value = BonusAtkSpeed;
        if (_registered || Hero is not { } hero) return;
        _registered = true;
        hero.RegisterCritDmgAction(UpdateData);
    }

    private void UpdateData() => Hero?.BonusStats(RPGStatType.AttackSpeed, _statMod, Duration, true);
}

/// <summary>A chance that each hero attack carries the level's effects (knock-back); the relic shares its table.</summary>
public class Passive28 : CustomValuePassive
{
    // The relic set-up reads the table of an unactivated level-1 passive, so a load builds it.
    public override void LoadDataLevel(int level)
    {
        base.LoadDataLevel(level);
        if (Row.ContainsKey(EnumBase.MechanicTypes.effect_types)) InitEffects();
    }

    public override void Active()
    {
        InitCustomValue();
        InitEffects();
        BattleManager.Passive28EffectsBonus = EffectsBonus;
        BattleManager.Passive28RateFromPassive = C(0);
        BattleManager.Passive28Activated = true;
    }
}

/// <summary>A chance that each hero attack carries the level's effects (life steal).</summary>
public class Passive29 : CustomValuePassive
{
    public override void LoadDataLevel(int level)
    {
        base.LoadDataLevel(level);
        if (Row.ContainsKey(EnumBase.MechanicTypes.effect_types)) InitEffects();
    }

    public override float[] GetMainParams(string? id, int level)
    {
        InitData(id ?? "", level, false);
        InitCustomValue();
        InitEffects();
        float steal = EffectsBonus.TryGetValue(EnumBase.EffectTypes.Lifesteal, out var v) && v.Count > 1 ? v[1] : 0f;
        return [C(0), steal];
    }

    public override void Active()
    {
        InitCustomValue();
        InitEffects();
        BattleManager.Passive29EffectsBonus = EffectsBonus;
        BattleManager.Passive29Activated = true;
        BattleManager.Passive29RateFromPassive = C(0);
    }
}
