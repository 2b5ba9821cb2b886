/*
 * Checks what heroes and pets cost, and that the hero offers name heroes that exist.
 * CheckHeroPricesAndOffers walks the hero, pet and offer tables held by DataManager and passes
 * each hero and pet price to CheckPriced, which applies the same money rules to both. Faults only
 * go into the report; no table is changed.
 */
using System.Globalization;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

public static partial class ConfigValidation
{
    // Heroes and pets sold for videos or money need the key their videos and purchases are kept under; a hero offer
    // is built round its first reward, which must name a hero; the all-heroes pack may list only known heroes.
    private static void CheckHeroPricesAndOffers(ConfigReport report)
    {
        var heroes = DataManager.HeroesData;
        var rows = heroes?.GetAll() ?? [];
        for (int i = 0; i < rows.Length; i++)
            CheckPriced(report, $"HeroesData row {i} (id '{rows[i].id}')", rows[i].moneyType, rows[i].price, rows[i].androidId);

        var pets = DataManager.PetData?.dataGroups ?? [];
        var skills = DataManager.PetSkill;
        for (int i = 0; i < pets.Length; i++)
        {
            var p = pets[i];
            string name = $"PetData row {i} (id {p.id})";
            if (p.id < 1) report.Add($"{name}: pet ids start at 1");
            CheckPriced(report, name, p.moneyType, p.price, p.androidId);
            // Only the first skill is looked up. A returned row with id 0 means that the pet skill
            // is unknown.
            if (p.skillId is not { Length: > 0 } ids) report.Add($"{name}: no skill");
            else if (skills is not null && skills.GetById(ids[0]).id == 0) report.Add($"{name}: unknown pet skill {ids[0]}");
        }

        // Without a hero table every id counts as known, so one missing table does not add a fault
        // for each reward.
        bool KnownHero(string? id) => heroes is null || heroes.GetById(id).id is not null;
        var offer = DataManager.CharacterOfferPack?.dataGroups ?? default;
        var packs = offer.packs ?? [];
        for (int i = 0; i < packs.Length; i++)
        {
            var pack = packs[i];
            string name = $"CharacterOfferPack pack {i} (packId '{pack.packId}')";
            if (string.IsNullOrEmpty(pack.packId)) report.Add($"{name}: empty packId");
            // The tests run left to right, so the first reward is read only when there is one. Its
            // id must parse as a whole number, and only then is the hero looked up.
            if (pack.rewards is not { Length: > 0 } r || r[0].rewardType != EnumBase.ResourceTypes.Hero
                || !int.TryParse(r[0].rewardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                report.Add($"{name}: the first reward must be a hero id");
            else if (!KnownHero(r[0].rewardId)) report.Add($"{name}: unknown hero '{r[0].rewardId}'");
        }
        // The duration matters only when there are packs to offer.
        if (packs.Length > 0 && offer.duration <= 0) report.Add("CharacterOfferPack: duration must be above 0 minutes");

        var all = DataManager.AllCharacterPack?.dataGroups ?? default;
        foreach (var reward in all.rewards ?? [])
            if (reward.rewardType == EnumBase.ResourceTypes.Hero && !KnownHero(reward.rewardId))
                report.Add($"AllCharacterPack: unknown hero '{reward.rewardId}'");
    }

    private static void CheckPriced(ConfigReport report, string name, EnumBase.MoneyTypes type, float price, string? key)
    {
        // None means that nothing is sold, so neither price nor key is needed.
        if (type == EnumBase.MoneyTypes.None) return;
        if (price <= 0) report.Add($"{name}: a price in {type} must be above 0");
        // The "or" belongs to the type pattern, so the empty-key test applies to Ads and Cash
        // alike; prices in other money types need no key.
        if (type is EnumBase.MoneyTypes.Ads or EnumBase.MoneyTypes.Cash && string.IsNullOrEmpty(key))
            report.Add($"{name}: a price in {type} needs an androidId (the key its videos or purchase are kept under)");
    }
}
