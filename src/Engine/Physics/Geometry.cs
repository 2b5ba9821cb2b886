/*
 * Holds the world-space shapes of the physics code and the narrow-phase tests between them:
 * overlap, penetration, point containment and raycasts. A collider or query builds a WorldShape
 * through one of its factory methods, and the Geometry routines then pick a test by its Kind.
 * Polylines are reduced to one capsule per segment and sent back through the same entry points, so
 * the real work is done by the capsule and box routines. Box tests first turn the other input into
 * the box's own frame and turn the results back at the end. Penetration normals point from the
 * first shape to the second, so a pair handled in swapped order has its normal negated. Nothing is
 * cached between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Axis-aligned box in world units.</summary>
internal struct Aabb
{
    /// <summary>
    /// Min must not exceed Max on either axis, except in Empty, which is inverted on purpose.
    /// </summary>
    public Vector2 Min, Max;

    public Aabb(Vector2 min, Vector2 max) { Min = min; Max = max; }

    /// <summary>
    /// The comparisons are inclusive, so boxes that share only an edge or corner still overlap.
    /// This agrees with the exact tests, where touching counts as contact at depth 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Aabb Inflate(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

    /// <summary>The box round nothing, which the first box grown into it replaces.</summary>
    public static Aabb Empty => new(new Vector2(float.MaxValue), new Vector2(float.MinValue));

    /// <summary>Grows the box to take in <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Encapsulate(in Aabb o)
    {
        // Starting from Empty, the first box wins both comparisons on each axis, so no "is this
        // the first one" flag is needed.
        Min = Vector2.Min(Min, o.Min);
        Max = Vector2.Max(Max, o.Max);
    }
}

/// <summary>
/// Capsule is the zero value, so a default WorldShape is a circle of radius 0 at the origin.
/// </summary>
internal enum ColliderShape : byte { Capsule, Box, Polyline }

/// <summary>
/// A collider's shape in world space. Circles are capsules with a zero-length segment, so one set of
/// routines serves circles, capsules and the circle/capsule queries. A polyline is a chain of capsules
/// of one radius, kept as its collider's local points plus the placement, so a step copies no points.
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which of the other fields carry meaning. The factories below fill in just the ones
    /// their kind needs and leave the rest at default.
    /// </summary>
    public ColliderShape Kind;
    /// <summary>Capsule: segment ends (equal for a circle). Box: A is the centre. Polyline: A = B = the placement's origin.</summary>
    public Vector2 A, B;
    /// <summary>
    /// Stays 0 for a box, whose tests read Half instead; for a polyline it is already in world
    /// units, unlike the points.
    /// </summary>
    public float Radius;
    /// <summary>Box: half extents and unit X axis (cos, sin of its angle). Polyline: the scale and the same axis.</summary>
    public Vector2 Half, Axis;
    /// <summary>Polyline: the local points (at least two of <see cref="Count"/>), shared with the collider.</summary>
    public Vector2[]? Points;
    /// <summary>
    /// Can be smaller than Points.Length, because the collider keeps a longer buffer for reuse.
    /// Loops must stop at Count, or they would read stale points.
    /// </summary>
    public int Count;

    public static WorldShape Circle(Vector2 c, float r) => new() { Kind = ColliderShape.Capsule, A = c, B = c, Radius = r };

    public static WorldShape Capsule(Vector2 a, Vector2 b, float r) => new() { Kind = ColliderShape.Capsule, A = a, B = b, Radius = r };

    public static WorldShape Box(Vector2 c, Vector2 half, Vector2 axis) => new() { Kind = ColliderShape.Box, A = c, Half = half, Axis = axis };

    /// <summary>
    /// Keeps a reference to the array, not a copy, so points later written into the same buffer
    /// show through this shape.
    /// </summary>
    public static WorldShape Polyline(Vector2[] points, int count, Vector2 origin, Vector2 scale, Vector2 axis, float r) =>
        new() { Kind = ColliderShape.Polyline, A = origin, B = origin, Half = scale, Axis = axis, Radius = r, Points = points, Count = count };

    /// <summary>
    /// For a polyline this walks the whole chain through Bounds, since A is merely the placement's
    /// origin and may lie far from the points.
    /// </summary>
    public readonly Vector2 Center
    {
        get
        {
            if (Kind == ColliderShape.Box) return A;
            if (Kind == ColliderShape.Capsule) return (A + B) * 0.5f;
            var box = Bounds();
            return (box.Min + box.Max) * 0.5f;
        }
    }

    /// <summary>
    /// Moving A and B is enough for all three kinds: polyline vertices are computed from A, and a
    /// box ignores B.
    /// </summary>
    public void Translate(Vector2 d) { A += d; B += d; }

    /// <summary>Polyline: point i in world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector2 Vertex(int i) => A + Geometry.Rotate(Points![i] * Half, Axis);

    public readonly Aabb Bounds()
    {
        if (Kind == ColliderShape.Capsule)
        {
            var r = new Vector2(Radius);
            return new Aabb(Vector2.Min(A, B) - r, Vector2.Max(A, B) + r);
        }
        if (Kind == ColliderShape.Polyline)
        {
            // Seeding with the first vertex relies on there being at least one point. The radius
            // is added once at the end, as it is the same for the whole chain.
            Vector2 min = Vertex(0), max = min;
            for (int i = 1; i < Count; i++)
            {
                var v = Vertex(i);
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
            var r = new Vector2(Radius);
            return new Aabb(min - r, max + r);
        }
        // Each world extent is the sum of both half extents projected on that axis. A box with
        // half extents (2, 1) turned by 90 degrees has axis (0, 1), giving ex = 0·2 + 1·1 = 1 and
        // ey = 1·2 + 0·1 = 2.
        float ex = MathF.Abs(Axis.X) * Half.X + MathF.Abs(Axis.Y) * Half.Y;
        float ey = MathF.Abs(Axis.Y) * Half.X + MathF.Abs(Axis.X) * Half.Y;
        var e = new Vector2(ex, ey);
        return new Aabb(A - e, A + e);
    }
}

/// <summary>Narrow-phase tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with lengths, squared lengths and cross products alike, so its effect differs by
    /// use: as a squared length it treats segments shorter than about 0.001 units as points.
    /// </summary>
    private const float Eps = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Takes the angle as its (cos, sin) pair, which spares trigonometry per point. The axis must
    /// have unit length, otherwise the vector is scaled as well.
    /// </summary>
    public static Vector2 Rotate(Vector2 v, Vector2 axis) => new(v.X * axis.X - v.Y * axis.Y, v.X * axis.Y + v.Y * axis.X);

    /// <summary>
    /// Undoes Rotate by turning through the opposite angle; it is an exact inverse only for a unit
    /// axis.
    /// </summary>
    public static Vector2 Unrotate(Vector2 v, Vector2 axis) => new(v.X * axis.X + v.Y * axis.Y, -v.X * axis.Y + v.Y * axis.X);

    public static Vector2 AxisOf(float degrees)
    {
        if (degrees == 0) return Vector2.UnitX;
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c, s);
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by a length near zero, and is also the path that circles take, since
        // their two ends are equal.
        if (len2 < Eps) return a;
        // The clamp keeps the result on the segment: a projection before a gives a itself, one
        // past b gives b.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2, out Vector2 c1, out Vector2 c2)
    {
        Vector2 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector2.Dot(d2, r);
        float s, t;
        // Segments too short to have a direction are treated as points, so none of the divisions
        // below can be by zero.
        if (a <= Eps && e <= Eps)
        {
            c1 = p1; c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= Eps)
        {
            s = 0; t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector2.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0; s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector2.Dot(d1, d2);
                float denom = a * e - b * b;
                // Finds s for the infinite lines, clamped to the first segment. Parallel lines
                // have a denominator near zero and no unique answer, so s = 0 is picked and t
                // follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end, and s must be solved
                // again for the pinned point. For (0,0)-(2,0) against (3,1)-(3,4), s clamps to 1
                // and t comes out as -1/3, so t becomes 0 and s is recomputed as 1, giving a
                // squared distance of 2.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Points exactly on the border count as inside. Raycast depends on this to catch rays that
    /// start in or on a shape.
    /// </summary>
    public static bool ContainsPoint(in WorldShape s, Vector2 p)
    {
        if (s.Kind == ColliderShape.Polyline)
        {
            float r2 = s.Radius * s.Radius;
            var a = s.Vertex(0);
            for (int i = 1; i < s.Count; i++)
            {
                var b = s.Vertex(i);
                if ((p - ClosestOnSegment(a, b, p)).LengthSquared() <= r2) return true;
                a = b;
            }
            return false;
        }
        if (s.Kind == ColliderShape.Capsule)
            return (p - ClosestOnSegment(s.A, s.B, p)).LengthSquared() <= s.Radius * s.Radius;
        // In the box's own frame the test is just a comparison with the half extents.
        var l = Unrotate(p - s.A, s.Axis);
        return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y;
    }

    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        // Two polylines pass through here twice: the first is split into capsules, then each
        // capsule meets the second polyline, which is split in turn.
        if (x.Kind == ColliderShape.Polyline) return PolylineOverlap(x, y);
        if (y.Kind == ColliderShape.Polyline) return PolylineOverlap(y, x);
        if (x.Kind == ColliderShape.Capsule && y.Kind == ColliderShape.Capsule)
        {
            float r = x.Radius + y.Radius;
            // Two circles need no segment search, only the distance between centres. Squared
            // values are compared to avoid a square root.
            if (x.A == x.B && y.A == y.B) return (x.A - y.A).LengthSquared() <= r * r;
            return ClosestSegmentSegment(x.A, x.B, y.A, y.B, out _, out _) <= r * r;
        }
        return Penetration(x, y, out _, out _, out _);
    }

    /// <summary>
    /// Overlap with a separating normal (pointing from x to y), its depth and a contact point.
    /// Touching counts as overlapping with depth 0.
    /// </summary>
    public static bool Penetration(in WorldShape x, in WorldShape y, out Vector2 normal, out float depth, out Vector2 point)
    {
        if (x.Kind == ColliderShape.Polyline) return PolylinePenetration(x, y, out normal, out depth, out point);
        if (y.Kind == ColliderShape.Polyline)
        {
            // The helper wants the polyline first, so its normal runs from y to x and has to be
            // reversed to keep the promised direction.
            bool hit = PolylinePenetration(y, x, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        if (x.Kind == ColliderShape.Capsule && y.Kind == ColliderShape.Capsule) return CapsuleCapsule(x, y, out normal, out depth, out point);
        if (x.Kind == ColliderShape.Box && y.Kind == ColliderShape.Box) return BoxBox(x, y, out normal, out depth, out point);
        if (x.Kind == ColliderShape.Box)
        {
            // CapsuleBox takes the capsule first; the arguments are swapped and the normal is
            // turned round again.
            bool hit = CapsuleBox(y, x, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return CapsuleBox(x, y, out normal, out depth, out point);
    }

    /// <summary>Whether any segment of polyline p overlaps s; segments whose bounds miss s's are skipped.</summary>
    private static bool PolylineOverlap(in WorldShape p, in WorldShape s)
    {
        // Growing the other shape's box by the chain's radius once lets the loop compare bare
        // segment bounds, without inflating each of them.
        var box = s.Bounds().Inflate(p.Radius);
        var a = p.Vertex(0);
        for (int i = 1; i < p.Count; i++)
        {
            var b = p.Vertex(i);
            if (box.Overlaps(new Aabb(Vector2.Min(a, b), Vector2.Max(a, b))) && Overlap(WorldShape.Capsule(a, b, p.Radius), s)) return true;
            a = b;
        }
        return false;
    }

    /// <summary>The deepest contact of any segment of polyline p with s; the normal points from p to s.</summary>
    private static bool PolylinePenetration(in WorldShape p, in WorldShape s, out Vector2 normal, out float depth, out Vector2 point)
    {
        normal = default; depth = 0; point = default;
        bool any = false;
        var box = s.Bounds().Inflate(p.Radius);
        var a = p.Vertex(0);
        for (int i = 1; i < p.Count; i++)
        {
            var b = p.Vertex(i);
            // The flag is needed beside the depth comparison because a mere touch has depth 0 and
            // would otherwise never beat the starting value. Of equally deep segments the earlier
            // one is kept.
            if (box.Overlaps(new Aabb(Vector2.Min(a, b), Vector2.Max(a, b)))
                && Penetration(WorldShape.Capsule(a, b, p.Radius), s, out var n, out float d, out var pt) && (!any || d > depth))
            {
                any = true;
                normal = n; depth = d; point = pt;
            }
            a = b;
        }
        return any;
    }

    private static bool CapsuleCapsule(in WorldShape x, in WorldShape y, out Vector2 n, out float depth, out Vector2 point)
    {
        float r = x.Radius + y.Radius;
        float d2 = ClosestSegmentSegment(x.A, x.B, y.A, y.B, out var c1, out var c2);
        // The outputs are cleared on a miss; equality passes on, so touching is reported with
        // depth 0.
        if (d2 > r * r) { n = default; depth = 0; point = default; return false; }
        float d = MathF.Sqrt(d2);
        // Normally the normal joins the two closest points. They coincide when the segments cross
        // as well as when the centres match, and then there is no direction to normalise.
        if (d > Eps) n = (c2 - c1) / d;
        else
        {
            // Centres coincide: push along the segment normal or, for circles, along X.
            var seg = x.B - x.A;
            n = seg.LengthSquared() > Eps ? Vector2.Normalize(new Vector2(-seg.Y, seg.X)) : Vector2.UnitX;
        }
        depth = r - d;
        // Puts the contact halfway through the overlap. Circles of radius 1 at x = 0 and x = 1.5
        // have depth 0.5, so the point is 1 - 0.25 = 0.75 along the normal.
        point = c1 + n * (x.Radius - depth * 0.5f);
        return true;
    }

    /// <summary>Capsule c against box b; the normal points from the capsule to the box.</summary>
    private static bool CapsuleBox(in WorldShape c, in WorldShape b, out Vector2 n, out float depth, out Vector2 point)
    {
        // Work in the box frame, where the box is [-h, h].
        var h = b.Half;
        // Both ends move to the box frame, so from here on everything is local until Rotate and
        // b.A bring the normal and point back.
        var p = Unrotate(c.A - b.A, b.Axis);
        var q = Unrotate(c.B - b.A, b.Axis);
        float r = c.Radius;

        // While the segment itself stays outside the box, distance gives the contact, even if the
        // radius reaches in. Once it enters, that distance is zero and gives no direction, so axis
        // overlaps are used instead.
        if (!SegmentHitsAabb(p, q, h))
        {
            // Closest points between the segment and the box outline.
            float best = float.MaxValue;
            Vector2 bs = default, bb = default;
            Consider(p, Vector2.Clamp(p, -h, h), ref best, ref bs, ref bb);
            Consider(q, Vector2.Clamp(q, -h, h), ref best, ref bs, ref bb);
            // The clamped ends miss the case where the middle of the segment passes closest to a
            // corner, so the four sides are tested too. A circle has no middle and skips this.
            if (p != q)
            {
                Vector2 c0 = new(-h.X, -h.Y), c1 = new(h.X, -h.Y), c2 = new(h.X, h.Y), c3 = new(-h.X, h.Y);
                EdgeCheck(p, q, c0, c1, ref best, ref bs, ref bb);
                EdgeCheck(p, q, c1, c2, ref best, ref bs, ref bb);
                EdgeCheck(p, q, c2, c3, ref best, ref bs, ref bb);
                EdgeCheck(p, q, c3, c0, ref best, ref bs, ref bb);
            }
            if (best > r * r) { n = default; depth = 0; point = default; return false; }
            float d = MathF.Sqrt(best);
            // Points from segment to box. A gap too small to divide by falls back to the box's X
            // axis.
            var ln = d > Eps ? (bb - bs) / d : Vector2.UnitX;
            n = Rotate(ln, b.Axis);
            depth = r - d;
            point = b.A + Rotate(bb, b.Axis);
            return true;
        }

        // The segment crosses the box: separate along the axis of least overlap.
        float bestDepth = float.MaxValue;
        Vector2 bestAxis = Vector2.UnitX;
        TryAxis(Vector2.UnitX, p, q, r, h, ref bestDepth, ref bestAxis);
        TryAxis(Vector2.UnitY, p, q, r, h, ref bestDepth, ref bestAxis);
        var seg = q - p;
        // The segment's own normal is the third candidate direction; a circle has none, so the two
        // box axes suffice.
        if (seg.LengthSquared() > Eps) TryAxis(Vector2.Normalize(new Vector2(-seg.Y, seg.X)), p, q, r, h, ref bestDepth, ref bestAxis);
        // Orient from the capsule towards the box centre (the origin here).
        var mid = (p + q) * 0.5f;
        // TryAxis ignores sign, so the direction is settled here. With the capsule's middle at
        // (1.5, 0) and axis X, the dot product is -1.5 and the normal becomes -X, towards the box
        // centre.
        if (Vector2.Dot(bestAxis, -mid) < 0) bestAxis = -bestAxis;
        n = Rotate(bestAxis, b.Axis);
        depth = bestDepth;
        point = b.A + Rotate(Vector2.Clamp(mid, -h, h), b.Axis);
        return true;
    }

    /// <summary>
    /// Keeps the nearest pair so far; best is a squared distance, and ties keep the earlier pair.
    /// </summary>
    private static void Consider(Vector2 onSeg, Vector2 onBox, ref float best, ref Vector2 bs, ref Vector2 bb)
    {
        float d = (onSeg - onBox).LengthSquared();
        if (d < best) { best = d; bs = onSeg; bb = onBox; }
    }

    private static void EdgeCheck(Vector2 p, Vector2 q, Vector2 e0, Vector2 e1, ref float best, ref Vector2 bs, ref Vector2 bb)
    {
        float d = ClosestSegmentSegment(p, q, e0, e1, out var c1, out var c2);
        if (d < best) { best = d; bs = c1; bb = c2; }
    }

    /// <summary>
    /// Projects capsule and box on a unit axis and keeps the axis with the smallest overlap. With h
    /// = (2, 1) and a circle of radius 1 at (1.5, 0), X gives 2 - 0.5 = 1.5 and Y gives 1 + 1 = 2,
    /// so X wins.
    /// </summary>
    private static void TryAxis(Vector2 axis, Vector2 p, Vector2 q, float r, Vector2 h, ref float bestDepth, ref Vector2 bestAxis)
    {
        float pp = Vector2.Dot(p, axis), pq = Vector2.Dot(q, axis);
        float cMin = MathF.Min(pp, pq) - r, cMax = MathF.Max(pp, pq) + r;
        float ext = MathF.Abs(axis.X) * h.X + MathF.Abs(axis.Y) * h.Y;
        float overlap = MathF.Min(cMax, ext) - MathF.Max(cMin, -ext);
        if (overlap < bestDepth) { bestDepth = overlap; bestAxis = axis; }
    }

    /// <summary>Whether segment p-q touches the box [-h, h] (slab test).</summary>
    private static bool SegmentHitsAabb(Vector2 p, Vector2 q, Vector2 h)
    {
        // The range of the segment still inside the slabs, as fractions of its length. Both Slab
        // calls narrow the same pair, so it must survive X and Y together.
        float t0 = 0, t1 = 1;
        var d = q - p;
        return Slab(p.X, d.X, h.X, ref t0, ref t1) && Slab(p.Y, d.Y, h.Y, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float h, ref float t0, ref float t1)
    {
        // A segment parallel to the slab is inside it for its whole length or not at all, so the
        // range stays as it is and no division by a tiny number happens.
        if (MathF.Abs(d) < Eps) return o >= -h && o <= h;
        float a = (-h - o) / d, b = (h - o) / d;
        // A negative direction meets the far side first, so the two crossings are put in order.
        // From o = -3 with d = 4 and h = 1 they are 0.5 and 1.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>
    /// Tests the two axes of each box, since two rectangles are apart exactly when one of these
    /// separates them. The least overlap becomes the depth and its axis the normal.
    /// </summary>
    private static bool BoxBox(in WorldShape x, in WorldShape y, out Vector2 n, out float depth, out Vector2 point)
    {
        var ux = x.Axis; var vx = new Vector2(-ux.Y, ux.X);
        var uy = y.Axis; var vy = new Vector2(-uy.Y, uy.X);
        var d = y.A - x.A;
        depth = float.MaxValue;
        n = ux;
        if (!BoxAxis(ux, d, x, y, ux, vx, uy, vy, ref depth, ref n) || !BoxAxis(vx, d, x, y, ux, vx, uy, vy, ref depth, ref n)
            || !BoxAxis(uy, d, x, y, ux, vx, uy, vy, ref depth, ref n) || !BoxAxis(vy, d, x, y, ux, vx, uy, vy, ref depth, ref n))
        {
            // Earlier axes may already have written a depth and normal, so these are reset before
            // reporting a miss.
            n = default; depth = 0; point = default;
            return false;
        }
        // Axis overlaps carry no sign; this turns the normal from x towards y, or leaves it when
        // the centres coincide.
        if (Vector2.Dot(n, d) < 0) n = -n;
        point = (x.A + y.A) * 0.5f;
        return true;
    }

    private static bool BoxAxis(Vector2 axis, Vector2 d, in WorldShape x, in WorldShape y, Vector2 ux, Vector2 vx, Vector2 uy, Vector2 vy, ref float depth, ref Vector2 n)
    {
        float ex = x.Half.X * MathF.Abs(Vector2.Dot(ux, axis)) + x.Half.Y * MathF.Abs(Vector2.Dot(vx, axis));
        float ey = y.Half.X * MathF.Abs(Vector2.Dot(uy, axis)) + y.Half.Y * MathF.Abs(Vector2.Dot(vy, axis));
        // Summed half widths minus centre distance. Two boxes with half extents of 1 whose centres
        // are 1.5 apart on X overlap by 0.5 there; exactly 0 is a touch and counts.
        float overlap = ex + ey - MathF.Abs(Vector2.Dot(d, axis));
        if (overlap < 0) return false;
        if (overlap < depth) { depth = overlap; n = axis; }
        return true;
    }

    /// <summary>
    /// Ray o + t·dir (dir unit length) against a shape, t in [0, maxT]. A ray starting inside hits at
    /// t = 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector2 o, Vector2 dir, float maxT, out float t, out Vector2 normal)
    {
        // Has to come first: the code below looks for a surface being entered, and a ray starting
        // inside has none ahead of it.
        if (ContainsPoint(s, o)) { t = 0; normal = -dir; return true; }
        // Serves as the running best for the tests below, so on a miss t is left at this value and
        // not at maxT.
        t = float.MaxValue;
        normal = default;
        if (s.Kind == ColliderShape.Polyline)
        {
            bool any = false;
            var a = s.Vertex(0);
            for (int i = 1; i < s.Count; i++)
            {
                var b = s.Vertex(i);
                // Each segment is tested as a separate capsule over the full range, and only a
                // strictly nearer hit replaces the best one.
                if (Raycast(WorldShape.Capsule(a, b, s.Radius), o, dir, maxT, out float ti, out var ni) && ti < t)
                {
                    any = true;
                    t = ti;
                    normal = ni;
                }
                a = b;
            }
            return any;
        }
        if (s.Kind == ColliderShape.Box)
        {
            var lo = Unrotate(o - s.A, s.Axis);
            var ld = Unrotate(dir, s.Axis);
            float t0 = 0, t1 = maxT;
            // The start is known to be outside, so any hit enters through a face, and RaySlab
            // records that face's normal here.
            Vector2 ln = default;
            if (!RaySlab(lo.X, ld.X, s.Half.X, new Vector2(1, 0), ref t0, ref t1, ref ln)) return false;
            if (!RaySlab(lo.Y, ld.Y, s.Half.Y, new Vector2(0, 1), ref t0, ref t1, ref ln)) return false;
            t = t0;
            normal = Rotate(ln, s.Axis);
            return true;
        }
        // A capsule's outline is two end circles and two straight sides. Each helper changes t and
        // normal only when it finds a nearer hit, so the calls together leave the nearest.
        bool hit = RayCircle(o, dir, s.A, s.Radius, maxT, ref t, ref normal);
        if (s.A != s.B)
        {
            hit |= RayCircle(o, dir, s.B, s.Radius, maxT, ref t, ref normal);
            var seg = Vector2.Normalize(s.B - s.A);
            // The unit normal from the segment itself: a bare line (radius 0) has no side offset to take it from.
            var perp = new Vector2(-seg.Y, seg.X);
            if (s.Radius <= 0 && Vector2.Dot(perp, o - s.A) < 0) perp = -perp; // the side the ray comes from
            var side = perp * s.Radius;
            // At radius 0 both sides are the same line. The first call wins because the second
            // finds an equal t and is refused, so the normal facing the ray's start must be passed
            // first.
            hit |= RaySegment(o, dir, s.A + side, s.B + side, maxT, perp, ref t, ref normal);
            hit |= RaySegment(o, dir, s.A - side, s.B - side, maxT, -perp, ref t, ref normal);
        }
        return hit;
    }

    private static bool RaySlab(float o, float d, float h, Vector2 axis, ref float t0, ref float t1, ref Vector2 n)
    {
        if (MathF.Abs(d) < Eps) return o >= -h && o <= h;
        float a = (-h - o) / d, b = (h - o) / d;
        var na = -axis;
        if (a > b) { (a, b) = (b, a); na = axis; }
        // Only a later entry replaces the normal, so it belongs to the last slab entered, which is
        // the face actually struck. From o = -3 with d = 1 and h = 1, t0 becomes 2 with the normal
        // on the negative side.
        if (a > t0) { t0 = a; n = na; }
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static bool RayCircle(Vector2 o, Vector2 dir, Vector2 c, float r, float maxT, ref float best, ref Vector2 normal)
    {
        var m = o - c;
        float b = Vector2.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        // The start is outside the circle and the ray heads away from the centre, so it cannot
        // hit.
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The nearer root of the quadratic, which needs a unit direction. From (-3, 0) along X at
        // a unit circle on the origin, b = -3 and cc = 8, so disc = 1 and t = 2.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > maxT || t >= best) return false;
        best = t;
        var p = o + dir * t - c;
        // A circle of radius 0 is hit at its centre, where there is no outward direction, so the
        // normal faces back along the ray.
        normal = p.LengthSquared() > Eps ? Vector2.Normalize(p) : -dir;
        return true;
    }

    private static bool RaySegment(Vector2 o, Vector2 dir, Vector2 a, Vector2 b, float maxT, Vector2 n, ref float best, ref Vector2 normal)
    {
        var e = b - a;
        float denom = Cross(dir, e);
        // A ray parallel to the side never crosses it at a single point; the end circles cover a
        // ray that runs along it.
        if (MathF.Abs(denom) < Eps) return false;
        var ao = a - o;
        // Solves o + t·dir = a + u·e, with u the position along the segment. From the origin along
        // X at (2,-1)-(2,1), denom is 2, so t = 4/2 = 2 and u = 1/2.
        float t = Cross(ao, e) / denom;
        float u = Cross(ao, dir) / denom;
        if (t < 0 || t > maxT || u < 0 || u > 1 || t >= best) return false;
        best = t;
        normal = n;
        return true;
    }
}
