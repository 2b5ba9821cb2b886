using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Tessivar.Libraries.Modules.Pooling;
using Game.Core;

namespace Game.Bus.Battle;

// The registry of the battle's enemies: the common movement step, the re-placement of enemies left far behind,
// the focus rule and the target queries. Ties go to the earliest registered entry, as a scan in registry order
// gives; the grid only narrows which entries are looked at.
public partial class SpawnEnemyManager
{
    public const float RenewPosSpaceDefault = 300f;
    public const float RenewPosSpaceFinalBoss = 800f;
    public const float RenewPeriod = 3f;

    private static EnemyRegistry s_enemies = new();
    private static int[] s_candidates = new int[1024];

    /// <summary>Every enemy object of the current battle in registration order; replaced when a spawner is created.</summary>
    public static EnemyRegistry EnemiesList => s_enemies;

    /// <summary>The spawner of the battle in progress, or none.</summary>
    public static SpawnEnemyManager? Current { get; private set; }

    /// <summary>The most enemies the battle in progress keeps on the map (the stage's, or the stress's crowd), 0 with no battle.</summary>
    public static int CrowdCap => Current is { } s ? s.MaxCrowd ?? s._stageData.maxEnemyInMap : 0;

    /// <summary>Set where the crowd is kept by other means than the stage's waves.</summary>
    public int? MaxCrowd { get; set; }

    /// <summary>No battle: an empty registry and no spawner (a restart).</summary>
    public static void ResetRegistry()
    {
        s_enemies = new EnemyRegistry();
        Current = null;
    }

    /// <summary>Registers an enemy made outside the spawner (summons, the tester's enemies).</summary>
    public static void PushEnemyToList(Transform trans, IEnemy enemy) => s_enemies.Add(trans, enemy);

    /// <summary>
    /// An enemy of <paramref name="template"/> at <paramref name="position"/>: one parked in the registry's pool if
    /// there is one, else the pooling manager's (a new object is registered with its template, so that its deaths
    /// park it). A new object still needs its data set (<see cref="PoolingDataModelDetail{T}.IsNewCreate"/>).
    /// </summary>
    public static PoolingDataModelDetail<IEnemy> TakeEnemy(GameObject template, Vector3 position)
    {
        if (s_enemies.TryTake(template, position, out var parked, out var enemy))
            return new PoolingDataModelDetail<IEnemy> { GObject = parked, Controller = enemy, IsNewCreate = false };
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(template, position);
        if (detail.IsNewCreate && detail.Controller is { } made) s_enemies.Add(detail.GObject.transform, made, template);
        return detail;
    }

    /// <summary>The squared distance from the focus at or beyond which an enemy is put back near the screen.</summary>
    public float RenewPosSpace => _renewPosSpace;

    // ---- focus ----------------------------------------------------------------------------------------------

    internal Transform? TowerInPlace => _isHaveTower && _towerObject != null ? _towerObject.transform : null;

    /// <summary>The tower when it stands and the hero is farther than <paramref name="detectRange"/> (in x and y); else the hero.</summary>
    public Transform? GetFocusTransform(float detectRange, Vector3 sourcePos)
    {
        var hero = BattleContext.Player;
        var tower = TowerInPlace;
        if (tower is null) return hero;
        if (hero is null) return tower;
        var h = hero.position;
        float dx = h.X - sourcePos.X, dy = h.Y - sourcePos.Y;
        return MathF.Sqrt(dx * dx + dy * dy) > detectRange ? tower : hero;
    }

    /// <summary>The tower when the stage has one standing, else the hero.</summary>
    public Transform? GetFocusTransform() => TowerInPlace ?? BattleContext.Player;

    // ---- movement -------------------------------------------------------------------------------------------

    protected override void FixedUpdate() => MoveEnemies(Time.fixedDeltaTime);

