/*
 * Keeps callbacks in a list and calls them in turn, in one form without an argument and one that
 * passes a value. A counter of running invokes, raised on entry and lowered in a finally, decides
 * how removal works: at zero the entry goes at once, otherwise a no-op takes its slot so that no
 * index shifts under a running loop. Exceptions from a listener are logged, and the loop goes on
 * to the next.
 */
namespace Engine.UI;

/// <summary>A list of listeners, invoked in the order added. Removing during an invoke is safe.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(2);
    private int _invoking;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);

    public void RemoveListener(Action a)
    {
        // Finds the first equal delegate, so a listener added twice needs two removals.
        int i = _listeners.IndexOf(a);
        if (i < 0) return;
        if (_invoking > 0) _listeners[i] = Noop;
        else _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (_invoking > 0) for (int i = 0; i < _listeners.Count; i++) _listeners[i] = Noop;
        else _listeners.Clear();
    }

    public void Invoke()
    {
        _invoking++;
        try
        {
            // Count taken up front: a listener added during this invoke first runs on the next
            // one.
            int n = _listeners.Count;
            for (int i = 0; i < n && i < _listeners.Count; i++)
            {
                try { _listeners[i](); }
                catch (Exception e) { Log.Exception(e, "UI listener"); }
            }
        }
        finally
        {
            if (--_invoking == 0) _listeners.RemoveAll(static l => ReferenceEquals(l, (Action)Noop));
        }
    }

    private static void Noop() { }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);
    private int _invoking;
    private static readonly Action<T> s_noop = static _ => { };

    /// <summary>
    /// Slots blanked during an invoke still count until they are swept.
    /// </summary>
    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> a) => _listeners.Add(a);

    public void RemoveListener(Action<T> a)
    {
        int i = _listeners.IndexOf(a);
        if (i < 0) return;
        if (_invoking > 0) _listeners[i] = s_noop;
        else _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (_invoking > 0) for (int i = 0; i < _listeners.Count; i++) _listeners[i] = s_noop;
        else _listeners.Clear();
    }

    public void Invoke(T value)
    {
        _invoking++;
        try
        {
            int n = _listeners.Count;
            for (int i = 0; i < n && i < _listeners.Count; i++)
            {
                try { _listeners[i](value); }
                catch (Exception e) { Log.Exception(e, "UI listener"); }
            }
        }
        finally
        {
            // Only the outermost invoke sweeps, since a nested one would shift slots under the
            // outer loop. With A, B, C, if A removes B, C stays at index 2 and still runs, then
            // the list shrinks to A, C.
            if (--_invoking == 0 && _listeners.Contains(s_noop)) _listeners.RemoveAll(static l => ReferenceEquals(l, s_noop));
        }
    }
}
