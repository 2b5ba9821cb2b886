using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Physics;

/// <summary>
/// Makes a trail strike: every physics step the edge collider of a pooled attack object (<see cref="ColliderAttackObject"/>)
/// is shaped along the vertices of the trail beside this component, so the line drawn is the line that hits. The
/// collider's object is an attack, hitting through the attack hit rule with the data its owner configures on
/// <see cref="ColliderAttack"/> (give it Slip, or its first hit hides it).
/// </summary>
public sealed class TrailCollisions : Component
{
    /// <summary>The object's own trail.</summary>
    public TrailRenderer? myTrail;
    /// <summary>The collider that follows the trail.</summary>
    public EdgeCollider2D? myCollider;
    /// <summary>Pooled attack object that carries an edge collider.</summary>
    public GameObject? ColliderAttackObject;
    /// <summary>Spare colliders of this component.</summary>
    public List<EdgeCollider2D> unusedColliders = new();

    // Reused every step; grows only for a longer trail than ever before.
    [NonSerialized] private Vector2[] _vertices = new Vector2[32];
    [NonSerialized] private AttackBaseController? _attack;

    /// <summary>The attack object whose collider follows the trail: its owner configures what the trail deals.</summary>
    public AttackBaseController? ColliderAttack => _attack;

    protected override void Awake()
    {
        myTrail = GetComponent<TrailRenderer>();
        myCollider = null;
        if (unusedColliders.Count > 0)
        {
            myCollider = unusedColliders[0];
            unusedColliders.RemoveAt(0);
            myCollider.enabled = true;
        }
        else if (ColliderAttackObject is not null)
        {
            myCollider = PoolingManager.Instance.Show(ColliderAttackObject, Vector3.Zero).GetComponent<EdgeCollider2D>();
        }
        if (myCollider is null) Log.Error($"[TrailCollisions] {gameObject.name} has no collider attack object with an edge collider");
        _attack = myCollider?.GetComponent<AttackBaseController>();
        FollowTrail();
    }

    // A hidden owner draws no trail, so its line must not strike either; shown again, it follows the trail at once
    // (before the physics step that would otherwise test the line where it was left).
    protected override void OnEnable()
    {
        if (!Alive(myCollider)) return;
        myCollider!.enabled = true;
        FollowTrail();
    }

    protected override void OnDisable()
    {
        if (Alive(myCollider)) myCollider!.enabled = false;
    }

    protected override void FixedUpdate() => FollowTrail();

    protected override void OnDestroy()
    {
        if (!Alive(myCollider)) return;
        myCollider!.enabled = false;
        unusedColliders.Add(myCollider);
    }

    private static bool Alive(EdgeCollider2D? c) => c is not null && !c.IsDestroyed;

    /// <summary>Gives the collider the trail's vertices in order, or this object's position twice while there are none.</summary>
    private void FollowTrail()
    {
        var edge = myCollider;
        if (!Alive(edge)) return;
        int n = myTrail is null || myTrail.IsDestroyed ? 0 : myTrail.vertexCount;
        if (n > _vertices.Length) _vertices = new Vector2[Math.Max(n, _vertices.Length * 2)];
        if (n > 0) n = myTrail!.GetVertices(_vertices);
        if (n == 0)
        {
            var p = transform.position;
            _vertices[0] = new Vector2(p.X, p.Y);
            n = 1;
        }
        if (n == 1)
        {
            _vertices[1] = _vertices[0];
            n = 2;
        }
        // The trail is in world space; the collider's object normally stands at the origin, unturned and unscaled,
        // but a size bonus scales it: its points are local, so its placement is taken back out.
        var t = edge!.transform;
        var s = t.lossyScale;
        if ((t.position != Vector3.Zero || t.angle != 0f || s != Vector3.One) && s.X != 0f && s.Y != 0f)
        {
            var offset = edge.offset;
            for (int i = 0; i < n; i++)
            {
                var local = t.InverseTransformPoint(new Vector3(_vertices[i], 0f));
                _vertices[i] = new Vector2(local.X - offset.X, local.Y - offset.Y);
            }
        }
        else if (edge.offset != Vector2.Zero)
        {
            for (int i = 0; i < n; i++) _vertices[i] -= edge.offset;
        }
        edge.SetPoints(_vertices.AsSpan(0, n));
    }
}

/// <summary>The attack object a trail's collider belongs to: it stays where it is shown and never leaves with the view.</summary>
public sealed class TrailColliderAttack : AttackBaseController;
