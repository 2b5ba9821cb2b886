using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Unbounded uniform grid: a hash table from cell to a chain of item entries. Cleared by bumping a
/// stamp, so a rebuild touches only what it inserts. Items spanning many cells go to a side list
/// that every query and pair pass checks directly. <see cref="SortByCell"/> lays the entries out cell by cell, for a
/// pair pass that walks every cell.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerItem = 64;

    private float _cellSize = 1f, _inv = 1f;
    // Key, chain head and stamp of a cell side by side: a probe reads one cache line.
    private struct Slot
    {
        public long Key;
        public int Head, Stamp;
        /// <summary>Its place among the occupied cells.</summary>
        public int Order;
    }

    private Slot[] _slots = new Slot[256];
    private int _mask = 255;
    private int _stamp = 1;
    private int[] _occupied = new int[128];
    private long[] _occupiedKey = new long[128];
    private int _occupiedCount;
    private int[] _entryItem = new int[256];
    private int[] _entryNext = new int[256];
    // The box each item was inserted with, beside its entry: the pair pass reads no item table.
    private Aabb[] _entryBox = new Aabb[256];
    // And the group it was inserted with, for a pair pass that skips pairs within one group.
    private int[] _entryGroup = new int[256];
    // The occupied cell each entry went into, by its order.
    private int[] _entryCell = new int[256];
    private int _entryCount;
    // The entries cell by cell (in occupied order, each cell's run in its chain's order) and where each run starts.
    private int[] _sortedItem = new int[256];
    private Aabb[] _sortedBox = new Aabb[256];
    private int[] _sortedGroup = new int[256];
    private int[] _runStart = new int[130];
    private int[] _large = new int[16];
    private int _largeCount;

    public float CellSize => _cellSize;

    public int OccupiedCount => _occupiedCount;

    public int LargeCount => _largeCount;

    public ReadOnlySpan<int> Large => _large.AsSpan(0, _largeCount);

    public void Clear(float cellSize)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        // Sized by the cells the last build filled, not the items: a salvo of thousands of shots fills a few hundred
        // cells, and a table four times too big for them makes every probe a cache miss. Grown on demand mid-build.
        int lastCells = _occupiedCount;
        _occupiedCount = 0;
        _entryCount = 0;
        _largeCount = 0;
        int want = NextPow2(Math.Max(256, lastCells * 4));
        // Shrunk only when far too big, so that a table settles at one size and a step allocates nothing.
        if (want > _slots.Length || want * 8 <= _slots.Length) { _slots = new Slot[want]; _mask = want - 1; _stamp = 1; }
        else
        {
            _stamp++;
            if (_stamp == int.MaxValue) { Array.Clear(_slots); _stamp = 1; }
        }
    }

    /// <summary>
    /// The cells are held to ±2^30: a coordinate at the edge of the numbers would otherwise end on int.MaxValue, where
    /// every walk over a range of cells wraps and never ends. Far things share the edge cell; their boxes still decide.
    /// </summary>
    private const float CellLimit = 1 << 30;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * _inv), -CellLimit, CellLimit);

    /// <summary>Inserts an item into the cells <paramref name="cells"/> covers, keeping <paramref name="box"/> beside it; false when it went to the large list.</summary>
    public bool Insert(int item, in Aabb cells, in Aabb box, int group = 0)
    {
        int x0 = Cell(cells.Min.X), x1 = Cell(cells.Max.X), y0 = Cell(cells.Min.Y), y1 = Cell(cells.Max.Y);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (count > MaxCellsPerItem || count <= 0)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
            _large[_largeCount++] = item;
            return false;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref var slot = ref FindOrAdd(Key(x, y));
                if (_entryCount == _entryItem.Length)
                {
                    Array.Resize(ref _entryItem, _entryItem.Length * 2);
                    Array.Resize(ref _entryNext, _entryNext.Length * 2);
                    Array.Resize(ref _entryBox, _entryBox.Length * 2);
                    Array.Resize(ref _entryGroup, _entryGroup.Length * 2);
                    Array.Resize(ref _entryCell, _entryCell.Length * 2);
                }
                _entryCell[_entryCount] = slot.Order;
                _entryItem[_entryCount] = item;
                _entryBox[_entryCount] = box;
                _entryGroup[_entryCount] = group;
                _entryNext[_entryCount] = slot.Head;
                slot.Head = _entryCount++;
            }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public static (int x, int y) Unkey(long key) => ((int)(key >> 32), (int)key);

    /// <summary>Head entry of a cell's chain, or -1.</summary>
    public int Head(int x, int y)
    {
        long key = Key(x, y);
        var slots = _slots;
        int i = Hash(key) & _mask;
        while (slots[i].Stamp == _stamp)
        {
            if (slots[i].Key == key) return slots[i].Head;
            i = (i + 1) & _mask;
        }
        return -1;
    }

    public int Next(int entry) => _entryNext[entry];

    public int Item(int entry) => _entryItem[entry];

    /// <summary>The box an entry's item was inserted with.</summary>
    public ref readonly Aabb Box(int entry) => ref _entryBox[entry];

    /// <summary>The key of the i-th occupied cell.</summary>
    public long OccupiedKey(int i) => _occupiedKey[i];

    /// <summary>
    /// Lays the entries out cell by cell: the i-th occupied cell's items and boxes are then <see cref="SortedItems"/>
    /// and <see cref="SortedBoxes"/> from <see cref="RunStart"/>(i) up to <see cref="RunStart"/>(i + 1), in the order of
    /// its chain. A pass over every cell reads them in sequence instead of following chains across the entry table.
    /// </summary>
    public void SortByCell()
    {
        int cells = _occupiedCount, n = _entryCount;
        if (_runStart.Length < cells + 2) _runStart = new int[Math.Max(cells + 2, _runStart.Length * 2)];
        if (_sortedItem.Length < n)
        {
            _sortedItem = new int[_entryItem.Length];
            _sortedBox = new Aabb[_entryItem.Length];
            _sortedGroup = new int[_entryItem.Length];
        }
        var start = _runStart;
        var cellOf = _entryCell;
        Array.Clear(start, 0, cells + 2);
        // Counts two places ahead, so that the scatter's cursors end as the runs' starts.
        for (int e = 0; e < n; e++) start[cellOf[e] + 2]++;
        for (int k = 2, run = 0; k < cells + 2; k++) start[k] = run += start[k];
        // Last inserted first, as a chain lists them.
        for (int e = n - 1; e >= 0; e--)
        {
            int j = start[cellOf[e] + 1]++;
            _sortedItem[j] = _entryItem[e];
            _sortedBox[j] = _entryBox[e];
            _sortedGroup[j] = _entryGroup[e];
        }
    }

    public int[] SortedItems => _sortedItem;

    public Aabb[] SortedBoxes => _sortedBox;

    public int[] SortedGroups => _sortedGroup;

    /// <summary>Where the i-th occupied cell's run starts (the entry count for i = the occupied count), after <see cref="SortByCell"/>.</summary>
    public int RunStart(int i) => _runStart[i];

    private ref Slot FindOrAdd(long key)
    {
        if ((_occupiedCount + 1) * 2 > _slots.Length) Resize(_slots.Length * 2);
        var slots = _slots;
        int i = Hash(key) & _mask;
        while (slots[i].Stamp == _stamp)
        {
            if (slots[i].Key == key) return ref slots[i];
            i = (i + 1) & _mask;
        }
        ref var slot = ref slots[i];
        slot.Stamp = _stamp;
        slot.Key = key;
        slot.Head = -1;
        slot.Order = _occupiedCount;
        if (_occupiedCount == _occupied.Length) Array.Resize(ref _occupied, _occupied.Length * 2);
        if (_occupiedCount == _occupiedKey.Length) Array.Resize(ref _occupiedKey, _occupiedKey.Length * 2);
        _occupiedKey[_occupiedCount] = key;
        _occupied[_occupiedCount++] = i;
        return ref slot;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33);

    private void Resize(int size)
    {
        var old = _slots;
        var oldOccupied = _occupied; int oldCount = _occupiedCount; int oldStamp = _stamp;
        _slots = new Slot[size];
        _mask = size - 1;
        _stamp = 1;
        _occupied = new int[Math.Max(oldOccupied.Length, size / 2)];
        _occupiedCount = 0;
        for (int k = 0; k < oldCount; k++)
        {
            ref var from = ref old[oldOccupied[k]];
            if (from.Stamp != oldStamp) continue;
            int i = Hash(from.Key) & _mask;
            while (_slots[i].Stamp == _stamp) i = (i + 1) & _mask;
            _slots[i] = new Slot { Key = from.Key, Head = from.Head, Stamp = _stamp, Order = from.Order };
            _occupied[_occupiedCount++] = i;
        }
    }

    private static int NextPow2(int v)
    {
        v--;
        v |= v >> 1; v |= v >> 2; v |= v >> 4; v |= v >> 8; v |= v >> 16;
        return v + 1;
    }

    public void CellRange(in Aabb box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(box.Min.X); x1 = Cell(box.Max.X); y0 = Cell(box.Min.Y); y1 = Cell(box.Max.Y);
    }

    public Vector2 CellMin(int x, int y) => new(x * _cellSize, y * _cellSize);
}
