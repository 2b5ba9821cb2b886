/*
 * Turns a SpriteRecipe into an image by compositing its layers, in recipe order, into a
 * premultiplied float buffer that is converted to straight-alpha bytes at the end. For each layer,
 * Shape.From prepares the geometry, DrawLayer maps pixel centres into the layer's own frame,
 * Shape.Distance measures them, and Over blends the resulting coverage of outline and fill, with
 * Sample choosing the fill's colour. The origin is the middle of the canvas, y points up and
 * lengths are in pixels. Nothing is kept between calls. The maths relies on the positive sizes and
 * minimum point counts that RecipeParser checks.
 */
using System.Numerics;

namespace Engine.Art;

/// <summary>
/// Draws recipes into RGBA pixels with signed distance fields: each pixel's coverage is its distance to
/// the shape's edge clamped to one pixel, which anti-aliases every shape the same way.
/// </summary>
public static class Rasterizer
{
    /// <summary>Straight-alpha RGBA bytes, rows top to bottom.</summary>
    public static byte[] Rasterize(SpriteRecipe recipe)
    {
        int w = recipe.Width, h = recipe.Height;
        var acc = new float[w * h * 4]; // premultiplied while compositing
        // Later layers cover earlier ones. A mirrored copy is drawn straight after its own layer,
        // so it lies over that layer and under the next.
        foreach (var layer in recipe.Layers)
        {
            DrawLayer(acc, w, h, layer, mirrored: false);
            if (layer.MirrorX) DrawLayer(acc, w, h, layer, mirrored: true);
        }
        var px = new byte[w * h * 4];
        // Dividing by alpha undoes the premultiplying: a pixel half covered by pure red holds red
        // 0.5 and alpha 0.5, and comes out as red 255, alpha 128. Pixels without alpha are
        // skipped, which avoids a division by zero and leaves them 0, 0, 0, 0.
        for (int i = 0; i < w * h; i++)
        {
            float a = acc[i * 4 + 3];
            if (a <= 0) continue;
            px[i * 4] = ToByte(acc[i * 4] / a);
            px[i * 4 + 1] = ToByte(acc[i * 4 + 1] / a);
            px[i * 4 + 2] = ToByte(acc[i * 4 + 2] / a);
            px[i * 4 + 3] = ToByte(a);
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Draws one layer, or its reflection across the canvas's vertical centre line. The reflection
    /// needs three changes together: the offset's X and the rotation are negated here, and each
    /// sample point's X is negated below. Leaving one out would misplace, wrongly turn or fail to
    /// flip an asymmetric shape.
    /// </summary>
    private static void DrawLayer(float[] acc, int w, int h, LayerRecipe l, bool mirrored)
    {
        var shape = Shape.From(l);
        var at = mirrored ? new Vector2(-l.At.X, l.At.Y) : l.At;
        float rot = (mirrored ? -l.Rotation : l.Rotation) * MathF.PI / 180f;
        float cos = MathF.Cos(rot), sin = MathF.Sin(rot);
        // Without an outline colour the width counts as zero, which also turns off the outline
        // pass below.
        float ow = l.Outline is null ? 0 : MathF.Max(0, l.OutlineWidth);

        // Canvas pixels the layer can touch: its rotated bounds, outline and one pixel of edge.
        float reach = shape.BoundRadius + ow + 1.5f;
        // Clipped to the canvas: at width 64, offset 0 and reach 11.5, columns 20 to 44 are
        // visited. A layer wholly outside gives a start past its end, so the loops do nothing. The
        // rows subtract at.Y because rows run down while y runs up.
        int x0 = Math.Max(0, (int)MathF.Floor(w * 0.5f + at.X - reach));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(w * 0.5f + at.X + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(h * 0.5f - at.Y - reach));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(h * 0.5f - at.Y + reach));

        for (int py = y0; py <= y1; py++)
        {
            // Samples at the pixel's centre with y flipped: in a canvas 64 high, row 0 is at 31.5
            // and row 63 at -31.5.
            float cy = h * 0.5f - (py + 0.5f);
            for (int px = x0; px <= x1; px++)
            {
                float cx = px + 0.5f - w * 0.5f;
                // Into the layer's frame: undo its offset, rotation and mirroring.
                float dx = cx - at.X, dy = cy - at.Y;
                // Rotates by the negative angle, since the point is moved into the layer's frame
                // rather than the shape onto the canvas.
                var p = new Vector2(dx * cos + dy * sin, -dx * sin + dy * cos);
                if (mirrored) p.X = -p.X;
                float d = shape.Distance(p);
                int i = (py * w + px) * 4;
                // The outline is the whole shape grown by ow, not just a rim, so it must go down
                // before the fill, and it shows through a translucent fill. With ow 2, coverage is
                // 1 up to d = 1.5, 0.5 at d = 2 and 0 from d = 2.5.
                if (ow > 0)
                {
                    float cov = Math.Clamp(0.5f - (d - ow), 0f, 1f);
                    if (cov > 0) Over(acc, i, l.Outline!.Value, cov * l.Opacity);
                }
                if (l.Fill is not null)
                {
                    float cov = Math.Clamp(0.5f - d, 0f, 1f);
                    // Sampling at p, in the layer's frame, makes gradients turn and flip with the
                    // shape.
                    if (cov > 0) Over(acc, i, Sample(l.Fill, p, shape.HalfExtents), cov * l.Opacity);
                }
            }
        }
    }

    /// <summary>
    /// Source-over blending on premultiplied values; c itself is straight, so it is multiplied by
    /// its final alpha here. Alpha 0.5 over an existing 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    private static void Over(float[] acc, int i, Color c, float coverage)
    {
        float a = c.a * coverage;
        if (a <= 0) return;
        float k = 1f - a;
        acc[i] = c.r * a + acc[i] * k;
        acc[i + 1] = c.g * a + acc[i + 1] * k;
        acc[i + 2] = c.b * a + acc[i + 2] * k;
        acc[i + 3] = a + acc[i + 3] * k;
    }

    private static Color Sample(Paint paint, Vector2 p, Vector2 half)
    {
        var cs = paint.Colors;
        // A single colour must return here, because the blend below needs two neighbouring stops.
        if (paint.Kind == PaintKind.Solid || cs.Length == 1) return cs[0];
        float t;
        if (paint.Kind == PaintKind.Linear)
        {
            float ang = paint.Angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // Half the length of the shape's box as seen along the gradient, so t runs from 0 to 1
            // across the box at any angle. With half extents (10, 20) and angle 90 the extent is
            // 20: the first colour is at y = -20, the bottom, and the last at y = 20.
            float extent = MathF.Abs(dir.X) * half.X + MathF.Abs(dir.Y) * half.Y;
            t = extent <= 0 ? 0.5f : 0.5f + Vector2.Dot(p, dir) / (2f * extent);
        }
        else
        {
            // The centre is in fractions of the half extents, so (1, 0) is the middle of the right
            // edge. The last colour is reached at the longer half extent times the scale.
            var c = paint.Center * half;
            float reach = MathF.Max(half.X, half.Y) * MathF.Max(paint.Scale, 0.01f);
            t = reach <= 0 ? 0 : (p - c).Length() / reach;
        }
        t = Math.Clamp(t, 0f, 1f) * (cs.Length - 1);
        // Capping k keeps cs[k + 1] in range at the far end: with three colours t = 1 becomes 2, k
        // stays 1 and the blend factor 1 gives the last colour; t = 0.75 becomes 1.5, halfway
        // between the second and third.
        int k = Math.Min((int)t, cs.Length - 2);
        return Color.LerpUnclamped(cs[k], cs[k + 1], t - k);
    }

    /// <summary>A shape in its own frame: signed distance (negative inside) and extents.</summary>
    private readonly struct Shape
    {
        private readonly ShapeKind _kind;
        /// <summary>
        /// What these fields hold depends on the kind. _a is the half size of an ellipse or
        /// rectangle, or a capsule's start, with _b its end. _r is a radius: the circle's, the
        /// middle of a ring's band, a rectangle's corner or half a capsule's width. _w is the
        /// ring's band width.
        /// </summary>
        private readonly Vector2 _a, _b;
        private readonly float _r, _w;
        private readonly Vector2[]? _poly;

        /// <summary>
        /// Half of a box centred on the layer's origin, used to scale gradients.
        /// </summary>
        public Vector2 HalfExtents { get; }
        /// <summary>
        /// Farthest reach from the layer's origin, so it holds at any rotation. If it is too small,
        /// DrawLayer cuts the shape off.
        /// </summary>
        public float BoundRadius { get; }

        private Shape(ShapeKind kind, Vector2 a, Vector2 b, float r, float w, Vector2[]? poly, Vector2 half, float bound)
        {
            _kind = kind; _a = a; _b = b; _r = r; _w = w; _poly = poly;
            HalfExtents = half;
            BoundRadius = bound;
        }

        public static Shape From(LayerRecipe l)
        {
            switch (l.Shape)
            {
                case ShapeKind.Circle:
                    return new Shape(l.Shape, default, default, l.Radius, 0, null, new Vector2(l.Radius), l.Radius);
                case ShapeKind.Ring:
                    {
                        float outer = l.Radius + l.Width * 0.5f;
                        return new Shape(l.Shape, default, default, l.Radius, l.Width, null, new Vector2(outer), outer);
                    }
                case ShapeKind.Ellipse:
                    {
                        var half = l.Size * 0.5f;
                        return new Shape(l.Shape, half, default, 0, 0, null, half, MathF.Max(half.X, half.Y));
                    }
                case ShapeKind.Rect:
                case ShapeKind.RoundRect:
                    {
                        var half = l.Size * 0.5f;
                        // A corner cannot exceed half the shorter side: a 20 x 10 box with radius
                        // 8 gets 5. A plain rectangle is a rounded one with radius 0, so both
                        // share one distance formula.
                        float r = l.Shape == ShapeKind.Rect ? 0 : Math.Clamp(l.Radius, 0, MathF.Min(half.X, half.Y));
                        return new Shape(ShapeKind.RoundRect, half, default, r, 0, null, half, half.Length());
                    }
                case ShapeKind.Capsule:
                    {
                        float hw = l.Width * 0.5f;
                        var min = Vector2.Min(l.From, l.To) - new Vector2(hw);
                        var max = Vector2.Max(l.From, l.To) + new Vector2(hw);
                        float bound = MathF.Max(l.From.Length(), l.To.Length()) + hw;
                        // The box is symmetric about the origin even if the capsule is not: from
                        // (0, 0) to (10, 0) with width 4 the half extents are (12, 2).
                        return new Shape(l.Shape, l.From, l.To, hw, 0, null, Vector2.Max(Vector2.Abs(min), Vector2.Abs(max)), bound);
                    }
                case ShapeKind.Star:
                    {
                        int n = l.Points;
                        float inner = l.Inner > 0 ? l.Inner : l.Radius * 0.45f;
                        var pts = new Vector2[n * 2];
                        // Outer and inner points alternate, so five points make ten vertices 36
                        // degrees apart.
                        for (int i = 0; i < pts.Length; i++)
                        {
                            // First point straight up.
                            float ang = MathF.PI / 2 + i * MathF.PI / n;
                            float rr = (i & 1) == 0 ? l.Radius : inner;
                            pts[i] = new Vector2(MathF.Cos(ang) * rr, MathF.Sin(ang) * rr);
                        }
                        return Polygon(pts);
                    }
                default:
                    return Polygon(l.Vertices);
            }
        }

        private static Shape Polygon(Vector2[] pts)
        {
            var half = Vector2.Zero;
            float bound = 0;
            foreach (var p in pts)
            {
                half = Vector2.Max(half, Vector2.Abs(p));
                bound = MathF.Max(bound, p.Length());
            }
            return new Shape(ShapeKind.Polygon, default, default, 0, 0, pts, half, bound);
        }

        public float Distance(Vector2 p)
        {
            switch (_kind)
            {
                case ShapeKind.Circle: return p.Length() - _r;
                case ShapeKind.Ring: return MathF.Abs(p.Length() - _r) - _w * 0.5f;
                case ShapeKind.Ellipse: return Ellipse(p, _a);
                case ShapeKind.RoundRect:
                    {
                        var q = Vector2.Abs(p) - _a + new Vector2(_r);
                        // The first term measures outside the box, the second inside it. For half
                        // size (10, 5) without rounding, (12, 0) gives 2 and the centre gives -5.
                        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - _r;
                    }
                case ShapeKind.Capsule:
                    {
                        var pa = p - _a;
                        var ba = _b - _a;
                        float dd = Vector2.Dot(ba, ba);
                        // Finds the nearest point on the segment. Equal ends would divide by zero,
                        // so t is 0 and the capsule becomes a circle.
                        float t = dd <= 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / dd, 0f, 1f);
                        return (pa - ba * t).Length() - _r;
                    }
                default: return PolygonDistance(p, _poly!);
            }
        }

        private static float Ellipse(Vector2 p, Vector2 r)
        {
            // Close to the true distance near the edge, which is all anti-aliasing needs.
            float k0 = (p / r).Length();
            float k1 = (p / (r * r)).Length();
            // At the centre both lengths are 0 and the quotient is undefined, so the shorter half
            // axis stands in as the depth.
            return k1 <= 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
        }

        /// <summary>
        /// Keeps the smallest squared distance to an edge and flips the sign at each edge crossed
        /// by a horizontal ray from p, so an odd number of crossings means inside. The winding
        /// direction does not matter, and an area enclosed twice counts as outside.
        /// </summary>
        private static float PolygonDistance(Vector2 p, Vector2[] v)
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                float ee = Vector2.Dot(e, e);
                // Repeated vertices make an edge of length zero, which is then measured as a
                // point.
                var b = w - e * (ee <= 0 ? 0 : Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                // One end is compared with >= and the other with <, so a ray through a shared
                // vertex is not counted for both edges, and a horizontal edge never flips the
                // sign.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
    }
}
