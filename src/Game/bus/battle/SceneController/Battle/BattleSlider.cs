using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// A bar with a minimum, a maximum and a value always clamped between them; its fill's x scale shows the
/// fraction (the fill's pivot is its left edge).
/// </summary>
public sealed class BattleSlider : Component
{
    public Transform? Fill;
    private float _min;
    private float _max = 1f;
    private float _value;

    public float minValue { get => _min; set { _min = value; Clamp(); } }
    public float maxValue { get => _max; set { _max = value; Clamp(); } }
    public float value { get => _value; set { _value = value; Clamp(); } }

    public float normalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    private void Clamp()
    {
        _value = Math.Clamp(_value, _min, MathF.Max(_min, _max));
        if (Fill is null) return;
        var s = Fill.localScale;
        Fill.localScale = new Vector3(normalizedValue, s.Y, s.Z);
    }
}
