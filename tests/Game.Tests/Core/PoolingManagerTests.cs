/*
 * Checks the object pool that hands out hidden instances of a template before it makes new ones.
 * Setup creates a fresh engine and fetches the pool and a registered template; Take hides the
 * differences between the kinds of take, so one test body can run over several of them. An
 * instance goes back to the pool simply by being switched off, and there is no return call. Plain,
 * typed and list pools of the same template are kept apart. Destroyed objects are gone only after
 * a host step, so tests step before they look.
 */
using System.Numerics;
using Engine;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Core;

public sealed class PoolMarker : Component
{
    public int awakeCount;
    protected override void Awake() => awakeCount++;
}

/// <summary>
/// None of the templates carries this component, so asking for it stands for a request with the
/// wrong type.
/// </summary>
public sealed class OtherMarker : Component { }

/// <summary>
/// Counts activations. An instance that is shown again while already up only counts once more if it
/// was switched off in between.
/// </summary>
public sealed class ShowCounter : Component
{
    public int shows;
    protected override void OnEnable() => shows++;
}

/// <summary>
/// Lets a typed take ask for an interface instead of a component class; ProbeComponent supplies it
/// on the template.
/// </summary>
public interface IPoolProbe { }

public sealed class ProbeComponent : Component, IPoolProbe { }

public class PoolingManagerTests
{
    internal const string TemplatePath = "Prefabs/Tests/PoolMarked";
    internal const string BareTemplatePath = "Prefabs/Tests/PoolBare";
    internal const string CountedTemplatePath = "Prefabs/Tests/PoolCounted";

    /// <summary>
    /// A static constructor runs once, before the class is first used, so the templates are
    /// registered a single time for all tests.
    /// </summary>
    static PoolingManagerTests()
    {
        TemplateRegistry.Register(TemplatePath, () =>
        {
            var go = new GameObject("PoolMarked");
            go.AddComponent<PoolMarker>();
            go.AddComponent<ProbeComponent>();
            return go;
        });
        // Has no added component, for the cases where a typed take finds nothing to return.
        TemplateRegistry.Register(BareTemplatePath, () => new GameObject("PoolBare"));
        TemplateRegistry.Register(CountedTemplatePath, () =>
        {
            var go = new GameObject("PoolCounted");
            go.AddComponent<ShowCounter>();
            return go;
        });
    }

    /// <summary>
    /// The engine has to exist before the pool instance and the template are fetched, since both
    /// belong to the current engine.
    /// </summary>
    internal static (HeadlessHost host, PoolingManager pool, GameObject template) Setup()
    {
        var host = new HeadlessHost();
        return (host, PoolingManager.Instance, Resources.Load<GameObject>(TemplatePath)!);
    }

    public static TheoryData<string> Kinds => new() { "plain", "typed", "interface", "list", "detail" };

