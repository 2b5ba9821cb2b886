using Engine;
using static Tessivar.Libraries.Modules.Pooling.PoolUtil;

namespace Tessivar.Libraries.Modules.Pooling;

/// <summary>
/// The free instances of one pool's list, lowest index first, without a walk over the list: every instance
/// reports turning inactive and its index goes on a min-heap. Entries are checked when taken (an instance made
/// active again by someone else, or destroyed, is skipped), so the heap only ever errs towards stale entries.
/// A crowd of ten thousand live instances thus costs a take O(log n), not a scan of them all.
/// </summary>
internal sealed class FreeSlots
{
    private readonly List<GameObject> _list;
    private readonly Dictionary<GameObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Action<GameObject> _onDeactivated;
    private int[] _heap = new int[16];
    private int _count;
    private int _watched;
    private bool _overflow;

    public FreeSlots(List<GameObject> list)
    {
        _list = list;
        _onDeactivated = OnDeactivated;
    }

    /// <summary>Whether this tracker still follows <paramref name="list"/> (a pool's list can be replaced).</summary>
    public bool Follows(List<GameObject> list) => ReferenceEquals(_list, list);

    /// <summary>The lowest index of a free instance (taken off the heap: call <see cref="Took"/> once it is handed out), or -1.</summary>
    public int FindFree()
    {
        Sync();
        while (_count > 0)
        {
            int i = _heap[0];
            Pop();
            if (i < _list.Count && IsFree(_list[i])) return i;
        }
        return -1;
    }

    /// <summary>After a take of <paramref name="i"/>: an instance handed out hidden is still free and goes back.</summary>
    public void Took(int i)
    {
        if (i < _list.Count && IsFree(_list[i])) Push(i);
    }

    // Instances added to the list since the last call are watched (and queued when they arrive free); a list
    // that shrank or was reordered outside the pool is watched again from scratch.
    private void Sync()
    {
        if (_overflow || _watched > _list.Count || !LastStillInPlace()) Rewatch();
        for (; _watched < _list.Count; _watched++) Watch(_list[_watched], _watched);
    }

    private bool LastStillInPlace()
    {
        if (_watched == 0 || _list[_watched - 1] is not { } last) return true;
        return _index.TryGetValue(last, out int i) && i == _watched - 1;
    }

    private void Watch(GameObject go, int i)
    {
        if (go is null) return;
        if (_index.TryAdd(go, i)) go.Deactivated += _onDeactivated;
        else _index[go] = i;
        if (IsFree(go)) Push(i);
    }

    private void Rewatch()
    {
        foreach (var go in _index.Keys) go.Deactivated -= _onDeactivated;
        _index.Clear();
        _count = 0;
        _watched = 0;
        _overflow = false;
        for (; _watched < _list.Count; _watched++) Watch(_list[_watched], _watched);
    }

    private void OnDeactivated(GameObject go)
    {
        // Many toggles without takes (or a pool nobody takes from any more) would pile up stale entries:
        // past a bound, the next take starts over from the list itself.
        if (_count >= 2 * _list.Count + 16)
        {
            _overflow = true;
            return;
        }
        if (_index.TryGetValue(go, out int i) && i < _list.Count && ReferenceEquals(_list[i], go)) Push(i);
    }

    private void Push(int value)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int k = _count++;
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            if (_heap[parent] <= value) break;
            _heap[k] = _heap[parent];
            k = parent;
        }
        _heap[k] = value;
    }

    private void Pop()
    {
        int value = _heap[--_count];
        int k = 0;
        while (true)
        {
            int child = 2 * k + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _heap[child + 1] < _heap[child]) child++;
            if (_heap[child] >= value) break;
            _heap[k] = _heap[child];
            k = child;
        }
        if (_count > 0) _heap[k] = value;
    }
}
