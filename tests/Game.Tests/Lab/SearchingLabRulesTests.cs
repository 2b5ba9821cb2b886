/*
 * Tests SearchingLabManager directly: daily counters, the research countdown, speed-up cost,
 * dealing, buying and removing. A test touches _w first to bring up the world, then sets profile,
 * settings or tables by hand and calls the manager. Lab, Set and the tables are shared static
 * state, which is why the world comes first and Dispose cleans up in a fixed order. Research can
 * end in three ways here: by its countdown on stepped frames, by the check at a home start, or by
 * a paid speed-up.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Lab;

/// <summary>The lab's rules on the real tables, a fresh profile and the headless host's clock.</summary>
public class SearchingLabRulesTests : IDisposable
{
    private HomeWorld? _world;

    // Made on first use inside a test: the world puts the engine's context on the test's thread, and the test
    // framework's own awaits around the constructor must not land there.
    private HomeWorld _w => _world ??= new HomeWorld();

    /// <summary>
    /// Read anew on each use, so it follows whatever profile is current.
    /// </summary>
    private static PlayerLabData Lab => PlayerData.LabData;
    private ManualClock Clock => _w.Host.Clock;
    /// <summary>
    /// Whole seconds, the same unit as LastTimeSearching and GetTimeResearch.
    /// </summary>
    private static long Now => GameSystems.GetCurrentTime();
    /// <summary>
    /// Returned by reference, so an assignment such as Set.labDelaySearching = 60 writes into the
    /// loaded settings and not into a copy.
    /// </summary>
    private static ref GameSettingModel Set => ref GameSettings.Settings!.dataGroups;

    public void Dispose()
    {
        // A countdown still waiting is cancelled, and its cancellation runs on the loop, so the test can end.
        SearchingLabManager.Reset();
        // The field is used here, not _w, so that a test which made no world doesn't get one
        // during cleanup.
        _world?.Host.Step(2);
        // Overrides go first and the loaded tables after them, so a later load can't pick up this
        // test's JSON.
        Resources.ClearOverrides();
        DataManager.ClearAll();
        _world?.Dispose();
    }

    // A returning player's wallet, every money kind present.
    private static void Wallet()
    {
        HomeWorld.SeedReturningPlayer();
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
    }

    /// <summary>
    /// Puts the profile where a finished research leaves it, without running the clock. RollItems
    /// clears both flags, so call this again before each further roll.
    /// </summary>
    private static void ReadyToOpen()
    {
        Lab.IsSearching = true;
        Lab.IsReadyOpenCard = true;
    }

    /// <summary>
    /// Dropping the loaded tables makes the next access read the override. Earlier overrides stay,
    /// so two tables can be replaced in turn. Rows fetched before the call belong to the old
    /// tables.
    /// </summary>
    private static void OverrideTable(string name, string json)
    {
        Resources.Override(ResourcesManager.DefaultDataPath + name, json);
        DataManager.ClearAll();
    }

    [Fact]
    public void A_new_player_gets_a_full_day_and_a_second_home_start_the_same_day_does_not_refill_it()
    {
        _ = _w;
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.Equal(GameSettings.Data.labDefaultMaxSearchingPerDay, SearchingLabManager.GetRemainingResearchNumber());
        Assert.Equal(GameSettings.Data.labLimitPickDefault, SearchingLabManager.GetCharmCanPickInDay());

        // Neither value is the start value of a fresh day, so a refill by the second home start
        // would show.
        Lab.SearchingNumberInDay = 1;
        Lab.CharmPickedInDay = 2;
        Clock.Advance(TimeSpan.FromHours(3));
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.Equal((1, 2), (Lab.SearchingNumberInDay, Lab.CharmPickedInDay));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_research_started_before_midnight_keeps_running_through_the_new_days_reset()
    {
        _ = _w;
        // The delay is in minutes: started at 23:50, the research ends at 00:50, which leaves 40
        // minutes at 00:10.
        Set.labDelaySearching = 60;
        Clock.Now = new DateTimeOffset(2026, 3, 4, 23, 50, 0, TimeSpan.Zero);
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.True(SearchingLabManager.StartSearching(false));
        int left = Lab.SearchingNumberInDay;

        Clock.Now = new DateTimeOffset(2026, 3, 5, 0, 10, 0, TimeSpan.Zero);
        SearchingLabManager.ValidLabWhenOpenGame();
        // Starting used up one research, and the new day restores the full count, one more than
        // before.
        Assert.Equal(left + 1, Lab.SearchingNumberInDay);
        Assert.True(SearchingLabManager.IsSearching());
        Assert.False(SearchingLabManager.IsReadyOpenCard());

        // The countdown started by the home start ends the research 40 minutes later, with its toast.
        _w.Host.FrameSeconds = 0.5f;
        // One second over the 40 minutes lets the countdown finish; at half a second per frame
        // that is 4802 frames.
        _w.Host.RunFor(40 * 60 + 1);
        Assert.True(SearchingLabManager.IsReadyOpenCard());
        Assert.Contains(GameSystems.GetLocalize("#lab_complete"), GameSystems.ToastLog);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Returning_home_after_the_end_marks_the_research_ready_without_a_toast_and_only_once()
    {
        _ = _w;
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.True(SearchingLabManager.StartSearching(false));
        // Only the clock jumps and no frame runs, so the countdown can't end the research itself.
        // The home start finds it overdue and marks it ready.
        Clock.Advance(TimeSpan.FromSeconds(SearchingLabManager.GetTimeResearch()));
        int toasts = GameSystems.ToastLog.Count;
        long quests = Game.Bus.Progression.CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_27);

        SearchingLabManager.ValidLabWhenOpenGame();
        // The repeated call must find the research already marked and add neither a toast nor
        // quest progress.
        SearchingLabManager.ValidLabWhenOpenGame();
        _w.Host.Step(2); // the cancelled countdown ends on the loop

        Assert.True(SearchingLabManager.IsReadyOpenCard());
        Assert.Equal(toasts, GameSystems.ToastLog.Count);
        // Counted once at most (the shipped quests may have no research quest to count it).
        Assert.InRange(Game.Bus.Progression.CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_27) - quests, 0, 1);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_days_last_research_is_refused_with_a_toast()
    {
        _ = _w;
        SearchingLabManager.ValidLabWhenOpenGame();
        // Refusal comes at a counter of 0, when nothing is left for the day.
        Lab.SearchingNumberInDay = 0;
        Assert.False(SearchingLabManager.StartSearching(false));
        Assert.Equal(GameSystems.GetLocalize("#lab_out_range"), GameSystems.ToastLog[^1]);
        Assert.False(Lab.IsSearching);
    }

    /// <summary>
    /// Minutes are rounded down but never below 1: 59 seconds cost 1, 119 still 1, 120 cost 2, and
    /// 3630 the same 60 as 3600.
    /// </summary>
    [Theory]
    [InlineData(59, 1)]
    [InlineData(119, 1)]
    [InlineData(120, 2)]
    [InlineData(3600, 60)]
    [InlineData(3630, 60)]
    public void The_speed_up_costs_the_whole_minutes_left(long remaining, long cost)
    {
        _ = _w;
        Set.labDelaySearching = 120;
        Lab.IsSearching = true;
        // The start is dated back to leave the wanted rest. The delay of 120 minutes is 7200
        // seconds, so a rest of 59 means a start 7141 seconds ago. The delay has to exceed the
        // largest rest tested.
        Lab.LastTimeSearching = Now - (SearchingLabManager.GetTimeResearch() - remaining);
        Assert.Equal(cost, SearchingLabManager.GetMoneyTypeSpeedUp());
    }

    [Fact]
    public void A_speed_up_pays_and_ends_the_research_now_and_does_not_refill_the_day()
    {
        _ = _w;
        HomeWorld.SeedReturningPlayer();
        // The home scene is needed for the message box that confirms the payment.
        _w.GoHome();
        Set.labDelaySearching = 60;
        // At 00:20, a start dated back by the 60 minute delay falls on the day before. That is the
        // case under test, as the daily check must not take it for a new day.
        Clock.Now = new DateTimeOffset(Clock.Now.Year, Clock.Now.Month, Clock.Now.Day, 0, 20, 0, TimeSpan.Zero).AddDays(1);
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.True(SearchingLabManager.StartSearching(false));
        int left = Lab.SearchingNumberInDay;
        var type = SearchingLabManager.SpeedUpMoneyType;
        long money = MoneyManager.GetMoney(type);

        SearchingLabManager.SkipResearch();
        _w.Host.Step(2);
        GameSystems.MessageBoxController!.AcceptButton!.Press();
        _w.Host.RunFor(0.5f);

        // A full hour was left, so the price is 60.
        Assert.Equal(money - 60, MoneyManager.GetMoney(type));
        Assert.True(SearchingLabManager.IsReadyOpenCard());
        Assert.False(SearchingLabManager.IsSearching());
        // The speed-up ends the research by moving its start back a whole research time, so the
        // elapsed time agrees with the ready flag.
        Assert.Equal(Now - SearchingLabManager.GetTimeResearch(), Lab.LastTimeSearching);
        // The research now dates from yesterday; the day's counters were reset today and stay as they are.
        SearchingLabManager.ValidLabWhenOpenGame();
        Assert.Equal(left, Lab.SearchingNumberInDay);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Opening_keeps_the_locked_offers_first_and_fills_the_free_slots()
    {
        _ = _w;
        // Five slots less two locked offers leave three to deal. The unlocked LabCard5 doesn't
        // hold its slot, and LabCard7 moves up to second place.
        Set.labNumberLabItems = 5;
        Lab.ItemsIdCache.AddRange([
            new() { ItemId = "LabCard4", IsLocked = true }, new() { ItemId = "LabCard5" }, new() { ItemId = "LabCard7", IsLocked = true }]);
        ReadyToOpen();

        Assert.True(SearchingLabManager.RollItems());

        Assert.Equal(5, Lab.ItemsIdCache.Count);
        Assert.Equal(["LabCard4", "LabCard7"], Lab.ItemsIdCache.Take(2).Select(e => e.ItemId));
        Assert.All(Lab.ItemsIdCache.Skip(2), e => Assert.False(e.IsLocked));
        Assert.Equal(1, Lab.TotalSearchingTimes);
        Assert.False(Lab.IsSearching || Lab.IsReadyOpenCard);
        Assert.False(SearchingLabManager.RollItems()); // not ready again
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void With_every_slot_locked_opening_deals_nothing_but_advances_the_turn()
    {
        _ = _w;
        Set.labNumberLabItems = 2;
        Lab.ItemsIdCache.AddRange([new() { ItemId = "LabCard4", IsLocked = true }, new() { ItemId = "LabCard4", IsLocked = true }]);
        ReadyToOpen();
        // The roll succeeds even though no slot is free: the turn is counted and the flags are
        // cleared. The refusal with a toast belongs to the panel, not to this method.
        Assert.True(SearchingLabManager.RollItems());
        Assert.Equal(2, Lab.ItemsIdCache.Count);
        Assert.Equal(1, Lab.TotalSearchingTimes);
        Assert.False(Lab.IsReadyOpenCard);
    }

    /// <summary>
    /// Two rows with different certain winners show which row was used: LabCard1 has all the weight
    /// in turns 0 to 4, LabCard2 in turns 5 to 9. LabCard2 is listed with weight 0 in the first row
    /// for the test of exhausted cards.
    /// </summary>
    private const string TwoCardRates = """
        { "class": "SearchingLabRateCollection", "dataGroups": [
          { "researchTurn": [0, 4], "details": [ { "labCardId": "LabCard1", "rate": 1 }, { "labCardId": "LabCard2", "rate": 0 } ] },
          { "researchTurn": [5, 9], "details": [ { "labCardId": "LabCard2", "rate": 1 } ] } ] }
        """;

    /// <summary>
    /// Both ends of a range are inclusive, as turns 5 and 9 show.
    /// </summary>
    [Theory]
    [InlineData(0, "LabCard1")]
    [InlineData(5, "LabCard2")]
    [InlineData(9, "LabCard2")]
    [InlineData(40, "LabCard2")] // past the last row, the last row holds
    public void The_research_turn_picks_the_rate_row(int turn, string dealt)
    {
        _ = _w;
        OverrideTable("SearchingLabRate", TwoCardRates);
        Lab.TotalSearchingTimes = turn;
        ReadyToOpen();
        Assert.True(SearchingLabManager.RollItems());
        Assert.All(Lab.ItemsIdCache, e => Assert.Equal(dealt, e.ItemId));
        Assert.Equal(GameSettings.Data.labNumberLabItems, Lab.ItemsIdCache.Count); // one card fills several slots
    }

    [Fact]
    public void Cards_owned_up_to_their_limit_are_never_dealt_and_an_empty_pool_deals_nothing()
    {
        _ = _w;
        OverrideTable("SearchingLabRate", TwoCardRates);
        // At its maximum LabCard1 leaves the pool, so the remaining weight is 0 and LabCard2 must
        // still be dealt.
        Lab.LabItems["LabCard1"] = DataManager.SearchingLab!.GetById("LabCard1").maxCards;
        ReadyToOpen();
        Assert.True(SearchingLabManager.RollItems());
        Assert.All(Lab.ItemsIdCache, e => Assert.Equal("LabCard2", e.ItemId)); // the weight-0 card as the only one left

        Lab.LabItems["LabCard2"] = DataManager.SearchingLab!.GetById("LabCard2").maxCards;
        // The second roll is turn 1, still in the first row, where both cards are now at their
        // maximum. The unlocked offers of the first roll are dropped too, so the list ends empty
        // while the turn still counts.
        ReadyToOpen();
        Assert.True(SearchingLabManager.RollItems());
        Assert.Empty(Lab.ItemsIdCache);
        Assert.Equal(2, Lab.TotalSearchingTimes);
        Assert.False(Lab.IsSearching || Lab.IsReadyOpenCard);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// LabCard4 starts at weight 0 against 1, so it needs the bonus to win. With no copies required
    /// the bonus applies at once; with two of three it doesn't.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]  // no copy needed: the bonus outweighs the other card
    [InlineData(3, 2, false)] // three copies needed, two owned: no bonus
    public void A_bonus_row_raises_a_cards_weight_once_enough_copies_are_owned(int requires, int owned, bool bonus)
    {
        _ = _w;
        OverrideTable("SearchingLabRate", """
            { "class": "SearchingLabRateCollection", "dataGroups": [
              { "researchTurn": [0, 9], "details": [ { "labCardId": "LabCard4", "rate": 0 }, { "labCardId": "LabCard5", "rate": 1 } ] } ] }
            """);
        OverrideTable("SearchingLabBonus", $$"""
            { "class": "SearchingLabBonusCollection", "dataGroups": [ { "labCardId": "LabCard4", "bonusSelf": 1000000, "bonusPickRequires": {{requires}} } ] }
            """);
        // With none owned the entry is left out altogether, as for a player who never bought the
        // card.
        if (owned > 0) Lab.LabItems["LabCard4"] = owned;
        Set.labNumberLabItems = 20;
        ReadyToOpen();
        Assert.True(SearchingLabManager.RollItems());
        // With the bonus the odds are a million to one per slot, so nearly all 20 slots hold
        // LabCard4. The threshold of 15 separates the two cases without demanding an exact count
        // from random draws.
        Assert.Equal(bonus, Lab.ItemsIdCache.Count(e => e.ItemId == "LabCard4") > 15);
        // The loaded table is left as it was.
        Assert.Equal(0f, DataManager.SearchingLabRate!.GetAll()[0].details![0].rate);
    }

    [Fact]
    public void Buying_follows_the_days_limit_and_the_cards_maximum()
    {
        _ = _w;
        Wallet();
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold] = 100_000;
        var row = DataManager.SearchingLab!.GetById("LabCard2"); // maxCards 3
        // A day's limit of 5 lies above the card's maximum of 3, so the fourth purchase can fail
        // only on the maximum.
        Set.labLimitPickDefault = 5;
        for (int i = 0; i < 4; i++) Lab.ItemsIdCache.Add(new() { ItemId = "LabCard2" });
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);

        // Index 0 works each time because a purchase removes its entry and the next offer moves
        // up. The refused fourth offer stays in the list.
        for (int i = 0; i < 3; i++) Assert.True(SearchingLabManager.BuyCharm(Lab.ItemsIdCache[0]));
        Assert.False(SearchingLabManager.BuyCharm(Lab.ItemsIdCache[0]));

        Assert.Equal(GameSystems.GetLocalize("#lab_card_max"), GameSystems.ToastLog[^1]);
        Assert.Equal(3, SearchingLabManager.GetQuantityLabItem("LabCard2"));
        Assert.Single(Lab.ItemsIdCache);
        Assert.Equal(gold - 3 * row.price, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.Equal(3, Lab.CharmPickedInDay);

        // Now the day's limit is the one reached. LabCard1 is used because none is owned, so its
        // own maximum can't be the reason.
        Lab.CharmPickedInDay = 5;
        Lab.ItemsIdCache.Add(new() { ItemId = "LabCard1" });
        Assert.False(SearchingLabManager.BuyCharm(Lab.ItemsIdCache[^1]));
        Assert.Equal(GameSystems.GetLocalize("#lab_cannot_buy_more"), GameSystems.ToastLog[^1]);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Removing_copies_costs_the_fee_and_returns_the_buy_price()
    {
        _ = _w;
        Wallet();
        var row = DataManager.SearchingLab!.GetById("LabCard1");
        Lab.LabItems["LabCard1"] = 3;
        // RemoveItem takes only a quantity, so the card has to be chosen here first.
        SearchingLabManager.SetItemRemove(row);
        long gold = MoneyManager.GetMoney(row.moneyType), gem = MoneyManager.GetMoney(row.moneyTypeRemove);

        // Asking for more than the 3 owned changes nothing; the balances checked below reflect the
        // removal of 2 alone.
        Assert.False(SearchingLabManager.RemoveItem(4)); // more than owned
        Assert.True(SearchingLabManager.RemoveItem(2));
        Assert.Equal(1, Lab.LabItems["LabCard1"]);
        // The refund and the fee each use the money type and the amount of their own columns, both
        // times the quantity.
        Assert.Equal(gold + 2 * row.price, MoneyManager.GetMoney(row.moneyType));
        Assert.Equal(gem - 2 * row.priceRemove, MoneyManager.GetMoney(row.moneyTypeRemove));

        Assert.True(SearchingLabManager.RemoveItem(1));
        // The last copy takes the entry with it, so an owned card never remains listed with a
        // count of 0 here.
        Assert.False(Lab.LabItems.ContainsKey("LabCard1"));
        Assert.Empty(_w.Errors);
    }
}
