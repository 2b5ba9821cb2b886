using Engine;

namespace Game.Bus.Battle;

/// <summary>Shakes the battle view through the follow camera's noise channel.</summary>
public static class CameraShakeManager
{
    public static FollowCamera? virtualCamera;
    public static CameraNoise? virtualCameraChannelPerlin;

    public static void SetupCamera(FollowCamera? camera)
    {
        virtualCamera = camera;
        virtualCameraChannelPerlin = camera?.Noise;
    }

    /// <summary>Forgets the last battle's camera (a new runtime, a test).</summary>
    public static void Reset() => SetupCamera(null);

    public static void Shake(float power, float duration, bool isDecreaseOverTime)
    {
        // Outside a battle scene there is no view to shake.
        if (duration <= 0f || virtualCameraChannelPerlin is null) return;
        virtualCameraChannelPerlin.AmplitudeGain = power;
        _ = ShakeActive(power, duration, isDecreaseOverTime);
    }

    // A pooled job on pooled waits: meteors and mortars shake the view at every strike.
    public static async EngineJob ShakeActive(float power, float duration, bool isDecreaseOverTime)
    {
        var channel = virtualCameraChannelPerlin;
        if (channel is null) return;
        try
        {
            if (isDecreaseOverTime)
            {
                float t = 0f, rate = 1f / duration;
                while (t < 1f)
                {
                    t += rate * Time.deltaTime;
                    power += Math.Clamp(t, 0f, 1f) * (0f - power);
                    channel.AmplitudeGain = power;
                    await EngineTask.WaitFrame();
                }
            }
            else
            {
                await EngineTask.WaitSeconds(Game.Core.Extensions.ToMiliseconds(duration) / 1000f);
            }
            channel.AmplitudeGain = 0f;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("[Battle] camera shake stopped: " + e.Message);
        }
    }
}