    /// <summary>
    /// Moves every active, unlocked, non-crate entry toward its target by at most speed × dt. The physics step that
    /// follows pushes the crowd apart, so the query grid is only marked stale here and rebuilt at the next query.
    /// </summary>
    public void MoveEnemies(float dt)
    {
        var list = s_enemies;
        int count = list.Count;
        var hero = BattleContext.Player;
        var tower = TowerInPlace;
        Vector3 heroPos = hero is not null ? hero.position : default;
        Vector3 towerPos = tower is not null ? tower.position : default;
        var crowd = EnemyRegistry.Crowd();
        if (s_walkSlots.Length < count) GrowWalks(count);
        int[] walkSlots = s_walkSlots;
        float[] walkX = s_walkX, walkY = s_walkY, walkSteps = s_walkSteps;
        int walks = 0;
        // Positions come from the physics batch and the move state from the registry's copy: no enemy object is read.
        for (int i = 0; i < count; i++)
        {
            int held = list.HeldSlot(i, crowd);
            Vector3 pos;
            if (held >= 0) pos = crowd!.CrowdPositionAt(held);
            else if (list.TryGetActivePosition(i, crowd, out var seen)) pos = seen;
            else continue;
            ref readonly var m = ref list.MoveAt(i);
            if (m.Locked || m.Type == EnumBase.EnemyTypes.CubeBox) continue;
            Vector3 target;
            if (m.MoveType == EnumBase.EnemyMoveTypes.Straight || m.Type == EnumBase.EnemyTypes.Ruin) target = list.EnemyAt(i).MoveTargetPos;
            else if (tower is not null && (hero is null || Distance2D(heroPos, pos) > m.DetectRange)) target = towerPos;
            else if (hero is not null) target = heroPos;
            else continue;
            float step = m.Speed * dt;
            // The common walk, in the member's plane and by plain numbers, goes to the crowd's walk of them all.
            if (held >= 0 && target.Z == pos.Z && step >= 0f && float.IsFinite(pos.X + pos.Y + target.X + target.Y))
            {
                walkSlots[walks] = held;
                walkX[walks] = target.X;
                walkY[walks] = target.Y;
                walkSteps[walks++] = step;
                continue;
            }
            var next = MoveTowards(pos, target, step);
            if (held >= 0) crowd!.WalkHeldCrowd(held, next);
            else list.MoveTo(i, crowd, next);
        }
        // Every member walks on its own row, so walking them after the others changes nothing.
        if (walks > 0) crowd!.WalkCrowdToward(walkSlots.AsSpan(0, walks), walkX.AsSpan(0, walks), walkY.AsSpan(0, walks), walkSteps.AsSpan(0, walks));
        list.MarkDirty();
    }

    private static int[] s_walkSlots = new int[256];
    private static float[] s_walkX = new float[256], s_walkY = new float[256], s_walkSteps = new float[256];

    private static void GrowWalks(int count)
    {
        int size = Math.Max(count, s_walkSlots.Length * 2);
        s_walkSlots = new int[size];
        s_walkX = new float[size];
        s_walkY = new float[size];
        s_walkSteps = new float[size];
    }

