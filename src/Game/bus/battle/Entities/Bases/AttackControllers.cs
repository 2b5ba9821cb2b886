/*
 * Advances a projectile by elapsed time once its base update has run, and separately plays sounds
 * through a single lazily made source shared by callers.
 */
using Engine;

namespace Game.Bus.Battle;

/// <summary>The straight-flying enemy projectile: flies along its facing and spins its image.</summary>
public class EnemyAttackController : AttackBaseController
{
    public override void UpdateMe()
    {
        base.UpdateMe();
        // Checked after the base update, so a projectile disabled during it neither moves nor
        // spins.
        if (!isActiveAndEnabled) return;
        float dt = Time.deltaTime;
        var t = transform;
        // With MoveSpeed 6 and dt 0.02, the step is 0.12 units.
        t.position += t.right * (MoveSpeed * dt);
        if (ImageGameObject is not null) ImageGameObject.transform.localAngle += RotateSpeed * dt;
    }
}

/// <summary>Plays one-shot effect sounds on one persistent effects source.</summary>
public static class SfxPlayer
{
    private static AudioSource? s_source;
    private static Runtime? s_runtime;

    public static void PlayOneShot(AudioClip clip)
    {
        // Static fields can outlive a runtime, so a changed Runtime.Current also forces a new
        // source.
        if (s_source == null || !ReferenceEquals(s_runtime, Runtime.Current))
        {
            s_runtime = Runtime.Current;
            var go = new GameObject("BattleSfx");
            EngineObject.DontDestroyOnLoad(go);
            s_source = go.AddComponent<AudioSource>();
            s_source.group = AudioGroup.Effects;
        }
        s_source.PlayOneShot(clip);
    }
}
