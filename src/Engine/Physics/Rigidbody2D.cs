using System.Numerics;

namespace Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>
/// Moves its object (and the colliders on it and below it) each fixed step. Dynamic bodies are
/// pushed out of other solid colliders; kinematic and static ones are never moved by contacts.
/// Gravity is off by default: the game is seen from above.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;

    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector2 moveTarget;
    internal float rotationTarget;
    internal Vector2 forceAccum;
    /// <summary>Push accumulated by the separation pass of the current step.</summary>
    internal Vector2 separationDelta;
    internal bool separationMoved;
    /// <summary>Slot in the world's crowd batch, -1 when the body is stepped on its own.</summary>
    internal int crowdSlot = -1;
    internal Vector2 velocityField;
    private bool _crowd;
    private bool _simulated = true;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            PhysicsWorld.ColliderSettingsChanged();
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0; }
            ReviewColliders();
        }
    }

    /// <summary>
    /// Moves in the world's crowd batch (a dynamic body with a circle on the same root object): pushed apart from
    /// the rest of the crowd in a grid pass, no callbacks between crowd members, no forces, drag or rotation.
    /// </summary>
    public bool crowd
    {
        get => _crowd;
        set
        {
            if (_crowd == value) return;
            _crowd = value;
            PhysicsWorld.ColliderSettingsChanged();
            ReviewColliders();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass used to share pushes between dynamic bodies; kept above zero.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            PhysicsWorld.ColliderSettingsChanged();
            if (crowdSlot >= 0) world?.SetCrowdMass(crowdSlot, _mass);
        }
    }

    public Vector2 velocity
    {
        get => crowdSlot >= 0 && world is not null ? world.CrowdVelocity(crowdSlot) : velocityField;
        set
        {
            if (crowdSlot >= 0 && world is not null) world.SetCrowdVelocity(crowdSlot, value);
            else velocityField = value;
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second about Z.</summary>
    public float angularVelocity { get; set; }

    /// <summary>Linear damping: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float drag { get; set; }

    public float gravityScale { get; set; }

    public bool freezeRotation { get; set; }

    /// <summary>When false the body and its colliders take no part in stepping, contacts or queries.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            PhysicsWorld.ColliderSettingsChanged();
            ReviewColliders();
        }
    }

    /// <summary>Lets a kinematic body raise collision callbacks against kinematic and static colliders too.</summary>
    public bool useFullKinematicContacts
    {
        get => _fullKinematic;
        set
        {
            if (_fullKinematic == value) return;
            _fullKinematic = value;
            PhysicsWorld.ColliderSettingsChanged();
        }
    }

    private bool _fullKinematic;

    public Vector2 position
    {
        get => transform.position2D;
        set => transform.position2D = value;
    }

    public float rotation
    {
        get => transform.angle;
        set => transform.angle = value;
    }

    /// <summary>Moves the body to a point during the next fixed step.</summary>
    public void MovePosition(Vector2 target)
    {
        if (crowdSlot >= 0 && world is not null)
        {
            world.SetCrowdTarget(crowdSlot, target);
            return;
        }
        moveTarget = target;
        hasMoveTarget = true;
    }

    public void MoveRotation(float degrees)
    {
        rotationTarget = degrees;
        hasRotationTarget = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / _mass;
        else forceAccum += force;
    }

    protected override void OnEnable()
    {
        world = Runtime.Current.GetSystem<PhysicsWorld>();
        PhysicsWorld.ColliderSettingsChanged();
        world.RegisterBody(this);
        RefreshColliders(gameObject);
    }

    protected override void OnDisable()
    {
        world?.UnregisterBody(this);
        PhysicsWorld.ColliderSettingsChanged();
        hasMoveTarget = hasRotationTarget = false;
        RefreshColliders(gameObject);
    }

    // A changed body may move its collider into or out of the crowd.
    private void ReviewColliders()
    {
        if (world is null || !enabledEffective) return;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.worldIndex >= 0) world.ReviewCrowd(c);
    }

    private static void RefreshColliders(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.enabledEffective)
            {
                c.RefreshBody();
                c.world?.ReviewCrowd(c);
            }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshColliders(children[i].gameObject);
    }
}
