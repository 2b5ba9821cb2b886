namespace Engine;

/// <summary>
/// Pair key to contact slot: open addressing with linear probing over key and value side by side, so a touch costs
/// one probe of one cache line in the common case. Key 0 marks a free slot (pair keys are made of two ids from 1 up).
/// Removal shifts the following run back, so no tombstones pile up in a battle that makes and ends contacts every step.
/// </summary>
internal sealed class ContactMap
{
    private struct Entry
    {
        public ulong Key;
        public int Value;
    }

    private Entry[] _entries;
    private int _mask, _shift, _count;

    public ContactMap(int capacity)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        _entries = new Entry[size];
        _mask = size - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    public int Count => _count;

    // Fibonacci hashing: the top bits of the product spread the consecutive ids of a pair's sides.
    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The value kept for <paramref name="key"/>, added as 0 when missing; valid until the next add or removal.</summary>
    public ref int GetValueRefOrAddDefault(ulong key, out bool exists)
    {
        if ((_count + 1) * 2 > _entries.Length) Grow();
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

    /// <summary>Makes room for <paramref name="count"/> keys without growing.</summary>
    public void Reserve(int count)
    {
        while ((long)count * 2 > _entries.Length) Grow();
    }

    public void Clear()
    {
        Array.Clear(_entries);
        _count = 0;
    }

    private void Grow()
    {
        var old = _entries;
        _entries = new Entry[old.Length * 2];
        _mask = _entries.Length - 1;
        _shift--;
        for (int k = 0; k < old.Length; k++)
        {
            if (old[k].Key == 0) continue;
            int i = Home(old[k].Key);
            while (_entries[i].Key != 0) i = (i + 1) & _mask;
            _entries[i] = old[k];
        }
    }
}
