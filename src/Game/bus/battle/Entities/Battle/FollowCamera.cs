using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>The follow camera's noise channel: its amplitude gain is the shake strength (0 is still).</summary>
public sealed class CameraNoise
{
    public float AmplitudeGain;
    /// <summary>Shakes per second at full gain.</summary>
    public float FrequencyGain = 1f;
}

/// <summary>
/// The battle's follow camera: it drives the main camera, keeping its target centred, and turns its noise
/// channel into the main camera's shake offset. Its orthographic size is the lens the zoom steps change.
/// </summary>
public sealed class FollowCamera : Component
{
    private const float NoiseFrequency = 25f;
    private const float NoiseScale = 0.15f;

    public Transform? Follow;
    public float OrthographicSize = 10f;
    public CameraNoise? Noise = new();
    /// <summary>The camera it drives; the main camera when not set.</summary>
    public Camera? Target;

    /// <summary>
    /// How far past the view the crowd is pushed apart as carefully as in it: enemies walk that far in a second or
    /// more, so the ones that come into view have been in the focus for a while.
    /// </summary>
    public const float CrowdFocusMargin = 3f;

    private float _noiseTime;
    private bool _focusing;

    protected override void LateUpdate() => Apply();

    // The focus leaves with the camera, so that a scene without one relaxes its whole crowd again.
    protected override void OnDisable()
    {
        if (!_focusing) return;
        _focusing = false;
        if (Runtime.Current.TryGetSystem<PhysicsWorld>(out var world)) world!.CrowdFocus = null;
    }

    /// <summary>Moves the driven camera to the target and applies the lens and the noise now.</summary>
    public void Apply()
    {
        var cam = Target != null ? Target : Camera.main;
        if (cam is null) return;
        if (Follow != null)
        {
            var f = Follow.position;
            var p = transform.position;
            transform.position = new Vector3(f.X, f.Y, p.Z);
        }
        var own = transform.position;
        var cp = cam.transform.position;
        cam.transform.position = new Vector3(own.X, own.Y, cp.Z);
        cam.orthographicSize = OrthographicSize;
        var view = cam.viewRect;
        Physics2D.crowdFocus = new Rect(view.x - CrowdFocusMargin, view.y - CrowdFocusMargin,
            view.width + 2f * CrowdFocusMargin, view.height + 2f * CrowdFocusMargin);
        _focusing = true;

        float gain = Noise?.AmplitudeGain ?? 0f;
        if (gain <= 0f)
        {
            cam.shakeOffset = Vector2.Zero;
            return;
        }
        // Smooth pseudo-noise: two incommensurate sines per axis, so the shake never repeats visibly.
        _noiseTime += Time.deltaTime * NoiseFrequency * (Noise?.FrequencyGain ?? 1f);
        float t = _noiseTime;
        float x = MathF.Sin(t * 1.13f) * 0.6f + MathF.Sin(t * 2.71f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 1.37f + 0.7f) * 0.6f + MathF.Sin(t * 3.07f + 2.1f) * 0.4f;
        cam.shakeOffset = new Vector2(x, y) * gain * NoiseScale;
    }
}
