using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Every enemy object of a battle (crates and ruins included), in the order it was registered. Entries are
/// never removed: a dead enemy's object is hidden and later reused by the pool under the same entry. An ordinary
/// enemy registered with its template is pooled here: at its death it is parked (a flag in this registry, its
/// object left active, out of the physics and undrawn) and the next take of its template revives it, so a kill and
/// a respawn cost no enable or disable of its component tree.
/// A uniform grid over the active entries answers the range queries; it is rebuilt by the movement step and
/// lazily whenever a query finds it older than the current frame, fixed step or last registration.
/// </summary>
public sealed class EnemyRegistry : IEnumerable<KeyValuePair<Transform, IEnemy>>
{
    /// <summary>Side of a grid cell in world units; about the spread of the common query ranges.</summary>
    public const float CellSize = 4f;

    private Transform[] _transforms = new Transform[64];
    private IEnemy[] _enemies = new IEnemy[64];
    private GameObject[] _objects = new GameObject[64];
    // The physics crowd slot each entry held when last looked at: a hint that lets walks skip the object.
    private int[] _slots = new int[64];
    // What the movement step reads of each entry, so it walks no enemy object: an enemy controller pushes every change.
    private MoveInfo[] _move = new MoveInfo[64];
    // The pool each entry belongs to (-1: none, hidden and shown by its object), and whether it is parked there.
    private int[] _pool = new int[64];
    private bool[] _parked = new bool[64];
    // The per-frame update of the enemies this registry walks instead of the update manager (see Tick).
    private byte[] _tick = new byte[64];
    // When the hurt flash of a quiet entry with one ends (its Flash flag set).
    private float[] _flashEnd = new float[64];
    private int _ticking;
    private int _walkAt = -1;
    private Ticker? _ticker;
    // Per template: its pool number, and each pool's parked entries (a stack; an entry shown by other means since
    // it was parked is dropped when met).
    private readonly Dictionary<GameObject, int> _poolOf = new(ReferenceEqualityComparer.Instance);
    private int[][] _free = [];
    private int[] _freeCount = [];
    private int _parkedCount;
    private readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _count;

    internal readonly SpatialGrid Grid = new(CellSize);
    // A rebuild's scratch: where each entry is, and whether it is active.
    private Vector2[] _at = new Vector2[64];
    private bool[] _present = new bool[64];
    private bool _dirty = true;
    private int _builtFrame = -1;
    private float _builtFixedTime = -1f;

    public int Count => _count;

    public Transform TransformAt(int i) => _transforms[i];

    public IEnemy EnemyAt(int i) => _enemies[i];

    public GameObject ObjectAt(int i) => _objects[i];

    public bool ContainsKey(Transform trans) => _index.ContainsKey(trans);

    public bool TryGetValue(Transform trans, out IEnemy? enemy)
    {
        if (_index.TryGetValue(trans, out int i))
        {
            enemy = _enemies[i];
            return true;
        }
        enemy = null;
        return false;
    }

    /// <summary>Index of a registered transform, or −1.</summary>
    public int IndexOf(Transform trans) => _index.TryGetValue(trans, out int i) ? i : -1;

    /// <summary>Adds an entry; a transform already registered is an error (only freshly pooled objects are added).</summary>
    public void Add(Transform trans, IEnemy enemy) => Add(trans, enemy, null);

