using System.Numerics;

namespace Engine;

/// <summary>
/// Static entry to the current runtime's <see cref="PhysicsWorld"/>: settings, the layer collision
/// matrix and queries. Queries fill the caller's buffer (never past its end) and return the count.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    public static Vector2 gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries and raycasts report trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Colliders on <paramref name="layer"/> never touch the ones on it whose objects carry the same tag.</summary>
    public static void IgnoreSameTagCollision(int layer, bool ignore = true) => World.IgnoreSameTagCollision(layer, ignore);

    public static bool GetIgnoreSameTagCollision(int layer) => World.GetIgnoreSameTagCollision(layer);

    /// <summary>Mask of the layers that <paramref name="layer"/> makes contacts with.</summary>
    public static int GetLayerCollisionMask(int layer) => World.GetLayerCollisionMask(layer);

    /// <summary>Where the crowd is watched (see <see cref="PhysicsWorld.CrowdFocus"/>); null is everywhere.</summary>
    public static Rect? crowdFocus { get => World.CrowdFocus; set => World.CrowdFocus = value; }

    /// <summary>Re-reads every collider's pose from its transform before the next query.</summary>
    public static void SyncTransforms() => World.SyncAll();

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(WorldShape.Circle(point, MathF.Max(0, radius)), results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        World.OverlapFirst(WorldShape.Circle(point, MathF.Max(0, radius)), layerMask);

    /// <summary>Box of <paramref name="size"/> centred on the point, turned by <paramref name="angle"/> degrees.</summary>
    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(WorldShape.Box(point, Vector2.Abs(size) * 0.5f, Geometry.AxisOf(angle)), results, layerMask);

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        World.OverlapFirst(WorldShape.Box(point, Vector2.Abs(size) * 0.5f, Geometry.AxisOf(angle)), layerMask);

    /// <summary>Capsule of <paramref name="size"/> lying along <paramref name="direction"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static int OverlapCapsuleNonAlloc(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(CapsuleCollider2D.CapsuleShape(point, Vector2.Abs(size), direction, Geometry.AxisOf(angle)), results, layerMask);

    public static Collider2D? OverlapCapsule(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle, int layerMask = DefaultRaycastLayers) =>
        World.OverlapFirst(CapsuleCollider2D.CapsuleShape(point, Vector2.Abs(size), direction, Geometry.AxisOf(angle)), layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World.OverlapFirst(WorldShape.Circle(point, 0), layerMask);

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(WorldShape.Circle(point, 0), results, layerMask);

    /// <summary>Nearest collider along the ray; a ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);
}

/// <summary>Layer names (a project-wide table) and masks built from them.</summary>
public struct LayerMask
{
    private static readonly string?[] s_names = CreateDefaultNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    private static string?[] CreateDefaultNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a layer (null or empty clears it). Done once at start-up from the game's settings.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
        s_names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] ?? "" : "";

    /// <summary>Mask with a bit for every named layer; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = n is null ? -1 : NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>Distance as a fraction of the ray's length (0 for an unbounded ray).</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : collider.transform;

    public static implicit operator bool(RaycastHit2D h) => h.collider is not null;
}

public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float separation, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    public Vector2 point { get; }
    /// <summary>Points from the other collider towards the receiving one.</summary>
    public Vector2 normal { get; }
    /// <summary>Negative when the shapes overlap.</summary>
    public float separation { get; }
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
}

/// <summary>
/// A solid contact as seen by one side. The world reuses one instance for all callbacks, so copy
/// what you need instead of keeping the object.
/// </summary>
public sealed class Collision2D
{
    internal Collider2D _collider = null!, _otherCollider = null!;
    internal Vector2 _point, _normal, _relativeVelocity;
    internal float _separation;
    internal int _contactCount;

    /// <summary>The collider touched.</summary>
    public Collider2D collider => _collider;
    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider => _otherCollider;
    public Rigidbody2D? rigidbody => _collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => _otherCollider.attachedRigidbody;
    public GameObject gameObject => _collider.gameObject;
    public Transform transform => _collider.transform;
    /// <summary>Velocity of the touched body relative to the receiver's.</summary>
    public Vector2 relativeVelocity => _relativeVelocity;
    /// <summary>1 while touching, 0 in an exit callback.</summary>
    public int contactCount => _contactCount;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return new ContactPoint2D(_point, _normal, _separation, _collider, _otherCollider);
    }
}
