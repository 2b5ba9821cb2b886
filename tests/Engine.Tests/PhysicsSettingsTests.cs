/*
 * Puts overlapping circles through fixed steps, changes a collider, body, layer or listener
 * between two steps, and compares the recorded callbacks with what the next step must report. Each
 * test makes its host first, builds objects with the PhysicsKit helpers, and reads the result from
 * ContactLog lines or from the two counters declared here. One Step call is one fixed step, so the
 * expected lines can be counted off step by step. The circles keep still in the settings tests,
 * which means an exit there can only come from the changed setting.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

/// <summary>The step keeps what it read of a collider's body, layer and flags; a change of any of them must still be seen.</summary>
public class PhysicsSettingsTests
{
    /// <summary>
    /// Two steps give enter and stay, the change follows, and the third step must report the exit.
    /// The fourth step is there to catch a second exit or a fresh enter.
    /// </summary>
    [Theory]
    [InlineData("layer")]
    [InlineData("trigger")]
    [InlineData("simulated")]
    [InlineData("static")]
    [InlineData("parented under the other's body")]
    [InlineData("body destroyed")]
    [InlineData("listener destroyed")]
    public void A_change_between_steps_ends_the_touch_at_the_next_step(string change)
    {
        var host = Host();
        // Both circles start on layer 0, so this rule has no effect until the "layer" case moves
        // the wall to 5.
        Physics2D.IgnoreLayerCollision(0, 5);
        // The radii add up to 1 and the centres are 0.5 apart, so distance never ends this touch.
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var wall = Circle("wall", new(0.5f, 0), 0.5f, RigidbodyType2D.Kinematic);
        var log = shot.Log();
        var wallLog = wall.Log();
        var body = shot.GetComponent<Rigidbody2D>()!;
        host.Step();
        host.Step();

        switch (change)
        {
            case "layer": wall.layer = 5; break;
            // What remains is two solid colliders on kinematic bodies; the expected lines hold no
            // "center", so no collision may start in the trigger's place.
            case "trigger": shot.GetComponent<CircleCollider2D>()!.isTrigger = false; break;
            case "simulated": body.simulated = false; break;
            case "static": body.bodyType = RigidbodyType2D.Static; wall.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static; break;
            // With its own body gone, the shot's collider belongs to the wall's body, and two
            // colliders of one body do not touch.
            case "parented under the other's body": shot.transform.SetParent(wall.transform); EngineObject.DestroyImmediate(body); break;
            case "body destroyed": EngineObject.DestroyImmediate(body); EngineObject.DestroyImmediate(wall.GetComponent<Rigidbody2D>()); break;
            case "listener destroyed": EngineObject.DestroyImmediate(log); EngineObject.DestroyImmediate(wallLog); break;
        }
        host.Step();
        host.Step();

        if (change == "listener destroyed")
        {
            // Nobody hears the pair any more, so it is not kept and nothing more is reported.
            Assert.Equal(["enter wall", "stay wall"], log.Lines);
            return;
        }
        Assert.Equal(["enter wall", "stay wall", "exit wall"], log.Lines);
        // Parented under the wall's body, the shot's own callbacks reach the wall's object too.
        Assert.Equal(change == "parented under the other's body" ? ["enter shot", "stay shot", "exit wall", "exit shot"] : ["enter shot", "stay shot", "exit shot"],
            wallLog.Lines);
    }

    [Fact]
    public void A_listener_or_layer_given_later_starts_the_touch_at_the_next_step()
    {
        var host = Host();
        Physics2D.IgnoreLayerCollision(0, 5);
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true, layer: 5);
        var wall = Circle("wall", new(0.5f, 0), 0.5f);
        // Nobody listens during this step, and layers 5 and 0 ignore each other; the next step has
        // a listener but is still blocked by the layers.
        host.Step();
        var log = shot.Log();
        host.Step();
        Assert.Empty(log.Lines);

        shot.layer = 0;
        host.Step();
        host.Step();
        Assert.Equal(["enter wall", "stay wall"], log.Lines);

        // The wall starts to listen in the middle of the touch: it hears the touch go on.
        var wallLog = wall.Log();
        host.Step();
        Assert.Equal(["stay shot"], wallLog.Lines);
    }

    /// <summary>
    /// Overrides the enter callback alone, so its object has nothing that hears a stay or an exit.
    /// </summary>
    private sealed class EnterOnly : Component
    {
        public int Enters;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
    }

    private sealed class ExitOnly : Component
    {
        public int Exits;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    /// <summary>
    /// With true, the exit listener is present for one step of the touch; with false, it arrives
    /// after the last touching step. Either way exactly one exit must reach it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_that_hears_only_touches_begin_hears_them_end_once_given_a_listener(bool givenBeforeTheEnd)
    {
        var host = Host();
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("wall", new(0.5f, 0), 0.5f, RigidbodyType2D.Kinematic);
        var enters = shot.AddComponent<EnterOnly>();
        host.Step();
        ExitOnly? exits = givenBeforeTheEnd ? shot.AddComponent<ExitOnly>() : null;
        host.Step();
        // Centres are now 4.5 apart against a radius sum of 1, which ends the touch.
        shot.MoveTo(5, 0);
        // Given in the step the touch ends: the contact was last seen without it.
        exits ??= shot.AddComponent<ExitOnly>();
        host.Step();
        Assert.Equal(1, enters.Enters);
        Assert.Equal(1, exits.Exits);
    }

    /// <summary>
    /// The centres are 1 apart and the target's radius is 0.5. Growing to 0.6 gives a sum of 1.1,
    /// which touches; shrinking to 0.3 gives 0.8, which does not. An offset of 0.4 cuts the
    /// distance to 0.6, under the sum of 0.8, while -0.4 stretches it to 1.4, over the sum of 1.2.
    /// </summary>
    [Theory]
    [InlineData("radius grown", true)]
    [InlineData("offset towards", true)]
    [InlineData("radius shrunk", false)]
    [InlineData("offset away", false)]
    public void A_shot_circle_resized_or_moved_off_its_centre_touches_as_it_now_stands(string change, bool touches)
    {
        var host = Host();
        bool grow = change is "radius grown" or "offset towards";
        // Registered 0.2 from touching (or just inside), then changed.
        var shot = Circle("shot", new(0, 0), grow ? 0.3f : 0.7f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("target", new(1f, 0), 0.5f, RigidbodyType2D.Kinematic);
        var log = shot.Log();
        host.Step();
        Assert.Equal(grow ? [] : ["enter target"], log.Lines);
        log.Clear();

        var circle = shot.GetComponent<CircleCollider2D>()!;
        switch (change)
        {
            case "radius grown": circle.radius = 0.6f; break;
            case "radius shrunk": circle.radius = 0.3f; break;
            case "offset towards": circle.offset = new(0.4f, 0); break;
            case "offset away": circle.offset = new(-0.4f, 0); break;
        }
        host.Step();

        Assert.Equal(touches ? ["enter target"] : ["exit target"], log.Lines);
    }
}
