namespace Engine;

/// <summary>
/// The salvo: the largest group of triggers that never touch each other (one side's shots on a same-tag layer). Filing
/// thousands of shots in the grid only for the pair pass to find that no two of them pair cost more than the rest of
/// the general pass. They stay out of it, and each looks up the few filed colliders in the cells it covers, which
/// finds the same pairs. A query that asks for their layer files them first.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A smaller group is filed like any other: a handful of lookups saves nothing and would reorder its touches.</summary>
    private const int SalvoFrom = 32;

    /// <summary>The group held out, chosen by the last sync from its counts (0: none).</summary>
    private int _salvoGroup;
    private int[] _groupTally = new int[8];
    private int[] _salvo = new int[64];
    // Their boxes side by side: most are turned away on the box alone, with no read of their rows.
    private Aabb[] _salvoBox = new Aabb[64];
    private int _salvoCount;
    private uint _salvoLayers, _filedLayers;
    private Aabb _filedBox;

    private void BeginSalvo()
    {
        Array.Clear(_groupTally);
        _salvoCount = 0;
        _salvoLayers = _filedLayers = 0;
        _filedBox = Aabb.Empty;
    }

    /// <summary>Whether a synced row stays out of the grid; counts the groups for the next sync's choice.</summary>
    private bool HoldOut(int i)
    {
        ref var d = ref _data[i];
        if (!d.Active) return false;
        if (d.Trigger && d.Group != 0)
        {
            if (d.Group >= _groupTally.Length) Array.Resize(ref _groupTally, Math.Max(d.Group + 1, _groupTally.Length * 2));
            _groupTally[d.Group]++;
            if (d.Group == _salvoGroup && FitsCells(d.Box))
            {
                d.Unfiled = true;
                d.Large = false;
                if (_salvoCount == _salvo.Length)
                {
                    Array.Resize(ref _salvo, _salvoCount * 2);
                    Array.Resize(ref _salvoBox, _salvoCount * 2);
                }
                _salvoBox[_salvoCount] = d.Box;
                _salvo[_salvoCount++] = i;
                _salvoLayers |= 1u << d.Layer;
                // Still in the extent of the world, which bounds the rays.
                _worldBox.Encapsulate(d.Box);
                return true;
            }
        }
        _filedLayers |= 1u << d.Layer;
        _filedBox.Encapsulate(d.Box);
        return false;
    }

    /// <summary>
    /// Whether the grid surely files a box in its cells rather than in its large list: under six cells across covers at
    /// most seven a side, 49 in all. A box that fails is filed like any other, which finds the same pairs.
    /// </summary>
    private bool FitsCells(in Aabb box)
    {
        float most = 6f * _grid.CellSize - 2f * _halfMargin;
        return box.Max.X - box.Min.X < most && box.Max.Y - box.Min.Y < most;
    }

    private void EndSalvo()
    {
        int best = 0, most = SalvoFrom - 1;
        for (int g = 1; g < _groupTally.Length; g++)
            if (_groupTally[g] > most) { most = _groupTally[g]; best = g; }
        _salvoGroup = best;
    }

    /// <summary>
    /// The pairs of the salvo with the filed colliders in its cells, each in the one cell that the pair pass would handle
    /// it in. The large ones met every general collider, the salvo's too, in the pass before.
    /// </summary>
    private void FindSalvoPairs()
    {
        if (_salvoCount == 0 || _grid.OccupiedCount == 0) return;
        // Most shots are far from every filed collider: one test against their extent turns them away. Without a branch
        // per side, as whether a shot passes each is a coin toss.
        float m = _halfMargin * 2f;
        float minX = _filedBox.Min.X - m, minY = _filedBox.Min.Y - m, maxX = _filedBox.Max.X + m, maxY = _filedBox.Max.Y + m;
        var boxes = _salvoBox.AsSpan(0, _salvoCount);
        for (int k = 0; k < boxes.Length; k++)
        {
            var box = boxes[k];
            if (!((box.Min.X <= maxX) & (box.Max.X >= minX) & (box.Min.Y <= maxY) & (box.Max.Y >= minY))) continue;
            int i = _salvo[k];
            ref readonly var d = ref _data[i];
            if ((_matrix[d.Layer] & _filedLayers) == 0) continue;
            _grid.CellRange(box.Inflate(_halfMargin), out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    for (int e = _grid.Head(x, y); e >= 0; e = _grid.Next(e))
                    {
                        // The pair's own tests (layers, groups, bodies, shapes) are the pair pass's.
                        ref readonly var other = ref _grid.Box(e);
                        if (Near(box, other)) CellPair(box, other, i, _grid.Item(e), x, y);
                    }
        }
    }

    /// <summary>Files the salvo for a query that can find it; it stays filed until the next sync.</summary>
    private void FileSalvo(int layerMask)
    {
        if (_salvoCount == 0 || ((uint)layerMask & _salvoLayers) == 0 || !QueriesHitTriggers) return;
        for (int k = 0; k < _salvoCount; k++)
        {
            int i = _salvo[k];
            if (_data[i].Unfiled) Insert(i);
        }
        _salvoCount = 0;
    }
}
