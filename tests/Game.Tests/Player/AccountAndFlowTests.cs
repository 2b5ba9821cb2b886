/*
 * Checks the player's account, analytics and wallet rules against static game state. A test builds
 * a PlayerWorld first, for its effect on the static PlayerData, Prefs and clock, then calls the
 * managers and reads the results back from those statics. Time moves by AdvanceClock, and dropping
 * PlayerData's cache makes later reads come from what was saved. The long session test runs its
 * stages in order on one world, so each expected amount builds on the stage before it.
 */
using Game.Bus.Config;
using System.Text.Json;
using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Player;

public class AccountTests
{
    [Fact]
    public void Login_days_count_once_per_local_day()
    {
        var w = new PlayerWorld();
        AccountManager.Login();
        Assert.Equal(1, PlayerData.AccountData.TotalLoginDay);
        // Both per-day ad fields get non-default values here, so that the reset on the next day
        // can be seen.
        PlayerData.AccountData.AdsRevenueInDay = 3;
        PlayerData.AccountData.TrackingLTVInDay_top30 = true;

        // The hour must not cross local midnight, or this login would rightly count as a new day.
        // The count stays, yet the login time still moves forward.
        w.AdvanceClock(TimeSpan.FromHours(1));
        AccountManager.Login();
        Assert.Equal(1, PlayerData.AccountData.TotalLoginDay);
        Assert.Equal(GameSystems.GetCurrentTime(), PlayerData.AccountData.LastTimeLogin);

        // The login day goes from 1 to 2, the collection progress follows it, and the ad fields
        // fall back from 3 to 0 and from true to false.
        w.AdvanceClock(TimeSpan.FromDays(1));
        AccountManager.Login();
        Assert.Equal((2, 0.0, false), (PlayerData.AccountData.TotalLoginDay, PlayerData.AccountData.AdsRevenueInDay, PlayerData.AccountData.TrackingLTVInDay_top30));
        Assert.Equal(2, CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_17));

        w.AdvanceClock(TimeSpan.FromDays(-1)); // clock set back
        AccountManager.Login();
        // A rule of "the date differs from the last login" would give 3 here; a day counts when
        // the date is later.
        Assert.Equal(2, PlayerData.AccountData.TotalLoginDay);
    }

    // table (0,0) (1,100) (2,300) (3,600)
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(100, 1, 1f)]
    [InlineData(150, 2, 0.25f)]
    [InlineData(300, 2, 1f)]
    [InlineData(450, 3, 0.5f)]
    [InlineData(600, 3, 1f)]
    [InlineData(700, 3, 1f)]
    public void Level_and_progress_inside_the_levels_band(long exp, int level, float progress)
    {
        _ = new PlayerWorld();
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes!.dataGroups);
        PlayerData.MoneyData.Moneies[M.Exp] = exp;
        // The level is the first whose requirement is not below the experience: 100 still gives 1,
        // 150 gives 2, and 700, past the table's end, stays at 3.
        Assert.Equal(level, AccountManager.GetAccountLevel(true));
        // Progress is the share of the band that ends at the level: 150 lies between 100 and 300,
        // so (150 - 100) / (300 - 100) = 0.25. Standing exactly on a requirement shows a full bar,
        // not an empty next one.
        Assert.Equal(progress, AccountManager.GetLevelProgress(), 3);
    }

    [Fact]
    public void New_day_check_clears_the_backup_counters_once()
    {
        _ = new PlayerWorld();
        PlayerData.PlayerSaveLoadData.requestSaveCountInDay = 2;
        PlayerManager.CheckOnNewDay();
        Assert.Equal(0, PlayerData.PlayerSaveLoadData.requestSaveCountInDay);
        // Set again after the first check, so a second check on the same day that cleared it would
        // show as 0.
        PlayerData.PlayerSaveLoadData.requestSaveCountInDay = 1;
        PlayerManager.CheckOnNewDay();
        Assert.Equal(1, PlayerData.PlayerSaveLoadData.requestSaveCountInDay);
    }
}

