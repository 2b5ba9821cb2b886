/*
 * Checks how experience moves an entity between levels and which events are raised on the way. At
 * prepares a counter at a given level and experience; a Recorder attached afterwards writes each
 * event as text, so a test can compare both the final state and the exact order of events. The
 * last test checks how an RPGEntity finds its level component.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class LevelTests
{
    /// <summary>
    /// Attach it after the counter is set up, or the events of the set-up land in the list as well.
    /// Level events read "new&lt;old".
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(RPGEntityLevel level)
        {
            level.OnEntityExpGain += (_, e) => Events.Add($"gain {e.ExpGained}");
            level.OnEntityLevelUp += (_, e) => Events.Add($"up {e.NewLevel}<{e.OldLevel}");
            level.OnEntityLevelDown += (_, e) => Events.Add($"down {e.NewLevel}<{e.OldLevel}");
            level.OnEntityLevelChange += (_, e) => Events.Add($"change {e.NewLevel}<{e.OldLevel}");
        }
    }

    private static RPGDefaultLevel At(int level, int exp, int min = 0, int max = 100)
    {
        var counter = new RPGDefaultLevel { LevelMin = min, LevelMax = max };
        // The limits are already set here, and false keeps SetLevel from clearing experience; the
        // wanted amount is then stored on top of the final level.
        counter.SetLevel(level, false);
        counter.SetCurrentExp(exp);
        return counter;
    }

    /// <summary>
    /// The need is 100 * level * level + 100, for example 100 * 4 + 100 = 500 at level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(2, 500)]
    [InlineData(10, 10_100)]
    [InlineData(100, 1_000_100)]
    public void DefaultCurveIsQuadratic(int level, int required) => Assert.Equal(required, new RPGDefaultLevel().GetExpRequiredForLevel(level));

    [Fact]
    public void LargeGainWalksUpSeveralLevelsCarryingTheRest()
    {
        var counter = At(1, 0);
        var rec = new Recorder(counter);
        // Level 1 needs 200, so 450 leaves 250 at level 2, which is short of the 500 needed there.
        counter.ModifyExp(450);
        Assert.Equal((2, 250, 500), (counter.Level, counter.ExpCurrent, counter.ExpRequired));

        counter.ModifyExp(250 + 1000 + 7); // passes 2 (500 left to go was 250) and 3 (1000)
        Assert.Equal((4, 7, 1700), (counter.Level, counter.ExpCurrent, counter.ExpRequired));
        // Each level passed raises its own "up", but the whole walk raises a single "change" from
        // the first level to the last.
        Assert.Equal(["gain 450", "up 2<1", "change 2<1", "gain 1257", "up 3<2", "up 4<3", "change 4<2"], rec.Events);
    }

    [Fact]
    public void LossWalksDownCarryingTheRemainder()
    {
        var counter = At(2, 10);
        var rec = new Recorder(counter);
        counter.ModifyExp(-30);
        // 10 - 30 is -20; going down to level 1 adds the 200 needed there, which leaves 180.
        Assert.Equal((1, 180, 200), (counter.Level, counter.ExpCurrent, counter.ExpRequired));
        Assert.Equal(["gain -30", "down 1<2", "change 1<2"], rec.Events);

        // Two levels down in one call: 50 - 551 + 500 (level 2) + 200 (level 1).
        var deep = At(3, 50, min: 1);
        deep.ModifyExp(-50 - 500 - 1);
        Assert.Equal((1, 199), (deep.Level, deep.ExpCurrent));
    }

    [Fact]
    public void MaximumLevelKeepsAFullBarAndReportsEqualLevelUps()
    {
        var counter = At(3, 0, max: 3);
        int required = counter.GetExpRequiredForLevel(3);
        counter.SetCurrentExp(required - 2);
        var rec = new Recorder(counter);

        // 998 + 5 passes the 1000 needed, but level 3 is the maximum, so the bar stops at 1000 and
        // "up 3<3" comes without a "change".
        counter.ModifyExp(5);
        Assert.Equal((3, required), (counter.Level, counter.ExpCurrent));
        counter.ModifyExp(0);
        Assert.Equal((3, required), (counter.Level, counter.ExpCurrent));
        Assert.Equal(["gain 5", "up 3<3", "gain 0", "up 3<3"], rec.Events);
    }

    [Fact]
    public void MinimumLevelEmptiesTheBarWithoutLevelChange()
    {
        var counter = At(2, 5, min: 2);
        var rec = new Recorder(counter);
        // 5 - 10 would go below zero, but there is no lower level, so experience stops at 0 and
        // "down 2<2" is raised.
        counter.ModifyExp(-10);
        Assert.Equal((2, 0), (counter.Level, counter.ExpCurrent));
        Assert.Equal(["gain -10", "down 2<2"], rec.Events);
    }

    [Fact]
    public void SetLevelClearsExperienceOrWalksOnIt()
    {
        var counter = At(4, 50);
        var rec = new Recorder(counter);
        counter.SetLevel(7);
        Assert.Equal((7, 0, 5000), (counter.Level, counter.ExpCurrent, counter.ExpRequired));
        // Clearing the experience is reported as a gain of -50, and a direct jump raises only
        // "change", with no "up" per level.
        Assert.Equal(["gain -50", "change 7<4"], rec.Events);

        // Keeping experience that exceeds the new level's need walks on from there.
        var keep = At(5, 1000);
        keep.SetLevel(1, false);
        // 1000 - 200 takes it to level 2 and 800 - 500 to level 3, where the remaining 300 is
        // below the 1000 needed.
        Assert.Equal((3, 300), (keep.Level, keep.ExpCurrent));

        // Out-of-range targets are stored as given.
        var free = At(1, 0, max: 3);
        free.SetLevel(9, false);
        Assert.Equal(9, free.Level);
    }

    [Fact]
    public void StepOperationsMoveOneLevelAndClamp()
    {
        var counter = At(1, 0, min: 1, max: 2);
        var rec = new Recorder(counter);
        counter.IncreaseCurrentLevel();
        counter.IncreaseCurrentLevel();
        counter.DecreaseCurrentLevel();
        counter.DecreaseCurrentLevel();
        // A step against a limit still raises "up" or "down" with equal levels, but no "change".
        Assert.Equal(["up 2<1", "change 2<1", "up 2<2", "down 1<2", "change 1<2", "down 1<1"], rec.Events);
    }

    [Fact]
    public void EntityFindsItsLevelOrWarnsOnce()
    {
        _ = new HeadlessHost();
        var warnings = new List<string>();
        using (Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }))
        {
            var withLevel = new GameObject("hero");
            var level = withLevel.AddComponent<RPGDefaultLevel>();
            Assert.Equal(100, level.ExpRequired); // set from level 0 at creation
            // The level is added before the entity, so the entity can find it on its own object.
            Assert.Same(level, withLevel.AddComponent<RPGEntity>().EntityLevel);

            new GameObject("bare").AddComponent<RPGEntity>();
        }
        Assert.Equal(["No RPGEntityLevel assigned to RPGEntity"], warnings);
    }
}
