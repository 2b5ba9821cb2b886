/*
 * Checks which pairs of colliders report contacts, to whom, and in which step a touch begins, goes
 * on and ends. A test calls Host() before it sets layer rules or builds objects, attaches logs
 * that record each callback as a line such as "enter wall", then moves or switches objects between
 * steps and compares the lines. Trigger touches are logged as "enter", "stay" and "exit", the
 * start of a solid collision as "center". Where several touches fall in one step, the lines are
 * sorted or counted, so their order within a step is not fixed here. The swarm test works out its
 * expected lines by itself from positions and radii.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void Trigger_contact_reports_enter_then_stay_each_step_then_exit_on_both_sides()
    {
        var host = Host();
        var shot = Circle("shot", new(-5, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var wall = Circle("wall", new(0, 0), 0.5f);
        var shotLog = shot.Log();
        var wallLog = wall.Log();

        host.Step();
        // The centres are now 0.5 apart with radii adding up to 1, so the next step reports the
        // enter and the two after it the stays.
        shot.MoveTo(-0.5f, 0);
        host.Step();
        host.Step();
        host.Step();
        shot.MoveTo(5, 0);
        host.Step();
        // A further step after the exit shows that it is reported only once.
        host.Step();

        Assert.Equal(["enter wall", "stay wall", "stay wall", "exit wall"], shotLog.Lines);
        Assert.Equal(["enter shot", "stay shot", "stay shot", "exit shot"], wallLog.Lines);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void Switching_off_raises_exit_and_switching_on_while_overlapping_raises_enter_again(string what)
    {
        var host = Host();
        var area = Circle("area", new(0, 0), 1f, RigidbodyType2D.Kinematic, trigger: true);
        var enemy = Circle("enemy", new(0.5f, 0), 0.5f, RigidbodyType2D.Dynamic);
        var log = enemy.Log();
        var areaLog = area.Log();
        var col = area.GetComponent<CircleCollider2D>()!;
        // Both ways of switching off must look the same to the enemy; they differ only in what the
        // area itself hears.
        void Set(bool on) { if (what == "collider") col.enabled = on; else area.SetActive(on); }

        host.Step();
        Set(false);
        host.Step();
        // The second step while off must add no further exit. No stay shows up in this test, since
        // each enter is followed by a switch-off or by the end.
        host.Step();
        Set(true);
        host.Step();

        Assert.Equal(["enter area", "exit area", "enter area"], log.Lines);
        // The switched-off side hears its own exit only while its object is still active.
        Assert.Equal(what == "collider" ? ["enter enemy", "exit enemy", "enter enemy"] : ["enter enemy", "enter enemy"], areaLog.Lines);
    }

    [Fact]
    public void Off_and_on_within_one_frame_still_reports_a_fresh_enter()
    {
        var host = Host();
        var area = Circle("area", new(0, 0), 1f, RigidbodyType2D.Kinematic, trigger: true);
        var log = Circle("enemy", new(0.5f, 0), 0.5f, RigidbodyType2D.Dynamic).Log();
        var col = area.GetComponent<CircleCollider2D>()!;

        host.Step();
        // No step runs between the two writes, so comparing the state at each step would see no
        // change and report a stay. The world has to notice the switch itself and end the old
        // touch before it begins the new one.
        col.enabled = false;
        col.enabled = true;
        host.Step();

        Assert.Equal(["enter area", "exit area", "enter area"], log.Lines);
    }

    [Fact]
    public void Destroying_an_object_raises_exit_on_the_other_side_once()
    {
        var host = Host();
        var enemy = Circle("enemy", new(0, 0), 0.5f, RigidbodyType2D.Dynamic);
        var shot = Circle("shot", new(0.2f, 0), 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        var log = enemy.Log();

        host.Step();
        EngineObject.Destroy(shot); // takes effect at the end of the next frame, after its step
        // The shot still exists during this step, hence the stay. The exit comes a step later,
        // when its name can no longer be read and the log writes "(destroyed)".
        host.Step();
        host.Step();
        host.Step();

        Assert.Equal(["enter shot", "stay shot", "exit (destroyed)"], log.Lines);
    }

    [Fact]
    public void Switching_the_collider_off_on_first_touch_drops_the_other_touches_of_that_step()
    {
        var host = Host();
        // The hero carries two overlapping pick-up circles on child objects; one gem touches both at once.
        var hero = Circle("hero", new(0, 0), 0.3f, RigidbodyType2D.Kinematic);
        for (int i = 0; i < 2; i++)
        {
            var magnet = Circle("magnet" + i, new(0, 0), 1f + i, trigger: true);
            magnet.transform.SetParent(hero.transform);
        }
        var gem = Circle("gem", new(0.5f, 0), 0.1f, trigger: true);
        var log = gem.Log();
        // Switches the collider off from inside the callback, while the step still has the other
        // magnet's touch to report.
        log.OnEnter = _ => gem.GetComponent<CircleCollider2D>()!.enabled = false;

        host.Step(3);

        // One touch, ended by switching off; the second magnet's touch of that step never shows.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("enter magnet", log.Lines[0]);
        // Cutting the first five characters, "enter", leaves " magnet0" or " magnet1", so the exit
        // must name the same magnet whichever one was reported first.
        Assert.Equal("exit" + log.Lines[0][5..], log.Lines[1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_side_that_stops_hearing_stays_still_hears_the_touch_begin_and_end(bool crowd, bool muteTarget)
    {
        // A shot resting on a solid (a crowd member or not); the one side listening hears no stays at first, then
        // for a while. Alone, as a touch is kept going for whichever side hears its stays.
        var host = Host();
        var target = Circle("target", new(0.3f, 0), 0.3f, RigidbodyType2D.Dynamic);
        var shot = Circle("shot", Vector2.Zero, 0.2f, RigidbodyType2D.Kinematic, trigger: true);
        // The only log in the scene, so no other listener can keep the touch going for it.
        var muted = (muteTarget ? target : shot).Log();
        string otherName = muteTarget ? "shot" : "target";
        // Set before the first step, so the touch begins while its listener wants no stays.
        muted.HearsStays = false;
        // Joined after, so the crowd reads the hooks without the stays.
        target.GetComponent<Rigidbody2D>()!.crowd = crowd;
        // The touch begins in the first step and goes on for two more, of which the log must show
        // nothing.
        host.Step(3);
        Assert.Equal(["enter " + otherName], muted.Lines);

        muted.Clear();
        // The touch is already under way, so hearing stays again must bring one for each step and
        // no second enter.
        muted.HearsStays = true;
        host.Step(2);
        Assert.Equal(["stay " + otherName, "stay " + otherName], muted.Lines);

        muted.Clear();
        // Stays are turned off once more in mid-touch; the exit must still arrive after the shot
        // has left.
        muted.HearsStays = false;
        host.Step();
        Assert.Empty(muted.Lines);
        shot.MoveTo(5, 0);
        host.Step();
        Assert.Equal(["exit " + otherName], muted.Lines);
    }

    [Theory]
    [InlineData(70, 9f)]
    // A clump: a hundred shots in a square little more than a shot across, so cells hold scores of mutually touching items.
    [InlineData(100, 1.2f)]
    public void Every_step_reports_exactly_the_overlaps_begun_going_on_and_ended_in_a_shuffling_swarm(int shots, float area)
    {
        // Shots wander through a lattice of crowd members that never touch each other (so nothing pushes them), and
        // through each other; some are switched off and on each step, which moves them in the world's tables and
        // ends and begins their touches. What each one hears must match the overlaps worked out by hand.
        var host = Host();
        var rng = new System.Random(11);
        var all = new List<(GameObject Go, CircleCollider2D Col, float R)>();
        for (int i = 0; i < 25; i++)
        {
            // Members stand 2 apart with radius 0.3, and only shots, which are triggers, ever
            // reach them, so they keep their places.
            var m = Circle("m" + i, new(i % 5 * 2f, i / 5 * 2f), 0.3f, RigidbodyType2D.Dynamic);
            m.GetComponent<Rigidbody2D>()!.crowd = true;
            all.Add((m, m.GetComponent<CircleCollider2D>()!, 0.3f));
        }
        // Indexes below this are crowd members and those from it on are shots; the loops and
        // Touching rely on that order.
        int members = all.Count;
        for (int i = 0; i < shots; i++)
        {
            var s = Circle("s" + i, new((float)rng.NextDouble() * area, (float)rng.NextDouble() * area), 0.35f, RigidbodyType2D.Kinematic, trigger: true);
            all.Add((s, s.GetComponent<CircleCollider2D>()!, 0.35f));
        }
        // Logs share their index with the entries of all, which is how expected and heard lines
        // are matched below.
        var logs = all.Select(a => a.Go.Log()).ToArray();
        // The reference answer, from positions, radii and enabled flags alone. Pairs of members
        // are left out, as the lattice keeps them apart.
        bool Touching(int a, int b)
        {
            if (!all[a].Col.enabled || !all[b].Col.enabled || (a < members && b < members)) return false;
            float d = Vector2.Distance(all[a].Go.transform.position2D, all[b].Go.transform.position2D);
            return d < all[a].R + all[b].R;
        }
        // The first frame wakes everything up, and its step already sees the overlaps.
        host.Step();
        // The overlaps after the first step are the starting point; each later step is judged
        // against the set of the one before.
        var before = new HashSet<(int, int)>();
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
                if (Touching(a, b)) before.Add((a, b));
        for (int step = 0; step < 120; step++)
        {
            for (int i = members; i < all.Count; i++)
            {
                // Shifts a shot by at most 0.3 on each axis, less than its radius of 0.35, so many
                // touches last over several steps and stays are tested too.
                var p = all[i].Go.transform.position2D + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.6f;
                all[i].Go.MoveTo(Math.Clamp(p.X, -1, area + 1), Math.Clamp(p.Y, -1, area + 1));
            }
            // Off and on again in one step makes its touches new ones.
            var again = new HashSet<int>();
            var flipped = new HashSet<int>();
            for (int k = 0; k < 4; k++)
            {
                // The lower bound leaves out the crowd members, so only shots are switched.
                int i = rng.Next(members, all.Count);
                all[i].Col.enabled = !all[i].Col.enabled;
                // Add returns false when the shot was already switched in this step. On, off, on
                // leaves it enabled, yet its running touches must end and begin anew.
                if (!flipped.Add(i)) again.Add(i);
            }
            // Leaves only the lines of the coming step to compare.
            foreach (var log in logs) log.Clear();
            host.Step();

            var now = new HashSet<(int, int)>();
            var expected = all.Select(_ => new List<string>()).ToArray();
            for (int a = 0; a < all.Count; a++)
                for (int b = a + 1; b < all.Count; b++)
                {
                    bool on = Touching(a, b), was = before.Contains((a, b));
                    if (on) now.Add((a, b));
                    var what = new List<string>();
                    // A running touch ends when the pair is apart or switched off, or when either
                    // side was switched more than once.
                    if (was && (!on || again.Contains(a) || again.Contains(b))) what.Add("exit");
                    // An exit already in the list means that the touch was broken within this
                    // step, so it gives "exit" and "enter". Without one, a touch that was there
                    // before gives "stay", and a new one "enter".
                    if (on) what.Add(was && what.Count == 0 ? "stay" : "enter");
                    foreach (var w in what)
                    {
                        expected[a].Add(w + " " + all[b].Go.name);
                        expected[b].Add(w + " " + all[a].Go.name);
                    }
                }
            for (int i = 0; i < all.Count; i++)
            {
                // Both lists are sorted alike, so order does not count, but a missing, extra or
                // doubled line still fails.
                expected[i].Sort(StringComparer.Ordinal);
                var heard = logs[i].Lines.Order(StringComparer.Ordinal).ToList();
                Assert.True(expected[i].SequenceEqual(heard),
                    $"step {step}, {all[i].Go.name}: expected [{string.Join(", ", expected[i])}], heard [{string.Join(", ", heard)}]");
            }
            // Carries this step's overlaps over as the next step's past.
            before = now;
        }
    }

    /// <summary>
    /// None means a collider with no Rigidbody2D at all, which is not the same as a static body.
    /// KinematicFull is a kinematic body with useFullKinematicContacts set.
    /// </summary>
    public enum Body { None, Static, Kinematic, Dynamic, KinematicFull }

    private static GameObject Make(string name, Vector2 at, Body body, bool trigger)
    {
        var go = Circle(name, at, 0.5f, trigger: trigger);
        if (body != Body.None)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            // Kinematic and KinematicFull both take the default arm; the next line tells them
            // apart.
            rb.bodyType = body switch { Body.Static => RigidbodyType2D.Static, Body.Dynamic => RigidbodyType2D.Dynamic, _ => RigidbodyType2D.Kinematic };
            rb.useFullKinematicContacts = body == Body.KinematicFull;
        }
        return go;
    }

    [Theory]
    // Triggers: at least one side must have a moving (kinematic or dynamic) body.
    [InlineData(Body.None, Body.None, true, "")]
    [InlineData(Body.Static, Body.None, true, "")]
    [InlineData(Body.Kinematic, Body.None, true, "enter")]
    [InlineData(Body.Kinematic, Body.Static, true, "enter")]
    [InlineData(Body.Kinematic, Body.Kinematic, true, "enter")]
    [InlineData(Body.Dynamic, Body.None, true, "enter")]
    // Solids: one side dynamic, or a kinematic body asking for full kinematic contacts.
    [InlineData(Body.None, Body.None, false, "")]
    [InlineData(Body.Kinematic, Body.None, false, "")]
    [InlineData(Body.Kinematic, Body.Kinematic, false, "")]
    [InlineData(Body.KinematicFull, Body.None, false, "center")]
    [InlineData(Body.Dynamic, Body.None, false, "center")]
    [InlineData(Body.Dynamic, Body.Kinematic, false, "center")]
    [InlineData(Body.Dynamic, Body.Dynamic, false, "center")]
    public void Which_pairs_report_contacts(Body a, Body b, bool trigger, string expected)
    {
        var host = Host();
        var ga = Make("a", new(0, 0), a, trigger);
        // Only the first object takes the trigger flag, so the trigger rows pair a trigger with a
        // solid. At 0.6 apart with radii of 0.5 the two overlap, so a missing report comes from
        // the body types and not from distance.
        var gb = Make("b", new(0.6f, 0), b, false);
        var la = ga.Log();
        var lb = gb.Log();

        host.Step();

        // Both sides must hear the same kind of contact, each naming the other, or both must hear
        // nothing.
        string[] wantA = expected == "" ? [] : [expected + " b"];
        string[] wantB = expected == "" ? [] : [expected + " a"];
        Assert.Equal(wantA, la.Lines);
        Assert.Equal(wantB, lb.Lines);
    }

    [Fact]
    public void Collision_reports_the_touched_collider_and_a_normal_pointing_at_the_receiver()
    {
        var host = Host();
        // The crate's lowest point is at 0.4 and the floor's top at 0.5, so it starts 0.1 deep and
        // should end with its centre at 1.0.
        var crate = Circle("crate", new(0, 0.9f), 0.5f, RigidbodyType2D.Dynamic);
        var floor = Box("floor", new(0, 0), new(4, 1));
        var seen = new List<(string name, Vector2 normal, int count)>();
        crate.AddComponent<CollisionProbe>().Seen = seen;

        host.Step();

        var (name, normal, count) = Assert.Single(seen);
        Assert.Equal("floor", name);
        Assert.Equal(1, count);
        // The crate is the receiver and lies above the floor, so the normal points up; seen from
        // the floor it would point down.
        Assert.True(normal.Y > 0.99f, $"normal {normal}");
        // The crate was pushed out of the floor (kept its X, floor untouched).
        Assert.InRange(crate.transform.position.Y, 0.999f, 1.001f);
        Assert.Equal(Vector3.Zero, floor.transform.position);
    }

    /// <summary>
    /// Keeps name, normal and count as plain values read during the callback. Seen must be set
    /// before the first step.
    /// </summary>
    private sealed class CollisionProbe : Component
    {
        public List<(string, Vector2, int)> Seen = null!;

        protected override void OnCollisionEnter2D(Collision2D c) => Seen.Add((c.collider.name, c.GetContact(0).normal, c.contactCount));
    }

    [Fact]
    public void Callbacks_reach_every_component_that_overrides_them_including_the_bodys_object()
    {
        var host = Host();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var bodyLog = enemy.Log();
        var hitbox = Circle("hitbox", new(0, 0), 0.5f, trigger: true);
        // The hitbox has no body of its own; through this parent it belongs to the enemy's, which
        // makes the pair with the bodiless wall report at all.
        hitbox.transform.SetParent(enemy.transform);
        var ownLog = hitbox.Log();
        var disabled = hitbox.AddComponent<ContactLog>();
        disabled.enabled = false;
        Circle("wall", new(0.5f, 0), 0.5f);

        host.Step();

        Assert.Equal(["enter wall"], ownLog.Lines);
        // Switching a component off does not stop its contact callbacks.
        Assert.Equal(["enter wall"], disabled.Lines);
        Assert.Equal(["enter wall"], bodyLog.Lines);
        Assert.Same(enemy.GetComponent<Rigidbody2D>(), hitbox.GetComponent<CircleCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void Ignored_layer_pairs_never_touch_while_other_pairs_still_do()
    {
        var host = Host();
        Physics2D.IgnoreLayerCollision(7, 7);
        Assert.True(Physics2D.GetIgnoreLayerCollision(7, 7));
        Physics2D.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, as the rule holds both ways round.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 8));
        // All bits but 9 stay set: layer 8 still collides with the other 31 layers, itself
        // included.
        Assert.Equal(~((1 << 9)), Physics2D.GetLayerCollisionMask(8));

        // All four circles overlap one another, so any line missing below is due to the layer
        // rules for 7 with 7 and 8 with 9.
        var a = Circle("a", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true, layer: 8).Log();
        var b = Circle("b", new(0.2f, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true, layer: 9).Log();
        var c = Circle("c", new(-0.2f, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true, layer: 7).Log();
        var d = Circle("d", new(-0.3f, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true, layer: 7).Log();
        host.Step();

        Assert.Equal(["enter c", "enter d"], a.Lines.Order());
        Assert.Equal(["enter c", "enter d"], b.Lines.Order());
        Assert.Equal(["enter a", "enter b"], c.Lines.Order());
        Assert.Equal(["enter a", "enter b"], d.Lines.Order());

        Physics2D.IgnoreLayerCollision(8, 9, false);
        host.Step();
        // Lifting the rule lets an overlap that was there all along begin as a new touch at the
        // next step.
        Assert.Contains("enter b", a.Lines);

        // Layers run from 0 to 31, one for each bit of a mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void On_a_same_tag_layer_one_tags_colliders_never_touch_each_other_but_touch_other_tags_and_layers(int stacked)
    {
        // Three stacked shots are paired by a cell's plain loop, twenty by its sweep.
        var host = Host();
        Physics2D.IgnoreSameTagCollision(7);
        Assert.True(Physics2D.GetIgnoreSameTagCollision(7));
        Assert.False(Physics2D.GetIgnoreSameTagCollision(8));
        var shots = new List<ContactLog>();
        for (int k = 0; k < stacked; k++)
        {
            var shot = Circle("shot" + k, new(0.01f * k, 0), 0.3f, RigidbodyType2D.Kinematic, trigger: true, layer: 7);
            shot.tag = "Hero";
            shots.Add(shot.Log());
            // With stays off, the logs hold only begins and ends, which keeps the counts below
            // exact.
            shots[k].HearsStays = false;
        }
        var foe = Circle("foe", new(0.05f, 0), 0.3f, RigidbodyType2D.Kinematic, trigger: true, layer: 7);
        foe.tag = "Foe";
        var foeLog = foe.Log();
        foeLog.HearsStays = false;
        // Has the shots' tag but sits on layer 8, so the same-tag rule of layer 7 must not part it
        // from them.
        var other = Circle("other", new(0.05f, 0.1f), 0.3f, RigidbodyType2D.Kinematic, trigger: true, layer: 8);
        other.tag = "Hero";
        host.Step();
        foreach (var log in shots) Assert.Equal(["enter foe", "enter other"], log.Lines.Order());
        // The foe hears each shot and the other circle: 3 + 1 = 4 lines, or 20 + 1 = 21.
        Assert.Equal(stacked + 1, foeLog.Lines.Count(l => l.StartsWith("enter ", StringComparison.Ordinal)));

        // Re-tagged, the foe joins the shots' side: their touches end, the other layer's goes on.
        foreach (var log in shots) log.Clear();
        foeLog.Clear();
        foe.tag = "Hero";
        host.Step();
        foreach (var log in shots) Assert.Equal(["exit foe"], log.Lines);
        // Only the shots' exits arrive. Its touch with the other circle goes on as a stay, which
        // this log does not record.
        Assert.Equal(stacked, foeLog.Lines.Count);
        Assert.All(foeLog.Lines, l => Assert.StartsWith("exit shot", l));

        // With the rule lifted, the shots touch each other for the first time, and the foe touches
        // them again.
        Physics2D.IgnoreSameTagCollision(7, false);
        host.Step();
        Assert.Contains("enter shot1", shots[0].Lines);
        Assert.Contains("enter shot0", foeLog.Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreSameTagCollision(32));
    }

    [Fact]
    public void Layer_names_build_masks_and_unknown_names_are_skipped()
    {
        LayerMask.SetLayerName(7, "Attack");
        LayerMask.SetLayerName(9, "Character");

        Assert.Equal(9, LayerMask.NameToLayer("Character"));
        // An unknown name gives -1. Used as a shift it would set bit 31, since C# takes only the
        // low five bits of the count, so GetMask has to skip it.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Attack", LayerMask.LayerToName(7));
        Assert.Equal((1 << 7) | (1 << 9), LayerMask.GetMask("Attack", "Character", "Nope"));
        Assert.Equal(0, LayerMask.GetMask());
    }

    [Fact]
    public void A_child_collider_whose_body_comes_and_goes_takes_back_its_two_sets_of_hearers_and_each_hears_its_touches()
    {
        var host = Host();
        var meteor = Circle("meteor", new(0, 0), 0.1f, RigidbodyType2D.Kinematic);
        var fall = Circle("fall", new(0, 0), 1f, trigger: true);
        fall.transform.SetParent(meteor.transform, false);
        var body = meteor.GetComponent<Rigidbody2D>()!;
        var struck = Circle("struck", new(5, 0), 0.5f, RigidbodyType2D.Dynamic);
        var strike = fall.GetComponent<CircleCollider2D>()!;
        var meteorLog = meteor.Log();
        fall.Log();
        // Compares arrays by reference, so it counts the array instances handed out and not their
        // contents.
        var seen = new HashSet<Component[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 8; i++)
        {
            // The body is on in even rounds, and the struck circle is near in rounds 0, 1, 4 and
            // 5. Body on or off thus meets near and far alike, each pairing twice.
            body.enabled = i % 2 == 0;
            struck.MoveTo(i % 4 < 2 ? 0.5f : 5f, 0);
            host.Step();
            seen.Add(strike.hearers!);
        }

        // One array for the body on and one for it off, each used again when that state returns.
        // Building a new one at each switch would give 8.
        Assert.Equal(2, seen.Count);
        // With its body on, the touches of the child are its body's object's too.
        Assert.Equal(["enter struck"], meteorLog.Lines.Where(l => l.StartsWith("enter", StringComparison.Ordinal)).Distinct());
    }
}
