/*
 * Checks when UpdateManager steps registered objects as the set changes during a pass, between
 * passes and across a scene load. Each test builds a fresh HeadlessHost before touching
 * UpdateManager.Instance, registers Steppers and advances frames with Step. A Stepper logs its
 * name and the frame number, so "a2" means that a ran in frame 2.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class UpdateManagerTests
{
    private sealed class Stepper(string name, List<string> log) : IUpdateManager
    {
        /// <summary>
        /// Runs inside the update pass, after the log entry, which lets a test change the registry
        /// while it is being stepped.
        /// </summary>
        public Action? OnStep;
        public void UpdateMe()
        {
            log.Add($"{name}{Time.frameCount}");
            OnStep?.Invoke();
        }
    }

    [Fact]
    public void Unregistering_another_during_the_pass_still_steps_it_this_frame_but_not_the_next()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Stepper("a", log);
        var b = new Stepper("b", log);
        var um = UpdateManager.Instance;
        um.Register(a);
        um.Register(b);
        a.OnStep = () => um.Unregister(b);
        b.OnStep = () => um.Unregister(a); // whichever runs first, both were in the snapshot

        host.Step(2);

        // Sorted because the stepping order is not part of the check. No entry ends in 2, since
        // each removed the other in frame 1.
        Assert.Equal(new[] { "a1", "b1" }, log.Order());
        Assert.Equal(0, UpdateManager.Count);
    }

    [Fact]
    public void Object_registered_during_the_pass_is_first_stepped_next_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var um = UpdateManager.Instance;
        var late = new Stepper("late", log);
        var a = new Stepper("a", log);
        a.OnStep = () => um.Register(late);
        um.Register(a);

        host.Step(2);

        // There is no "late1": joining during frame 1 does not extend the pass already running.
        Assert.Equal(new[] { "a1", "a2", "late2" }, log.Order());
    }

    [Fact]
    public void Registering_twice_and_unregistering_once_leaves_it_out()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Stepper("a", log);
        var um = UpdateManager.Instance;
        um.Register(a);
        um.Register(a);
        // One call undoes both registrations, so they are not counted.
        um.Unregister(a);
        um.Unregister(a); // absent: nothing happens

        host.Step(2);

        Assert.Empty(log);
        Assert.Throws<ArgumentNullException>(() => um.Register(null!));
        Assert.Throws<ArgumentNullException>(() => um.Unregister(null!));
    }

    [Fact]
    public void Registry_and_its_manager_outlive_a_scene_change()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Next", _ => { });
        var log = new List<string>();
        var um = UpdateManager.Instance;
        um.Register(new Stepper("a", log));
        host.Step();

        // Requested between frames 1 and 2, so the remaining two steps cover the change of scene.
        // One entry for each frame shows that the stepper was neither lost nor run twice.
        SceneManager.LoadSceneAsync("Next");
        host.Step(2);

        Assert.Same(um, UpdateManager.Instance);
        Assert.Equal(new[] { "a1", "a2", "a3" }, log);
    }
}
