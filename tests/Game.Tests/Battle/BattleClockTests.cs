/*
 * Checks the battle clock both as a pure formatter and as a component running in a headless
 * engine. MakeClock stores the stage in the static BattleBaseController.StageInfo, builds the
 * clock and runs one step, so its first pass is over before a test asserts anything. Each pass
 * writes the label before it changes the stage's time, which is why the label trails the counter
 * by one second.
 */
using Engine;
using Game.Bus.Battle;
using Game.Dto;

namespace Game.Tests.Battle;

public class BattleClockTests : BattleSceneFixture
{
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(1, "00:01")]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(61 * 60, "1:01:00")]
    [InlineData(10 * 3600 + 5 * 60 + 7, "10:05:07")]
    public void FormatTime_ShowsHoursOnceABattlePassesAnHour(int seconds, string expected) =>
        Assert.Equal(expected, BattlePlayTimeController.FormatTime(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The object stays inactive until its label is assigned, so the clock first wakes with
    /// somewhere to write. Listeners are added before that, because a one-second countdown already
    /// ends in the step below.
    /// </summary>
    private (BattlePlayTimeController Clock, Engine.UI.Label Label, List<string> Events) MakeClock(StageInfo info)
    {
        BattleBaseController.StageInfo = info;
        var events = new List<string>();
        EventBus.AddListener("BattleEnd", () => events.Add("BattleEnd"));
        EventBus.AddListener("BattleClearAllEnemy", () => events.Add("BattleClearAllEnemy"));
        var go = GameObject.CreateUI("Clock");
        go.SetActive(false);
        var clock = go.AddComponent<BattlePlayTimeController>();
        var label = go.AddComponent<Engine.UI.Label>();
        clock._playTimeText = label;
        go.SetActive(true);
        Host.Step();
        return (clock, label, events);
    }

    [Fact]
    public void ElapsedClock_ShowsTheSecondBeforeEachPass()
    {
        var (_, label, _) = MakeClock(new StageInfo());
        Assert.Equal("00:00", label.text);
        Assert.Equal(1f, BattleBaseController.StageInfo!.TotalTime);
        Host.RunFor(1.01f);
        Assert.Equal("00:01", label.text);
        Assert.Equal(2f, BattleBaseController.StageInfo.TotalTime);
    }

    /// <summary>
    /// A countdown from 3 shows 00:03 in the setup pass and 00:01 in the pass two seconds later,
    /// which reaches zero and ends the battle. The label therefore stops at 00:01, not 00:00.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0f)]
    [InlineData(3, true, 2f)]
    [InlineData(3, false, 2f)]
    public void Countdown_EndsInThePassThatReachesZero(int seconds, bool endIsWin, float endsAfter)
    {
        // IsWin starts as the opposite of the expected result, so the later check proves that the
        // clock wrote it.
        var info = new StageInfo { IsCooldownTime = true, CooldownTime = seconds, CooldownEndIsWin = endIsWin, IsWin = !endIsWin };
        var (_, label, events) = MakeClock(info);
        if (endsAfter > 0f)
        {
            Assert.Equal($"00:{seconds:00}", label.text);
            Host.RunFor(endsAfter - 0.05f);
            Assert.Empty(events);
            Host.RunFor(0.1f);
        }
        Assert.Equal("BattleEnd", events.FirstOrDefault());
        Assert.Equal(endIsWin, events.Contains("BattleClearAllEnemy"));
        Assert.Equal(endIsWin, info.IsWin);
        Assert.Equal("00:01", label.text);
    }

    [Fact]
    public void TimeScaleZero_HaltsTheClock()
    {
        var (_, _, _) = MakeClock(new StageInfo());
        Time.timeScale = 0f;
        Host.RunFor(5f);
        // The 1 comes from the setup pass, which ran before time stopped.
        Assert.Equal(1f, BattleBaseController.StageInfo!.TotalTime);
    }
}
