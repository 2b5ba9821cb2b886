/*
 * Drives the shell's message box and toasts, and the game's clock, through a simulated host, and
 * checks what has happened after a given number of frames or seconds. Except for the duration
 * format test, each test starts by making a host: Booted where it goes through GameSystems, Create
 * where TimeManager is enough. It then acts on those static entry points and moves time on with
 * Step or RunFor, because closing a box, releasing a toast, a tick and the day change are all
 * checked only after frames have run. The frame counts are therefore part of what is asserted, and
 * changing one can move a check across a boundary.
 */
using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Shell;

public class MessageBoxAndToastTests
{
    [Fact]
    public void Yes_no_box_answers_with_buttons_and_keys()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        var answers = new List<string>();
        // Both callbacks write to one list, so the final comparison proves the order of the
        // answers as well as that each box gave exactly one.
        shell.ShowMessage("#q", "Title", false, () => answers.Add("yes"), () => answers.Add("no"));
        var box = GameSystems.MessageBoxController!;
        Assert.Equal("Title", box.TitleText);
        Assert.Equal("err: #q", box.MessageText); // a missing key shows as such
        box.AcceptButton!.Click();
        host.RunFor(0.5f);
        Assert.False(GameSystems.IsMessageBoxShowing());

        shell.ShowMessage("again", null, false, () => answers.Add("yes"), () => answers.Add("no"));
        host.Step();
        ShellInput.PressBack();
        host.RunFor(0.5f);
        shell.ShowMessage("third", null, false, () => answers.Add("yes"), () => answers.Add("no"));
        host.Step();
        ShellInput.PressEnter();
        host.RunFor(0.5f);
        Assert.Equal(new[] { "yes", "no", "yes" }, answers);
        // Holds the latest answer: the third box was accepted with Enter after the second was
        // refused with Back.
        Assert.True(GameSystems.MessageBoxResult);
    }

    [Fact]
    public void Single_button_and_information_modes_ignore_keys_and_only_information_closes_on_the_background()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        var box = GameSystems.MessageBoxController!;
        var background = box.MainBackground!.gameObject.GetComponent<ShellButton>()!;
        int accepted = 0;

        // The third argument is true for both boxes in this test; forceShowButton is what keeps
        // the accept button here and makes the background click do nothing.
        shell.ShowMessage("single", null, true, () => accepted++, null, forceShowButton: true);
        host.Step();
        ShellInput.PressBack(); host.Step(2);
        ShellInput.PressEnter(); host.Step(2);
        background.Click();
        host.RunFor(0.5f);
        Assert.True(GameSystems.IsMessageBoxShowing());
        box.AcceptButton!.Click();
        host.RunFor(0.5f);
        // Exactly 1 also shows that Back, Enter and the background click before it did not reach
        // the accept callback.
        Assert.Equal(1, accepted);

        shell.ShowMessage("info", null, true, null, null);
        host.Step();
        Assert.False(box.AcceptButton.isActiveAndEnabled);
        background.Click();
        host.RunFor(0.5f);
        Assert.False(GameSystems.IsMessageBoxShowing());
    }

    [Fact]
    public void A_box_dismissed_earlier_never_runs_with_a_later_box_answer()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        var runs = new List<string>();
        // Closing this box by its background must run neither callback, so both leave a distinct
        // mark in the list if they ever fire.
        shell.ShowMessage("info", null, true, () => runs.Add("info-accept"), () => runs.Add("info-cancel"));
        host.Step();
        GameSystems.MessageBoxController!.MainBackground!.gameObject.GetComponent<ShellButton>()!.Click();
        host.RunFor(0.5f);
        shell.ShowMessage("first", null, false, () => runs.Add("first-accept"), null);
        shell.ShowMessage("second", null, false, () => runs.Add("second-accept"), null); // replaces the first
        GameSystems.MessageBoxController!.AcceptButton!.Click();
        host.RunFor(0.5f);
        Assert.Equal(new[] { "second-accept" }, runs);
    }

    [Fact]
    public void Toasts_follow_130_ms_apart_and_a_later_toast_starts_a_new_run()
    {
        var host = ShellTestHost.Booted();
        var parent = GameSystems.Instance.OverviewCanvasController!.ParentSimpleMessage!;
        GameSystems.ShowSimpleMessage("one");
        GameSystems.ShowSimpleMessage("two");
        // The first toast appears within the call itself, while the second waits its turn: still
        // absent after 0.1 s, present after 0.15 s.
        Assert.Equal(1, parent.childCount);
        host.RunFor(0.1f);
        Assert.Equal(1, parent.childCount);
        host.RunFor(0.05f);
        Assert.Equal(2, parent.childCount);
        host.RunFor(0.2f);
        Assert.False(GameSystems.IsShowingSimpleNotif);
        GameSystems.ShowSimpleMessage("three");
        // The run has ended, so this toast appears at once instead of queueing. The count is 3
        // because the first two are still fading under the same parent.
        Assert.Equal(3, parent.childCount);
        host.RunFor(3f);
        Assert.Equal(0, parent.childCount); // faded toasts are released
    }
}

public class ClockAndDayChangeTests
{
    private sealed class Listener(Action? onTick = null) : IUpdateTime
    {
        public readonly List<float> Ticks = new();
        public float Resumed;
        /// <summary>
        /// The tick is recorded before onTick runs, and an exception from onTick leaves the method
        /// directly rather than through a faulted task.
        /// </summary>
        public Task UpdateTime(float deltaTime) { Ticks.Add(deltaTime); onTick?.Invoke(); return Task.CompletedTask; }
        public void OnResume(float pausedTime) => Resumed += pausedTime;
    }

