/*
 * Tests how a pooling module fills itself with copies of a template, hands them out and grows when
 * none is free. Each test begins with Setup, which runs the arrangement shared with
 * PoolingManagerTests, then builds or fills a module and inspects ObjectsData, where GObject lists
 * the copies and Controller their typed components. Show drives the hand-out, while InitFirstData
 * and InitFirstDataAsyn append copies. One test also steps the host, because its task can finish
 * only once a frame has passed.
 */
using System.Numerics;
using Engine;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Core;

public class PoolingObjectModuleTests
{
    private static (HeadlessHost host, GameObject template) Setup()
    {
        var (host, _, template) = PoolingManagerTests.Setup();
        return (host, template);
    }

    [Fact]
    public void Filled_module_hands_out_in_order_and_grows_from_the_first_copy_as_it_is()
    {
        var (_, template) = Setup();
        var module = new PoolingObjectModule<PoolMarker>(3, template);
        // None of the three is given back, so the pool is used up and the next Show has to grow.
        var taken = Enumerable.Range(0, 3).Select(_ => module.Show(Vector3.Zero)!).ToArray();
        Assert.Equal(module.ObjectsData.Controller, taken);
        // Only the first copy is rescaled, so a scale of (4, 4, 1) on the grown object shows it
        // was cloned from that copy and not from the template.
        taken[0].transform.localScale = new Vector3(4, 4, 1);

        var grown = module.Show(new Vector3(1, 2, 0))!;

        Assert.DoesNotContain(grown, taken);
        Assert.Equal(new Vector3(4, 4, 1), grown.transform.localScale);
        Assert.Equal(new Vector3(1, 2, 0), grown.transform.position);
        Assert.Equal(4, module.ObjectsData.GObject.Count);
    }

    [Fact]
    public void A_second_fill_appends_under_its_own_parent()
    {
        var (_, template) = Setup();
        var p1 = new GameObject("p1").transform;
        var p2 = new GameObject("p2").transform;
        var module = new PoolingObjectModule();
        module.InitFirstData(2, template, Vector3.Zero, Quaternion.Identity, p1);
        // This fill takes a path where the first took an object. Entries 0 and 1 stay under p1,
        // and 2 and 3 go under p2.
        module.InitFirstData(2, PoolingManagerTests.TemplatePath, Vector3.Zero, Quaternion.Identity, p2);

        var list = module.ObjectsData.GObject;
        Assert.Equal(4, list.Count);
        Assert.Equal(new[] { p1, p1, p2, p2 }, list.Select(g => g.transform.parent));
        Assert.All(list, g => Assert.False(g.activeSelf));
        Assert.Same(list[0], module.Show(Vector3.Zero));
    }

    [Fact]
    public void Typed_module_without_the_component_shows_copies_but_returns_null()
    {
        var (_, _) = Setup();
        var bare = Resources.Load<GameObject>(PoolingManagerTests.BareTemplatePath)!;
        var module = new PoolingObjectModule<PoolMarker>(1, bare);

        Assert.Null(module.Show(Vector3.Zero));
        // The first call used up the single filled copy, so this one grows the pool to two.
        Assert.Null(module.Show(Vector3.Zero));
        Assert.Equal(2, module.ObjectsData.GObject.Count);
        Assert.All(module.ObjectsData.GObject, g => Assert.True(g.activeSelf));
        Assert.Null(new PoolingObjectModule<PoolMarker>().Show(Vector3.Zero)); // nothing to grow from
    }

    [Fact]
    public void Async_fill_from_a_template_makes_every_copy_at_once_and_completes_a_frame_later()
    {
        var (host, template) = Setup();
        var module = new PoolingObjectModule<PoolMarker>();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread); // as game code inside a frame
        Task task;
        // The fill starts under the host's main-thread context, so its wait resumes there, and the
        // finally restores the runner's context even if the call throws. The task is not awaited
        // here, since only Step lets it finish.
        try { task = module.InitFirstDataAsyn(3, template); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        Assert.Equal(3, module.ObjectsData.GObject.Count);
        Assert.All(module.ObjectsData.GObject, g => Assert.Equal(new Vector3(-1000, -1000, 0), g.transform.position));
        Assert.False(task.IsCompleted);
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);

        var byPath = module.InitFirstDataAsyn(2, PoolingManagerTests.TemplatePath);
        Assert.True(byPath.IsCompletedSuccessfully); // loads are complete at once, so nothing waits
        Assert.Equal(5, module.ObjectsData.Controller.Count);
    }

    [Fact]
    public void Missing_template_path_is_logged_and_fills_nothing()
    {
        var (_, _) = Setup();
        var logged = new List<LogEntry>();
        // The sink is attached only while the constructor runs, and getting past it shows that a
        // missing path is logged instead of thrown.
        using (Log.AddSink(logged.Add))
        {
            var module = new PoolingObjectModule(2, "Prefabs/Tests/NoSuchTemplate");
            Assert.Empty(module.ObjectsData.GObject);
        }
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("Prefabs/Tests/NoSuchTemplate"));
    }

    [Fact]
    public void A_module_woken_as_a_component_starts_empty()
    {
        var (_, template) = Setup();
        var holder = new GameObject("holder");
        var module = holder.AddComponent<PoolingObjectModule<PoolMarker>>();
        module.InitFirstData(2, template, Vector3.Zero, Quaternion.Identity);

        // Cloning the holder clones its module too; the empty list shows that the clone does not
        // share the two copies its source holds.
        var clone = EngineObject.Instantiate(holder).GetComponent<PoolingObjectModule<PoolMarker>>()!;

        Assert.Empty(clone.ObjectsData.GObject);
        Assert.Equal(2, module.ObjectsData.GObject.Count);
    }
}
