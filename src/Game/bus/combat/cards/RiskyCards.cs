using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat.Cards;

/// <summary>
/// A risky card: a package of stat changes, gains and losses alike. The hero owns each card once per battle and
/// every further pick stacks the whole package again: after k picks each modifier stands at k × its amount.
/// </summary>
public class RiskyCardBaseController : IRiskyCard
{
    public RiskyCardModel RiskyCardData;
    public virtual int StatType { get; set; }
    public virtual float[]? StatValue { get; set; }
    public int ActiveTimes { get; set; }
    public string? RiskyCardId { get; set; }
    public bool IsApplyStat;
    public virtual Dictionary<RPGStatType, RPGStatModifier>? StatMods { get; set; }
    public virtual List<float>? StatModsValue { get; set; }
    protected Dictionary<M, float[]> Row = new();

    protected static PlayerController? Hero => BattleBaseController.PlayerController;

    public virtual float[]? MainParams => GetMainParams(RiskyCardId);

    public virtual void InitData(string id)
    {
        RiskyCardId = id;
        RiskyCardData = DataManager.RiskyCards?.GetById(id) ?? default;
        Row = MechanicRow.Map(RiskyCardData.details);
    }

    /// <summary>The per-pick amounts of the stat lines, whatever the number of picks.</summary>
    public virtual float[]? GetMainParams(string? id)
    {
        var numbers = new List<float>();
        foreach (var (type, values) in MechanicRow.StatLines(Row))
        {
            StatType = (int)type;
            StatValue = values;
            numbers.Add(MechanicRow.At(values, 1));
        }
        return numbers.ToArray();
    }

    public virtual void GetStats()
    {
        StatMods = new Dictionary<RPGStatType, RPGStatModifier>();
        StatModsValue = new List<float>();
        foreach (var (type, values) in MechanicRow.StatLines(Row))
        {
            float amount = MechanicRow.At(values, 1);
            RPGStatModifier mod = MechanicRow.At(values, 0) == 1f ? new RPGStatModTotalAdd(amount) : new RPGStatModTotalPercent(amount);
            if (StatMods.TryAdd(type, mod)) StatModsValue.Add(amount);
            else Log.Error($"[RiskyCards] row \"{RiskyCardId}\" repeats the stat {type}; the first line counts");
        }
    }

    public virtual void ApplyStatsForBattle()
    {
        if (StatMods is null || StatModsValue is null) return;
        var hero = Hero;
        int k = 0;
        bool attackSpeed = false;
        foreach (var (type, mod) in StatMods)
        {
            if (!IsApplyStat) hero?.BonusStats(type, mod, 0f, true);
            else mod.Value += StatModsValue[k];
            attackSpeed |= type == RPGStatType.AttackSpeed;
            k++;
        }
        if (attackSpeed) EventBus.Emit("BattleUpdateStats_AtkSpeed");
        IsApplyStat = true;
    }

    public virtual void Active()
    {
        if (StatMods is null) GetStats();
        ApplyStatsForBattle();
        ActiveTimes++;
    }

    /// <summary>Undoes every pick: the modifiers stay on the hero at 0, so a later pick raises them from nothing.</summary>
    public virtual void RemoveCard()
    {
        if (StatMods is not null)
            foreach (var mod in StatMods.Values) mod.Value = 0f;
        ActiveTimes = 0;
        Hero?.ApplyData();
    }

    protected float CV0 => MechanicRow.At(Row.GetValueOrDefault(M.custom_values_1), 0);
}

/// <summary>Gold for the battle purse at every pick, on top of its stat changes.</summary>
public class RiskyCard1 : RiskyCardBaseController
{
    public override float[]? GetMainParams(string? id)
    {
        InitData(id ?? "");
        var numbers = new List<float>();
        if (Row.TryGetValue(M.resources, out var resources))
            for (int i = 0; i < resources.Length; i++)
                numbers.Add(MechanicRow.At(Row.GetValueOrDefault(MechanicRow.ResourceValues(i)), 1));
        numbers.AddRange(base.GetMainParams(id) ?? []);
        return numbers.ToArray();
    }

