using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat.Cards;

/// <summary>
/// A lab card: a permanent perk owned at a level. At every battle start each owned card is made and activated
/// once; its stat lines and most of its numbers scale with the level. The same objects give the lab screens'
/// texts and the home stat view's modifiers.
/// </summary>
public abstract class LabCardBase : ILabCardBase
{
    public float[]? CustomValues;
    public virtual string? Id { get; set; }
    public int Level { get; set; } = 1;
    public virtual Dictionary<RPGStatType, RPGStatModifier>? StatMods { get; set; }
    public LabCardDataModel LabCardData;
    protected Dictionary<M, float[]> Row = new();

    protected static PlayerController? Hero => BattleBaseController.PlayerController;

    protected static StageInfo? Stage => BattleBaseController.StageInfo;

    /// <summary>Custom value n, unscaled (0 when absent).</summary>
    protected float CV(int n) => MechanicRow.At(CustomValues, n);

    /// <summary>Custom value n times the card level.</summary>
    protected float CVL(int n) => CV(n) * Level;

    public float[]? MainParams => GetMainParams(Id);

    public virtual void InitData(string id, int level)
    {
        Id = id;
        Level = level == 0 ? 1 : level;
        LabCardData = DataManager.LabCardData.FirstOrDefault(r => r.id == id);
        Row = MechanicRow.Map(LabCardData.details);
        CustomValues = null;
    }

    public virtual void InitCustomValue()
    {
        if (CustomValues is null && Row.TryGetValue(M.custom_values_1, out var v)) CustomValues = v;
    }

    public virtual void InitStats()
    {
        StatMods = new Dictionary<RPGStatType, RPGStatModifier>();
        foreach (var (type, values) in MechanicRow.StatLines(Row))
        {
            var mod = MechanicRow.Modifier(type, MechanicRow.At(values, 0), MechanicRow.At(values, 1) * Level);
            if (!StatMods.TryAdd(type, mod)) Log.Error($"[LabCardData] row \"{Id}\" repeats the stat {type}; the first line counts");
        }
    }

    public Dictionary<RPGStatType, RPGStatModifier>? GetStatMods() => StatMods;

    public virtual void ApplyStatsForBattle()
    {
        if (Hero is not { } hero || StatMods is null) return;
        foreach (var (type, mod) in StatMods) hero.BonusStats(type, mod, 0f, true);
    }

    /// <summary>The level-scaled stat amounts, or the unscaled custom values when the card has no stat lines.</summary>
    public virtual float[]? GetMainParams(string? id)
    {
        InitStats();
        InitCustomValue();
        return StatMods is { Count: > 0 } mods ? mods.Values.Select(m => m.Value).ToArray() : CustomValues;
    }

    public virtual void Active() { }

    /// <summary>The card's stat lines for the rest of the battle.</summary>
    protected void Stats()
    {
        InitStats();
        ApplyStatsForBattle();
    }
}

// Stat cards: their stat lines only.
public class LabCard1 : LabCardBase { public override void Active() => Stats(); }
public class LabCard2 : LabCardBase { public override void Active() => Stats(); }
public class LabCard4 : LabCardBase { public override void Active() => Stats(); }
public class LabCard5 : LabCardBase { public override void Active() => Stats(); }
public class LabCard7 : LabCardBase { public override void Active() => Stats(); }
public class LabCard12 : LabCardBase { public override void Active() => Stats(); }
public class LabCard17 : LabCardBase { public override void Active() => Stats(); }
public class LabCard18 : LabCardBase { public override void Active() => Stats(); }
public class LabCard19 : LabCardBase { public override void Active() => Stats(); }
public class LabCard20 : LabCardBase { public override void Active() => Stats(); }
public class LabCard25 : LabCardBase { public override void Active() => Stats(); }

/// <summary>Stronger heal pick-ups, and a chance on every landed hit to heal a share of the maximum health.</summary>
public class LabCard6 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        if (Stage is { } stage) stage.HealthBonusFromCandy += CVL(2);
        if (Hero is { } hero) hero.RegisterHitedAction(OnHit);
    }

    private void OnHit()
    {
        if (Hero is not { } hero) return;
        if (Engine.Random.Range(0f, 100f) <= CVL(0))
            hero.HealthChange(hero.MaxHealth * CVL(1) / 100f, true, EnumBase.HealChangeTypes.Normal);
    }
}