public class AnalyticsSinkTests
{
    [Fact]
    public void Events_and_user_properties_are_written_as_json_lines_with_the_event_keys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "player-analytics-" + Guid.NewGuid().ToString("N"));
        // Environment variables belong to the whole process, so the old value is kept and put back
        // whatever the outcome.
        string? old = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", dir);
            string path = JsonLinesAnalyticsService.DefaultPath("testgame");
            Assert.Equal(Path.Combine(dir, "testgame", "analytics.jsonl"), path);

            _ = new PlayerWorld().StartNewProfile();
            // Installed after the profile is made, so events raised while making it stay out of
            // the file and Single finds one earn_resource line.
            Analytics.Service = new JsonLinesAnalyticsService(path);
            PlayerManager.AddResources(new MoneyResouces { Id = 1, Quantity = 100 }, "battle_reward", "s1", false, false);
            MoneyManager.RemoveMoney(M.Gem, 5, "shop", "p");

            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var earn = lines.Single(l => l.GetProperty("name").GetString() == "earn_resource");
            // Properties are enumerated in document order, so a reordered key fails here as well
            // as a renamed one.
            Assert.Equal(["item_category", "item_name", "item_id", "source", "source_id", "value", "remaining_value", "total_earn_value"],
                earn.GetProperty("params").EnumerateObject().Select(p => p.Name));
            // GetString throws on a JSON number, so this also holds the amounts to being strings.
            // The 600 is the starting 500 plus 100, while the total earned is 100 because the
            // starting gold is not counted as earned.
            Assert.Equal(("Money", "Gold", "1", "600", "100"), (earn.GetProperty("params").GetProperty("item_category").GetString(),
                earn.GetProperty("params").GetProperty("item_name").GetString(), earn.GetProperty("params").GetProperty("item_id").GetString(),
                earn.GetProperty("params").GetProperty("remaining_value").GetString(), earn.GetProperty("params").GetProperty("total_earn_value").GetString()));
            var spend = lines.Single(l => l.GetProperty("name").GetString() == "spend_resource");
            // The starting 50 gems less 5.
            Assert.Equal("45", spend.GetProperty("params").GetProperty("remaining_value").GetString());
            Assert.Contains(lines, l => l.GetProperty("kind").GetString() == "user_property" && l.GetProperty("name").GetString() == "remaining_gold"
                && l.GetProperty("value").GetString() == "600");
        }
        finally
        {
            // When the variable was not set before, old is null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", old);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

public class PlayerDataFlowTests
{
    [Fact]
    public void A_player_session_from_a_new_profile_to_the_next_day()
    {
        var w = new PlayerWorld(restoreValue: 2);
        // The log's error count keeps running, so the end of the test compares against this start
        // instead of 0.
        int errors = Log.ErrorCount;

        // a new profile gets its defaults
        Assert.False(Prefs.HasKey("MoneyData"));
        w.StartNewProfile();
        Assert.Equal((500L, 50L, 5L), (w.Money(M.Gold), w.Money(M.Gem), w.Money(M.Energy)));
        Assert.Equal(0, PlayerData.MoneyData.TotalEarned[M.Gold]);
        Assert.Contains(1, PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal((0.5f, 2), (PlayerData.SettingsData.MusicVolume, PlayerData.BattleData.FreeRefreshSkillPerStage));
        Assert.True(Prefs.HasKey("MoneyData"));

        // paying the battle's energy
        bool battle = false;
        // The callback must have run by the time the call returns, as battle is checked straight
        // after it. The price is exactly the 5 energy owned, so paying down to 0 is allowed.
        Assert.True(PurchaseManager.PurchaseOffline(M.Energy, 5, nameof(TrackingResourceLocation.start_battle), "", () => battle = true, null, true, null));
        Assert.True(battle);
        Assert.Equal(0, w.Money(M.Energy));

        // a gold shortfall asks for the out-of-currency shop
        Assert.False(PurchaseManager.PurchaseOffline(M.Gold, 10_000, "Upgrade", "", null, null, false, null));
        // The refused purchase leaves its request for the shop as the latest feature, and takes no
        // part of the price.
        Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
        Assert.Equal(500, w.Money(M.Gold));

        // energy regenerates across a long gap: 7 intervals of 2, then 1 more interval later
        w.AdvanceClock(TimeSpan.FromSeconds(7 * PlayerWorld.RestoreSeconds + 10));
        w.Host.Step(2);
        Assert.Equal(14, w.Money(M.Energy));
        // The earlier gap ran 10 seconds past its seventh interval. Those seconds must be kept for
        // this step to complete the eighth; if they were dropped, energy would stay at 14.
        w.AdvanceClock(TimeSpan.FromSeconds(PlayerWorld.RestoreSeconds - 10));
        w.Host.Step(2);
        Assert.Equal(16, w.Money(M.Energy));

        // a mixed reward saves each touched record
        var saved = new[] { "MoneyData", "InventoryData" }.ToDictionary(k => k, k => Prefs.GetString(k));
        PlayerManager.AddResources(
        [
            new MoneyResouces { Id = (int)M.Gold, Quantity = 250 },
            new ItemResource { Id = PlayerWorld.KeyItemId, Quantity = 1, ItemType = EnumBase.ItemTypes.Misc },
            new HeroResources { Id = 2, HeroId = "2", Quantity = 1 },
        ], nameof(TrackingResourceLocation.battle_reward), "", true, true);
        foreach (var (key, text) in saved) Assert.NotEqual(text, Prefs.GetString(key));
        // Without this the next two checks could pass on values held only in memory.
        PlayerData.ClearCache();
        Assert.Equal(750, w.Money(M.Gold));
        Assert.Contains(2, PlayerData.InventoryData.HeroIdOwned);

        // opening a gacha item: three weighted picks, granted with an empty source
        int seen = w.Events("earn_resource").Count();
        PlayerManager.AddResources(new ItemResource { Id = PlayerWorld.GachaId, Quantity = 1, ItemType = EnumBase.ItemTypes.Gacha }, "Shop", "", false, false);
        var picks = w.Events("earn_resource").Skip(seen).ToList();
        Assert.All(picks, e => Assert.Equal("", PlayerWorld.Param(e, "source")));
        // A money pick is worth 10 and an item pick 1, so values are brought back to picks before
        // adding. One money event of 20 and one item event of 1 give 2 + 1 = 3, even when equal
        // picks share an event.
        Assert.Equal(3, picks.Sum(e => long.Parse(PlayerWorld.Param(e, "value")!) / (PlayerWorld.Param(e, "item_category") == "Money" ? 10 : 1)));
        Assert.False(PlayerData.InventoryData.Items.ContainsKey(PlayerWorld.GachaId));

        // paying with a rewarded video that completes, and one closed early
        var paid = w.Host.Await(PurchaseManager.PurchaseOfflineAsync(M.Ads, 1, "shop", "", true,
            new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.shop_ads, "pack_gem")));
        Assert.True(paid);
        w.Video.SetBehaviour(LocalVideoBehaviour.ClosedEarly);
        var closed = w.Host.Await(PurchaseManager.PurchaseOfflineAsync(M.Ads, 1, "shop", "", true,
            new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.shop_ads, "pack_gem")));
        Assert.False(closed);
        // Two videos were started, but only the completed one is counted.
        Assert.Equal(1, PlayerData.AccountData.IAACount);

        // the login-day rollover
        PlayerManager.SaveAllData();
        int days = PlayerData.AccountData.TotalLoginDay;
        w.AdvanceClock(TimeSpan.FromDays(1));
        PlayerData.ClearCache();
        AccountManager.Login();
        Assert.Equal(days + 1, PlayerData.AccountData.TotalLoginDay);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void A_corrupt_money_record_does_not_stop_start_up_nor_make_the_player_new()
    {
        var w = new PlayerWorld();
        // Two ways of being unreadable: this text is well-formed JSON whose type is not a money
        // record, the next is not JSON at all.
        Prefs.SetString("MoneyData", """{"$type":"System.IO.DirectoryInfo, System.Private.CoreLib","OriginalPath":"/"}""");
        Prefs.SetString("InventoryData", "{{{");
        w.StartNewProfile();

        Assert.Equal(2, PlayerData.UnreadableRecords.Count);
        Assert.True(Prefs.HasKey("MoneyData.unreadable"));
        Assert.True(Prefs.HasKey("InventoryData.unreadable"));
        // a known player whose wallet could not be read: it starts over as a new player's wallet (energy for a battle
        // included), once, never with the new-player grants added on top
        Assert.False(GameSystems.IsNewPlayer());
        // Equality matters here: new-player grants added on top of the starting wallet would give
        // more.
        Assert.Equal(GameSettings.Data.defaultMoney![0], w.Money(M.Gold));
        Assert.True(PurchaseManager.PurchaseOffline(M.Energy, 5, "start_battle", "", null, null, true, null));
    }
}