    /// <summary>
    /// Adds an entry made from <paramref name="template"/>: when it is an ordinary enemy, its deaths park it in
    /// this registry's pool of the template, where <see cref="TryTake"/> finds it.
    /// </summary>
    public void Add(Transform trans, IEnemy enemy, GameObject? template)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(enemy);
        if (!_index.TryAdd(trans, _count))
            throw new ArgumentException($"The enemy \"{trans.gameObject.name}\" is already registered", nameof(trans));
        if (_count == _transforms.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _enemies, size);
            Array.Resize(ref _objects, size);
            Array.Resize(ref _slots, size);
            Array.Resize(ref _move, size);
            Array.Resize(ref _pool, size);
            Array.Resize(ref _parked, size);
            Array.Resize(ref _tick, size);
            Array.Resize(ref _flashEnd, size);
        }
        _pool[_count] = template is null ? -1 : PoolOf(template);
        _parked[_count] = false;
        _tick[_count] = 0;
        _transforms[_count] = trans;
        _enemies[_count] = enemy;
        _objects[_count] = trans.gameObject;
        _slots[_count] = -1;
        // A ruin's speed follows fields it sets directly, and an enemy of another kind cannot push: both are read at every step.
        _move[_count] = default;
        _move[_count].Pull = enemy is not EnemyBaseController || enemy is RuinBaseController;
        _count++;
        if (enemy is EnemyBaseController controller && !_move[_count - 1].Pull) controller.JoinRegistry(this, _count - 1);
        RefreshMove(_count - 1, enemy);
        _dirty = true;
    }

    /// <summary>What the movement step needs of one entry.</summary>
    internal struct MoveInfo
    {
        public float Speed, DetectRange;
        public EnumBase.EnemyTypes Type;
        public EnumBase.EnemyMoveTypes MoveType;
        public bool Locked, Pull;
    }

    /// <summary>Copies the move state of <paramref name="enemy"/> when it still holds <paramref name="i"/>.</summary>
    internal void RefreshMove(int i, IEnemy enemy)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy)) return;
        ref var m = ref _move[i];
        m.Type = enemy.EnemyType;
        m.MoveType = enemy.MoveType;
        m.Locked = enemy.LockMove;
        m.Speed = enemy.MoveSpeed;
        m.DetectRange = enemy.DetectRange;
    }

    /// <summary>The entry's move state, read from its enemy first when it cannot push changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref readonly MoveInfo MoveAt(int i)
    {
        ref var m = ref _move[i];
        if (m.Pull) RefreshMove(i, _enemies[i]);
        return ref m;
    }

    /// <summary>Whether the entry's enemy is in the battle: its object active in the scene and not parked in the pool.</summary>
    public bool IsActive(int i)
    {
        if (_parked[i]) return false;
        var go = _objects[i];
        return go is not null && go.activeInHierarchy;
    }

    /// <summary>
    /// Entries in the battle that are not crates. A member of the physics crowd is an active root object whose kind
    /// the registry's copy of its move state holds, so most entries are counted without a look at their objects.
    /// </summary>
    public int CountInBattle()
    {
        var crowd = Crowd();
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_parked[i]) continue;
            if (crowd is not null && crowd.HoldsCrowd(_slots[i], _transforms[i]))
            {
                if (MoveAt(i).Type != EnumBase.EnemyTypes.CubeBox) n++;
                continue;
            }
            if (IsActive(i) && _enemies[i].EnemyType != EnumBase.EnemyTypes.CubeBox) n++;
        }
        return n;
    }

    /// <summary>Whether the entry waits in its pool.</summary>
    public bool IsParked(int i) => _parked[i];

    /// <summary>Entries parked in the pools.</summary>
    public int ParkedCount => _parkedCount;

    /// <summary>Entries parked in the pool of <paramref name="template"/>.</summary>
    public int ParkedOf(GameObject template) => _poolOf.TryGetValue(template, out int p) ? _freeCount[p] : 0;

    private int PoolOf(GameObject template)
    {
        if (_poolOf.TryGetValue(template, out int p)) return p;
        p = _poolOf.Count;
        _poolOf.Add(template, p);
        Array.Resize(ref _free, p + 1);
        Array.Resize(ref _freeCount, p + 1);
        _free[p] = new int[16];
        return p;
    }

    /// <summary>
    /// Parks the entry's enemy in its pool instead of hiding its object; false when it is not pooled here (no
    /// template, not an ordinary enemy, a health bar of its own, or its object already hidden), and the caller
    /// hides it as before.
    /// </summary>
    internal bool Retire(int i, EnemyBaseController enemy)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy) || _pool[i] < 0 || _parked[i]) return false;
        if (enemy.EnemyType != EnumBase.EnemyTypes.Enemy || enemy.HpBar is not null || !_objects[i].activeInHierarchy) return false;
        enemy.Park();
        _parked[i] = true;
        _parkedCount++;
        int p = _pool[i];
        if (_freeCount[p] == _free[p].Length) Array.Resize(ref _free[p], _free[p].Length * 2);
        _free[p][_freeCount[p]++] = i;
        _dirty = true;
        Parked?.Invoke(_objects[i]);
        return true;
    }

    /// <summary>Raised when an enemy is parked in a pool (the stress replaces it by its own kind).</summary>
    public event Action<GameObject>? Parked;

    /// <summary>The entry's enemy was shown again (taken from the pool, or its object enabled): it is no longer parked.</summary>
    internal void Revived(int i, EnemyBaseController enemy)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy) || !_parked[i]) return;
        _parked[i] = false;
        _parkedCount--;
        _dirty = true;
    }

    /// <summary>
    /// Takes the last parked enemy of <paramref name="template"/>'s pool and shows it at <paramref name="position"/>
    /// (its object was never hidden, so no enable runs); false when the pool has none.
    /// </summary>
    public bool TryTake(GameObject template, Vector3 position, out GameObject obj, out IEnemy enemy)
    {
        if (_poolOf.TryGetValue(template, out int p))
        {
            var stack = _free[p];
            while (_freeCount[p] > 0)
            {
                int i = stack[--_freeCount[p]];
                // Shown by other means since (its object hidden and enabled again), or gone: not in the pool any more.
                if (!_parked[i] || _enemies[i] is not EnemyBaseController parked || !parked.IsParked) continue;
                if (_objects[i] is not { activeInHierarchy: true } go)
                {
                    _parked[i] = false;
                    _parkedCount--;
                    continue;
                }
                parked.Revive(position);
                PrefetchNextTake(stack, _freeCount[p]);
                obj = go;
                enemy = parked;
                return true;
            }
        }
        obj = null!;
        enemy = null!;
        return false;
    }

    // What a revival reads of an enemy lies round its controller, made together with it: its object, transform and
    // image just before it, its flags, collider, body, effect table and stats (a table and an object a kind) after it.
    private const int TakeLinesBefore = 24, TakeLinesAfter = 112;

    /// <summary>
    /// Asks the cache for the enemy the pool's next take revives (the 8.5 KB round its controller): a kill wave's
    /// respawns take thousands a second, each far from the last in memory, and the next one of a kind comes a few
    /// takes later, time enough for its rows to arrive.
    /// </summary>
    private void PrefetchNextTake(int[] stack, int count)
    {
        if (count <= 0 || !CacheHints.Enabled) return;
        int j = stack[count - 1];
        if ((uint)j >= (uint)_count) return;
        CacheHints.PrefetchAround(_enemies[j], TakeLinesBefore, TakeLinesAfter);
    }

    // ---- the per-frame update ---------------------------------------------------------------------------------

    // Flags of an entry's update: walked here; needs no more than facing its focus; faces left now; shown during
    // the walk past its place (updated from the next frame on, as the update manager's snapshot would); a hurt
    // flash to clear at its end.
    private const byte Ticks = 1, Quiet = 2, Left = 4, Fresh = 8, Flash = 16;

    /// <summary>
    /// Takes over the per-frame update of a shown enemy whose update is the plain one (see
    /// <see cref="EnemyBaseController.UpdatesPlainly"/>); false when it is not one, and the update manager keeps it.
    /// </summary>
    internal bool StartTicking(int i, EnemyBaseController enemy)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy) || !enemy.UpdatesPlainly) return false;
        ref byte f = ref _tick[i];
        if ((f & Ticks) == 0) _ticking++;
        var ticker = _ticker ??= new Ticker(this);
        if (!UpdateManager.IsRegistered(ticker)) UpdateManager.Instance.Register(ticker);
        f = (byte)(Ticks | (_walkAt >= 0 && i > _walkAt ? Fresh : 0));
        return true;
    }

    /// <summary>Ends the per-frame update of a hidden enemy.</summary>
    internal void StopTicking(int i, EnemyBaseController enemy)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy) || (_tick[i] & Ticks) == 0) return;
        _tick[i] = 0;
        if (--_ticking == 0 && _ticker is not null) UpdateManager.Instance.Unregister(_ticker);
    }

    /// <summary>Whether the registry updates the entry's enemy every frame.</summary>
    internal bool IsTicking(int i, EnemyBaseController enemy) =>
        (uint)i < (uint)_count && ReferenceEquals(_enemies[i], enemy) && (_tick[i] & Ticks) != 0;

    /// <summary>The enemy has more to do in its next update than face its focus: the walk calls it.</summary>
    internal void Wake(int i, EnemyBaseController enemy)
    {
        if ((uint)i < (uint)_count && ReferenceEquals(_enemies[i], enemy)) _tick[i] &= unchecked((byte)~Quiet);
    }

    /// <summary>
    /// The enemy's hurt flash ends at <paramref name="end"/>: a quiet one stays quiet, updated when it ends (a kill
    /// wave's hits would otherwise keep thousands awake a frame each for the 0.1 s of their flashes).
    /// </summary>
    internal bool FlashUntil(int i, EnemyBaseController enemy, float end)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy)) return false;
        _flashEnd[i] = end;
        _tick[i] |= Flash;
        return true;
    }

    /// <summary>The enemy turned: the walk's copy of its facing follows.</summary>
    internal void Faced(int i, EnemyBaseController enemy, bool left)
    {
        if ((uint)i >= (uint)_count || !ReferenceEquals(_enemies[i], enemy)) return;
        _tick[i] = (byte)(left ? _tick[i] | Left : _tick[i] & ~Left);
    }

    /// <summary>
    /// The per-frame update of every enemy this registry walks: one that only faces its focus is turned from the
    /// crowd's positions and the registry's copies of its facing and detect range, without a look at its objects
    /// (a frame of a large battle would otherwise wait on memory for each of thousands); any other is updated.
    /// </summary>
    private void Tick()
    {
        int n = _count;
        var crowd = Crowd();
        var spawner = SpawnEnemyManager.Current;
        var hero = BattleContext.Player;
        var tower = spawner?.TowerInPlace;
        bool haveHero = hero is not null, byDistance = spawner is not null && tower is not null && haveHero;
        Vector3 heroAt = haveHero ? hero!.position : default;
        Vector3 towerAt = tower is not null ? tower.position : default;
        // Without a spawner the focus is the hero; with one, the tower when it stands and the hero is out of range.
        bool haveFocus = spawner is null ? haveHero : haveHero || tower is not null;
        Vector3 focusAt = haveHero ? heroAt : towerAt;
        float now = Time.time;
        try
        {
            bool ahead = n > 256 && CacheHints.Enabled;
            for (int i = 0; i < n; i++)
            {
                _walkAt = i;
                // One that has more to do than turn (a hit, its death) is read whole: asked for a few entries ahead.
                if (ahead && i + TickAhead < n && (_tick[i + TickAhead] & (Ticks | Quiet)) == Ticks)
                    CacheHints.Prefetch(_enemies[i + TickAhead], 4);
                byte f = _tick[i];
                if ((f & Ticks) == 0) continue;
                if ((f & Fresh) != 0)
                {
                    _tick[i] = (byte)(f & ~Fresh);
                    continue;
                }
                if ((f & Quiet) != 0)
                {
                    if ((f & Flash) != 0 && now >= _flashEnd[i]) goto update;
                    if (!haveFocus) continue;
                    int slot = HeldSlot(i, crowd);
                    Vector3 p;
                    if (slot >= 0) p = crowd!.CrowdPositionAt(slot);
                    // One with a flash to clear is updated while the crowd slot it held is unknown, as when its flash
                    // kept it awake: the look that finds the slot would change which way the movement step walks it.
                    else if ((f & Flash) != 0 || !TryGetActivePosition(i, crowd, out p)) goto update;
                    var at = focusAt;
                    if (byDistance)
                    {
                        float dx = heroAt.X - p.X, dy = heroAt.Y - p.Y;
                        if (MathF.Sqrt(dx * dx + dy * dy) > _move[i].DetectRange) at = towerAt;
                    }
                    bool left = at.X < p.X;
                    if (left != ((f & Left) != 0)) Unsafe.As<EnemyBaseController>(_enemies[i]).UpdateDirection(left, false);
                    continue;
                }
            update:
                var enemy = Unsafe.As<EnemyBaseController>(_enemies[i]);
                enemy.UpdateMe();
                // Still updated here (not killed or hidden by its update): quiet once it only faces.
                if ((_tick[i] & Ticks) != 0 && enemy.OnlyFaces)
                {
                    bool flash = enemy.IsHurtFlash;
                    if (flash) _flashEnd[i] = enemy.HurtFlashEnd;
                    _tick[i] = (byte)(Ticks | Quiet | (enemy.FacesLeft ? Left : 0) | (flash ? Flash : 0));
                }
            }
        }
        finally
        {
            _walkAt = -1;
        }
    }

    private const int TickAhead = 4;

    private sealed class Ticker(EnemyRegistry owner) : IUpdateManager
    {
        public void UpdateMe() => owner.Tick();
    }

    /// <summary>The physics world whose crowd the walks over every entry read, or none.</summary>
    internal static PhysicsWorld? Crowd() => Runtime.Current.TryGetSystem<PhysicsWorld>(out var w) ? w : null;

    /// <summary>
    /// For walks over every entry: whether the entry is active, and where it is. A member of the physics crowd is an
    /// active root object, so its position is read from the batch without a look at its objects.
    /// </summary>
    internal bool TryGetActivePosition(int i, PhysicsWorld? crowd, out Vector3 position)
    {
        if (_parked[i]) { position = default; return false; }
        var t = _transforms[i];
        if (crowd is not null)
        {
            if (crowd.TryGetCrowdPosition(_slots[i], t, out position)) return true;
            int slot = _slots[i] = crowd.CrowdSlotOf(t);
            if (slot >= 0) { position = t.position; return true; }
        }
        if (!IsActive(i)) { position = default; return false; }
        position = t.position;
        return true;
    }

    /// <summary>
    /// For walks over every entry: the crowd slot found holding the entry (an active root object, whose position the
    /// batch keeps), or -1, when <see cref="TryGetActivePosition"/> must tell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int HeldSlot(int i, PhysicsWorld? crowd)
    {
        int slot = _slots[i];
        return crowd is not null && crowd.HoldsCrowd(slot, _transforms[i]) ? slot : -1;
    }

    /// <summary>Sets the entry's position, through the crowd's batch when it is a member there.</summary>
    internal void MoveTo(int i, PhysicsWorld? crowd, Vector3 position)
    {
        if (crowd is null || !crowd.TryMoveCrowd(_slots[i], _transforms[i], position)) _transforms[i].position = position;
    }

    /// <summary>Tells the grid that entries were shown, hidden or placed outside the movement step.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>The grid, rebuilt first when anything may have changed since it was built.</summary>
    internal SpatialGrid CurrentGrid()
    {
        var time = Runtime.Current.Time;
        if (_dirty || _builtFrame != time.frameCount || _builtFixedTime != time.fixedTime) Rebuild();
        return Grid;
    }

    /// <summary>Buckets every active entry by its position now.</summary>
    public void Rebuild()
    {
        int n = _count;
        var crowd = Crowd();
        if (_at.Length < n)
        {
            _at = new Vector2[_transforms.Length];
            _present = new bool[_transforms.Length];
        }
        var at = _at.AsSpan(0, n);
        var present = _present.AsSpan(0, n);
        // The crowd's members in one walk over its batch; only the others (a missed hint, a crate) are looked up one by one.
        if (crowd is not null) crowd.ReadHeldCrowd(_slots.AsSpan(0, n), _transforms.AsSpan(0, n), at, present);
        else present.Clear();
        for (int i = 0; i < n; i++)
        {
            if (present[i]) continue;
            if (present[i] = TryGetActivePosition(i, crowd, out var p)) at[i] = new Vector2(p.X, p.Y);
        }
        Grid.Fill(at, present);
        MarkBuilt();
    }

    /// <summary>Stamps the grid as current (the movement step fills it itself).</summary>
    internal void MarkBuilt()
    {
        var time = Runtime.Current.Time;
        _builtFrame = time.frameCount;
        _builtFixedTime = time.fixedTime;
        _dirty = false;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<Transform, IEnemy>> IEnumerable<KeyValuePair<Transform, IEnemy>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the entries in registration order without allocating.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<Transform, IEnemy>>
    {
        private readonly EnemyRegistry _owner;
        private int _i;

        internal Enumerator(EnemyRegistry owner)
        {
            _owner = owner;
            _i = -1;
        }

        public KeyValuePair<Transform, IEnemy> Current => new(_owner._transforms[_i], _owner._enemies[_i]);

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++_i < _owner._count;

        public void Reset() => _i = -1;

        public void Dispose() { }
    }
}