/// <summary>Extra revives, each revive costing more gems.</summary>
public class LabCard8 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        if (Stage is not { } stage) return;
        stage.ReviveRemaining += (int)CVL(0);
        var price = GameSettings.Settings?.dataGroups.battleReviveCurency;
        float amount = price is { Length: > 1 } ? price[1] : 0f;
        stage.BonusGemRevive += (int)(CVL(1) * amount);
    }
}

/// <summary>Bonus damage for an effect the hero's attacks carry.</summary>
public abstract class EffectDamageLabCard : LabCardBase
{
    protected abstract EnumBase.EffectTypes Effect { get; }

    public override void Active()
    {
        InitCustomValue();
        Hero?.RegiterBonusDmgEffect(Effect, CVL(0));
    }
}

public class LabCard9 : EffectDamageLabCard { protected override EnumBase.EffectTypes Effect => EnumBase.EffectTypes.Ricochet; }
public class LabCard10 : EffectDamageLabCard { protected override EnumBase.EffectTypes Effect => EnumBase.EffectTypes.Bouncing; }
public class LabCard13 : EffectDamageLabCard { protected override EnumBase.EffectTypes Effect => EnumBase.EffectTypes.Burn; }

/// <summary>More gem rerolls of the card offer, at a changed price ratio.</summary>
public class LabCard11 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        if (Stage is not { } stage) return;
        int extra = (int)CVL(0);
        stage.GemRefreshSkill += extra;
        stage.MaxGemRefreshSkill += extra;
        stage.RatioGemRefresh += CVL(1);
    }
}

/// <summary>Weapon 12's blades slow enemy shots (capped at CV[1]) and hit harder.</summary>
public class LabCard14 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        if (Hero is not { } hero) return;
        hero.IsHaveLabCard14 = true;
        hero.Projectile12SlowValue = MathF.Min(CVL(0), CV(1));
        hero.Projectile12DamageValue = CVL(2);
    }
}

/// <summary>More damage while standing still, and more damage always.</summary>
public class LabCard16 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        if (Hero is not { } hero) return;
        hero.DamageBonusWhenStopMoving += CVL(0);
        hero.BonusStats(RPGStatType.Damage, new RPGStatModTotalPercent(CVL(1)), 0f, true);
    }
}

/// <summary>
/// Stat lines, then a stepping bonus: every CV[1] hero levels the bonus rises by the whole part of CV[0] × level.
/// Card 21 steps health; card 26 steps damage, the stat its field is named for.
/// </summary>
public abstract class LevelStepLabCard : LabCardBase
{
    protected abstract RPGStatType SteppedStat { get; }

    protected RPGStatModBaseAdd? StepMod;

    public override float[]? GetMainParams(string? id)
    {
        InitStats();
        InitCustomValue();
        return [CV(0), CV(1)];
    }

    public override void Active()
    {
        Stats();
        InitCustomValue();
        if (Hero is not { } hero) return;
        StepMod = new RPGStatModBaseAdd(0f);
        hero.BonusStats(SteppedStat, StepMod, 0f, true);
        hero.RegisterLevelUpAction(OnLevelUp);
    }

    private void OnLevelUp()
    {
        int n = BattleBaseController.Current?.PlayerLevel ?? 0;
        float every = CV(1);
        if (n == 0 || StepMod is null || every == 0f || n % every != 0f) return;
        StepMod.Value = n / (int)every * (int)(CV(0) * Level);
    }
}

public class LabCard21 : LevelStepLabCard
{
    protected override RPGStatType SteppedStat => RPGStatType.Health;

    public RPGStatModBaseAdd? _hpMod => StepMod;
}

public class LabCard26 : LevelStepLabCard
{
    protected override RPGStatType SteppedStat => RPGStatType.Damage;

    public RPGStatModBaseAdd? _dmgMod => StepMod;
}

/// <summary>The explosion pick-up hits harder (assigned, not added).</summary>
public class LabCard22 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        BattleManager.DamageToExplode = CVL(0);
    }
}

