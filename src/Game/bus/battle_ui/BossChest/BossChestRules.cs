using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>A display-only reward card of the chest: kind, skill id, special form, and the level change it shows.</summary>
public readonly record struct ChestCard(EnumBase.SkillTypes Kind, string Id, bool Special = false, int LeftBonus = 0, int RightBonus = 0);

/// <summary>What one chest gives: the evolved weapon (or gold) and the two bonus rolls a video pays.</summary>
public sealed class BossChestPlan
{
    public string? EvolvedWeaponId;
    public ChestCard EvolutionCard;
    public List<ChestCard> BonusCards { get; } = new();
}

/// <summary>The boss chest's weighted evolution and its two bonus upgrade rolls.</summary>
public static class BossChestRules
{
    /// <summary>Copies of the special rates of the weapons not yet evolved, each raised by its level bonus.</summary>
    public static List<SpecialSkillRateDataModel> EvolutionWeights(CardOfferHero hero)
    {
        var unevolved = hero.Weapons.Where(w => !w.IsSpecial).ToList();
        var bonus = DataManager.SkillBonusRate;
        var list = new List<SpecialSkillRateDataModel>();
        foreach (var row in DataManager.SpecialSkillRate?.GetAll() ?? [])
        {
            if (row is null || !unevolved.Any(w => w.Id == row.skillId)) continue;
            var s = row.Clone();
            var b = bonus?.GetById(s.skillId) ?? default;
            if (b.skillId is not null)
            {
                int level = unevolved.First(w => w.Id == s.skillId).Level;
                // A requirement of 0 or less would divide by zero: the bonus then counts once.
                int need = b.requirePickSelfSpecial;
                if (need <= 0) s.rate += b.bonusSpecial;
                else if (level >= need) s.rate += b.bonusSpecial * (level / need);
            }
            list.Add(s);
        }
        return list;
    }

    /// <summary>Rolls the whole chest. The caller applies the evolution at once and the bonus grants on a video.</summary>
    public static BossChestPlan Roll(CardOfferHero hero)
    {
        var plan = new BossChestPlan();
        var weights = EvolutionWeights(hero);
        if (weights.Count > 0)
        {
            string id = weights[weights.Select(w => w.rate).ToList().GetRate()].skillId!;
            plan.EvolvedWeaponId = id;
            plan.EvolutionCard = new ChestCard(EnumBase.SkillTypes.Weapon, id, Special: true);
        }
        else plan.EvolutionCard = new ChestCard(EnumBase.SkillTypes.Gold, "");

        // The evolved forms (the one just made among them) take no level card: a chest never offers "Mortar 2→3" beside
        // "Mortar EVOLVED", nor levels a weapon whose evolved form is already on.
        var levelable = hero.Weapons.Where(w => !w.IsSpecial && w.Id != plan.EvolvedWeaponId).ToList();
        bool weaponsLeft = true, passivesLeft = true;
        string? lastWeapon = null, lastPassive = null;
        for (int k = 0; k < 2; k++)
        {
            bool passiveFirst = Engine.Random.Range(0, 100) < 50;
            OwnedSkill? pick = null;
            bool isWeapon = false;
            if (passiveFirst)
            {
                pick = Search(hero.Passives, ref passivesLeft);
                if (pick is null && weaponsLeft) { pick = Search(levelable, ref weaponsLeft); isWeapon = true; }
            }
            else
            {
                pick = Search(levelable, ref weaponsLeft);
                isWeapon = true;
                if (pick is null && passivesLeft) { pick = Search(hero.Passives, ref passivesLeft); isWeapon = false; }
            }
            plan.BonusCards.Add(pick is { } s ? CardFor(s, isWeapon, ref isWeapon ? ref lastWeapon : ref lastPassive) : Gold);
        }
        return plan;
    }

    private static readonly ChestCard Gold = new(EnumBase.SkillTypes.Gold, "");

    private static OwnedSkill? Search(List<OwnedSkill> owned, ref bool remaining)
    {
        var candidates = owned.Where(o => o.Level < o.LevelMax).ToList();
        remaining = candidates.Count > 0;
        return remaining ? candidates[Engine.Random.Range(0, candidates.Count)] : null;
    }

    private static ChestCard CardFor(OwnedSkill s, bool isWeapon, ref string? last)
    {
        var kind = isWeapon ? EnumBase.SkillTypes.Weapon : EnumBase.SkillTypes.Passive;
        ChestCard card;
        if (s.Id == last)
        {
            // The first roll already takes it one level up: a second roll past the maximum pays gold instead.
            if (s.Level + 1 >= s.LevelMax) return Gold;
            card = new ChestCard(kind, s.Id, false, 1, 2);
        }
        else card = new ChestCard(kind, s.Id, false, 0, 1);
        last = s.Id;
        return card;
    }
}
