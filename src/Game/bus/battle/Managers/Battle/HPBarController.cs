/*
 * Keeps a current and a maximum value and redraws the fill through UpdateValue whenever either is
 * set through its methods.
 */
using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>The health bar over a fighter: its fill's x scale is the shown fraction.</summary>
public class HPBarController : Component
{
    public Transform? _fillImage;
    public float _currentValue;
    public float _maxValue;

    public float CurrentValue => _currentValue;
    public float MaxValue => _maxValue;

    public void InitData(float maxValue)
    {
        _currentValue = maxValue;
        // Must be set before UpdateValue, which divides by it.
        _maxValue = maxValue;
        UpdateValue(maxValue);
    }

    public void UpdateValue(float currentValue)
    {
        _currentValue = currentValue;
        // The value is already stored, so it stays current even with no fill to draw.
        if (_fillImage is null) return;
        var s = _fillImage.localScale;
        // A zero maximum gives an empty bar instead of a division by zero; 30 of 120 gives 0.25.
        float fraction = _maxValue == 0f ? 0f : MathF.Abs(currentValue / _maxValue);
        _fillImage.localScale = new Vector3(fraction, s.Y, s.Z);
    }

    public void SetMaxValue(float maxValue)
    {
        _maxValue = maxValue;
        // Rescales the fill for the unchanged value: at 50, raising the maximum from 100 to 200
        // shrinks it from 0.5 to 0.25.
        UpdateValue(_currentValue);
    }
}
