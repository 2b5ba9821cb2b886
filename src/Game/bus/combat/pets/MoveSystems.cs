/*
 * Steers a character around a target by moving it toward a point that itself travels on a circle
 * about that target. InitMove must come first: it stores Self, draws the speed, radius and
 * timings, and starts two endless coroutines on the character. SetTarget then fixes the starting
 * direction, and MoveAction, called once per frame, turns that direction and steps toward the
 * resulting point. The coroutines share plain fields with MoveAction: one opens and closes the
 * window for choosing the turning sense, the other tweens MoveSpeed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;

namespace Game.Bus.Combat.Pets;

/// <summary>Kinds of companion movement; only the orbit has a behaviour, the rest are reserved.</summary>
public enum MoveTypes
{
    None = 0,
    Manual = 1,
    FollowTarget = 2,
    Random = 3,
    KeepSpacingTarget = 4,
    FollowTargetKeepDistanceRotation = 5,
    RunOutTarget = 6,
}

/// <summary>A movement strategy a character owns and steps once per frame.</summary>
public abstract class MoveSystemBase
{
    public CharacterBaseController? Character;
    public bool IsLockMove;
    public float MoveSpeed;
    public Transform? Target;
    public Transform? Self;

    public virtual MoveTypes MoveType => MoveTypes.None;

    /// <summary>
    /// MoveAction relies on this gate for its non-null use of Self and Target.
    /// </summary>
    public virtual bool IsCondition() => !IsLockMove && Target != null && Self != null;

    public virtual void UpdateMoveSpeed(float speed) => MoveSpeed = speed;

    public virtual void SetTarget(Transform? target) => Target = target;

    public abstract void MoveAction();
}

/// <summary>
/// Circles the target at a fixed radius by chasing an orbit point that turns around it, now and then re-decides
/// the sense of turning, and doubles its speed while it has fallen far behind.
/// </summary>
public class MoveFollowTargetKeepDistanceRotation : MoveSystemBase
{
    public const float TwoPi = 6.2831855f;

    public float Distance;
    public float Rotation;
    /// <summary>
    /// Unit direction from the target to the orbit point, rewritten by each MoveAction and not just
    /// at the start.
    /// </summary>
    public Vector3 initialDirection;
    public bool _changeDirection;
    public float crossProduct;
    /// <summary>
    /// 1 turns counter-clockwise, -1 clockwise. It stays 0 until the first window opens, so the
    /// orbit point holds its angle until then.
    /// </summary>
    public int rotationDirection;
    public float MoveSpeedOriginal;

    public override MoveTypes MoveType => MoveTypes.FollowTargetKeepDistanceRotation;

    /// <summary>The drawn periods of the two routines (read by tests).</summary>
    public float DirectionHold { get; private set; }
    public float DirectionWindow { get; private set; }
    public float SpeedCheckPeriod { get; private set; }

    public void InitMove(Transform self, float moveSpeed, CharacterBaseController? character, float distance)
    {
        Self = self;
        float s = Engine.Random.Range(moveSpeed - 0.1f * moveSpeed, moveSpeed + 0.1f * moveSpeed);
        MoveSpeedOriginal = MoveSpeed = s;
        Character = character;
        Distance = Engine.Random.Range(distance - 0.1f * distance, distance + 0.1f * distance);
        Rotation = CalculateRotationalSpeed(Distance, MoveSpeed);
        // Drawn before the coroutines start, because they build their waits from these periods.
        DirectionHold = Engine.Random.Range(3f, 5f);
        DirectionWindow = Engine.Random.Range(0.1f, 0.5f);
        SpeedCheckPeriod = Engine.Random.Range(2f, 3f);
        // Without a character neither coroutine runs, so the orbit point never turns and the speed
        // is never adjusted. Each call with one starts another pair.
        if (character != null)
        {
            character.StartCoroutine(ChangeDirectionTimeDelay());
            character.StartCoroutine(ChangeMoveSpeedRuntime());
        }
    }

    /// <summary>Degrees per second at which a point on a circle of that radius moves at that speed.</summary>
    public static float CalculateRotationalSpeed(float distance, float movementSpeed) => 360f / (distance * TwoPi / movementSpeed);

    public override void SetTarget(Transform? target)
    {
        Target = target;
        // Needs Self from InitMove. The direction runs from the character through the target, so
        // the first orbit point lies on the target's far side.
        if (target != null && Self != null) initialDirection = Normalize(target.position - Self.position);
    }

    public override void UpdateMoveSpeed(float speed)
    {
        MoveSpeed = speed;
        // The base speed changes too, otherwise the next speed check would tween MoveSpeed back to
        // the old value.
        MoveSpeedOriginal = speed;
    }

    public override void MoveAction()
    {
        if (!IsCondition()) return;
        var self = Self!;
        var t = Target!.position;
        var p = self.position;
        if (_changeDirection)
        {
            // The sign tells on which side the character trails the orbit point. With direction
            // (1, 0) and the character 1 below the target, the result is 1, so the point turns
            // counter-clockwise, away from the character. An exact zero counts as clockwise.
            crossProduct = (t.Y - p.Y) * initialDirection.X - (t.X - p.X) * initialDirection.Y;
            rotationDirection = crossProduct > 0f ? 1 : -1;
        }
        float dt = Time.deltaTime;
        float theta = Rotation * rotationDirection * dt * (MathF.PI / 180f);
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        var d = new Vector3(initialDirection.X * c - initialDirection.Y * s, initialDirection.X * s + initialDirection.Y * c, initialDirection.Z);
        // A zero radius follows the target itself (the angular speed is then undefined).
        var orbit = Distance == 0f ? t : t + d * Distance;
        self.position = MoveTowards(p, orbit, MoveSpeed * dt);
        initialDirection = Normalize(orbit - t);
    }

    private IEnumerator ChangeDirectionTimeDelay()
    {
        var hold = new WaitForSeconds(DirectionHold);
        var window = new WaitForSeconds(DirectionWindow);
        while (true)
        {
            _changeDirection = false;
            yield return hold;
            _changeDirection = true;
            yield return window;
        }
    }

    private IEnumerator ChangeMoveSpeedRuntime()
    {
        var wait = new WaitForSeconds(SpeedCheckPeriod);
        while (true)
        {
            if (Target != null && Self != null)
            {
                var a = Target.position;
                var b = Self.position;
                float far = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
                // With radius 2 and base speed 3, a character 5 away heads for speed 6, while one
                // exactly 4 away stays at 3.
                float goal = far > 2f * Distance ? 2f * MoveSpeedOriginal : MoveSpeedOriginal;
                Tweens.To(this, static m => m.MoveSpeed, static (m, v) => m.MoveSpeed = v, goal, 1f);
            }
            yield return wait;
        }
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        float len = delta.Length();
        // Landing on the goal when it is within one step prevents overshooting and a division by
        // zero.
        if (len <= step || len == 0f) return to;
        return from + delta / len * step;
    }
}
