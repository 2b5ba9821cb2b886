using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

/// <summary>Crowd bodies: one batch pushed apart on a grid, still felt by the hero, projectiles and queries.</summary>
public class PhysicsCrowdTests
{
    private static Rigidbody2D Member(string name, Vector2 at, float radius = 0.4f)
    {
        var go = Circle(name, at, radius, RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.mass = 0.0001f;
        rb.crowd = true;
        return rb;
    }

    private static float Gap(Component a, Component b) => Vector2.Distance(a.transform.position2D, b.transform.position2D);

    [Fact]
    public void A_pressing_crowd_stays_apart_and_outside_the_hero_who_feels_every_touch_and_members_none()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var hero = Circle("hero", Vector2.Zero, 0.35f, RigidbodyType2D.Kinematic);
        hero.GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        var heroLog = hero.Log();
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 120; i++)
        {
            float a = i * 2.39996f, r = 1f + 0.3f * MathF.Sqrt(i);
            crowd.Add(Member("m" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
        }
        crowd[0].gameObject.Log(); // a member that listens hears the hero only
        Assert.Equal(120, world.CrowdCount);

        // Every step each member walks toward the hero (1.5 units a second), as the enemy registry moves them.
        for (int step = 0; step < 150; step++)
        {
            foreach (var m in crowd)
            {
                var p = m.transform.position2D;
                var to = -p;
                float d = to.Length();
                if (d > 0.03f) m.transform.position2D = p + to / d * 0.03f;
            }
            host.Step();
        }

        float closestPair = float.MaxValue, closestToHero = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
        {
            closestToHero = MathF.Min(closestToHero, Gap(crowd[i], hero.transform));
            for (int j = i + 1; j < crowd.Count; j++) closestPair = MathF.Min(closestPair, Gap(crowd[i], crowd[j]));
        }
        Assert.True(closestPair > 0.7f, $"closest members {closestPair}");
        Assert.True(closestToHero >= 0.749f, $"closest to the hero {closestToHero}");
        int touching = heroLog.Lines.Count(l => l.StartsWith("center ", StringComparison.Ordinal)) - heroLog.Lines.Count(l => l.StartsWith("cexit ", StringComparison.Ordinal));
        Assert.InRange(touching, 3, 12);
        // Contacts are kept with the hero only, never between members.
        Assert.Equal(touching, world.ContactCount);
        Assert.DoesNotContain(crowd[0].GetComponent<ContactLog>()!.Lines, l => l.Contains(" m", StringComparison.Ordinal));
    }

    /// <summary>
    /// A focus over everything must change no bit (every row's run of pairs is found), and one beside the pile must
    /// leave exactly the first pass.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_focus_over_the_whole_crowd_changes_no_bit_and_one_beside_it_leaves_one_pass(bool over)
    {
        var focused = PressPile(200, hero: false, w => w.CrowdFocus = over ? new Rect(-50, -50, 100, 100) : new Rect(60, -50, 10, 100));
        var plain = PressPile(200, hero: false, w => w.CrowdPasses = over ? 2 : 1);
        Assert.Equal(plain.Length, focused.Length);
        for (int k = 0; k < plain.Length; k++)
            Assert.True(plain[k] == focused[k], $"member {k}: {focused[k]} focused, {plain[k]} without");
    }

    [Fact]
    public void A_step_gives_the_later_pass_to_the_members_in_the_focus_and_leaves_the_ones_well_beyond_it_the_first()
    {
        // Overlapping rows, with the focus on the left half: a later pass reaches at most a cell past the focus.
        Vector2[] Step(Action<PhysicsWorld> setUp)
        {
            var host = Host();
            var world = host.Runtime.GetSystem<PhysicsWorld>();
            setUp(world);
            var crowd = new List<Rigidbody2D>();
            var rng = new System.Random(3);
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 24; x++)
                    crowd.Add(Member($"m{x}.{y}", new Vector2(-8.4f + x * 0.7f + (float)rng.NextDouble() * 0.1f, -5.6f + y * 0.7f)));
            host.Step();
            return crowd.Select(m => m.transform.position2D).ToArray();
        }
        var focused = Step(w => w.CrowdFocus = new Rect(-20, -20, 20, 40));
        var one = Step(w => w.CrowdPasses = 1);
        for (int k = 0; k < one.Length; k++)
            if (one[k].X > 3f) Assert.True(focused[k] == one[k], $"member {k} at {one[k]}: {focused[k]}");
        Assert.True(Enumerable.Range(0, one.Length).Count(k => one[k].X < -3f && focused[k] != one[k]) > 50);
    }

