namespace Engine;

/// <summary>
/// Pair key to contact slot: open addressing with linear probing over key and value side by side, so a touch costs
/// one probe of one cache line in the common case. Key 0 marks a free slot (pair keys are made of two ids from 1 up).
/// Removal shifts the following run back, so no tombstones pile up in a battle that makes and ends contacts every step.
/// The probed part of the table follows the keys held (<see cref="Fit"/>), not the room reserved: a large crowd reserves
/// room for a kill wave's hundreds of thousands of contacts, and keys spread over all of it would miss the cache at
/// every touch of an ordinary step's few thousand.
/// </summary>
internal sealed class ContactMap
{
    private struct Entry
    {
        public ulong Key;
        public int Value;
    }

    // The smallest probed part: a world's first few contacts never resize it.
    private const int MinSize = 1024;

    private Entry[] _entries;
    // Where the live keys are copied while the probed part is cut anew: half the room, the most keys it holds.
    private Entry[] _moving = [];
    private int _size, _mask, _shift, _count;

    public ContactMap(int capacity)
    {
        int size = MinSize;
        while (size < capacity * 2) size <<= 1;
        _entries = new Entry[size];
        SetSize(size);
    }

    public int Count => _count;

    /// <summary>The entries probed now (for the tests: the part that follows the keys held).</summary>
    internal int ProbedSize => _size;

    private void SetSize(int size)
    {
        _size = size;
        _mask = size - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    // Fibonacci hashing: the top bits of the product spread the consecutive ids of a pair's sides.
    private int Home(ulong key) => Home(key, _shift);

    /// <summary>The home slot of a pair key in a table of 2^(64 - <paramref name="shift"/>) slots.</summary>
    internal static int Home(ulong key, int shift) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    /// <summary>The value kept for <paramref name="key"/>, added as 0 when missing; valid until the next add or removal.</summary>
    public ref int GetValueRefOrAddDefault(ulong key, out bool exists)
    {
        if ((_count + 1) * 2 > _size) Resize(_size * 2);
        var entries = _entries;
        int i = Home(key);
        while (true)
        {
            ref var e = ref entries[i];
            if (e.Key == key) { exists = true; return ref e.Value; }
            if (e.Key == 0)
            {
                e.Key = key;
                e.Value = 0;
                _count++;
                exists = false;
                return ref e.Value;
            }
            i = (i + 1) & _mask;
        }
    }

    public bool Remove(ulong key)
    {
        var entries = _entries;
        int i = Home(key);
        while (entries[i].Key != key)
        {
            if (entries[i].Key == 0) return false;
            i = (i + 1) & _mask;
        }
        // Close the gap: a later entry moves back unless its home lies cyclically after the gap, up to itself.
        for (int j = (i + 1) & _mask; entries[j].Key != 0; j = (j + 1) & _mask)
        {
            int home = Home(entries[j].Key);
            bool stays = i <= j ? i < home && home <= j : i < home || home <= j;
            if (stays) continue;
            entries[i] = entries[j];
            i = j;
        }
        entries[i] = default;
        _count--;
        return true;
    }

    /// <summary>Makes room for <paramref name="count"/> keys, so that holding them allocates nothing.</summary>
    public void Reserve(int count)
    {
        int room = _entries.Length;
        while ((long)count * 2 > room) room *= 2;
        if (room > _entries.Length)
        {
            var old = _entries;
            _entries = new Entry[room];
            Array.Copy(old, _entries, _size);
        }
        if (_moving.Length < room / 2) _moving = new Entry[room / 2];
    }

    /// <summary>
    /// Halves the probed part while the keys fill under an eighth of it (a quarter after), once their number has
    /// fallen: an add doubles it again past a half, so a step that ends about as many contacts as it makes never cuts it.
    /// </summary>
    public void Fit()
    {
        int size = _size;
        while (size > MinSize && _count * 8 < size) size >>= 1;
        if (size != _size) Resize(size);
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _size);
        _count = 0;
    }

    /// <summary>Cuts the probed part to <paramref name="size"/> entries, within the room when there is enough.</summary>
    private void Resize(int size)
    {
        if (size > _entries.Length) Reserve(size / 2);
        if (_moving.Length < _count) _moving = new Entry[Math.Max(_count, _entries.Length / 2)];
        var entries = _entries;
        int n = 0;
        for (int k = 0; k < _size; k++)
            if (entries[k].Key != 0) _moving[n++] = entries[k];
        Array.Clear(entries, 0, Math.Max(_size, size));
        SetSize(size);
        for (int k = 0; k < n; k++)
        {
            int i = Home(_moving[k].Key);
            while (entries[i].Key != 0) i = (i + 1) & _mask;
            entries[i] = _moving[k];
        }
    }
}
