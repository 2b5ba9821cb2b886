/*
 * Checks the money rules: charging, adding, the limits on a balance, and energy that grows back
 * with time. A test builds a PlayerWorld, which sets up the static MoneyManager and PlayerData the
 * assertions read, so the world must exist before either is touched. Time passes only through
 * AdvanceClock, and the energy run acts on it once the host is stepped. Balances are often written
 * straight into Moneies to reach a state without going through the manager.
 */
using Engine;
using Game.Bus.Player;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Player;

public class WalletTests
{
    [Fact]
    public void Removing_more_than_the_balance_reports_the_shortfall_then_clamps_to_zero()
    {
        var w = new PlayerWorld().StartNewProfile();
        MoneyManager.RemoveMoney(M.Gold, 700, "test", "");
        // The new profile holds 500 gold, so charging 700 leaves a shortfall of 200. The event
        // carries the unclamped -200, the stored balance stops at 0, and the spend total takes the
        // full 700 rather than the 500 that was there.
        Assert.Equal(0, w.Money(M.Gold));
        Assert.Equal(700, PlayerData.MoneyData.TotalSpend[M.Gold]);
        var spend = w.Events("spend_resource").Last();
        Assert.Equal(("-200", "700", "Gold", "1"), (PlayerWorld.Param(spend, "remaining_value"), PlayerWorld.Param(spend, "total_spend_value"),
            PlayerWorld.Param(spend, "item_name"), PlayerWorld.Param(spend, "item_id")));
    }

    [Fact]
    public void Energy_cap_includes_the_growth_fund_bonus()
    {
        _ = new PlayerWorld();
        Assert.Equal(30, MoneyManager.GetMaxEnergy());
        PlayerData.GrowthFundData.IsPremiumPurchased = true;
        Assert.Equal(40, MoneyManager.GetMaxEnergy());
    }

    // energy below the cap at start, intervals away (with some seconds over), step -> energy after catch-up
    [Theory]
    [InlineData(25, 10, 1, 30)]   // capped
    [InlineData(10, 10, 1, 20)]
    [InlineData(10, 4, 3, 22)]    // step per whole interval
    [InlineData(10, 30, 2, 30)]
    [InlineData(10, 0, 5, 10)]
    public void Catch_up_credits_the_step_per_whole_interval_up_to_the_cap_and_keeps_the_remainder(int energy, int intervals, int step, int expected)
    {
        var w = new PlayerWorld(restoreValue: step, energyStart: energy).StartNewProfile();
        long checkpoint = PlayerData.MoneyData.RestoreEnergyCheckPointTime;
        Assert.NotEqual(0, checkpoint);
        // The extra 120 seconds are a part interval that must earn nothing yet. With 4 intervals
        // and a step of 3, 10 becomes 10 + 4 * 3 = 22; with 10 and a step of 1, 25 would reach 35
        // and is held at 30.
        w.AdvanceClock(TimeSpan.FromSeconds(intervals * PlayerWorld.RestoreSeconds + 120));
        w.Host.Step(2);

        Assert.Equal(expected, w.Money(M.Energy));
        if (expected < PlayerWorld.EnergyCap)
        {
            // The checkpoint moves by whole intervals only. Setting it to the current time instead
            // would lose the 120 seconds already waited.
            Assert.Equal(checkpoint + intervals * PlayerWorld.RestoreSeconds, PlayerData.MoneyData.RestoreEnergyCheckPointTime);
            Assert.True(MoneyManager.IsRestoringEnergy);
            // the 120 seconds already waited count toward the next interval
            w.AdvanceClock(TimeSpan.FromSeconds(PlayerWorld.RestoreSeconds - 120 - 1));
            w.Host.Step(2);
            // One second short of the next interval, so nothing may be credited; the second added
            // below completes it.
            Assert.Equal(expected, w.Money(M.Energy));
            w.AdvanceClock(TimeSpan.FromSeconds(1));
            w.Host.Step(2);
            Assert.Equal(Math.Min(PlayerWorld.EnergyCap, expected + step), w.Money(M.Energy));
        }
        else Assert.False(MoneyManager.IsRestoringEnergy);
    }

    [Fact]
    public void Only_one_regeneration_run_goes_at_a_time()
    {
        var w = new PlayerWorld(energyStart: 10).StartNewProfile();
        var first = MoneyManager.RestoreEnergy();
        Assert.Same(first, MoneyManager.RestoreEnergy());
        // Writes the full balance directly, so the running regeneration is not told; the payment
        // then drops energy to 25.
        PlayerData.MoneyData.Moneies[M.Energy] = 30;
        MoneyManager.RemoveMoney(M.Energy, 5, "start_battle", ""); // a payment while full would start a run
        Assert.Same(first, MoneyManager.RestoreEnergy());
        w.AdvanceClock(TimeSpan.FromSeconds(PlayerWorld.RestoreSeconds));
        w.Host.Step(3);
        // One interval gives 25 + 1 = 26. Two runs working side by side would each credit a point
        // and give 27.
        Assert.Equal(26, w.Money(M.Energy));
    }

