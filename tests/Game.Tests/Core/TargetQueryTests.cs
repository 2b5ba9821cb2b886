/*
 * Checks the target-finding extension methods on a transform against a fake physics world, so that
 * hits, their order and the buffer limit are all known. The constructor starts a headless engine
 * and puts the fake into the static Extensions.OverlapQueries, which the queries read, and Dispose
 * clears it again. Tests place bodies with Add, call a query on one of them and compare what comes
 * back. xUnit builds a new instance for each test, so the world and the buffer start empty every
 * time.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class TargetQueryTests : IDisposable
{
    /// <summary>A hit target: the fake world treats every one as a collider of radius 0 at its position.</summary>
    private sealed class Body : Component;

    /// <summary>
    /// The component the generic queries are asked for. It is separate from Body so that a hit can
    /// lack it.
    /// </summary>
    private sealed class Fighter : Component;

    /// <summary>Reports bodies within reach in creation order, capped at the buffer, as a physics world would.</summary>
    private sealed class FakeWorld : IOverlapQuery2D
    {
        public readonly List<Body> Bodies = new();
        /// <summary>
        /// Arguments of the latest capsule query, null until one is made. Shape and angle do not
        /// affect the fake's hits, so this is how a test sees that they were passed on.
        /// </summary>
        public (Vector2 Point, Vector2 Size, Game.Core.CapsuleDirection2D Direction, float Angle, int Mask)? LastCapsule;

        public int OverlapCircle(Vector2 point, float radius, int layerMask, Component[] results)
        {
            int n = 0;
            foreach (var b in Bodies)
            {
                // Checked before a hit is written, so a full or zero-length buffer ends the search
                // without an index error. Entries past the returned count keep their old contents.
                if (n == results.Length) break;
                if ((layerMask & (1 << b.gameObject.layer)) == 0) continue;
                // Distance is measured in x and y only and the edge counts as inside, so a body's
                // z never keeps it out of reach.
                if (Vector2.Distance(point, b.transform.position2D) <= radius) results[n++] = b;
            }
            return n;
        }

        public int OverlapCapsule(Vector2 point, Vector2 size, Game.Core.CapsuleDirection2D direction, float angle, int layerMask, Component[] results)
        {
            LastCapsule = (point, size, direction, angle, layerMask);
            // The capsule is treated as a circle of half its longer side: a size of 6 by 3 reaches
            // 3 units whatever the direction.
            return OverlapCircle(point, MathF.Max(size.X, size.Y) / 2, layerMask, results);
        }

        public Component? OverlapCircle(Vector2 point, float radius)
        {
            var buffer = new Component[1];
            // The mask ~0 has every bit set, so no layer is filtered out, and the one-entry buffer
            // yields the earliest body in the list.
            return OverlapCircle(point, radius, ~0, buffer) == 0 ? null : buffer[0];
        }
    }

    private const int CharacterLayer = 6;
    private const int CharacterMask = 1 << CharacterLayer;
    private readonly FakeWorld _world = new();
    private readonly Component[] _buffer = new Component[50];

    public TargetQueryTests()
    {
        // The host is built for its side effects alone and must exist before the tests create game
        // objects.
        _ = new HeadlessHost();
        Extensions.OverlapQueries = _world;
    }

    public void Dispose() => Extensions.OverlapQueries = null!;

    /// <summary>
    /// Creates an object on the character layer and appends its Body to the world, so the order of
    /// Add calls is the order of hits. Pass fighter as false for a collider that the component
    /// queries should drop.
    /// </summary>
    private Body Add(string name, float x, float y, float z = 0, string tag = "Untagged", bool fighter = true)
    {
        var go = new GameObject(name) { tag = tag, layer = CharacterLayer };
        go.transform.position = new Vector3(x, y, z);
        var body = go.AddComponent<Body>();
        if (fighter) go.AddComponent<Fighter>();
        _world.Bodies.Add(body);
        return body;
    }

    [Fact]
    public void NothingInRangeGivesNullEverywhere()
    {
        var self = Add("self", 0, 0).transform;
        // Takes self out of the world so that it is not a hit at distance 0. The body at 10 then
        // lies beyond the reach of 3 in all four queries.
        _world.Bodies.Clear();
        Add("far", 10, 0);
        Assert.Null(self.GetNearestTarget(3, CharacterMask, _buffer, "Player", self));
        Assert.Null(self.GetTargetsCircle<Fighter>(3, CharacterMask, _buffer, null));
        Assert.Null(self.GetTargetsCapsule<Fighter>(new Vector2(6, 3), Game.Core.CapsuleDirection2D.Horizontal, 0, CharacterMask, _buffer, null));
        Assert.Null(self.GetTarget<Fighter>(3));
    }

    [Fact]
    public void NearestSkipsItselfAndItsTagAndPicksTheClosestIn3D()
    {
        var self = Add("self", 0, 0, tag: "Player").transform;
        Assert.Null(self.GetNearestTarget(5, CharacterMask, _buffer, "Player", self));

        Add("ally", 0.5f, 0, tag: "Player");
        Assert.Null(self.GetNearestTarget(5, CharacterMask, _buffer, "Player", self));

        Add("flat", 2, 0, tag: "Enemy");
        // Its distance is the square root of 1 + 9, about 3.16, against 2 for flat.
        var raised = Add("raised", 1, 0, z: 3, tag: "Enemy"); // nearer in x,y, farther once z counts
        Assert.Equal("flat", self.GetNearestTarget(5, CharacterMask, _buffer, "Player", self)!.name);
        // An empty tag excludes nobody, so the ally at 0.5 wins, while self is still passed over
        // by its transform.
        Assert.Equal("ally", self.GetNearestTarget(5, CharacterMask, _buffer, "", self)!.name);
        Assert.Equal("self", self.GetNearestTarget(5, CharacterMask, _buffer, "Enemy", null)!.name); // no transform to pass through
        _world.Bodies.RemoveAll(b => b.name == "flat");
        Assert.Same(raised.transform, self.GetNearestTarget(5, CharacterMask, _buffer, "Player", self));
    }

    [Fact]
    public void EqualDistancesKeepTheEarlierHit()
    {
        var self = Add("self", 0, 0).transform;
        Add("first", 1, 0);
        Add("second", -1, 0);
        // Both bodies are 1 unit away, so a later hit must be strictly nearer to replace the one
        // already held.
        Assert.Equal("first", self.GetNearestTarget(5, CharacterMask, _buffer, null, self)!.name);
    }

    [Fact]
    public void ListQueriesFilterTagsAndComponentsAndTellEmptyFromNothing()
    {
        var self = Add("self", 0, 0, tag: "Player", fighter: false).transform;
        Add("ally", 1, 0, tag: "Player");
        Add("crate", 1, 1, fighter: false);
        var enemy = Add("enemy", -1, 0, tag: "Enemy");

        var circle = self.GetTargetsCircle<Fighter>(5, CharacterMask, _buffer, "Player");
        // Self and crate have no Fighter and ally carries the excluded tag, which leaves only the
        // enemy.
        Assert.Equal([enemy.GetComponent<Fighter>()!], circle);

        var capsule = self.GetTargetsCapsule<Fighter>(new Vector2(6, 3), Game.Core.CapsuleDirection2D.Horizontal, 15, CharacterMask, _buffer, "");
        Assert.Equal(["ally", "enemy"], capsule!.Select(f => f.name));
        Assert.Equal((Vector2.Zero, new Vector2(6, 3), Game.Core.CapsuleDirection2D.Horizontal, 15f, CharacterMask), _world.LastCapsule);

        enemy.tag = "Player";
        // There are still hits but the tag removes every Fighter, giving an empty list. Null is
        // kept for no hits at all.
        Assert.Empty(self.GetTargetsCircle<Fighter>(5, CharacterMask, _buffer, "Player")!);
    }

    [Fact]
    public void BufferCapsTheHitsAndStaleEntriesAreIgnored()
    {
        var self = Add("self", 0, 0, fighter: false).transform;
        Add("a", 3, 0);
        Add("b", 2, 0);
        Add("c", 1, 0); // nearest, but beyond a three-entry buffer (self, a, b)
        var small = new Component[3];
        Assert.Equal("b", self.GetNearestTarget(5, CharacterMask, small, null, self)!.name);

        // Earlier results left in the buffer beyond the count must not be read.
        Assert.Equal("c", self.GetNearestTarget(5, CharacterMask, _buffer, null, self)!.name);
        _world.Bodies.RemoveAll(b => b.name is "a" or "b");
        // Now only self and c are hits, while the third and fourth entries still hold b and c from
        // the query before. Reading past the count of 2 would add them to the list.
        Assert.Equal(["c"], self.GetTargetsCircle<Fighter>(5, CharacterMask, _buffer, null)!.Select(f => f.name));
    }

    [Fact]
    public void FirstColliderGivesItsComponentOrNull()
    {
        var self = Add("self", 0, 0, fighter: false).transform;
        Assert.Null(self.GetTarget<Fighter>(1));
        _world.Bodies.Reverse();
        Add("near", 0.5f, 0);
        // Puts near ahead of self, whose collider has no Fighter and gave null above.
        _world.Bodies.Reverse();
        Assert.Equal("near", self.GetTarget<Fighter>(1)!.name);
    }

    [Fact]
    public void QueriesWithoutAPhysicsWorldFailClearly()
    {
        Extensions.OverlapQueries = null!;
        var self = new GameObject("self").transform;
        var e = Assert.Throws<InvalidOperationException>(() => self.GetNearestTarget(1, CharacterMask, _buffer, null, null));
        Assert.Contains("OverlapQueries", e.Message);
    }
}
