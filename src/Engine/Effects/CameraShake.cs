using System.Numerics;

namespace Engine;

/// <summary>
/// Shakes a camera by driving its <see cref="Camera.shakeOffset"/> with smooth noise. Two sources add up:
/// <see cref="amplitudeGain"/>, a steady strength others may set and clear (a noise channel), and timed
/// shakes from <see cref="Shake"/> that fade out over their duration. With both at zero the offset is zero.
/// </summary>
public sealed class CameraShake : Component
{
    private float _shakeAmplitude, _shakeDuration, _shakeElapsed, _noiseTime;

    /// <summary>The camera moved; the one on this object when not set.</summary>
    public Camera? target;
    /// <summary>Steady shake strength in world units, applied until changed.</summary>
    public float amplitudeGain;
    /// <summary>Noise cycles per second.</summary>
    public float frequency = 18f;
    /// <summary>How a timed shake fades: its strength is (1 - progress) ^ decay (0 keeps it full to the end).</summary>
    public float decay = 1f;
    public bool useUnscaledTime;
    public int seed = 7;

    /// <summary>Strength in world units the offset is scaled by this frame.</summary>
    public float CurrentAmplitude
    {
        get
        {
            float timed = 0f;
            if (_shakeDuration > 0f && _shakeElapsed < _shakeDuration)
            {
                float left = 1f - _shakeElapsed / _shakeDuration;
                timed = _shakeAmplitude * (decay <= 0f ? 1f : MathF.Pow(left, decay));
            }
            return MathF.Max(0f, amplitudeGain) + timed;
        }
    }

    public bool IsShaking => CurrentAmplitude > 0f;

    /// <summary>Starts a timed shake; a stronger or longer running one is replaced.</summary>
    public void Shake(float amplitude, float duration, float? frequency = null, float? decay = null)
    {
        if (duration <= 0f || amplitude <= 0f) return;
        if (frequency is { } f) this.frequency = f;
        if (decay is { } d) this.decay = d;
        _shakeAmplitude = amplitude;
        _shakeDuration = duration;
        _shakeElapsed = 0f;
    }

    /// <summary>Ends every shake and puts the camera back at once.</summary>
    public void StopShake()
    {
        amplitudeGain = 0f;
        _shakeDuration = 0f;
        _shakeElapsed = 0f;
        Apply(Vector2.Zero);
    }

    protected override void Awake() => target ??= gameObject.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        _noiseTime += dt;
        if (_shakeDuration > 0f)
        {
            _shakeElapsed += dt;
            if (_shakeElapsed >= _shakeDuration) _shakeDuration = 0f;
        }
        float amp = CurrentAmplitude;
        if (amp <= 0f) { Apply(Vector2.Zero); return; }
        float x = _noiseTime * frequency;
        Apply(new Vector2(Noise(x, seed), Noise(x, seed + 101)) * amp);
    }

    protected override void OnDisable() => Apply(Vector2.Zero);

    private void Apply(Vector2 offset)
    {
        if (target != null) target!.shakeOffset = offset;
    }

    /// <summary>Smooth 1D gradient noise in -1..1, zero at whole numbers.</summary>
    public static float Noise(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Gradients of ±1 peak at 0.5 in the middle of a cell; doubling reaches the full range.
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    private static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
