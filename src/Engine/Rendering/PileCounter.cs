using System.Numerics;

namespace Engine;

/// <summary>
/// Things counted by the square they stand in (a square per size, so sizes pile apart) until cleared: the world texts
/// of one frame, say. Open addressing; no allocation once grown.
/// </summary>
public sealed class PileCounter
{
    private ulong[] _keys = new ulong[64];
    private int[] _counts = new int[64];
    private int _used;

    /// <summary>Squares counted since the last clear.</summary>
    public int Used => _used;

    /// <summary>Forgets every count, with room for about <paramref name="expected"/> squares.</summary>
    public void Clear(int expected)
    {
        int want = 64;
        while (want < expected * 2) want <<= 1;
        if (want > _keys.Length)
        {
            _keys = new ulong[want];
            _counts = new int[want];
        }
        else if (_used > 0) Array.Clear(_counts);
        _used = 0;
    }

    /// <summary>Counts one more in the square of side <paramref name="cell"/> holding <paramref name="pos"/>; false when it already holds <paramref name="limit"/>.</summary>
    public bool Take(Vector2 pos, float cell, int limit)
    {
        if (!(cell > 0f)) return true;
        // The square's key with its size, so texts of other sizes pile apart; a count of 0 marks a free slot.
        long cx = (long)MathF.Floor(pos.X / cell), cy = (long)MathF.Floor(pos.Y / cell);
        ulong key = (ulong)(cx & 0xFFFFFF) << 40 | (ulong)(cy & 0xFFFFFF) << 16 | (uint)BitConverter.SingleToInt32Bits(cell) >> 16;
        int mask = _keys.Length - 1;
        int i = (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (true)
        {
            if (_counts[i] == 0)
            {
                if (_used * 2 >= _keys.Length) return true; // full for this frame: draw rather than lose a text
                _keys[i] = key;
                _counts[i] = 1;
                _used++;
                return true;
            }
            if (_keys[i] == key)
            {
                if (_counts[i] >= limit) return false;
                _counts[i]++;
                return true;
            }
            i = (i + 1) & mask;
        }
    }
}
