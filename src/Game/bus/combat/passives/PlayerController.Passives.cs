using Game.Bus.Combat.Cards;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Weapons;
using Game.Dto;

namespace Game.Bus.Battle;

// The hero's passives and risky cards for the running battle.
public partial class PlayerController
{
    /// <summary>Card passives by id, in the order gained.</summary>
    public readonly Dictionary<string, IPassiveBase> currentPassives = new(StringComparer.Ordinal);

    /// <summary>Risky cards by id; each pick of an owned card stacks its package again.</summary>
    public readonly Dictionary<string, IRiskyCard> riskyCards = new(StringComparer.Ordinal);

    // The hero's own passives: outside the table, but their reactions refer to them for the whole battle.
    private readonly List<IPassiveBase> _configPassives = new();

    public IReadOnlyList<IPassiveBase> ConfigPassives => _configPassives;

    // The battle record the hero was made beside is the last battle's: this battle's is made by the stage
    // loading, which may start after the hero does.
    private StageInfo? _stageBeforeBattle;

    /// <summary>The owned lab cards, once this battle's record exists (some cards write to it).</summary>
    private System.Collections.IEnumerator ActiveLabCardsWhenStageLoaded()
    {
        while (BattleBaseController.StageInfo is null || ReferenceEquals(BattleBaseController.StageInfo, _stageBeforeBattle)) yield return null;
        LabCardManager.ActiveLabCardOnBattle();
        Game.Bus.BattleUi.BoosterManager.ActiveBoosterOnBattle();
    }

    /// <summary>A new passive at level 1, activated; an owned one one level up (never past its last level) and activated again.</summary>
    public IPassiveBase? CreateOrUpgradePassive(string id)
    {
        var passive = GainPassive(id);
        HeroWeapons.ReserveEvolvedPools();
        return passive;
    }

    private IPassiveBase? GainPassive(string id)
    {
        if (currentPassives.TryGetValue(id, out var owned))
        {
            if (owned.Level >= owned.LevelMax) return owned;
            owned.LoadDataLevel(owned.Level + 1);
            owned.Active();
            return owned;
        }
        return InitPassive(id);
    }

    public IPassiveBase? InitPassive(string id)
    {
        var passive = PassiveManager.CreatePassiveClass(id);
        if (passive is null) return null;
        currentPassives[id] = passive;
        passive.InitData(id, 1, true);
        return passive;
    }

    /// <summary>The hero row's own passives, each at level 1 with activation, kept outside the table.</summary>
    public void ActiveConfigPassive()
    {
        foreach (var id in HeroData.defaultPassive ?? [])
        {
            if (string.IsNullOrEmpty(id) || PassiveManager.CreatePassiveClass(id) is not { } passive) continue;
            _configPassives.Add(passive);
            passive.InitData(id, 1, true);
        }
    }

    /// <summary>One pick of a risky card: a new one is made and activated; an owned one stacks again and the stats are re-read.</summary>
    public IRiskyCard? ApplyRiskyCard(string id)
    {
        var card = StackRiskyCard(id);
        HeroWeapons.ReserveEvolvedPools();
        return card;
    }

    private IRiskyCard? StackRiskyCard(string id)
    {
        if (riskyCards.TryGetValue(id, out var card))
        {
            card.Active();
            ApplyData();
            return card;
        }
        card = RiskyCardManager.CreateRiskyCardClass(id);
        if (card is null) return null;
        riskyCards[id] = card;
        card.InitData(id);
        card.Active();
        return card;
    }
}
