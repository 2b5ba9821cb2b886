/*
 * Tests coroutines written as C# iterators: when they resume, what stops them and how they nest.
 * Make builds a host and a component that owns the routines. Each routine writes to that
 * component's Log, and the test moves frames with host.Step before comparing the entries. A
 * started routine runs to its first yield inside StartCoroutine, so entries can appear before any
 * frame has passed.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Creates the host before the object and its component. The frame length sets how many steps a
    /// timed wait takes: at 0.1 s, a wait of 0.5 s needs about five.
    /// </summary>
    private static (HeadlessHost host, Host comp) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var go = new GameObject("h");
        var c = go.AddComponent<Host>();
        return (host, c);
    }

    [Fact]
    public void Body_runs_to_first_yield_at_once_and_never_resumes_in_the_same_frame()
    {
        var (host, c) = Make();
        IEnumerator R()
        {
            c.Log.Add("a" + Time.frameCount);
            yield return null;
            c.Log.Add("b" + Time.frameCount);
            // A wait of zero seconds still gives up the rest of the frame, so "c" is logged at
            // frame 2 and not together with "b" at frame 1.
            yield return new WaitForSeconds(0);
            c.Log.Add("c" + Time.frameCount);
        }
        c.StartCoroutine(R());
        Assert.Equal(new[] { "a0" }, c.Log);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a0", "b1", "c2" }, c.Log);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_time_ones()
    {
        var (host, c) = Make(0.1f);
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); c.Log.Add("scaled"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); c.Log.Add("real"); }
        Time.timeScale = 0;
        c.StartCoroutine(Scaled());
        c.StartCoroutine(Real());
        // Ten frames are 1 s of real time, twice what the real-time wait needs, while game time
        // does not move at all.
        host.Step(10);
        Assert.Equal(new[] { "real" }, c.Log);
        Time.timeScale = 1;
        // Adds 0.6 s of game time, enough for the scaled wait, which has made no progress until
        // now.
        host.Step(6);
        Assert.Equal(new[] { "real", "scaled" }, c.Log);
    }

    [Fact]
    public void Disabling_the_host_stops_its_routines()
    {
        var (host, c) = Make();
        IEnumerator Loop() { while (true) { c.Log.Add("tick"); yield return null; } }
        var co = c.StartCoroutine(Loop());
        host.Step(2);
        c.enabled = false;
        host.Step(3);
        c.enabled = true;
        host.Step(3);
        // One tick at the start and one in each of two frames make three. Enabling the component
        // again does not bring the stopped routine back.
        Assert.Equal(3, c.Log.Count);
        Assert.False(co.IsRunning);

        c.Log.Clear();
        c.StartCoroutine(Loop());
        c.gameObject.SetActive(false);
        host.Step(2);
        // The only entry is the one written during StartCoroutine. Deactivating the object stops
        // the routine just as disabling the component did.
        Assert.Single(c.Log);
    }

    [Fact]
    public void Nested_routines_wait_for_their_children_and_wait_until_polls()
    {
        var (host, c) = Make();
        bool flag = false;
        IEnumerator Child() { c.Log.Add("child1"); yield return null; c.Log.Add("child2"); }
        IEnumerator Parent()
        {
            // Yielding the iterator itself and yielding the handle of a started coroutine, as
            // below, both hold the parent until the child has ended.
            yield return Child();
            c.Log.Add("parent");
            yield return c.StartCoroutine(Child());
            c.Log.Add("parent2");
            yield return new WaitUntil(() => flag);
            c.Log.Add("flag");
        }
        c.StartCoroutine(Parent());
        host.Step(5);
        // After five frames the parent is still held by its condition, so "flag" is missing until
        // the variable changes.
        Assert.Equal(new[] { "child1", "child2", "parent", "child1", "child2", "parent2" }, c.Log);
        flag = true;
        host.Step();
        Assert.Equal("flag", c.Log[^1]);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_that_frame()
    {
        var (host, c) = Make();
        var probe = c.gameObject.AddComponent<LateProbe>();
        IEnumerator R()
        {
            yield return null;
            c.Log.Add("resumed");
            yield return WaitForEndOfFrame.Instance;
            c.Log.Add("eof late=" + probe.Lates);
        }
        c.StartCoroutine(R());
        host.Step(); // Start + first update frame
        // The count of 1 proves the order within one frame: the routine resumes, LateUpdate runs,
        // then the end-of-frame wait ends. A wait ending too early would log late=0.
        Assert.Equal(new[] { "resumed", "eof late=1" }, c.Log);
    }

    private sealed class LateProbe : Component
    {
        public int Lates;
        protected override void LateUpdate() => Lates++;
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var (host, c) = Make();
        int before = Engine.Log.ErrorCount;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { for (int i = 0; i < 3; i++) { yield return null; c.Log.Add("g"); } }
        // The logged exception is expected, so console output is off for this part. The setting is
        // static, and the finally block turns it on again even when an assert fails.
        Engine.Log.ConsoleEnabled = false;
        try
        {
            var bad = c.StartCoroutine(Bad());
            c.StartCoroutine(Good());
            host.Step(4);
            Assert.False(bad.IsRunning);
        }
        finally { Engine.Log.ConsoleEnabled = true; }
        // The good routine resumes on three frames, including the one in which the other throws,
        // so the failure did not cut the frame short for it.
        Assert.Equal(3, c.Log.Count);
        Assert.True(Engine.Log.ErrorCount > before);
    }
}