    [Fact]
    public void Members_in_the_focus_pack_as_well_as_with_none_and_those_outside_still_stay_apart()
    {
        var focus = new Rect(-3, -3, 6, 6);
        var focused = PressPile(300, hero: true, w => w.CrowdFocus = focus);
        var plain = PressPile(300, hero: true, _ => { });
        var (inside, outside) = ClosestPairs(focused, focus);
        var (plainInside, _) = ClosestPairs(plain, focus);
        Assert.True(inside > plainInside - 0.02f, $"closest members in the focus {inside}, without one {plainInside}");
        Assert.True(outside > 0.7f, $"closest members outside the focus {outside}");
        Assert.Contains(focused, p => !focus.Contains(p));
    }

    /// <summary>The closest members with both in <paramref name="focus"/>, and with either outside it.</summary>
    private static (float Inside, float Outside) ClosestPairs(Vector2[] at, Rect focus)
    {
        float inside = float.MaxValue, outside = float.MaxValue;
        for (int i = 0; i < at.Length; i++)
            for (int j = i + 1; j < at.Length; j++)
            {
                float d = Vector2.Distance(at[i], at[j]);
                if (focus.Contains(at[i]) && focus.Contains(at[j])) inside = MathF.Min(inside, d);
                else outside = MathF.Min(outside, d);
            }
        return (inside, outside);
    }

    /// <summary>
    /// The members' positions after a spiral of them walked toward the centre for 150 steps (round a hero there when
    /// asked), as the enemy registry walks them.
    /// </summary>
    private static Vector2[] PressPile(int count, bool hero, Action<PhysicsWorld> setUp)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        setUp(world);
        if (hero) Circle("hero", Vector2.Zero, 0.35f, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.39996f, r = 1f + 0.3f * MathF.Sqrt(i);
            crowd.Add(Member("m" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
        }
        for (int step = 0; step < 150; step++)
        {
            foreach (var m in crowd)
            {
                int slot = world.CrowdSlotOf(m.transform);
                Assert.True(world.TryGetCrowdPosition(slot, m.transform, out var at));
                world.WalkHeldCrowd(slot, Toward(at, Vector3.Zero, 0.03f));
            }
            host.Step();
        }
        return crowd.Select(m => m.transform.position2D).ToArray();
    }

    [Fact]
    public void Members_dying_and_respawning_and_a_hero_added_after_the_table_compacts_keep_the_crowd_apart_and_out()
    {
        var host = Host();
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 90; i++)
        {
            float a = i * 2.39996f, r = 1f + 0.3f * MathF.Sqrt(i);
            crowd.Add(Member("m" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
        }
        host.Step(2);
        // Two in three die (the table compacts at the next look), then a hero and a wall join after them.
        for (int i = 0; i < crowd.Count; i++)
            if (i % 3 != 0) crowd[i].gameObject.SetActive(false);
        Physics2D.OverlapCircle(Vector2.Zero, 0.1f);
        host.Step();
        var hero = Circle("hero", Vector2.Zero, 0.35f, RigidbodyType2D.Kinematic);
        hero.GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, -1.6f, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.4f);
        for (int step = 0; step < 150; step++)
        {
            // The pool brings the dead back a few at a time, where they fell.
            if (step % 10 == 0)
                for (int i = step / 10; i < crowd.Count; i += 15)
                    if (i % 3 != 0) crowd[i].gameObject.SetActive(true);
            foreach (var m in crowd)
            {
                if (!m.gameObject.activeSelf) continue;
                var p = m.transform.position2D;
                float d = p.Length();
                if (d > 0.03f) m.transform.position2D = p - p / d * 0.03f;
            }
            host.Step();
        }
        var live = crowd.Where(m => m.gameObject.activeSelf).ToList();
        Assert.Equal(live.Count, host.Runtime.GetSystem<PhysicsWorld>().CrowdCount);
        float closestPair = float.MaxValue, closestToHero = float.MaxValue;
        for (int i = 0; i < live.Count; i++)
        {
            closestToHero = MathF.Min(closestToHero, Gap(live[i], hero.transform));
            var p = live[i].transform.position2D;
            var nearest = new Vector2(Math.Clamp(p.X, -0.5f, 0.5f), Math.Clamp(p.Y, -1.8f, -1.4f));
            Assert.True(Vector2.Distance(p, nearest) > 0.39f, $"{live[i].name} inside the wall at {p}");
            for (int j = i + 1; j < live.Count; j++) closestPair = MathF.Min(closestPair, Gap(live[i], live[j]));
        }
        Assert.True(closestPair > 0.7f, $"closest members {closestPair}");
        Assert.True(closestToHero >= 0.749f, $"closest to the hero {closestToHero}");
    }

    [Fact]
    public void A_member_the_crowd_shoves_into_a_wall_within_one_step_ends_outside_it_also_for_a_wall_added_after_a_compaction()
    {
        var host = Host();
        var filler = new List<Rigidbody2D>();
        for (int i = 0; i < 40; i++) filler.Add(Member("f" + i, new Vector2(50 + i, 0)));
        host.Step();
        // Most of them lose their colliders and the table compacts at the next look; then as many join again, after the wall.
        for (int i = 0; i < 30; i++) filler[i].GetComponent<Collider2D>()!.enabled = false;
        Physics2D.OverlapCircle(Vector2.Zero, 0.1f);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, -1.6f, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.4f);
        for (int i = 0; i < 35; i++) Member("g" + i, new Vector2(50 + i, 5));
        // A stands clear of the wall (beyond the margin), B lands almost on top of it and shoves it down.
        var a = Member("a", new Vector2(0, -0.85f));
        Member("b", new Vector2(0, -0.75f));
        host.Step();
        var p = a.transform.position2D;
        var nearest = new Vector2(Math.Clamp(p.X, -0.5f, 0.5f), Math.Clamp(p.Y, -1.8f, -1.4f));
        Assert.True(Vector2.Distance(p, nearest) >= 0.399f, $"a inside the wall at {p}");
    }

