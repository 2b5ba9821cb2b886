/*
 * Checks when component hooks run, and in what order, as objects are created, toggled, cloned and
 * destroyed. Each test builds a HeadlessHost first, since that sets up the world its objects join,
 * then advances it with Step and compares what the hooks recorded. The records are mostly static,
 * so they outlive a test and have to be reset: the LifecycleTests constructor clears
 * Recorder.Calls, one test swaps in its own FieldProbe.Seen list, and Spawner zeroes its counter
 * in Awake. The final test covers what happens to objects when a second host takes over.
 */
using Engine;

namespace Engine.Tests;

/// <summary>
/// Logs each hook as "Id.Hook" in one shared list, so a test can compare the whole sequence at
/// once. Id is read when the hook runs, so it must be set before Awake for the entry to carry the
/// right prefix.
/// </summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    public string Id = "";

    protected override void Awake() => Calls.Add($"{Id}.Awake");
    protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    protected override void Start() => Calls.Add($"{Id}.Start");
    protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
    protected override void Update() => Calls.Add($"{Id}.Update");
    protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
    protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this empties the static log
    /// before every one.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Hooks_run_in_order_over_a_whole_life()
    {
        // The frame length matters here: the expected logs contain exactly one FixedUpdate per
        // Step.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        TemplateRegistry.Register("Tests/Rec", () =>
        {
            var g = new GameObject("rec");
            // Id is assigned after AddComponent, yet the log must read "r.Awake", so the hooks may
            // not run while the template is being built.
            g.AddComponent<Recorder>().Id = "r";
            return g;
        });
        // Awake and OnEnable run inside Instantiate, before it returns; Start waits for the next
        // frame.
        var live = EngineObject.Instantiate(Resources.Load<GameObject>("Tests/Rec")!);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);

        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        EngineObject.Destroy(live);
        Assert.Empty(Recorder.Calls); // destruction waits for the end of the frame
        // The object still gets a full frame of updates after Destroy, and only then OnDisable
        // followed by OnDestroy.
        host.Step();
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Calls);
        Assert.True(live == null);
    }

    [Fact]
    public void Inactive_parent_defers_awake_and_toggling_raises_enable_disable()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // Parenting comes before AddComponent so that the component lands on an object already
        // inactive in the hierarchy, which is what holds back its Awake. The child's own active
        // flag is never changed.
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        host.Step();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.activeInHierarchy);

        // The hooks fire during SetActive itself, with no Step in between. Start is never logged
        // in this test because the parent is hidden again before a frame runs.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Calls); // no updates while inactive
    }

    [Fact]
    public void Component_disabled_skips_updates_and_start_waits_for_enable()
    {
        var host = new HeadlessHost();
        TemplateRegistry.Register("Tests/Off", () =>
        {
            var g = new GameObject("off");
            var rec = g.AddComponent<Recorder>();
            rec.Id = "o";
            // A disabled component on an active object still gets Awake, but OnEnable, Start and
            // the updates wait until it is enabled.
            rec.enabled = false;
            return g;
        });
        var live = EngineObject.Instantiate(Resources.Load<GameObject>("Tests/Off")!);
        host.Step(3);
        Assert.Equal(new[] { "o.Awake" }, Recorder.Calls);
        live.GetComponent<Recorder>()!.enabled = true;
        host.Step();
        // FixedUpdate entries are dropped before comparing, so the result does not depend on how
        // many fixed steps a frame of the default length runs.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.Update", "o.LateUpdate" }, Recorder.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        var c = go.AddComponent<Recorder>();
        // Takes effect without a Step, unlike Destroy, and takes the object's components with it.
        // The variables still hold references; it is the comparison with null, and the conversion
        // to bool, that report them as dead.
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.True(c == null);
        Assert.False(go);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        host.Step();
    }

    [Fact]
    public void Instantiate_of_template_sets_fields_before_awake_and_clone_of_live_copies_transform_and_active()
    {
        var host = new HeadlessHost();
        var seen = new List<int>();
        TemplateRegistry.Register("Tests/Field", () =>
        {
            var g = new GameObject("f");
            g.AddComponent<FieldProbe>().Value = 7;
            return g;
        });
        // Has to be set before Instantiate, because Awake runs inside that call and adds to
        // whichever list is current.
        FieldProbe.Seen = seen;
        var a = EngineObject.Instantiate(Resources.Load<GameObject>("Tests/Field")!);
        a.transform.position = new System.Numerics.Vector3(3, 4, 0);
        a.GetComponent<FieldProbe>()!.Value = 99; // template rebuilds, so this is not carried
        a.SetActive(false);
        // Cloning runs the template again, so Value is back to 7, then carries over the position
        // and the inactive flag from the live object. The second 7 in the list, rather than 99, is
        // the proof.
        var b = EngineObject.Instantiate(a);
        Assert.Equal(new[] { 7 }, seen); // b is inactive: no Awake yet
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), b.transform.position);
        Assert.False(b.activeSelf);
        b.SetActive(true);
        Assert.Equal(new[] { 7, 7 }, seen);
        host.Step();
    }

    public sealed class FieldProbe : Component
    {
        public static List<int> Seen = new();
        public int Value;
        protected override void Awake() => Seen.Add(Value);
    }

    [Fact]
    public void Objects_added_during_update_start_next_frame()
    {
        var host = new HeadlessHost();
        var go = new GameObject("spawner");
        var s = go.AddComponent<Spawner>();
        host.Step();
        Assert.Equal(1, s.Spawned);
        Assert.Equal(0, Spawner.ChildUpdates);
        host.Step();
        Assert.Equal(1, Spawner.ChildUpdates);
    }

    public sealed class Spawner : Component
    {
        public static int ChildUpdates;
        public int Spawned;
        /// <summary>
        /// The counter is static and would otherwise keep its value from an earlier run.
        /// </summary>
        protected override void Awake() => ChildUpdates = 0;
        protected override void Update()
        {
            // Spawns on the first Update only: the old value is compared, so 0 passes and 1 or
            // more returns.
            if (Spawned++ > 0) return;
            new GameObject("child").AddComponent<Child>();
        }
    }

    public sealed class Child : Component
    {
        protected override void Update() => Spawner.ChildUpdates++;
    }

    [Fact]
    public void Showing_and_hiding_a_warm_tree_allocates_nothing_and_hooks_that_toggle_other_trees_still_run()
    {
        var host = new HeadlessHost();
        // A hook of the tree shows and hides another tree, so the walks nest.
        var other = new GameObject("other");
        var otherCount = other.AddComponent<Counted>();
        new GameObject("otherChild").transform.SetParent(other.transform);
        var root = new GameObject("root");
        // Other is assigned after AddComponent, so it may still be null when OnEnable first runs;
        // the hooks allow for that with a null check.
        root.AddComponent<Counted>().Other = other;
        var counts = new List<Counted>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            counts.Add(child.AddComponent<Counted>());
            new GameObject("grandchild").transform.SetParent(child.transform);
        }
        // A few shows and hides a frame, as a pool does; the first frames let the update lists reach their size.
        long Cycle(int frames)
        {
            long bytes = 0;
            for (int f = 0; f < frames; f++)
            {
                // Only the toggling is measured; the Step below falls outside the two readings, so
                // what a frame itself allocates is not counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 5; i++) { root.SetActive(false); root.SetActive(true); }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                host.Step();
            }
            return bytes;
        }
        host.Step();
        Cycle(4);
        long allocated = Cycle(20);

        Assert.Equal(0, allocated);
        // One enable from creation plus 5 for each of the 4 + 20 frames gives 121, against 120
        // disables. The other tree must match, which shows that no nested toggle was lost.
        Assert.All(counts, c => Assert.Equal((121, 120), (c.Enables, c.Disables)));
        Assert.Equal((121, 120), (otherCount.Enables, otherCount.Disables));
        Assert.True(other.activeSelf && other.transform.GetChild(0).gameObject.activeInHierarchy);
    }

    public sealed class Counted : Component
    {
        public GameObject? Other;
        public int Enables, Disables;
        /// <summary>
        /// Toggling Other from inside a hook starts a second walk while the first is still going.
        /// It stops there, because the component on the other tree has no Other of its own.
        /// </summary>
        protected override void OnEnable() { Enables++; Other?.SetActive(true); }
        protected override void OnDisable() { Disables++; Other?.SetActive(false); }
        protected override void Update() { }
    }
}

public class RuntimeReplacementTests
{
    private sealed class Box : Component { }

    private static Box? s_kept; // a static holding a scene object, as the shell's message box is held

    [Fact]
    public void Scene_objects_of_a_replaced_runtime_read_as_destroyed_but_assets_stay()
    {
        new HeadlessHost();
        s_kept = new GameObject("MessageBox").AddComponent<Box>();
        var go = s_kept.gameObject;
        var sprite = new Sprite("kept", new RectInt(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f), 100);
        Assert.True(s_kept != null);

        // Building a second host is enough to retire the first one's scene objects; nothing
        // destroys them explicitly. The sprite is an asset, not part of a scene, so it must stay
        // alive.
        new HeadlessHost(); // the next test's world
        Assert.True(s_kept == null);
        Assert.True(go == null);
        Assert.False(EngineObject.IsAlive(s_kept));
        Assert.True(EngineObject.IsAlive(sprite));
        Assert.True(new GameObject("fresh") != null);
        s_kept = null;
    }
}
