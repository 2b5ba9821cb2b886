using Engine;

namespace Engine.Tests;

public class LoopOverloadTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void An_overloaded_frame_runs_at_most_the_cap_of_fixed_steps_drops_the_rest_and_says_so()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f); // five fixed steps' worth of time per frame
        host.Runtime.Loop.MaxFixedStepsPerFrame = 3;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var lines = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Message.StartsWith("The game fell behind", StringComparison.Ordinal)) lock (lines) lines.Add(e.Message); });
        var loop = host.Runtime.Loop;

        host.Step(10);

        // Never more than the cap: the world runs slower than the clock instead of piling up steps.
        Assert.Equal(3, loop.LastFixedSteps);
        Assert.Equal(30, counter.Steps);
        Assert.Equal(0.6f, host.Runtime.Time.fixedTime, 3);
        Assert.Equal(10, loop.OverloadedFrames);
        // Said (once per loop; other tests' loops may say it too while this one runs).
        Assert.NotEmpty(lines);

        // A frame the world keeps up with runs every step it owes.
        host.FrameSeconds = 0.04f;
        host.Step();
        Assert.Equal(2, loop.LastFixedSteps);
    }
}
