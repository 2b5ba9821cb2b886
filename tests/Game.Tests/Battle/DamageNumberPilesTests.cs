using System.Numerics;
using Engine;
using Game.Bus.Battle;

namespace Game.Tests.Battle;

public class DamageNumberPilesTests
{
    [Fact]
    public void A_spot_shows_its_first_few_numbers_of_a_lifetime_and_other_spots_and_lifetimes_count_apart()
    {
        _ = new HeadlessHost();
        var piles = new DamageNumberPiles();
        var spot = new Vector3(3.1f, -2.2f, 0f);
        int limit = BattleContent.DamageNumberPile;

        var first = Enumerable.Range(0, limit + 5).Select(_ => piles.Admit(spot, 10.0)).ToArray();
        Assert.Equal(limit, first.Count(a => a));
        Assert.All(first.Take(limit), Assert.True);
        // A spot a number's size away is its own pile.
        Assert.True(piles.Admit(spot + new Vector3(BattleContent.DamageNumberSize, 0f, 0f), 10.0));
        // The next lifetime starts afresh.
        double next = 10.0 + DmgTextController.LifeSeconds;
        Assert.All(Enumerable.Range(0, limit).Select(_ => piles.Admit(spot, next)), Assert.True);
        Assert.False(piles.Admit(spot, next));
        // So does another game, even at the same game time.
        _ = new HeadlessHost();
        Assert.True(piles.Admit(spot, next));
    }
}
