using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The damage numbers on screen: what a player can read and the renderer can afford. A packed crowd under every
/// weapon takes thousands of hits a second, and one number each is a wall of glyphs nobody reads (and most of what a
/// frame draws). So:
/// - hits on one fighter within <see cref="MergeSeconds"/> of its number's showing add into that number;
/// - a spot shows only its first few numbers of a lifetime (<see cref="DamageNumberPiles"/>);
/// - at most <see cref="MaxShown"/> numbers live at once: past that a new number takes the place of the oldest one
///   that is not bigger than it (among the oldest few), and a number smaller than all of those is not shown.
/// A battle with fewer hits than that shows every number as it always did. Allocation-free once warm.
/// </summary>
public sealed class DamageNumbers
{
    public const int MaxShown = 150;
    public const float MergeSeconds = 0.15f;
    // How many of the oldest numbers a new one may take the place of: a look at a few keeps a full screen cheap.
    private const int VictimSearch = 8;

    private readonly DamageNumberPiles _piles = new();
    // The live numbers in the order they were shown, a ring; each with the showing it was given.
    private readonly (DmgTextController Number, int Showing)[] _ring = new (DmgTextController, int)[MaxShown];
    private int _head, _count;
    private readonly Dictionary<int, (DmgTextController Number, int Showing)> _bySource = new(MaxShown * 4);
    private Runtime? _runtime;

    /// <summary>Live numbers (for the tests and the stress figures).</summary>
    public int Count
    {
        get
        {
            DropExpired();
            return _count;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> (negative for damage) for the fighter <paramref name="source"/> (0: no fighter, never
    /// merged) at <paramref name="pos"/>; <paramref name="show"/> takes a new number from the pool (null: none).
    /// </summary>
    public void Show(float value, Vector3 pos, EnumBase.HealChangeTypes type, int source, Func<Vector3, DmgTextController?> show)
    {
        if (!ReferenceEquals(_runtime, Runtime.Current)) Forget();
        double now = Time.timeAsDouble;
        if (source != 0 && _bySource.TryGetValue(source, out var open) && open.Number.IsShowing(open.Showing)
            && now - open.Number.ShownAt < MergeSeconds && open.Number.Merge(value, type))
            return;
        if (!_piles.Admit(pos, now)) return;
        DropExpired();
        DmgTextController? number;
        if (_count < MaxShown)
        {
            number = show(pos);
            if (number is null) return;
        }
        else
        {
            number = TakeOldestNotBigger(MathF.Abs(value));
            if (number is null) return;
            number.transform.position = pos;
        }
        number.InitData(value, type);
        if (source == HeroHurt.Source && value < 0f) number.ShowAsHeroHurt();
        _ring[(_head + _count++) % MaxShown] = (number, number.Showing);
        if (source != 0)
        {
            if (_bySource.Count >= MaxShown * 3) PruneSources();
            _bySource[source] = (number, number.Showing);
        }
    }

    // The oldest few numbers, oldest first: the first not bigger than the new one leaves the ring to show it instead.
    private DmgTextController? TakeOldestNotBigger(float size)
    {
        int look = Math.Min(VictimSearch, _count);
        for (int k = 0; k < look; k++)
        {
            int at = (_head + k) % MaxShown;
            var (number, _) = _ring[at];
            if (MathF.Abs(number.Value) > size) continue;
            // The ones looked at before it keep their order: it moves out at the head.
            for (int j = k; j > 0; j--) _ring[(_head + j) % MaxShown] = _ring[(_head + j - 1) % MaxShown];
            _ring[_head] = default;
            _head = (_head + 1) % MaxShown;
            _count--;
            return number;
        }
        return null;
    }

    // Numbers hide themselves at the end of their life, oldest first (a taken place moves to the back too).
    private void DropExpired()
    {
        while (_count > 0)
        {
            var (number, showing) = _ring[_head];
            if (number is not null && number.IsShowing(showing)) return;
            _ring[_head] = default;
            _head = (_head + 1) % MaxShown;
            _count--;
        }
    }

    private void PruneSources()
    {
        double now = Time.timeAsDouble;
        foreach (var (source, open) in _bySource)
            if (!open.Number.IsShowing(open.Showing) || now - open.Number.ShownAt >= MergeSeconds) _bySource.Remove(source);
    }

    // A new game (a restart, the next test) starts with none of the last one's numbers.
    private void Forget()
    {
        _runtime = Runtime.Current;
        Array.Clear(_ring);
        _head = _count = 0;
        _bySource.Clear();
    }
}