    /// <summary>
    /// Reduces each kind of take to its GameObject so that results can be compared by identity. The
    /// typed and interface kinds need a template that carries the component, because they reach the
    /// object through it.
    /// </summary>
    private static GameObject Take(PoolingManager pool, string kind, GameObject template, Vector3 pos = default, Transform? parent = null, bool show = true) => kind switch
    {
        "plain" => pool.Show(template, pos, parent, show),
        "typed" => ((PoolMarker)pool.Show<PoolMarker>(template, pos, parent, show)!).gameObject,
        "interface" => ((Component)pool.Show<IPoolProbe>(template, pos, parent, show)!).gameObject,
        "list" => pool.ShowLst<PoolMarker>(template, pos, parent, show).GObject,
        "detail" => pool.ShowReturnDetail<PoolMarker>(template, pos, parent, show).GObject,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Hidden_instance_at_the_lowest_position_is_reused_first(string kind)
    {
        var (_, pool, template) = Setup();
        var a = Take(pool, kind, template);
        var b = Take(pool, kind, template);
        var c = Take(pool, kind, template);
        // While all instances are up, each take has to make a new one.
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        // c is hidden before b, so a pool that went by the order of hiding would hand out c.
        // Creation order decides, and b comes first.
        c.SetActive(false);
        b.SetActive(false);
        var reused = Take(pool, kind, template, new Vector3(5, 6, 0));

        Assert.Same(b, reused);
        Assert.True(b.activeSelf);
        Assert.Equal(new Vector3(5, 6, 0), b.transform.position);
        Assert.False(c.activeSelf);
    }

    // The pool finds its free instances from their deactivations, not by a walk: a long mixed history (hides in any
    // order, instances shown again or destroyed behind the pool's back, takes that show nothing) must still hand out
    // exactly the instance a walk in creation order would.
    [Theory]
    [InlineData("plain")]
    [InlineData("typed")]
    [InlineData("detail")]
    public void Takes_match_a_walk_in_creation_order_through_a_long_mixed_history(string kind)
    {
        var (host, pool, template) = Setup();
        // The fixed seed makes a failing history repeat exactly.
        var rng = new System.Random(11);
        var made = new List<GameObject>();
        for (int step = 0; step < 3000; step++)
        {
            int roll = rng.Next(100);
            if (roll < 40 || made.Count == 0)
            {
                // This walk is the model: the earliest made instance that is alive and hidden is
                // the one the pool has to return.
                var expected = made.FirstOrDefault(g => !g.IsDestroyed && !g.activeSelf);
                // About one take in ten leaves its instance hidden, so it has to stay first in
                // line for the next take.
                bool show = rng.Next(10) > 0;
                var got = Take(pool, kind, template, show: show);
                // When nothing is free the pool has to grow, and the new instance joins the model
                // at the end, in creation order.
                if (expected is not null) Assert.Same(expected, got);
                else if (!made.Contains(got)) made.Add(got);
                Assert.Equal(show, got.activeSelf);
            }
            else if (roll < 85) made[rng.Next(made.Count)].SetActive(false);
            else if (roll < 97) made[rng.Next(made.Count)].SetActive(true);
            else
            {
                // The first instance is spared, because a pool that loses it goes stale and is
                // rebuilt, which the model does not follow.
                var victim = made[rng.Next(1, Math.Max(2, made.Count))];
                if (victim.IsDestroyed || made.IndexOf(victim) == 0) continue;
                EngineObject.Destroy(victim);
                // The step completes the destruction before the next take.
                host.Step();
            }
        }
        // Makes sure the history really grew the pool, so that the comparisons were not all made
        // on a handful of instances.
        Assert.True(made.Count > 50);
    }

    [Fact]
    public void Taking_and_hiding_from_a_warm_pool_allocates_nothing()
    {
        var (_, pool, template) = Setup();
        var live = new GameObject[200];
        for (int i = 0; i < live.Length; i++) live[i] = pool.Show(template, Vector3.Zero);
        void Cycle(int from, int count)
        {
            for (int k = 0; k < count; k++)
            {
                // 37 and 200 share no factor, so the walk visits all 200 slots in a scattered
                // order before it repeats one.
                int i = (from + k * 37) % live.Length;
                live[i].SetActive(false);
                // The instance just hidden is the only free one, so the take returns it and the
                // pool does not grow.
                live[i] = pool.Show(template, new Vector3(k, 0, 0));
            }
        }
        // Warm: every path taken once and the code compiled at its final tier.
        for (int round = 0; round < 4; round++) Cycle(round, 5000);
        // The counter covers this thread only, so allocations on other threads cannot spoil the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(5, 5000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Take_without_showing_hands_out_an_instance_that_stays_free(string kind)
    {
        var (_, pool, template) = Setup();
        var first = Take(pool, kind, template);
        first.SetActive(false);

        // The instance is handed out but stays inactive, and inactive means free, so the next take
        // returns the same one.
        var hidden = Take(pool, kind, template, show: false);
        var again = Take(pool, kind, template, show: false);

        Assert.Same(first, hidden);
        Assert.Same(first, again);
        Assert.False(first.activeSelf);
    }

    [Fact]
    public void Reused_instance_keeps_its_parent_unless_given_one_and_then_keeps_its_world_pose()
    {
        var (_, pool, template) = Setup();
        var holder = new GameObject("holder");
        // The offset and the scale make local and world values differ, so a pose written in the
        // wrong space shows up.
        holder.transform.position = new Vector3(100, 0, 0);
        holder.transform.localScale = new Vector3(2, 2, 1);

        var go = pool.Show(template, new Vector3(1, 1, 0), holder.transform);
        Assert.Same(holder.transform, go.transform.parent);
        go.SetActive(false);
        // No parent is passed, so the instance stays under holder, yet the position given is still
        // a world position.
        pool.Show(template, new Vector3(3, 4, 0));
        Assert.Same(holder.transform, go.transform.parent);
        Assert.Equal(new Vector3(3, 4, 0), go.transform.position);

        var other = new GameObject("other");
        other.transform.position = new Vector3(-50, 20, 0);
        go.SetActive(false);
        // The new parent sits at (-50, 20), but the instance has to end up at the world position
        // and angle passed here.
        pool.Show(template, new Vector3(7, 8, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), other.transform);

        Assert.Same(other.transform, go.transform.parent);
        Assert.Equal(new Vector3(7, 8, 0), go.transform.position);
        Assert.Equal(90f, go.transform.angle, 3);
        // The factor 2 came from holder. The new parent has scale 1, so moving the instance there
        // has to carry the factor over into its own scale.
        Assert.Equal(new Vector3(2, 2, 1), go.transform.lossyScale);
    }

    [Fact]
    public void Plain_growth_copies_the_first_instance_as_it_is_typed_growth_copies_the_template()
    {
        var (_, pool, template) = Setup();
        var plainFirst = pool.Show(template, Vector3.Zero);
        // Changing the first instance marks it, so the scale of a later copy tells whether it was
        // made from this instance or from the template.
        plainFirst.transform.localScale = new Vector3(3, 3, 1);
        var typedFirst = pool.Show<PoolMarker>(template, Vector3.Zero)!;
        typedFirst.transform.localScale = new Vector3(3, 3, 1);

        var plainGrown = pool.Show(template, Vector3.Zero);
        var typedGrown = pool.Show<PoolMarker>(template, Vector3.Zero)!;

        Assert.Equal(new Vector3(3, 3, 1), plainGrown.transform.localScale);
        Assert.Equal(Vector3.One, typedGrown.transform.localScale);
        Assert.NotSame(plainFirst, typedFirst.gameObject); // one template, two kinds, separate instances
        // The plain instances are not in this list, although they come from the same template.
        Assert.Equal(2, pool.GetListObject<PoolMarker>(template)!.Count);
    }

    [Fact]
    public void Gone_first_instance_makes_the_pool_stale_hide_all_drops_it_and_the_next_take_rebuilds()
    {
        var (host, pool, template) = Setup();
        var a = pool.Show(template, Vector3.Zero);
        var b = pool.Show(template, Vector3.Zero);
        // a is the instance the pool was created with; losing it, unlike losing a later one, makes
        // the whole pool stale.
        EngineObject.Destroy(a);
        host.Step();

        // On a stale pool this hides nothing and only drops the pool, so b stays up.
        pool.HideAll(template);
        Assert.True(b.activeSelf);

        var fresh = pool.Show(template, Vector3.Zero);
        Assert.NotSame(b, fresh);
        // Once hidden, b would be the first free instance if the pool still knew it.
        b.SetActive(false);
        Assert.NotSame(b, pool.Show(template, Vector3.Zero)); // b is no longer known to the pool
    }

    [Fact]
    public void Hide_all_hides_every_live_instance_of_its_kind_only()
    {
        var (host, pool, template) = Setup();
        var plain = new[] { pool.Show(template, Vector3.Zero), pool.Show(template, Vector3.Zero), pool.Show(template, Vector3.Zero) };
        var typed = pool.Show<PoolMarker>(template, Vector3.Zero)!;
        // The middle one is destroyed, so the first is still there and the pool does not go stale.
        EngineObject.Destroy(plain[1]);
        host.Step();

        pool.HideAll(template);
        pool.ClearNull(template);

        Assert.False(plain[0].activeSelf);
        Assert.False(plain[2].activeSelf);
        Assert.True(typed.gameObject.activeSelf);
        // The remaining instances come back in creation order, with the gap left by the destroyed
        // one passed over.
        Assert.Same(plain[0], pool.Show(template, Vector3.Zero));
        Assert.Same(plain[2], pool.Show(template, Vector3.Zero));
    }

    [Fact]
    public void Show_return_new_returns_only_created_instances_but_takes_reused_ones()
    {
        var (_, pool, template) = Setup();
        var parent = new GameObject("p").transform;
        var created = pool.ShowReturnNew(template, Vector3.Zero);
        Assert.NotNull(created);
        created!.SetActive(false);

        // Null means that nothing was created, not that nothing was shown: the hidden instance is
        // reused, moved and given the new parent. A caller that needs the instance itself cannot
        // use this result on reuse.
        var none = pool.ShowReturnNew(template, new Vector3(2, 0, 0), parent);

        Assert.Null(none);
        Assert.True(created.activeSelf);
        Assert.Same(parent, created.transform.parent);
        Assert.Equal(new Vector3(2, 0, 0), created.transform.position);
    }

    [Fact]
    public void List_entry_is_new_only_on_the_take_that_created_its_instance()
    {
        var (_, pool, template) = Setup();
        var first = pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        var second = pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        Assert.True(first.IsNewCreate);
        Assert.True(second.IsNewCreate);
        Assert.IsType<PoolMarker>(first.Controller);

        first.GObject.SetActive(false);
        var again = pool.ShowLst<PoolMarker>(template, Vector3.Zero);

        // The pool returns the same entry object each time, so the flag on first changes as well.
        // Read IsNewCreate right after the take, before the next one.
        Assert.Same(first, again);
        Assert.False(again.IsNewCreate);
        var detail = pool.ShowReturnDetail<PoolMarker>(template, Vector3.Zero);
        Assert.True(detail.IsNewCreate);
        detail.GObject.SetActive(false);
        Assert.False(pool.ShowReturnDetail<PoolMarker>(template, Vector3.Zero).IsNewCreate);
    }

    [Fact]
    public void Clear_cache_at_a_scene_change_forgets_every_pool()
    {
        var (host, pool, template) = Setup();
        // The scene builds nothing, so whatever is found in it later came from the pool.
        SceneManager.Register("PoolNext", _ => { });
        var old = pool.Show(template, Vector3.Zero);
        var oldTyped = pool.ShowLst<PoolMarker>(template, Vector3.Zero);

        // The shell's scene change: clear the pools, then swap scenes.
        pool.ClearCache();
        SceneManager.LoadSceneAsync("PoolNext");
        // The scene change is carried out by the step, which also removes the old scene's objects.
        host.Step();

        Assert.False(EngineObject.IsAlive(old));
        // The manager itself outlives the scene change; only its pools are forgotten.
        Assert.Same(pool, PoolingManager.Instance);
        var fresh = pool.Show(template, Vector3.Zero);
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.Equal("PoolNext", fresh.Scene!.name);
        Assert.True(pool.ShowLst<PoolMarker>(template, Vector3.Zero).IsNewCreate);
        Assert.False(EngineObject.IsAlive(oldTyped.GObject));
    }

    [Fact]
    public void After_clear_cache_a_take_makes_a_new_pool_even_with_free_instances_around()
    {
        var (_, pool, template) = Setup();
        var old = pool.Show(template, Vector3.Zero);
        // Hidden on purpose: if the pool were still known, the next take would have to return this
        // instance.
        old.SetActive(false);

        // The scene hook is called directly, without a real load, so the old instance stays alive
        // and only the pool's memory is cleared.
        pool.OnLoadScene(SceneManager.GetActiveScene(), LoadSceneMode.Single);

        Assert.NotSame(old, pool.Show(template, Vector3.Zero));
        Assert.False(old.activeSelf);
    }

    [Fact]
    public void Second_component_type_on_a_template_fails_before_anything_changes()
    {
        var (_, pool, template) = Setup();
        pool.Show<PoolMarker>(template, Vector3.Zero);
        pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        // Taken as a baseline, so that an instance made before the exception was thrown would show
        // in the second count.
        int objects = EngineObject.FindObjectsOfType<PoolMarker>().Length;

        // The first typed take fixes the component type for this template; any other type then
        // fails the cast, also when hiding.
        Assert.Throws<InvalidCastException>(() => pool.Show<OtherMarker>(template, Vector3.Zero));
        Assert.Throws<InvalidCastException>(() => pool.ShowLst<OtherMarker>(template, Vector3.Zero));
        Assert.Throws<InvalidCastException>(() => pool.HideAll<OtherMarker>(template));
        Assert.Equal(objects, EngineObject.FindObjectsOfType<PoolMarker>().Length);
    }

    [Fact]
    public void Creating_a_pool_twice_is_a_duplicate_and_keeps_the_first()
    {
        var (_, pool, template) = Setup();
        // Plain, typed and list pools are registered separately, so one of each for the same
        // template is no duplicate.
        var first = pool.InitData(template, Vector3.Zero, Quaternion.Identity);
        pool.InitData<PoolMarker>(template, Vector3.Zero, Quaternion.Identity);
        pool.InitDataList<PoolMarker>(template, Vector3.Zero, Quaternion.Identity);

        Assert.Throws<ArgumentException>(() => pool.InitData(template, Vector3.Zero, Quaternion.Identity));
        // This prewarm takes a component type but fills the plain pool, so it collides with the
        // plain InitData above.
        Assert.Throws<ArgumentException>(() => pool.InitFirstData<PoolMarker>(2, template, Vector3.Zero, Quaternion.Identity));
        Assert.Throws<ArgumentException>(() => pool.InitData<PoolMarker>(template, Vector3.Zero, Quaternion.Identity));
        Assert.Throws<ArgumentException>(() => pool.InitDataList<PoolMarker>(template, Vector3.Zero, Quaternion.Identity));

        first.SetActive(false);
        // The failed calls must not have replaced the registered pool, so its first instance is
        // still the one handed out.
        Assert.Same(first, pool.Show(template, Vector3.Zero));
    }

    [Fact]
    public void Typed_take_of_a_template_without_the_component_still_pools_and_returns_null()
    {
        var (_, pool, _) = Setup();
        var bare = Resources.Load<GameObject>(BareTemplatePath)!;
        int newCalls = 0;

        // The missing component only affects the return value: the instance is created, shown and
        // kept in the pool.
        Assert.Null(pool.Show<PoolMarker>(bare, Vector3.Zero, actionIfNew: () => newCalls++));
        Assert.Null(pool.Show<PoolMarker>(bare, Vector3.Zero, actionIfNew: () => newCalls++));
        var list = pool.GetListObject<PoolMarker>(bare)!;

        Assert.Equal(2, list.Count);
        Assert.All(list, g => Assert.True(g.activeSelf));
        Assert.Equal(1, newCalls); // creation runs it; growth only with a component
        Assert.Null(pool.ShowLst<PoolMarker>(bare, Vector3.Zero).Controller);
        // Asking for a template that has no typed pool gives null, not an empty list.
        Assert.Null(pool.GetListObject<PoolMarker>(Resources.Load<GameObject>(TemplatePath)!));
    }

    [Fact]
    public void Prewarm_fills_hidden_copies_and_an_empty_prewarm_is_replaced_by_the_next_take()
    {
        var (_, pool, template) = Setup();
        var parent = new GameObject("prewarm").transform;
        // The copies are counted through the parent, since the call itself hands nothing back
        // here.
        pool.InitFirstData<PoolMarker>(3, template, new Vector3(9, 9, 0), Quaternion.Identity, parent);
        Assert.Equal(3, parent.childCount);
        Assert.All(parent.Children, t => Assert.False(t.gameObject.activeSelf));

        // A plain take finds the copies, and they are used in the order in which they were made.
        Assert.Same(parent.GetChild(0).gameObject, pool.Show(template, Vector3.Zero));

        var bare = Resources.Load<GameObject>(BareTemplatePath)!;
        // A count of 0 registers a pool without any instance. The next take has to replace it
        // rather than fail on a duplicate key.
        pool.InitFirstData<PoolMarker>(0, bare, Vector3.Zero, Quaternion.Identity);
        Assert.True(pool.Show(bare, Vector3.Zero).activeSelf);
    }

    [Fact]
    public void Destroy_lst_destroys_the_instances_and_forgets_the_pool()
    {
        var (host, pool, template) = Setup();
        var a = pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        var b = pool.ShowLst<PoolMarker>(template, Vector3.Zero);

        pool.DestroyLst<PoolMarker>(template);
        // The instances are only gone after a step, while the pool is forgotten at once.
        host.Step();

        Assert.False(EngineObject.IsAlive(a.GObject));
        Assert.False(EngineObject.IsAlive(b.GObject));
        Assert.True(pool.ShowLst<PoolMarker>(template, Vector3.Zero).IsNewCreate);
    }

    [Fact]
    public void Clear_null_drops_gone_instances_and_components_from_a_typed_pool()
    {
        var (host, pool, template) = Setup();
        var a = pool.Show<PoolMarker>(template, Vector3.Zero)!;
        var b = pool.Show<PoolMarker>(template, Vector3.Zero)!;
        var c = pool.Show<PoolMarker>(template, Vector3.Zero)!;
        // The middle instance goes, so c moves from position 2 to position 1 once the gap is
        // cleared.
        EngineObject.Destroy(b.gameObject);
        host.Step();

        pool.ClearNull<PoolMarker>(template);
        c.gameObject.SetActive(false);

        Assert.Equal(new[] { a.gameObject, c.gameObject }, pool.GetListObject<PoolMarker>(template));
        // Objects and components are matched by position, so clearing only one side would pair c's
        // object with the wrong component.
        Assert.Same(c, pool.Show<PoolMarker>(template, Vector3.Zero)); // positions still pair up
    }

    /// <summary>
    /// For UI the position is relative to the parent: 10 + 1 gives x = 11. Otherwise (1, 2) is
    /// taken as a world position and the parent's offset does not count.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 11f, 2f)]
    public void Unpooled_copy_is_named_as_the_template_and_placed_relative_to_its_parent_only_for_ui(bool isUI, float x, float y)
    {
        var (_, _, template) = Setup();
        var parent = new GameObject("ui").transform;
        parent.position = new Vector3(10, 0, 0);

        var marker = PoolingManager.Instantiate<PoolMarker>(template, new Vector3(1, 2, 0), parent, isShowObject: false, isUI: isUI)!;

        Assert.Equal("PoolMarked", marker.gameObject.name);
        Assert.Equal(new Vector3(x, y, 0), marker.transform.position);
        Assert.False(marker.gameObject.activeSelf);
        // The template lacks this component, so the typed call returns null.
        Assert.Null(PoolingManager.Instantiate<OtherMarker>(template, parent));
    }

    [Fact]
    public void Capped_pool_takes_a_hidden_instance_first_and_past_its_cap_shows_the_instances_again_in_turn()
    {
        var (_, pool, _) = Setup();
        var template = Resources.Load<GameObject>(CountedTemplatePath)!;
        var a = pool.ShowCapped(template, Vector3.Zero, 3);
        var b = pool.ShowCapped(template, Vector3.Zero, 3);
        b.SetActive(false);
        // A hidden instance goes before growth even when the cap still leaves room for a third.
        Assert.Same(b, pool.ShowCapped(template, Vector3.Zero, 3));
        var c = pool.ShowCapped(template, Vector3.Zero, 3);

        // All three up: the turn starts at the first, which shows again from the start at the new spot.
        Assert.Same(a, pool.ShowCapped(template, new Vector3(5, 0, 0), 3));
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
        // The turn goes on after a, so it runs b, c and then back to a.
        var rest = new[] { pool.ShowCapped(template, Vector3.Zero, 3), pool.ShowCapped(template, Vector3.Zero, 3), pool.ShowCapped(template, Vector3.Zero, 3) };

        Assert.Equal(new[] { b, c, a }, rest);
        // a is created and shown again twice, b is created, reused after hiding and shown again,
        // and c is created and shown again once. That gives 3, 3 and 2 activations.
        Assert.Equal(new[] { 3, 3, 2 }, new[] { a, b, c }.Select(g => g.GetComponent<ShowCounter>()!.shows));
        Assert.All(new[] { a, b, c }, g => Assert.True(g.activeSelf));
    }

    [Fact]
    public void Reserve_fills_a_typed_pool_with_hidden_copies_that_later_takes_use_before_growing()
    {
        var (_, pool, template) = Setup();
        pool.Reserve<PoolMarker>(template, 3);
        // The number is a total to reach, not an amount to add, so asking for fewer changes
        // nothing.
        pool.Reserve<PoolMarker>(template, 2); // already holds as many

        var reserved = pool.GetListObject<PoolMarker>(template)!.ToArray();
        Assert.Equal(3, reserved.Length);
        Assert.All(reserved, g => Assert.False(g.activeSelf));

        // Four takes on three reserved copies: the first three use them in order and the fourth
        // makes the pool grow.
        var taken = Enumerable.Range(0, 4).Select(_ => pool.Show<PoolMarker>(template, Vector3.Zero)!.gameObject).ToArray();
        Assert.Equal(reserved, taken[..3]);
        Assert.Equal(4, pool.GetListObject<PoolMarker>(template)!.Count);
    }

    [Fact]
    public void Reserved_list_entries_are_taken_before_growing_and_read_as_new_on_their_first_take_only()
    {
        var (_, pool, template) = Setup();
        pool.ReserveLst<PoolMarker>(template, 2);
        pool.ReserveLst<PoolMarker>(template, 1); // already holds as many
        // Reserved entries count as held even though none has been taken yet.
        Assert.Equal(2, pool.CountLst<PoolMarker>(template));

        var first = pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        var second = pool.ShowLst<PoolMarker>(template, Vector3.Zero);
        // The owner sets up what it takes for the first time (its sound, its list of shots) by this flag.
        Assert.True(first.IsNewCreate && second.IsNewCreate);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.CountLst<PoolMarker>(template));

        // Only first is free now and it has been taken before, so the next take reuses it and
        // reads as not new.
        first.GObject.SetActive(false);
        Assert.False(pool.ShowLst<PoolMarker>(template, Vector3.Zero).IsNewCreate);
        Assert.True(pool.ShowLst<PoolMarker>(template, Vector3.Zero).IsNewCreate); // the third, a copy
        Assert.Equal(3, pool.CountLst<PoolMarker>(template));
    }
}