    public override void Active()
    {
        base.Active();
        if (!Row.TryGetValue(M.resources, out var resources)) return;
        for (int i = 0; i < resources.Length; i++)
        {
            var v = Row.GetValueOrDefault(MechanicRow.ResourceValues(i));
            if ((int)resources[i] == (int)EnumBase.ResourceTypes.Money && (int)MechanicRow.At(v, 0) == (int)EnumBase.MoneyTypes.Gold)
                BattleBaseController.Current?.BonusGold((int)MechanicRow.At(v, 1));
        }
    }
}

/// <summary>A card whose side effect adds CV[0] to a hero field at every pick, taken back in full on removal.</summary>
public abstract class HeroFieldRiskyCard : RiskyCardBaseController
{
    protected abstract void AddToHero(PlayerController hero, float amount);

    public override float[]? GetMainParams(string? id) =>
        [CV0, MechanicRow.At(Row.GetValueOrDefault(M.stats_values_1), 1)];

    public override void Active()
    {
        base.Active();
        if (Hero is { } hero) AddToHero(hero, CV0);
    }

    public override void RemoveCard()
    {
        if (Hero is { } hero) AddToHero(hero, -CV0 * ActiveTimes);
        base.RemoveCard();
    }
}

/// <summary>More damage while standing still.</summary>
public class RiskyCard15 : HeroFieldRiskyCard
{
    protected override void AddToHero(PlayerController hero, float amount) => hero.DamageBonusWhenStopMoving += amount;
}

/// <summary>More damage to bosses.</summary>
public class RiskyCard17 : HeroFieldRiskyCard
{
    protected override void AddToHero(PlayerController hero, float amount) => hero.DamageBonusToBoss += amount;
}

// Plain packages of stat changes.
public class RiskyCard2 : RiskyCardBaseController;
public class RiskyCard3 : RiskyCardBaseController;
public class RiskyCard4 : RiskyCardBaseController;
public class RiskyCard5 : RiskyCardBaseController;
public class RiskyCard6 : RiskyCardBaseController;
public class RiskyCard7 : RiskyCardBaseController;
public class RiskyCard8 : RiskyCardBaseController;
public class RiskyCard9 : RiskyCardBaseController;
public class RiskyCard10 : RiskyCardBaseController;
public class RiskyCard11 : RiskyCardBaseController;
public class RiskyCard12 : RiskyCardBaseController;
public class RiskyCard13 : RiskyCardBaseController;
public class RiskyCard14 : RiskyCardBaseController;
public class RiskyCard16 : RiskyCardBaseController;
public class RiskyCard18 : RiskyCardBaseController;

/// <summary>Makes risky cards from their ids through the closed registry and gives their texts.</summary>
public static class RiskyCardManager
{
    private static readonly (string Name, Func<RiskyCardBaseController> Make)[] s_classes =
    [
        CardClass.Of<RiskyCard1>(), CardClass.Of<RiskyCard2>(), CardClass.Of<RiskyCard3>(),
        CardClass.Of<RiskyCard4>(), CardClass.Of<RiskyCard5>(), CardClass.Of<RiskyCard6>(),
        CardClass.Of<RiskyCard7>(), CardClass.Of<RiskyCard8>(), CardClass.Of<RiskyCard9>(),
        CardClass.Of<RiskyCard10>(), CardClass.Of<RiskyCard11>(), CardClass.Of<RiskyCard12>(),
        CardClass.Of<RiskyCard13>(), CardClass.Of<RiskyCard14>(), CardClass.Of<RiskyCard15>(),
        CardClass.Of<RiskyCard16>(), CardClass.Of<RiskyCard17>(), CardClass.Of<RiskyCard18>(),
    ];

    public static IEnumerable<string> ClassNames => s_classes.Select(c => c.Name);

    internal static void RegisterAll(ClassRegistry<IRiskyCard> registry)
    {
        foreach (var (name, make) in s_classes) registry.Register(name, (_, _) => make());
    }

    /// <summary>A new card of the class the id names, without its data yet; none (reported) for an unknown id.</summary>
    public static IRiskyCard? CreateRiskyCardClass(string id) => ClassRegistries.RiskyCards.Create(id);

    /// <summary>The card's text with its per-pick numbers.</summary>
    public static string GetRiskyCardInfor(string id)
    {
        string text = TextFormatting.GetLocalize(DataManager.RiskyCards?.GetById(id).description ?? "");
        if (CreateRiskyCardClass(id) is not { } card) return text;
        card.InitData(id);
        return TextFormatting.FormatString(text, card.MainParams ?? []);
    }
}
