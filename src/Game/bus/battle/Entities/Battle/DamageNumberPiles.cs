using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// Whether a hit's number is worth showing. A packed crowd takes dozens of hits a second on one spot; past the first
/// few numbers of a spot in one number's lifetime, the rest would rise under them unseen, yet each would still be
/// taken from the pool, animated and collected every frame. Spots are squares of the number's size.
/// </summary>
public sealed class DamageNumberPiles
{
    private readonly PileCounter _spots = new();
    private long _window = long.MinValue;
    private Runtime? _runtime;

    /// <summary>Counts a number at <paramref name="pos"/> shown at game time <paramref name="now"/>; false when its spot is full for this lifetime.</summary>
    public bool Admit(Vector3 pos, double now)
    {
        long window = (long)Math.Floor(now / DmgTextController.LifeSeconds);
        if (window != _window || !ReferenceEquals(_runtime, Runtime.Current))
        {
            _runtime = Runtime.Current;
            _spots.Clear(Math.Max(256, _spots.Used * 2));
            _window = window;
        }
        return _spots.Take(new Vector2(pos.X, pos.Y), BattleContent.DamageNumberSize, BattleContent.DamageNumberPile);
    }
}
