/*
 * Checks the overlap queries, the raycast and the world-space geometry of 2D colliders against
 * results worked out by hand. Each test first builds its own host, places colliders through the
 * shared kit and then asks Physics2D or a collider about them. Most run a step between placing and
 * asking; a few ask without one, to pin down that changes made since the last step already count.
 * Area tests share a row of ten circles whose names are their x positions, so hits can be compared
 * as plain integers.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>Ten circles of radius 0.25 at x = 0..9 on the X axis, named by index.</summary>
    private static GameObject[] Row(HeadlessHost host)
    {
        var row = new GameObject[10];
        // The index is both position and name. With radius 0.25, circle i covers i - 0.25 to i +
        // 0.25, so a shape centred on one circle must reach 0.75 along the axis to touch its
        // neighbours and 1.75 to touch the next ones.
        for (int i = 0; i < 10; i++) row[i] = Circle(i.ToString(), new(i, 0), 0.25f);
        host.Step();
        return row;
    }

    /// <summary>
    /// Only the first n entries are read, since the rest of the buffer may be null. Sorting makes
    /// the comparison independent of the order in which a query reports its hits.
    /// </summary>
    private static int[] Names(Collider2D[] buffer, int n) => buffer.Take(n).Select(c => int.Parse(c.name)).Order().ToArray();

    /// <summary>
    /// The sizes are full widths and heights, so a width of 2.2 at x = 2 reaches 1.1 each way: past
    /// the 0.75 to circles 1 and 3, short of the 1.75 to 0 and 4. Turning the 2.4 x 0.2 box by 90
    /// degrees leaves a reach of 0.1, so only circle 5 remains. The circle rows ignore height,
    /// angle and direction.
    /// </summary>
    [Theory]
    [InlineData("circle", 2f, 2.2f, 0f, 0f, CapsuleDirection2D.Vertical, new[] { 1, 2, 3 })]
    [InlineData("box", 5f, 2.4f, 0.2f, 0f, CapsuleDirection2D.Vertical, new[] { 4, 5, 6 })]
    [InlineData("box", 5f, 2.4f, 0.2f, 90f, CapsuleDirection2D.Vertical, new[] { 5 })]
    [InlineData("capsule", 8f, 2.2f, 0.2f, 0f, CapsuleDirection2D.Horizontal, new[] { 7, 8, 9 })]
    [InlineData("capsule", 8f, 0.2f, 2.2f, 0f, CapsuleDirection2D.Vertical, new[] { 8 })]
    [InlineData("capsule", 8f, 0.2f, 2.2f, 90f, CapsuleDirection2D.Vertical, new[] { 7, 8, 9 })]
    public void Area_queries_find_exactly_the_colliders_their_shape_touches(string shape, float x, float w, float h, float angle, CapsuleDirection2D dir, int[] expected)
    {
        var host = Host();
        Row(host);
        var buffer = new Collider2D[50];

        int n = shape switch
        {
            "circle" => Physics2D.OverlapCircleNonAlloc(new(x, 0), w / 2, buffer),
            "box" => Physics2D.OverlapBoxNonAlloc(new(x, 0), new(w, h), angle, buffer),
            _ => Physics2D.OverlapCapsuleNonAlloc(new(x, 0), new(w, h), dir, angle, buffer),
        };

        Assert.Equal(expected, Names(buffer, n));
        // The buffer starts out all null, so this shows that nothing is written past the returned
        // count.
        Assert.All(buffer.Skip(n), Assert.Null);
    }

    [Fact]
    public void A_query_with_more_hits_than_the_buffer_fills_it_and_stops()
    {
        var host = Host();
        Row(host);
        var small = new Collider2D[4];
        var sentinel = new Collider2D[1];

        // A radius of 100 covers all ten circles, yet the count returned is the number stored, 4,
        // not the number of matches.
        int n = Physics2D.OverlapCircleNonAlloc(new(5, 0), 100, small);

        Assert.Equal(4, n);
        Assert.Equal(4, small.Distinct().Count());
        Assert.All(small, c => Assert.NotNull(c));
        Assert.Equal(1, Physics2D.OverlapCapsuleNonAlloc(new(5, 0), new(20, 1), CapsuleDirection2D.Horizontal, 0, sentinel));
        // An empty buffer is valid and gives 0, whereas a null one throws.
        Assert.Equal(0, Physics2D.OverlapBoxNonAlloc(new(5, 0), new(20, 1), 0, []));
        Assert.Throws<ArgumentNullException>(() => Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 1, null!));
    }

    [Fact]
    public void Queries_filter_by_layer_mask_and_trigger_setting_and_see_colliders_changed_this_frame()
    {
        var host = Host();
        var row = Row(host);
        row[3].layer = 8;
        row[4].GetComponent<CircleCollider2D>()!.isTrigger = true;
        row[5].GetComponent<CircleCollider2D>()!.enabled = false;
        host.Step();
        var buffer = new Collider2D[20];

        // The mask has every bit but 8 set, which drops circle 3; circle 5 is missing because its
        // collider is disabled. Circle 4 is a trigger and still counts.
        Assert.Equal([0, 1, 2, 4, 6, 7, 8, 9], Names(buffer, Physics2D.OverlapCircleNonAlloc(new(5, 0), 100, buffer, ~(1 << 8))));
        Physics2D.queriesHitTriggers = false;
        // Without a mask circle 3 is back, and now the trigger, circle 4, drops out.
        Assert.Equal([0, 1, 2, 3, 6, 7, 8, 9], Names(buffer, Physics2D.OverlapCircleNonAlloc(new(5, 0), 100, buffer)));
        // The setting is static, not tied to this host, so it is put back before going on.
        Physics2D.queriesHitTriggers = true;

        // Spawned and placed in the same frame, before any step: found where it was put.
        var late = Circle("10", new(20, 0), 0.25f);
        Assert.Same(late.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new(20.1f, 0)));
        late.SetActive(false);
        // No step runs after the object is switched off, yet the query must already miss it.
        Assert.Null(Physics2D.OverlapPoint(new(20.1f, 0)));
    }

    /// <summary>
    /// Unit boxes have their near face half a unit before the centre, so box3 is hit at 2.5 and a
    /// ray of length 2 falls short. A mask of 1 &lt;&lt; 8 passes through box3 to box6. A ray
    /// starting inside box3 reports distance 0 and a normal facing back along the ray. For "far"
    /// the distance is the diagonal to (10, 10), 14.142, less the radius 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, float.PositiveInfinity, -1, "box3", 2.5f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, float.PositiveInfinity, 1 << 8, "box6", 5.5f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 2f, -1, null, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 100f, -1, null, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 1f, 0f, 10f, -1, "box3", 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 2f, 10f, -1, "ball", 4f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 1f, 50f, -1, "far", 13.642136f, -0.70710677f, -0.70710677f)]
    [InlineData(12f, 0f, -1f, 0f, 50f, -1, "box9", 2.5f, 1f, 0f)]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance(float ox, float oy, float dx, float dy, float distance, int mask,
        string? expected, float dist, float nx, float ny)
    {
        var host = Host();
        Box("box3", new(3, 0), Vector2.One);
        Box("box6", new(6, 0), Vector2.One, layer: 8);
        Box("box9", new(9, 0), Vector2.One, angle: 90);
        Circle("ball", new(0, 5), 1f);
        Circle("far", new(10, 10), 0.5f);
        host.Step();

        var hit = Physics2D.Raycast(new(ox, oy), new(dx, dy), distance, mask);

        if (expected is null) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(dist, hit.distance, 3);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        // The direction is normalized because distances are in world units whatever its length:
        // (0, 2) still meets the ball at 4, not 2.
        var expectedPoint = new Vector2(ox, oy) + Vector2.Normalize(new(dx, dy)) * dist;
        Assert.Equal(expectedPoint.X, hit.point.X, 3);
        Assert.Equal(expectedPoint.Y, hit.point.Y, 3);
    }

    [Theory]
    // A 2 x 1 box turned 90 degrees and scaled 2 on its parent: it now stands 2 wide and 4 tall.
    [InlineData("box", 0.9f, 1.9f, true)]
    [InlineData("box", 1.1f, 0f, false)]
    [InlineData("box", 0f, -1.9f, true)]
    // A vertical capsule 1 x 3 scaled 2: round ends of radius 1, tips at y = +-3.
    [InlineData("capsule", 0f, 2.95f, true)]
    [InlineData("capsule", 0.9f, 2.9f, false)]
    [InlineData("capsule", 0.99f, 0f, true)]
    // A circle of radius 0.5 with offset (1, 0), turned 90 degrees and scaled 2: centre (0, 2), radius 1.
    [InlineData("circle", 0f, 2.9f, true)]
    [InlineData("circle", 2f, 0f, false)]
    // A circle of radius 0.5 round its centre, scaled 2 by the parent and (1, 3) itself: radius 0.5 x 6 = 3 every way.
    [InlineData("round", 2.9f, 0f, true)]
    [InlineData("round", 0f, -2.9f, true)]
    [InlineData("round", 2.2f, 2.2f, false)]
    public void World_shape_follows_position_rotation_scale_and_offset(string kind, float px, float py, bool inside)
    {
        var host = Host();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 10, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var go = new GameObject("shape");
        // Passing false keeps the child's local values, so it lands on the parent's position (10,
        // 10) and takes on its scale of 2. The points in the rows are offsets from there.
        go.transform.SetParent(parent.transform, false);
        Collider2D c;
        switch (kind)
        {
            case "box":
                go.transform.localAngle = 90;
                var b = go.AddComponent<BoxCollider2D>();
                b.size = new(2, 1);
                c = b;
                break;
            case "capsule":
                var k = go.AddComponent<CapsuleCollider2D>();
                k.size = new(1, 3);
                c = k;
                break;
            case "round":
                // Combined with the parent the scale is (2, 6), and the larger axis sets the
                // radius. The point (2.2, 2.2) lies 3.11 from the centre, just outside 3, which
                // rules out a square.
                go.transform.localScale = new Vector3(1, 3, 1);
                c = go.AddComponent<CircleCollider2D>();
                break;
            default:
                go.transform.localAngle = 90;
                var ci = go.AddComponent<CircleCollider2D>();
                // The offset is turned and scaled with the object, so the row's point (2, 0),
                // where the centre would be without the turn, must be outside.
                ci.offset = new(1, 0);
                c = ci;
                break;
        }
        host.Step();
        var p = new Vector2(10 + px, 10 + py);

        Assert.Equal(inside, c.OverlapPoint(p));
        // This is the only collider in the scene, so the world-wide query must agree with the
        // collider's own test, finding nothing for a point outside.
        Assert.Equal(inside, Physics2D.OverlapPoint(p) == c);
    }

    [Fact]
    public void Bounds_cover_the_turned_shape()
    {
        var host = Host();
        var box = Box("b", new(1, 2), new(2, 2), angle: 45).GetComponent<BoxCollider2D>()!;

        var bounds = box.bounds;

        Assert.Equal(1, bounds.center.X, 4);
        Assert.Equal(2, bounds.center.Y, 4);
        // A 2 x 2 box has its corners sqrt(2) from the centre, and at 45 degrees they lie on the
        // axes, so the half-size grows from 1 to about 1.414. The bounds are read without a step.
        Assert.Equal(MathF.Sqrt(2), bounds.extents.X, 4);
        Assert.Equal(MathF.Sqrt(2), bounds.extents.Y, 4);
    }
}
