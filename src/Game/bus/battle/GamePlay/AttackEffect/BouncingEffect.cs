using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The bounce of an attack carrying Bouncing, tested at every physics step: a short ray ahead along the attack's
/// facing finds the screen line or an enemy, and the attack turns off it as a mirror would turn it. The last
/// collider bounced off is shared by every attack and forgotten a fifth of a second after the bounce, so one enemy
/// does not catch a whole salvo and a shot leaving an edge or an enemy does not bounce on it again.
/// </summary>
public static class BouncingEffect
{
    public const float RayLength = 0.6f;
    public const float ForgetSeconds = 0.2f;
    // A bounce off the screen line leaves the attack this far inside the view, so float error at the view's
    // border cannot count it as gone off screen.
    private const float InsideMargin = 0.01f;

    public static readonly string[] Mask0 = { "Character" };
    public static readonly string[] Mask1 = { "Object" };
    public static readonly string[] Mask2 = { "Character", "Object" };
    private static readonly int s_mask0 = MaskOf(Mask0), s_mask1 = MaskOf(Mask1), s_mask2 = MaskOf(Mask2);

    private static Transform? _preTransCollision;
    private static float _timeCount;
    private static double _countedStep = double.NaN;

    /// <summary>Forgets the shared bounce memory (a new runtime, a test).</summary>
    public static void Reset()
    {
        _preTransCollision = null;
        _timeCount = 0f;
        _countedStep = double.NaN;
    }

    /// <summary>The bounce-target kind's layers: 0 characters, 1 objects (the screen line), any other both.</summary>
    public static int MaskFor(int bounceTargets) => bounceTargets switch { 0 => s_mask0, 1 => s_mask1, _ => s_mask2 };

    public static void Active(AttackBaseController attack, int bounceTargets)
    {
        var t = attack.transform;
        var p = t.position;
        var right = t.right;
        var origin = new Vector2(p.X, p.Y);
        var hit = Physics2D.Raycast(origin, new Vector2(right.X, right.Y), RayLength, MaskFor(bounceTargets));
        if (hit.collider is { } collider && !ReferenceEquals(collider.transform, _preTransCollision))
        {
            var go = collider.gameObject;
            bool enemy = go.CompareTag("Enemy");
            if (enemy || go.CompareTag(Combat.Physics.ScreenLine.Tag))
            {
                if (attack.BouncingRate < Engine.Random.Range(0f, 100f)) return;
                Bounce(attack, collider.transform, enemy, hit, origin, p.Z);
            }
        }
        CountStep();
    }

    private static void Bounce(AttackBaseController attack, Transform hitTransform, bool enemy, in RaycastHit2D hit, Vector2 origin, float depth)
    {
        // Remembered a full fifth of a second from the bounce: a shot turned back from an enemy's centre is still
        // inside it for a moment and must not bounce back in.
        _preTransCollision = hitTransform;
        _timeCount = 0f;
        var normal = hit.normal;
        if (Vector2.Dot(normal, origin - hit.point) < 0f) normal = -normal;
        Vector3 at;
        if (enemy)
        {
            var e = hitTransform.position;
            at = new Vector3(e.X, e.Y, depth);
        }
        else
        {
            var inside = hit.point + normal * InsideMargin;
            at = new Vector3(inside.X, inside.Y, depth);
        }
        attack.transform.position = at;

        var d = new Vector2(attack.Direction.X, attack.Direction.Y);
        if (d.LengthSquared() < 1e-10f)
        {
            var right = attack.transform.right;
            d = new Vector2(right.X, right.Y);
        }
        var reflected = d - 2f * Vector2.Dot(d, normal) * normal;
        var direction = new Vector3(reflected.X, reflected.Y, 0f);
        attack.Direction = direction;
        attack.Target = new Vector3(hit.point.X, hit.point.Y, depth) + direction;
        attack.TargetPos = attack.Target + direction;
        attack.transform.angle = MathF.Atan2(attack.TargetPos.Y - at.Y, attack.TargetPos.X - at.X) * (180f / MathF.PI);

        attack.BouncingNumberAtk++;
        if (attack.BouncingNumberAtk > attack.MostBounces) attack.SetActive(false);
    }

    // The shared memory runs on the physics clock: once per step, however many attacks test a bounce in it.
    private static void CountStep()
    {
        double step = Time.fixedTimeAsDouble;
        if (step == _countedStep) return;
        _countedStep = step;
        _timeCount += Time.fixedDeltaTime;
        if (_timeCount <= ForgetSeconds) return;
        _preTransCollision = null;
        _timeCount = 0f;
    }

    private static int MaskOf(string[] layers)
    {
        int mask = 0;
        foreach (var name in layers)
            if (Enum.TryParse<EnumBase.Layers>(name, out var layer)) mask |= 1 << (int)layer;
        return mask;
    }
}
