using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

// The movement step's walks of a whole crowd, eight members at a time.
public sealed partial class PhysicsWorld
{
    private const int WalkLanes = 8;

    /// <summary>
    /// Walks the members in <paramref name="slots"/> toward points in their own plane, each by at most its step: member k
    /// as <see cref="WalkHeldCrowd"/> would to the point <paramref name="steps"/>[k] along the way from where it stands
    /// toward (<paramref name="targetX"/>[k], <paramref name="targetY"/>[k]), or to that point when it is that close.
    /// The slots were just found holding distinct members, and every position, target and step is finite with no step
    /// negative (a caller sends any other walk through <see cref="WalkHeldCrowd"/>). The results are those of one walk
    /// at a time, to the bit: in lanes, the roots, divisions and coin-toss branches of a crowd's walks cost a fraction.
    /// </summary>
    public void WalkCrowdToward(ReadOnlySpan<int> slots, ReadOnlySpan<float> targetX, ReadOnlySpan<float> targetY, ReadOnlySpan<float> steps)
    {
        int n = slots.Length;
        if (targetX.Length < n || targetY.Length < n || steps.Length < n) throw new ArgumentException("Every walk needs a target and a step");
        if (n == 0) return;
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            Span<float> lanes = stackalloc float[7 * WalkLanes];
            for (; k + WalkLanes <= n; k += WalkLanes)
                WalkEight(slots.Slice(k, WalkLanes), targetX.Slice(k, WalkLanes), targetY.Slice(k, WalkLanes), steps.Slice(k, WalkLanes), lanes);
        }
        for (; k < n; k++) WalkOneToward(slots[k], targetX[k], targetY[k], steps[k]);
        _crowdGridValid = _crowdBoundsFresh = false;
    }

    private void WalkOneToward(int slot, float tx, float ty, float step)
    {
        if ((uint)slot >= (uint)_members) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Not a crowd slot");
        var at = _cs[slot].At;
        float dx = tx - at.X, dy = ty - at.Y;
        float d2 = dx * dx + dy * dy;
        // A step is never negative, so a member on its target is at most a step from it.
        if (!(d2 <= step * step))
        {
            float k = step / MathF.Sqrt(d2);
            tx = at.X + dx * k;
            ty = at.Y + dy * k;
        }
        WalkInPlane(slot, tx, ty);
    }

    /// <summary>
    /// <see cref="WalkOneToward"/> for eight members in the lanes of one vector. Each operation is the scalar walk's, in
    /// its order, and each of its branches a selection between the lanes' results.
    /// </summary>
    private void WalkEight(ReadOnlySpan<int> slots, ReadOnlySpan<float> targetX, ReadOnlySpan<float> targetY, ReadOnlySpan<float> steps, Span<float> lanes)
    {
        MemberState[] state = _cs;
        uint members = (uint)_members;
        // The members' rows by lane: position, push back, block depth and last walk.
        for (int i = 0; i < WalkLanes; i++)
        {
            int s = slots[i];
            if ((uint)s >= members) throw new ArgumentOutOfRangeException(nameof(slots), s, "Not a crowd slot");
            ref readonly var m = ref state[s];
            var at = m.At;
            var b = m.Back;
            var last = m.Walk;
            lanes[i] = at.X;
            lanes[WalkLanes + i] = at.Y;
            lanes[2 * WalkLanes + i] = b.X;
            lanes[3 * WalkLanes + i] = b.Y;
            lanes[4 * WalkLanes + i] = m.Block;
            lanes[5 * WalkLanes + i] = last.X;
            lanes[6 * WalkLanes + i] = last.Y;
        }
        ref float l0 = ref MemoryMarshal.GetReference(lanes);
        var ax = Vector256.LoadUnsafe(ref l0);
        var ay = Vector256.LoadUnsafe(ref l0, WalkLanes);
        var bx = Vector256.LoadUnsafe(ref l0, 2 * WalkLanes);
        var by = Vector256.LoadUnsafe(ref l0, 3 * WalkLanes);
        var depth = Vector256.LoadUnsafe(ref l0, 4 * WalkLanes);
        var lx = Vector256.LoadUnsafe(ref l0, 5 * WalkLanes);
        var ly = Vector256.LoadUnsafe(ref l0, 6 * WalkLanes);
        var tx = Vector256.Create(targetX);
        var ty = Vector256.Create(targetY);
        var st = Vector256.Create(steps);
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;

        // Toward the target by at most the step, or onto it.
        var dx = tx - ax;
        var dy = ty - ay;
        var d2 = dx * dx + dy * dy;
        var arrive = Vector256.LessThanOrEqual(d2, st * st);
        var k = st / Vector256.Sqrt(d2);
        var nx = Vector256.ConditionalSelect(arrive, tx, ax + dx * k);
        var ny = Vector256.ConditionalSelect(arrive, ty, ay + dy * k);

        // What of the walk the pushes back and the members in its way leave.
        var mx = nx - ax;
        var my = ny - ay;
        var along = bx * mx + by * my;
        var m2 = mx * mx + my * my;
        var backed = one + along / m2;
        backed = Vector256.ConditionalSelect(Vector256.GreaterThan(backed, zero), backed, zero);
        var keep = Vector256.ConditionalSelect(Vector256.LessThan(along, zero), backed, one);
        if (_blockPerDepth > 0f)
        {
            var dot = mx * lx + my * ly;
            var f = one - depth * Vector256.Create(_blockPerDepth) * (dot * dot / (m2 * (lx * lx + ly * ly)));
            var blocked = Vector256.ConditionalSelect(Vector256.GreaterThan(f, zero), keep * f, zero);
            keep = Vector256.ConditionalSelect(Vector256.GreaterThan(depth, zero) & Vector256.GreaterThan(dot, zero), blocked, keep);
        }
        var shortened = Vector256.LessThan(keep, one);
        var px = Vector256.ConditionalSelect(shortened, ax + mx * keep, nx);
        var py = Vector256.ConditionalSelect(shortened, ay + my * keep, ny);

        px.StoreUnsafe(ref l0);
        py.StoreUnsafe(ref l0, WalkLanes);
        mx.StoreUnsafe(ref l0, 2 * WalkLanes);
        my.StoreUnsafe(ref l0, 3 * WalkLanes);
        for (int i = 0; i < WalkLanes; i++)
        {
            int s = slots[i];
            ref var m = ref state[s];
            m.At = new Vector2(lanes[i], lanes[WalkLanes + i]);
            m.Walk = new Vector2(lanes[2 * WalkLanes + i], lanes[3 * WalkLanes + i]);
        }
    }
}
