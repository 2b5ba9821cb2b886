using System.Numerics;

namespace Engine;

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>
/// Base of the 2D shapes. The world shape follows the transform (position, rotation, scale); the
/// collider takes part in contacts and queries while it is enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    internal PhysicsWorld? world;
    /// <summary>Slot in the world's collider table, -1 while not registered.</summary>
    internal int worldIndex = -1;
    /// <summary>Bumped at every unregister so contacts from an earlier life are recognised as ended.</summary>
    internal int generation;
    /// <summary>Slot in the world's crowd batch, -1 for a general collider.</summary>
    internal int crowdSlot = -1;
    /// <summary>Out of the step and the queries by <see cref="Park"/> (its row kept) while the component stays enabled.</summary>
    internal bool parked;
    /// <summary>Whether it was a crowd member when it last left the world (unregistered or parked).</summary>
    internal bool leftAsMember;
    /// <summary>Its last run of touches of crowd members when it left the world (see the world's rows).</summary>
    internal (int Step, int From, int Count) lastRun;
    /// <summary>
    /// The hearing components the world last found for this collider: a pooled shot shown again (its row read anew)
    /// finds the same ones, and keeps this array instead of a new one at every show.
    /// </summary>
    internal Component[]? hearers;
    /// <summary>
    /// The hearing components found before <see cref="hearers"/>: a child collider whose body comes and goes (a
    /// parent's body it is attached to, then not) switches between two sets, and takes each back instead of a new array.
    /// </summary>
    internal Component[]? formerHearers;

    /// <summary>
    /// The component on this collider's object that its touches are for (a fighter's controller), set by its owner so
    /// that a hit reaches it without a component lookup; the step's dispatch asks the cache for it a few events ahead.
    /// </summary>
    public Component? receiver { get; set; }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.ColliderSettingsChanged();
            world?.TriggerFlagChanged();
            world?.ReviewCrowd(this);
        }
    }

    /// <summary>Local offset of the shape from the transform, in the object's scaled, rotated frame.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            world?.ShapeChanged(this);
            world?.ReviewCrowd(this);
        }
    }

    /// <summary>The rigidbody this collider moves with: the nearest enabled one on this object or a parent.</summary>
    public Rigidbody2D? attachedRigidbody { get; private set; }

    /// <summary>World-space bounds of the shape as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            var b = CurrentShape().Bounds();
            var c = (b.Min + b.Max) * 0.5f;
            var s = b.Max - b.Min;
            return new Bounds(new Vector3(c, 0), new Vector3(s, 0));
        }
    }

    /// <summary>Whether a world point lies inside the shape (edge included).</summary>
    public bool OverlapPoint(Vector2 point) => Geometry.ContainsPoint(CurrentShape(), point);

    /// <summary>Whether this collider's shape overlaps another's right now (ignores layers and triggers).</summary>
    public bool IsTouching(Collider2D other) => other is not null && Geometry.Overlap(CurrentShape(), other.CurrentShape());

    protected override void OnEnable()
    {
        parked = false;
        RefreshBody();
        world = Runtime.Current.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    /// <summary>Whether <see cref="Park"/> holds the collider out of the world.</summary>
    public bool IsParked => parked;

    /// <summary>
    /// Takes the collider (and the body it moves with) out of the physics as switching it off would: its contacts end
    /// with exits at the next step and queries no longer find it. The component, its object and the other
    /// components stay as they are, so a pool that keeps an object for its next use pays no enable or disable of
    /// its tree. <see cref="Unpark"/> puts it back; enabling it again does too.
    /// </summary>
    public void Park()
    {
        if (parked || worldIndex < 0) return;
        parked = true;
        world!.Park(this);
    }

    /// <summary>Puts a parked collider back into the world where its transform is now; touches begin anew.</summary>
    public void Unpark()
    {
        if (!parked) return;
        parked = false;
        if (!enabledEffective || IsDestroyed || world is null) return;
        RefreshBody();
        world.Unpark(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
    }

    internal void RefreshBody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.enabledEffective && !rb.IsDestroyed) { attachedRigidbody = rb; return; }
        }
        attachedRigidbody = null;
    }

    /// <summary>
    /// <see cref="RefreshBody"/> and the lifecycle hooks of this object's components, in one walk over them (the
    /// physics step reads both for every collider).
    /// </summary>
    internal LifecycleMask RefreshBodyAndHooks()
    {
        var comps = gameObject.components;
        var mask = LifecycleMask.None;
        Rigidbody2D? body = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            mask |= comp.flags.Mask;
            if (body is null && comp is Rigidbody2D rb && rb.enabledEffective && !rb.IsDestroyed) body = rb;
        }
        if (body is not null) attachedRigidbody = body;
        else RefreshBody();
        return mask;
    }

    internal WorldShape CurrentShape()
    {
        var t = transform;
        var p = t.position;
        var s = t.lossyScale;
        ComputeShape(new Vector2(p.X, p.Y), Geometry.AxisOf(t.angle), new Vector2(s.X, s.Y), out var shape);
        return shape;
    }

    /// <summary>World shape from the transform's position, rotation axis and scale.</summary>
    internal abstract void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape);

    private protected Vector2 WorldOffset(Vector2 axis, Vector2 scale) => Geometry.Rotate(_offset * scale, axis);
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0, value);
            world?.ShapeChanged(this);
            if (crowdSlot >= 0) world?.SetCrowdRadius(this);
        }
    }

    internal override void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        shape = WorldShape.Circle(position + WorldOffset(axis, scale), _radius * s);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set => _size = Vector2.Max(Vector2.Zero, value);
    }

    internal override void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape)
    {
        var half = _size * 0.5f * Vector2.Abs(scale);
        shape = WorldShape.Box(position + WorldOffset(axis, scale), half, axis);
    }
}

/// <summary>A rectangle with round ends: the shorter side of <see cref="size"/> is the diameter.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);

    public Vector2 size
    {
        get => _size;
        set => _size = Vector2.Max(Vector2.Zero, value);
    }

    public CapsuleDirection2D direction { get; set; } = CapsuleDirection2D.Vertical;

    internal override void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape)
    {
        shape = CapsuleShape(position + WorldOffset(axis, scale), _size * Vector2.Abs(scale), direction, axis);
    }

    internal static WorldShape CapsuleShape(Vector2 center, Vector2 size, CapsuleDirection2D direction, Vector2 axis)
    {
        float along = direction == CapsuleDirection2D.Vertical ? size.Y : size.X;
        float across = direction == CapsuleDirection2D.Vertical ? size.X : size.Y;
        float r = across * 0.5f;
        float halfSeg = MathF.Max(0, along * 0.5f - r);
        var dir = direction == CapsuleDirection2D.Vertical ? new Vector2(-axis.Y, axis.X) : axis;
        return WorldShape.Capsule(center - dir * halfSeg, center + dir * halfSeg, r);
    }
}

/// <summary>Axis-aligned box (centre and size) as reported by <see cref="Collider2D.bounds"/>.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 center { get; }
    public Vector3 size { get; }
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