    [Fact]
    public void Ticks_come_every_quarter_second_of_game_time_and_a_throwing_listener_does_not_stop_the_others()
    {
        var host = ShellTestHost.Create();
        var clock = TimeManager.Instance;
        var bad = new Listener(() => throw new InvalidOperationException("boom"));
        var good = new Listener();
        // The throwing listener is registered first, so a loop in registration order that stopped
        // at its exception would leave the good one without ticks.
        clock.Update.RegisterUpdateTime(bad);
        clock.Update.RegisterUpdateTime(good);
        clock.Initialize();
        // These counts bracket the first tick between frames 15 and 17. After 57 frames in all
        // there must be three ticks, which fits one every 15 to 17 frames.
        host.Step(14);
        Assert.Empty(good.Ticks);
        host.Step(3);
        Assert.Single(good.Ticks);
        Assert.InRange(good.Ticks[0], 0.25f, 0.27f);
        host.Step(40);
        Assert.Equal(3, good.Ticks.Count);

        Time.timeScale = 0;
        host.Step(100);
        Assert.Equal(3, good.Ticks.Count);
        // Ticks depend on the time scale, so it has to be restored before the frames stepped
        // below.
        Time.timeScale = 1;

        long before = clock.TimeInSeconds;
        clock.Cheat.CheatTime(3600);
        // Exact equality holds because no frame runs between the two readings. The skipped hour
        // reaches listeners as a single OnResume(3600).
        Assert.Equal(before + 3600, clock.TimeInSeconds);
        Assert.Equal(3600, good.Resumed);

        clock.Update.RegisterUpdateTime(new Listener());
        var gone = new Listener();
        clock.Update.RegisterUpdateTime(gone);
        clock.Update.RemoveUpdateTime(gone);
        host.Step(40);
        Assert.DoesNotContain(gone, clock.Update.Listeners);
    }

    /// <summary>
    /// With 10 s to wait, 9.5 s left gives 9 and 0.1 s left gives 0, so fractions are dropped. An
    /// overdue start (25 s ago, 15 s past) gives 0, not a negative number.
    /// </summary>
    [Theory]
    [InlineData(0.5, 9)]
    [InlineData(9.9, 0)]
    [InlineData(10, 0)]
    [InlineData(25, 0)]
    public void Countdown_of_a_ten_second_interval(double elapsed, long left)
    {
        var host = ShellTestHost.Create();
        var start = Time.Now.UtcDateTime.AddSeconds(-elapsed);
        Assert.Equal(left, TimeManager.Instance.GetCountDownTime(start, 10));
        _ = host;
    }

    /// <summary>
    /// The hours part appears from 3600 s on. 90000 s is 25 hours and shows as one hour, since
    /// whole days are left out of the text.
    /// </summary>
    [Theory]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90000, "01:00:00")]
    [InlineData(59, "00:59")]
    public void Durations_display_as_hours_or_minutes(long seconds, string text) =>
        Assert.Equal(text, TimeManager.Instance.GetTimeForDisplay(seconds));

    [Fact]
    public void Day_change_runs_once_in_the_last_second_of_each_day_and_survives_a_bad_callback()
    {
        var host = ShellTestHost.Booted(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));
        // From 10:00:00 to 23:59:59 is 13 h 59 min 59 s, or 50,399 s, so the next day time is the
        // day's last second and not midnight itself.
        Assert.Equal(50_399, GameSystems.GetNextDayTime() - Time.Now.ToUnixTimeSeconds() + 0); // wait from 10:00:00 (+ boot frames)
        int runs = 0;
        GameSystems.RegisterNextDayCallback(() => throw new InvalidOperationException("bad"));
        GameSystems.RegisterNextDayCallback(() => runs++);
        host.Clock.Now = new DateTimeOffset(2026, 3, 1, 23, 59, 58, TimeSpan.Zero);
        host.Step(30);
        Assert.Equal(0, runs);
        host.Step(60); // 23:59:59 reached
        Assert.Equal(1, runs);
        host.Step(30); // the rest of that second: no second run
        Assert.Equal(1, runs);
        // A second run a day later shows that the callback stays registered and that the target
        // moves on to the following day.
        host.Clock.Now = new DateTimeOffset(2026, 3, 2, 23, 59, 59, TimeSpan.Zero);
        host.Step(3);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Is_next_day_follows_the_local_date()
    {
        // In UTC all three moments fall on the same day (17:00:30, 16:59:00 and 17:00:01), so only
        // a comparison of dates at the +7 offset tells them apart. The first stamp is just 90 s
        // old, so elapsed time cannot decide it either.
        var host = ShellTestHost.Create(new DateTimeOffset(2026, 3, 2, 0, 0, 30, TimeSpan.FromHours(7)));
        long yesterday2359 = new DateTimeOffset(2026, 3, 1, 23, 59, 0, TimeSpan.FromHours(7)).ToUnixTimeSeconds();
        long today0001 = new DateTimeOffset(2026, 3, 2, 0, 0, 1, TimeSpan.FromHours(7)).ToUnixTimeSeconds();
        Assert.True(TimeManager.IsNextDay(yesterday2359));
        Assert.False(TimeManager.IsNextDay(today0001));
        _ = host;
    }
}
