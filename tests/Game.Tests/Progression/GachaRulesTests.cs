/*
 * Checks the skill and relic gachas below the screens: the odds of a draw, paying for a pull,
 * daily limits, saving, and gacha levels with their rewards. GachaWorld brings a seeded player
 * home with known balances, and its static helpers reach the gacha, its packs and its saved record
 * by type, so one theory can cover both kinds. The managers and PlayerData are static, so a
 * GachaWorld must be created before they are used and is disposed at the end of the test. Where
 * saving matters, PlayerData.ClearCache comes before the assertions, making them read the stored
 * record instead of the object in memory.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Progression;

/// <summary>A returning player at home with the shipped tables, a full wallet and a fixed random seed.</summary>
internal sealed class GachaWorld : IDisposable
{
    public HomeWorld W { get; } = new();

    /// <summary>
    /// The player is seeded before going home, because home is entered with that profile. The
    /// balances are overwritten afterwards and saved, so they survive a ClearCache. The random seed
    /// is set last, so draws do not depend on how many numbers the way home used up.
    /// </summary>
    public GachaWorld(long gold = 1_000_000, long gems = 1_000)
    {
        HomeWorld.SeedReturningPlayer();
        W.GoHome();
        var money = PlayerData.MoneyData;
        money.Moneies[M.Gold] = gold;
        money.Moneies[M.Gem] = gems;
        money.SaveData();
        Engine.Random.InitState(20261228);
    }

    public static IGacha Gacha(GachaRateType type) => Gachas.Of(type);

    /// <summary>
    /// Looks in the whole shop list rather than the packs on show. Single throws when the id is
    /// missing or occurs twice, so a changed table fails here and not in a later assertion.
    /// </summary>
    public static GachaPack Pack(GachaRateType type, int id) => Gacha(type).GetAllItemInShop().Single(p => p.id == id);

    public static int KeyOf(GachaRateType type) => type == GachaRateType.Skill ? SkillUpgradeManager.SkillKeyItemId : RelicManager.RelicKeyItemId;

    /// <summary>
    /// Sets the quantity rather than adding to it, so a count of 0 takes the item away. Saved at
    /// once to survive a ClearCache.
    /// </summary>
    public static void Give(int itemId, long count)
    {
        PlayerData.InventoryData.Items[itemId] = count;
        PlayerData.InventoryData.SaveData();
    }

    public static GachaRecord Record(GachaRateType type) => Gacha(type).Record;

    public IEnumerable<LogEntry> Errors => W.Errors;

    public void Dispose() => W.Dispose();
}

/// <summary>
/// Draws go straight through DrawCards, without payment or a popup, so these tests see only the
/// pool and its odds.
/// </summary>
public class GachaDrawTests
{
    // The rarity of the card or copy a draw granted.
    private static int RarityOf(GachaRateType type, ResourceBase card) => type == GachaRateType.Relic
        ? DataManager.RelicRarity!.GetById(card.Id).rarity
        : DataManager.SkillRarity!.GetById(SkillUpgradeManager.SkillItemMapping.Single(p => p.Value == card.Id).Key).rarity;

    /// <summary>
    /// Sums (observed - expected)² / expected over the keys of p. With n = 10,000 and p = 0.5,
    /// 5,100 hits add 100² / 5,000 = 2. A key that was not drawn counts as 0 observed, and a
    /// probability must be above 0 because it is divided by.
    /// </summary>
    private static double ChiSquare(IReadOnlyDictionary<int, int> observed, IReadOnlyDictionary<int, double> p, int n) =>
        p.Sum(kv => Math.Pow(observed.GetValueOrDefault(kv.Key) - n * kv.Value, 2) / (n * kv.Value));

    // Upper 0.1 % points of the chi-square distribution by degrees of freedom.
    private static readonly Dictionary<int, double> Critical = new() { [1] = 10.83, [2] = 13.82, [3] = 16.27, [9] = 27.88, [25] = 52.62 };

    [Theory]
    [InlineData(GachaRateType.Skill)]
    [InlineData(GachaRateType.Relic)]
    public void Ten_thousand_draws_follow_the_level_rates_and_then_each_rows_own_rate(GachaRateType type)
    {
        using var g = new GachaWorld();
        var gacha = GachaWorld.Gacha(type);
        const int n = 10_000;
        var drawn = gacha.DrawCards(n);
        Assert.Equal(n, drawn.Count);

        // First stage: the rarity, by the rate row of gacha level 1.
        var rates = (type == GachaRateType.Skill
            ? DataManager.SkillGachaRate!.GetByLevel(1).levelDetails!.Select(d => (d.rarity, d.rate))
            : DataManager.RelicGachaRate!.GetByLevel(1).levelDetails!.Select(d => (d.rarity, d.rate))).ToList();
        // The rates are weights, so they are divided by their sum and need not add up to 100.
        float total = rates.Sum(r => r.rate);
        var pRarity = rates.ToDictionary(r => r.rarity, r => (double)r.rate / total);
        var byRarity = drawn.GroupBy(c => RarityOf(type, c)).ToDictionary(x => x.Key, x => x.Count());
        // Degrees of freedom are the number of rarities less one, since the counts must add up to
        // n. Critical holds only a few of these values, so a table with another number of rarities
        // or rows needs an entry there.
        Assert.True(ChiSquare(byRarity, pRarity, n) < Critical[pRarity.Count - 1], $"rarities {string.Join(", ", byRarity)}");

        // Both stages together: each row's share is its rarity's share times its weight within the rarity.
        var pool = type == GachaRateType.Skill
            ? SkillUpgradeManager.SkillRarityData.Select(r => (id: SkillUpgradeManager.SkillItemMapping[r.id!], r.rarity, r.rate)).ToList()
            : RelicManager.RelicRarityData.Select(r => (id: r.id, r.rarity, r.rate)).ToList();
        // A rarity with a share of 0.6 and two rows weighted 1 and 3 gives them 0.6 * 1/4 = 0.15
        // and 0.6 * 3/4 = 0.45. The weights count only within their own rarity.
        var pRow = pool.ToDictionary(r => r.id, r => pRarity[r.rarity] * r.rate / pool.Where(o => o.rarity == r.rarity).Sum(o => o.rate));
        var byRow = drawn.GroupBy(c => c.Id).ToDictionary(x => x.Key, x => x.Count());
        // The same draws are tested again by row, which catches a wrong weight inside a rarity
        // that the first check would pass.
        Assert.True(ChiSquare(byRow, pRow, n) < Critical[pRow.Count - 1], $"rows {string.Join(", ", byRow)}");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_rarity_whose_rows_are_all_maxed_leaves_the_draw_and_the_others_keep_their_proportions()
    {
        using var g = new GachaWorld();
        foreach (var row in SkillUpgradeManager.SkillUpgradeData.Where(r => DataManager.SkillRarity!.GetById(r.id).rarity == 2))
            SkillUpgradeManager.UpgradeToMax(row);
        // Rebuilds the pool after the upgrades, since it is the levels reached that decide which
        // rows drop out.
        SkillUpgradeManager.UpdateSkillRarity();
        Assert.DoesNotContain(2, SkillUpgradeManager._skillLevelRarity);

        const int n = 10_000;
        var drawn = SkillUpgradeManager.Book.DrawCards(n);
        var byRarity = drawn.GroupBy(c => DataManager.SkillRarity!.GetById(SkillUpgradeManager.SkillItemMapping.Single(p => p.Value == c.Id).Key).rarity)
            .ToDictionary(x => x.Key, x => x.Count());
        Assert.False(byRarity.ContainsKey(2));
        var left = DataManager.SkillGachaRate!.GetByLevel(1).levelDetails!.Where(d => d.rarity != 2).ToList();
        // The rarities still in the pool share the whole again: weights 50, 30 and 20 without the
        // 30 become 50/70 and 20/70. A draw that gave the lost share to a single rarity would fail
        // the test below.
        float total = left.Sum(d => d.rate);
        double chi = left.Sum(d => Math.Pow(byRarity.GetValueOrDefault(d.rarity) - n * d.rate / total, 2) / (n * d.rate / total));
        // 13.82 is the limit for 2 degrees of freedom, which fits three rarities left after one is
        // taken out.
        Assert.True(chi < 13.82, $"chi-square {chi:0.0} over {string.Join(", ", byRarity)}");
    }

    [Theory]
    [InlineData(GachaRateType.Skill)]
    [InlineData(GachaRateType.Relic)]
    public void Once_every_row_is_maxed_the_pool_is_full_again_for_the_rest_of_the_run(GachaRateType type)
    {
        using var g = new GachaWorld();
        var gacha = GachaWorld.Gacha(type);
        if (type == GachaRateType.Skill) foreach (var r in SkillUpgradeManager.SkillUpgradeData) SkillUpgradeManager.UpgradeToMax(r);
        else foreach (var r in RelicManager.RelicUpgradeData) RelicManager.UpgradeToMax(r);
        // The row count of the whole rarity table, the size the pool must return to.
        int full = type == GachaRateType.Skill ? DataManager.SkillRarity!.GetAll().Length : DataManager.RelicRarity!.GetAll().Length;

        // The first call finds no row left to upgrade and refills the pool. The second would empty
        // it again if the full flag were not respected.
        gacha.UpdateRarity();
        gacha.UpdateRarity(); // the refilled pool is never trimmed again

        var book = type == GachaRateType.Skill ? SkillUpgradeManager.Book.Pool.Count : RelicManager.Book.Pool.Count;
        Assert.Equal(full, book);
        Assert.True(type == GachaRateType.Skill ? SkillUpgradeManager._isGachaFull : RelicManager._isGachaFull);
        Assert.Equal(10, gacha.DrawCards(10).Count); // maxed cards come again, to be sold
        Assert.Empty(g.Errors);
    }
}

public class GachaPullTests
{
    // Packs of the shipped tables: 1 key (1 card, or 30 gems), 2 gems (10 cards, or 10 keys), 3 video (3 a day), 4 free (1 a day).
    [Theory]
    [InlineData(GachaRateType.Skill, 1)]
    [InlineData(GachaRateType.Skill, 2)]
    [InlineData(GachaRateType.Skill, 3)]
    [InlineData(GachaRateType.Skill, 4)]
    [InlineData(GachaRateType.Relic, 1)]
    [InlineData(GachaRateType.Relic, 2)]
    [InlineData(GachaRateType.Relic, 3)]
    [InlineData(GachaRateType.Relic, 4)]
    public void Every_pack_kind_pulls_grants_its_cards_shows_them_counts_the_day_and_saves(GachaRateType type, int packId)
    {
        using var g = new GachaWorld();
        // Half a second of video fits well within the 1.5 seconds run below, so the reward of a
        // video pack has arrived before the popup is read.
        RewardedVideo.Local.DurationSeconds = 0.5f;
        RewardedVideo.Local.SetBehaviour(LocalVideoBehaviour.Completes);
        var pack = GachaWorld.Pack(type, packId);
        // Read before the pull, to compare with what is left afterwards.
        long gems = MoneyManager.GetMoney(M.Gem);

        GachaWorld.Gacha(type).GachaFromShop(pack);
        g.W.Host.RunFor(1.5f);

        var popup = HomeWorld.Find<RewardPopupController>();
        Assert.Equal(type == GachaRateType.Skill ? EnumBase.RewardPopupTypes.Skill : EnumBase.RewardPopupTypes.Relic, popup.PopupType);
        // Quantities are summed instead of cells counted, so the check holds even if copies of one
        // card share a cell.
        Assert.Equal(pack.spawnNumber, popup.Cells.Sum(c => c.Quantity));
        var kind = type == GachaRateType.Skill ? EnumBase.ItemTypes.Skill : EnumBase.ItemTypes.Relic;
        Assert.All(popup.Cells, c => Assert.Equal(kind, ((ItemResource)c).ItemType));
        // The seeded player holds no cards of this kind, so the whole sum comes from the pull.
        Assert.Equal(pack.spawnNumber, PlayerData.InventoryData.Items.Where(i => GameSystems.GetItemTypeById(i.Key) == kind).Sum(i => i.Value));
        // No keys were given, so a pack with a gem price is charged in gems even if it could take
        // keys; free and video packs leave the balance alone.
        Assert.Equal(gems - (pack.moneyType == M.Gem ? pack.moneyQuantity : 0), MoneyManager.GetMoney(M.Gem));
        // The count and the experience are in the saved record, not only in memory.
        PlayerData.ClearCache();
        Assert.Equal(1, GachaWorld.Record(type).BuyedInDay[packId]);
        int first = GachaWorld.Gacha(type).Levels[0].Required;
        // Experience past the first requirement carries over: with a requirement of 10, a gain of
        // 12 would give level 2 with 2 left. The formula allows for one level gained, so a pack
        // worth more than two levels would need another expectation.
        var expected = pack.expExchange >= first ? (2, pack.expExchange - first) : (1, pack.expExchange);
        Assert.Equal(expected, (GachaWorld.Record(type).Level, GachaWorld.Record(type).Exp));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(GachaRateType.Skill, 1, 100, 0, 100, 1)] // a key pays
    [InlineData(GachaRateType.Skill, 0, 100, 0, 70, 1)] // no key: the gem price
    [InlineData(GachaRateType.Skill, 0, 10, 0, 10, 0)] // neither: nothing
    [InlineData(GachaRateType.Relic, 1, 100, 0, 100, 1)]
    [InlineData(GachaRateType.Relic, 0, 100, 0, 70, 1)]
    [InlineData(GachaRateType.Relic, 0, 10, 0, 10, 0)]
    public void A_key_pack_takes_keys_while_enough_are_held_and_its_currency_price_after(GachaRateType type, long keys, long gems,
        long keysAfter, long gemsAfter, int drawn)
    {
        using var g = new GachaWorld(gems: gems);
        GachaWorld.Give(GachaWorld.KeyOf(type), keys);

        GachaWorld.Gacha(type).GachaFromShop(GachaWorld.Pack(type, 1));

        // The pack costs one key or 30 gems. A key leaves the 100 gems whole, no key takes them to
        // 70, and 10 gems without a key buy nothing and stay 10.
        Assert.Equal(keysAfter, InventoryManager.GetItemQuantity(GachaWorld.KeyOf(type)));
        Assert.Equal(gemsAfter, MoneyManager.GetMoney(M.Gem));
        Assert.Equal(drawn, GachaWorld.Record(type).BuyedInDay.GetValueOrDefault(1));
        // A refused pull is never silent: the out-of-currency shop opens, or without one the player is told.
        bool told = GameSystems.ToastLog.Contains(GameSystems.GetLocalize(PurchaseManager.NotEnoughMoneyKey))
            || GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom);
        // Compared both ways: a refused pull must tell the player, and a paid one must not raise
        // the notice or the shop.
        Assert.Equal(drawn == 0, told);
    }

    [Theory]
    [InlineData(GachaRateType.Skill, true)] // the skill gacha takes keys first
    [InlineData(GachaRateType.Relic, false)] // the relic gacha sends a Cash pack to the store first
    public void A_pack_priced_in_real_money_is_taken_only_through_the_store_and_only_on_confirm(GachaRateType type, bool keysPay)
    {
        using var g = new GachaWorld();
        var cash = new GachaPack(9, 1, 1, true, 1, M.Cash, 5, -1, true);
        GachaWorld.Give(GachaWorld.KeyOf(type), 1);
        // A store that declines, so any pull counted in this half of the test was paid with a key.
        Game.Bus.Shop.CashStore.Current = new Game.Tests.Heroes.AnsweringStore(confirm: false);

        GachaWorld.Gacha(type).GachaFromShop(cash);
        // Takes away the key that the relic gacha left unused, so the second attempt can only go
        // to the store for either type.
        GachaWorld.Give(GachaWorld.KeyOf(type), 0);
        GachaWorld.Gacha(type).GachaFromShop(cash);
        g.W.Host.Step(5);
        // The skill gacha counts the one pull its key paid for; the relic gacha counts none, since
        // its only way to pay was declined twice.
        Assert.Equal(keysPay ? 1 : 0, GachaWorld.Record(type).BuyedInDay.GetValueOrDefault(9));

        Game.Bus.Shop.CashStore.Current = new Game.Tests.Heroes.AnsweringStore(confirm: true);
        GachaWorld.Gacha(type).GachaFromShop(cash);
        // The store's answer comes back over later frames, so the host is stepped before the count
        // is read.
        g.W.Host.Step(5);
        // The confirmed purchase adds exactly one to the earlier count, 1 to 2 for skills and 0 to
        // 1 for relics.
        Assert.Equal(keysPay ? 2 : 1, GachaWorld.Record(type).BuyedInDay.GetValueOrDefault(9));
        if (type == GachaRateType.Skill)
            DataManager.SkillGachaShop!.dataGroups = [.. DataManager.SkillGachaShop.dataGroups!, new() { id = 9, spawnNumber = 1, moneyType = M.Cash, isActive = true }];
        else
            DataManager.RelicGachaShop!.dataGroups = [.. DataManager.RelicGachaShop.dataGroups!, new() { id = 9, spawnNumber = 1, moneyType = M.Cash, isActive = true }];
        Assert.Contains(GachaWorld.Gacha(type).ShownPacks(), p => p.id == 9);
    }

    [Theory]
    [InlineData(GachaRateType.Skill, 3)]
    [InlineData(GachaRateType.Skill, 4)]
    [InlineData(GachaRateType.Relic, 3)]
    [InlineData(GachaRateType.Relic, 4)]
    public void Free_and_video_packs_stop_at_their_daily_limit_and_come_back_the_next_day(GachaRateType type, int packId)
    {
        using var g = new GachaWorld();
        RewardedVideo.Local.DurationSeconds = 0.2f;
        RewardedVideo.Local.SetBehaviour(LocalVideoBehaviour.Completes);
        var gacha = GachaWorld.Gacha(type);
        var pack = GachaWorld.Pack(type, packId);
        // One pull more than the limit, so the last one must be refused.
        for (int i = 0; i < pack.limitPerDay + 1; i++)
        {
            gacha.GachaFromShop(pack);
            g.W.Host.RunFor(1f);
            // The popup is closed each time so that the next pull starts from the same screen
            // state.
            GameSystems.CloseFeature(EnumBase.Features.RewardPopup);
        }

        Assert.Equal(pack.limitPerDay, gacha.GetBuyNumberInDay(pack));
        Assert.Contains(GameSystems.GetLocalize(GachaBook<SkillRarityModel>.LimitReachedKey), GameSystems.ToastLog);
        // The pull past the limit never reached the video.
        Assert.Equal(pack.moneyType == M.Ads ? pack.limitPerDay : 0, RewardedVideo.Local.ShowsRequested);

        // Calls the daily reset directly instead of moving the clock to the next day.
        gacha.ResetData();
        Assert.Equal(0, gacha.GetBuyNumberInDay(pack));
        // With the count back at 0 the pack can be pulled again, which is enough to light the
        // badge.
        Assert.True(gacha.HaveAnyNotif());
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pull_is_saved_before_the_cloud_push_is_asked_for_and_a_failed_push_loses_nothing(bool pushFails)
    {
        using var g = new GachaWorld();
        // Signed in, so the pull pushes its profile; the services take the copy, or are out of reach.
        var cloud = Game.Bus.Cloud.GameCloud.Auth;
        g.W.Host.Await(cloud.SignUpAsync("Puller", "long password"));
        // Set only after the sign-up, which itself needs the services to answer.
        if (pushFails) Game.Bus.Cloud.GameCloud.Faults.FailAll = Game.Bus.Cloud.CloudStatus.Unavailable;

        SkillUpgradeManager.Book.GachaFromShop(GachaWorld.Pack(GachaRateType.Skill, 4));
        g.W.Host.Step(5);

        // Reads the file as the embedded services hold it. It is null when the push failed, which
        // also shows that signing up alone uploads no profile.
        var copy = ((Game.Bus.Cloud.EmbeddedGameServices)Game.Bus.Cloud.GameCloud.Client).Store.GetFile("PlayersData/" + cloud.CurrentUser!.UserId).Data;
        if (pushFails) Assert.Null(copy);
        else
        {
            var pushed = Game.Bus.Cloud.FirebaseStorageManager.Decode(copy!, out _)![EnumBase.PlayerDataTypes.SkillUpgradeData];
            // The uploaded copy already holds the pull. Had the push been asked for before the
            // save, it would have carried the record without it.
            Assert.Equal(1, PlayerDataBase<PlayerSkilllUpgradeData>.LoadData(pushed)!.BuyedInDay[4]);
        }
        Game.Bus.Cloud.GameCloud.Faults.Clear();
        // Whether or not the push went through, the count and the card must be readable from the
        // local save.
        PlayerData.ClearCache();
        Assert.Equal(1, PlayerData.SkillUpgradeData.BuyedInDay[4]);
        Assert.Equal(1, PlayerData.InventoryData.Items.Where(i => GameSystems.GetItemTypeById(i.Key) == EnumBase.ItemTypes.Skill).Sum(i => i.Value));
        Assert.Empty(g.Errors);
    }
}

public class GachaLevelTests
{
    /// <summary>
    /// A pack that only carries experience, its third argument, so levels can be raised without
    /// drawing cards or paying.
    /// </summary>
    private static GachaPack Exp(int amount) => new(99, 0, amount, false, 0, M.None, 0, -1, true);

    [Theory]
    [InlineData(GachaRateType.Skill)]
    [InlineData(GachaRateType.Relic)]
    public void A_gain_past_several_requirements_raises_several_levels_and_the_top_level_keeps_a_full_bar(GachaRateType type)
    {
        using var g = new GachaWorld();
        var gacha = GachaWorld.Gacha(type);
        int[] req = gacha.Levels.Select(l => l.Required).ToArray();

        gacha.UpdateGachaExp(Exp(req[0] + req[1] + 5));
        // The first two requirements are used up and the 5 left over stay on level 3's bar. A
        // single check instead of a loop would stop at level 2.
        Assert.Equal((3, 5), (gacha.Level.Level, gacha.Level.ExpCurrent));
        Assert.Equal((3, 5), (GachaWorld.Record(type).Level, GachaWorld.Record(type).Exp));

        gacha.UpdateGachaExp(Exp(100_000));
        // Experience past the last requirement is cut to it, so the top level shows a full bar
        // rather than an overflow.
        Assert.Equal((gacha.Levels.Count, req[^1]), (gacha.Level.Level, gacha.Level.ExpCurrent));
        Assert.Empty(g.Errors);
    }

    // Levels of the shipped table: 8, each with a reward. The badge lights exactly when the popup offers a claim.
    [Theory]
    [InlineData(1, 0, new int[0], false)]
    [InlineData(3, 0, new int[0], true)]
    [InlineData(3, 0, new[] { 1, 2 }, false)]
    [InlineData(8, 0, new[] { 1, 2, 3, 4, 5, 6, 7 }, false)] // the top level's bar is not full: nothing to claim yet
    [InlineData(8, 150, new[] { 1, 2, 3, 4, 5, 6, 7 }, true)]
    [InlineData(8, 150, new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, false)]
    public void The_milestone_badge_follows_the_popups_claim_rule(int level, int exp, int[] claimed, bool badge)
    {
        using var g = new GachaWorld();
        foreach (var type in new[] { GachaRateType.Skill, GachaRateType.Relic })
        {
            var record = GachaWorld.Record(type);
            record.Level = level;
            record.Exp = exp;
            record.Claimed.AddRange(claimed);
            var gacha = GachaWorld.Gacha(type);
            // The record was edited directly, so the level object is given the same level and
            // experience by hand; otherwise the two would disagree.
            gacha.Level.InitData(1, gacha.Levels.Count, level, exp);

            Assert.Equal(badge, gacha.HaveAnyGachaLevelNotClaim());
            // Both the badge and the popup's own rule are held to the same expectation, so they
            // cannot drift apart. At level 3 with nothing claimed, levels 1 and 2 are open; with
            // both claimed, the unfinished level 3 offers nothing.
            Assert.Equal(badge, gacha.Levels.Any(gacha.IsClaimable));
        }
    }

    [Fact]
    public void A_level_reward_is_granted_once_and_a_second_claim_is_refused_with_a_notice()
    {
        // Starts from empty balances, so the amounts below are the reward itself. A second grant
        // would show as 1,000 gold and 20 gems.
        using var g = new GachaWorld(gold: 0, gems: 0);
        var gacha = GachaWorld.Gacha(GachaRateType.Relic);
        gacha.UpdateGachaExp(Exp(gacha.Levels[0].Required)); // level 2: level 1's reward is claimable
        var row = gacha.Levels[0];

        Assert.True(gacha.ClaimGachaLevelReward(row));
        Assert.False(gacha.ClaimGachaLevelReward(row));

        Assert.Equal(500, MoneyManager.GetMoney(M.Gold));
        Assert.Equal(10, MoneyManager.GetMoney(M.Gem));
        Assert.Contains(GameSystems.GetLocalize("#bonus_reward_claimed"), GameSystems.ToastLog);
        PlayerData.ClearCache();
        // Read back from the save: the level is listed once, so the refused claim added no second
        // entry.
        Assert.Equal([1], PlayerData.RelicData.RelicGachaLevelRewardClaimed);
        Assert.False(gacha.HaveAnyGachaLevelNotClaim());
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_new_record_is_reset_once_on_first_use_and_stamped_with_the_time()
    {
        using var g = new GachaWorld();
        // Touching Book is the first use that resets and stamps the record; the cache is then
        // cleared so the time is read from the save.
        _ = SkillUpgradeManager.Book;
        PlayerData.ClearCache();
        Assert.InRange(PlayerData.SkillUpgradeData.LastTimeToCheck, GameSystems.GetCurrentTime() - 5, GameSystems.GetCurrentTime());
        // Delegates are equal when target and method are, so this also shows that the registered
        // callback belongs to the Book in use now.
        Assert.Contains((Action)SkillUpgradeManager.Book.ResetData, GameSystems.NextDayCallbacks);
    }
}
