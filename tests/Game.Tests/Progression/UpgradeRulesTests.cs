/*
 * Pins down the rules of buying, pricing and refunding upgrades. The price tests feed a hand-made
 * row straight to UpgradeManager.NextLevelPrice, while the others install rows with UseRows, fill
 * the wallet and go through BuyLevel and the refund calls. Money, levels and the sums booked as
 * spent all live in static PlayerData, so these tests open a QuestWorld first and set the wallet
 * before they buy. A purchase books what it charged in MoneyUpgraded, and the refund tests check
 * that this book and the wallet stay in step.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Progression;

public class UpgradeRulesTests
{
    /// <summary>
    /// With the defaults, the price in gold is 100 + 50 × level, there is no level cap in the way,
    /// and the zero step and zero group switch off point prices and the surcharge. Each test passes
    /// only the parts it is about. The second number of statsValue, 5, is what one level adds to
    /// the stat.
    /// </summary>
    private static UpgradeModel Row(string id = "Upg_1", RPGStatType stat = RPGStatType.Damage, int levelMax = 0, int[]? steps = null,
        M[]? pointTypes = null, float[]? pointPrices = null, int[]? group = null) => new()
    {
        id = id, name = "#upg_damage_name", description = "#bonus_stats", stats = stat, statsValue = [1, 5], levelMax = levelMax,
        priceType = [M.Gold], priceBase = [100], pricePerLevel = [50], pricePerLevelGroup = group ?? [0],
        levelPointChange = steps ?? [0], pricePointType = pointTypes ?? [M.Gem], pricePointPerLevel = pointPrices ?? [0], isActive = true,
    };

    /// <summary>
    /// Reset must follow the swap, so that the rows read afterwards come from the new data and not
    /// from rows UpgradeManager already holds.
    /// </summary>
    private static void UseRows(params UpgradeModel[] rows)
    {
        DataManager.UpgradeData = new UpgradeDataCollection { dataGroups = rows };
        UpgradeManager.Reset();
    }

    /// <summary>
    /// Sets gold and gems only; a test that needs another currency writes it itself.
    /// </summary>
    private static void Wallet(long gold, long gems)
    {
        PlayerData.MoneyData.Moneies[M.Gold] = gold;
        PlayerData.MoneyData.Moneies[M.Gem] = gems;
    }

    /// <summary>
    /// Joins the entries in the dictionary's own order, so the expected strings also fix which
    /// currency comes first. The invariant culture keeps the number format the same on every
    /// machine.
    /// </summary>
    private static string Price(Dictionary<M, float> p) =>
        string.Join(" ", p.Select(e => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{e.Key}:{e.Value}")));

    /// <summary>
    /// The base price counts the level held: at 3 it is 100 + 50 × 3 = 250. The point step counts
    /// the level being bought: at 4 that is 5, so 5 / 5 × 10 = 10 gems replace the gold, and at 9
    /// it is 10 / 5 × 10 = 20.
    /// </summary>
    [Theory]
    [InlineData(0, "Gold:100")] // the base price at level 0, though the point step divides 1
    [InlineData(3, "Gold:250")]
    [InlineData(4, "Gem:10")]
    [InlineData(9, "Gem:20")]
    public void The_next_level_price_follows_the_base_and_point_steps(int level, string expected)
    {
        var row = Row(steps: [5], pointPrices: [10]);
        Assert.Equal(expected, Price(UpgradeManager.NextLevelPrice(row, level)));
    }

    /// <summary>
    /// Steps are 2 for gems at 10 and 3 for magic stones at 2. Holding 5 buys level 6: 6 / 2 × 10 =
    /// 30 gems and 6 / 3 × 2 = 4 stones. Holding 6 buys 7, which neither step divides, so the gold
    /// price returns: 100 + 50 × 6 = 400.
    /// </summary>
    [Theory]
    [InlineData(5, "Gem:30 Magicstone:4")] // 6 is a step of both: two entries, both must be paid
    [InlineData(2, "Magicstone:2")]
    [InlineData(3, "Gem:20")]
    [InlineData(6, "Gold:400")]
    public void Two_point_steps_can_both_price_a_level(int level, string expected)
    {
        var row = Row(steps: [2, 3], pointTypes: [M.Gem, M.Magicstone], pointPrices: [10, 2]);
        Assert.Equal(expected, Price(UpgradeManager.NextLevelPrice(row, level)));
    }

    /// <summary>
    /// The group is counted from the level held, not the one bought: at 4, 4 div 5 is 0, so the
    /// price stays 100 + 50 × 4 = 300 although level 5 is being bought.
    /// </summary>
    [Theory]
    [InlineData(4, "Gold:300")] // below the group size: no surcharge
    [InlineData(6, "Gold:460")] // 100 + 50×6 + 6×10×(6 div 5)
    [InlineData(9, "Gem:10")] // a point price: the base money is not in the price, so no surcharge
    public void The_group_surcharge_applies_only_to_the_base_money(int level, string expected)
    {
        var row = Row(steps: [10], pointPrices: [10], group: [5, 10]);
        Assert.Equal(expected, Price(UpgradeManager.NextLevelPrice(row, level)));
    }

    [Fact]
    public void Buying_levels_pays_counts_the_daily_quest_stops_at_the_cap_and_reaches_the_next_battles_stats()
    {
        using var w = new QuestWorld();
        UseRows(Row(levelMax: 2));
        QuestWorld.UseQuests([], [QuestWorld.Quest(EnumBase.CollectionKey.DailyQuest_2, 0, (3, QuestWorld.Gold(10)))]);
        Wallet(1000, 0);
        // The stats have to be built once before the first purchase to give a baseline for the
        // comparison at the end.
        CharacterManager.Instance.InitBattleStat();
        float before = StatManager.GetBattleStat(RPGStatType.Damage);
        var row = UpgradeManager.Rows[0];

        Assert.True(UpgradeManager.HaveUpgradeNotif());
        Assert.True(UpgradeManager.BuyLevel(row));
        Assert.True(UpgradeManager.BuyLevel(row));
        // At the cap the row is not for sale, and nothing is charged.
        Assert.False(UpgradeManager.BuyLevel(row));
        // There is still 750 gold in the wallet here, so it is the cap and not a lack of money
        // that turns the notification off.
        Assert.False(UpgradeManager.HaveUpgradeNotif());

        Assert.Equal(2, UpgradeManager.GetLevelUpgrade("Upg_1"));
        Assert.Equal(1000 - 100 - 150, QuestWorld.Money(M.Gold));
        Assert.Equal(250d, PlayerData.UpgradeData.MoneyUpgraded[M.Gold]);
        // Three calls to BuyLevel were made, but the refused one does not count towards the quest.
        Assert.Equal(2, CollectionsManager.GetProgress(EnumBase.CollectionKey.DailyQuest_2));

        // The next battle's stat build adds 5 per level.
        CharacterManager.Instance.InitBattleStat();
        Assert.Equal(before + 10, StatManager.GetBattleStat(RPGStatType.Damage));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_purchase_that_cannot_be_paid_changes_nothing()
    {
        using var w = new QuestWorld();
        UseRows(Row(steps: [2, 3], pointTypes: [M.Gem, M.Magicstone], pointPrices: [10, 2]));
        PlayerData.UpgradeData.Upgrades["Upg_1"] = 5; // next: 30 gems and 4 magic stones
        Wallet(0, 100);
        PlayerData.MoneyData.Moneies[M.Magicstone] = 3;
        // The 100 gems would cover their 30, but 3 magic stones fall short of 4. Both entries have
        // to be checked before either is charged, or the gems would be lost on a failed purchase.
        Assert.False(UpgradeManager.BuyLevel(UpgradeManager.Rows[0]));
        Assert.Equal((5, 100L, 3L), (UpgradeManager.GetLevelUpgrade("Upg_1"), QuestWorld.Money(M.Gem), QuestWorld.Money(M.Magicstone)));
        Assert.Empty(PlayerData.UpgradeData.MoneyUpgraded);
    }

    [Fact]
    public void Reset_all_pays_back_exactly_what_the_upgrades_charged()
    {
        using var w = new QuestWorld();
        // The second row switches to gems at each even level: its first level costs 100 gold, its
        // second 2 / 2 × 20 = 20 gems. That puts two currencies into one refund.
        UseRows(Row(), Row("Upg_2", RPGStatType.Health, steps: [2], pointPrices: [20]));
        Wallet(10_000, 100);

        // Nothing bought yet: only a toast.
        UpgradeManager.ResetAll();
        Assert.Equal(GameSystems.GetLocalize("#upgrade_can_not_reset_all"), GameSystems.ToastLog[^1]);

        // 100 + 150 gold on the first, 100 gold then 20 gems on the second: 350 gold and 20 gems.
        Assert.True(UpgradeManager.BuyLevel(UpgradeManager.Rows[0]));
        Assert.True(UpgradeManager.BuyLevel(UpgradeManager.Rows[0]));
        Assert.True(UpgradeManager.BuyLevel(UpgradeManager.Rows[1]));
        Assert.True(UpgradeManager.BuyLevel(UpgradeManager.Rows[1]));
        Assert.Equal((10_000 - 350, 80L), (QuestWorld.Money(M.Gold), QuestWorld.Money(M.Gem)));

        // Pays back from the sums booked in MoneyUpgraded and then empties both the levels and the
        // book.
        UpgradeManager.RestoreAllUpgrade();
        Assert.Equal((10_000L, 100L), (QuestWorld.Money(M.Gold), QuestWorld.Money(M.Gem)));
        Assert.Empty(PlayerData.UpgradeData.Upgrades);
        Assert.Empty(PlayerData.UpgradeData.MoneyUpgraded);

        // A booked sum past a float's exact range comes back to the coin.
        PlayerData.UpgradeData.Upgrades["Upg_1"] = 1;
        // Floats near three billion are 256 apart, so a refund that passed through a float would
        // come out as 3,000,000,000 and lose 7 coins.
        PlayerData.UpgradeData.MoneyUpgraded[M.Gold] = 3_000_000_007;
        Wallet(0, 0);
        UpgradeManager.RestoreAllUpgrade();
        Assert.Equal(3_000_000_007, QuestWorld.Money(M.Gold));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_retired_upgrade_is_offered_until_accepted_and_refunds_what_it_charged_once()
    {
        using var w = new QuestWorld();
        UseRows(Row(), Row(UpgradeManager.RetiredUpgradeId));
        PlayerData.UpgradeData.Upgrades[UpgradeManager.RetiredUpgradeId] = 3;
        PlayerData.UpgradeData.MoneyUpgraded[M.Gold] = 1000;
        Wallet(0, 0);

        // Levels 0, 1, 2 charged 100, 150 and 200 gold.
        var refund = UpgradeManager.RetiredRefund(DataManager.UpgradeData!.GetById(UpgradeManager.RetiredUpgradeId), 3);
        Assert.Equal([(M.Gold, 450L)], refund.Select(p => (p.Key, p.Value)).ToArray());

        // Offered, not yet accepted: the level and the booked money stay as they were.
        _ = UpgradeManager.Rows;
        // Rows is read above only for its effect: the offer appears as a message box within the
        // next two steps of the host.
        w.Host.Step(2);
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Equal(3, UpgradeManager.GetLevelUpgrade(UpgradeManager.RetiredUpgradeId));
        Assert.Equal(1000d, PlayerData.UpgradeData.MoneyUpgraded[M.Gold]);

        // Accepting pays the 450, takes it out of the booked 1000 and drops the level to 0.
        // Without the second part, a later full reset would pay the same gold again.
        UpgradeManager.AcceptRetiredRefund(refund);
        Assert.Equal(450, QuestWorld.Money(M.Gold));
        Assert.Equal(550d, PlayerData.UpgradeData.MoneyUpgraded[M.Gold]);
        Assert.Equal(0, UpgradeManager.GetLevelUpgrade(UpgradeManager.RetiredUpgradeId));
        UpgradeManager.AcceptRetiredRefund(refund); // a second acceptance grants nothing
        Assert.Equal(450, QuestWorld.Money(M.Gold));

        // The booked money never goes below 0.
        PlayerData.UpgradeData.Upgrades[UpgradeManager.RetiredUpgradeId] = 3;
        PlayerData.UpgradeData.MoneyUpgraded[M.Gold] = 100;
        UpgradeManager.AcceptRetiredRefund(refund);
        Assert.Equal(0d, PlayerData.UpgradeData.MoneyUpgraded[M.Gold]);
        Assert.Empty(w.Errors);
    }
}
