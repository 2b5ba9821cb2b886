/*
 * Tests edge colliders, from a single segment to a chain of several, against circles, boxes,
 * capsules, points and rays. Edge and Chain build the collider on layer 3, the layer the query
 * masks select, so the other shapes do not turn up in the results. Each physics test creates a
 * host first, then the objects, and steps the host so that contacts and queries see the new
 * positions. Enter and exit lines are gathered by the log attached to the edge's object.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class EdgeColliderTests
{
    /// <summary>
    /// The edge is a kinematic trigger, so it reports contacts without pushing anything; the solid
    /// chain test changes both settings afterwards.
    /// </summary>
    private static GameObject Edge(string name, Vector2 a, Vector2 b, float radius = 0f, float angle = 0f, Vector2 at = default)
    {
        var go = new GameObject(name) { layer = 3 };
        go.transform.position = new Vector3(at, 0);
        go.transform.angle = angle;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var e = go.AddComponent<EdgeCollider2D>();
        e.SetPoints(a, b);
        e.edgeRadius = radius;
        e.isTrigger = true;
        return go;
    }

    /// <summary>
    /// At x = 2.2 the circle reaches back to 1.95 and crosses the line; at 2.3 it stops at 2.05 and
    /// misses, unless a thickness of 0.1 brings the edge out to 2.1. Beyond the end, y = 1.2
    /// reaches down to 0.95 and touches, y = 1.3 only to 1.05.
    /// </summary>
    [Theory]
    // A vertical edge at x = 2 from y = -1 to 1; circles of radius 0.25 along it.
    [InlineData(2.2f, 0f, 0f, true)]
    [InlineData(2.3f, 0f, 0f, false)]
    [InlineData(2.3f, 0f, 0.1f, true)]
    [InlineData(2f, 1.2f, 0f, true)]
    [InlineData(2f, 1.3f, 0f, false)]
    public void An_edge_touches_what_reaches_its_segment_or_its_thickness(float x, float y, float radius, bool touching)
    {
        var host = Host();
        var edge = Edge("edge", new(2f, -1f), new(2f, 1f), radius);
        var ball = Circle("ball", new(x, y), 0.25f, RigidbodyType2D.Kinematic);
        host.Step();
        Assert.Equal(touching, edge.GetComponent<EdgeCollider2D>()!.IsTouching(ball.GetComponent<Collider2D>()!));
        // The overlap query must agree with the contact, although it tests a circle of its own and
        // not the ball.
        Assert.Equal(touching ? 1 : 0, Physics2D.OverlapCircleNonAlloc(new(x, y), 0.25f, new Collider2D[4], 1 << 3));
    }

    [Theory]
    // A bare vertical line at x = 2: rays from either side meet it with the normal turned back at them.
    [InlineData(0f, 1f, -1f)]
    [InlineData(4f, -1f, 1f)]
    public void A_ray_meets_a_bare_line_with_a_unit_normal_facing_the_ray(float ox, float dx, float normalX)
    {
        var host = Host();
        Edge("line", new(2f, -1f), new(2f, 1f));
        host.Step();
        var hit = Physics2D.Raycast(new(ox, 0.5f), new(dx, 0f), 10f, 1 << 3);
        Assert.True(hit);
        // Both rays start 2 units from the line, one at x = 0 and the other at x = 4.
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(normalX, hit.normal.X, 3);
        Assert.Equal(0f, hit.normal.Y, 3);
    }

    [Fact]
    public void An_edge_follows_its_transform_and_reports_trigger_contacts()
    {
        var host = Host();
        // Turned a quarter and moved: the local segment along x becomes x = 5, y from -1 to 1.
        var edge = Edge("edge", new(-1f, 0f), new(1f, 0f), 0f, 90f, new(5f, 0f));
        var ball = Circle("ball", new(3f, 0.5f), 0.25f, RigidbodyType2D.Kinematic);
        var log = edge.Log();
        host.Step();
        // The ball reaches only x = 3.25 here; had the quarter turn been ignored, the segment
        // would span x = 4 to 6 along y = 0.
        Assert.Empty(log.Lines);
        // The ball now reaches x = 5.15 and crosses the turned segment.
        ball.MoveTo(4.9f, 0.5f);
        host.Step();
        Assert.Contains("enter ball", log.Lines);
        // One point makes no segment, so the setter refuses it.
        Assert.Throws<ArgumentException>(() => edge.GetComponent<EdgeCollider2D>()!.points = [Vector2.Zero]);
    }

    // A chain (0,0) -> (4,0) -> (4,4) -> (8,4): a step shape with a notch under its middle corner.
    private static readonly Vector2[] Step = [new(0f, 0f), new(4f, 0f), new(4f, 4f), new(8f, 4f)];

    /// <summary>
    /// Edge needs two points to start with; they are replaced before the host steps, so the
    /// placeholder segment makes no contact.
    /// </summary>
    private static GameObject Chain(string name, Vector2[] points, float radius = 0.1f, float angle = 0f, Vector2 at = default)
    {
        var go = Edge(name, Vector2.Zero, Vector2.One, radius, angle, at);
        go.GetComponent<EdgeCollider2D>()!.points = points;
        return go;
    }

    /// <summary>
    /// The chain is 0.1 thick, which decides the close cases. A box at x = 3.7 reaches 3.95 and
    /// meets the riser's side at 3.9, while at 3.6 it stops at 3.85. A capsule at y = 4.5 has its
    /// lower end at 4.0, below the top surface at 4.1; at 4.7 it ends at 4.2 and misses.
    /// </summary>
    [Theory]
    // Circles of radius 0.25 (shape 0), boxes of 0.5 (1), vertical capsules 0.5 by 1 (2).
    [InlineData(0, 1f, 0.3f, true)]     // on the first segment
    [InlineData(0, 4.3f, 2f, true)]     // on the riser
    [InlineData(0, 7f, 3.7f, true)]     // on the last segment
    [InlineData(0, 2f, 2f, false)]      // inside the notch, clear of every segment
    [InlineData(0, 9f, 4f, false)]      // beyond the last point
    [InlineData(1, 3.7f, 2f, true)]
    [InlineData(1, 3.6f, 2f, false)]
    [InlineData(2, 6f, 4.5f, true)]
    [InlineData(2, 6f, 4.7f, false)]
    public void A_chain_touches_what_reaches_any_of_its_segments(int kind, float x, float y, bool touching)
    {
        var host = Host();
        var chain = Chain("chain", Step);
        var other = kind switch
        {
            0 => Circle("other", new(x, y), 0.25f, RigidbodyType2D.Kinematic),
            1 => Box("other", new(x, y), new(0.5f, 0.5f), 0f, RigidbodyType2D.Kinematic),
            _ => Capsule(new(x, y)),
        };
        host.Step();
        var edge = chain.GetComponent<EdgeCollider2D>()!;
        Assert.Equal(touching, edge.IsTouching(other.GetComponent<Collider2D>()!));
        // Touching must read the same from either collider.
        Assert.Equal(touching, other.GetComponent<Collider2D>()!.IsTouching(edge));
        var found = new Collider2D[4];
        int n = kind switch
        {
            0 => Physics2D.OverlapCircleNonAlloc(new(x, y), 0.25f, found, 1 << 3),
            1 => Physics2D.OverlapBoxNonAlloc(new(x, y), new(0.5f, 0.5f), 0f, found, 1 << 3),
            _ => Physics2D.OverlapCapsuleNonAlloc(new(x, y), new(0.5f, 1f), CapsuleDirection2D.Vertical, 0f, found, 1 << 3),
        };
        // A chain counts as one collider in the results, however many segments it has.
        Assert.Equal(touching ? 1 : 0, n);
    }

    private static GameObject Capsule(Vector2 at)
    {
        var go = new GameObject("other");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CapsuleCollider2D>().size = new Vector2(0.5f, 1f);
        return go;
    }

    [Fact]
    public void A_chain_follows_its_transform_answers_points_and_rays_and_reports_contacts()
    {
        var host = Host();
        // A quarter turn about (10, 0): the segments become x = 10 (y 0..4), y = 4 (x 10..6) and x = 6 (y 4..8).
        var chain = Chain("chain", Step, 0.1f, 90f, new(10f, 0f));
        var ball = Circle("ball", new(20f, 20f), 0.25f, RigidbodyType2D.Kinematic);
        var log = chain.Log();
        host.Step();
        var edge = chain.GetComponent<EdgeCollider2D>()!;
        // The point is 0.05 off the line, inside the thickness of 0.1.
        Assert.True(edge.OverlapPoint(new(10.05f, 2f)));
        Assert.True(edge.OverlapPoint(new(8f, 4f)));
        Assert.False(edge.OverlapPoint(new(8f, 2f)));
        var b = edge.bounds;
        // The bounds include the thickness: the smallest x is 6 - 0.1 and the largest y is 8 +
        // 0.1.
        Assert.Equal(5.9f, b.min.X, 3);
        Assert.Equal(10.1f, b.max.X, 3);
        Assert.Equal(8.1f, b.max.Y, 3);

        // Along y = 2 a ray passes under the x = 6 segment and meets the x = 10 one.
        var hit = Physics2D.Raycast(new(0f, 2f), Vector2.UnitX, 50f, 1 << 3);
        Assert.True(hit);
        // The ray stops at the surface, 10 - 0.1, not at the line itself.
        Assert.Equal(9.9f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);

        // The ball's lower side is at 3.95, within the y = 4 segment's thickness; at y = 2 it is
        // clear of all three segments.
        ball.MoveTo(8f, 4.2f);
        host.Step();
        Assert.Equal(["enter ball"], log.Lines);
        ball.MoveTo(8f, 2f);
        host.Step();
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        Assert.Throws<ArgumentException>(() => edge.SetPoints([Vector2.One]));
    }

    [Fact]
    public void A_solid_chain_pushes_a_dynamic_ball_out_along_the_segment_it_sinks_into()
    {
        var host = Host();
        var floor = Chain("floor", Step, 0f);
        floor.GetComponent<EdgeCollider2D>()!.isTrigger = false;
        floor.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
        var ball = Circle("ball", new(6f, 4.1f), 0.25f, RigidbodyType2D.Dynamic);
        // Without gravity, being pushed out is the only thing that moves the ball.
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        host.Step();
        var p = ball.transform.position;
        Assert.Equal(6f, p.X, 3);
        // The ball starts with its lower side at 3.85, sunk 0.15 into the bare line at y = 4.
        // Resting on the line puts its centre at 4.25, and x must stay at 6 because the push is
        // straight up.
        Assert.InRange(p.Y, 4.24f, 4.3f);
    }

    [Fact]
    public void Reshaping_a_chain_every_step_allocates_nothing_and_contacts_follow_the_new_shape()
    {
        var host = Host();
        var chain = Chain("chain", Step);
        var ball = Circle("ball", new(2f, 2f), 0.25f, RigidbodyType2D.Kinematic);
        var log = chain.Log();
        var edge = chain.GetComponent<EdgeCollider2D>()!;
        // The one array is refilled for each shape, so the test itself allocates no points while
        // measuring.
        var points = new Vector2[12];
        void Reshape(float lift)
        {
            // A wave through y = lift: the ball at (2, 2) is on it only when lift is near 2.
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(i * 0.5f, lift + (i % 2) * 0.05f);
            edge.SetPoints(points);
            host.Step();
        }
        Reshape(0f);
        Reshape(2f);
        Assert.Equal(["enter ball"], log.Lines);
        Reshape(0f);
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        Assert.Equal(12, edge.pointCount);
        // Point 11 is odd, so it lies at x = 5.5 and 0.05 above the lift of 0.
        Assert.Equal(new Vector2(5.5f, 0.05f), edge.GetPoint(11));

        // Measured without contact changes, whose log lines allocate.
        for (int k = 0; k < 20; k++) Reshape(k % 2 * 1.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 40; k++) Reshape(k % 2 * 1.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_copied_chain_keeps_its_own_points_when_the_original_is_reshaped()
    {
        // The host is needed for creating objects but is not stepped, as only the stored points
        // matter.
        _ = Host();
        var original = Chain("chain", Step);
        var copy = EngineObject.Instantiate(original).GetComponent<EdgeCollider2D>()!;
        var edge = original.GetComponent<EdgeCollider2D>()!;
        // The new shape has four points like the old one, so an array shared with the copy and
        // overwritten in place would show up in the next check.
        edge.SetPoints([new(9f, 9f), new(9f, 10f), new(10f, 10f), new(10f, 11f)]);
        Assert.Equal(Step, copy.points);
        // Now the other way round: reshaping the copy must leave the first chain alone.
        copy.SetPoints(new Vector2(1f, 1f), new Vector2(2f, 2f));
        Assert.Equal(new Vector2(9f, 9f), edge.GetPoint(0));
    }
}
