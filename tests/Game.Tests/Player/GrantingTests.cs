/*
 * Checks how rewards enter and leave a player's records: granting lists and single resources,
 * adding heroes, opening gacha items, removing items, and carrying a profile through the cloud
 * dictionary. A test builds a PlayerWorld first, because PlayerData, Prefs and the managers are
 * reached statically and hold whatever was set up last. StartNewProfile then supplies the balances
 * the expected totals build on, 500 gold and 50 gems. Results are read back from memory, from the
 * saved texts, from bus and tracking events, and from the reward popup's cells.
 */
using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Player;

public class GrantingTests
{
    [Fact]
    public void A_mixed_reward_grants_by_kind_and_saves_each_touched_record()
    {
        var w = new PlayerWorld().StartNewProfile();
        // The saved texts are captured before the grant, so comparing them afterwards proves that
        // the four records reached storage and did not just change in memory.
        var before = new[] { "MoneyData", "InventoryData", "AccountData", "SkillUpgradeData" }.ToDictionary(k => k, k => Prefs.GetString(k));
        var order = new List<string>();
        foreach (var e in new[] { "UpdateMoneyValue", "SystemChangeMoneyResource", "UpgradeStateChange" }) EventBus.AddListener(e, () => order.Add(e));

        PlayerManager.AddResources(
        [
            new MoneyResouces { Id = 1, Quantity = 100 },
            new ItemResource { Id = PlayerWorld.KeyItemId, Quantity = 2, ItemType = EnumBase.ItemTypes.Misc },
            new HeroResources { Id = 3, HeroId = "3", Quantity = 1 },
            new FeatureResources { Feature = EnumBase.Features.Relic, Quantity = 1 },
            new PetResources { Id = 4, Quantity = 0 },
        ], nameof(TrackingResourceLocation.battle_reward), "", false, true);

        // 500 gold from the new profile plus 100 granted.
        Assert.Equal(600, w.Money(EnumBase.MoneyTypes.Gold));
        Assert.Equal(2, PlayerData.InventoryData.Items[PlayerWorld.KeyItemId]);
        Assert.Contains(3, PlayerData.InventoryData.HeroIdOwned);
        Assert.DoesNotContain(4, PlayerData.InventoryData.PetIdOwned);
        // Granting hero 3 also starts its weapon, keyed "Weapon_" plus the hero id, at level 1.
        Assert.Equal(1, PlayerData.SkillUpgradeData.SkillUpgrades["Weapon_3"]);
        Assert.True(PlayerManager.IsUnlockFeature(EnumBase.Features.Relic));
        foreach (var (key, text) in before) Assert.NotEqual(text, Prefs.GetString(key));
        // Equality on the whole list checks the order and also that none of the three events fired
        // twice for this one grant.
        Assert.Equal(["UpdateMoneyValue", "SystemChangeMoneyResource", "UpgradeStateChange"], order);
        Assert.True(CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_45) >= 1);

