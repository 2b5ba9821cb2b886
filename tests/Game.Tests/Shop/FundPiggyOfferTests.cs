/*
 * Tests the growth fund, the piggy bank and the limited offer, both their rules and their screens.
 * A test writes the needed state straight into PlayerData, calls the static managers and reads
 * back money and progress. Screen tests open the feature with InitFeature and run the host before
 * they look the screen up. Where a payment is needed, CashStore.Current is replaced by a store
 * that answers at once. Expected amounts come mostly from the loaded config tables, so the tests
 * follow changes of content as long as the content keeps the rules checked here.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Shop;

public class GrowthFundTests
{
    /// <summary>
    /// Gives the account the experience listed for the level and lets AccountManager work the level
    /// out. The closing assertion guards the setup, so a later failure can't come from a wrong
    /// level. The level must have a row in the AccountLevel table, or First throws.
    /// </summary>
    private static void SetAccountLevel(int level)
    {
        PlayerData.MoneyData.Moneies[M.Exp] = DataManager.AccountLevel!.dataGroups!.First(r => r.level == level).exp;
        AccountManager.CalculatePlayerLevel();
        Assert.Equal(level, AccountManager.GetAccountLevel(false));
    }

    /// <summary>
    /// Levels in config order, so index 0 is the first milestone; the tests below rely on that
    /// order being ascending.
    /// </summary>
    private static int[] Milestones => GrowthFundManager.GetPackData().levelDetail!.Select(m => m.accountLevel).ToArray();

    [Fact]
    public void The_content_has_five_to_ten_ascending_milestones_each_with_free_and_premium_rewards()
    {
        using var w = new HomeWorld();
        var m = GrowthFundManager.GetPackData().levelDetail!;
        Assert.InRange(m.Length, 5, 10);
        // Order sorts a copy, so equality with the untouched sequence means ascending. Two equal
        // levels side by side would pass.
        Assert.Equal(m.Select(x => x.accountLevel).Order(), m.Select(x => x.accountLevel));
        Assert.All(m, x => Assert.True(x.rewards!.Any(r => r.isPremium) && x.rewards!.Any(r => !r.isPremium), $"GrowthFund: milestone {x.accountLevel}"));
        // The last entry is the highest milestone only because of the order checked above. An
        // account level table that ended below it would leave its rewards out of reach.
        Assert.True(DataManager.AccountLevel!.dataGroups!.Max(r => r.level) >= m[^1].accountLevel, "AccountLevel: the last fund milestone is out of reach");
    }

    [Fact]
    public void Rows_open_as_the_account_level_rises_and_the_marker_follows_the_highest_after_the_first()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        int[] ms = Milestones;
        SetAccountLevel(1);
        Assert.False(GrowthFundManager.HaveAnyMilesoneCanClaim());
        GrowthFundManager.SetMaxLevelUnlocked();
        Assert.Equal(0, GrowthFundManager.GetMaxLevelUnlocked());

        SetAccountLevel(ms[0]); // exactly at the first milestone: reached, but the first never carries the marker
        Assert.True(GrowthFundManager.HaveAnyMilesoneCanClaim());
        GrowthFundManager.SetMaxLevelUnlocked();
        Assert.Equal(0, GrowthFundManager.GetMaxLevelUnlocked());

        // One level above the third milestone, so the marker must give the milestone's level and
        // not the account's. This needs the fourth milestone to lie higher than ms[2] + 1, and an
        // account level row for that value.
        SetAccountLevel(ms[2] + 1);
        GrowthFundManager.SetMaxLevelUnlocked();
        Assert.Equal(ms[2], GrowthFundManager.GetMaxLevelUnlocked());
        // This is an index into the milestone list, not a level. It moves from 0 to 1 once the
        // free side of the first row is claimed, although the premium side is still untaken,
        // because this player has no premium.
        Assert.Equal(0, GrowthFundManager.GetMinIndexMilestoneUnclaim());
        Assert.True(GrowthFundManager.ClaimReward(ms[0], false));
        Assert.False(GrowthFundManager.ClaimReward(ms[0], false)); // once
        Assert.Equal(1, GrowthFundManager.GetMinIndexMilestoneUnclaim());
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Claim_all_grants_every_open_row_as_one_merged_list(bool premium)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var ms = GrowthFundManager.GetPackData().levelDetail!;
        SetAccountLevel(ms[1].accountLevel); // two milestones reached
        if (premium) PlayerData.GrowthFundData.IsPremiumPurchased = true;
        // The rewards the claim should grant: both reached rows, with premium lines only for a
        // holder.
        var reached = ms.Take(2).SelectMany(m => m.rewards!).Where(r => premium || !r.isPremium).ToList();
        // Counts money lines only, since another kind of resource could carry the same id. Ids are
        // text in this table, "2" for gems and "1" for gold.
        long Sum(string id) => reached.Where(r => r.resourceType == EnumBase.ResourceTypes.Money && r.resourceId == id).Sum(r => r.resourceQuantity);
        long gems = MoneyManager.GetMoney(M.Gem), gold = MoneyManager.GetMoney(M.Gold);

        GrowthFundManager.ClaimAll();

        Assert.Equal(gems + Sum("2"), MoneyManager.GetMoney(M.Gem));
        Assert.Equal(gold + Sum("1"), MoneyManager.GetMoney(M.Gold));
        var popup = HomeWorld.Find<RewardPopupController>();
        Assert.NotNull(popup); // one popup of the merged list
        Assert.False(GrowthFundManager.HaveAnyMilesoneCanClaim());
        Assert.False(GrowthFundManager.IsClaimAll());

        // Premium taken afterwards: the reached premium rows open again, and only they are granted.
        if (!premium)
        {
            PlayerData.GrowthFundData.IsPremiumPurchased = true;
            Assert.True(GrowthFundManager.HaveAnyMilesoneCanClaim());
            // Taken after the free claim, so free gems granted a second time would show up in the
            // final sum.
            long afterFree = MoneyManager.GetMoney(M.Gem);
            GrowthFundManager.ClaimAll();
            long premiumGems = ms.Take(2).SelectMany(m => m.rewards!).Where(r => r.isPremium && r.resourceId == "2").Sum(r => r.resourceQuantity);
            Assert.Equal(afterFree + premiumGems, MoneyManager.GetMoney(M.Gem));
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_premium_is_taken_through_the_store_once_and_a_mailed_premium_item_is_kept_by_a_holder()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Kept in a variable so that the number of payment requests can be counted at the end.
        var store = new AnsweringStore(true);
        CashStore.Current = store;
        bool? taken = null;
        _ = Take();
        async Task Take() => taken = await GrowthFundManager.PurchasePremium(null, false);
        w.RunUntil(() => taken is not null);
        Assert.True(taken);
        Assert.True(GrowthFundManager.IsPurchased());
        // A payment through the store also arms the first-purchase bonus, whichever product was
        // bought.
        Assert.True(FirstPurchaseManager.CanClaim);

        // Back to null, or the wait below would end at once on the first answer.
        taken = null;
        _ = Take();
        w.RunUntil(() => taken is not null);
        Assert.False(taken);
        Assert.Single(store.Asked); // never asked to pay twice

        // The premium item arriving by mail for a player who has premium stays in the inventory.
        PlayerManager.AddResources(new ResourceBase { Id = 20003, Quantity = 1 }, "mail", "", false, false);
        Assert.Equal(1, PlayerData.InventoryData.Items[20003]);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_track_screen_lights_reached_rows_and_marks_the_current_one()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        int[] ms = Milestones;
        // One level past the second milestone: two rows are reached, and the third must lie higher
        // than ms[1] + 1 to stay dark.
        SetAccountLevel(ms[1] + 1);
        GameSystems.Instance.InitFeature(EnumBase.Features.GrowthFund);
        w.Host.RunFor(0.5f);

        // The search promises no order, so the rows are sorted by level to make each index match
        // its milestone.
        var rows = EngineObject.FindObjectsOfType<GrowthFundLevelDetailElement>().Where(r => r.gameObject.activeInHierarchy).OrderBy(r => r._thisData.accountLevel).ToList();
        Assert.True(rows.Count >= 3);
        Assert.True(rows[0].IsLit && rows[1].IsLit);
        Assert.False(rows[2].IsLit);
        // Comparing the whole list shows that a single row carries the marker and that it is the
        // highest one reached.
        Assert.Equal([ms[1]], rows.Where(r => r.IsMarked).Select(r => r._thisData.accountLevel));
        Assert.Empty(w.Errors);
    }
}

public class GrowthFundScreenTests
{
    [Fact]
    public void Taking_premium_from_the_popup_opens_the_premium_cells_on_the_open_track_and_a_cell_claims_its_row()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        int first = GrowthFundManager.GetMinLevel();
        // Experience for exactly the first milestone, so that its row is open and the tap at the
        // end can claim it.
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Exp] = DataManager.AccountLevel!.dataGroups!.First(r => r.level == first).exp;
        AccountManager.CalculatePlayerLevel();
        GameSystems.Instance.InitFeature(EnumBase.Features.GrowthFund);
        w.Host.RunFor(0.5f);
        var track = HomeWorld.Find<GrowthFundController>();
        // Looks the row up again at each call, so no check after the purchase rests on an object
        // from before it.
        GrowthFundLevelDetailElement Row() => EngineObject.FindObjectsOfType<GrowthFundLevelDetailElement>().First(r => r.gameObject.activeInHierarchy && r._thisData.accountLevel == first);
        // Reads the lock image's own flag, whatever the state of its parents.
        bool Locked(GameObject cell) => cell.GetComponent<ItemElementController>()!._growthFundLockImg!.activeSelf;
        // A row keeps its free and premium cells in one list, and the parent tells them apart.
        // Assert.All would pass on an empty list, but the tap on premiumCells[0] below fails if
        // there are none.
        var premiumCells = Row().Cells.Where(c => c.transform.parent == Row()._premiumRewardParent).ToList();
        Assert.All(premiumCells, c => Assert.True(Locked(c)));

        track._purchaseButton!.onClick.Invoke();
        w.Host.RunFor(0.5f);
        HomeWorld.Find<GrowthFundPurchasePopupController>().OnPurchase();
        // The popup closes when the purchase is through. RunUntil returns false when that doesn't
        // happen, so its result is asserted.
        Assert.True(w.RunUntil(() => !GameSystems.CheckFeatureOpened(EnumBase.Features.GrowthFundBonus)));

        Assert.True(GrowthFundManager.IsPurchased());
        // Entry 1 is the picture for a bought premium and entry 0 the one for premium still on
        // offer; just one may show.
        Assert.True(track._imgPurchaseOnOff[1].activeSelf);
        Assert.False(track._imgPurchaseOnOff[0].activeSelf);
        premiumCells = Row().Cells.Where(c => c.transform.parent == Row()._premiumRewardParent).ToList();
        Assert.All(premiumCells, c => Assert.False(Locked(c)));

        // A cell's tap claims its whole row once.
        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
        premiumCells[0].GetComponent<ItemElementController>()!._itemButton!.onClick.Invoke();
        Assert.True(GrowthFundManager.IsMilestoneClamed(first, true));
        Assert.True(MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem) > gems);
        Assert.Empty(w.Errors);
    }
}

public class PiggyBankTests
{
    /// <summary>
    /// The milestones of the gem bank in config order. The bank itself counts them from 1, so
    /// milestone 1 is index 0 here.
    /// </summary>
    private static PiggyBankDetails[] Details => DataManager.PiggyBankData!.GetByType(EnumBase.PiggyBankTypes.Gem).details!;

    [Fact]
    public void The_bank_fills_from_wins_and_losses_up_to_its_ceiling_and_climbs_milestones()
    {
        using var w = new HomeWorld();
        var d = Details;
        int win = GameSettings.Data.piggyBankWinValue, lose = GameSettings.Data.piggyBankLoseValue;
        // With equal shares the test could not tell a win from a loss.
        Assert.NotEqual(win, lose);
        Assert.False(PiggyBankManager.IsUnlocked()); // no battle played yet
        PiggyBankManager.BonusValueFromBattle(true);
        Assert.Equal(d[0].minValue, PiggyBankManager.GetProgress()); // a locked bank gains nothing

        // One battle played is enough to unlock the bank.
        PlayerData.BattleData.TotalPlayTimes = 1;
        PiggyBankManager.BonusValueFromBattle(false);
        Assert.Equal(d[0].minValue + lose, PiggyBankManager.GetProgress());
        PiggyBankManager.BonusValueFromBattle(true);
        Assert.Equal(d[0].minValue + lose + win, PiggyBankManager.GetProgress());

        // Starts 2 below the ceiling, so a win share larger than 2 has to be cut to land exactly
        // on maxValue.
        PlayerData.PiggyBankData.PiggyGemData = (EnumBase.PiggyBankTypes.Gem, 1, d[0].maxValue - 2);
        PiggyBankManager.BonusValueFromBattle(true);
        Assert.Equal(d[0].maxValue, PiggyBankManager.GetProgress());
        Assert.True(PiggyBankManager.IsFullProgress());

        // The second milestone's trigger met: the bank moves on, raised to that floor only when below it.
        PlayerData.PiggyBankData.PiggyGemData = (EnumBase.PiggyBankTypes.Gem, 1, d[1].minValue - 10);
        // The trigger is stored as text. The win count is set to exactly that number, so reaching
        // the trigger is enough. The bank starts 10 below the second floor and has to be lifted to
        // it.
        PlayerData.BattleData.TotalPlayWin = int.Parse(d[1].triggerValue!);
        PiggyBankManager.ValidPiggyGemData();
        Assert.Equal(2, PiggyBankManager.GetPiggyGemMilestone());
        Assert.Equal(d[1].minValue, PiggyBankManager.GetProgress());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Breaking_grants_the_bank_empties_it_to_its_floor_and_it_cannot_break_again_until_refilled()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        PlayerData.BattleData.TotalPlayTimes = 1;
        Assert.True(PiggyBankManager.IsUnlocked());
        var d = Details[0];
        // 40 gems above the floor. Breaking must pay out the whole content, floor included, and
        // leave the bank at the floor and not at zero.
        PlayerData.PiggyBankData.PiggyGemData = (EnumBase.PiggyBankTypes.Gem, 1, d.minValue + 40);
        GameSystems.Instance.InitFeature(EnumBase.Features.PiggyBank);
        w.Host.RunFor(0.5f);
        var screen = HomeWorld.Find<PiggyBankController>();
        Assert.True(screen._purchaseButton!.interactable);
        long gems = MoneyManager.GetMoney(M.Gem);

        screen.OnBreak();
        w.Host.Step(3);
        Assert.Equal(gems + d.minValue + 40, MoneyManager.GetMoney(M.Gem));
        Assert.Equal(d.minValue, PiggyBankManager.GetProgress());
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.PiggyBank)); // stays open, refilled
        Assert.False(screen._purchaseButton!.interactable);

        // A bank at its floor gives nothing: no second break, no free gems.
        gems = MoneyManager.GetMoney(M.Gem);
        Assert.False(PiggyBankManager.CanBreak());
        bool? broke = null;
        // Calls the manager directly, because the screen's button is already disabled and would
        // not show whether the rule itself holds.
        _ = Break();
        async Task Break() => broke = await PiggyBankManager.Break();
        w.RunUntil(() => broke is not null);
        Assert.False(broke);
        Assert.Equal(gems, MoneyManager.GetMoney(M.Gem));

        // A single win share above the floor makes the bank breakable again.
        PiggyBankManager.BonusValueFromBattle(true);
        Assert.True(PiggyBankManager.CanBreak());
        Assert.Empty(w.Errors);
    }
}

public class LimitedOfferTests
{
    [Fact]
    public void The_offer_shows_for_its_window_hides_and_comes_back_after_its_days_until_taken()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        var pack = LimitedOfferManager.GetPack();
        // The duration is in minutes and the return time in days. Both must be above zero for the
        // steps below to make sense.
        Assert.True(pack.duration > 0 && pack.triggerBackDay > 0);

        LimitedOfferManager.RegAutoOpenPopup();
        // Start of the first window, kept to show later that a new window has its own start.
        long start = PlayerData.LimitedOfferData.LastTimeShowPack;
        Assert.True(LimitedOfferManager.IsAllowShow());

        // One second past the end, so the test does not depend on whether the last moment still
        // counts.
        w.Host.Clock.Advance(TimeSpan.FromMinutes(pack.duration) + TimeSpan.FromSeconds(1));
        Assert.False(LimitedOfferManager.IsAllowShow());
        // The days count from the start of the window, not from its end. With the duration and 1
        // second already gone, this step brings the total to the full days less 9 seconds; the 20
        // seconds that follow take it 11 seconds past them.
        w.Host.Clock.Advance(TimeSpan.FromDays(pack.triggerBackDay) - TimeSpan.FromMinutes(pack.duration) - TimeSpan.FromSeconds(10));
        Assert.False(LimitedOfferManager.IsAllowShow()); // just short of the days

        w.Host.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.True(LimitedOfferManager.IsAllowShow()); // a new window from this check
        Assert.True(PlayerData.LimitedOfferData.LastTimeShowPack > start);
        // IsAllowShow writes the new start itself. The host is not stepped in between, so the two
        // times are exactly equal.
        Assert.Equal(GameSystems.GetCurrentTime(), PlayerData.LimitedOfferData.LastTimeShowPack);

        bool? taken = null;
        _ = Take();
        async Task Take() => taken = await LimitedOfferManager.Purchase();
        w.RunUntil(() => taken is not null);
        Assert.True(taken);
        // Long enough for the offer to have come back if it had not been taken.
        w.Host.Clock.Advance(TimeSpan.FromDays(pack.triggerBackDay * 2));
        Assert.False(LimitedOfferManager.IsAllowShow());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_screen_closes_itself_when_its_window_ends()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        LimitedOfferManager.RegAutoOpenPopup();
        GameSystems.Instance.InitFeature(EnumBase.Features.LimitedOffer);
        w.Host.RunFor(1.5f);
        var screen = HomeWorld.Find<LimitedOfferController>();
        // A colon is enough to show that a time is on display, without tying the test to its
        // format.
        Assert.Contains(":", screen._durationText!.text);
        bool ended = false;
        // Added before the clock moves, so the event can't be missed.
        EventBus.AddListener(nameof(EventId.LimitOfferEndTime), () => ended = true);

        // The window has already run for a while, so a full duration from here surely passes its
        // end. The jump alone closes nothing; the screen notices it while the host runs below.
        w.Host.Clock.Advance(TimeSpan.FromMinutes(LimitedOfferManager.GetPack().duration));
        Assert.True(w.RunUntil(() => ended));
        Assert.True(w.RunUntil(() => !GameSystems.CheckFeatureOpened(EnumBase.Features.LimitedOffer)));
        Assert.Empty(w.Errors);
    }
}
