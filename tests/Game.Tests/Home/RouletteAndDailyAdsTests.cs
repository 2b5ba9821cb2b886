/*
 * Tests the lucky roulette, its daily reward tab and the daily video packs, partly as bare
 * arithmetic and partly by running the game headless. The screen tests create a HomeWorld, seed a
 * returning player, go home and open a feature, then advance frames so that spins, videos and
 * refreshes can happen before anything is checked. Player data, content overrides and the random
 * source are static, so setup has to follow the creation of the world, whose constructor resets
 * the shared state. Content overrides go in before the screen or manager that reads them is used.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

public class SpinWheelTests
{
    /// <summary>
    /// Builds wheel content with equal weights, so that every slot has the same share of a draw.
    /// Slot i pays 10 * (i + 1) of resource 1 + i % 3: five slots use resources 1, 2, 3, 1, 2 and
    /// values 10 to 50. With two dollar signs only doubled braces interpolate, and the single ones
    /// stay as JSON.
    /// </summary>
    private static string Table(int slots) =>
        """{"class":"SpinRouletteRewardCollection","data":[""" +
        string.Join(",", Enumerable.Range(0, slots).Select(i =>
            $$"""{"rewardId":{{i}},"resType":1,"resId":{{1 + i % 3}},"value":{{10 * (i + 1)}},"valuePerStage":1,"baseRate":10,"bonusRate":2}""")) + "]}";

    /// <summary>
    /// Goes through the button on the home screen, so the home scene must already be loaded. The
    /// three frames let the screen come up before it is looked for.
    /// </summary>
    private static LuckyRouletteController Open(HomeWorld w)
    {
        var button = GameObject.Find("LuckyRoulette")!.GetComponent<Engine.UI.Button>()!;
        button.onClick.Invoke();
        w.Host.Step(3);
        return HomeWorld.Find<LuckyRouletteController>();
    }

    // The slot nearest the pointer (straight up from the wheel's centre) and how far from it, in degrees.
    private static (int Index, float Off) UnderPointer(SpinWheelController wheel)
    {
        var centre = wheel.holder!.position;
        int best = -1;
        float bestOff = float.MaxValue;
        for (int i = 0; i < wheel.items.Count; i++)
        {
            var d = wheel.items[i].transform.position - centre;
            // X is passed before Y, so the angle is measured from straight up instead of from the
            // right: an offset of (0, 1) gives 0 degrees and (1, 0) gives 90. The absolute value
            // treats both sides of the pointer alike.
            float off = MathF.Abs(MathF.Atan2(d.X, d.Y) * 180f / MathF.PI);
            if (off < bestOff) { bestOff = off; best = i; }
        }
        return (best, bestOff);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(11)]
    public void Every_spin_lands_inside_the_drawn_slot_it_picked(int slots)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        // One key for each spin the loop will make. The zero balance at the end therefore shows
        // that a spin costs exactly one key.
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.SpinKey] = slots;
        Resources.Override("DefaultData/Collection/SpinRouletteRewardCollection", Table(slots));
        w.GoHome();
        var wheel = Open(w).spinWheelController!;
        Assert.Equal(slots, wheel.items.Count);
        for (int target = 0; target < slots; target++)
        {
            // Equal weights (pity changed them after the last spin): a draw in the middle of slot target's share picks it.
            foreach (var rate in wheel.spinRouletteData.rewardRates.Values) rate.rate = 10;
            // The override covers only the call to Spin, so the winner must be drawn inside that
            // call and not during the animation. With 5 slots and target 2 the draw is 0.5, or 25
            // of a total weight of 50. The running sums are 10, 20, 30, and 30 is the first above
            // 25, which is slot 2.
            using (Engine.Random.OverrideValue(() => (target + 0.5f) / slots)) wheel.Spin();
            Assert.True(w.RunUntil(() => !wheel.isSpinning));
            Assert.Equal(target, wheel.indexTarget);
            // Six whole turns plus the slot's own offset: slot 2 of 5 gives 2160 + 144 = 2304. The
            // angle is counted afresh for each spin and does not build on the previous landing.
            Assert.Equal(6 * 360.0 + 360.0 / slots * target, wheel.LastLandingAngle, 0.001);
            // Checks the drawn positions as well, because a correct angle alone would not show
            // that the items were laid out to match it.
            var (under, off) = UnderPointer(wheel);
            Assert.Equal(target, under);
            Assert.True(off < 0.01f, $"slot {target} of {slots} lands {off:0.000} degrees off the pointer");
            w.Host.Step(2);
        }
        Assert.Equal(0, LuckyRouletteManager.KeyBalance());
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Besides two known angles, this checks that SlotUnderPointer undoes LandingAngle for every
    /// slot of the five wheel sizes. The arguments of LandingAngle are the slot count, the slot
    /// index and the number of full turns.
    /// </summary>
    [Fact]
    public void The_landing_angles_are_exact_for_any_slot_count()
    {
        Assert.Equal(2295f, SpinWheelMath.LandingAngle(8, 3, 6)); // 6 turns and three 45-degree slots
        Assert.Equal(2160.0 + 6 * 360.0 / 7, SpinWheelMath.LandingAngle(7, 6, 6), 0.001); // not 2466: 51.43-degree slots
        foreach (int n in new[] { 5, 6, 7, 8, 11 })
            for (int i = 0; i < n; i++)
                Assert.Equal(i, SpinWheelMath.SlotUnderPointer(n, SpinWheelMath.LandingAngle(n, i, 6)));
    }
}

public class RouletteRulesTests
{
    private static SpinRouletteRewardData Slot(int id, int baseRate, int bonus) => new() { rewardId = id, resType = 1, resId = 1, value = 1, baseRate = baseRate, bonusRate = bonus };

    /// <summary>
    /// The comparison is strict. Weights 10, 10, 10, 10 give sums 10, 20, 30, 40, so target 9 stays
    /// in slot 0 and target 10 moves to slot 1. With 0, 5, 0, 5 the sums are 0, 5, 5, 10, so target
    /// 5 passes over the empty slot 2 and lands in slot 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 5, 0)]      // all weights 0: slot 0
    [InlineData(new[] { 10, 10, 10, 10 }, 0, 0)]
    [InlineData(new[] { 10, 10, 10, 10 }, 9, 0)]
    [InlineData(new[] { 10, 10, 10, 10 }, 10, 1)]
    [InlineData(new[] { 10, 10, 10, 10 }, 39, 3)]
    [InlineData(new[] { 0, 5, 0, 5 }, 5, 3)]
    public void A_target_falls_in_the_slot_whose_running_sum_first_exceeds_it(int[] rates, long target, int slot) =>
        Assert.Equal(slot, CustomRandom.IndexOf(rates, target));

    [Fact]
    public void Pity_raises_every_losing_slot_by_its_bonus_and_drops_a_winner_to_its_base_over_many_spins()
    {
        _ = new Engine.HeadlessHost();
        // A fixed state makes the 2000 draws repeatable, which the win counts checked below depend
        // on.
        Engine.Random.InitState(1234);
        // Starting weights are 40, 10, 0 and 5. If slot 0 wins the first spin, the next weights
        // are 40, 15, 10 and 6.
        var slots = new[] { Slot(0, 40, 0), Slot(1, 10, 5), Slot(2, 0, 10), Slot(3, 5, 1) };
        var state = new SpinSaveRouletteData();
        foreach (var s in slots) LuckyRouletteManager.ImportData(state, s);
        var sinceWin = new int[slots.Length];
        var wins = new int[slots.Length];
        for (int spin = 0; spin < 2000; spin++)
        {
            // The draw uses the weights left by the previous spin, and only then does the winner
            // change them. Swapping the two calls would leave no winner to update with.
            int won = LuckyRouletteManager.GetRandomResult(state, slots);
            LuckyRouletteManager.UpRateElements(state, slots, won);
            wins[won]++;
            for (int i = 0; i < slots.Length; i++)
            {
                sinceWin[i] = i == won ? 0 : sinceWin[i] + 1;
                // The invariant of pity: weight = base + bonus * spins since the last win. Slot 2
                // after seven losses in a row weighs 0 + 10 * 7 = 70, and a win puts it back to 0.
                Assert.Equal(slots[i].baseRate + slots[i].bonusRate * sinceWin[i], state.GetRewardData(slots[i].GetHashCode()).rate);
            }
        }
        // The slot that starts at weight 0 wins through pity alone; none is starved.
        Assert.All(wins, n => Assert.True(n > 50, $"wins {string.Join(",", wins)}"));
        // The heaviest never-growing slot still wins most often.
        Assert.Equal(0, Array.IndexOf(wins, wins.Max()));

        // A saved weight is not reset by a later seeding.
        LuckyRouletteManager.ImportData(state, Slot(1, 99, 5));
        // Slot 1 can only weigh 10 plus a multiple of 5, so 99 could come only from the second
        // seeding. The lookup relies on both slot objects having the same hash code although their
        // base rates differ.
        Assert.NotEqual(99, state.GetRewardData(Slot(1, 99, 5).GetHashCode()).rate);
    }
}

public class DailyRouletteListTests
{
    /// <summary>
    /// Opens the roulette screen on its second tab. The world is handed over still running, so the
    /// caller must dispose it, or its log sink and synchronization context stay installed.
    /// </summary>
    private static (HomeWorld W, DailyRewardRouletteController List) DailyTab()
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<LuckyRouletteController>(EnumBase.Features.LuckyRoulette)!;
        w.Host.Step(2);
        screen.toggleTab[1].isOn = true;
        w.Host.Step(2);
        return (w, screen.dailyRewardController!);
    }

    /// <summary>
    /// Reads the list again on each call, so a check sees the element now in the list and not one
    /// held from before a refresh. Single also fails if two rows share a play time.
    /// </summary>
    private static DailyRouletteRewardElement Row(DailyRewardRouletteController list, int playTime) => list.items.Single(r => r.data!.playTime == playTime);

    [Fact]
    public void Play_time_rows_open_as_the_day_is_played_and_are_claimed_once_alone_or_together()
    {
        var (w, list) = DailyTab();
        using var _ = w;
        // Starts at 299.5 seconds, so the 1.2 seconds run next carry the clock past the 300 that
        // the 5 minute row needs, while the 15 minute row still needs 900.
        PlayerData.AccountData.OnlineTimeInDay = 5 * 60 - 0.5f;
        w.Host.RunFor(1.2f); // the game clock adds the played time; the list refreshes once a second
        Assert.True(PlayerData.AccountData.OnlineTimeInDay >= 300f);
        Assert.True(Row(list, 5).CanClaim());
        Assert.False(Row(list, 15).CanClaim());
        Assert.Equal("5\n" + GameSystems.GetLocalize("#mins"), Row(list, 5).timePlay!.text);

        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);
        Row(list, 5).OnClaim();
        Assert.Equal(gold + 200, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.Equal(GameSystems.GetLocalize("#claimed"), Row(list, 5).textClaim!.text);
        Row(list, 5).OnClaim(); // a claimed row pays once
        Assert.Equal(gold + 200, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));

        // Half an hour later claim-all takes the 15 and 30 minute rows in one grant, never the video rows.
        PlayerData.AccountData.OnlineTimeInDay = 30 * 60;
        // No frame runs between these reads and the check, so the difference is the claim's grant
        // alone.
        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem), energy = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy);
        list.ClaimAll();
        Assert.Equal((gems + 10, energy + 10), (MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem), MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy)));
        // The 5 minute row was claimed singly and appears once, so claim-all did not take it
        // again.
        Assert.Equal([5, 15, 30], LuckyRouletteManager.DailySaveRouletteData.claimedList.Select(r => r.playTime));
        Assert.False(Row(list, 60).CanClaim());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_video_row_pays_once_per_video_up_to_its_count_and_the_next_local_day_starts_the_list_afresh()
    {
        var (w, list) = DailyTab();
        using var _ = w;
        // Here watchAds is the number of videos the row allows, and adsWatched on the same data
        // counts those already seen.
        var video = list.items.Single(r => r.data!.watchAds == 2);
        long keys = LuckyRouletteManager.KeyBalance();
        video.WatchAds();
        w.Host.RunFor(5f);
        Assert.Equal(keys + 1, LuckyRouletteManager.KeyBalance());
        Assert.Equal(GameSystems.GetLocalize("#watch_ads") + " 1/2", video.textWatchAds!.text);
        Assert.True(video.buttonWatchAds!.interactable);
        video.WatchAds();
        w.Host.RunFor(5f);
        Assert.Equal(GameSystems.GetLocalize("#watch_ads") + " 2/2", video.textWatchAds.text);
        Assert.False(video.buttonWatchAds.interactable);
        Assert.Equal(keys + 2, LuckyRouletteManager.KeyBalance());

        // Reopened the same day: the count stays.
        GameSystems.CloseLastFeature();
        w.Host.Step(2);
        Assert.Equal(2, LuckyRouletteManager.BuildDailyRows().Single(r => r.watchAds == 2).adsWatched);

        // A restart on the next local day: the claims and videos of yesterday are gone.
        PlayerData.RouletteData.SaveData();
        // The save comes first and the cache is cleared last. Without the save, empty claims could
        // mean lost data instead of a new day.
        w.Host.Clock.Advance(TimeSpan.FromDays(1));
        PlayerData.ClearCache();
        var rows = LuckyRouletteManager.BuildDailyRows();
        Assert.Equal(0, rows.Single(r => r.watchAds == 2).adsWatched);
        Assert.Empty(LuckyRouletteManager.DailySaveRouletteData.claimedList);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The hour field appears from exactly 3600 seconds. Fractions are dropped, not rounded: 65.7
    /// seconds is one minute and 5.7 seconds, shown as 01:05.
    /// </summary>
    [Theory]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(65.7f, "01:05")]
    public void The_play_time_reads_minutes_and_seconds_then_hours(float seconds, string shown) =>
        Assert.Equal(shown, DailyRewardRouletteController.GetTimeForDisplay(seconds));
}

public class DailyAdsTests
{
    [Fact]
    public void A_chained_pack_opens_only_once_the_pack_before_it_is_used_up_and_a_new_day_closes_it_again()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<DailyAdsController>(EnumBase.Features.DailyAds)!;
        w.Host.Step(2);
        Assert.Equal(["ads_gold", "ads_gem", "ads_key"], screen.Rows.Select(r => r._thisData.id));
        Assert.Equal((true, false, false), (DailyAdsManager.PackCanView("ads_gold"), DailyAdsManager.PackCanView("ads_gem"), DailyAdsManager.PackCanView("ads_key")));
        var gold = screen.Rows[0];
        // Three videos use up the gold pack. Each one leaves a reward popup on top, which is
        // closed before the next video is started.
        for (int i = 0; i < 3; i++)
        {
            gold.OnViewAds();
            w.Host.RunFor(5f);
            GameSystems.CloseLastFeature(); // the reward popup
            w.Host.Step();
        }
        Assert.True(DailyAdsManager.IsLimitPack("ads_gold"));
        Assert.True(gold._doneIcon!.activeSelf);
        Assert.True(DailyAdsManager.PackCanView("ads_gem"));
        Assert.True(screen.Rows[1]._viewAdsButton!.interactable);
        // Unlocking moves one link at a time: the key pack waits for the gem pack, which is open
        // but not yet used.
        Assert.False(DailyAdsManager.PackCanView("ads_key"));
        Assert.True(DailyAdsManager.HaveAnyPackCanView());

        DailyAdsManager.ResetData();
        Assert.Equal((true, false), (DailyAdsManager.PackCanView("ads_gold"), DailyAdsManager.PackCanView("ads_gem")));
        // Reads the stored record, not the manager's memory, to show that the reset was saved too.
        Assert.Empty(Newtonsoft.Json.JsonConvert.DeserializeObject<PlayerDailyAdsData>(Prefs.GetString("DailyAdsData", ""))!.AdsPackViewed);
        Assert.Empty(w.Errors);
    }

    // Amounts: the base at stage progress 0 and 1, one bonus per further stage, never zero or below.
    [Theory]
    [InlineData(100, 20, 0, 100)]
    [InlineData(100, 20, 1, 100)]
    [InlineData(100, 20, 4, 160)]
    [InlineData(10, -20, 3, 1)]
    [InlineData(0, 0, 0, 1)]
    public void Pack_amounts_grow_with_the_stage_progress_and_are_never_zero_or_negative(long quantity, long bonus, int progress, long expected)
    {
        using var w = new HomeWorld();
        Resources.Override("DefaultData/Collection/DailyAds", $$$"""
            {"class":"DailyAdsCollection","dataGroups":{"triggerUnlock":5,"triggerUnlockValue":"1","dailyAdsDetails":[
             {"id":"p","name":"#ads_gold_name","unlockRequired":"","limit":1,"isActive":true,
              "rewards":[{"resourceType":1,"resourceId":"1","resourceQuantity":{{{quantity}}},"bonusByStage":{{{bonus}}}}]}]}}
            """);
        // At progress 4 the amount is 100 + 20 * (4 - 1) = 160. At progress 3 with a bonus of -20
        // it would be 10 - 40 = -30, which is raised to 1.
        PlayerData.BattleData.StageProgress = progress;
        Assert.Equal(expected, Assert.Single(DailyAdsManager.GetRewardsByAdsId("p")).Quantity);
    }
}

/// <summary>
/// Uses scripted clicks at the drawn positions, where the daily list tests set the toggle directly.
/// </summary>
public class RouletteTabInputTests
{
    [Fact]
    public void A_click_on_the_daily_tab_shows_the_daily_list()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<LuckyRouletteController>(EnumBase.Features.LuckyRoulette)!;
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.SpinKey] = 1;
        w.Host.RunFor(1f);
        // A spin first: its reward popup is closed, then the tab is clicked.
        w.Host.Play(ScriptedInput.Click((Engine.UI.RectTransform)screen.spinWheelController!.spinButton!.transform));
        Assert.True(w.RunUntil(() => !screen.spinWheelController.isSpinning));
        w.Host.RunFor(1f);
        // The popup must be the latest feature here, since the next call closes whichever one is.
        Assert.Equal(EnumBase.Features.RewardPopup, GameSystems.GetLastestFeature());
        GameSystems.CloseLastFeature();
        w.Host.RunFor(1f);
        w.Host.Play(ScriptedInput.Click((Engine.UI.RectTransform)screen.toggleTab[1].transform));
        w.Host.Step(2);
        Assert.True(screen.dailyTab!.activeSelf);
        Assert.False(screen.spinTab!.activeSelf);
    }
}
