using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Unbounded uniform grid: a hash table from cell to a chain of item entries. Cleared by bumping a
/// stamp, so a rebuild touches only what it inserts. Items spanning many cells go to a side list
/// that every query and pair pass checks directly.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerItem = 64;

    private float _cellSize = 1f, _inv = 1f;
    private long[] _keys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _mask = 255;
    private int _stamp = 1;
    private int[] _occupied = new int[128];
    private int _occupiedCount;
    private int[] _entryItem = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    private int[] _large = new int[16];
    private int _largeCount;

    public float CellSize => _cellSize;

    public int OccupiedCount => _occupiedCount;

    public int LargeCount => _largeCount;

    public ReadOnlySpan<int> Large => _large.AsSpan(0, _largeCount);

    public void Clear(float cellSize, int expectedItems)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        _stamp++;
        if (_stamp == int.MaxValue) { Array.Clear(_stamps); _stamp = 1; }
        _occupiedCount = 0;
        _entryCount = 0;
        _largeCount = 0;
        int want = NextPow2(Math.Max(256, expectedItems * 4));
        if (want > _keys.Length) Resize(want);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(float v) => (int)MathF.Floor(v * _inv);

    /// <summary>Inserts an item; returns false when it went to the large list.</summary>
    public bool Insert(int item, in Aabb box)
    {
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), y0 = Cell(box.Min.Y), y1 = Cell(box.Max.Y);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > MaxCellsPerItem || cells <= 0)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
            _large[_largeCount++] = item;
            return false;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int slot = FindOrAdd(Key(x, y));
                if (_entryCount == _entryItem.Length)
                {
                    Array.Resize(ref _entryItem, _entryItem.Length * 2);
                    Array.Resize(ref _entryNext, _entryNext.Length * 2);
                }
                _entryItem[_entryCount] = item;
                _entryNext[_entryCount] = _heads[slot];
                _heads[slot] = _entryCount++;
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
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) return _heads[i];
            i = (i + 1) & _mask;
        }
        return -1;
    }

    public int Next(int entry) => _entryNext[entry];

    public int Item(int entry) => _entryItem[entry];

    /// <summary>The i-th occupied cell: its key and its chain head.</summary>
    public void OccupiedCell(int i, out long key, out int head)
    {
        int slot = _occupied[i];
        key = _keys[slot];
        head = _heads[slot];
    }

    private int FindOrAdd(long key)
    {
        if ((_occupiedCount + 1) * 2 > _keys.Length) Resize(_keys.Length * 2);
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) return i;
            i = (i + 1) & _mask;
        }
        _stamps[i] = _stamp;
        _keys[i] = key;
        _heads[i] = -1;
        if (_occupiedCount == _occupied.Length) Array.Resize(ref _occupied, _occupied.Length * 2);
        _occupied[_occupiedCount++] = i;
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33);

    private void Resize(int size)
    {
        var oldKeys = _keys; var oldHeads = _heads; var oldStamps = _stamps;
        var oldOccupied = _occupied; int oldCount = _occupiedCount; int oldStamp = _stamp;
        _keys = new long[size];
        _heads = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
        _stamp = 1;
        _occupied = new int[Math.Max(oldOccupied.Length, size / 2)];
        _occupiedCount = 0;
        for (int k = 0; k < oldCount; k++)
        {
            int s = oldOccupied[k];
            if (oldStamps[s] != oldStamp) continue;
            long key = oldKeys[s];
            int i = Hash(key) & _mask;
            while (_stamps[i] == _stamp) i = (i + 1) & _mask;
            _stamps[i] = _stamp;
            _keys[i] = key;
            _heads[i] = oldHeads[s];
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