/// <summary>
/// A uniform grid over entry indices. Entries are bucketed once every insert of a build is in: a dense table over
/// the occupied cells when it is not much bigger than the entry count, else a table hashed by cell, so the endless
/// field needs no bounds. Buckets are linked lists threaded through one array; nothing is allocated once the arrays
/// have grown to the peak size.
/// </summary>
internal sealed class SpatialGrid
{
    private readonly float _cell;
    private readonly float _inv;
    // Hashed buckets, for a crowd spread too thin for the dense table.
    private int[] _slotX = new int[256];
    private int[] _slotY = new int[256];
    private int[] _slotHead = new int[256];
    private int[] _slotStamp = new int[256];
    private int _mask = 255;
    private int _stamp;
    // Dense buckets over MinX..MaxX × MinY..MaxY.
    private int[] _dense = new int[256];
    private int _cols;
    private bool _isDense;
    private int[] _next = new int[64];
    private int[] _active = new int[64];
    private int[] _cx = new int[64], _cy = new int[64];
    private int _activeCount;

    public int MinX, MinY, MaxX, MaxY;

    public SpatialGrid(float cellSize)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public float Cell => _cell;

    /// <summary>Active entries in registration order.</summary>
    public ReadOnlySpan<int> Active => new(_active, 0, _activeCount);