    [Fact]
    public void Energy_full_for_a_long_time_does_not_refill_at_once_after_a_payment()
    {
        var w = new PlayerWorld(energyStart: 30).StartNewProfile();
        w.AdvanceClock(TimeSpan.FromSeconds(PlayerWorld.RestoreSeconds));
        w.Host.Step(2);
        Assert.False(MoneyManager.IsRestoringEnergy); // the start-up run saw full energy and ended
        w.AdvanceClock(TimeSpan.FromHours(10));
        w.Host.Step();
        MoneyManager.RemoveMoney(M.Energy, 5, "start_battle", "");
        w.Host.Step(2);
        // The ten hours spent at full energy earn nothing: counting must start from the payment,
        // or the 5 points would return at once.
        Assert.Equal(25, w.Money(M.Energy));
        Assert.True(MoneyManager.IsRestoringEnergy);
        w.AdvanceClock(TimeSpan.FromSeconds(PlayerWorld.RestoreSeconds));
        w.Host.Step(2);
        Assert.Equal(26, w.Money(M.Energy));
    }

    [Fact]
    public void Adding_any_money_while_energy_is_full_tells_the_energy_view()
    {
        _ = new PlayerWorld(energyStart: 30).StartNewProfile();
        int energyEvents = 0, moneyEvents = 0;
        EventBus.AddListener(MoneyManager.ResourceViewChangeEnergyEvent, () => energyEvents++);
        EventBus.AddListener(MoneyManager.UpdateMoneyValueEvent, () => moneyEvents++);
        MoneyManager.AddMoney(M.Gold, 10);
        // Gold alone was added, yet the energy view is told too, and neither event is raised
        // twice.
        Assert.Equal((1, 1), (energyEvents, moneyEvents));
    }

    [Theory]
    [InlineData(0.6f, 0, false)]
    [InlineData(0.5f, 0, true)]   // shown as 0, charged 0
    [InlineData(0.4f, 0, true)]
    [InlineData(2.9f, 2, false)]
    [InlineData(2.9f, 3, true)]
    public void Float_prices_are_tested_as_they_are_charged(float amount, long balance, bool ok)
    {
        _ = new PlayerWorld();
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes!.dataGroups);
        PlayerData.MoneyData.Moneies[M.Gold] = balance;
        // The price is rounded before it is compared: 0.6 costs 1 and fails on a balance of 0, 0.5
        // rounds down to 0 and passes, and 2.9 costs 3, so 2 is too little.
        Assert.Equal(ok, MoneyManager.ValidMoney(new Dictionary<M, float> { [M.Gold] = amount }));
        Assert.True(MoneyManager.ValidMoney(new Dictionary<M, float>()));
    }
}

public class BalanceLimitTests
{
    private const long Max = PlayerMoneyData.MaxBalance;

    // balance, amount added -> balance after: adding saturates at the limit, never wraps
    [Theory]
    [InlineData(0L, 500L, 500L)]
    [InlineData(Max - 10, 500L, Max)]
    [InlineData(Max, long.MaxValue, Max)]
    [InlineData(100L, long.MinValue, 0L)]
    public void Adding_money_stays_within_zero_and_the_limit(long balance, long add, long expected)
    {
        var w = new PlayerWorld().StartNewProfile();
        PlayerData.MoneyData.Moneies[M.Gold] = balance;
        // One below the top of long, so a gain of 500 would wrap the lifetime total to a negative
        // number unless it saturates.
        PlayerData.MoneyData.TotalEarned[M.Gold] = long.MaxValue - 1;
        MoneyManager.AddMoney(M.Gold, add);
        Assert.Equal(expected, w.Money(M.Gold));
        Assert.True(PlayerData.MoneyData.TotalEarned[M.Gold] >= (add > 0 ? long.MaxValue - 1 : long.MinValue)); // saturated, not wrapped
    }

    [Theory]
    [InlineData("-2990", 0L)]
    [InlineData("9223372036854775807", Max)]
    [InlineData("1234", 1234L)]
    public void A_stored_balance_is_held_to_the_limits_when_loaded(string stored, long expected)
    {
        _ = new PlayerWorld();
        Prefs.SetString("MoneyData", "{\"$type\":\"Game.Dto.PlayerMoneyData, Game\",\"Moneies\":{\"Gold\":" + stored + ",\"Energy\":" + stored + "}}");
        // Drops the cached record so that the next read parses the stored text, which is where the
        // limits are applied.
        PlayerData.ClearCache();
        Assert.Equal(expected, PlayerData.MoneyData.Moneies[M.Gold]);
        // The 1234 row stays 1234 although regeneration stops at 30: loading applies the balance
        // limits, not the energy cap.
        Assert.Equal(expected, PlayerData.MoneyData.Moneies[M.Energy]);
        // An out-of-range balance is corrected in place and does not make the record count as
        // unreadable.
        Assert.Empty(PlayerData.UnreadableRecords);
    }
}
