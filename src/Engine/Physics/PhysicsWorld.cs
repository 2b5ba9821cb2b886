using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The 2D physics of one runtime. Each fixed step: bodies move by their velocity (or to their
/// MovePosition target), every collider's shape is read from its transform into a uniform grid,
/// overlapping pairs are found, dynamic solids are pushed apart, and enter/stay/exit callbacks go
/// to the components of both objects.
///
/// Pairing rules:
/// - pairs whose layers are ignored in the matrix, colliders on the same body, and pairs where
///   neither side moves (no body or a static body on both) never interact;
/// - a trigger pair (either side a trigger) reports trigger callbacks when at least one side has a
///   kinematic or dynamic body;
/// - a solid pair reports collision callbacks when one side is dynamic (or a kinematic body asks
///   for full kinematic contacts); dynamic sides are pushed apart by mass ratio, kinematic and
///   static sides are never moved.
/// Ending a contact by disabling or destroying a collider (or its object) raises exit at the next
/// step; re-enabling one that still overlaps raises enter again. Callbacks go to every live
/// component of the collider's object (disabled ones included) and of its body's object, while
/// that object is active. Enter and stay callbacks queued for a collider that gets disabled during
/// the dispatch are dropped, so "switch the collider off on first touch" sees one touch.
///
/// Queries use the shapes read at the last step or at the first query of a frame; colliders
/// enabled since then are added on the next query. Transforms moved later in the same frame are
/// seen at the next frame (or after <see cref="Physics2D.SyncTransforms"/>).
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private const byte MotionStatic = 0, MotionKinematic = 1, MotionDynamic = 2;
    private const byte Enter = 0, Stay = 1, Exit = 2;

    private struct ColliderData
    {
        public WorldShape Shape;
        public Aabb Box;
        public Rigidbody2D? Body;
        /// <summary>The transform of the collider's object, which never changes.</summary>
        public Transform? Transform;
        public float Mass;
        /// <summary>
        /// The radius of a circle round its object's centre (the common shot), kept as it is set so that reading the
        /// shape needs no look at the collider; negative for every other shape.
        /// </summary>
        public float Round;
        public int Layer;
        /// <summary>Colliders of one nonzero group never touch each other (see <see cref="IgnoreSameTagCollision"/>).</summary>
        public int Group;
        public LifecycleMask Receivers;
        public byte Motion;
        public bool Trigger, FullKinematic, Active, Large, Pushed;
        /// <summary>Left out of the grid as one of the salvo (see <see cref="FindSalvoPairs"/>).</summary>
        public bool Unfiled;
        /// <summary>Body, hooks, layer and flags read since the collider registered (or left the crowd).</summary>
        public bool Settled;
        /// <summary>Crowd slot + 1; 0 for a general collider.</summary>
        public int Member;
        /// <summary>The collider's id and generation while it holds this row, so a touch reads no collider object.</summary>
        public int Id, Gen;
        /// <summary>
        /// The components with a contact hook, of the collider's object and then of its body's when that is another,
        /// as the step read them; none for a crowd member, whose side is called through its objects.
        /// </summary>
        public Component[]? Hearers;
        /// <summary>The only hearer when there is one, so the common case reads no array.</summary>
        public Component? Hearer;
        /// <summary>
        /// A trigger's touches of crowd members in the step <see cref="RunStep"/>: they lie side by side in the table from
        /// <see cref="RunFrom"/> on, so the next step finds each of them there and not in the key map.
        /// </summary>
        public int RunStep, RunFrom, RunCount;
    }

    // No reference in it: the sweep moves every contact each step, and a reference moved costs a write barrier. Half a
    // cache line: a kill wave's hundreds of thousands of contacts are touched, moved and read in a step, so their size is
    // what the step waits on; a solid's normal, point and depth, which no trigger has, are kept by handle (_points).
    private struct Contact
    {
        public ulong Key;
        public int GenA, GenB;
        /// <summary>Its entry in the key map, which keeps it while the contact moves from slot to slot.</summary>
        public int Handle;
        /// <summary>Each side's row when last seen.</summary>
        public int RowA, RowB;
        // The contact hooks are the mask's bits 8 to 13: a byte a side.
        private const int HookShift = 8;
        private byte _hearsA, _hearsB, _bits;
        private const byte TriggerBit = 1, NewBit = 2, SilentBit = 4, StayBit = 8, KeyedBit = 16;

        public bool Trigger { readonly get => (_bits & TriggerBit) != 0; set => Set(TriggerBit, value); }
        public bool IsNew { readonly get => (_bits & NewBit) != 0; set => Set(NewBit, value); }
        public bool Silent { readonly get => (_bits & SilentBit) != 0; set => Set(SilentBit, value); }
        /// <summary>Whether either side has a stay hook; stays nobody hears are not queued.</summary>
        public bool WantsStay { readonly get => (_bits & StayBit) != 0; set => Set(StayBit, value); }
        /// <summary>Whether the key map holds it (a trigger's touch of a crowd member is found in the trigger's run).</summary>
        public bool Keyed { readonly get => (_bits & KeyedBit) != 0; set => Set(KeyedBit, value); }
        /// <summary>Contact hooks of each side's objects when last seen; a side with none is not called.</summary>
        public LifecycleMask HearsA { readonly get => (LifecycleMask)(_hearsA << HookShift); set => _hearsA = Hooks(value); }
        public LifecycleMask HearsB { readonly get => (LifecycleMask)(_hearsB << HookShift); set => _hearsB = Hooks(value); }

        private static byte Hooks(LifecycleMask mask) => (byte)((int)(mask & (LifecycleMask.TriggerHooks | LifecycleMask.CollisionHooks)) >> HookShift);

        private void Set(byte bit, bool on) => _bits = on ? (byte)(_bits | bit) : (byte)(_bits & ~bit);
    }

    /// <summary>Where a solid contact touched at its last step.</summary>
    private struct ContactPoint
    {
        public Vector2 Normal, Point;
        public float Depth;
    }

    /// <summary>An ended contact with its colliders, copied out of the table (its handle may be in use again by then).</summary>
    private struct Ended
    {
        public Contact Contact;
        public ContactPoint At;
        public Collider2D A, B;
    }

    private float _cellSize = 2f;
    private readonly uint[] _matrix = new uint[32];
    // The layers whose colliders never touch those of the same tag, and a group number for each tag met on them.
    private uint _sameTagLayers;
    private readonly Dictionary<string, int> _tagGroups = new(StringComparer.Ordinal);
    private readonly SpatialGrid _grid = new();

    private Collider2D?[] _colliders = new Collider2D?[256];
    private ColliderData[] _data = new ColliderData[256];
    private int[] _marks = new int[256];
    private int _count, _holes, _synced, _mark;
    private int _syncFrame = -1;
    private bool _gridValid;
    private Aabb _worldBox;

    // Registered colliders outside the crowd in table order, so walks over them skip the crowd's rows.
    private int[] _general = new int[256];
    private bool[] _isGeneral = new bool[256];
    private int _generalCount;
    private bool _generalDirty;

    // What a collider's settings depend on (bodies, components, layers, parents, trigger flags) changes rarely; a sync
    // re-reads them for every collider only after such a change, and else reads just the transforms.
    private static int s_settingsVersion;
    private int _settingsSeen = -1;

    private Rigidbody2D?[] _bodies = new Rigidbody2D?[128];
    private int _bodyCount, _bodyHoles;
    private Rigidbody2D[] _moved = new Rigidbody2D[64];
    private int[] _pushed = new int[64];
    private int _pushedCount;
    private int _movedCount;

    // The contacts lie in the order the last step found them: this step finds them in much the same order, so the
    // table is walked in sequence (each touch first tries the slot after the last one), and the touches of one
    // collider lie side by side for the callbacks. Each step's sweep writes them anew, in order, into the spare table.
    private Contact[] _contacts = new Contact[256], _spare = new Contact[256];
    private int _contactCount, _touchCursor;
    /// <summary>The step in which each slot was last touched.</summary>
    private int[] _seenAt = new int[256];
    /// <summary>The slots touched this step, in the order first touched.</summary>
    private int[] _touched = new int[256];
    private int _touchedCount;
    /// <summary>Slot of each contact handle (what the key map holds); free handles are stacked in <see cref="_freeHandles"/>.</summary>
    private int[] _slotOf = new int[256], _freeHandles = new int[256];
    /// <summary>The colliders of each contact by handle, in key order: written when it begins, never moved.</summary>
    private Sides[] _sides = new Sides[256];
    /// <summary>A solid contact's touch by handle, written at each of its steps (a trigger's is never read).</summary>
    private ContactPoint[] _points = new ContactPoint[256];

    // A pair in a struct: a store into an array of colliders would check each one's class against the array's.
    private struct Sides
    {
        public Collider2D? A, B;
    }
    private int _handleCount, _freeCount;
    // The last step in (or after) which a collider moved between the crowd and the rest or changed its trigger flag;
    // whether this step's contacts all go into the key map.
    private int _crowdSwitchStep = -2;
    private bool _keyedStep = true;
    /// <summary>Colliders ever taken out of the world: while it holds still, every queued touch is still on.</summary>
    private int _unregistered;
    /// <summary>Compactions of the collider table: while it holds still, a row keeps its collider until it is taken out.</summary>
    private int _compactions;
    private readonly ContactMap _contactMap = new(256);
    private int _step;

    // Ended contacts, copied out of the table; begun and going-on ones stay in it and are queued by slot.
    private Ended[] _exits = new Ended[64];
    private int _exitCount;
    /// <summary>Slot of a contact times two, plus one for a stay (else an enter).</summary>
    private int[] _events = new int[256];
    private int _eventCount;
    private readonly Collision2D _collision = new();

    private int[] _sepDyn = new int[256];
    private int _sepDynCount;
    private int[] _sepFix = new int[256];
    private int _sepFixCount;

    public PhysicsWorld() => Array.Fill(_matrix, uint.MaxValue);

    /// <summary>Runs first among the systems of a fixed step, right after the components' FixedUpdate.</summary>
    public override int Order => -100;

    /// <summary>Side of a broad-phase cell in world units; about twice the common collider diameter works best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.01f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be a positive number");
            _cellSize = value;
            _gridValid = false;
        }
    }

    /// <summary>
    /// Solid circles and capsules closer than this (world units) join the push-apart pass even when
    /// not yet touching, which keeps dense crowds from stacking.
    /// </summary>
    public float SeparationMargin
    {
        get => _halfMargin * 2;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Margin must be zero or more");
            _halfMargin = value * 0.5f;
            _gridValid = false;
        }
    }

    private float _halfMargin = 0.05f; // a margin of 0.1

    /// <summary>Relaxation passes of the push-apart solver per step.</summary>
    public int SeparationIterations { get; set; } = 8;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _count - _holes;

    public int ContactCount => _contactCount;

    /// <summary>The touches that ended in the last step (for the benchmarks: how much the contacts churn).</summary>
    internal int ContactsEnded { get; private set; }

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _matrix[layer1] &= ~(1u << layer2);
            _matrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            _matrix[layer1] |= 1u << layer2;
            _matrix[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_matrix[layer1] & (1u << layer2)) == 0;
    }

    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return (int)_matrix[layer];
    }

    /// <summary>
    /// Colliders on <paramref name="layer"/> never touch the ones on it whose objects carry the same tag: for a layer
    /// holding both sides' shots, where only touches across sides are acted on. Like the layer matrix, it does not keep
    /// a crowd's members from pushing each other apart.
    /// </summary>
    public void IgnoreSameTagCollision(int layer, bool ignore = true)
    {
        CheckLayer(layer, nameof(layer));
        uint bit = 1u << layer;
        uint next = ignore ? _sameTagLayers | bit : _sameTagLayers & ~bit;
        if (next == _sameTagLayers) return;
        _sameTagLayers = next;
        // A collider's group is kept with its other settings.
        ColliderSettingsChanged();
        RegroupCrowd();
    }

    public bool GetIgnoreSameTagCollision(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return (_sameTagLayers & (1u << layer)) != 0;
    }

    /// <summary>The group of a collider of this object on this layer: 0 off the same-tag layers, else one per tag.</summary>
    private int GroupOf(GameObject go, int layer)
    {
        if ((_sameTagLayers & (1u << layer)) == 0) return 0;
        ref int group = ref CollectionsMarshal.GetValueRefOrAddDefault(_tagGroups, go.tag, out bool found);
        if (!found) group = _tagGroups.Count;
        return group;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31");
    }

    /// <summary>Something a collider's body, hooks, layer or flags are read from has changed somewhere.</summary>
    internal static void ColliderSettingsChanged() => Interlocked.Increment(ref s_settingsVersion);

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (c.worldIndex >= 0) return;
        if (_count == _colliders.Length)
        {
            int n = _colliders.Length * 2;
            Array.Resize(ref _colliders, n);
            Array.Resize(ref _data, n);
            Array.Resize(ref _marks, n);
            Array.Resize(ref _isGeneral, n);
        }
        int i = _count++;
        c.worldIndex = i;
        _colliders[i] = c;
        _data[i] = new ColliderData { Id = c.InstanceId, Gen = c.generation, Transform = c.transform, Round = RoundOf(c) };
        bool member = Qualifies(c);
        NoteReturn(c, i, member);
        if (member) JoinCrowd((CircleCollider2D)c);
        else
        {
            _isGeneral[i] = true;
            // The newest row is the last in table order.
            if (!_generalDirty)
            {
                if (_generalCount == _general.Length) Array.Resize(ref _general, _generalCount * 2);
                _general[_generalCount++] = i;
            }
        }
    }

    /// <summary>The rows of the registered general colliders, in table order.</summary>
    private ReadOnlySpan<int> General()
    {
        if (_generalDirty)
        {
            _generalDirty = false;
            if (_general.Length < _count) _general = new int[_colliders.Length];
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_isGeneral[i]) _general[n++] = i;
            _generalCount = n;
        }
        return _general.AsSpan(0, _generalCount);
    }

    internal void Unregister(Collider2D c)
    {
        int i = c.worldIndex;
        if (i < 0) return;
        NoteLeave(c, i);
        if (c.crowdSlot >= 0) LeaveCrowd(c);
        _colliders[i] = null;
        _data[i].Body = null;
        _data[i].Transform = null;
        _data[i].Hearers = null;
        _data[i].Hearer = null;
        _data[i].Active = false;
        _isGeneral[i] = false;
        _generalDirty = true;
        c.worldIndex = -1;
        c.generation++;
        _holes++;
        _unregistered++;
    }

    /// <summary>
    /// Takes a collider out of the step and the queries for <see cref="Collider2D.Park"/>, keeping its row (a pool parks
    /// and revives thousands a second: rows given up and taken anew would leave holes to compact and grow the table).
    /// Its contacts end as an unregister's do, and the body it moves with rests.
    /// </summary>
    internal void Park(Collider2D c)
    {
        int i = c.worldIndex;
        var body = c.attachedRigidbody;
        NoteLeave(c, i);
        if (c.crowdSlot >= 0) LeaveCrowd(c);
        if (_isGeneral[i]) { _isGeneral[i] = false; _generalDirty = true; }
        ref var d = ref _data[i];
        d.Active = false;
        d.Member = 0;
        d.Body = null;
        d.Hearers = null;
        d.Hearer = null;
        c.generation++;
        _unregistered++;
        if (body is null) return;
        // A member's body leaves the crowd as a general body; parked, it moves no more than its collider does.
        UnregisterBody(body);
        body.hasMoveTarget = body.hasRotationTarget = false;
    }

    /// <summary>Puts a parked collider back in its row (a crowd member joins the crowd at its transform) and wakes its body.</summary>
    internal void Unpark(Collider2D c)
    {
        int i = c.worldIndex;
        if ((uint)i >= (uint)_count || !ReferenceEquals(_colliders[i], c))
        {
            Register(c);
        }
        else
        {
            _data[i] = new ColliderData { Id = c.InstanceId, Gen = c.generation, Transform = c.transform, Round = RoundOf(c) };
            bool member = Qualifies(c);
            NoteReturn(c, i, member);
            if (member) JoinCrowd((CircleCollider2D)c);
            else { _isGeneral[i] = true; _generalDirty = true; }
        }
        if (c.attachedRigidbody is { enabledEffective: true, IsDestroyed: false } body) RegisterBody(body);
    }

    /// <summary>
    /// What a collider taking leave keeps for its return: which side of the crowd it was on, and its last run of touches
    /// of crowd members, whose contacts stay in the table until the next step's sweep.
    /// </summary>
    private void NoteLeave(Collider2D c, int i)
    {
        c.leftAsMember = c.crowdSlot >= 0;
        ref readonly var d = ref _data[i];
        c.lastRun = (d.RunStep, d.RunFrom, d.RunCount);
    }

    /// <summary>
    /// A collider back in the world: its earlier contacts, still in the table until the next step's sweep, are found as
    /// it left them: a trigger's touches of crowd members in its run, and those of a collider back on the other side of
    /// the crowd (which may meet them the other way) by their keys. A collider new to the world has none.
    /// </summary>
    private void NoteReturn(Collider2D c, int i, bool member)
    {
        if (c.generation == 0) return;
        if (c.leftAsMember != member) _crowdSwitchStep = _step;
        ref var d = ref _data[i];
        (d.RunStep, d.RunFrom, d.RunCount) = c.lastRun;
    }

    /// <summary>A collider's trigger flag changed: its contacts may be met the other way at the next step.</summary>
    internal void TriggerFlagChanged() => _crowdSwitchStep = _step;

    internal void RegisterBody(Rigidbody2D b)
    {
        if (b.worldIndex >= 0 || b.crowdSlot >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.worldIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
    }

    internal void UnregisterBody(Rigidbody2D b)
    {
        if (b.worldIndex < 0) return;
        _bodies[b.worldIndex] = null;
        b.worldIndex = -1;
        _bodyHoles++;
    }

    // ---- step ----

    public override void FixedStep(float fixedDelta)
    {
        _step++;
        Integrate(fixedDelta);
        // Read while the bodies' transforms are still in the cache; the crowd's batch needs none of them.
        SyncAll();
        IntegrateCrowd(fixedDelta);
        BuildCrowdGrid();
        _sepDynCount = _sepFixCount = 0;
        // A trigger's touches of crowd members stay out of the key map (it finds them in its last run), unless a
        // collider moved between the crowd and the rest since the last step, or a trigger became solid or a solid a
        // trigger: a pair may then meet a contact the other way than it began, and looks for it by its key.
        _keyedStep = _crowdSwitchStep >= _step - 1;
        if (_keyedStep) KeyAllContacts();
        FindPairs();
        FindCrowdPairs();
        Separate();
        Sweep();
        Dispatch();
    }

    private void Integrate(float dt)
    {
        if (_bodyHoles > 0) CompactBodies();
        var g = Gravity;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i]!;
            if (!b.simulated || b.bodyType == RigidbodyType2D.Static)
            {
                b.hasMoveTarget = b.hasRotationTarget = false;
                b.forceAccum = Vector2.Zero;
                continue;
            }
            var v = b.velocity;
            if (b.bodyType == RigidbodyType2D.Dynamic)
            {
                v += (g * b.gravityScale + b.forceAccum / b.mass) * dt;
                if (b.drag > 0) v *= 1f / (1f + b.drag * dt);
                b.velocity = v;
                b.forceAccum = Vector2.Zero;
            }
            var t = b.transform;
            if (b.hasMoveTarget)
            {
                b.hasMoveTarget = false;
                t.position2D = b.moveTarget;
            }
            else if (v != Vector2.Zero)
            {
                var p = t.position;
                t.position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            if (b.hasRotationTarget)
            {
                b.hasRotationTarget = false;
                t.angle = b.rotationTarget;
            }
            else if (b.angularVelocity != 0 && !b.freezeRotation) t.angle += b.angularVelocity * dt;
        }
    }

    private void CompactBodies()
    {
        int w = 0;
        for (int r = 0; r < _bodyCount; r++)
        {
            var b = _bodies[r];
            if (b is null) continue;
            b.worldIndex = w;
            _bodies[w++] = b;
        }
        Array.Clear(_bodies, w, _bodyCount - w);
        _bodyCount = w;
        _bodyHoles = 0;
    }

    /// <summary>Reads every collider from its transform and rebuilds the grid.</summary>
    internal void SyncAll()
    {
        // Holes are skipped until they are a quarter of the table: a battle losing enemies every step
        // would otherwise move the whole table every step.
        if (_holes > 0 && _holes * 4 > _count) CompactColliders();
        var general = General();
        ReserveContacts(2 * general.Length + ContactsPerMember * _members);
        _grid.Clear(_cellSize);
        _worldBox = Aabb.Empty;
        int version = Volatile.Read(ref s_settingsVersion);
        bool reread = version != _settingsSeen;
        _settingsSeen = version;
        BeginSalvo();
        // Crowd members are kept by the batch, never read from their transforms here.
        foreach (int i in general)
        {
            SyncOne(i, reread);
            if (!HoldOut(i)) Insert(i);
        }
        EndSalvo();
        _synced = _count;
        _syncFrame = Runtime.Time.frameCount;
        _gridValid = true;
    }

    /// <summary>Brings the grid up to date for a query: once per frame, then only new colliders.</summary>
    private void EnsureFresh()
    {
        if (!_gridValid || _syncFrame != Runtime.Time.frameCount) { SyncAll(); return; }
        for (; _synced < _count; _synced++)
        {
            // Only general rows: the crowd's members are the batch's, and a parked row is out of the step.
            if (!_isGeneral[_synced]) continue;
            SyncOne(_synced, false);
            Insert(_synced);
        }
    }

    private void Insert(int i)
    {
        ref var d = ref _data[i];
        d.Unfiled = false;
        if (!d.Active) return;
        d.Large = !_grid.Insert(i, d.Box.Inflate(_halfMargin), d.Box, d.Group);
        _worldBox.Encapsulate(d.Box);
    }

    private void CompactColliders()
    {
        int w = 0;
        var colliders = _colliders;
        if ((uint)_count > (uint)colliders.Length) throw new InvalidOperationException("Collider count out of step");
        // Stored through a reference: a store into the array itself checks the collider's class against the array's,
        // which cost most of this walk over thousands of colliders.
        ref Collider2D? slot0 = ref MemoryMarshal.GetArrayDataReference(colliders);
        for (int r = 0; r < _count; r++)
        {
            var c = Unsafe.Add(ref slot0, r);
            if (c is null) continue;
            c.worldIndex = w;
            Unsafe.Add(ref slot0, w) = c;
            _data[w] = _data[r];
            _isGeneral[w] = _isGeneral[r];
            if (_data[w].Member > 0) _cInfo[_data[w].Member - 1].Index = w;
            w++;
        }
        Array.Clear(_colliders, w, _count - w);
        Array.Clear(_data, w, _count - w);
        Array.Clear(_isGeneral, w, _count - w);
        _count = w;
        _generalDirty = true;
        _holes = 0;
        _compactions++;
    }

    private void SyncOne(int i, bool reread)
    {
        var c = _colliders[i]!;
        ref var d = ref _data[i];
        if (d.Settled && !reread)
        {
            if (d.Active) ReadShape(c, ref d);
            return;
        }
        d.Settled = true;
        // Re-resolved after any change of settings: parenting may have changed which body carries the collider.
        var hooks = c.RefreshBodyAndHooks() & (LifecycleMask.TriggerHooks | LifecycleMask.CollisionHooks);
        var body = c.attachedRigidbody;
        d.Body = body;
        d.Active = body is null || body.simulated;
        if (!d.Active) return;
        d.Motion = body is null ? MotionStatic : body.bodyType switch
        {
            RigidbodyType2D.Dynamic => MotionDynamic,
            RigidbodyType2D.Kinematic => MotionKinematic,
            _ => MotionStatic,
        };
        d.Mass = body?.mass ?? 1f;
        d.FullKinematic = body is not null && body.useFullKinematicContacts;
        d.Trigger = c.isTrigger;
        var go = c.gameObject;
        d.Layer = go.layer & 31;
        d.Group = GroupOf(go, d.Layer);
        var receivers = hooks;
        var bodyObject = body is not null && !ReferenceEquals(body.gameObject, go) ? body.gameObject : null;
        if (bodyObject is not null) receivers |= Receivers(bodyObject);
        d.Receivers = receivers;
        d.Hearers = receivers == LifecycleMask.None ? [] : c.hearers = CollectHearers(go, bodyObject, d.Hearers ?? c.hearers, c);
        d.Hearer = d.Hearers.Length == 1 ? d.Hearers[0] : null;
        ReadShape(c, ref d);
    }

    private Component[] _hearing = new Component[8];

    /// <summary>
    /// The hearing components of an object and of its body's other object, in call order; the old array when they are
    /// the same, or the collider's former one (the old one becomes its former).
    /// </summary>
    private Component[] CollectHearers(GameObject go, GameObject? bodyObject, Component[]? old, Collider2D c)
    {
        int n = 0;
        AddHearers(go, ref n);
        if (bodyObject is not null) AddHearers(bodyObject, ref n);
        var found = _hearing.AsSpan(0, n);
        Component[] hearers;
        if (Same(old, found)) hearers = old!;
        else
        {
            hearers = Same(c.formerHearers, found) ? c.formerHearers! : found.ToArray();
            c.formerHearers = old;
        }
        found.Clear();
        return hearers;

        static bool Same(Component[]? kept, ReadOnlySpan<Component> found)
        {
            if (kept is null || kept.Length != found.Length) return false;
            for (int k = 0; k < found.Length; k++)
                if (!ReferenceEquals(kept[k], found[k])) return false;
            return true;
        }
    }

    private void AddHearers(GameObject go, ref int n)
    {
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if ((c.flags.Mask & (LifecycleMask.TriggerHooks | LifecycleMask.CollisionHooks)) == 0) continue;
            if (n == _hearing.Length) Array.Resize(ref _hearing, n * 2);
            _hearing[n++] = c;
        }
    }

    private static float RoundOf(Collider2D c) => c is CircleCollider2D circle && circle.offset == Vector2.Zero ? circle.radius : -1f;

    /// <summary>A collider's radius or offset changed.</summary>
    internal void ShapeChanged(Collider2D c)
    {
        if ((uint)c.worldIndex < (uint)_count && ReferenceEquals(_colliders[c.worldIndex], c)) _data[c.worldIndex].Round = RoundOf(c);
    }

    private static void ReadShape(Collider2D c, ref ColliderData d)
    {
        var t = d.Transform!;
        var p = t.position;
        // The common shot, a circle round its object's centre: its shape and box straight away, without the angle, the
        // shape's virtual call, the box's walk over the kinds (the same numbers) or a look at the collider (a cache miss
        // for each of thousands of shots).
        if (d.Round >= 0f)
        {
            var centre = new Vector2(p.X, p.Y);
            float r = d.Round * t.PlanarScale();
            d.Shape = WorldShape.Circle(centre, r);
            var reach = new Vector2(r);
            d.Box = new Aabb(centre - reach, centre + reach);
            return;
        }
        var s = t.lossyScale;
        c.ComputeShape(new Vector2(p.X, p.Y), Geometry.AxisOf(t.angle), new Vector2(s.X, s.Y), out d.Shape);
        d.Box = d.Shape.Bounds();
    }

    private static LifecycleMask Receivers(GameObject go)
    {
        var mask = LifecycleMask.None;
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++) mask |= comps[k].flags.Mask;
        return mask & (LifecycleMask.TriggerHooks | LifecycleMask.CollisionHooks);
    }

    // ---- pairs ----

    private void FindPairs()
    {
        // Each cell's items and boxes side by side: the pair loops below read each box many times.
        _grid.SortByCell();
        int[] sortedItems = _grid.SortedItems;
        Aabb[] sortedBoxes = _grid.SortedBoxes;
        int[] sortedGroups = _grid.SortedGroups;
        for (int k = 0; k < _grid.OccupiedCount; k++)
        {
            var (cx, cy) = SpatialGrid.Unkey(_grid.OccupiedKey(k));
            int from = _grid.RunStart(k), n = _grid.RunStart(k + 1) - from;
            var items = new ReadOnlySpan<int>(sortedItems, from, n);
            var boxes = new ReadOnlySpan<Aabb>(sortedBoxes, from, n);
            var groups = new ReadOnlySpan<int>(sortedGroups, from, n);
            // A lone item, or one side's shots alone (the common crowded cell): no pair to test.
            if (OneGroup(groups)) continue;
            if (n > SweepFrom) { SweepCell(items, boxes, groups, cx, cy); continue; }
            for (int a = 0; a < n; a++)
            {
                var boxA = boxes[a];
                int groupA = groups[a];
                for (int b = a + 1; b < n; b++)
                {
                    if (groupA != 0 && groups[b] == groupA) continue;
                    ref readonly var boxB = ref boxes[b];
                    if (Near(boxA, boxB)) CellPair(boxA, boxB, items[a], items[b], cx, cy);
                }
            }
        }
        // Large colliders against the general ones only: crowd members are met by the crowd's pair pass, from the
        // batch's positions (a member's row keeps the shape of its last pair with a solid, not where it is).
        var large = _grid.Large;
        var general = General();
        for (int a = 0; a < large.Length; a++)
        {
            int i = large[a];
            foreach (int j in general)
            {
                if (j == i) continue;
                ref var dj = ref _data[j];
                if (!dj.Active || (dj.Large && j < i)) continue;
                if (!Near(_data[i].Box, dj.Box)) continue;
                ProcessPair(i, j);
            }
        }
        FindSalvoPairs();
    }

    /// <summary>Whether no two items can touch: one item or none, or all of one nonzero group.</summary>
    private static bool OneGroup(ReadOnlySpan<int> groups)
    {
        if (groups.Length < 2) return true;
        int g = groups[0];
        if (g == 0) return false;
        for (int k = 1; k < groups.Length; k++)
            if (groups[k] != g) return false;
        return true;
    }

    /// <summary>A crowded cell's items are swept along x, so only pairs overlapping in x are tested; past this many.</summary>
    private const int SweepFrom = 12;

    private void CellPair(in Aabb boxA, in Aabb boxB, int i, int j, int cx, int cy)
    {
        // A pair sharing several cells is handled only in the cell holding the corner of its overlap.
        if (_grid.Cell(MathF.Max(boxA.Min.X, boxB.Min.X) - _halfMargin) != cx || _grid.Cell(MathF.Max(boxA.Min.Y, boxB.Min.Y) - _halfMargin) != cy) return;
        ProcessPair(i, j);
    }

    /// <summary>
    /// The pairs of a crowded cell by a sweep over its items in order of their left edges, then handled in the order the
    /// plain double loop over the cell's chain meets them, so contacts begin in the same order either way.
    /// </summary>
    private void SweepCell(ReadOnlySpan<int> items, ReadOnlySpan<Aabb> boxes, ReadOnlySpan<int> groups, int cx, int cy)
    {
        int n = items.Length;
        if (_sweepOrder.Length < n)
        {
            _sweepOrder = new int[Math.Max(n, _sweepOrder.Length * 2)];
            _sweepKey = new float[_sweepOrder.Length];
            _sweepGroup = new int[_sweepOrder.Length];
        }
        var order = _sweepOrder.AsSpan(0, n);
        var keys = _sweepKey.AsSpan(0, n);
        for (int a = 0; a < n; a++)
        {
            order[a] = a;
            keys[a] = boxes[a].Min.X;
        }
        keys.Sort(order);
        // The boxes side by side in sorted order, so the sweep reads them in sequence.
        if (_sweepBox.Length < n) _sweepBox = new Aabb[_sweepOrder.Length];
        var sorted = _sweepBox.AsSpan(0, n);
        var sortedGroups = _sweepGroup.AsSpan(0, n);
        for (int p = 0; p < n; p++)
        {
            sorted[p] = boxes[order[p]];
            sortedGroups[p] = groups[order[p]];
        }
        float m = _halfMargin * 2;
        int found = 0;
        for (int p = 0; p < n; p++)
        {
            int a = order[p];
            ref readonly var boxA = ref sorted[p];
            int groupA = sortedGroups[p];
            for (int q = p + 1; q < n; q++)
            {
                ref readonly var boxB = ref sorted[q];
                // Later left edges only grow: once one is past the reach of this box, all the rest are.
                if (!(boxB.Min.X - m <= boxA.Max.X)) break;
                if (groupA != 0 && sortedGroups[q] == groupA) continue;
                if (!Near(boxA, boxB)) continue;
                int b = order[q];
                if (found == _sweepPairs.Length) Array.Resize(ref _sweepPairs, found * 2);
                _sweepPairs[found++] = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
            }
        }
        var pairs = _sweepPairs.AsSpan(0, found);
        int words = (n + 63) >> 6;
        // A cell where most items overlap (a salvo stacked on its weapon) finds many pairs for few items: marking them in
        // a bit table, one row per item, and reading the rows in order costs less than sorting them.
        if (n <= MaxBitTableItems && (long)n * words < (long)found * 4)
        {
            int size = n * words;
            if (_pairBits.Length < size) _pairBits = new ulong[Math.Max(size, _pairBits.Length * 2)];
            var bits = _pairBits.AsSpan(0, size);
            bits.Clear();
            foreach (long pair in pairs)
            {
                int a = (int)(pair >> 32), b = (int)pair;
                bits[a * words + (b >> 6)] |= 1UL << (b & 63);
            }
            for (int a = 0; a < n; a++)
            {
                var row = bits.Slice(a * words, words);
                for (int w = (a + 1) >> 6; w < words; w++)
                    for (ulong word = row[w]; word != 0; word &= word - 1)
                    {
                        int b = (w << 6) | BitOperations.TrailingZeroCount(word);
                        CellPair(boxes[a], boxes[b], items[a], items[b], cx, cy);
                    }
            }
            return;
        }
        pairs.Sort();
        foreach (long pair in pairs)
        {
            int a = (int)(pair >> 32), b = (int)pair;
            CellPair(boxes[a], boxes[b], items[a], items[b], cx, cy);
        }
    }

    // The bit table of a cell of this many items is 2 MB.
    private const int MaxBitTableItems = 4096;

    private int[] _sweepOrder = [];
    private float[] _sweepKey = [];
    private int[] _sweepGroup = [];
    private Aabb[] _sweepBox = [];
    private long[] _sweepPairs = new long[64];
    private ulong[] _pairBits = [];

    private bool Near(in Aabb a, in Aabb b)
    {
        float m = _halfMargin * 2;
        return a.Min.X - m <= b.Max.X && b.Min.X - m <= a.Max.X && a.Min.Y - m <= b.Max.Y && b.Min.Y - m <= a.Max.Y;
    }

    private void ProcessPair(int i, int j)
    {
        ref var a = ref _data[i];
        ref var b = ref _data[j];
        if (a.Motion == MotionStatic && b.Motion == MotionStatic) return;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return;
        if ((_matrix[a.Layer] & (1u << b.Layer)) == 0 || (a.Group != 0 && a.Group == b.Group)) return;
        var receivers = a.Receivers | b.Receivers;
        Vector2 n = default, point = default;
        float depth = 0;
        bool boxes = a.Box.Overlaps(b.Box);
        if (a.Trigger || b.Trigger)
        {
            if (!boxes || (receivers & LifecycleMask.TriggerHooks) == 0) return;
            if (!Geometry.Overlap(a.Shape, b.Shape)) return;
            Touch(i, j, true, default, default, 0, (receivers & LifecycleMask.OnTriggerStay2D) != 0);
            return;
        }
        bool separate = a.Motion == MotionDynamic || b.Motion == MotionDynamic;
        bool events = (receivers & LifecycleMask.CollisionHooks) != 0 && (separate || a.FullKinematic || b.FullKinematic);
        if (!separate && !events) return;
        bool touching = boxes && Geometry.Penetration(a.Shape, b.Shape, out n, out depth, out point);
        // Near misses join the push-apart pass too: pushes from the rest of a crowd may close them.
        if (separate && (touching || (SeparationMargin > 0 && WithinMargin(a.Shape, b.Shape))))
        {
            if (a.Motion == MotionDynamic && b.Motion == MotionDynamic) AddPair(ref _sepDyn, ref _sepDynCount, i, j);
            else if (a.Motion == MotionDynamic) AddPair(ref _sepFix, ref _sepFixCount, i, j);
            else AddPair(ref _sepFix, ref _sepFixCount, j, i);
        }
        if (events && touching) Touch(i, j, false, n, point, depth, (receivers & LifecycleMask.OnCollisionStay2D) != 0);
    }

    private bool WithinMargin(in WorldShape a, in WorldShape b)
    {
        if (a.Kind != ColliderShape.Capsule || b.Kind != ColliderShape.Capsule) return false;
        float r = a.Radius + b.Radius + SeparationMargin;
        return Geometry.ClosestSegmentSegment(a.A, a.B, b.A, b.B, out _, out _) < r * r;
    }

    private static void AddPair(ref int[] list, ref int count, int i, int j)
    {
        if (count + 2 > list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = i;
        list[count++] = j;
    }

    private void Touch(int i, int j, bool trigger, Vector2 normal, Vector2 point, float depth, bool wantsStay)
    {
        ref var a = ref _data[i];
        ref var b = ref _data[j];
        Touch(_colliders[i]!, i, a.Id, a.Gen, a.Receivers, _colliders[j]!, j, b.Id, b.Gen, b.Receivers, trigger, normal, point, depth, wantsStay);
    }

    /// <summary>A contact's key: the two sides' ids, the lower first.</summary>
    private static ulong PairKey(int lowId, int highId) => ((ulong)(uint)lowId << 32) | (uint)highId;

    /// <summary>What a contact that goes on takes from this step's touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void GoesOn(ref Contact ct, bool wantsStay, LifecycleMask ha, LifecycleMask hb, int rowA, int rowB)
    {
        ct.WantsStay = wantsStay;
        ct.HearsA = ha;
        ct.HearsB = hb;
        ct.RowA = rowA;
        ct.RowB = rowB;
    }

    /// <summary>Records a touch this step; ids and generations come from the caller's tables, not the colliders.</summary>
    /// <remarks>
    /// <paramref name="knownSlot"/> is the contact's slot when the caller found it, else -1. Unless
    /// <paramref name="keyed"/>, the caller knows that a contact it did not find is new, and the key map neither looks
    /// for it nor keeps it.
    /// </remarks>
    private void Touch(Collider2D ca, int rowA, int idA, int genA, LifecycleMask ha, Collider2D cb, int rowB, int idB, int genB, LifecycleMask hb, bool trigger, Vector2 normal, Vector2 point, float depth, bool wantsStay, int knownSlot = -1, bool keyed = true)
    {
        if (idA > idB) { (ca, cb) = (cb, ca); (rowA, rowB) = (rowB, rowA); (ha, hb) = (hb, ha); (idA, idB) = (idB, idA); (genA, genB) = (genB, genA); normal = -normal; }
        ulong key = PairKey(idA, idB);
        int slot = knownSlot;
        bool found = slot >= 0;
        if (!found)
        {
            slot = _touchCursor;
            found = (uint)slot < (uint)_contactCount && _contacts[slot].Key == key;
        }
        // Past a few contacts that ended (or moved on) since the last step, the next one is found in sequence too.
        for (int ahead = 1; !found && ahead <= 3 && (uint)(_touchCursor + ahead) < (uint)_contactCount; ahead++)
            found = _contacts[slot = _touchCursor + ahead].Key == key;
        if (!found && !keyed) slot = NewContact(NewHandle());
        else if (!found)
        {
            ref int handle = ref _contactMap.GetValueRefOrAddDefault(key, out found);
            if (found) slot = _slotOf[handle];
            else slot = NewContact(handle = NewHandle());
        }
        // A new one lies past the old ones: the next touch is most likely the old one after the last found.
        if (found) _touchCursor = slot + 1;
        if (_seenAt[slot] != _step) MarkTouched(slot);
        ref var ct = ref _contacts[slot];
        if (found && ct.GenA == genA && ct.GenB == genB && ct.Trigger == trigger)
        {
            GoesOn(ref ct, wantsStay, ha, hb, rowA, rowB);
            if (!trigger) _points[ct.Handle] = new ContactPoint { Normal = normal, Point = point, Depth = depth };
            return;
        }
        // New, or the same two colliders but one was switched off and on (or changed kind) since: a new contact.
        if (found && !ct.Silent) AddExit(ct);
        ct = new Contact
        {
            Key = key, Handle = ct.Handle, GenA = genA, GenB = genB,
            Trigger = trigger, IsNew = true, WantsStay = wantsStay, Keyed = found ? ct.Keyed : keyed,
            HearsA = ha, HearsB = hb, RowA = rowA, RowB = rowB,
        };
        _sides[ct.Handle] = new Sides { A = ca, B = cb };
        if (!trigger) _points[ct.Handle] = new ContactPoint { Normal = normal, Point = point, Depth = depth };
    }

    /// <summary>A slot past the contacts for a new one with <paramref name="handle"/>.</summary>
    private int NewContact(int handle)
    {
        if (_contactCount == _contacts.Length) GrowContacts();
        int slot = _contactCount++;
        _slotOf[handle] = slot;
        _contacts[slot].Handle = handle;
        return slot;
    }

    /// <summary>
    /// Puts every contact the key map does not hold into it, before a step in which a pair may meet a contact the other
    /// way than it began (a collider moved between the crowd and the rest, or settings changed).
    /// </summary>
    private void KeyAllContacts()
    {
        for (int k = 0; k < _contactCount; k++)
        {
            ref var ct = ref _contacts[k];
            if (ct.Keyed) continue;
            _contactMap.GetValueRefOrAddDefault(ct.Key, out _) = ct.Handle;
            ct.Keyed = true;
        }
    }

    private void MarkTouched(int slot)
    {
        _seenAt[slot] = _step;
        _touched[_touchedCount++] = slot;
    }

    private void GrowContacts()
    {
        int n = _contacts.Length * 2;
        Array.Resize(ref _contacts, n);
        Array.Resize(ref _seenAt, n);
        Array.Resize(ref _touched, n);
    }

    /// <summary>
    /// Contacts the table keeps room for per crowd member: a packed crowd under a hero's evolved weapons lies in several
    /// of their areas at once, and a table that doubles while a kill wave peaks allocates megabytes mid-battle.
    /// </summary>
    public const int ContactsPerMember = 16;

    /// <summary>
    /// Room for <paramref name="n"/> contacts, made as colliders join (two each, rounded up to a power of two: a shot in
    /// a packed crowd touches two or three), so that a crowd closing in on a salvo grows no table mid-battle.
    /// </summary>
    private void ReserveContacts(int n)
    {
        if (_contacts.Length >= n) return;
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)n);
        Array.Resize(ref _contacts, size);
        Array.Resize(ref _spare, size);
        Array.Resize(ref _seenAt, size);
        Array.Resize(ref _touched, size);
        if (_events.Length < size) Array.Resize(ref _events, size);
        if (_slotOf.Length < size) GrowHandles(size);
        // A busy step ends about one contact in twenty, but a wave of kills under the evolved weapons' areas ends nearly
        // the whole table at once.
        if (_exits.Length < size) Array.Resize(ref _exits, size);
        _contactMap.Reserve(size);
    }

    private int NewHandle()
    {
        if (_freeCount > 0) return _freeHandles[--_freeCount];
        if (_handleCount == _slotOf.Length) GrowHandles(_handleCount * 2);
        return _handleCount++;
    }

    private void GrowHandles(int size)
    {
        Array.Resize(ref _slotOf, size);
        Array.Resize(ref _freeHandles, size);
        Array.Resize(ref _sides, size);
        Array.Resize(ref _points, size);
    }

    // ---- push apart ----

    private void Separate()
    {
        bool crowd = _members > 0;
        if (!crowd && _sepDynCount == 0 && _sepFixCount == 0) return;
        int iterations = Math.Max(SeparationIterations, crowd ? CrowdPasses : 0);
        _passing = crowd;
        for (int it = 0; it < iterations; it++)
        {
            bool first = it == 0;
            if (crowd && it < CrowdPasses)
            {
                CrowdPass(first);
                RefreshPairedMembers();
            }
            for (int k = 0; k < _sepDynCount; k += 2) ResolveDynamic(_sepDyn[k], _sepDyn[k + 1], first);
            // Immovable contacts last, so a crowd pressing on a fixed body cannot leave members inside it.
            for (int k = 0; k < _sepFixCount; k += 2) ResolveFixed(_sepFix[k], _sepFix[k + 1], first);
        }
        // The passes worked on the cell-sorted copies: the members take their positions once, at the end.
        if (crowd) ScatterCrowd();
        SettleAgainstFixed();
        if (crowd)
        {
            SettleCrowdAgainstFixed();
            _crowdGridValid = false;
        }
        for (int k = 0; k < _movedCount; k++)
        {
            var b = _moved[k];
            b.separationMoved = false;
            if (b.IsDestroyed) continue;
            var t = b.transform;
            var p = t.position;
            t.position = new Vector3(p.X + b.separationDelta.X, p.Y + b.separationDelta.Y, p.Z);
            b.separationDelta = Vector2.Zero;
        }
        Array.Clear(_moved, 0, _movedCount);
        if (_movedCount > 0) RebuildGridFromData();
        _movedCount = 0;
    }

    /// <summary>A dynamic body this many times heavier than a pushed one counts as a wall in the settle pass.</summary>
    private const float HeavyRatio = 4f;

    /// <summary>
    /// Pushes in a crowd can shove a member into a fixed solid (or a much heavier body, such as the
    /// hero) it did not touch when the pairs were found; one last look around every moved collider
    /// takes it back out, so a pressing crowd never ends a step inside the hero.
    /// </summary>
    private void SettleAgainstFixed()
    {
        for (int k = 0; k < _pushedCount; k++)
        {
            int i = _pushed[k];
            int mark = NextMark();
            _grid.CellRange(_data[i].Box, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    for (int e = _grid.Head(x, y); e >= 0; e = _grid.Next(e))
                    {
                        int j = _grid.Item(e);
                        if (_marks[j] == mark) continue;
                        _marks[j] = mark;
                        ref var d = ref _data[j];
                        ref var me = ref _data[i];
                        if (d.Trigger || !d.Active || j == i || (d.Motion == MotionDynamic && d.Mass < me.Mass * HeavyRatio)) continue;
                        if (ReferenceEquals(me.Body, d.Body) || (_matrix[me.Layer] & (1u << d.Layer)) == 0) continue;
                        if (me.Group != 0 && me.Group == d.Group) continue;
                        if (!me.Box.Overlaps(d.Box)) continue;
                        if (Depth(i, j, out var n, out float depth)) Push(i, -n * depth);
                    }
        }
        for (int k = 0; k < _pushedCount; k++) _data[_pushed[k]].Pushed = false;
        _pushedCount = 0;
    }

    private bool Depth(int i, int j, out Vector2 n, out float depth)
    {
        ref var a = ref _data[i];
        ref var b = ref _data[j];
        if (a.Shape.Kind == ColliderShape.Capsule && b.Shape.Kind == ColliderShape.Capsule && a.Shape.A == a.Shape.B && b.Shape.A == b.Shape.B)
        {
            var d = b.Shape.A - a.Shape.A;
            float r = a.Shape.Radius + b.Shape.Radius;
            float d2 = d.LengthSquared();
            if (d2 >= r * r) { n = default; depth = 0; return false; }
            if (d2 < 1e-12f)
            {
                // Stacked centres: spread them in a direction that differs from pair to pair.
                float ang = ((i * 73856093) ^ (j * 19349663)) * 2.39996323f;
                n = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                depth = r;
                return true;
            }
            float dist = MathF.Sqrt(d2);
            n = d / dist;
            depth = r - dist;
            return true;
        }
        bool hit = Geometry.Penetration(a.Shape, b.Shape, out n, out depth, out _);
        return hit && depth > 0;
    }

    private void ResolveDynamic(int i, int j, bool fixVelocity)
    {
        if (!Depth(i, j, out var n, out float depth)) return;
        ref var a = ref _data[i];
        ref var b = ref _data[j];
        float wa = b.Mass / (a.Mass + b.Mass), wb = 1f - wa;
        Push(i, -n * (depth * wa));
        Push(j, n * (depth * wb));
        if (fixVelocity)
        {
            var ba = a.Body!; var bb = b.Body!;
            float rel = Vector2.Dot(bb.velocity - ba.velocity, n);
            if (rel < 0)
            {
                ba.velocity += n * (rel * wa);
                bb.velocity -= n * (rel * wb);
            }
        }
    }

    private void ResolveFixed(int i, int j, bool fixVelocity)
    {
        if (!Depth(i, j, out var n, out float depth)) return;
        Push(i, -n * depth);
        if (fixVelocity)
        {
            var body = _data[i].Body!;
            float into = Vector2.Dot(body.velocity, n);
            if (into > 0) body.velocity -= n * into;
        }
    }

    private void Push(int i, Vector2 delta)
    {
        ref var d = ref _data[i];
        if (!d.Pushed)
        {
            d.Pushed = true;
            if (_pushedCount == _pushed.Length) Array.Resize(ref _pushed, _pushed.Length * 2);
            _pushed[_pushedCount++] = i;
        }
        d.Shape.Translate(delta);
        d.Box.Min += delta;
        d.Box.Max += delta;
        if (d.Member > 0)
        {
            PushMember(d.Member - 1, delta);
            return;
        }
        var body = d.Body!;
        if (!body.separationMoved)
        {
            body.separationMoved = true;
            body.separationDelta = Vector2.Zero;
            if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
            _moved[_movedCount++] = body;
        }
        body.separationDelta += delta;
    }

    private void RebuildGridFromData()
    {
        var general = General();
        _grid.Clear(_cellSize);
        _worldBox = Aabb.Empty;
        foreach (int i in general)
            if (!_data[i].Unfiled) Insert(i);
    }

    // ---- callbacks ----

    private void Sweep()
    {
        int n = _contactCount;
        var from = _contacts;
        if (_spare.Length < from.Length) _spare = new Contact[from.Length];
        var to = _spare;
        // The ended ones: every slot not touched this step, in slot order.
        if (_touchedCount < n)
            for (int k = 0; k < n; k++)
            {
                if (_seenAt[k] == _step) continue;
                ref var ct = ref from[k];
                if (!ct.Silent) AddExit(ct);
                if (ct.Keyed) _contactMap.Remove(ct.Key);
                _sides[ct.Handle] = default;
                _freeHandles[_freeCount++] = ct.Handle;
            }
        _contactMap.Fit();
        // The rest in the order first touched: begun ones queued as such, going-on ones as stays if anyone hears them.
        int w = 0;
        for (int t = 0; t < _touchedCount; t++, w++)
        {
            ref var ct = ref to[w];
            ct = from[_touched[t]];
            _slotOf[ct.Handle] = w;
            if (ct.IsNew)
            {
                ct.IsNew = false;
                AddEvent(w * 2);
            }
            else if (ct.WantsStay) AddEvent(w * 2 + 1);
        }
        _contacts = to;
        _spare = from;
        _contactCount = w;
        _rowsCompactions = _compactions;
        _touchedCount = 0;
        _touchCursor = 0;
    }

    private void AddExit(in Contact ct)
    {
        if (_exitCount == _exits.Length) Array.Resize(ref _exits, _exits.Length * 2);
        SidesOf(ct, out var a, out var b);
        _exits[_exitCount++] = new Ended { Contact = ct, At = PointOf(ct), A = a, B = b };
    }

    private void AddEvent(int code)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = code;
    }

    private void Dispatch()
    {
        // Every touch queued this step was between registered colliders; only a callback can take one out.
        int unregistered = _unregistered;
        ContactsEnded = _exitCount;
        for (int k = 0; k < _exitCount; k++) DeliverPair(_exits[k].Contact, _exits[k].At, _exits[k].A, _exits[k].B, Exit, -1);
        Array.Clear(_exits, 0, _exitCount);
        _exitCount = 0;
        bool prefetch = _eventCount > 64 && CacheHints.Enabled;
        for (int k = 0; k < _eventCount; k++)
        {
            if (prefetch) PrefetchEventSides(k);
            int slot = _events[k] >> 1;
            byte kind = (_events[k] & 1) != 0 ? Stay : Enter;
            // Callbacks change no contact but its silence; a shut-down world has none left.
            if (slot >= _contactCount) continue;
            var ct = _contacts[slot];
            SidesOf(ct, out var a, out var b);
            bool stillOn = _unregistered == unregistered
                || (a.worldIndex >= 0 && b.worldIndex >= 0 && a.generation == ct.GenA && b.generation == ct.GenB);
            if (!stillOn)
            {
                // Never reported as begun, so it must not be reported as ended either.
                if (kind == Enter) _contacts[slot].Silent = true;
                continue;
            }
            DeliverPair(ct, PointOf(ct), a, b, kind, unregistered);
        }
        _eventCount = 0;
    }

    // A trigger's touch has no point: its handle's entry is never written.
    private ContactPoint PointOf(in Contact ct) => ct.Trigger ? default : _points[ct.Handle];

    /// <summary>The collider table's compactions when the sweep last wrote the table (see <see cref="SidesOf"/>).</summary>
    private int _rowsCompactions;

    /// <summary>
    /// The colliders of a contact in the table, read through their rows when last touched: a kill wave's contacts lie
    /// in the order touched, but their handles (and so their entries in the sides table) are in no order, and the sides
    /// table of hundreds of thousands of contacts is out of the cache, a wait on memory for each event and each end; the
    /// collider table is a few thousand rows. A row only changes hands when the table is compacted (a new collider takes
    /// a new row, one taken out leaves its row empty), so an empty row, or a compaction since the sweep, sends the contact
    /// to the sides table.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SidesOf(in Contact ct, out Collider2D a, out Collider2D b)
    {
        var colliders = _colliders;
        int count = _count;
        if (_compactions == _rowsCompactions && (uint)ct.RowA < (uint)count && (uint)ct.RowB < (uint)count
            && (uint)ct.RowA < (uint)colliders.Length && (uint)ct.RowB < (uint)colliders.Length
            && colliders[ct.RowA] is { } ra && colliders[ct.RowB] is { } rb)
        {
            a = ra;
            b = rb;
            return;
        }
        ref readonly var sides = ref _sides[ct.Handle];
        a = sides.A!;
        b = sides.B!;
    }

    // How far ahead the dispatch asks for an event's colliders, then their objects, then their receivers: a kill wave's
    // thousands of hits each read a crowd member's collider, object and controller (cold by now), and the callbacks
    // between them keep the waits from overlapping.
    private const int AheadColliders = 8, AheadObjects = 4, AheadReceivers = 2;

    private void PrefetchEventSides(int k)
    {
        if (k + AheadColliders < _eventCount && (_events[k + AheadColliders] >> 1) is int far && far < _contactCount)
        {
            SidesOf(_contacts[far], out var a, out var b);
            CacheHints.Prefetch(a);
            CacheHints.Prefetch(b);
        }
        if (k + AheadObjects < _eventCount && (_events[k + AheadObjects] >> 1) is int near && near < _contactCount)
        {
            SidesOf(_contacts[near], out var a, out var b);
            CacheHints.Prefetch(a?.GameObjectOrNull);
            CacheHints.Prefetch(b?.GameObjectOrNull);
        }
        if (k + AheadReceivers < _eventCount && (_events[k + AheadReceivers] >> 1) is int next && next < _contactCount)
        {
            SidesOf(_contacts[next], out var a, out var b);
            CacheHints.Prefetch(a?.receiver);
            CacheHints.Prefetch(b?.receiver);
        }
    }

    /// <summary>
    /// Calls both sides. <paramref name="unregistered"/> is the count of colliders taken out of the world when the
    /// touch was found (-1 when not known, as for exits): while it holds, both sides are still registered, which means
    /// enabled, alive and on active objects, and need no look at their objects.
    /// </summary>
    private void DeliverPair(in Contact ev, in ContactPoint at, Collider2D a, Collider2D b, byte kind, int unregistered)
    {
        if ((ev.HearsA | ev.HearsB) == LifecycleMask.None) return;
        LifecycleMask flag = ev.Trigger
            ? kind switch { Enter => LifecycleMask.OnTriggerEnter2D, Stay => LifecycleMask.OnTriggerStay2D, _ => LifecycleMask.OnTriggerExit2D }
            : kind switch { Enter => LifecycleMask.OnCollisionEnter2D, Stay => LifecycleMask.OnCollisionStay2D, _ => LifecycleMask.OnCollisionExit2D };
        if (ev.HearsA != LifecycleMask.None) DeliverSide(a, ev.RowA, b, at, -at.Normal, flag, unregistered);
        if (ev.HearsB != LifecycleMask.None) DeliverSide(b, ev.RowB, a, at, at.Normal, flag, unregistered);
    }

    private void DeliverSide(Collider2D self, int row, Collider2D other, in ContactPoint at, Vector2 normal, LifecycleMask flag, int unregistered)
    {
        // Still in its row, with no component, layer, body or parent changed anywhere since the step read it: its
        // hearers are the ones read then, and its objects (cold by now) need no look. A registered collider is on
        // an active object, and so is its body.
        if ((uint)row < (uint)_count && ReferenceEquals(_colliders[row], self) && _data[row].Hearers is { } hearers
            && Volatile.Read(ref s_settingsVersion) == _settingsSeen && !Runtime.IsShutDown)
        {
            if (_data[row].Hearer is { } one)
            {
                if ((one.flags.Mask & flag) != 0 && !one.IsDestroyed) Call(one, self, other, at, normal, flag);
                return;
            }
            foreach (var c in hearers)
                if ((c.flags.Mask & flag) != 0 && !c.IsDestroyed) Call(c, self, other, at, normal, flag);
            return;
        }
        // Looked at again for each side: the first side's callback may have switched the other off.
        bool registered = unregistered == _unregistered && !Runtime.IsShutDown;
        if (!registered && self.IsDestroyed) return;
        var go = self.gameObject;
        // Active in the hierarchy implies not destroyed.
        if (!registered && !go.activeInHierarchy) return;
        DeliverTo(go, self, other, at, normal, flag);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go) && !body.IsDestroyed && body.gameObject.activeInHierarchy)
            DeliverTo(body.gameObject, self, other, at, normal, flag);
    }

    private void DeliverTo(GameObject go, Collider2D self, Collider2D other, in ContactPoint at, Vector2 normal, LifecycleMask flag)
    {
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if ((c.flags.Mask & flag) != 0 && !c.IsDestroyed) Call(c, self, other, at, normal, flag);
        }
    }

    private void Call(Component c, Collider2D self, Collider2D other, in ContactPoint at, Vector2 normal, LifecycleMask flag)
    {
        try
        {
            switch (flag)
            {
                case LifecycleMask.OnTriggerEnter2D: c.CallTriggerEnter2D(other); break;
                case LifecycleMask.OnTriggerStay2D: c.CallTriggerStay2D(other); break;
                case LifecycleMask.OnTriggerExit2D: c.CallTriggerExit2D(other); break;
                default:
                    FillCollision(self, other, at, normal, flag);
                    if (flag == LifecycleMask.OnCollisionEnter2D) c.CallCollisionEnter2D(_collision);
                    else if (flag == LifecycleMask.OnCollisionStay2D) c.CallCollisionStay2D(_collision);
                    else c.CallCollisionExit2D(_collision);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{flag} of {c.GetType().Name}");
        }
    }

    private void FillCollision(Collider2D self, Collider2D other, in ContactPoint at, Vector2 normal, LifecycleMask flag)
    {
        var col = _collision;
        col._collider = other;
        col._otherCollider = self;
        col._normal = normal;
        col._point = at.Point;
        col._separation = -at.Depth;
        col._contactCount = (flag & LifecycleMask.OnCollisionExit2D) != 0 ? 0 : 1;
        var vo = other.attachedRigidbody?.velocity ?? Vector2.Zero;
        var vs = self.attachedRigidbody?.velocity ?? Vector2.Zero;
        col._relativeVelocity = vo - vs;
    }

    // ---- queries ----

    private int NextMark()
    {
        if (++_mark == int.MaxValue) { Array.Clear(_marks); _mark = 1; }
        return _mark;
    }

    private bool Accept(int i, in WorldShape q, in Aabb box, int layerMask, int mark)
    {
        if (_marks[i] == mark) return false;
        _marks[i] = mark;
        if (_colliders[i] is null) return false;
        ref var d = ref _data[i];
        if (d.Member > 0 || !d.Active || (layerMask & (1 << d.Layer)) == 0 || (d.Trigger && !QueriesHitTriggers)) return false;
        return box.Overlaps(d.Box) && Geometry.Overlap(q, d.Shape);
    }

    internal int Overlap(in WorldShape q, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        EnsureFresh();
        FileSalvo(layerMask);
        int count = 0, mark = NextMark();
        var box = q.Bounds();
        var large = _grid.Large;
        for (int a = 0; a < large.Length; a++)
            if (Accept(large[a], q, box, layerMask, mark))
            {
                results[count++] = _colliders[large[a]]!;
                if (count == results.Length) return count;
            }
        _grid.CellRange(box, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 4096)
        {
            for (int i = 0; i < _count; i++)
                if (Accept(i, q, box, layerMask, mark))
                {
                    results[count++] = _colliders[i]!;
                    if (count == results.Length) return count;
                }
            return OverlapCrowd(q, box, results, count, layerMask);
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                for (int e = _grid.Head(x, y); e >= 0; e = _grid.Next(e))
                {
                    int i = _grid.Item(e);
                    if (!Accept(i, q, box, layerMask, mark)) continue;
                    results[count++] = _colliders[i]!;
                    if (count == results.Length) return count;
                }
        return OverlapCrowd(q, box, results, count, layerMask);
    }

    private readonly Collider2D[] _one = new Collider2D[1];

    internal Collider2D? OverlapFirst(in WorldShape q, int layerMask)
    {
        int n = Overlap(q, _one, layerMask);
        var c = n > 0 ? _one[0] : null;
        _one[0] = null!;
        return c;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var hit = default(RaycastHit2D);
        float len = direction.Length();
        if (!(len > 1e-8f) || !(distance >= 0) || float.IsNaN(origin.X) || float.IsNaN(origin.Y)) return hit;
        EnsureFresh();
        FileSalvo(layerMask);
        var dir = direction / len;
        // The crowd first: the nearest member bounds the walk of the general grid.
        float crowdBest = distance;
        int crowdIndex = -1;
        Vector2 crowdNormal = default;
        if (_members > 0) RaycastCrowd(origin, dir, layerMask, ref crowdBest, ref crowdIndex, ref crowdNormal);
        if (_count == 0 || _worldBox.Min.X > _worldBox.Max.X) return Hit(origin, dir, distance, crowdBest, crowdIndex, crowdNormal);
        float maxT = crowdIndex >= 0 ? crowdBest : distance;
        // An unbounded ray ends where it leaves the box around every collider.
        float reach = (Vector2.Max(Vector2.Abs(_worldBox.Min - origin), Vector2.Abs(_worldBox.Max - origin))).Length() + 1f;
        if (maxT > reach) maxT = reach;

        int mark = NextMark();
        float best = maxT;
        int bestIndex = -1;
        Vector2 bestNormal = default;
        var large = _grid.Large;
        for (int a = 0; a < large.Length; a++) RayTest(large[a], origin, dir, layerMask, mark, ref best, ref bestIndex, ref bestNormal);

        var end = origin + dir * maxT;
        int cx = _grid.Cell(origin.X), cy = _grid.Cell(origin.Y);
        int ex = _grid.Cell(end.X), ey = _grid.Cell(end.Y);
        if ((long)Math.Abs(ex - cx) + Math.Abs(ey - cy) > 8192)
        {
            for (int i = 0; i < _count; i++) RayTest(i, origin, dir, layerMask, mark, ref best, ref bestIndex, ref bestNormal);
        }
        else
        {
            // Walk the cells the ray crosses, nearest first, and stop once a hit is closer than the next cell.
            float cs = _grid.CellSize;
            int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
            int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
            float tMaxX = sx != 0 ? ((cx + (sx > 0 ? 1 : 0)) * cs - origin.X) / dir.X : float.PositiveInfinity;
            float tMaxY = sy != 0 ? ((cy + (sy > 0 ? 1 : 0)) * cs - origin.Y) / dir.Y : float.PositiveInfinity;
            float dX = sx != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
            float dY = sy != 0 ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
            for (int guard = 0; guard < 20000; guard++)
            {
                for (int e = _grid.Head(cx, cy); e >= 0; e = _grid.Next(e))
                    RayTest(_grid.Item(e), origin, dir, layerMask, mark, ref best, ref bestIndex, ref bestNormal);
                float tExit = MathF.Min(tMaxX, tMaxY);
                if (best <= tExit || tExit > maxT) break;
                if (tMaxX < tMaxY) { cx += sx; tMaxX += dX; }
                else { cy += sy; tMaxY += dY; }
            }
        }
        return bestIndex >= 0 ? Hit(origin, dir, distance, best, bestIndex, bestNormal) : Hit(origin, dir, distance, crowdBest, crowdIndex, crowdNormal);
    }

    private RaycastHit2D Hit(Vector2 origin, Vector2 dir, float distance, float best, int bestIndex, Vector2 bestNormal)
    {
        var hit = default(RaycastHit2D);
        if (bestIndex < 0) return hit;
        hit.collider = _colliders[bestIndex];
        hit.distance = best;
        hit.point = origin + dir * best;
        hit.normal = bestNormal;
        hit.fraction = float.IsInfinity(distance) || distance <= 0 ? 0 : best / distance;
        return hit;
    }

    private void RayTest(int i, Vector2 o, Vector2 dir, int layerMask, int mark, ref float best, ref int bestIndex, ref Vector2 bestNormal)
    {
        if (_marks[i] == mark) return;
        _marks[i] = mark;
        if (_colliders[i] is null) return;
        ref var d = ref _data[i];
        if (d.Member > 0 || !d.Active || (layerMask & (1 << d.Layer)) == 0 || (d.Trigger && !QueriesHitTriggers)) return;
        if (Geometry.Raycast(d.Shape, o, dir, best, out float t, out var n) && (t < best || bestIndex < 0))
        {
            best = t;
            bestIndex = i;
            bestNormal = n;
        }
    }

    public override void OnShutdown()
    {
        _contactMap.Clear();
        Array.Clear(_contacts);
        Array.Clear(_spare);
        Array.Clear(_sides);
        _contactCount = _touchedCount = _touchCursor = 0;
        _handleCount = _freeCount = 0;
    }
}