    /// <summary>Moves toward the target by at most <paramref name="maxStep"/>, landing on it when it is that close.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        // Component by component: the vector form went through 16-byte spills and reloads of the Vector3 that
        // stalled the movement step (most of its time at 10,000 enemies).
        float dx = to.X - from.X, dy = to.Y - from.Y, dz = to.Z - from.Z;
        float d2 = dx * dx + dy * dy + dz * dz;
        if (d2 == 0f || (maxStep >= 0f && d2 <= maxStep * maxStep)) return to;
        float k = maxStep / MathF.Sqrt(d2);
        return new Vector3(from.X + dx * k, from.Y + dy * k, from.Z + dz * k);
    }

    private static float Distance2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // ---- re-placement ---------------------------------------------------------------------------------------

    private IEnumerator RenewEnemyRoutine()
    {
        var wait = new WaitForSeconds(RenewPeriod);
        while (true)
        {
            RenewEnemyPosition();
            yield return wait;
        }
    }

    /// <summary>Puts every active enemy (not a crate or a ruin) at or beyond the threshold just outside the screen.</summary>
    public bool RenewEnemyPosition()
    {
        var focus = GetFocusTransform();
        if (focus is null) return false;
        var f = focus.position;
        var list = s_enemies;
        bool moved = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list.IsActive(i)) continue;
            var type = list.EnemyAt(i).EnemyType;
            if (type is EnumBase.EnemyTypes.CubeBox or EnumBase.EnemyTypes.Ruin) continue;
            var trans = list.TransformAt(i);
            if (Vector3.DistanceSquared(f, trans.position) < _renewPosSpace) continue;
            trans.position = ViewportToWorld(GetPositionOutCamera(EnumBase.EnemyAppearTypes.Normal));
            moved = true;
        }
        if (moved) list.MarkDirty();
        return moved;
    }

    // ---- target queries -------------------------------------------------------------------------------------

    /// <summary>Position of the nearest active entry other than <paramref name="targetThrough"/>; zero when none.</summary>
    public static Vector3 GetNearestEnemy(Transform transInput, Transform? targetThrough)
    {
        int best = NearestAnywhere(transInput.position, targetThrough);
        return best < 0 ? Vector3.Zero : s_enemies.TransformAt(best).position;
    }

    /// <summary>Position of the nearest active entry strictly inside the square of half-width <paramref name="range"/>, itself excluded; zero when none.</summary>
    public static Vector3 GetNearestEnemyOnRange(Transform transInput, float range)
    {
        var o = transInput.position;
        int best = NearestInRect(o, o.X - range, o.X + range, o.Y - range, o.Y + range, transInput, null);
        return best < 0 ? Vector3.Zero : s_enemies.TransformAt(best).position;
    }

    /// <summary>
    /// The nearest entry in the square, leaving out the cached transforms when two or more qualify; none when
    /// nothing remains.
    /// </summary>
    public static Transform? GetNearestEnemyOnRangeWithCached(Transform transInput, float range, List<Transform>? _cachedTransforms)
    {
        var o = transInput.position;
        int best = NearestInRect(o, o.X - range, o.X + range, o.Y - range, o.Y + range, transInput, _cachedTransforms);
        return best < 0 ? null : s_enemies.TransformAt(best);
    }

    /// <summary>Position of an active entry drawn uniformly among those strictly inside the camera's view; zero when none.</summary>
    public static Vector3 GetRandomEnemy(Transform? targetThrough)
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.Zero;
        float depth = -cam.transform.position.Z;
        var lo = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var hi = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        int pick = RandomInRect(lo.X, hi.X, lo.Y, hi.Y);
        return pick < 0 ? Vector3.Zero : s_enemies.TransformAt(pick).position;
    }

    /// <summary>Position of an active entry drawn uniformly in the square around <paramref name="transInput"/> (which may be drawn); zero when none.</summary>
    public Vector3 GetRandomEnemyOnRange(Transform transInput, float range, Transform? targetThrough)
    {
        var o = transInput.position;
        int pick = RandomInRect(o.X - range, o.X + range, o.Y - range, o.Y + range);
        return pick < 0 ? Vector3.Zero : s_enemies.TransformAt(pick).position;
    }

    /// <summary>The transform of an active entry drawn uniformly; none when there is none.</summary>
    public static Transform? GetRandomEnemy()
    {
        var active = s_enemies.CurrentGrid().Active;
        int n = 0;
        foreach (int i in active)
            if (s_enemies.IsActive(i)) n++;
        if (n == 0) return null;
        int k = Engine.Random.Range(0, n);
        foreach (int i in active)
        {
            if (!s_enemies.IsActive(i)) continue;
            if (k-- == 0) return s_enemies.TransformAt(i);
        }
        return null;
    }

    // Nearest by the squared distance in x, y and z; equal distances keep the lower (earlier) index.
    private static bool Better(float d, int i, float bestD, int bestI) => d < bestD || (d == bestD && i < bestI);

    private static int NearestAnywhere(Vector3 origin, Transform? skip)
    {
        var list = s_enemies;
        var grid = list.CurrentGrid();
        if (grid.ActiveCount == 0) return -1;
        var crowd = EnemyRegistry.Crowd();
        int qx = grid.CellOf(origin.X), qy = grid.CellOf(origin.Y);
        long maxR = Math.Max(Math.Max((long)qx - grid.MinX, (long)grid.MaxX - qx), Math.Max((long)qy - grid.MinY, (long)grid.MaxY - qy));
        if (maxR < 0) maxR = 0;
        float bestD = float.PositiveInfinity;
        int bestI = -1;
        long visited = 0, budget = 2L * grid.ActiveCount + 16;
        float cell = grid.Cell;
        for (long r = 0; r <= maxR; r++)
        {
            long x0 = qx - r, x1 = qx + r, y0 = qy - r, y1 = qy + r;
            for (long cy = Math.Max(y0, grid.MinY); cy <= Math.Min(y1, grid.MaxY); cy++)
            {
                visited++;
                if (cy == y0 || cy == y1)
                {
                    for (long cx = Math.Max(x0, grid.MinX); cx <= Math.Min(x1, grid.MaxX); cx++)
                    {
                        visited++;
                        if (CellBeyond(origin, cx, cy, cell, bestD)) continue;
                        for (int i = grid.Head((int)cx, (int)cy); i >= 0; i = grid.Next(i))
                            Consider(list, crowd, i, origin, skip, ref bestD, ref bestI);
                    }
                }
                else
                {
                    if (x0 >= grid.MinX && x0 <= grid.MaxX && !CellBeyond(origin, x0, cy, cell, bestD))
                        for (int i = grid.Head((int)x0, (int)cy); i >= 0; i = grid.Next(i))
                            Consider(list, crowd, i, origin, skip, ref bestD, ref bestI);
                    if (x1 != x0 && x1 >= grid.MinX && x1 <= grid.MaxX && !CellBeyond(origin, x1, cy, cell, bestD))
                        for (int i = grid.Head((int)x1, (int)cy); i >= 0; i = grid.Next(i))
                            Consider(list, crowd, i, origin, skip, ref bestD, ref bestI);
                }
            }
            if (bestI >= 0)
            {
                // Anything outside the block of rings 0..r lies at least this far away in x or y.
                float bound = MathF.Min(MathF.Min(origin.X - x0 * cell, (x1 + 1) * cell - origin.X),
                                        MathF.Min(origin.Y - y0 * cell, (y1 + 1) * cell - origin.Y));
                if (bound > 0f && bestD < bound * bound) return bestI;
            }
            if (++visited > budget) return ScanAll(list, crowd, grid, origin, skip);
        }
        return bestI;
    }

    /// <summary>
    /// Whether the whole cell lies farther from the origin, in x and y alone, than the best distance so far: none of its
    /// entries can win (their z only adds). A ring's cells beside the origin's are mostly this far in a packed crowd. The
    /// slack, which grows with the coordinates' size, keeps in an entry that rounding put on the cell's edge.
    /// </summary>
    private static bool CellBeyond(Vector3 origin, long cx, long cy, float cell, float bestD)
    {
        float slack = (MathF.Abs(origin.X) + MathF.Abs(origin.Y) + 2f * cell) * 1e-6f;
        float dx = MathF.Max(MathF.Max(cx * cell - origin.X, origin.X - (cx + 1) * cell) - slack, 0f);
        float dy = MathF.Max(MathF.Max(cy * cell - origin.Y, origin.Y - (cy + 1) * cell) - slack, 0f);
        return (dx * dx + dy * dy) * 0.99999f > bestD;
    }

    private static int ScanAll(EnemyRegistry list, PhysicsWorld? crowd, SpatialGrid grid, Vector3 origin, Transform? skip)
    {
        float bestD = float.PositiveInfinity;
        int bestI = -1;
        foreach (int i in grid.Active) Consider(list, crowd, i, origin, skip, ref bestD, ref bestI);
        return bestI;
    }

    private static void Consider(EnemyRegistry list, PhysicsWorld? crowd, int i, Vector3 origin, Transform? skip, ref float bestD, ref int bestI)
    {
        if (skip is not null && ReferenceEquals(list.TransformAt(i), skip)) return;
        if (!list.TryGetActivePosition(i, crowd, out var p)) return;
        float d = Vector3.DistanceSquared(origin, p);
        if (Better(d, i, bestD, bestI))
        {
            bestD = d;
            bestI = i;
        }
    }

    // Collects the active entries strictly inside (x0, x1) × (y0, y1) into s_candidates, in no particular order.
    private static int CollectInRect(float x0, float x1, float y0, float y1, Transform? skip)
    {
        var list = s_enemies;
        var grid = list.CurrentGrid();
        var crowd = EnemyRegistry.Crowd();
        int n = 0;
        if (!RectCells(grid, x0, x1, y0, y1, out long cx0, out long cx1, out long cy0, out long cy1)) return 0;
        if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) > grid.ActiveCount)
        {
            foreach (int i in grid.Active) TryCollect(list, crowd, i, x0, x1, y0, y1, skip, ref n);
            return n;
        }
        for (long cy = cy0; cy <= cy1; cy++)
            for (long cx = cx0; cx <= cx1; cx++)
                for (int i = grid.Head((int)cx, (int)cy); i >= 0; i = grid.Next(i))
                    TryCollect(list, crowd, i, x0, x1, y0, y1, skip, ref n);
        return n;
    }

    // The grid's occupied cells over (x0, x1) × (y0, y1); false when the grid is empty or the rectangle misses it.
    private static bool RectCells(SpatialGrid grid, float x0, float x1, float y0, float y1, out long cx0, out long cx1, out long cy0, out long cy1)
    {
        cx0 = Math.Max((long)grid.CellOf(x0), grid.MinX); cx1 = Math.Min((long)grid.CellOf(x1), grid.MaxX);
        cy0 = Math.Max((long)grid.CellOf(y0), grid.MinY); cy1 = Math.Min((long)grid.CellOf(y1), grid.MaxY);
        return grid.ActiveCount > 0 && x0 < x1 && y0 < y1 && cx0 <= cx1 && cy0 <= cy1;
    }

    // The entry's position when it is active, not skip, and strictly inside (x0, x1) × (y0, y1).
    private static bool ActiveInRect(EnemyRegistry list, PhysicsWorld? crowd, int i, float x0, float x1, float y0, float y1, Transform? skip, out Vector3 p)
    {
        p = default;
        if (skip is not null && ReferenceEquals(list.TransformAt(i), skip)) return false;
        int slot = list.HeldSlot(i, crowd);
        if (slot >= 0) p = crowd!.CrowdPositionAt(slot);
        else if (!list.TryGetActivePosition(i, crowd, out p)) return false;
        return p.X > x0 && p.X < x1 && p.Y > y0 && p.Y < y1;
    }

    private static void TryCollect(EnemyRegistry list, PhysicsWorld? crowd, int i, float x0, float x1, float y0, float y1, Transform? skip, ref int n)
    {
        if (!ActiveInRect(list, crowd, i, x0, x1, y0, y1, skip, out _)) return;
        if (n == s_candidates.Length) Array.Resize(ref s_candidates, n * 2);
        s_candidates[n++] = i;
    }

    /// <summary>
    /// The nearest active entry strictly inside the rectangle, in rings of cells out from the origin's cell: a packed
    /// crowd puts hundreds of entries in a weapon's square, and the nearest is almost always in the first rings. With
    /// cached transforms, the nearest one left out of them; the only entry when it alone qualifies, cached or not.
    /// </summary>
    private static int NearestInRect(Vector3 origin, float x0, float x1, float y0, float y1, Transform? skip, List<Transform>? cached)
    {
        var list = s_enemies;
        var grid = list.CurrentGrid();
        if (!RectCells(grid, x0, x1, y0, y1, out long cx0, out long cx1, out long cy0, out long cy1)) return -1;
        var crowd = EnemyRegistry.Crowd();
        var search = new RectSearch(list, crowd, origin, x0, x1, y0, y1, skip, cached is { Count: > 0 } ? cached : null);
        if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) > grid.ActiveCount)
        {
            foreach (int i in grid.Active) search.Consider(i);
            return search.Result;
        }
        long qx = Math.Clamp(grid.CellOf(origin.X), cx0, cx1), qy = Math.Clamp(grid.CellOf(origin.Y), cy0, cy1);
        long maxR = Math.Max(Math.Max(qx - cx0, cx1 - qx), Math.Max(qy - cy0, cy1 - qy));
        float cell = grid.Cell;
        for (long r = 0; r <= maxR; r++)
        {
            long rx0 = qx - r, rx1 = qx + r, ry0 = qy - r, ry1 = qy + r;
            for (long cy = Math.Max(ry0, cy0); cy <= Math.Min(ry1, cy1); cy++)
            {
                bool edgeRow = cy == ry0 || cy == ry1;
                for (long cx = Math.Max(rx0, cx0); cx <= Math.Min(rx1, cx1); cx++)
                {
                    // Inside the ring's rows only its two side cells are new.
                    if (!edgeRow && cx != rx0 && cx != rx1) { cx = rx1 - 1; continue; }
                    if (CellBeyond(origin, cx, cy, cell, search.BestDistance)) continue;
                    for (int i = grid.Head((int)cx, (int)cy); i >= 0; i = grid.Next(i)) search.Consider(i);
                }
            }
            if (search.BestIndex >= 0)
            {
                // Anything outside the block of rings 0..r lies at least this far away in x or y.
                float bound = MathF.Min(MathF.Min(origin.X - rx0 * cell, (rx1 + 1) * cell - origin.X),
                                        MathF.Min(origin.Y - ry0 * cell, (ry1 + 1) * cell - origin.Y));
                if (bound > 0f && search.BestDistance < bound * bound) return search.BestIndex;
            }
        }
        return search.Result;
    }

    /// <summary>The running answer of <see cref="NearestInRect"/>.</summary>
    private struct RectSearch(EnemyRegistry list, PhysicsWorld? crowd, Vector3 origin, float x0, float x1, float y0, float y1, Transform? skip, List<Transform>? cached)
    {
        public float BestDistance = float.PositiveInfinity;
        public int BestIndex = -1;
        // Entries in the rectangle seen so far, cached ones included, and the last of them.
        private int _seen, _last = -1;

        /// <summary>Once every cell was looked at: the nearest left out of the cache, else the only entry there was.</summary>
        public readonly int Result => BestIndex >= 0 ? BestIndex : _seen == 1 ? _last : -1;

        public void Consider(int i)
        {
            if (!ActiveInRect(list, crowd, i, x0, x1, y0, y1, skip, out var p)) return;
            _seen++;
            _last = i;
            if (cached is not null && HoldsReference(cached, list.TransformAt(i))) return;
            float d = Vector3.DistanceSquared(origin, p);
            if (Better(d, i, BestDistance, BestIndex))
            {
                BestDistance = d;
                BestIndex = i;
            }
        }
    }

    // By reference: a candidate is a live object, and the object equality's destroyed-is-null check costs a cast per item.
    private static bool HoldsReference(List<Transform> list, Transform t)
    {
        for (int k = 0; k < list.Count; k++)
            if (ReferenceEquals(list[k], t)) return true;
        return false;
    }

    private static int RandomInRect(float x0, float x1, float y0, float y1)
    {
        int n = CollectInRect(x0, x1, y0, y1, null);
        if (n == 0) return -1;
        // The k-th candidate in registry order, as a scan would list them: a selection, not a full sort.
        return SelectKth(s_candidates, n, Engine.Random.Range(0, n));
    }

    private static int SelectKth(int[] a, int n, int k)
    {
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            int pivot = a[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < pivot) i++;
                while (a[j] > pivot) j--;
                if (i <= j)
                {
                    (a[i], a[j]) = (a[j], a[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return a[k];
        }
        return a[k];
    }
}
