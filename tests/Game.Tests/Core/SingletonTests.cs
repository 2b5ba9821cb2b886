/*
 * Tests two kinds of singleton: one that lives as a component in the engine and one that is a
 * plain object. Component tests build a HeadlessHost, read Instance, and then change scenes or
 * destroy objects, stepping the host so that the change takes effect. They separate an instance
 * made on demand, which outlives scenes, from one found in a scene, which ends with it. The plain
 * kind needs no host and is dropped by ResetClass.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class SingletonProbe : Singleton<SingletonProbe> { }

public sealed class NormalProbe : SingletonNormal<NormalProbe> { }

public class SingletonTests
{
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Empty", _ => { });
        SceneManager.Register("WithProbe", _ => new GameObject("Placed").AddComponent<SingletonProbe>());
        return host;
    }

    private static void Load(HeadlessHost host, string scene)
    {
        // The load is only requested here; the step that follows carries it out, so callers may
        // inspect the new scene as soon as this helper returns.
        SceneManager.LoadSceneAsync(scene);
        host.Step();
    }

    [Fact]
    public void Made_once_named_by_full_type_name_and_kept_across_scene_changes()
    {
        var host = HostWithScenes();
        var first = SingletonProbe.Instance;
        var second = SingletonProbe.Instance;

        Assert.Same(first, second);
        Assert.Single(EngineObject.FindObjectsOfType<SingletonProbe>());
        Assert.Equal("(singleton)Game.Tests.Core.SingletonProbe", first.gameObject.name);

        Load(host, "Empty");
        // The second load unloads a scene that was itself loaded after the instance was made, so
        // survival is checked across two changes.
        Load(host, "Empty");

        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, SingletonProbe.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SingletonProbe>());
    }

    [Fact]
    public void Instance_found_in_a_scene_is_used_unchanged_and_ends_with_that_scene()
    {
        var host = HostWithScenes();
        Load(host, "WithProbe");
        var placed = SingletonProbe.Instance;
        Assert.Equal("Placed", placed.gameObject.name);
        Assert.False(placed.gameObject.Scene!.IsPersistent);

        Load(host, "Empty");

        Assert.False(EngineObject.IsAlive(placed));
        var made = SingletonProbe.Instance;
        Assert.NotSame(placed, made);
        Assert.StartsWith("(singleton)", made.gameObject.name);
        Load(host, "WithProbe"); // a made one persists even when the next scene brings its own
        Assert.Same(made, SingletonProbe.Instance);
    }

    [Fact]
    public void A_destroyed_made_instance_is_replaced_on_next_access_and_a_new_runtime_starts_over()
    {
        var host = new HeadlessHost();
        var first = SingletonProbe.Instance;
        EngineObject.Destroy(first.gameObject);
        // The destroyed object is gone only after a step, so the next read must come after it.
        host.Step();

        var second = SingletonProbe.Instance;
        Assert.NotSame(first, second);

        // Building a second host starts a new runtime, and an instance that belongs to the earlier
        // one must not be returned.
        _ = new HeadlessHost();
        Assert.NotSame(second, SingletonProbe.Instance);
    }

    [Fact]
    public void Normal_singleton_is_made_once_until_reset()
    {
        var a = NormalProbe.Instance;
        Assert.Same(a, NormalProbe.Instance);

        NormalProbe.ResetClass();
        var b = NormalProbe.Instance;

        Assert.NotSame(a, b);
        Assert.Same(b, NormalProbe.Instance);
    }

    [Fact]
    public void Normal_singleton_first_reads_from_many_threads_get_one_instance()
    {
        // The instance is static and may remain from another test, so it is dropped first;
        // otherwise the threads would not race to create it.
        NormalProbe.ResetClass();
        var seen = new NormalProbe[16];
        // Each iteration writes its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = NormalProbe.Instance);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
