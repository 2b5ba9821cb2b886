using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// The crowd batch of the world: solid circles on root objects whose dynamic body is marked
/// <see cref="Rigidbody2D.crowd"/>. Their positions, radii and velocities live here in flat arrays; a member's
/// transform reads its position from here and reports its own moves (a teleport, a pool show) through a hook, so a
/// step reads and writes no transform and walks no object of the crowd.
///
/// Rules of a crowd member:
/// - it is pushed apart from the other members in <see cref="CrowdPasses"/> relaxation passes over a cell-sorted
///   uniform grid, and from other solids through the ordinary pair pass; a member never ends a step inside a fixed
///   solid (static, kinematic, or a dynamic body <see cref="HeavyRatio"/> times heavier);
/// - member against member raises no callbacks and keeps no contact; member against any other collider behaves as
///   the general rules say (the hero, a projectile or a tower still feels every touch);
/// - it moves by its velocity and its MovePosition target; forces, drag, gravity and rotation do not apply;
/// - its layer, mass and the callbacks of its object are read when it joins (enable, or a change of its body,
///   trigger flag, radius, scale or parent).
/// </summary>
public sealed partial class PhysicsWorld
{
    // What the walks, the grid's gathers and the write back after the passes read and write of a member, side by side:
    // the gathers and the write back reach the members by slot out of order, one cache line each instead of one a table.
    private struct MemberState
    {
        public Vector2 At;
        // Its depth (kept for the transform), and how deep the members in its way pressed into it in the last step's
        // first pass (summed over its pairs).
        public float Z, Block;
        // How far the other members pushed it in the last step, and how far general colliders did in this one's passes
        // (while _passing: the settling after the passes is no push of the crowd either).
        public Vector2 Back, Other;
        // The way it last walked, zero when it did not.
        public Vector2 Walk;
    }
    private MemberState[] _cs = new MemberState[64];
    private float[] _cr = new float[64], _cvx = new float[64], _cvy = new float[64];
    private float[] _cMass = new float[64], _ctx = new float[64], _cty = new float[64];
    private bool[] _cHasTarget = new bool[64];
    // By sorted place: each member's last walk as a unit vector, and the block depth its pairs add up in the first pass.
    private Vector2[] _gw = new Vector2[64], _sw = new Vector2[64];
    private float[] _sb = new float[64];
    private bool _passing;
    // Whether the member is the one its transform reads.
    private bool[] _cLead = new bool[64];
    // What a trigger touching a member needs of it, so the pair pass reads no member object.
    // Side by side, as a trigger's touch of a member reads them all at once: one cache line, not seven.
    private MemberInfo[] _cInfo = new MemberInfo[64];

    private struct MemberInfo
    {
        public CircleCollider2D? Collider;
        public Rigidbody2D? Body;
        /// <summary>The collider's row in the world's tables.</summary>
        public int Index;
        public int Layer, Group;
        public int Id, Gen;
        public LifecycleMask Recv;
    }
    private Transform?[] _cTransform = new Transform?[64];
    private int _members;
    private uint _crowdLayers;

    // The cell-sorted grid: members in cell order with copies of their positions for the passes.
    private int[] _cellStart = new int[1025];
    // _sorted and _rank are a permutation of the slots and its inverse at all times (the last build's order, with joins
    // appended and leaves swapped out), so a build starts from the order of the step before.
    private int[] _sorted = new int[64], _sortedNext = new int[64], _rank = new int[64], _sCell = new int[64];
    // Scratch of a build: the members' cells and copies in last step's order, and where each sorted one came from.
    private int[] _gKey = new int[64], _gFrom = new int[64];
    private float[] _gx = new float[64], _gy = new float[64], _gr = new float[64], _gm = new float[64];
    private float[] _sx = new float[64], _sy = new float[64], _sr = new float[64], _sm = new float[64];
    private float _gMinX, _gMinY, _gCell = 1f, _gInv = 1f, _maxR;
    // The farthest any member got from its filed position in the last passes.
    private float _crowdShift;
    // Members much bigger than the common one (a boss) are left out of the cells' pair stencil and met by a pass of their own.
    private bool[] _sLarge = new bool[64];
    private int[] _largeMembers = new int[8];
    private int _largeCount;
    private int _gCols, _gRows;
    private bool _crowdGridValid, _crowdMoving;
    // Whether any member may have a velocity, or a target to move to, for the next integration.
    private bool _crowdVelocities, _crowdTargets;
    // Whether a radius or mass changed (or the order was edited) since the last build took its copies.
    private bool _crowdSizesStale = true;
    // The crowd's extent as the integration left it (until a member moves otherwise), and its radii's measures.
    private float _bMinX, _bMinY, _bMaxX, _bMaxY, _commonR;
    private bool _crowdBoundsFresh, _crowdRadiiStale = true;
    // The member pairs the first pass over a grid looked at, for the passes after it.
    private int[] _pairA = new int[256], _pairB = new int[256];
    /// <summary>Where each grid row's pairs begin in the pair list (one entry past the last row: the count).</summary>
    private int[] _rowPairs = new int[64];
    private int _pairCount, _gridVersion, _pairsGrid = -1;

    /// <summary>
    /// The most pairs a member makes with the members after it in its own and the next cell, and with those of the three
    /// cells above: a crowd kept apart has a few members a cell, so only a heap meets the bound, and it bounds the
    /// passes' work to a fixed number of pairs a member however deep the heap is.
    /// </summary>
    internal const int MaxPairsAhead = 8, MaxPairsAbove = 12;

    /// <summary>Relaxation passes of the crowd's push-apart per step (one or two keep a pressing crowd apart).</summary>
    public int CrowdPasses { get; set; } = 2;

    /// <summary>
    /// Where the crowd is watched (the camera's view and a margin): only the members whose cells lie in it get the passes
    /// after the first, the rest one pass a step, which keeps them apart but packs them less evenly. Null, the default,
    /// is everywhere. In a large battle most of the crowd is off screen, and the later passes are a third of the step.
    /// </summary>
    public Rect? CrowdFocus { get; set; }

