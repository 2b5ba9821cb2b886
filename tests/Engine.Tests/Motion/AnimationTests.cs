/*
 * Plays animations from one inline JSON data set through SkeletonAnimation and Animator and checks
 * event times, completion, queueing, bone positions and the refusal of bad data. Make builds the
 * host, the component and a log that the AnimationState events write to, so the tests compare
 * ordered lines of text. Time moves only when a test calls host.Step, in frames of 0.1 s, so
 * something due between two frames is stamped with the later one. The Animator test uses the same
 * data but hooks its own events.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Motion;

public class AnimationTests
{
    /// <summary>
    /// The events of "attack" are listed out of order, with "begin" at time 0 last, yet the tests
    /// expect them in time order. "states" maps the Animator's integer state to a clip. Changing a
    /// duration or time here shifts the stamps expected below.
    /// </summary>
    private const string Data = """
    {
      "bones": { "fire": [1, 2] },
      "animations": {
        "attack": { "duration": 1.0, "events": [ { "name": "shot", "time": 0.3 }, { "name": "shot", "time": 0.6 }, { "name": "begin", "time": 0 } ],
                    "bones": { "fire": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 2, "y": 4 } ] } },
        "run":    { "duration": 0.5, "loop": true, "events": [ { "name": "step", "time": 0.25 } ],
                    "frames": [ "run_0", "run_1" ] },
        "idle":   { "duration": 2.0, "loop": true }
      },
      "states": { "0": "idle", "1": "run", "2": "attack" }
    }
    """;

    private static (HeadlessHost host, SkeletonAnimation skel, List<string> log) Make()
    {
        var host = new HeadlessHost(0.1f);
        SkeletonData.Override("test_char", Data);
        var go = new GameObject("c");
        var skel = go.AddComponent<SkeletonAnimation>();
        skel.Initialize(SkeletonData.Load("test_char")!);
        var log = new List<string>();
        // Listeners are attached before any animation is set, so the first "start" line is caught
        // too. Each line carries Time.time rounded to one decimal, which is one frame of this
        // host.
        var st = skel.AnimationState;
        st.Start += e => log.Add($"start {e.AnimationName} @{Time.time:0.0}");
        st.End += e => log.Add($"end {e.AnimationName} @{Time.time:0.0}");
        st.Complete += e => log.Add($"complete {e.AnimationName} @{Time.time:0.0}");
        st.Event += (e, ev) => log.Add($"{ev.Name} @{Time.time:0.0}");
        return (host, skel, log);
    }

    [Fact]
    public void Events_fire_at_their_times_and_a_one_shot_completes_at_its_duration_then_the_queue_plays()
    {
        var (host, skel, log) = Make();
        skel.AnimationState.SetAnimation(0, "attack", false);
        skel.AnimationState.AddAnimation(0, "idle", true, 0);
        host.Step(12);
        Assert.Equal(new[]
        {
            "start attack @0.0", "begin @0.1", "shot @0.3", "shot @0.6",
            "complete attack @1.0", "end attack @1.0", "start idle @1.0",
        }, log);
        Assert.Equal("idle", skel.AnimationName);
    }

    [Fact]
    public void A_looping_animation_completes_every_loop_and_repeats_its_events()
    {
        // Ten frames make 1.0 s, two loops of 0.5 s. The event at 0.25 falls due at 0.25 and 0.75,
        // which the frames reach at 0.3 and 0.8.
        var (host, skel, log) = Make();
        skel.AnimationState.SetAnimation(0, "run", true);
        host.Step(10);
        Assert.Equal(2, log.Count(l => l.StartsWith("complete run")));
        Assert.Equal(new[] { "step @0.3", "step @0.8" }, log.Where(l => l.StartsWith("step")).ToArray());
        Assert.Contains("complete run @0.5", log);
        Assert.Contains("complete run @1.0", log);
    }

    [Fact]
    public void Set_replaces_at_once_and_drops_the_queue_and_time_scale_zero_freezes()
    {
        var (host, skel, log) = Make();
        var st = skel.AnimationState;
        st.SetAnimation(0, "attack", false);
        st.AddAnimation(0, "run", true, 0);
        host.Step(2);
        // Replacing raises end for the old entry and start for the new one within the call, with
        // no step between, so they are the last two lines of the log.
        st.SetAnimation(0, "idle", true);
        Assert.Equal("end attack @0.2", log[^2]);
        Assert.Equal("start idle @0.2", log[^1]);

        // Thirty frames are 3 s, enough to complete the 2 s idle loop if its clock still ran.
        // After the scale returns to 1, 21 frames pass the end of the loop once, and no "run" line
        // shows that the queued entry was dropped.
        skel.timeScale = 0;
        log.Clear();
        host.Step(30);
        Assert.Empty(log);
        skel.timeScale = 1;
        host.Step(21);
        Assert.Single(log, l => l.StartsWith("complete idle"));
        Assert.DoesNotContain(log, l => l.Contains("run"));
    }

    [Fact]
    public void Complete_listener_can_switch_the_animation_and_unknown_names_are_refused()
    {
        var (host, skel, log) = Make();
        var st = skel.AnimationState;
        // The listener sets a new animation from within the Complete callback, and the count of
        // one below shows that this does not raise the completion of "attack" again.
        st.Complete += e => { if (e.AnimationName == "attack") st.SetAnimation(0, "run", true); };
        st.SetAnimation(0, "attack", false);
        // An unknown name returns null and leaves the current entry playing, since "attack" still
        // completes afterwards.
        Assert.Null(st.SetAnimation(0, "no_such", true));
        host.Step(11);
        Assert.Equal("run", skel.AnimationName);
        Assert.Equal(1, log.Count(l => l.StartsWith("complete attack")));
    }

    [Fact]
    public void Positive_delay_counts_from_the_start_of_the_previous_entry()
    {
        // Idle lasts 2 s, but a delay of 0.5 starts "attack" 0.5 s after idle began instead of
        // waiting for idle to end.
        var (host, skel, log) = Make();
        skel.AnimationState.SetAnimation(0, "idle", true);
        skel.AnimationState.AddAnimation(0, "attack", false, 0.5f);
        host.Step(5);
        Assert.Contains("start attack @0.5", log);
    }

    [Fact]
    public void Bone_world_position_follows_the_pose_the_object_and_the_flip()
    {
        var (host, skel, _) = Make();
        skel.transform.position = new Vector3(10, 0, 0);
        // Without an animation the bone is at its setup position (1, 2), added to the object's
        // (10, 0).
        Assert.Equal(new Vector3(11, 2, 0), skel.GetBonePosition("fire"));
        skel.AnimationState.SetAnimation(0, "attack", false);
        // Halfway through "attack" the keys (0, 0) and (2, 4) give (1, 2), so the bone is at 11,
        // 2. Keys are positions, not offsets from the setup; added to it they would give 12, 4.
        // The flip then mirrors the bone around the object: 10 - 1 = 9.
        host.Step(5);
        Assert.Equal(11f, skel.GetBonePosition("fire").X, 3);
        Assert.Equal(2f, skel.GetBonePosition("fire").Y, 3);
        skel.Skeleton.ScaleX = -1;
        Assert.Equal(9f, skel.GetBonePosition("fire").X, 3);
        Assert.Null(skel.Skeleton.FindBonePosition("nope"));
    }

    [Fact]
    public void Sprite_animator_switches_clip_by_state_scales_by_speed_and_raises_events()
    {
        var host = new HeadlessHost(0.1f);
        SkeletonData.Override("test_char", Data);
        var anim = new GameObject("a").AddComponent<Animator>();
        anim.Initialize(SkeletonData.Load("test_char"));
        var events = new List<string>();
        int completes = 0;
        anim.Event += (e, clip) => events.Add($"{clip}.{e.Name}@{Time.time:0.0}");
        anim.Completed += _ => completes++;
        Assert.Equal("idle", anim.CurrentClip);
        // The state change takes effect inside the call, so the first sprite is there before any
        // step. Two sprites share 0.5 s, 0.25 s each, so 0.3 s shows the second.
        anim.SetInteger(Animator.StateParameter, 1);
        Assert.Equal("run_0", anim.CurrentSprite);
        host.Step(3);
        Assert.Equal("run_1", anim.CurrentSprite);
        Assert.Equal(new[] { "run.step@0.3" }, events);

        anim.SetInteger("State", 2);
        anim.speed = 2f;
        host.Step(5);
        Assert.Equal(1, completes);
        Assert.Contains("attack.begin@0.3", events);
        Assert.Contains("attack.shot@0.5", events);
        Assert.Contains("attack.shot@0.6", events);
        anim.speed = 0;
        int before = events.Count;
        host.Step(10);
        Assert.Equal(before, events.Count);
    }

    /// <summary>
    /// The rows are a negative duration, an event later than its clip's end, a state naming a clip
    /// that does not exist, and JSON cut off in the middle. Each must log exactly one error and
    /// return null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("""{ "animations": { "a": { "duration": -1 } } }""")]
    [InlineData("""{ "animations": { "a": { "duration": 1, "events": [ { "name": "x", "time": 2 } ] } } }""")]
    [InlineData("""{ "states": { "0": "missing" } }""")]
    [InlineData("""{ "animations": [1, 2] """)]
    public void Malformed_data_is_logged_and_gives_no_data(string json)
    {
        _ = new HeadlessHost();
        SkeletonData.Override("bad_char", json);
        int errors = Log.ErrorCount;
        Assert.Null(SkeletonData.Load("bad_char"));
        Assert.Equal(errors + 1, Log.ErrorCount);
        SkeletonData.Override("bad_char", null);
    }
}
