using System.Numerics;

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
    private float[] _cx = new float[64], _cy = new float[64], _cr = new float[64], _cvx = new float[64], _cvy = new float[64];
    private float[] _cMass = new float[64], _ctx = new float[64], _cty = new float[64];
    private bool[] _cHasTarget = new bool[64];
    // Z of each member (kept for the transform), and whether the member is the one its transform reads.
    private float[] _cz = new float[64];
    private bool[] _cLead = new bool[64];
    // What a trigger touching a member needs of it, so the pair pass reads no member object.
    private int[] _cId = new int[64], _cGen = new int[64];
    private LifecycleMask[] _cRecv = new LifecycleMask[64];
    private Rigidbody2D?[] _cBody = new Rigidbody2D?[64];
    private int[] _cIndex = new int[64], _cLayer = new int[64];
    private CircleCollider2D?[] _cCollider = new CircleCollider2D?[64];
    private Transform?[] _cTransform = new Transform?[64];
    private int _members;
    private uint _crowdLayers;

    // The cell-sorted grid: members in cell order with copies of their positions for the passes.
    private int[] _cellStart = new int[1025];
    private int[] _cursor = new int[1024], _sorted = new int[64], _rank = new int[64], _cellOf = new int[64];
    private float[] _sx = new float[64], _sy = new float[64], _sr = new float[64], _sm = new float[64];
    private float _gMinX, _gMinY, _gCell = 1f, _gInv = 1f, _maxR;
    // Members much bigger than the common one (a boss) are left out of the cells' pair stencil and met by a pass of their own.
    private bool[] _sLarge = new bool[64];
    private int[] _largeMembers = new int[8];
    private int _largeCount;
    private int _gCols, _gRows;
    private bool _crowdGridValid, _crowdMoving;

    /// <summary>Relaxation passes of the crowd's push-apart per step (one or two keep a pressing crowd apart).</summary>
    public int CrowdPasses { get; set; } = 2;

    public int CrowdCount => _members;

    // ---- membership ----

    /// <summary>Re-reads whether a registered collider belongs in the crowd and joins or leaves it.</summary>
    internal void ReviewCrowd(Collider2D c)
    {
        int i = c.worldIndex;
        if (i < 0) return;
        bool member = _data[i].Member > 0;
        bool wants = Qualifies(c);
        if (member) LeaveCrowd(c);
        if (wants) JoinCrowd((CircleCollider2D)c);
    }

    private static bool Qualifies(Collider2D c) =>
        c is CircleCollider2D { isTrigger: false } circle && circle.offset == Vector2.Zero
        && c.attachedRigidbody is { crowd: true, bodyType: RigidbodyType2D.Dynamic, simulated: true, IsDestroyed: false } b
        && ReferenceEquals(b.gameObject, c.gameObject) && c.transform.parent is null && c.transform.GetType() == typeof(Transform);

    private void JoinCrowd(CircleCollider2D c)
    {
        if (_members == _cx.Length) GrowCrowd(_members * 2);
        int s = _members++;
        int i = c.worldIndex;
        var body = c.attachedRigidbody!;
        var t = c.transform;
        var p = t.position;
        var scale = t.lossyScale;
        _cx[s] = p.X;
        _cy[s] = p.Y;
        _cz[s] = p.Z;
        // A second circle of the same object takes the transform over.
        if (t.crowdMember is { crowdSlot: >= 0 } previous && ReferenceEquals(t.crowdWorld, this)) _cLead[previous.crowdSlot] = false;
        _cLead[s] = true;
        _cr[s] = c.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _cvx[s] = body.velocityField.X;
        _cvy[s] = body.velocityField.Y;
        _cMass[s] = body.mass;
        _cHasTarget[s] = false;
        _cIndex[s] = i;
        _cLayer[s] = c.gameObject.layer & 31;
        _cId[s] = c.InstanceId;
        _cGen[s] = c.generation;
        _cRecv[s] = Receivers(c.gameObject);
        _cBody[s] = body;
        _cCollider[s] = c;
        _cTransform[s] = t;
        _crowdLayers |= 1u << _cLayer[s];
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
        d.Layer = _cLayer[s];
        d.Receivers = _cRecv[s];
        d.Large = false;
        MemberShape(s);
        _crowdGridValid = false;
    }

    private void LeaveCrowd(Collider2D c)
    {
        int s = c.crowdSlot;
        if (s < 0) return;
        var circle = _cCollider[s]!;
        var body = circle.attachedRigidbody;
        var t = _cTransform[s]!;
        if (ReferenceEquals(t.crowdMember, circle))
        {
            t.crowdMember = null;
            if (t.crowdIndex == s) t.LeaveCrowd(_cx[s], _cy[s]);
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
        if (s != last)
        {
            MoveSlot(last, s);
            var moved = _cCollider[s]!;
            moved.crowdSlot = s;
            if (ReferenceEquals(_cTransform[s]!.crowdMember, moved)) _cTransform[s]!.crowdIndex = s;
            if (moved.worldIndex >= 0) _data[moved.worldIndex].Member = s + 1;
            var mb = FindMemberBody(last, moved.attachedRigidbody);
            if (mb is not null) mb.crowdSlot = s;
        }
        _cCollider[last] = null;
        _cTransform[last] = null;
        _cBody[last] = null;
        _crowdGridValid = false;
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
        _cx[to] = _cx[from]; _cy[to] = _cy[from]; _cr[to] = _cr[from];
        _cvx[to] = _cvx[from]; _cvy[to] = _cvy[from]; _cMass[to] = _cMass[from];
        _ctx[to] = _ctx[from]; _cty[to] = _cty[from]; _cHasTarget[to] = _cHasTarget[from];
        _cz[to] = _cz[from]; _cLead[to] = _cLead[from];
        _cId[to] = _cId[from]; _cGen[to] = _cGen[from]; _cRecv[to] = _cRecv[from]; _cBody[to] = _cBody[from];
        _cIndex[to] = _cIndex[from]; _cLayer[to] = _cLayer[from];
        _cCollider[to] = _cCollider[from]; _cTransform[to] = _cTransform[from];
    }

    private void GrowCrowd(int n)
    {
        Array.Resize(ref _cx, n); Array.Resize(ref _cy, n); Array.Resize(ref _cr, n);
        Array.Resize(ref _cvx, n); Array.Resize(ref _cvy, n); Array.Resize(ref _cMass, n);
        Array.Resize(ref _ctx, n); Array.Resize(ref _cty, n); Array.Resize(ref _cHasTarget, n);
        Array.Resize(ref _cz, n); Array.Resize(ref _cLead, n);
        Array.Resize(ref _cId, n); Array.Resize(ref _cGen, n); Array.Resize(ref _cRecv, n); Array.Resize(ref _cBody, n);
        Array.Resize(ref _cIndex, n); Array.Resize(ref _cLayer, n);
        Array.Resize(ref _cCollider, n); Array.Resize(ref _cTransform, n);
        Array.Resize(ref _sorted, n); Array.Resize(ref _rank, n); Array.Resize(ref _cellOf, n); Array.Resize(ref _sLarge, n);
        Array.Resize(ref _sx, n); Array.Resize(ref _sy, n); Array.Resize(ref _sr, n); Array.Resize(ref _sm, n);
    }

    // ---- what bodies and transforms tell the batch ----

    internal void CrowdMoved(int slot, Vector3 position)
    {
        _cx[slot] = position.X;
        _cy[slot] = position.Y;
        _cz[slot] = position.Z;
        _crowdGridValid = false;
    }

    internal Vector3 CrowdPosition(int slot, float z) => new(_cx[slot], _cy[slot], z);

    // ---- walks over many members (the enemy registry) ----

    /// <summary>The crowd slot <paramref name="t"/> holds now, a hint for <see cref="TryGetCrowdPosition"/>; -1 when it is no member.</summary>
    public int CrowdSlotOf(Transform t) => ReferenceEquals(t.crowdWorld, this) ? t.crowdIndex : -1;

    private bool Holds(int slot, Transform t) => (uint)slot < (uint)_members && _cLead[slot] && ReferenceEquals(_cTransform[slot], t);

    /// <summary>
    /// The position of <paramref name="t"/> when <paramref name="slot"/> still holds it, read from the batch alone (a
    /// member is an active root object, so its object need not be looked at); false once it left or changed slot.
    /// </summary>
    public bool TryGetCrowdPosition(int slot, Transform t, out Vector3 position)
    {
        if (!Holds(slot, t)) { position = default; return false; }
        position = new Vector3(_cx[slot], _cy[slot], _cz[slot]);
        return true;
    }

    /// <summary>Sets the position of <paramref name="t"/> as its transform would, when <paramref name="slot"/> still holds it.</summary>
    public bool TryMoveCrowd(int slot, Transform t, Vector3 position)
    {
        if (!Holds(slot, t)) return false;
        // A change of depth goes through the transform, which keeps it.
        if (position.Z != _cz[slot]) t.localPosition = position;
        else
        {
            _cx[slot] = position.X;
            _cy[slot] = position.Y;
            _crowdGridValid = false;
        }
        return true;
    }

    internal Vector2 CrowdVelocity(int slot) => new(_cvx[slot], _cvy[slot]);

    internal void SetCrowdVelocity(int slot, Vector2 v)
    {
        _cvx[slot] = v.X;
        _cvy[slot] = v.Y;
    }

    internal void SetCrowdTarget(int slot, Vector2 target)
    {
        _ctx[slot] = target.X;
        _cty[slot] = target.Y;
        _cHasTarget[slot] = true;
    }

    internal void SetCrowdRadius(Collider2D c)
    {
        int s = c.crowdSlot;
        if (s < 0 || c is not CircleCollider2D circle) return;
        var scale = _cTransform[s]!.lossyScale;
        _cr[s] = circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _crowdGridValid = false;
    }

    internal void SetCrowdMass(int slot, float mass)
    {
        _cMass[slot] = mass;
        var c = _cCollider[slot]!;
        if (c.worldIndex >= 0) _data[c.worldIndex].Mass = mass;
    }

    // ---- step ----

    private void IntegrateCrowd(float dt)
    {
        bool moving = false;
        for (int s = 0; s < _members; s++)
        {
            if (_cHasTarget[s])
            {
                _cHasTarget[s] = false;
                _cx[s] = _ctx[s];
                _cy[s] = _cty[s];
            }
            else
            {
                float vx = _cvx[s], vy = _cvy[s];
                if (vx == 0f && vy == 0f) continue;
                moving = true;
                _cx[s] += vx * dt;
                _cy[s] += vy * dt;
            }
        }
        // A crowd moved only by its owner (the usual case) has no velocities to correct in the passes.
        _crowdMoving = moving;
        _crowdGridValid = false;
    }

    private void MemberShape(int s)
    {
        ref var d = ref _data[_cIndex[s]];
        d.Shape = WorldShape.Circle(new Vector2(_cx[s], _cy[s]), _cr[s]);
        d.Box = d.Shape.Bounds();
    }

    /// <summary>
    /// Counting sort of the members into grid cells; the cell is at least a common member's diameter plus the margin
    /// (members over half as big again as the average are the large ones).
    /// </summary>
    private void BuildCrowdGrid()
    {
        _crowdGridValid = true;
        int n = _members;
        if (n == 0) { _gCols = _gRows = 0; return; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, maxR = 0;
        double sumR = 0;
        for (int s = 0; s < n; s++)
        {
            float x = _cx[s], y = _cy[s];
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            if (_cr[s] > maxR) maxR = _cr[s];
            sumR += _cr[s];
        }
        if (!(maxX - minX < 1e7f) || !(maxY - minY < 1e7f)) { minX = minY = -1e7f; maxX = maxY = 1e7f; }
        _maxR = maxR;
        float commonR = maxR;
        if (maxR > 1.5 * sumR / n)
        {
            float limit = (float)(1.5 * sumR / n);
            commonR = 0;
            for (int s = 0; s < n; s++)
                if (_cr[s] <= limit && _cr[s] > commonR) commonR = _cr[s];
        }
        float cell = MathF.Max(2f * commonR + _halfMargin * 2f, 0.05f);
        // A scattered crowd gets coarser cells rather than a huge empty grid.
        double area = (double)(maxX - minX + cell) * (maxY - minY + cell);
        double maxCells = 4.0 * n + 1024;
        if (area / ((double)cell * cell) > maxCells) cell = (float)Math.Sqrt(area / maxCells) * 1.01f;
        _gCell = cell;
        _gInv = 1f / cell;
        _gMinX = minX;
        _gMinY = minY;
        _gCols = (int)((maxX - minX) * _gInv) + 1;
        _gRows = (int)((maxY - minY) * _gInv) + 1;
        int cells = _gCols * _gRows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int s = 0; s < n; s++)
        {
            // Clamped: a member beyond the capped extent (or not a number) lands in an edge cell.
            int cx = Math.Clamp((int)((_cx[s] - minX) * _gInv), 0, _gCols - 1);
            int cy = Math.Clamp((int)((_cy[s] - minY) * _gInv), 0, _gRows - 1);
            int c = cy * _gCols + cx;
            _cellOf[s] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_cursor.Length < cells) _cursor = new int[Math.Max(cells, _cursor.Length * 2)];
        Array.Copy(_cellStart, _cursor, cells);
        for (int s = 0; s < n; s++) _sorted[_cursor[_cellOf[s]]++] = s;
        _largeCount = 0;
        for (int k = 0; k < n; k++)
        {
            int s = _sorted[k];
            _rank[s] = k;
            _sx[k] = _cx[s];
            _sy[k] = _cy[s];
            _sr[k] = _cr[s];
            _sm[k] = _cMass[s];
            bool large = _sLarge[k] = _cr[s] > commonR;
            if (!large) continue;
            if (_largeCount == _largeMembers.Length) Array.Resize(ref _largeMembers, _largeCount * 2);
            _largeMembers[_largeCount++] = k;
        }
    }

    private void EnsureCrowdGrid()
    {
        if (!_crowdGridValid) BuildCrowdGrid();
    }

    /// <summary>One relaxation pass in cell order: every overlapping member pair, found once in its own or a forward cell, pushed apart.</summary>
    private void CrowdPass(bool fixVelocity)
    {
        int cols = _gCols, rows = _gRows;
        var start = _cellStart;
        fixVelocity &= _crowdMoving;
        for (int cy = 0; cy < rows; cy++)
            for (int cx = 0; cx < cols; cx++)
            {
                int c = cy * cols + cx;
                int a0 = start[c], a1 = start[c + 1];
                if (a0 == a1) continue;
                for (int a = a0; a < a1; a++)
                {
                    if (_sLarge[a]) continue;
                    ResolveRange(a, a + 1, a1, fixVelocity);
                    if (cx + 1 < cols) ResolveRange(a, start[c + 1], start[c + 2], fixVelocity);
                    if (cy + 1 < rows)
                    {
                        int up = c + cols;
                        int l = cx > 0 ? up - 1 : up, r = cx + 1 < cols ? up + 1 : up;
                        ResolveRange(a, start[l], start[r + 1], fixVelocity);
                    }
                }
            }
        for (int q = 0; q < _largeCount; q++) ResolveLarge(_largeMembers[q], fixVelocity);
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
                if (b != a && !(_sLarge[b] && b < a)) ResolveRange(a, b, b + 1, fixVelocity, meetLarge: true);
        }
    }

    private void ResolveRange(int a, int b0, int b1, bool fixVelocity, bool meetLarge = false)
    {
        // The arrays in locals: the stores below would otherwise make every load re-read the fields.
        float[] sx = _sx, sy = _sy, sr = _sr, sm = _sm;
        bool[] large = _sLarge;
        float ax = sx[a], ay = sy[a], ar = sr[a], am = sm[a];
        float skin = _halfMargin * 2f;
        for (int b = b0; b < b1; b++)
        {
            if (large[b] && !meetLarge) continue;
            // Members keep the separation margin between them as a skin: a pressing crowd squeezes into it, not into each other.
            float dx = sx[b] - ax, dy = sy[b] - ay, r = ar + sr[b] + skin;
            float d2 = dx * dx + dy * dy;
            if (d2 >= r * r) continue;
            float nx, ny, depth;
            if (d2 < 1e-12f)
            {
                // Stacked centres: spread them in a direction that differs from pair to pair.
                float ang = ((_sorted[a] * 73856093) ^ (_sorted[b] * 19349663)) * 2.39996323f;
                nx = MathF.Cos(ang);
                ny = MathF.Sin(ang);
                depth = r;
            }
            else
            {
                float dist = MathF.Sqrt(d2);
                nx = dx / dist;
                ny = dy / dist;
                depth = r - dist;
            }
            // Each side takes its share by mass, at once (Gauss-Seidel): later pairs see the pushes of earlier ones.
            float bm = sm[b];
            float wa = bm / (am + bm), wb = 1f - wa;
            ax -= nx * depth * wa; ay -= ny * depth * wa;
            sx[b] += nx * depth * wb; sy[b] += ny * depth * wb;
            if (fixVelocity)
            {
                int sa = _sorted[a], sb = _sorted[b];
                float rel = (_cvx[sb] - _cvx[sa]) * nx + (_cvy[sb] - _cvy[sa]) * ny;
                if (rel < 0)
                {
                    _cvx[sa] += nx * rel * wa; _cvy[sa] += ny * rel * wa;
                    _cvx[sb] -= nx * rel * wb; _cvy[sb] -= ny * rel * wb;
                }
            }
        }
        sx[a] = ax;
        sy[a] = ay;
    }

    /// <summary>A push from a pair with a general collider, on both copies of the member's position.</summary>
    private void PushMember(int s, Vector2 delta)
    {
        _cx[s] += delta.X;
        _cy[s] += delta.Y;
        int k = _rank[s];
        _sx[k] += delta.X;
        _sy[k] += delta.Y;
    }

    /// <summary>Brings the shapes of members paired with general colliders up to the crowd pass's positions.</summary>
    private void RefreshPairedMembers()
    {
        for (int k = 0; k < _sepDynCount; k++)
            if (_data[_sepDyn[k]].Member is > 0 and int m) MemberShape(m - 1);
        for (int k = 0; k < _sepFixCount; k += 2)
            if (_data[_sepFix[k]].Member is > 0 and int m) MemberShape(m - 1);
    }

    /// <summary>Copies the passes' positions back to the members.</summary>
    private void ScatterCrowd()
    {
        for (int k = 0; k < _members; k++)
        {
            int s = _sorted[k];
            _cx[s] = _sx[k];
            _cy[s] = _sy[k];
        }
    }

    /// <summary>Members in the grid cells a box touches (widened by the largest radius), by slot.</summary>
    private void CrowdCellRange(in Aabb box, out int x0, out int y0, out int x1, out int y1)
    {
        float pad = _maxR + _halfMargin * 2f;
        x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - pad - _gMinX) * _gInv));
        y0 = Math.Max(0, (int)MathF.Floor((box.Min.Y - pad - _gMinY) * _gInv));
        x1 = Math.Min(_gCols - 1, (int)MathF.Floor((box.Max.X + pad - _gMinX) * _gInv));
        y1 = Math.Min(_gRows - 1, (int)MathF.Floor((box.Max.Y + pad - _gMinY) * _gInv));
        // A box beside the grid (or not a number) touches no cell.
        if (x0 > x1 || y0 > y1 || float.IsNaN(box.Min.X + box.Min.Y + box.Max.X + box.Max.Y)) { x0 = y0 = 0; x1 = y1 = -1; }
    }

    /// <summary>Pairs of every active general collider with the members near it.</summary>
    private void FindCrowdPairs()
    {
        if (_members == 0) return;
        // The arrays in locals: the calls below would otherwise make every load re-read the fields.
        float[] sx = _sx, sy = _sy, sr = _sr;
        int[] start = _cellStart;
        float skin = _halfMargin * 2f;
        foreach (int i in General())
        {
            ref var gi = ref _data[i];
            if (!gi.Active || (_matrix[gi.Layer] & _crowdLayers) == 0) continue;
            var box = gi.Box;
            CrowdCellRange(box, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                int row = y * _gCols;
                int k0 = start[row + x0], k1 = start[row + x1 + 1];
                for (int k = k0; k < k1; k++)
                {
                    float r = sr[k] + skin;
                    if (sx[k] + r < box.Min.X || sx[k] - r > box.Max.X || sy[k] + r < box.Min.Y || sy[k] - r > box.Max.Y) continue;
                    int s = _sorted[k];
                    if (gi.Trigger) TriggerMember(i, k, s);
                    else
                    {
                        MemberShape(s);
                        ProcessPair(i, _cIndex[s]);
                    }
                }
            }
        }
    }

    /// <summary>
    /// <see cref="ProcessPair"/> for a trigger and a member (a member is never a trigger, and the pair is never pushed
    /// apart), on the batch's copies alone.
    /// </summary>
    private void TriggerMember(int i, int k, int s)
    {
        ref var a = ref _data[i];
        // The shapes first: they are at hand in the sorted copies, the member's own rows are not.
        var circle = WorldShape.Circle(new Vector2(_sx[k], _sy[k]), _sr[k]);
        if (!a.Box.Overlaps(circle.Bounds()) || !Geometry.Overlap(a.Shape, circle)) return;
        if ((_matrix[a.Layer] & (1u << _cLayer[s])) == 0) return;
        if (a.Body is not null && ReferenceEquals(a.Body, _cBody[s])) return;
        var receivers = a.Receivers | _cRecv[s];
        if ((receivers & LifecycleMask.TriggerHooks) == 0) return;
        Touch(_colliders[i]!, a.Id, a.Gen, a.Receivers, _cCollider[s]!, _cId[s], _cGen[s], _cRecv[s], true, default, default, 0,
            (receivers & LifecycleMask.OnTriggerStay2D) != 0);
    }

    /// <summary>Moves members that pushes left inside a fixed or much heavier solid back out of it.</summary>
    private void SettleCrowdAgainstFixed()
    {
        foreach (int i in General())
        {
            ref var f = ref _data[i];
            if (!f.Active || f.Trigger || (_matrix[f.Layer] & _crowdLayers) == 0) continue;
            var box = f.Box;
            CrowdCellRange(box, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                int row = y * _gCols;
                int k0 = _cellStart[row + x0], k1 = _cellStart[row + x1 + 1];
                for (int k = k0; k < k1; k++)
                {
                    int s = _sorted[k];
                    if (f.Motion == MotionDynamic && f.Mass < _cMass[s] * HeavyRatio) continue;
                    if ((_matrix[f.Layer] & (1u << _cLayer[s])) == 0) continue;
                    if (ReferenceEquals(f.Body, _data[_cIndex[s]].Body)) continue;
                    float r = _cr[s];
                    if (_cx[s] + r < box.Min.X || _cx[s] - r > box.Max.X || _cy[s] + r < box.Min.Y || _cy[s] - r > box.Max.Y) continue;
                    int j = _cIndex[s];
                    MemberShape(s);
                    if (Depth(j, i, out var nrm, out float depth))
                    {
                        _cx[s] -= nrm.X * depth;
                        _cy[s] -= nrm.Y * depth;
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
                if ((layerMask & (1 << _cLayer[s])) == 0) continue;
                var shape = WorldShape.Circle(new Vector2(_cx[s], _cy[s]), _cr[s]);
                if (!box.Overlaps(shape.Bounds()) || !Geometry.Overlap(q, shape)) continue;
                results[count++] = _cCollider[s]!;
                if (count == results.Length) return count;
            }
        }
        return count;
    }

    private void RaycastCrowd(Vector2 o, Vector2 dir, int layerMask, ref float best, ref int bestIndex, ref Vector2 bestNormal)
    {
        for (int s = 0; s < _members; s++)
        {
            if ((layerMask & (1 << _cLayer[s])) == 0) continue;
            var shape = WorldShape.Circle(new Vector2(_cx[s], _cy[s]), _cr[s]);
            if (Geometry.Raycast(shape, o, dir, best, out float t, out var n) && (t < best || bestIndex < 0))
            {
                best = t;
                bestIndex = _cIndex[s];
                bestNormal = n;
            }
        }
    }
}