/// <summary>Stronger slow effects; the stored bonus is read back capped before this card adds to it.</summary>
public class LabCard23 : LabCardBase
{
    public override void Active()
    {
        InitCustomValue();
        BattleManager.SlowEffectBonus = BattleManager.SlowEffectBonus + CVL(0);
    }
}

public class LabCard24 : LabCard23
{
    public override float[]? GetMainParams(string? id)
    {
        InitCustomValue();
        return [CV(0)];
    }
}

/// <summary>More crates per stage, each needing more hits (the hit bonus does not grow with the level).</summary>
public class LabCard27 : LabCardBase
{
    public override float[]? GetMainParams(string? id)
    {
        InitCustomValue();
        return [CV(0), CV(1)];
    }

    public override void Active()
    {
        InitCustomValue();
        BattleManager.CubeBoxQuantityBonus = CVL(0);
        BattleManager.HitToBreakCubeBoxBonus = (int)CV(1);
    }
}

/// <summary>Makes lab cards from their ids (saved data) through the closed registry, builds their texts and activates the owned ones.</summary>
public static class LabCardManager
{
    private static readonly (string Name, Func<LabCardBase> Make)[] s_classes =
    [
        CardClass.Of<LabCard1>(), CardClass.Of<LabCard2>(), CardClass.Of<LabCard4>(),
        CardClass.Of<LabCard5>(), CardClass.Of<LabCard6>(), CardClass.Of<LabCard7>(),
        CardClass.Of<LabCard8>(), CardClass.Of<LabCard9>(), CardClass.Of<LabCard10>(),
        CardClass.Of<LabCard11>(), CardClass.Of<LabCard12>(), CardClass.Of<LabCard13>(),
        CardClass.Of<LabCard14>(), CardClass.Of<LabCard16>(), CardClass.Of<LabCard17>(),
        CardClass.Of<LabCard18>(), CardClass.Of<LabCard19>(), CardClass.Of<LabCard20>(),
        CardClass.Of<LabCard21>(), CardClass.Of<LabCard22>(), CardClass.Of<LabCard23>(),
        CardClass.Of<LabCard24>(), CardClass.Of<LabCard25>(), CardClass.Of<LabCard26>(),
        CardClass.Of<LabCard27>(),
    ];

    public static IEnumerable<string> ClassNames => s_classes.Select(c => c.Name);

    internal static void RegisterAll(ClassRegistry<ILabCardBase> registry)
    {
        foreach (var (name, make) in s_classes)
            registry.Register(name, (id, level) =>
            {
                var card = make();
                card.InitData(id, level);
                return card;
            });
    }

    /// <summary>A card of the id at a level, or none with a toast when no card class has that name.</summary>
    public static ILabCardBase? CreateLabCardClass(string cardId, int level)
    {
        if (!ClassRegistries.LabCards.IsRegistered(cardId))
        {
            Shell.GameSystems.ShowSimpleMessage(TextFormatting.GetLocalize("#cannot_load") + ": " + cardId);
            return null;
        }
        return ClassRegistries.LabCards.Create(cardId, level);
    }

    public static string GetLocalizeCustomParams(string key, ILabCardBase card) =>
        card.MainParams is { } numbers ? TextFormatting.GetLocalizeWithParam(key, numbers) : "";

    public static string GetLocalizeStatBonus(ILabCardBase card)
    {
        if (card.GetStatMods() is not { Count: > 0 } mods) return "";
        return string.Join("\n", mods.Select(m =>
            TextFormatting.GetFullStringSuffixStat(m.Key, m.Value.Value, m.Value is RPGStatModTotalAdd or RPGStatModBaseAdd, true)));
    }

    /// <summary>Each owned card, in the record's order, made and activated once for this battle.</summary>
    public static void ActiveLabCardOnBattle()
    {
        foreach (var (cardId, level) in PlayerData.LabData.LabItems)
        {
            if (CreateLabCardClass(cardId, 1) is not { } card) continue;
            if (card is LabCardBase lab) lab.InitData(cardId, level);
            card.Active();
        }
    }
}