    [Fact]
    public void A_heap_dumped_on_one_spot_costs_a_bounded_number_of_pairs_a_member_and_still_spreads_out()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        // 400 members within a tenth of a unit (a pull gathers a horde so): every pair of them is a candidate.
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 400; i++)
        {
            float a = i * 2.39996f, r = 0.1f * MathF.Sqrt(i / 400f);
            crowd.Add(Member("m" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
        }
        host.Step();
        Assert.InRange(world.CrowdPairCount, 1, 400 * (PhysicsWorld.MaxPairsAhead + PhysicsWorld.MaxPairsAbove));

        for (int step = 0; step < 300; step++) host.Step();
        float closestPair = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++) closestPair = MathF.Min(closestPair, Gap(crowd[i], crowd[j]));
        Assert.True(closestPair > 0.7f, $"closest members {closestPair}");
    }

    [Fact]
    public void A_member_far_bigger_than_the_rest_is_still_pushed_apart_from_every_one()
    {
        var host = Host();
        var big = Member("boss", Vector2.Zero, radius: 1.5f);
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 150; i++)
        {
            float a = i * 2.39996f, r = 2.5f + 0.3f * MathF.Sqrt(i);
            crowd.Add(Member("m" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
        }
        for (int step = 0; step < 120; step++)
        {
            foreach (var m in crowd)
            {
                var p = m.transform.position2D;
                var to = big.transform.position2D - p;
                float d = to.Length();
                if (d > 0.03f) m.transform.position2D = p + to / d * 0.03f;
            }
            host.Step();
        }
        float closestPair = float.MaxValue, closestToBig = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
        {
            closestToBig = MathF.Min(closestToBig, Gap(crowd[i], big));
            for (int j = i + 1; j < crowd.Count; j++) closestPair = MathF.Min(closestPair, Gap(crowd[i], crowd[j]));
        }
        Assert.True(closestPair > 0.7f, $"closest members {closestPair}");
        Assert.True(closestToBig > 1.7f, $"closest to the big one {closestToBig}");
    }

    [Fact]
    public void Teleports_velocity_and_queries_see_the_batch_at_once()
    {
        var host = Host();
        var m = Member("m", new Vector2(0, 0));
        host.Step();

        // A transform write (a pool show, a re-placement) is the member's position before any step.
        m.transform.position = new Vector3(10, 0, 0);
        Assert.Same(m.GetComponent<Collider2D>(), Physics2D.OverlapCircle(new Vector2(10, 0), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        var hit = Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX);
        Assert.Same(m.GetComponent<Collider2D>(), hit.collider);
        Assert.Equal(4.6f, hit.distance, 3);

        // Velocity is kept in the batch and moves the member; the transform follows at the step.
        m.velocity = new Vector2(0, 5);
        host.Step();
        Assert.Equal(new Vector2(0, 5), m.velocity);
        Assert.Equal(0.1f, m.transform.position.Y, 4);
        Assert.Equal(10f, m.transform.position.X, 4);
    }

    [Fact]
    public void A_members_transform_and_its_children_read_the_pushed_position_and_keep_it_on_leaving()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var m = Member("m", new Vector2(0, 0));
        Member("b", new Vector2(0.3f, 0));
        m.transform.position = new Vector3(0, 0, 2);
        var child = new GameObject("hp bar");
        child.transform.SetParent(m.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        host.Step();

        var pushed = m.transform.position;
        Assert.True(pushed.X < -0.1f, $"pushed to {pushed}");
        Assert.Equal(2f, pushed.Z);
        Assert.Equal(pushed + new Vector3(0, 1, 0), child.transform.position);
        Assert.Same(m.GetComponent<Collider2D>(), Physics2D.OverlapCircle(m.transform.position2D, 0.05f));

        // Out of the batch the transform keeps the last position and moves on its own again.
        m.GetComponent<Collider2D>()!.enabled = false;
        Assert.Equal(1, world.CrowdCount);
        Assert.Equal(pushed, m.transform.position);
        m.transform.position = new Vector3(5, 5, 2);
        host.Step();
        Assert.Equal(new Vector3(5, 5, 2), m.transform.position);
        Assert.Equal(new Vector3(5, 6, 2), child.transform.position);

        // Parenting a member keeps its place in the world too.
        var other = Member("c", new Vector2(-4, 0));
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(10, 0, 0);
        other.transform.SetParent(holder.transform);
        Assert.Equal(new Vector3(-4, 0, 0), other.transform.position);
        Assert.Equal(new Vector3(-14, 0, 0), other.transform.localPosition);
    }

    [Fact]
    public void A_slot_hint_reads_and_moves_only_the_member_that_still_holds_it()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var a = Member("a", new Vector2(0, 0)).transform;
        var b = Member("b", new Vector2(5, 0)).transform;
        int slotA = world.CrowdSlotOf(a);
        Assert.True(world.TryGetCrowdPosition(slotA, a, out var at));
        Assert.Equal(Vector3.Zero, at);
        Assert.True(world.TryMoveCrowd(slotA, a, new Vector3(1, 1, 0)));
        Assert.Equal(new Vector3(1, 1, 0), a.position);
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapCircle(new Vector2(1, 1), 0.05f));

        // a leaves, b takes its slot: the old hint no longer reads a, and b is found under it.
        a.gameObject.SetActive(false);
        Assert.False(world.TryGetCrowdPosition(slotA, a, out _));
        Assert.False(world.TryMoveCrowd(slotA, a, Vector3.Zero));
        Assert.Equal(-1, world.CrowdSlotOf(a));
        Assert.Equal(slotA, world.CrowdSlotOf(b));
        // A move off the plane goes through the transform, which keeps the depth.
        Assert.True(world.TryMoveCrowd(slotA, b, new Vector3(6, 0, 3)));
        Assert.Equal(new Vector3(6, 0, 3), b.position);
        Assert.True(world.TryGetCrowdPosition(slotA, b, out var bt));
        Assert.Equal(new Vector3(6, 0, 3), bt);
    }

    /// <summary>Walks <paramref name="t"/> by <paramref name="by"/> through its held slot, as the enemy registry does.</summary>
    private static Vector2 Walk(PhysicsWorld world, Transform t, Vector2 by)
    {
        int slot = world.CrowdSlotOf(t);
        Assert.True(world.TryGetCrowdPosition(slot, t, out var at));
        world.WalkHeldCrowd(slot, at + new Vector3(by, 0));
        return t.position2D - new Vector2(at.X, at.Y);
    }

    [Theory]
    [InlineData(0.1f, 0f)]   // into the member that pushed it, less than the push: no step at all
    [InlineData(0.5f, 0f)]   // further than the push: the rest of the step
    [InlineData(0f, 0.1f)]   // across the push: all of it
    [InlineData(-0.1f, 0f)]  // away: all of it
    public void A_walk_gives_up_what_the_other_members_pushed_it_back_along_it(float dx, float dy)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var a = Member("a", new Vector2(0, 0)).transform;
        Member("b", new Vector2(0.6f, 0));
        host.Step();
        var back = a.position2D;
        Assert.True(back.X < -0.05f, $"pushed back {back}");

        var walk = new Vector2(dx, dy);
        float along = Vector2.Dot(back, walk);
        float keep = along < 0 ? MathF.Max(0f, 1f + along / walk.LengthSquared()) : 1f;
        var moved = Walk(world, a, walk);
        Assert.Equal(walk.X * keep, moved.X, 4);
        Assert.Equal(walk.Y * keep, moved.Y, 4);
    }

    [Theory]
    [InlineData(0.01f, 0f, 0f)]     // on into the member ahead, pressed as deep as the block: no step at all
    [InlineData(-0.01f, 0f, 1f)]    // back, the way nobody blocks: all of it
    [InlineData(0f, 0.01f, 1f)]     // across: all of it
    public void A_member_pressed_on_stops_walking_into_the_one_in_its_way(float dx, float dy, float keep)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        // Heavier than the members pressing on it, it is pushed nowhere: only the member in its way can stop it.
        var heavy = Member("a", Vector2.Zero);
        heavy.mass = 1f;
        var a = heavy.transform;
        Member("ahead", new Vector2(0.6f, 0));
        Member("behind", new Vector2(-0.6f, 0));
        // A step too short to press on it, so it only says which way the member walks.
        Walk(world, a, new Vector2(1e-5f, 0));
        host.Step();

        var walk = new Vector2(dx, dy);
        var moved = Walk(world, a, walk);
        Assert.True(Vector2.Distance(walk * keep, moved) < 2e-4f, $"moved {moved}");
    }

    [Fact]
    public void A_walk_is_held_back_by_members_only_and_never_after_a_teleport()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        // Pressed out of a wall: the wall's push does not hold the walk back, so a crowd keeps pressing the hero.
        Box("wall", new Vector2(0.9f, 0), new Vector2(1, 4));
        var a = Member("a", new Vector2(0.2f, 0)).transform;
        // Pushed back by a member, then placed elsewhere: the push says nothing of the walk from there.
        var b = Member("b", new Vector2(-5, 0)).transform;
        Member("c", new Vector2(-4.4f, 0));
        var free = Member("free", new Vector2(8, 0)).transform;
        host.Step();
        Assert.True(a.position2D.X < 0.2f - 0.05f, $"out of the wall {a.position2D}");
        Assert.True(b.position2D.X < -5.05f, $"pushed back {b.position2D}");
        b.position = new Vector3(-5, 6, 0);

        foreach (var t in new[] { a, b, free })
        {
            var moved = Walk(world, t, new Vector2(0.1f, 0));
            Assert.True(Vector2.Distance(new Vector2(0.1f, 0), moved) < 1e-5f, $"{t.gameObject.name} moved {moved}");
        }
    }

    [Fact]
    public void A_projectile_trigger_enters_and_exits_a_member_and_a_disabled_member_leaves_the_batch()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var m = Member("m", new Vector2(3, 0));
        var shot = Circle("shot", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        var log = shot.Log();
        host.Step();
        shot.MoveTo(2.8f, 0);
        host.Step(2);
        Assert.Contains("enter m", log.Lines);

        m.gameObject.SetActive(false);
        host.Step();
        Assert.Contains("exit m", log.Lines);
        Assert.Equal(0, world.CrowdCount);

        // Back on, and out of the crowd by choice: an ordinary dynamic body, still touched.
        m.gameObject.SetActive(true);
        Assert.Equal(1, world.CrowdCount);
        m.crowd = false;
        Assert.Equal(0, world.CrowdCount);
        log.Clear();
        host.Step(2);
        Assert.Contains("enter m", log.Lines);
    }

    [Fact]
    public void A_parked_member_ends_its_touches_with_exits_and_leaves_the_batch_and_queries_and_comes_back_where_it_is_put()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var m = Member("m", new Vector2(0.3f, 0));
        var other = Member("other", new Vector2(6, 0));
        var collider = m.GetComponent<CircleCollider2D>()!;
        var area = Circle("area", Vector2.Zero, 1f, RigidbodyType2D.Kinematic, trigger: true);
        var log = area.Log();
        host.Step();
        Assert.Contains("enter m", log.Lines);

        // Parked: the trigger hears the exit, nothing finds it, and it rests where it was while its object stays on.
        collider.Park();
        log.Clear();
        host.Step(3);
        Assert.Equal(["exit m"], log.Lines);
        Assert.Equal(1, world.CrowdCount);
        var hits = new Collider2D[4];
        Assert.DoesNotContain(collider, hits.Take(Physics2D.OverlapPointNonAlloc(new Vector2(0.3f, 0), hits)));
        Assert.True(m.gameObject.activeSelf && collider.enabled && collider.IsParked);
        Assert.Equal(new Vector2(0.3f, 0), m.transform.position2D);

        // Put back at the other member: a new touch for the trigger, and the batch pushes the two apart.
        m.transform.position = new Vector3(6.1f, 0, 0);
        collider.Unpark();
        area.MoveTo(6, 0);
        log.Clear();
        host.Step(20);
        Assert.Equal(2, world.CrowdCount);
        Assert.Contains("enter m", log.Lines);
        Assert.True(Gap(m, other) > 0.75f, $"gap {Gap(m, other)}");

        // Parked, then switched off and on: the enable puts it back as well.
        collider.Park();
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        Assert.False(collider.IsParked);
        Assert.Equal(2, world.CrowdCount);
    }

    [Theory]
    // Boxes overlapping on the diagonal while the circles keep apart, and the circles just meeting.
    [InlineData(0.43f, 0.43f, false)]
    [InlineData(0.42f, 0.42f, true)]
    [InlineData(0.61f, 0f, false)]
    [InlineData(0f, -0.59f, true)]
    public void A_round_shot_hears_a_member_only_where_their_circles_meet(float x, float y, bool hears)
    {
        var host = Host();
        Member("m", new Vector2(x, y));
        var shot = Circle("shot", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        var log = shot.Log();
        host.Step();
        Assert.Equal(hears, log.Lines.Contains("enter m"));
    }

    [Fact]
    public void A_trigger_over_many_rows_of_a_crowd_hears_every_member_once()
    {
        var host = Host();
        for (int i = 0; i < 150; i++) Member("m" + i, new Vector2(i % 15 - 7, i / 15 - 5), 0.3f);
        var area = Circle("area", Vector2.Zero, 10f, RigidbodyType2D.Kinematic, trigger: true);
        var log = area.Log();
        log.HearsStays = false;
        host.Step();
        Assert.Equal(150, log.Lines.Count);
        Assert.Equal(150, log.Lines.Distinct().Count());
        Assert.All(log.Lines, l => Assert.StartsWith("enter m", l));
    }

    [Fact]
    public void A_member_hears_the_colliders_on_it_begin_in_the_order_they_came()
    {
        var host = Host();
        var m = Member("m", Vector2.Zero);
        var log = m.gameObject.Log();
        // A trigger, a solid, a trigger that touches nothing, and two more triggers.
        Circle("a", new Vector2(0.3f, 0), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("b", new Vector2(-0.3f, 0), 0.2f, RigidbodyType2D.Kinematic);
        Circle("x", new Vector2(9, 0), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("c", new Vector2(0, 0.3f), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("d", new Vector2(0, -0.3f), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        host.Step();
        Assert.Equal(["enter a", "center b", "enter c", "enter d"], log.Lines);
    }

    [Fact]
    public void A_trigger_over_a_shuffling_crowd_hears_each_member_begin_once_and_end_once_for_every_park()
    {
        var host = Host();
        var members = new List<Rigidbody2D>();
        for (int i = 0; i < 120; i++) members.Add(Member("m" + i, new Vector2(i % 12 - 6, i / 12 - 5), 0.3f));
        var area = Circle("area", Vector2.Zero, 20f, RigidbodyType2D.Kinematic, trigger: true);
        var log = area.Log();
        log.HearsStays = false;
        // A local generator: the shared one is drawn by tests running beside this one.
        uint seed = 5;
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / (float)(1 << 24) * 2f - 1f; }
        var parks = new Dictionary<string, int>();
        for (int step = 0; step < 40; step++)
        {
            // Members cross cells every step, so the trigger meets them in another order than in the step before.
            foreach (var m in members) m.velocity = new Vector2(Next(), Next()) * 30f;
            // One member parked, and the one parked before put back somewhere else in the area.
            var parked = members[(step * 7) % members.Count].GetComponent<CircleCollider2D>()!;
            if (step % 4 == 1)
            {
                parked.Park();
                parks[parked.name] = parks.GetValueOrDefault(parked.name) + 1;
            }
            else if (step % 4 == 2)
            {
                var back = members[((step - 1) * 7) % members.Count].GetComponent<CircleCollider2D>()!;
                back.transform.position = new Vector3(Next() * 5f, Next() * 5f, 0);
                back.Unpark();
            }
            host.Step();
        }
        foreach (var m in members)
        {
            var lines = log.Lines.Where(l => l.EndsWith(" " + m.name)).ToList();
            int ends = parks.GetValueOrDefault(m.name);
            Assert.Equal(ends, lines.Count(l => l.StartsWith("exit")));
            Assert.Equal(1 + ends, lines.Count(l => l.StartsWith("enter")));
            for (int k = 0; k < lines.Count; k++) Assert.StartsWith(k % 2 == 0 ? "enter" : "exit", lines[k]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_triggers_touch_goes_on_unbroken_while_the_body_it_touches_leaves_or_joins_the_crowd(bool leaves)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        // Members the trigger meets before it, so that its touch is not the next one in the table when met the other way.
        for (int k = 0; k < 6; k++) Member("o" + k, new Vector2(-0.9f + 0.6f * (k % 4), -0.9f + 0.6f * (k / 4)), 0.25f);
        var m = Member("m", new Vector2(0.6f, 0.6f), 0.25f);
        m.gravityScale = 0f;
        if (!leaves) m.crowd = false;
        // Brought over them a few steps after it was made, as a shot is.
        var area = Circle("area", new Vector2(20, 0), 1.5f, RigidbodyType2D.Kinematic, trigger: true);
        var log = area.Log();
        List<string> OfM() => log.Lines.Where(l => l.EndsWith(" m")).ToList();
        host.Step(2);
        area.MoveTo(0, 0);
        host.Step(2);
        Assert.Equal(["enter m", "stay m"], OfM());

        m.crowd = !leaves;
        Assert.Equal(leaves ? 6 : 7, world.CrowdCount);
        log.Clear();
        host.Step(3);
        Assert.Equal(["stay m", "stay m", "stay m"], OfM());
        Assert.DoesNotContain(log.Lines, l => !l.StartsWith("stay"));
    }

    [Fact]
    public void A_very_large_trigger_hears_a_member_leave_once_it_walked_away()
    {
        var host = Host();
        var m = Member("m", new Vector2(2, 0));
        // Wider than the broad phase files in cells: it meets the rest of the world in the pass for large colliders.
        var area = Circle("area", Vector2.Zero, 12f, RigidbodyType2D.Kinematic, trigger: true);
        var log = area.Log();
        host.Step(2);
        Assert.Equal(1, log.Lines.Count(l => l == "enter m"));

        m.velocity = new Vector2(1000f, 0);
        host.Step(3);
        Assert.Contains("exit m", log.Lines);
        Assert.Equal(1, log.Lines.Count(l => l == "enter m"));
    }

    [Fact]
    public void A_trigger_on_a_members_own_body_or_an_ignored_layer_never_hears_the_member()
    {
        var host = Host();
        var m = Member("m", Vector2.Zero);
        var own = new GameObject("own sensor");
        own.transform.SetParent(m.transform, false);
        own.AddComponent<CircleCollider2D>().isTrigger = true;
        var ownLog = own.Log();
        var ignored = Circle("ignored", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true, layer: 5);
        var ignoredLog = ignored.Log();
        var heard = Circle("heard", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true, layer: 6);
        var heardLog = heard.Log();
        Physics2D.IgnoreLayerCollision(5, 0);
        host.Step(2);
        Assert.DoesNotContain(ownLog.Lines, l => l.EndsWith(" m", StringComparison.Ordinal));
        Assert.DoesNotContain(ignoredLog.Lines, l => l.EndsWith(" m", StringComparison.Ordinal));
        Assert.Contains("enter m", heardLog.Lines);
        Assert.Contains("stay m", heardLog.Lines);
    }

    [Fact]
    public void On_a_same_tag_layer_a_trigger_hears_only_the_members_of_another_tag()
    {
        var host = Host();
        var before = Member("before", new Vector2(0.3f, 0), 0.2f);
        before.gameObject.tag = "Hero";
        var shot = Circle("shot", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        shot.tag = "Hero";
        var log = shot.Log();
        // Set after the first member joined, before the second.
        Physics2D.IgnoreSameTagCollision(0);
        var after = Member("after", new Vector2(-0.3f, 0), 0.2f);
        after.gameObject.tag = "Hero";
        var foe = Member("foe", new Vector2(0, 0.3f), 0.2f);
        foe.gameObject.tag = "Foe";
        host.Step(2);
        Assert.Contains("enter foe", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" before", StringComparison.Ordinal) || l.EndsWith(" after", StringComparison.Ordinal));

        before.gameObject.tag = "Foe";
        host.Step();
        Assert.Contains("enter before", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" after", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_crowd_of_two_layers_a_trigger_hears_only_the_members_its_layer_meets()
    {
        var host = Host();
        var near = Member("near", new Vector2(0.3f, 0));
        var apart = Member("apart", new Vector2(-0.3f, 0));
        apart.gameObject.layer = 2;
        var shot = Circle("shot", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true, layer: 6);
        var log = shot.Log();
        Physics2D.IgnoreLayerCollision(6, 2);
        host.Step(2);
        Assert.Contains("enter near", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" apart", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("trigger")]
    [InlineData("kinematic")]
    [InlineData("not simulated")]
    public void Only_solid_dynamic_root_circles_stay_in_the_batch(string change)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var m = Member("m", Vector2.Zero);
        Assert.Equal(1, world.CrowdCount);
        switch (change)
        {
            case "parent": m.transform.SetParent(new GameObject("holder").transform); break;
            case "trigger": m.GetComponent<Collider2D>()!.isTrigger = true; break;
            case "kinematic": m.bodyType = RigidbodyType2D.Kinematic; break;
            default: m.simulated = false; break;
        }
        Assert.Equal(0, world.CrowdCount);
        // Out of the batch it is an ordinary collider again: queries find it unless it left the simulation.
        host.Step();
        var found = Physics2D.OverlapCircle(m.transform.position2D, 0.1f);
        if (change == "not simulated") Assert.Null(found);
        else Assert.Same(m.GetComponent<Collider2D>(), found);
    }

    [Theory]
    [InlineData(0f, 0f, 0.1f, 1)]
    [InlineData(1.5f, 1f, 0.2f, 1)]     // beside the grid's last column, still reaching its member
    [InlineData(-1.5f, -1f, 0.2f, 1)]
    [InlineData(0f, 0f, 10f, 9)]        // over the whole grid from every side
    [InlineData(3f, 0f, 0.5f, 0)]
    [InlineData(-3f, 0f, 0.5f, 0)]
    [InlineData(0f, 3f, 0.5f, 0)]
    [InlineData(0f, -3f, 0.5f, 0)]
    [InlineData(1e30f, 0f, 1f, 0)]
    [InlineData(-1e30f, 1e30f, 1f, 0)]
    [InlineData(float.PositiveInfinity, 0f, 1f, 0)]
    [InlineData(float.NaN, 0f, 1f, 0)]
    public void A_query_at_or_beyond_the_crowds_edges_finds_the_members_it_reaches_and_no_others(float x, float y, float radius, int found)
    {
        var host = Host();
        for (int i = 0; i < 9; i++) Member("m" + i, new Vector2(i % 3 - 1, i / 3 - 1));
        host.Step();
        Assert.Equal(found, Physics2D.OverlapCircleNonAlloc(new Vector2(x, y), radius, new Collider2D[16]));
    }

    [Fact]
    public void A_collider_at_the_edge_of_the_numbers_steps_and_is_found()
    {
        var host = Host();
        Member("m", Vector2.Zero);
        var far = Circle("far", new Vector2(1e30f, -1e30f), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("wall", new Vector2(1e30f, -1e30f), 0.5f);
        host.Step(2);
        var found = new Collider2D[4];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(new Vector2(1e30f, -1e30f), 1f, found));
        Assert.Contains(far.GetComponent<Collider2D>(), found);
    }

    [Fact]
    public void A_member_flung_far_away_leaves_the_grid_working_for_the_rest()
    {
        var host = Host();
        var a = Member("a", new Vector2(0, 0));
        var b = Member("b", new Vector2(0.5f, 0));
        Member("far", new Vector2(-3e9f, 2e9f));
        host.Step(3);
        Assert.True(Gap(a, b) > 0.79f, $"gap {Gap(a, b)}");
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapCircle(a.transform.position2D, 0.05f));
    }

    [Fact]
    public void A_crowd_step_allocates_nothing_once_warmed_up()
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var hero = Circle("hero", Vector2.Zero, 0.35f, RigidbodyType2D.Kinematic);
        hero.GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        var touches = hero.AddComponent<TouchCounter>();
        var rng = new System.Random(4);
        var crowd = new List<Rigidbody2D>();
        for (int i = 0; i < 1500; i++) crowd.Add(Member("m" + i, new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 30 - 15)));
        var buffer = new Collider2D[16];
        void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // In and out, so the measured round repeats the contacts of the warm-up.
                float k = s % 20 < 10 ? 0.99f : 1f / 0.99f;
                foreach (var m in crowd) m.transform.position2D *= k;
                world.FixedStep(0.02f);
                Physics2D.OverlapCircleNonAlloc(new Vector2(2, 2), 3, buffer);
                Physics2D.Raycast(new Vector2(-20, 0), Vector2.UnitX, 40);
            }
        }
        host.Step();
        Run(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(touches.Enters > 0, "the hero was never touched");
    }

    private sealed class TouchCounter : Component
    {
        public int Enters;
        protected override void OnCollisionEnter2D(Collision2D collision) => Enters++;
    }
    /// <summary>
    /// A pile pressed round the hero's spot for some steps, every member walked either on its own (as the enemy
    /// registry walks a member off its plane) or with the rest in lanes: the pushes back and the members in the way
    /// that shorten the walks differ from member to member, and both must leave every member on the same bits.
    /// </summary>
    [Fact]
    public void A_crowd_walked_in_lanes_ends_on_the_bits_of_members_walked_one_by_one()
    {
        var alone = WalkPile(inLanes: false);
        var lanes = WalkPile(inLanes: true);
        Assert.Equal(alone.Length, lanes.Length);
        for (int k = 0; k < alone.Length; k++)
            Assert.True(alone[k] == lanes[k], $"entry {k}: {alone[k]} walked alone, {lanes[k]} in lanes");
        // The pile pushed and blocked the walks: some members ended short of where free walks would take them.
        Assert.Contains(alone, p => p.Length() > 0.5f);
    }

    /// <summary>The member positions after each step of walks toward the centre (one member stands on its target, some are still).</summary>
    private static Vector2[] WalkPile(bool inLanes)
    {
        var host = Host();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        var rng = new System.Random(12);
        // 61 members: seven sets of lanes and a tail walked one at a time.
        var members = new List<Transform>();
        for (int i = 0; i < 61; i++)
            members.Add(Member("m" + i, i == 0 ? Vector2.Zero : new Vector2((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4)).transform);
        var speeds = members.Select((_, i) => i % 10 == 9 ? 0f : 0.5f + (float)rng.NextDouble() * 3f).ToArray();
        var log = new List<Vector2>();
        int n = members.Count;
        var slots = new int[n];
        var tx = new float[n];
        var ty = new float[n];
        var steps = new float[n];
        for (int step = 0; step < 40; step++)
        {
            for (int k = 0; k < n; k++)
            {
                var t = members[k];
                slots[k] = world.CrowdSlotOf(t);
                Assert.True(world.TryGetCrowdPosition(slots[k], t, out var at));
                // The first walks to where it stands; the rest walk to the centre.
                var target = k == 0 ? at : Vector3.Zero;
                tx[k] = target.X;
                ty[k] = target.Y;
                steps[k] = speeds[k] * 0.02f;
                if (!inLanes) world.WalkHeldCrowd(slots[k], Toward(at, target, steps[k]));
            }
            if (inLanes) world.WalkCrowdToward(slots, tx, ty, steps);
            host.Step();
            log.AddRange(members.Select(m => m.position2D));
        }
        return log.ToArray();
    }

    /// <summary>Toward <paramref name="to"/> by at most <paramref name="step"/>, as the enemies walk.</summary>
    private static Vector3 Toward(Vector3 from, Vector3 to, float step)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y, dz = to.Z - from.Z;
        float d2 = dx * dx + dy * dy + dz * dz;
        if (d2 == 0f || d2 <= step * step) return to;
        float k = step / MathF.Sqrt(d2);
        return new Vector3(from.X + dx * k, from.Y + dy * k, from.Z + dz * k);
    }
}
