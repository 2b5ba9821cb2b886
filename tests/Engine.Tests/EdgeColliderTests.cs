using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class EdgeColliderTests
{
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
        Assert.Equal(touching ? 1 : 0, Physics2D.OverlapCircleNonAlloc(new(x, y), 0.25f, new Collider2D[4], 1 << 3));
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
        Assert.Empty(log.Lines);
        ball.MoveTo(4.9f, 0.5f);
        host.Step();
        Assert.Contains("enter ball", log.Lines);
        Assert.Throws<ArgumentException>(() => edge.GetComponent<EdgeCollider2D>()!.points = [Vector2.Zero]);
    }
}