    /// <summary>
    /// How deep the members in a walking member's way may press into it (summed over them) before its walk stops; the
    /// walk slows in step on the way there. 0 lets members walk into each other.
    /// </summary>
    public float CrowdBlockDepth
    {
        get => _blockDepth;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The block depth must be 0 or a positive number");
            _blockDepth = value;
            _blockPerDepth = value > 0f ? 1f / value : 0f;
        }
    }

    private float _blockDepth = 0.3f, _blockPerDepth = 1f / 0.3f;

    public int CrowdCount => _members;

    /// <summary>The member pairs the last step's passes looked at (for the benchmarks: a count that machine noise does not change).</summary>
    internal int CrowdPairCount => _pairCount;

    /// <summary>
    /// How the crowd stands now: the member pairs that overlap (closer than their radii, the skin aside), for the
    /// benchmarks (a crowd that packs tighter shows here first); with <paramref name="within"/>, only the pairs whose
    /// first member stands in it.
    /// </summary>
    internal int CrowdOverlapping(Rect? within = null)
    {
        int count = 0;
        if (_members == 0) return 0;
        EnsureCrowdGrid();
        int cols = _gCols, rows = _gRows;
        for (int a = 0; a < _members; a++)
        {
            if (within is Rect w && !w.Contains(new Vector2(_sx[a], _sy[a]))) continue;
            int c = _sCell[a], cx = c % cols, cy = c / cols;
            for (int y = cy; y <= Math.Min(rows - 1, cy + 1); y++)
                for (int x = Math.Max(0, cx - 1); x <= Math.Min(cols - 1, cx + 1); x++)
                {
                    if (y == cy && x < cx) continue;
                    int cell = y * cols + x;
                    for (int b = cell == c ? a + 1 : _cellStart[cell]; b < _cellStart[cell + 1]; b++)
                    {
                        float dx = _sx[b] - _sx[a], dy = _sy[b] - _sy[a], r = _sr[a] + _sr[b];
                        float d2 = dx * dx + dy * dy;
                        if (d2 < r * r) count++;
                    }
                }
        }
        return count;
    }

    // ---- membership ----

    /// <summary>Re-reads whether a registered collider belongs in the crowd and joins or leaves it.</summary>
    internal void ReviewCrowd(Collider2D c)
    {
        int i = c.worldIndex;
        if (i < 0 || c.parked) return;
        bool member = _data[i].Member > 0;
        bool wants = Qualifies(c);
        if (member || wants) _crowdSwitchStep = _step;
        if (member) LeaveCrowd(c);
        if (wants) JoinCrowd((CircleCollider2D)c);
    }

    /// <summary>A member's object changed its layer or components: its layer and hooks are read again.</summary>
    internal void MemberObjectChanged(Collider2D c)
    {
        int s = c.crowdSlot, i = c.worldIndex;
        if (s < 0 || i < 0) return;
        int layer = c.gameObject.layer & 31;
        _cInfo[s].Layer = layer;
        _cInfo[s].Group = _data[i].Group = GroupOf(c.gameObject, layer);
        _crowdLayers |= 1u << layer;
        _cInfo[s].Recv = Receivers(c.gameObject);
        _data[i].Layer = layer;
        _data[i].Receivers = _cInfo[s].Recv;
    }

    /// <summary>Every member's group read again, after the same-tag layers changed.</summary>
    private void RegroupCrowd()
    {
        for (int s = 0; s < _members; s++)
        {
            ref var m = ref _cInfo[s];
            m.Group = _data[m.Index].Group = GroupOf(m.Collider!.gameObject, m.Layer);
        }
    }

    private static bool Qualifies(Collider2D c) =>
        c is CircleCollider2D { isTrigger: false } circle && circle.offset == Vector2.Zero
        && c.attachedRigidbody is { crowd: true, bodyType: RigidbodyType2D.Dynamic, simulated: true, IsDestroyed: false } b
        && ReferenceEquals(b.gameObject, c.gameObject) && c.transform.parent is null && c.transform.GetType() == typeof(Transform);

    private void JoinCrowd(CircleCollider2D c)
    {
        if (_members == _cs.Length) GrowCrowd(_members * 2);
        int s = _members++;
        _sorted[s] = s;
        _rank[s] = s;
        _crowdSizesStale = _crowdRadiiStale = true;
        _crowdBoundsFresh = false;
        int i = c.worldIndex;
        var body = c.attachedRigidbody!;
        var t = c.transform;
        var p = t.position;
        var scale = t.lossyScale;
        _cs[s] = new MemberState { At = new Vector2(p.X, p.Y), Z = p.Z };
        // A second circle of the same object takes the transform over.
        if (t.crowdMember is { crowdSlot: >= 0 } previous && ReferenceEquals(t.crowdWorld, this)) _cLead[previous.crowdSlot] = false;
        _cLead[s] = true;
        _cr[s] = c.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _cvx[s] = body.velocityField.X;
        _cvy[s] = body.velocityField.Y;
        if (_cvx[s] != 0f || _cvy[s] != 0f) _crowdVelocities = true;
        _cMass[s] = body.mass;
        _cHasTarget[s] = false;
        _cInfo[s] = new MemberInfo
        {
            Collider = c, Body = body, Index = i, Layer = c.gameObject.layer & 31,
            Id = c.InstanceId, Gen = c.generation, Recv = Receivers(c.gameObject),
        };
        _cInfo[s].Group = GroupOf(c.gameObject, _cInfo[s].Layer);
        _cTransform[s] = t;
        _crowdLayers |= 1u << _cInfo[s].Layer;
        c.crowdSlot = s;
        t.crowdMember = c;
        t.crowdWorld = this;
        t.crowdIndex = s;
        body.crowdSlot = s;
        if (body.worldIndex >= 0) UnregisterBody(body);

        if (_isGeneral[i]) { _isGeneral[i] = false; _generalDirty = true; }
        ref var d = ref _data[i];
        d.Member = s + 1;
        d.Body = body;
        d.Active = true;
        d.Motion = MotionDynamic;
        d.Mass = body.mass;
        d.FullKinematic = false;
        d.Trigger = false;
        d.Layer = _cInfo[s].Layer;
        d.Group = _cInfo[s].Group;
        d.Receivers = _cInfo[s].Recv;
        d.Hearers = null;
        d.Hearer = null;
        d.Large = false;
        MemberShape(s);
        _crowdGridValid = false;
    }

    private void LeaveCrowd(Collider2D c)
    {
        int s = c.crowdSlot;
        if (s < 0) return;
        var circle = _cInfo[s].Collider!;
        var body = circle.attachedRigidbody;
        var t = _cTransform[s]!;
        if (ReferenceEquals(t.crowdMember, circle))
        {
            t.crowdMember = null;
            if (t.crowdIndex == s) t.LeaveCrowd(_cs[s].At.X, _cs[s].At.Y);
        }
        if (c.worldIndex >= 0)
        {
            ref var left = ref _data[c.worldIndex];
            left.Member = 0;
            // Its body, hooks and flags are read afresh as a general collider's.
            left.Settled = false;
            _isGeneral[c.worldIndex] = true;
            _generalDirty = true;
        }
        c.crowdSlot = -1;
        // The body may have been disabled or detached since it joined: find it by its slot.
        if (FindMemberBody(s, body) is { } b)
        {
            b.velocityField = new Vector2(_cvx[s], _cvy[s]);
            b.crowdSlot = -1;
            if (b.enabledEffective && !b.IsDestroyed) RegisterBody(b);
        }
        int last = --_members;
        // Out of the order: the order's last entry takes its place, and the last slot is renamed s.
        _crowdSizesStale = _crowdRadiiStale = true;
        _crowdBoundsFresh = false;
        int ks = _rank[s];
        _sorted[ks] = _sorted[last];
        _rank[_sorted[ks]] = ks;
        if (s != last)
        {
            _sorted[_rank[last]] = s;
            _rank[s] = _rank[last];
            MoveSlot(last, s);
            var moved = _cInfo[s].Collider!;
            moved.crowdSlot = s;
            if (ReferenceEquals(_cTransform[s]!.crowdMember, moved)) _cTransform[s]!.crowdIndex = s;
            if (moved.worldIndex >= 0) _data[moved.worldIndex].Member = s + 1;
            var mb = FindMemberBody(last, moved.attachedRigidbody);
            if (mb is not null) mb.crowdSlot = s;
        }
        _cInfo[last] = default;
        _cTransform[last] = null;
        _crowdGridValid = false;
        PrefetchLastMember();
    }

    /// <summary>
    /// Asks the cache for what the next leave moves: the last slot's collider, body, transform and row, and the order's
    /// ends it edits. A kill wave parks thousands of members a step, each far from the last in memory, so the next
    /// leave's reads arrive while the kill's other work runs instead of each one waiting on memory.
    /// </summary>
    private void PrefetchLastMember()
    {
        int l = _members - 1;
        if (l < 0 || !CacheHints.Enabled) return;
        ref readonly var m = ref _cInfo[l];
        CacheHints.Prefetch(m.Collider);
        CacheHints.Prefetch(m.Body, 1);
        CacheHints.Prefetch(_cTransform[l]);
        CacheHints.PrefetchElement(_data, m.Index);
        CacheHints.PrefetchElement(_sorted, _rank[l]);
        CacheHints.PrefetchElement(_rank, _sorted[l]);
    }

    private Rigidbody2D? FindMemberBody(int slot, Rigidbody2D? hint)
    {
        if (hint is not null && hint.crowdSlot == slot) return hint;
        var comps = _cTransform[slot]!.gameObject.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Rigidbody2D b && b.crowdSlot == slot) return b;
        return null;
    }

    private void MoveSlot(int from, int to)
    {
        _cs[to] = _cs[from]; _cr[to] = _cr[from];
        _cvx[to] = _cvx[from]; _cvy[to] = _cvy[from]; _cMass[to] = _cMass[from];
        _ctx[to] = _ctx[from]; _cty[to] = _cty[from]; _cHasTarget[to] = _cHasTarget[from];
        _cLead[to] = _cLead[from];
        _cInfo[to] = _cInfo[from]; _cTransform[to] = _cTransform[from];
    }

    private void GrowCrowd(int n)
    {
        Array.Resize(ref _cs, n); Array.Resize(ref _cr, n);
        Array.Resize(ref _cvx, n); Array.Resize(ref _cvy, n); Array.Resize(ref _cMass, n);
        Array.Resize(ref _ctx, n); Array.Resize(ref _cty, n); Array.Resize(ref _cHasTarget, n);
        Array.Resize(ref _cLead, n);
        Array.Resize(ref _cInfo, n); Array.Resize(ref _cTransform, n);
        Array.Resize(ref _sorted, n); Array.Resize(ref _sortedNext, n); Array.Resize(ref _rank, n); Array.Resize(ref _sCell, n); Array.Resize(ref _sLarge, n);
        Array.Resize(ref _gKey, n); Array.Resize(ref _gFrom, n);
        Array.Resize(ref _gx, n); Array.Resize(ref _gy, n); Array.Resize(ref _gr, n); Array.Resize(ref _gm, n);
        Array.Resize(ref _sx, n); Array.Resize(ref _sy, n); Array.Resize(ref _sr, n); Array.Resize(ref _sm, n);
        Array.Resize(ref _gw, n); Array.Resize(ref _sw, n); Array.Resize(ref _sb, n);
        // The most cells the grid is ever cut into, so that a crowd closing in (finer cells) grows no table.
        if (_cellStart.Length < MaxCells(n) + 2) _cellStart = new int[MaxCells(n) + 2];
        // Room for a packed crowd's pairs, so that a crowd closing in does not grow the table step after step.
        if (_pairA.Length < PairsPerMember * n)
        {
            Array.Resize(ref _pairA, PairsPerMember * n);
            Array.Resize(ref _pairB, PairsPerMember * n);
        }
    }

    private const int PairsPerMember = 6;

    private static int MaxCells(int members) => 4 * members + 1024;

    // ---- what bodies and transforms tell the batch ----

    internal void CrowdMoved(int slot, Vector3 position)
    {
        _cs[slot].At = new Vector2(position.X, position.Y);
        // Placed somewhere new: the pushes it had where it was say nothing of its walk from here.
        _cs[slot].Back = Vector2.Zero;
        _cs[slot].Walk = Vector2.Zero;
        _cs[slot].Block = 0f;
        _cs[slot].Z = position.Z;
        _crowdGridValid = _crowdBoundsFresh = false;
    }

    internal Vector3 CrowdPosition(int slot, float z) => new(_cs[slot].At, z);

    // ---- walks over many members (the enemy registry) ----

    /// <summary>The crowd slot <paramref name="t"/> holds now, a hint for <see cref="TryGetCrowdPosition"/>; -1 when it is no member.</summary>
    public int CrowdSlotOf(Transform t) => ReferenceEquals(t.crowdWorld, this) ? t.crowdIndex : -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Holds(int slot, Transform t) => (uint)slot < (uint)_members && _cLead[slot] && ReferenceEquals(_cTransform[slot], t);

    /// <summary>
    /// The position of <paramref name="t"/> when <paramref name="slot"/> still holds it, read from the batch alone (a
    /// member is an active root object, so its object need not be looked at); false once it left or changed slot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetCrowdPosition(int slot, Transform t, out Vector3 position)
    {
        if (!Holds(slot, t)) { position = default; return false; }
        position = new Vector3(_cs[slot].At, _cs[slot].Z);
        return true;
    }

    /// <summary>Whether <paramref name="slot"/> (a hint from <see cref="CrowdSlotOf"/>) still holds <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HoldsCrowd(int slot, Transform t) => Holds(slot, t);

    /// <summary>
    /// The position of the member in a slot just found holding it, by value: a walk over many members reads it into
    /// registers (an out position goes through memory and stalls the loop).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 CrowdPositionAt(int slot) => new(_cs[slot].At, _cs[slot].Z);

    /// <summary>
    /// For a walk over many entries, in one loop: the x, y of each transform whose slot hint still holds it into
    /// <paramref name="positions"/>, and whether it did into <paramref name="held"/> (a missed hint is for the caller to
    /// look up). The walk reads the batch's tables once, not once an entry.
    /// </summary>
    public void ReadHeldCrowd(ReadOnlySpan<int> slots, ReadOnlySpan<Transform> transforms, Span<Vector2> positions, Span<bool> held)
    {
        int n = slots.Length;
        if (transforms.Length < n || positions.Length < n || held.Length < n) throw new ArgumentException("The spans are shorter than the slots");
        uint members = (uint)Math.Min(_members, Math.Min(_cs.Length, Math.Min(_cLead.Length, _cTransform.Length)));
        MemberState[] state = _cs;
        bool[] lead = _cLead;
        Transform?[] owners = _cTransform;
        for (int i = 0; i < n; i++)
        {
            int s = slots[i];
            bool holds = (uint)s < members && lead[s] && ReferenceEquals(owners[s], transforms[i]);
            held[i] = holds;
            if (holds) positions[i] = state[s].At;
        }
    }

    /// <summary>
    /// Asks the cache for the rows a walk over many members reads of <paramref name="slot"/> a few entries later (its
    /// position and transform). The renderers' walk meets the members out of slot order once kills and respawns have
    /// shuffled the slots, and past a few thousand members their rows are out of the cache. A slot past the members is
    /// left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrefetchCrowdSlot(int slot)
    {
        // The lead flags are a byte a member, at hand in the cache even for a large crowd.
        if ((uint)slot >= (uint)_members) return;
        CacheHints.PrefetchElement(_cs, slot);
        CacheHints.PrefetchElement(_cTransform, slot);
    }

    /// <summary>Sets the position of <paramref name="t"/> as its transform would, when <paramref name="slot"/> still holds it.</summary>
    public bool TryMoveCrowd(int slot, Transform t, Vector3 position)
    {
        if (!Holds(slot, t)) return false;
        // A change of depth goes through the transform, which keeps it.
        if (position.Z != _cs[slot].Z) t.localPosition = position;
        else
        {
            _cs[slot].At = new Vector2(position.X, position.Y);
            _crowdGridValid = _crowdBoundsFresh = false;
        }
        return true;
    }

    /// <summary>
    /// A walk toward <paramref name="position"/> of a slot that <see cref="HoldsCrowd"/> has just found holding
    /// its transform, with nothing run in between (a walk over many members looks once, not twice). The walk gives up
    /// as much of itself as the other members pushed the member back along it in the last step: a member pressed by
    /// the crowd ahead stops pressing, as a body whose closing speed the push-apart took out would. It also stops as the
    /// members in its way press into it (<see cref="CrowdBlockDepth"/>). Without both, every member of a pile walks
    /// into the pile every step, and a large pile packs and churns ever harder.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WalkHeldCrowd(int slot, Vector3 position)
    {
        if (position.Z != _cs[slot].Z) _cTransform[slot]!.localPosition = position;
        else WalkInPlane(slot, position.X, position.Y);
    }

    /// <summary>The walk of <see cref="WalkHeldCrowd"/> to a point in the member's own plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WalkInPlane(int slot, float x, float y)
    {
        var at = _cs[slot].At;
        var back = _cs[slot].Back;
        float mx = x - at.X, my = y - at.Y;
        float along = back.X * mx + back.Y * my;
        // Scalar and with plain comparisons: this runs for every member of a crowd, and the vector and NaN-aware
        // forms cost the movement step a third of its time.
        float m2 = mx * mx + my * my;
        float k = 1f;
        if (along < 0f) { k = 1f + along / m2; if (!(k > 0f)) k = 0f; }
        // The members in its way that pressed into it stop it, as far as it still walks that way (the squared
        // cosine to its last way, which needs no root): an inner member of a pile, pushed from every side, nets no
        // push back, but the ones ahead of it block its way.
        float block = _cs[slot].Block;
        if (block > 0f && _blockPerDepth > 0f)
        {
            var last = _cs[slot].Walk;
            float dot = mx * last.X + my * last.Y;
            if (dot > 0f)
            {
                float f = 1f - block * _blockPerDepth * (dot * dot / (m2 * (last.X * last.X + last.Y * last.Y)));
                k = f > 0f ? k * f : 0f;
            }
        }
        _cs[slot].Walk = new Vector2(mx, my);
        if (k < 1f) { x = at.X + mx * k; y = at.Y + my * k; }
        _cs[slot].At = new Vector2(x, y);
        _crowdGridValid = _crowdBoundsFresh = false;
    }

    internal Vector2 CrowdVelocity(int slot) => new(_cvx[slot], _cvy[slot]);

    internal void SetCrowdVelocity(int slot, Vector2 v)
    {
        _cvx[slot] = v.X;
        _cvy[slot] = v.Y;
        if (v.X != 0f || v.Y != 0f) _crowdVelocities = true;
    }

    internal void SetCrowdTarget(int slot, Vector2 target)
    {
        _ctx[slot] = target.X;
        _cty[slot] = target.Y;
        _cHasTarget[slot] = true;
        _crowdTargets = true;
    }

    internal void SetCrowdRadius(Collider2D c)
    {
        int s = c.crowdSlot;
        if (s < 0 || c is not CircleCollider2D circle) return;
        var scale = _cTransform[s]!.lossyScale;
        _cr[s] = circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _crowdGridValid = false;
        _crowdSizesStale = _crowdRadiiStale = true;
    }

    internal void SetCrowdMass(int slot, float mass)
    {
        _cMass[slot] = mass;
        _crowdSizesStale = true;
        var c = _cInfo[slot].Collider!;
        if (c.worldIndex >= 0) _data[c.worldIndex].Mass = mass;
    }

    // ---- step ----

    private void IntegrateCrowd(float dt)
    {
        bool moving = false, anyVelocity = false;
        MemberState[] state = _cs;
        int n = Math.Min(_members, state.Length);
        // The extent of the crowd comes along, for the grid built next.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // A crowd moved only by its owner (the usual case) has no velocity or target to read.
        if (_crowdVelocities || _crowdTargets)
            for (int s = 0; s < n; s++)
            {
                ref var at = ref state[s].At;
                float vx = _cvx[s], vy = _cvy[s];
                bool going = vx != 0f || vy != 0f;
                anyVelocity |= going;
                if (_cHasTarget[s])
                {
                    _cHasTarget[s] = false;
                    at = new Vector2(_ctx[s], _cty[s]);
                }
                else if (going)
                {
                    moving = true;
                    at = new Vector2(at.X + vx * dt, at.Y + vy * dt);
                }
            }
        _crowdVelocities = anyVelocity;
        _crowdTargets = false;
        for (int s = 0; s < n; s++)
        {
            var at = state[s].At;
            float x = at.X, y = at.Y;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        _bMinX = minX; _bMinY = minY; _bMaxX = maxX; _bMaxY = maxY;
        _crowdBoundsFresh = true;
        // A crowd moved only by its owner (the usual case) has no velocities to correct in the passes.
        _crowdMoving = moving;
        _crowdGridValid = false;
    }

    private void MemberShape(int s)
    {
        ref var d = ref _data[_cInfo[s].Index];
        d.Shape = WorldShape.Circle(_cs[s].At, _cr[s]);
        d.Box = d.Shape.Bounds();
    }

    /// <summary>Files each member (in last build's order) under its cell, and counts the cells two entries ahead.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CountIntoCells(int n, float minX, float minY)
    {
        int[] order = _sorted, key = _gKey, start = _cellStart;
        float[] gx = _gx, gy = _gy;
        int cols = _gCols, rows = _gRows;
        float inv = _gInv;
        if (order.Length < n || key.Length < n || gx.Length < n || gy.Length < n || _cs.Length < n || _gw.Length < n)
            throw new InvalidOperationException("Crowd tables out of step with the member count");
        // Every index below is in range by construction (k and slots under n, cells under the count's length): the walk
        // goes through unchecked references, as it is the hottest of the build.
        ref int order0 = ref MemoryMarshal.GetArrayDataReference(order), key0 = ref MemoryMarshal.GetArrayDataReference(key);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(start);
        ref float gx0 = ref MemoryMarshal.GetArrayDataReference(gx), gy0 = ref MemoryMarshal.GetArrayDataReference(gy);
        ref MemberState cs0 = ref MemoryMarshal.GetArrayDataReference(_cs);
        ref Vector2 gw0 = ref MemoryMarshal.GetArrayDataReference(_gw);
        for (int k = 0; k < n; k++)
        {
            int s = Unsafe.Add(ref order0, k);
            if ((uint)s >= (uint)n) throw new InvalidOperationException("Crowd order holds no slot");
            ref readonly var m = ref Unsafe.Add(ref cs0, s);
            var at = m.At;
            float x = at.X, y = at.Y;
            Unsafe.Add(ref gx0, k) = x;
            Unsafe.Add(ref gy0, k) = y;
            // The ways as unit vectors here, where the roots run one after another, not in the walk's long loop.
            var way = m.Walk;
            float w2 = way.X * way.X + way.Y * way.Y;
            Unsafe.Add(ref gw0, k) = w2 > 0f ? way / MathF.Sqrt(w2) : Vector2.Zero;
            // Clamped: a member beyond the capped extent (or not a number) lands in an edge cell.
            int cx = Math.Clamp((int)((x - minX) * inv), 0, cols - 1);
            int cy = Math.Clamp((int)((y - minY) * inv), 0, rows - 1);
            int c = cy * cols + cx;
            Unsafe.Add(ref key0, k) = c;
            Unsafe.Add(ref start0, c + 2)++;
        }
    }

    /// <summary>Copies the members into cell order; whether any is larger than the common radius.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ScatterIntoCells(int n, float commonR)
    {
        int[] order = _sorted, key = _gKey, start = _cellStart, next = _sortedNext, from = _gFrom, cellOf = _sCell, rank = _rank;
        float[] gx = _gx, gy = _gy, gr = _gr, gm = _gm, sx = _sx, sy = _sy, sr = _sr, sm = _sm;
        Vector2[] gw = _gw, sw = _sw;
        bool[] large = _sLarge;
        bool anyLarge = false;
        if (order.Length < n || key.Length < n || next.Length < n || from.Length < n || cellOf.Length < n || rank.Length < n
            || gx.Length < n || gy.Length < n || gr.Length < n || gm.Length < n || gw.Length < n
            || sx.Length < n || sy.Length < n || sr.Length < n || sm.Length < n || large.Length < n || sw.Length < n)
            throw new InvalidOperationException("Crowd tables out of step with the member count");
        ref int order0 = ref MemoryMarshal.GetArrayDataReference(order), key0 = ref MemoryMarshal.GetArrayDataReference(key);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(start);
        ref int next0 = ref MemoryMarshal.GetArrayDataReference(next), from0 = ref MemoryMarshal.GetArrayDataReference(from);
        ref int cell0 = ref MemoryMarshal.GetArrayDataReference(cellOf), rank0 = ref MemoryMarshal.GetArrayDataReference(rank);
        ref float gx0 = ref MemoryMarshal.GetArrayDataReference(gx), gy0 = ref MemoryMarshal.GetArrayDataReference(gy);
        ref float gr0 = ref MemoryMarshal.GetArrayDataReference(gr), gm0 = ref MemoryMarshal.GetArrayDataReference(gm);
        ref float sx0 = ref MemoryMarshal.GetArrayDataReference(sx), sy0 = ref MemoryMarshal.GetArrayDataReference(sy);
        ref float sr0 = ref MemoryMarshal.GetArrayDataReference(sr), sm0 = ref MemoryMarshal.GetArrayDataReference(sm);
        ref bool large0 = ref MemoryMarshal.GetArrayDataReference(large);
        ref Vector2 gw0 = ref MemoryMarshal.GetArrayDataReference(gw), sw0 = ref MemoryMarshal.GetArrayDataReference(sw);
        for (int k = 0; k < n; k++)
        {
            int c = Unsafe.Add(ref key0, k), s = Unsafe.Add(ref order0, k);
            // The counts make every cursor end inside the members; a cursor past them would be a broken count.
            int j = Unsafe.Add(ref start0, c + 1)++;
            if ((uint)j >= (uint)n || (uint)s >= (uint)n) throw new InvalidOperationException("Crowd cell counts out of step");
            Unsafe.Add(ref next0, j) = s;
            Unsafe.Add(ref from0, j) = k;
            Unsafe.Add(ref cell0, j) = c;
            Unsafe.Add(ref rank0, s) = j;
            Unsafe.Add(ref sx0, j) = Unsafe.Add(ref gx0, k);
            Unsafe.Add(ref sy0, j) = Unsafe.Add(ref gy0, k);
            float r = Unsafe.Add(ref sr0, j) = Unsafe.Add(ref gr0, k);
            Unsafe.Add(ref sm0, j) = Unsafe.Add(ref gm0, k);
            Unsafe.Add(ref sw0, j) = Unsafe.Add(ref gw0, k);
            anyLarge |= Unsafe.Add(ref large0, j) = r > commonR;
        }
        return anyLarge;
    }

    /// <summary>
    /// Counting sort of the members into grid cells, in row order and by slot within a cell; the cell is at least a
    /// common member's diameter plus the margin (members over half as big again as the average are the large ones).
    /// The sort walks the members in the last build's order, so its memory walks are almost sequential.
    /// </summary>
    private void BuildCrowdGrid()
    {
        _crowdGridValid = true;
        int n = _members;
        if (n == 0) { _gCols = _gRows = 0; return; }
        float minX, minY, maxX, maxY;
        if (_crowdBoundsFresh) { minX = _bMinX; minY = _bMinY; maxX = _bMaxX; maxY = _bMaxY; }
        else
        {
            minX = minY = float.MaxValue;
            maxX = maxY = float.MinValue;
            for (int s = 0; s < n; s++)
            {
                float x = _cs[s].At.X, y = _cs[s].At.Y;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        _crowdBoundsFresh = false;
        if (!(maxX - minX < 1e7f) || !(maxY - minY < 1e7f)) { minX = minY = -1e7f; maxX = maxY = 1e7f; }
        if (_crowdRadiiStale) MeasureRadii(n);
        float commonR = _commonR;
        float cell = MathF.Max(2f * commonR + _halfMargin * 2f, 0.05f);
        // A scattered crowd gets coarser cells rather than a huge empty grid.
        double area = (double)(maxX - minX + cell) * (maxY - minY + cell);
        double maxCells = MaxCells(n);
        if (area / ((double)cell * cell) > maxCells) cell = (float)Math.Sqrt(area / maxCells) * 1.01f;
        _gCell = cell;
        _gInv = 1f / cell;
        _gMinX = minX;
        _gMinY = minY;
        _gCols = (int)((maxX - minX) * _gInv) + 1;
        _gRows = (int)((maxY - minY) * _gInv) + 1;
        int cells = _gCols * _gRows;
        // Counts go two entries ahead, so that the scatter's cursors end as the cells' starts (no cursor copy).
        if (_cellStart.Length < cells + 2) _cellStart = new int[Math.Max(cells + 2, _cellStart.Length * 2)];
        var start = _cellStart;
        Array.Clear(start, 0, cells + 2);
        int[] order = _sorted, next = _sortedNext, from = _gFrom;
        // Radii and masses seldom change: last build's sorted copies are this build's, in the same order.
        (_gr, _sr) = (_sr, _gr);
        (_gm, _sm) = (_sm, _gm);
        float[] gr = _gr, gm = _gm;
        if (_crowdSizesStale)
        {
            _crowdSizesStale = false;
            for (int k = 0; k < n; k++)
            {
                int s = order[k];
                gr[k] = _cr[s];
                gm[k] = _cMass[s];
            }
        }
        // The members in last step's cell order: they seldom change cell, so the counts and the scatter below walk
        // the cells and the sorted copies almost in sequence. Each walk has a method of its own, never inlined (the
        // runtime's tier-1 code folded the count back in here and spilled its tables), so that its tables stay in
        // registers.
        CountIntoCells(n, minX, minY);
        for (int c = 2, run = 0; c < cells + 2; c++) start[c] = run += start[c];
        bool anyLarge = ScatterIntoCells(n, commonR);
        int[] cellOf = _sCell, rank = _rank;
        float[] sx = _sx, sy = _sy, sr = _sr, sm = _sm;
        Vector2[] sw = _sw;
        bool[] large = _sLarge;
        // Within a cell by slot, as a sort in slot order would leave them: the pushes depend on the order of the pairs.
        // Members that changed cell are the only ones out of place, so this is one walk with few moves.
        for (int j = 1; j < n; j++)
        {
            int v = next[j];
            if (cellOf[j] != cellOf[j - 1] || v > next[j - 1]) continue;
            int w = from[j], c = cellOf[j], p = j - 1;
            float x = sx[j], y = sy[j], r = sr[j], m = sm[j];
            var way = sw[j];
            bool big = large[j];
            for (; p >= 0 && cellOf[p] == c && next[p] > v; p--)
            {
                int q = p + 1;
                rank[next[q] = next[p]] = q;
                from[q] = from[p];
                sx[q] = sx[p]; sy[q] = sy[p]; sr[q] = sr[p]; sm[q] = sm[p];
                sw[q] = sw[p];
                large[q] = large[p];
            }
            int at = p + 1;
            rank[next[at] = v] = at;
            from[at] = w;
            sx[at] = x; sy[at] = y; sr[at] = r; sm[at] = m;
            sw[at] = way;
            large[at] = big;
        }
        _largeCount = 0;
        if (anyLarge)
            for (int j = 0; j < n; j++)
            {
                if (!large[j]) continue;
                if (_largeCount == _largeMembers.Length) Array.Resize(ref _largeMembers, _largeCount * 2);
                _largeMembers[_largeCount++] = j;
            }
        _sorted = next;
        _gridVersion++;
        _sortedNext = order;
    }

    /// <summary>The largest radius and the common one (the largest not over half as big again as the average).</summary>
    private void MeasureRadii(int n)
    {
        _crowdRadiiStale = false;
        float maxR = 0;
        double sumR = 0;
        for (int s = 0; s < n; s++)
        {
            if (_cr[s] > maxR) maxR = _cr[s];
            sumR += _cr[s];
        }
        _maxR = maxR;
        float commonR = maxR;
        if (maxR > 1.5 * sumR / n)
        {
            float limit = (float)(1.5 * sumR / n);
            commonR = 0;
            for (int s = 0; s < n; s++)
                if (_cr[s] <= limit && _cr[s] > commonR) commonR = _cr[s];
        }
        _commonR = commonR;
    }

    private void EnsureCrowdGrid()
    {
        if (!_crowdGridValid) BuildCrowdGrid();
    }

    /// <summary>
    /// One relaxation pass in cell order: every overlapping member pair, found once in its own or a forward cell, pushed
    /// apart. The first pass of a grid walks the sorted members row by row (never the mostly empty cells) and notes the
    /// pairs it looked at; later passes look at the same pairs in the same order.
    /// </summary>
    private void CrowdPass(bool first)
    {
        bool fixVelocity = first && _crowdMoving;
        // Each pass made twice over, with and without the velocity fix: a call left in the pair loop, even one never
        // taken, makes the compiler keep the loop's tables on the stack.
        if (_pairsGrid == _gridVersion)
        {
            if (!first && CrowdFocus is Rect focus) ResolveFocusPairs(focus);
            else if (fixVelocity) ResolvePairs<FixVelocity>(0, _pairCount);
            else ResolvePairs<KeepVelocity>(0, _pairCount);
        }
        else if (fixVelocity) FindAndResolvePairs<FixVelocity>();
        else if (_largeCount > 0) FindAndResolvePairs<KeepVelocity>();
        else FindAndResolvePairs<KeepVelocityAllCommon>();
        for (int q = 0; q < _largeCount; q++) ResolveLarge(_largeMembers[q], fixVelocity);
    }

    private interface IVelocityRule { }
    private struct FixVelocity : IVelocityRule { }
    private struct KeepVelocity : IVelocityRule { }
    /// <summary>Keeps the velocity in a crowd of common members only: no pair to leave out for the large ones' pass.</summary>
    private struct KeepVelocityAllCommon : IVelocityRule { }

    // The two pair loops are compiled fully optimised at once: the runtime's profile-guided code for them, which a
    // long battle otherwise ends up running, was some 20% slower in a settled crowd of 10,000.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindAndResolvePairs<TRule>() where TRule : struct, IVelocityRule
    {
        int cols = _gCols, rows = _gRows, n = _members;
        int[] start = _cellStart, cellOf = _sCell;
        // The arrays in locals: the stores below would otherwise make every load re-read the fields.
        float[] sx = _sx, sy = _sy, sr = _sr, sm = _sm, sb = _sb;
        Vector2[] sw = _sw;
        bool[] large = _sLarge;
        if (sx.Length < n || sy.Length < n || sr.Length < n || sm.Length < n || sb.Length < n || sw.Length < n || large.Length < n
            || cellOf.Length < n || start.Length < cols * rows + 2)
            throw new InvalidOperationException("Crowd tables out of step with the member count");
        // Every member index below is under the member count (the cell starts are counts of them, checked per member):
        // the pair loop goes through unchecked references, as it is the hottest of the step.
        ref float sx0 = ref MemoryMarshal.GetArrayDataReference(sx), sy0 = ref MemoryMarshal.GetArrayDataReference(sy);
        ref float sr0 = ref MemoryMarshal.GetArrayDataReference(sr), sm0 = ref MemoryMarshal.GetArrayDataReference(sm);
        ref float sb0 = ref MemoryMarshal.GetArrayDataReference(sb);
        ref Vector2 sw0 = ref MemoryMarshal.GetArrayDataReference(sw);
        ref bool large0 = ref MemoryMarshal.GetArrayDataReference(large);
        ref int pa0 = ref MemoryMarshal.GetArrayDataReference(_pairA), pb0 = ref MemoryMarshal.GetArrayDataReference(_pairB);
        int room = Math.Min(_pairA.Length, _pairB.Length);
        int pairs = 0;
        float skin = _halfMargin * 2f;
        if (_rowPairs.Length <= rows) _rowPairs = new int[Math.Max(rows + 1, _rowPairs.Length * 2)];
        int[] rowPairs = _rowPairs;
        for (int cy = 0; cy < rows; cy++)
        {
            rowPairs[cy] = pairs;
            int rowBase = cy * cols;
            int a0 = start[rowBase], a1 = start[rowBase + cols];
            bool hasUp = cy + 1 < rows;
            for (int a = a0; a < a1; a++)
            {
                if (typeof(TRule) != typeof(KeepVelocityAllCommon) && large[a]) continue;
                int c = cellOf[a], cx = c - rowBase;
                // The rest of its own cell and the cell to its right are one run of the sorted order, the three cells
                // above another.
                int b = a + 1, bEnd = cx + 1 < cols ? start[c + 2] : start[c + 1];
                int upStart = 0, upEnd = 0;
                if (hasUp)
                {
                    int up = c + cols;
                    upStart = start[cx > 0 ? up - 1 : up];
                    upEnd = start[(cx + 1 < cols ? up + 1 : up) + 1];
                }
                if (b >= bEnd && upStart >= upEnd) continue;
                if ((uint)bEnd > (uint)n || (uint)upEnd > (uint)n || upStart < 0) throw new InvalidOperationException("Crowd cell counts out of step");
                // A heap (pulls and a pressing horde pile dozens of members into a cell) is not pushed apart better by
                // every pair of it than by each member's next few: its pairs would grow with the square of its depth.
                bEnd = Math.Min(bEnd, b + MaxPairsAhead);
                upEnd = Math.Min(upEnd, upStart + MaxPairsAbove);
                int need = pairs + (bEnd - b) + (upEnd - upStart);
                if (need > room)
                {
                    int size = Math.Max(room * 2, need);
                    Array.Resize(ref _pairA, size);
                    Array.Resize(ref _pairB, size);
                    room = size;
                    pa0 = ref MemoryMarshal.GetArrayDataReference(_pairA);
                    pb0 = ref MemoryMarshal.GetArrayDataReference(_pairB);
                }
                float ax = Unsafe.Add(ref sx0, a), ay = Unsafe.Add(ref sy0, a), ar = Unsafe.Add(ref sr0, a), am = Unsafe.Add(ref sm0, a), ablock = 0f;
                var aw = Unsafe.Add(ref sw0, a);
                while (true)
                {
                    for (; b < bEnd; b++)
                    {
                        if (typeof(TRule) != typeof(KeepVelocityAllCommon) && Unsafe.Add(ref large0, b)) continue;
                        Unsafe.Add(ref pa0, pairs) = a;
                        Unsafe.Add(ref pb0, pairs++) = b;
                        // Members keep the separation margin between them as a skin: a pressing crowd squeezes into it, not into each other.
                        ref float bx = ref Unsafe.Add(ref sx0, b), by = ref Unsafe.Add(ref sy0, b);
                        float dx = bx - ax, dy = by - ay, r = ar + Unsafe.Add(ref sr0, b) + skin;
                        float d2 = dx * dx + dy * dy;
                        if (d2 >= r * r) continue;
                        PairNormal(a, b, dx, dy, d2, r, out float nx, out float ny, out float depth);
                        // Each side takes its share by mass, at once (Gauss-Seidel): later pairs see the pushes of earlier ones.
                        Share(am, Unsafe.Add(ref sm0, b), nx, ny, depth, ref ax, ref ay, ref bx, ref by, out float wa, out float wb);
                        // How deep each presses into the other along the other's way.
                        var bw = Unsafe.Add(ref sw0, b);
                        float intoA = nx * aw.X + ny * aw.Y, intoB = nx * bw.X + ny * bw.Y;
                        // Only a press along the way counts. Whether a pair presses so is a coin toss, so no branch: a
                        // side that does not adds an exact zero.
                        ablock += depth * float.MaxNative(intoA, 0f);
                        Unsafe.Add(ref sb0, b) -= depth * float.MinNative(intoB, 0f);
                        if (typeof(TRule) == typeof(FixVelocity)) FixPairVelocity(a, b, nx, ny, wa, wb);
                    }
                    if (upStart >= upEnd) break;
                    b = upStart;
                    bEnd = upEnd;
                    upEnd = upStart;
                }
                Unsafe.Add(ref sx0, a) = ax;
                Unsafe.Add(ref sy0, a) = ay;
                Unsafe.Add(ref sb0, a) += ablock;
            }
        }
        rowPairs[rows] = pairs;
        _pairCount = pairs;
        _pairsGrid = _gridVersion;
    }

    /// <summary>
    /// A later pass over the listed pairs whose near member's cell lies in <paramref name="focus"/>: a row's pairs lie
    /// together, in the order of their near members' cells, so each row of the focus is one run of the list.
    /// </summary>
    private void ResolveFocusPairs(Rect focus)
    {
        float x0 = (focus.xMin - _gMinX) * _gInv, x1 = (focus.xMax - _gMinX) * _gInv;
        float y0 = (focus.yMin - _gMinY) * _gInv, y1 = (focus.yMax - _gMinY) * _gInv;
        // A focus beside the grid, empty or not a number holds no cell (the comparisons fail on a NaN).
        if (!(x1 >= 0f && y1 >= 0f && x0 < _gCols && y0 < _gRows && x0 <= x1 && y0 <= y1)) return;
        int c0 = (int)MathF.Max(x0, 0f), c1 = (int)MathF.Min(x1, _gCols - 1);
        int r0 = (int)MathF.Max(y0, 0f), r1 = (int)MathF.Min(y1, _gRows - 1);
        int[] rowPairs = _rowPairs, pa = _pairA, cellOf = _sCell;
        if (rowPairs.Length <= _gRows || rowPairs[_gRows] != _pairCount) throw new InvalidOperationException("Crowd row table out of step with the pairs");
        for (int r = r0; r <= r1; r++)
        {
            int lo = r * _gCols + c0, hi = r * _gCols + c1;
            int p0 = FirstPairFrom(pa, cellOf, rowPairs[r], rowPairs[r + 1], lo);
            int p1 = FirstPairFrom(pa, cellOf, p0, rowPairs[r + 1], hi + 1);
            if (p0 < p1) ResolvePairs<KeepVelocity>(p0, p1);
        }
    }

    /// <summary>The first pair from <paramref name="p0"/> up to <paramref name="p1"/> whose near member's cell is at least <paramref name="cell"/>.</summary>
    private static int FirstPairFrom(int[] pa, int[] cellOf, int p0, int p1, int cell)
    {
        while (p0 < p1)
        {
            int m = (p0 + p1) >>> 1;
            if (cellOf[pa[m]] < cell) p0 = m + 1;
            else p1 = m;
        }
        return p0;
    }

    /// <summary>The pairs the first pass looked at from <paramref name="from"/> up to <paramref name="to"/>, in its order (the same pushes as walking the cells again).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ResolvePairs<TRule>(int from, int to) where TRule : struct, IVelocityRule
    {
        float[] sx = _sx, sy = _sy, sr = _sr, sm = _sm;
        int[] pa = _pairA, pb = _pairB;
        int pairs = Math.Min(to, Math.Min(_pairCount, Math.Min(pa.Length, pb.Length)));
        if (sx.Length < _members || sy.Length < _members || sr.Length < _members || sm.Length < _members)
            throw new InvalidOperationException("Crowd tables out of step with the member count");
        // The pairs came from the grid of these members, so both sides are under the member count.
        ref float sx0 = ref MemoryMarshal.GetArrayDataReference(sx), sy0 = ref MemoryMarshal.GetArrayDataReference(sy);
        ref float sr0 = ref MemoryMarshal.GetArrayDataReference(sr), sm0 = ref MemoryMarshal.GetArrayDataReference(sm);
        ref int pa0 = ref MemoryMarshal.GetArrayDataReference(pa), pb0 = ref MemoryMarshal.GetArrayDataReference(pb);
        uint members = (uint)_members;
        float skin = _halfMargin * 2f;
        // A member's pairs as the near side lie one after another, and none of them moves it as the far side (that one
        // comes later in the order): its position stays in registers over them, not a store and a load between pushes.
        int near = -1;
        float ax = 0f, ay = 0f;
        for (int p = Math.Max(from, 0); p < pairs; p++)
        {
            int a = Unsafe.Add(ref pa0, p), b = Unsafe.Add(ref pb0, p);
            if ((uint)a >= members || (uint)b >= members) throw new InvalidOperationException("Crowd pair out of step");
            if (a != near)
            {
                if (near >= 0)
                {
                    Unsafe.Add(ref sx0, near) = ax;
                    Unsafe.Add(ref sy0, near) = ay;
                }
                near = a;
                ax = Unsafe.Add(ref sx0, a);
                ay = Unsafe.Add(ref sy0, a);
            }
            ref float xb = ref Unsafe.Add(ref sx0, b), yb = ref Unsafe.Add(ref sy0, b);
            float dx = xb - ax, dy = yb - ay, r = Unsafe.Add(ref sr0, a) + Unsafe.Add(ref sr0, b) + skin;
            float d2 = dx * dx + dy * dy;
            if (d2 >= r * r) continue;
            PairNormal(a, b, dx, dy, d2, r, out float nx, out float ny, out float depth);
            Share(Unsafe.Add(ref sm0, a), Unsafe.Add(ref sm0, b), nx, ny, depth, ref ax, ref ay, ref xb, ref yb, out float wa, out float wb);
            if (typeof(TRule) == typeof(FixVelocity)) FixPairVelocity(a, b, nx, ny, wa, wb);
        }
        if (near >= 0)
        {
            Unsafe.Add(ref sx0, near) = ax;
            Unsafe.Add(ref sy0, near) = ay;
        }
    }

    /// <summary>
    /// Pushes a pair apart by <paramref name="depth"/> along the normal, each side taking its share by mass. Equal masses
    /// (a crowd is mostly of one kind) share evenly without the division, one of the slow operations of a push, and take
    /// half the depth each, worked out before the normal's product: that takes a product off the chain of pushes through
    /// the near member, and the numbers are the same, as halving is exact.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Share(float am, float bm, float nx, float ny, float depth, ref float ax, ref float ay, ref float bx, ref float by, out float wa, out float wb)
    {
        if (am == bm)
        {
            float half = depth * 0.5f;
            ax -= nx * half; ay -= ny * half;
            bx += nx * half; by += ny * half;
            wa = wb = 0.5f;
            return;
        }
        wa = bm / (am + bm);
        wb = 1f - wa;
        ax -= nx * depth * wa; ay -= ny * depth * wa;
        bx += nx * depth * wb; by += ny * depth * wb;
    }

    /// <summary>The unit normal from a to b and how deep they overlap, for a pair closer than <paramref name="r"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PairNormal(int a, int b, float dx, float dy, float d2, float r, out float nx, out float ny, out float depth)
    {
        if (d2 < 1e-12f)
        {
            // By value: an out parameter would pin the caller's normal to the stack for its whole loop.
            var stacked = StackedNormal(a, b, r);
            nx = stacked.X;
            ny = stacked.Y;
            depth = stacked.Z;
            return;
        }
        float dist = MathF.Sqrt(d2);
        nx = dx / dist;
        ny = dy / dist;
        depth = r - dist;
    }

    /// <summary>Stacked centres: spread them in a direction that differs from pair to pair.</summary>
    private Vector3 StackedNormal(int a, int b, float r)
    {
        // From a table rather than sine and cosine: a call in the pair loops would cost them their registers.
        int h = (_sorted[a] * 73856093) ^ (_sorted[b] * 19349663);
        return new Vector3(s_spread[h & (SpreadCount - 1)], r);
    }

    private const int SpreadCount = 256;

    /// <summary>Directions a golden angle apart, so that neighbouring entries point far apart.</summary>
    private static readonly Vector2[] s_spread = Enumerable.Range(0, SpreadCount)
        .Select(k => new Vector2(MathF.Cos(k * 2.39996323f), MathF.Sin(k * 2.39996323f))).ToArray();

    /// <summary>Takes the closing speed out of a pushed pair of members, shared by mass.</summary>
    private void FixPairVelocity(int a, int b, float nx, float ny, float wa, float wb)
    {
        int sa = _sorted[a], sb = _sorted[b];
        float rel = (_cvx[sb] - _cvx[sa]) * nx + (_cvy[sb] - _cvy[sa]) * ny;
        if (rel < 0)
        {
            _cvx[sa] += nx * rel * wa; _cvy[sa] += ny * rel * wa;
            _cvx[sb] -= nx * rel * wb; _cvy[sb] -= ny * rel * wb;
        }
    }

    /// <summary>A large member against every member its reach covers; a pair of large ones is met once, from the first.</summary>
    private void ResolveLarge(int a, bool fixVelocity)
    {
        float reach = _sr[a] + _maxR + _halfMargin * 2f;
        int x0 = Math.Clamp((int)MathF.Floor((_sx[a] - reach - _gMinX) * _gInv), 0, _gCols - 1);
        int x1 = Math.Clamp((int)MathF.Floor((_sx[a] + reach - _gMinX) * _gInv), 0, _gCols - 1);
        int y0 = Math.Clamp((int)MathF.Floor((_sy[a] - reach - _gMinY) * _gInv), 0, _gRows - 1);
        int y1 = Math.Clamp((int)MathF.Floor((_sy[a] + reach - _gMinY) * _gInv), 0, _gRows - 1);
        if (float.IsNaN(reach + _sx[a] + _sy[a])) return;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * _gCols;
            int k0 = _cellStart[row + x0], k1 = _cellStart[row + x1 + 1];
            for (int b = k0; b < k1; b++)
                if (b != a && !(_sLarge[b] && b < a)) ResolveRange(a, b, b + 1, fixVelocity);
        }
    }

    /// <summary>A large member against the members <paramref name="b0"/> up to <paramref name="b1"/> of the sorted order.</summary>
    private void ResolveRange(int a, int b0, int b1, bool fixVelocity)
    {
        float[] sx = _sx, sy = _sy, sr = _sr, sm = _sm;
        float ax = sx[a], ay = sy[a], ar = sr[a], am = sm[a];
        float skin = _halfMargin * 2f;
        for (int b = b0; b < b1; b++)
        {
            float dx = sx[b] - ax, dy = sy[b] - ay, r = ar + sr[b] + skin;
            float d2 = dx * dx + dy * dy;
            if (d2 >= r * r) continue;
            PairNormal(a, b, dx, dy, d2, r, out float nx, out float ny, out float depth);
            Share(am, sm[b], nx, ny, depth, ref ax, ref ay, ref sx[b], ref sy[b], out float wa, out float wb);
            if (fixVelocity) FixPairVelocity(a, b, nx, ny, wa, wb);
        }
        sx[a] = ax;
        sy[a] = ay;
    }

    /// <summary>A push from a pair with a general collider, on both copies of the member's position.</summary>
    private void PushMember(int s, Vector2 delta)
    {
        _cs[s].At += delta;
        if (_passing) _cs[s].Other += delta;
        int k = _rank[s];
        _sx[k] += delta.X;
        _sy[k] += delta.Y;
    }

    /// <summary>Brings the shapes of members paired with general colliders up to the crowd pass's positions.</summary>
    private void RefreshPairedMembers()
    {
        for (int k = 0; k < _sepDynCount; k++)
            if (_data[_sepDyn[k]].Member is > 0 and int m) SortedMemberShape(m - 1);
        for (int k = 0; k < _sepFixCount; k += 2)
            if (_data[_sepFix[k]].Member is > 0 and int m) SortedMemberShape(m - 1);
    }

    /// <summary>A member's shape from its sorted copy, which leads the member's own position during the passes.</summary>
    private void SortedMemberShape(int s)
    {
        int k = _rank[s];
        ref var d = ref _data[_cInfo[s].Index];
        d.Shape = WorldShape.Circle(new Vector2(_sx[k], _sy[k]), _sr[k]);
        d.Box = d.Shape.Bounds();
    }

    /// <summary>Copies the passes' positions back to the members (pushes by general colliders went to both copies).</summary>
    private void ScatterCrowd()
    {
        int[] sorted = _sorted, from = _gFrom;
        float[] sx = _sx, sy = _sy, gx = _gx, gy = _gy;
        MemberState[] state = _cs;
        float[] sb = _sb;
        // How far the pushes took any member from where the grid filed it (its position when it was built).
        float shift = 0;
        for (int k = 0; k < _members; k++)
        {
            int s = sorted[k], f = from[k];
            float x = sx[k], y = sy[k];
            ref var m = ref state[s];
            m.At = new Vector2(x, y);
            m.Back = new Vector2(x - gx[f], y - gy[f]) - m.Other;
            m.Other = Vector2.Zero;
            m.Block = sb[k];
            sb[k] = 0f;
            float d = MathF.Max(MathF.Abs(x - gx[f]), MathF.Abs(y - gy[f]));
            if (d > shift) shift = d;
        }
        _crowdShift = shift;
        _passing = false;
    }

    /// <summary>Members in the grid cells a box touches (widened by the largest radius and the skin), by slot.</summary>
    private void CrowdCellRange(in Aabb box, out int x0, out int y0, out int x1, out int y1) =>
        CrowdCellRange(box, _halfMargin * 2f, out x0, out y0, out x1, out y1);

    private void CrowdCellRange(in Aabb box, float skin, out int x0, out int y0, out int x1, out int y1)
    {
        float pad = _maxR + skin;
        x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - pad - _gMinX) * _gInv));
        y0 = Math.Max(0, (int)MathF.Floor((box.Min.Y - pad - _gMinY) * _gInv));
        x1 = Math.Min(_gCols - 1, (int)MathF.Floor((box.Max.X + pad - _gMinX) * _gInv));
        y1 = Math.Min(_gRows - 1, (int)MathF.Floor((box.Max.Y + pad - _gMinY) * _gInv));
        // A box beside the grid (or not a number) touches no cell.
        if (x0 > x1 || y0 > y1 || float.IsNaN(box.Min.X + box.Min.Y + box.Max.X + box.Max.Y)) { x0 = y0 = 0; x1 = y1 = -1; }
    }

    private int[] _nearMembers = new int[64], _nearPending = new int[64];

    /// <summary>A larger gather buffer holding the first <paramref name="keep"/> members found.</summary>
    private int[] GrowNear(int need, int keep)
    {
        var grown = new int[Math.Max(need, _nearMembers.Length * 2)];
        Array.Copy(_nearMembers, grown, keep);
        return grown;
    }

    /// <summary>Pairs of every active general collider with the members near it.</summary>
    private void FindCrowdPairs()
    {
        if (_members == 0) return;
        // The arrays in locals: the calls below would otherwise make every load re-read the fields.
        float[] sx = _sx, sy = _sy, sr = _sr;
        int[] start = _cellStart;
        int n = _members;
        if (sx.Length < n || sy.Length < n || sr.Length < n)
            throw new InvalidOperationException("Crowd tables out of step with the member count");
        ref float sx0 = ref MemoryMarshal.GetArrayDataReference(sx), sy0 = ref MemoryMarshal.GetArrayDataReference(sy);
        ref float sr0 = ref MemoryMarshal.GetArrayDataReference(sr);
        float skin = _halfMargin * 2f;
        // A trigger's touches wait until the next trigger's members are gathered: the gather asks for the rows of the
        // members it found (far from their sorted places), which then come while the waiting one is touched. The touches
        // keep their order, as a solid handles the waiting trigger before its own pairs.
        int pending = -1, pendingFound = 0;
        bool pendingRound = false;
        foreach (int i in General())
        {
            ref var gi = ref _data[i];
            if (!gi.Active || (_matrix[gi.Layer] & _crowdLayers) == 0) continue;
            var box = gi.Box;
            bool trigger = gi.Trigger;
            if (!trigger && pending >= 0)
            {
                TriggerMembers(pending, _nearPending, pendingFound, pendingRound);
                pending = -1;
            }
            // A trigger's touch is exact: the solids' skin would only gather members it then turns down.
            float reach = trigger ? 0f : skin;
            // A round trigger (the common shot) gathers only the members its circle meets, by the distance of centres.
            bool round = trigger && gi.Shape.Kind == ColliderShape.Capsule && gi.Shape.A == gi.Shape.B;
            float cx = gi.Shape.A.X, cy = gi.Shape.A.Y, cr = gi.Shape.Radius;
            CrowdCellRange(box, reach, out int x0, out int y0, out int x1, out int y1);
            // A trigger's members are gathered over all its rows and handed on at once (most shots touch none).
            int found = 0;
            for (int y = y0; y <= y1; y++)
            {
                int row = y * _gCols;
                int k0 = start[row + x0], k1 = start[row + x1 + 1];
                if ((uint)k1 > (uint)n || k0 < 0) throw new InvalidOperationException("Crowd cell counts out of step");
                if (_nearMembers.Length < found + k1 - k0) _nearMembers = GrowNear(found + k1 - k0, found);
                int[] near = _nearMembers;
                if (round)
                {
                    found = GatherByCircle(ref sx0, ref sy0, ref sr0, k0, k1, cx, cy, cr, near, found);
                    continue;
                }
                found = GatherByBox(ref sx0, ref sy0, ref sr0, k0, k1, box, reach, near, found);
                if (trigger) continue;
                for (int q = 0; q < found; q++)
                {
                    int s = _sorted[near[q]];
                    MemberShape(s);
                    ProcessPair(i, _cInfo[s].Index);
                }
                found = 0;
            }
            if (!trigger) continue;
            if (found > 0) PrefetchMembers(_nearMembers, found);
            if (pending >= 0) TriggerMembers(pending, _nearPending, pendingFound, pendingRound);
            pending = -1;
            if (found == 0) continue;
            (_nearMembers, _nearPending) = (_nearPending, _nearMembers);
            pending = i;
            pendingFound = found;
            pendingRound = round;
        }
        if (pending >= 0) TriggerMembers(pending, _nearPending, pendingFound, pendingRound);
    }

    /// <summary>Asks the cache for the rows of the members at the first <paramref name="found"/> sorted places in <paramref name="near"/>.</summary>
    private unsafe void PrefetchMembers(int[] near, int found)
    {
        if (!Sse.IsSupported) return;
        int[] sorted = _sorted;
        MemberInfo[] info = _cInfo;
        for (int q = 0; q < found; q++)
        {
            int s = sorted[near[q]];
            if ((uint)s >= (uint)info.Length) continue;
            // A row may straddle two lines. Only an address is made: a prefetch never faults, even if the table moves.
            byte* row = (byte*)Unsafe.AsPointer(ref info[s]);
            Sse.Prefetch0(row);
            Sse.Prefetch0(row + Unsafe.SizeOf<MemberInfo>() - 1);
        }
    }

    // Whether a member meets a collider is a coin toss: a row is gathered without a branch on it, in order, and only the
    // members found are handed on. Each walk is a method of its own, so that its count stays in a register (in the
    // caller's loop it went through memory, one member's gather waiting on the last one's).

    /// <summary>Appends to <paramref name="near"/> the members from <paramref name="k0"/> to <paramref name="k1"/> (sorted places) that a circle meets.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GatherByCircle(ref float sx0, ref float sy0, ref float sr0, int k0, int k1, float cx, float cy, float cr, int[] near, int found)
    {
        if (near.Length < found + (k1 - k0)) throw new InvalidOperationException("Gather buffer too small");
        ref int n0 = ref MemoryMarshal.GetArrayDataReference(near);
        for (int k = k0; k < k1; k++)
        {
            float dx = cx - Unsafe.Add(ref sx0, k), dy = cy - Unsafe.Add(ref sy0, k), r = cr + Unsafe.Add(ref sr0, k);
            Unsafe.Add(ref n0, found) = k;
            bool meets = dx * dx + dy * dy <= r * r;
            found += Unsafe.As<bool, byte>(ref meets);
        }
        return found;
    }

    /// <summary>Appends to <paramref name="near"/> the members from <paramref name="k0"/> to <paramref name="k1"/> whose bounds, widened by <paramref name="reach"/>, meet a box.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GatherByBox(ref float sx0, ref float sy0, ref float sr0, int k0, int k1, Aabb box, float reach, int[] near, int found)
    {
        if (near.Length < found + (k1 - k0)) throw new InvalidOperationException("Gather buffer too small");
        ref int n0 = ref MemoryMarshal.GetArrayDataReference(near);
        float minX = box.Min.X, minY = box.Min.Y, maxX = box.Max.X, maxY = box.Max.Y;
        for (int k = k0; k < k1; k++)
        {
            float r = Unsafe.Add(ref sr0, k) + reach, x = Unsafe.Add(ref sx0, k), z = Unsafe.Add(ref sy0, k);
            Unsafe.Add(ref n0, found) = k;
            bool meets = !(x + r < minX) & !(x - r > maxX) & !(z + r < minY) & !(z - r > maxY);
            found += Unsafe.As<bool, byte>(ref meets);
        }
        return found;
    }

    /// <summary>
    /// <see cref="ProcessPair"/> for a trigger and the members gathered near it (a member is never a trigger, and the
    /// pair is never pushed apart), on the batch's copies alone. The trigger's side is read once for all of them.
    /// A round trigger's members were gathered by its circle (<paramref name="met"/>): their shapes need no test.
    /// </summary>
    private void TriggerMembers(int i, int[] near, int found, bool met)
    {
        ref var a = ref _data[i];
        var box = a.Box;
        var shape = a.Shape;
        uint hits = _matrix[a.Layer];
        int group = a.Group;
        var body = a.Body;
        var hears = a.Receivers;
        int id = a.Id, gen = a.Gen;
        var self = _colliders[i]!;
        // Two walks: the first keeps the members touched and reads each one's info (its slot is far from its sorted
        // place, so each read misses the cache), with no call in between, so that the misses overlap; the second touches.
        int kept = 0;
        for (int q = 0; q < found; q++)
        {
            int k = near[q], s = _sorted[k];
            if (!met)
            {
                // The shapes first: they are at hand in the sorted copies, the member's own rows are not.
                var circle = WorldShape.Circle(new Vector2(_sx[k], _sy[k]), _sr[k]);
                if (!box.Overlaps(circle.Bounds()) || !Geometry.Overlap(shape, circle)) continue;
            }
            if ((hits & (1u << _cInfo[s].Layer)) == 0 || (group != 0 && _cInfo[s].Group == group)) continue;
            near[kept++] = s;
        }
        // Last step's touches of these members lie side by side from the run's start: one not next in the table is looked
        // up among them (a table the size of the run, in the cache), not in the key map (a miss a touch in a large crowd).
        bool hasRun = a.RunStep == _step - 1 && a.RunCount > 0 && a.RunFrom + a.RunCount <= _contactCount;
        int runFrom = a.RunFrom, runCount = a.RunCount;
        bool runIndexed = false;
        int t0 = _touchedCount;
        for (int q = 0; q < kept; q++)
        {
            int s = near[q];
            ref readonly var m = ref _cInfo[s];
            if (body is not null && ReferenceEquals(body, m.Body)) continue;
            var receivers = hears | m.Recv;
            if ((receivers & LifecycleMask.TriggerHooks) == 0) continue;
            bool wantsStay = (receivers & LifecycleMask.OnTriggerStay2D) != 0;
            if (TouchGoingOn(i, id, gen, hears, m.Index, m.Id, m.Gen, m.Recv, wantsStay)) continue;
            int known = -1;
            if (hasRun)
            {
                if (!runIndexed)
                {
                    IndexRun(runFrom, runCount);
                    runIndexed = true;
                }
                known = FindInRun(id < m.Id ? PairKey(id, m.Id) : PairKey(m.Id, id));
            }
            Touch(self, i, id, gen, hears, m.Collider!, m.Index, m.Id, m.Gen, m.Recv, true, default, default, 0, wantsStay, known, _keyedStep);
        }
        // Each touch here is this step's first of its contact: the sweep lays them out in this order, from t0 on.
        ref var after = ref _data[i];
        after.RunStep = _step;
        after.RunFrom = t0;
        after.RunCount = _touchedCount - t0;
    }

    // A trigger's run of contacts by key, open addressing over a table twice the run's size.
    private ulong[] _runKeys = new ulong[64];
    private int[] _runSlots = new int[64];
    private int _runMask, _runShift;

    private void IndexRun(int from, int count)
    {
        int size = 16;
        while (size < count * 2) size <<= 1;
        if (_runKeys.Length < size)
        {
            _runKeys = new ulong[size];
            _runSlots = new int[size];
        }
        var keys = _runKeys;
        Array.Clear(keys, 0, size);
        _runMask = size - 1;
        _runShift = 64 - BitOperations.Log2((uint)size);
        for (int slot = from; slot < from + count; slot++)
        {
            ulong key = _contacts[slot].Key;
            int h = ContactMap.Home(key, _runShift);
            while (keys[h] != 0) h = (h + 1) & _runMask;
            keys[h] = key;
            _runSlots[h] = slot;
        }
    }

    /// <summary>The slot of <paramref name="key"/> in the run last indexed, or -1.</summary>
    private int FindInRun(ulong key)
    {
        var keys = _runKeys;
        for (int h = ContactMap.Home(key, _runShift); keys[h] != 0; h = (h + 1) & _runMask)
            if (keys[h] == key) return _runSlots[h];
        return -1;
    }

    /// <summary>
    /// <see cref="Touch"/> for a trigger and a member whose contact goes on from the last step and is next in the
    /// table, as most are: the same fields set, with no call. False when the contact is not the next one (or is not
    /// that trigger touch any more); the full touch then finds or makes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TouchGoingOn(int rowA, int idA, int genA, LifecycleMask ha, int rowB, int idB, int genB, LifecycleMask hb, bool wantsStay)
    {
        int slot = _touchCursor;
        if ((uint)slot >= (uint)_contactCount) return false;
        // The sides in id order, as the full touch turns them.
        if (idA > idB) { (rowA, rowB) = (rowB, rowA); (ha, hb) = (hb, ha); (idA, idB) = (idB, idA); (genA, genB) = (genB, genA); }
        ref var ct = ref _contacts[slot];
        if (ct.Key != PairKey(idA, idB) || !ct.Trigger || ct.GenA != genA || ct.GenB != genB) return false;
        _touchCursor = slot + 1;
        if (_seenAt[slot] != _step) MarkTouched(slot);
        GoesOn(ref ct, wantsStay, ha, hb, rowA, rowB);
        return true;
    }

    /// <summary>Moves members that pushes left inside a fixed or much heavier solid back out of it.</summary>
    private void SettleCrowdAgainstFixed()
    {
        var shift = new Vector2(_crowdShift);
        foreach (int i in General())
        {
            ref var f = ref _data[i];
            if (!f.Active || f.Trigger || (_matrix[f.Layer] & _crowdLayers) == 0) continue;
            var box = f.Box;
            // The grid files members where they were before the pushes: look as much further as they went.
            CrowdCellRange(new Aabb(box.Min - shift, box.Max + shift), out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                int row = y * _gCols;
                int k0 = _cellStart[row + x0], k1 = _cellStart[row + x1 + 1];
                for (int k = k0; k < k1; k++)
                {
                    int s = _sorted[k];
                    if (f.Motion == MotionDynamic && f.Mass < _cMass[s] * HeavyRatio) continue;
                    if ((_matrix[f.Layer] & (1u << _cInfo[s].Layer)) == 0 || (f.Group != 0 && _cInfo[s].Group == f.Group)) continue;
                    if (ReferenceEquals(f.Body, _data[_cInfo[s].Index].Body)) continue;
                    float r = _cr[s];
                    var at = _cs[s].At;
                    if (at.X + r < box.Min.X || at.X - r > box.Max.X || at.Y + r < box.Min.Y || at.Y - r > box.Max.Y) continue;
                    int j = _cInfo[s].Index;
                    MemberShape(s);
                    if (Depth(j, i, out var nrm, out float depth))
                    {
                        _cs[s].At = new Vector2(at.X - nrm.X * depth, at.Y - nrm.Y * depth);
                        MemberShape(s);
                    }
                }
            }
        }
    }

    // ---- queries ----

    private int OverlapCrowd(in WorldShape q, in Aabb box, Collider2D[] results, int count, int layerMask)
    {
        if (_members == 0 || count >= results.Length) return count;
        EnsureCrowdGrid();
        CrowdCellRange(box, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * _gCols;
            int k0 = _cellStart[row + x0], k1 = _cellStart[row + x1 + 1];
            for (int k = k0; k < k1; k++)
            {
                int s = _sorted[k];
                if ((layerMask & (1 << _cInfo[s].Layer)) == 0) continue;
                var shape = WorldShape.Circle(_cs[s].At, _cr[s]);
                if (!box.Overlaps(shape.Bounds()) || !Geometry.Overlap(q, shape)) continue;
                results[count++] = _cInfo[s].Collider!;
                if (count == results.Length) return count;
            }
        }
        return count;
    }

    private void RaycastCrowd(Vector2 o, Vector2 dir, int layerMask, ref float best, ref int bestIndex, ref Vector2 bestNormal)
    {
        for (int s = 0; s < _members; s++)
        {
            if ((layerMask & (1 << _cInfo[s].Layer)) == 0) continue;
            var shape = WorldShape.Circle(_cs[s].At, _cr[s]);
            if (Geometry.Raycast(shape, o, dir, best, out float t, out var n) && (t < best || bestIndex < 0))
            {
                best = t;
                bestIndex = _cInfo[s].Index;
                bestNormal = n;
            }
        }
    }
}
