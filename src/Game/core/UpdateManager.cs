using Engine;

namespace Game.Core;

/// <summary>An object stepped once per frame by <see cref="UpdateManager"/>.</summary>
public interface IUpdateManager
{
    void UpdateMe();
}

/// <summary>
/// The battle's single per-frame loop. Registered objects are stepped from a snapshot, so they may
/// register or unregister anything, themselves included, while the pass runs.
/// </summary>
public sealed class UpdateManager : Singleton<UpdateManager>
{
    private static HashSet<IUpdateManager> _table = NewTable();

    // The set outlives manager objects and scenes; it starts over only with a new engine runtime.
    private static Runtime? _tableRuntime;

    // Reused snapshot buffer: the pass must not allocate per frame. Its entries are structs: a store into an array of
    // an interface type checks the element's type, which cost more than the walk itself among thousands of enemies.
    private Entry[] _snapshot = new Entry[64];

    private const int Ahead = 4;

    private struct Entry
    {
        public IUpdateManager Item;
    }

    private static HashSet<IUpdateManager> NewTable() => new(ReferenceEqualityComparer.Instance);

    private static HashSet<IUpdateManager> Table
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(_tableRuntime, rt))
            {
                _table = NewTable();
                _tableRuntime = rt;
            }
            return _table;
        }
    }

    /// <summary>Nothing registered (a restart): the next pass starts a new table.</summary>
    public static void ResetTable()
    {
        _table = NewTable();
        _tableRuntime = null;
    }

    /// <summary>Number of registered objects.</summary>
    public static int Count => Table.Count;

    public static bool IsRegistered(IUpdateManager obj) => Table.Contains(obj);

    public void Register(IUpdateManager obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Table.Add(obj);
    }

    public void Unregister(IUpdateManager obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Table.Remove(obj);
    }

    protected override void Update()
    {
        var table = Table;
        int n = table.Count;
        if (n == 0) return;
        var buffer = _snapshot;
        if (buffer.Length < n) buffer = new Entry[Math.Max(n, buffer.Length * 2)];
        int k = 0;
        foreach (var obj in table) buffer[k++].Item = obj;
        // A pass started from inside UpdateMe (should one ever be) gets its own buffer.
        _snapshot = [];
        try
        {
            // Thousands of enemies, each read once a frame: the one a few places on is asked for while this one runs.
            if (n > 256 && CacheHints.Enabled)
                for (int i = 0; i < n; i++)
                {
                    if (i + Ahead < n) CacheHints.Prefetch(buffer[i + Ahead].Item, 4);
                    buffer[i].Item.UpdateMe();
                }
            else
                for (int i = 0; i < n; i++) buffer[i].Item.UpdateMe();
        }
        finally
        {
            Array.Clear(buffer, 0, n);
            _snapshot = buffer;
        }
    }
}