        // remaining_value is the balance after the grant (600), while total_earn_value is the
        // amount just earned (100).
        var gold = w.Events("earn_resource").Single(e => PlayerWorld.Param(e, "item_name") == "Gold");
        Assert.Equal(("600", "100", "battle_reward"), (PlayerWorld.Param(gold, "remaining_value"), PlayerWorld.Param(gold, "total_earn_value"), PlayerWorld.Param(gold, "source")));
        var popup = Assert.IsType<RewardPopupController>(GameSystems.Instance.InitFeature<RewardPopupController>(EnumBase.Features.RewardPopup));
        Assert.Equal(4, popup.Cells.Count); // the zero-quantity pet has no cell
    }

    [Fact]
    public void Granting_a_hero_twice_owns_it_once_and_keeps_an_earlier_weapon_level()
    {
        _ = new PlayerWorld().StartNewProfile();
        // Set before the hero is owned: a grant that wrote the starting level 1 without looking
        // would overwrite this 5.
        PlayerData.SkillUpgradeData.SkillUpgrades["Weapon_3"] = 5;
        int offers = 0;
        EventBus.AddListener("HomeSceneCheckCharacterOfferState", () => offers++);
        PlayerManager.AddHero(3);
        PlayerManager.AddHero(3);
        Assert.Single(PlayerData.InventoryData.HeroIdOwned, 3);
        // The second AddHero raises no further offer event, so listeners run for a new hero and
        // not for a repeat.
        Assert.Equal(1, offers);
        Assert.Equal(5, PlayerData.SkillUpgradeData.SkillUpgrades["Weapon_3"]);
    }

    [Fact]
    public void A_gacha_item_opens_into_weighted_picks_merged_by_thing()
    {
        var w = new PlayerWorld().StartNewProfile();
        var gacha = new ItemResource { Id = PlayerWorld.GachaId, Quantity = 2, ItemType = EnumBase.ItemTypes.Gacha };
        var opened = PlayerManager.ExtractItem([gacha]);

        Assert.Equal(2, gacha.Quantity); // the caller's list is untouched
        Assert.DoesNotContain(opened, r => r is ItemResource { ItemType: EnumBase.ItemTypes.Gacha });
        // One money pick is worth 10 and any other pick 1, so merged entries can be turned back
        // into picks: 30 gold counts as 3. Two gacha items give six picks in total.
        long picks = opened.Sum(r => r is MoneyResouces ? r.Quantity / 10 : r.Quantity);
        Assert.Equal(6, picks);
        // The text before the 'x' identifies the thing and the quantity follows it; equal counts
        // mean no thing appears in two entries.
        Assert.Equal(opened.Count, opened.Select(r => r.ToString().Split('x')[0]).Distinct().Count());

        long gold = w.Money(EnumBase.MoneyTypes.Gold);
        // AddResources receives the unopened gacha and makes its own picks, so the checks below
        // use the popup's cells and not the earlier `opened` list.
        PlayerManager.AddResources([gacha], "Shop", "gacha", true, true);
        var popup = GameSystems.Instance.InitFeature<RewardPopupController>(EnumBase.Features.RewardPopup)!;
        Assert.DoesNotContain(popup.Cells, r => r is ItemResource { ItemType: EnumBase.ItemTypes.Gacha });
        Assert.Equal(6, popup.Cells.Sum(r => r is MoneyResouces ? r.Quantity / 10 : r.Quantity));
        // Holds only while the money in this gacha is gold, since every money cell is added to the
        // gold balance.
        Assert.Equal(gold + popup.Cells.OfType<MoneyResouces>().Sum(r => r.Quantity), w.Money(EnumBase.MoneyTypes.Gold));
        Assert.False(PlayerData.InventoryData.Items.ContainsKey(PlayerWorld.GachaId));
    }

    [Fact]
    public void A_pack_item_grants_all_its_rows_through_the_single_form()
    {
        var w = new PlayerWorld().StartNewProfile();
        PlayerManager.AddResources(new ItemResource { Id = PlayerWorld.PackId, Quantity = 2, ItemType = EnumBase.ItemTypes.Pack }, "Shop", "p", false, false);
        // 50 gems from the new profile plus 40 from the two packs.
        Assert.Equal(50 + 40, w.Money(EnumBase.MoneyTypes.Gem));
        Assert.Contains(2, PlayerData.InventoryData.HeroIdOwned);
        // The "Shop" location comes out as a blank source here, whereas battle_reward in the mixed
        // grant is logged by name. TakeLast skips events logged before the pack's own.
        Assert.All(w.Events("earn_resource").TakeLast(2), e => Assert.Equal("", PlayerWorld.Param(e, "source")));
    }

    [Fact]
    public void The_remove_ads_item_owns_the_pack_without_entering_the_inventory()
    {
        var w = new PlayerWorld().StartNewProfile();
        // Id 20004 is turned into ownership of the remove-ads pack; the grant is still tracked
        // once under its item id.
        PlayerManager.AddResources(new ItemResource { Id = 20004, Quantity = 1 }, "mail", "", false, false);
        Assert.True(RemoveAdsPackageManager.IsPurchased());
        Assert.Empty(PlayerData.InventoryData.Items);
        Assert.Single(w.Events("earn_resource"), e => PlayerWorld.Param(e, "item_id") == "20004");
    }

    [Theory]
    [InlineData(3, EnumBase.ResourceTypes.Items, 3, true, 0L)]      // entry removed at 0
    [InlineData(3, EnumBase.ResourceTypes.Items, 1, true, 2L)]
    [InlineData(2, EnumBase.ResourceTypes.Items, 3, false, 2L)]     // not enough held: nothing taken
    [InlineData(0, EnumBase.ResourceTypes.Items, 1, false, 0L)]     // not held at all
    [InlineData(0, EnumBase.ResourceTypes.Items, 0, true, 0L)]
    [InlineData(3, EnumBase.ResourceTypes.Money, 1, false, 3L)]
    public void Removing_items_fails_without_change_unless_enough_are_held(long held, EnumBase.ResourceTypes kind, long take, bool ok, long left)
    {
        _ = new PlayerWorld();
        // With nothing held no entry is created, so those rows test a missing key and not a stored
        // zero. Saving here makes the snapshot below match the held amount.
        if (held > 0) { PlayerData.InventoryData.Items[PlayerWorld.KeyItemId] = held; PlayerData.InventoryData.SaveData(); }
        string saved = Prefs.GetString("InventoryData");

        Assert.Equal(ok, PlayerManager.RemoveResources(PlayerWorld.KeyItemId, kind, take));
        Assert.Equal(left, InventoryManager.GetItemQuantity(PlayerWorld.KeyItemId));
        Assert.Equal(left > 0, PlayerData.InventoryData.Items.ContainsKey(PlayerWorld.KeyItemId));
        if (!ok || take == 0) Assert.Equal(saved, Prefs.GetString("InventoryData"));
    }

    [Fact]
    public void Cloud_dictionary_round_trip_leaves_device_only_records_alone()
    {
        _ = new PlayerWorld().StartNewProfile();
        PlayerManager.AddHero(4);
        string json = PlayerManager.GetAllDataJson();

        // A second world plays the device that receives the cloud data: hero 4 is not set here,
        // and it has a language choice of its own.
        _ = new PlayerWorld();
        PlayerData.SettingsData.Language = EnumBase.Languages.French;
        PlayerData.SettingsData.SaveData();
        var dict = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<EnumBase.PlayerDataTypes, string>>(json, GameSystems.JsonConvertSettings)!;
        // Pins how many records travel to the cloud; a record type added to or removed from that
        // set changes this number.
        Assert.Equal(18, dict.Count);
        // Clear, load, then save: loading fills records that were just emptied, and saving last
        // writes the loaded state to the device.
        PlayerManager.ClearForOverrideData();
        PlayerManager.LoadPlayDataFromDict(dict);
        PlayerManager.SaveAllData();
        Assert.Contains(4, PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal(EnumBase.Languages.French, PlayerData.SettingsData.Language);
    }
}
