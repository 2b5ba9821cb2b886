/*
 * Checks the easing curves and the life of tweens: delays, loops, pausing, killing, sequences,
 * pooled storage and tasks. Tests start tweens on transforms or on local variables through
 * Tweens.To, advance a HeadlessHost by fixed frames and compare values with hand-computed ones.
 * Tweens move only during host.Step, apart from the allocation test, which also calls the tween
 * system's LateStep itself. Most expected numbers follow from frames times frame length, usually
 * with linear easing.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Motion;

public class TweenTests
{
    /// <summary>
    /// The smallest possible fade target, so that DOFade can be tested without a visible component.
    /// It starts fully opaque.
    /// </summary>
    private sealed class Fader : IFadeTarget
    {
        public float FadeAlpha { get; set; } = 1f;
    }

    /// <summary>
    /// Lists the enum itself, so an ease added later is tested without touching this file.
    /// </summary>
    public static IEnumerable<object[]> AllEases() =>
        Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is continuous (no jump left by a wrong branch).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.95f, 1.05f);
    }

    /// <summary>
    /// The values follow from the formulas: InQuad is 0.5 squared, InOutQuad at 0.25 is 2 * 0.0625
    /// = 0.125, and OutBounce at 0.5 lies in its second arc, 0.75 + 0.015625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_have_their_textbook_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_and_in_back_undershoots()
    {
        float max = 0, min = 0;
        // The ends are left out because they are exactly 0 and 1; the curve leaves that range only
        // in between. Code that eases values with a hard limit has to expect this.
        for (int i = 1; i < 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 100f));
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.True(max > 1.05f);
        Assert.True(min < -0.05f);
    }

    [Fact]
    public void Game_time_tween_holds_at_time_scale_zero_while_real_time_tween_finishes()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        bool aDone = false, bDone = false;
        // The two tweens differ only in SetUpdate(true), which puts b on real time. At scale 0, a
        // must not move at all while b runs to its end.
        a.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        b.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => bDone = true);
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, a.position.X);
        Assert.Equal(5f, b.position.X, 3);
        host.Step(6);
        Assert.True(bDone);
        Assert.Equal(10f, b.position.X);
        Assert.False(aDone);

        // The eleven frozen frames do not count for a, so five more frames bring it to half of its
        // way and not to the end.
        Time.timeScale = 1f;
        host.Step(5);
        Assert.Equal(5f, a.position.X, 3);
        host.Step(6);
        Assert.True(aDone);
        Assert.Equal(10f, a.position.X);
    }

    [Fact]
    public void Delay_start_and_complete_callbacks_fire_once_at_their_times()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        var log = new List<string>();
        // The delay ends on frame 3 and the 0.5 s tween five frames later, on frame 8. The extra
        // steps at the end show that neither callback fires again.
        t.DOScale(2f, 0.5f).SetDelay(0.3f)
            .OnStart(() => log.Add($"start@{Time.frameCount}"))
            .OnComplete(() => log.Add($"done@{Time.frameCount}"));
        host.Step(2);
        Assert.Empty(log);
        Assert.Equal(Vector3.One, t.localScale);
        host.Step(1); // 0.3 s: the delay is over, the start value is read now
        host.Step(5);
        Assert.Equal(new[] { "start@3", "done@8" }, log);
        Assert.Equal(new Vector3(2f), t.localScale);
        host.Step(3);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_starts_not_when_it_is_made()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        t.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);
        // Moves the object after the tween was made but before its delay is over. Halfway from 5
        // to 10 is 7.5; had the start been read when the tween was made, it would be 5.
        t.localPosition = new Vector3(0, 5, 0);
        host.Step(2);
        host.Step(5);
        Assert.Equal(7.5f, t.localPosition.Y, 3);
    }

    [Theory]
    // loops, type, frames of 0.25 s, expected value (tween 0 -> 10 over 1 s, linear)
    [InlineData(2, LoopType.Restart, 6, 5f)]
    [InlineData(2, LoopType.Restart, 20, 10f)]
    [InlineData(2, LoopType.Yoyo, 6, 5f)]
    [InlineData(2, LoopType.Yoyo, 7, 2.5f)]
    [InlineData(2, LoopType.Yoyo, 20, 0f)]
    [InlineData(3, LoopType.Yoyo, 20, 10f)]
    [InlineData(3, LoopType.Incremental, 10, 25f)]
    [InlineData(3, LoopType.Incremental, 20, 30f)]
    [InlineData(-1, LoopType.Restart, 41, 2.5f)]
    [InlineData(-1, LoopType.Yoyo, 47, 2.5f)]
    public void Loops_restart_yoyo_and_increment(int loops, LoopType type, int frames, float expected)
    {
        var host = new HeadlessHost(0.25f);
        float v = 0;
        // Six frames are 1.5 s, halfway through the second loop. Yoyo runs that loop backwards, so
        // seven frames give 10 - 7.5 = 2.5, and an even number of loops ends at the start value.
        // Incremental continues from the last end, so 2.5 s give 25. With -1 it never ends: 47
        // frames are 11.75 s, in a backward loop, again 2.5.
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Step(frames);
        Assert.Equal(expected, v, 3);
        // A tween stays active while it loops forever or while the time passed is less than its
        // loops of 1 s each.
        Assert.Equal(loops < 0 || frames * 0.25f < loops, tw.IsActive);
    }

    [Fact]
    public void Step_complete_fires_per_loop_and_complete_once_at_the_end()
    {
        var host = new HeadlessHost(0.1f);
        float v = 0;
        int steps = 0, done = 0;
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        // Three loops take 1.5 s of the 3 s stepped. The last loop raises its step callback as
        // well as the completion, and an odd yoyo count ends at the target value.
        host.Step(30);
        Assert.Equal(3, steps);
        Assert.Equal(1, done);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Kill_by_target_stops_with_or_without_completing()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var other = new GameObject("o").transform;
        bool aDone = false, bDone = false;
        a.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        a.DOScale(3f, 1f);
        b.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone = true);
        var keep = other.DOMoveX(10f, 1f);
        host.Step(5);

        // The result is the number of tweens killed, here the move and the scale. A plain kill
        // leaves the value where it is and skips OnComplete, while complete: true jumps to the end
        // value and calls it.
        Assert.Equal(2, a.DOKill());
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        float aX = a.position.X;
        host.Step(10);
        Assert.Equal(aX, a.position.X);
        Assert.False(aDone);
        Assert.True(bDone);
        Assert.Equal(10f, b.position.X);
        Assert.Equal(10f, other.position.X);
        // The tween on the third object was not touched by either kill; it is inactive because 1.5
        // s have passed its 1 s.
        Assert.False(keep.IsActive);
    }

    [Fact]
    public void Stale_handles_do_nothing_after_the_storage_is_reused()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var first = a.DOMoveX(1f, 0.1f);
        host.Step(2);
        Assert.False(first.IsActive);
        // The finished tween's storage is free for reuse by now, so the old handle may point at
        // the storage of this new tween. Calls through the old handle must not reach it, or Kill
        // would end the wrong tween.
        var second = b.DOMoveX(5f, 1f).SetEase(Ease.Linear);
        first.Kill();
        first.SetEase(Ease.InBack);
        Assert.True(second.IsActive);
        host.Step(10);
        Assert.Equal(5f, b.position.X);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_die_silently()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("g");
        bool done = false;
        var tw = go.transform.DOMoveX(1f, 1f).OnComplete(() => done = true);
        host.Step(2);
        // Destroying the object ends its tween without the completion callback. The running count
        // of 0 shows that the tween is removed and not left idle in the system.
        EngineObject.Destroy(go);
        host.Step(20);
        Assert.False(done);
        Assert.False(tw.IsActive);
        Assert.Equal(0, Tweens.System.RunningCount);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var host = new HeadlessHost(0.1f);
        float v = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        host.Step(3);
        // The five paused frames do not count, so the value goes on from 3 and reaches 5 after two
        // more.
        tw.Pause();
        host.Step(5);
        Assert.Equal(3f, v, 3);
        tw.Play();
        host.Step(2);
        Assert.Equal(5f, v, 3);
    }

    [Fact]
    public void Sequence_plays_appends_in_order_joins_together_and_callbacks_between()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        var log = new List<string>();
        float side = 0;
        // The timeline is grow 0 to 0.5 with side joined at 0 to 0.3, the callback at 0.5, a gap
        // to 0.7 and shrink to 1.0. Insert places its move at 0.1 to 0.2 regardless of the append
        // order and does not lengthen the whole.
        var seq = Tweens.Sequence()
            .Append(t.DOScale(2f, 0.5f).OnComplete(() => log.Add($"grow@{Time.frameCount}")))
            .Join(Tweens.To(() => side, x => side = x, 1f, 0.3f).OnComplete(() => log.Add($"side@{Time.frameCount}")))
            .AppendCallback(() => log.Add($"cb@{Time.frameCount}"))
            .AppendInterval(0.2f)
            .Append(t.DOScale(0f, 0.3f).OnComplete(() => log.Add($"shrink@{Time.frameCount}")))
            .Insert(0.1f, t.DOLocalMoveX(4f, 0.1f))
            .OnComplete(() => log.Add($"seq@{Time.frameCount}"));
        Assert.Equal(1.0f, seq.Duration(), 4);

        host.Step(3);
        Assert.Equal(4f, t.localPosition.X);
        Assert.True(t.localScale.X is > 1f and < 2f);
        host.Step(12);
        // With 0.1 s frames the frame number is the time in tenths. Where two fall on the same
        // frame the order still counts: grow ends before the callback runs, and shrink before the
        // sequence.
        Assert.Equal(new[] { "side@3", "grow@5", "cb@5", "shrink@10", "seq@10" }, log);
        Assert.Equal(Vector3.Zero, t.localScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_loops_restart_its_children_and_second_tween_starts_from_the_first_ones_end()
    {
        var host = new HeadlessHost(0.1f);
        float v = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => v, x => v = x, 20f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        // At 0.8 s the second tween is 0.3 of its 0.5 s in. It started from 10, where the first
        // one ended, so the value is 10 + 10 * 0.6 = 16.
        host.Step(8);
        Assert.Equal(16f, v, 3);
        host.Step(3); // 1.1 s: second loop, first tween again from its start value 0
        Assert.Equal(2f, v, 3);
        host.Step(20);
        Assert.Equal(20f, v);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children_and_kill_all_clears_everything()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        var child = t.DOMoveX(10f, 1f);
        var seq = Tweens.Sequence().Append(child);
        var loose = Tweens.DelayedCall(5f, () => { });
        host.Step(2);
        // A killed sequence takes its children with it, and their handles turn inactive. The
        // delayed call is outside the sequence and survives until KillAll, whose count of 1 shows
        // that nothing else was left.
        seq.Kill();
        Assert.False(child.IsActive);
        Assert.True(loose.IsActive);
        float x = t.position.X;
        host.Step(5);
        Assert.Equal(x, t.position.X);
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(loose.IsActive);
    }

    [Fact]
    public void Kill_by_target_reaches_tweens_inside_a_sequence()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        var seq = Tweens.Sequence().Append(t.DOMoveX(10f, 1f)).AppendInterval(1f);
        host.Step(2);
        // Only the child has this target, so the count is 1 and the sequence itself goes on. It
        // lasts 2 s with its interval, and just 0.7 s have passed at the last check.
        Assert.Equal(1, t.DOKill());
        float x = t.position.X;
        host.Step(5);
        Assert.Equal(x, t.position.X);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Delayed_call_in_real_time_runs_while_paused()
    {
        var host = new HeadlessHost(0.1f);
        int game = 0, real = 0;
        Tweens.DelayedCall(0.5f, () => game++);
        Tweens.DelayedCall(0.5f, () => real++, ignoreTimeScale: true);
        // Stopping game time after both calls were made is enough: only the one that ignores the
        // time scale fires in the 0.6 s stepped.
        Time.timeScale = 0;
        host.Step(6);
        Assert.Equal((0, 1), (game, real));
    }

    [Fact]
    public void Fade_snapping_relative_and_int_values()
    {
        var host = new HeadlessHost(0.1f);
        var f = new Fader();
        f.DOFade(0f, 0.4f);
        int n = 0;
        Tweens.To(() => n, x => n = x, 100, 1f).SetEase(Ease.Linear);
        float s = 0.2f;
        // At 0.3 s the unsnapped value would be 0.2 + 9.8 * 0.3 = 3.14, which snaps to 3.
        Tweens.To(() => s, x => s = x, 10f, 1f).SetEase(Ease.Linear).SetSnapping();
        float r = 3f;
        // Relative means the target is added to the start value, so this ends at 3 + 2 = 5 and not
        // at 2.
        Tweens.To(() => r, x => r = x, 2f, 1f).SetRelative();
        host.Step(3);
        Assert.Equal(30, n);
        Assert.Equal(3f, s);
        host.Step(8);
        Assert.Equal(0f, f.FadeAlpha);
        Assert.Equal(100, n);
        Assert.Equal(5f, r);
    }

    [Fact]
    public void Running_tweens_do_not_allocate_per_frame_and_reuse_pooled_storage()
    {
        var host = new HeadlessHost(0.01f);
        var ts = Enumerable.Range(0, 50).Select(i => new GameObject($"g{i}").transform).ToArray();
        // Endless loops keep all fifty tweens running while memory is measured, so no tween ends
        // in between.
        foreach (var t in ts) t.DOMove(new Vector3(1, 2, 3), 10f).SetLoops(-1, LoopType.Yoyo);
        host.Step(5);
        var sys = Tweens.System;
        // One more step before the first reading, then LateStep is called directly so that the
        // rest of the frame loop is not measured. The counter belongs to the current thread, so
        // both readings must come from this one.
        sys.LateStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) sys.LateStep();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        Tweens.KillAll();
        // The storage is counted as pooled after this further frame. Fifty new tweens then use up
        // the pool completely, which shows that the storage is taken from it.
        host.Step();
        Assert.Equal(50, Tweens.System.PooledCount);
        foreach (var t in ts) t.DOScale(2f, 1f);
        Assert.Equal(0, Tweens.System.PooledCount);
    }

    [Fact]
    public void A_tween_completing_can_start_the_next_one_on_the_same_target()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("t").transform;
        t.localScale = Vector3.Zero;
        // The callback starts a tween on the same target while the system is still stepping. On
        // frame 5 the scale must be exactly 1, so the new tween has not yet changed it.
        t.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => t.DOScale(0f, 0.1f));
        host.Step(5);
        Assert.Equal(Vector3.One, t.localScale);
        host.Step(3);
        Assert.Equal(Vector3.Zero, t.localScale);
    }

    [Fact]
    public void AsTask_completes_with_the_tween_and_is_cancelled_by_a_kill()
    {
        var host = new HeadlessHost(0.1f);
        float a = 0, b = 0;
        var done = Tweens.To(() => a, x => a = x, 1f, 0.3f).AsTask();
        var killed = Tweens.To(() => b, x => b = x, 1f, 5f);
        // Killing the tween must cancel its task within the call, as no step follows before the
        // check. Otherwise code awaiting a killed tween would wait forever.
        var killedTask = killed.AsTask();
        host.Step(4);
        Assert.True(done.IsCompletedSuccessfully);
        killed.Kill();
        Assert.True(killedTask.IsCanceled);
    }
}
