using Game.Bus.Battle;

namespace Game.Tests.Battle;

public class BattleFastForwardTests
{
    // Each row: samples of (battle clock, game time, wall seconds) taken as the fast-forward steps; the stop expected at
    // the last sample (a part of its message), none before it.
    [Theory]
    [InlineData("reached", "0,0,0 100,100,1 240,240,2", "battle clock at 240 s")]
    // A level-up offer nobody answers: game time stands still while the wall clock runs.
    [InlineData("paused", "0,0,0 14,14.2,0.5 14,14.2,2 14,14.2,3.5", "stopped at battle clock 14 s of 240 s: the game stood still")]
    // A crowded battle whose clock second takes longer than the stall: game time still moves, so it goes on.
    [InlineData("crawling", "0,0,0 10,10.1,2 10,10.3,4 10,10.5,6 11,11,8 11,11.2,120", "stopped after 120 s at battle clock 11 s of 240 s")]
    public void The_fast_forward_stops_with_how_far_it_got(string _, string samples, string expected)
    {
        var bound = new BattleFastForward(240f);
        var steps = samples.Split(' ').Select(s => s.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        for (int i = 0; i < steps.Length - 1; i++)
            Assert.Null(bound.Check((float)steps[i][0], steps[i][1], steps[i][2], battleEnded: false));
        var last = steps[^1];
        Assert.Contains(expected, bound.Check((float)last[0], last[1], last[2], battleEnded: false));
    }

    [Fact]
    public void A_stall_names_the_screen_that_waits_and_an_ended_battle_stops_at_once()
    {
        var bound = new BattleFastForward(240f);
        Assert.Null(bound.Check(5f, 5.0, 0.0, false, "BattleMechanicSelectedController"));
        Assert.EndsWith("(BattleMechanicSelectedController waits for the player)", bound.Check(5f, 5.0, 3.0, false, "BattleMechanicSelectedController"));
        Assert.Equal("the battle ended at 30 s", new BattleFastForward(240f).Check(30f, 30.0, 1.0, battleEnded: true));
    }
}