    public int ActiveCount => _activeCount;

    public int CellOf(float v) => (int)MathF.Floor(v * _inv);

    public void Begin(int entryCount)
    {
        if (_next.Length < entryCount)
        {
            int size = Math.Max(entryCount, _next.Length * 2);
            _next = new int[size];
            _active = new int[size];
            _cx = new int[size];
            _cy = new int[size];
        }
        _activeCount = 0;
        MinX = MinY = int.MaxValue;
        MaxX = MaxY = int.MinValue;
    }

    /// <summary>A whole build in one walk: every entry marked present, at its position (entry index = place in the spans).</summary>
    public void Fill(ReadOnlySpan<Vector2> positions, ReadOnlySpan<bool> present)
    {
        int n = positions.Length;
        if (present.Length < n) throw new ArgumentException("Fewer flags than positions", nameof(present));
        Begin(n);
        int[] active = _active, xs = _cx, ys = _cy;
        float inv = _inv;
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (!present[i]) continue;
            var p = positions[i];
            int cx = (int)MathF.Floor(p.X * inv), cy = (int)MathF.Floor(p.Y * inv);
            active[count] = i;
            xs[count] = cx;
            ys[count] = cy;
            count++;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cy < minY) minY = cy;
            if (cy > maxY) maxY = cy;
        }
        _activeCount = count;
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        End();
    }

    public void Insert(int index, Vector3 position)
    {
        int cx = CellOf(position.X), cy = CellOf(position.Y);
        int k = _activeCount++;
        _active[k] = index;
        _cx[k] = cx;
        _cy[k] = cy;
        if (cx < MinX) MinX = cx;
        if (cx > MaxX) MaxX = cx;
        if (cy < MinY) MinY = cy;
        if (cy > MaxY) MaxY = cy;
    }

    /// <summary>Links the inserted entries into their buckets; queries are answered from here on.</summary>
    public void End()
    {
        int n = _activeCount;
        long cols = (long)MaxX - MinX + 1, rows = (long)MaxY - MinY + 1;
        _isDense = n > 0 && cols * rows <= 4L * n + 1024;
        if (_isDense)
        {
            _cols = (int)cols;
            int cells = (int)(cols * rows);
            // Sized for the most cells a dense table of this many entries may have: it grows with the crowd, not its spread.
            if (_dense.Length < cells) _dense = new int[4 * Math.Max(n, _next.Length) + 1024];
            Array.Fill(_dense, -1, 0, cells);
            // In reverse, so each bucket lists its entries in registration order.
            for (int k = n - 1; k >= 0; k--)
            {
                int c = (_cy[k] - MinY) * _cols + (_cx[k] - MinX);
                int index = _active[k];
                _next[index] = _dense[c];
                _dense[c] = index;
            }
            return;
        }
        // Keep the table at most half full even if every entry lands in its own cell.
        int want = 256;
        while (want < n * 2) want <<= 1;
        if (want > _slotHead.Length)
        {
            _slotX = new int[want];
            _slotY = new int[want];
            _slotHead = new int[want];
            _slotStamp = new int[want];
            _mask = want - 1;
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slotStamp);
            _stamp = 1;
        }
        for (int k = n - 1; k >= 0; k--)
        {
            int slot = FindOrAddSlot(_cx[k], _cy[k]);
            int index = _active[k];
            _next[index] = _slotHead[slot];
            _slotHead[slot] = index;
        }
    }

    /// <summary>First entry of a cell's bucket, or −1.</summary>
    public int Head(int cx, int cy)
    {
        if (_isDense)
        {
            if (cx < MinX || cx > MaxX || cy < MinY || cy > MaxY) return -1;
            return _dense[(cy - MinY) * _cols + (cx - MinX)];
        }
        if (_activeCount == 0) return -1;
        int slot = Hash(cx, cy) & _mask;
        while (_slotStamp[slot] == _stamp)
        {
            if (_slotX[slot] == cx && _slotY[slot] == cy) return _slotHead[slot];
            slot = (slot + 1) & _mask;
        }
        return -1;
    }

    public int Next(int index) => _next[index];

    private int FindOrAddSlot(int cx, int cy)
    {
        int slot = Hash(cx, cy) & _mask;
        while (_slotStamp[slot] == _stamp)
        {
            if (_slotX[slot] == cx && _slotY[slot] == cy) return slot;
            slot = (slot + 1) & _mask;
        }
        _slotStamp[slot] = _stamp;
        _slotX[slot] = cx;
        _slotY[slot] = cy;
        _slotHead[slot] = -1;
        return slot;
    }

    private static int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u));
}
