/*
 * Tests a real-money purchase through CashStore.Buy, which asks the current store and then runs
 * either the grant or the decline callback. One test answers the message box of the simulated
 * store, the other puts in a store that throws. Both start the purchase without awaiting it and
 * run the world until its result is set.
 */
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Shop;

public class CashStoreTests
{
    private sealed class FailingStore : ICashStore
    {
        /// <summary>
        /// Throws from the call itself, before there is a task to await.
        /// </summary>
        public Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default) => throw new IOException("store offline");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_simulated_store_names_the_price_and_grants_only_on_confirm(bool confirm)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var outcome = new List<string>();
        // Null means still running, which keeps an unfinished purchase apart from a refused one.
        bool? paid = null;
        // Not awaited, because the purchase waits for the answer this test gives further down.
        _ = Buy();
        async Task Buy() => paid = await CashStore.Buy(new CashProduct("starter_pack", 4.99f, "Starter pack"), () => outcome.Add("granted"), () => outcome.Add("declined"));
        w.Host.Step(2);

        Assert.True(GameSystems.IsMessageBoxShowing());
        string text = GameSystems.MessageBoxController!.MessageText!.text;
        Assert.Contains("Starter pack", text);
        Assert.Contains("$4.99", text);
        Assert.Contains("no money is charged", text);
        Assert.Empty(outcome); // nothing before the answer

        GameSystems.AnswerMessageBox(confirm);
        w.RunUntil(() => paid is not null);
        Assert.Equal(confirm, paid);
        Assert.Equal([confirm ? "granted" : "declined"], outcome);
        Assert.Equal(confirm, PlayerData.FirstPurchasePackData.CanClaim); // armed by the taking itself
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_failing_store_grants_nothing_and_arms_nothing()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new FailingStore();
        bool granted = false, declined = false;
        bool? paid = null;
        _ = Buy();
        async Task Buy() => paid = await CashStore.Buy(new CashProduct("gems_1", 0.99f, "Gems"), () => granted = true, () => declined = true);
        w.RunUntil(() => paid is not null);

        Assert.False(paid);
        Assert.False(granted);
        Assert.True(declined);
        Assert.False(PlayerData.FirstPurchasePackData.CanClaim);
        // Buy turns the exception into a false result and an error that names both the product and
        // the cause.
        Assert.Contains(w.Errors, e => e.Message.Contains("gems_1") && e.Message.Contains("store offline"));
    }
}
