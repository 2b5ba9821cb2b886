using System.Numerics;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: the world list through the camera, then the screen list, then the letterbox
/// bars. Everything is a textured quad (from the one atlas, or a glyph sheet), recorded into a <see cref="QuadBatch"/>
/// and drawn in a handful of draw calls.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly Texture2D _atlas;
    private readonly MipChain _sheet;
    private readonly RaylibFonts _fonts;
    // Whether an atlas region has no pixel that lets anything under it show (found at its first draw).
    private readonly Dictionary<RectInt, bool> _opaque = new();
    private readonly Stack<Rectangle> _clips = new();
    private readonly TextMeshes _meshes = new();
    private readonly QuadBatch _batch = new();
    private readonly Shader _tinted;

    // Raylib's own shader also multiplies every texel by a colour uniform, which is always white here; the software
    // rasteriser pays that multiply at every pixel it shades (some 6% of a 300-enemy frame's raster). Every vertex has
    // w = 1, so the texture coordinates and colours are interpolated without the perspective divide, which the
    // rasteriser would otherwise pay at every pixel too: the same pixels.
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        noperspective out vec2 fragTexCoord;
        noperspective out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TintedTexel = """
        #version 330
        noperspective in vec2 fragTexCoord;
        noperspective in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    /// <param name="sheet">The sprite sheet with its mipmaps (<see cref="SheetOf"/>, built off the main thread).</param>
    public FrameRenderer(MipChain sheet, RaylibFonts fonts)
    {
        _fonts = fonts;
        _sheet = sheet;
        _atlas = sheet.Upload();
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        _tinted = TintedOrDefault();
    }

    // A context without GLSL 3.30 draws with Raylib's own shader, which gives the same pixels.
    private static unsafe Shader TintedOrDefault()
    {
        var tinted = Raylib.LoadShaderFromMemory(PlainVertex, TintedTexel);
        return Raylib.IsShaderValid(tinted) ? tinted : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
    }

    /// <summary>The sprite sheet's pixels with their mipmaps (any thread).</summary>
    public static MipChain SheetOf(AtlasImage image) =>
        MipChain.Build(image.Pixels ?? new byte[image.Width * image.Height * 4], image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8);

    /// <summary>Whether a command is left out of the frame.</summary>
    internal delegate bool CommandFilter(in DrawCommand c);

    /// <summary>Commands left out of the frame's lists (the raster probe's parts); none normally.</summary>
    internal CommandFilter? LeaveOut { get; set; }

    /// <summary>Whether the screen list is drawn (the raster probe leaves it out to time it).</summary>
    internal bool DrawScreen { get; set; } = true;

    /// <summary>Quads of the last frame: sprites, slices and text glyphs (outline passes included).</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>Maps command units to window pixels: x' = Ox + x·K, y' = Oy − y·K.</summary>
    private readonly record struct Mapping(float K, float Ox, float Oy)
    {
        public Vector2 Apply(Vector2 p) => new(Ox + p.X * K, Oy - p.Y * K);
    }

    /// <summary>Records and draws a frame into the frame Raylib has begun.</summary>
    public void Draw(RenderFrame frame, Letterbox box, int windowWidth, int windowHeight)
    {
        Record(frame, box, windowWidth, windowHeight);
        Replay();
    }

    /// <summary>
    /// Lays a frame out into the renderer's vertex arrays without drawing (no GL but the upload of text made since the
    /// last frame), so it can run while the frame before is still being drawn.
    /// </summary>
    public void Record(RenderFrame frame, Letterbox box, int windowWidth, int windowHeight)
    {
        LastQuadCount = 0;
        _batch.Begin();
        _fonts.BeginFrame();
        // A screen that fills the window is cleared to its own background: a rectangle over it would be one more pass
        // over every pixel, which the software rasteriser pays in full.
        if (box.OffsetX <= 0 && box.OffsetY <= 0 && box.Width >= windowWidth && box.Height >= windowHeight)
            _batch.Clear(ToRaylib(frame.Background));
        else
        {
            _batch.Clear(RColor.Black);
            _batch.Fill((int)box.OffsetX, (int)box.OffsetY, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height), ToRaylib(frame.Background));
        }

        if (frame.Camera is not null && frame.View.height > 0)
        {
            var view = frame.View;
            float k = box.Height / view.height;
            DrawList(frame.World, new Mapping(k, box.OffsetX - view.xMin * k, box.OffsetY + view.yMax * k), opaqueFirst: true);
        }
        if (DrawScreen) DrawList(frame.Screen, new Mapping(box.Scale, box.OffsetX, box.OffsetY + box.Height));
        EndClips();

        // Bars last, so nothing drawn past the logical screen shows.
        var bar = RColor.Black;
        if (box.OffsetX > 0)
        {
            _batch.Fill(0, 0, (int)box.OffsetX, windowHeight, bar);
            _batch.Fill((int)(box.OffsetX + box.Width), 0, windowWidth, windowHeight, bar);
        }
        if (box.OffsetY > 0)
        {
            _batch.Fill(0, 0, windowWidth, (int)box.OffsetY, bar);
            _batch.Fill(0, (int)(box.OffsetY + box.Height), windowWidth, windowHeight, bar);
        }
    }

    /// <summary>Draws the recorded frame into the frame Raylib has begun.</summary>
    public void Replay() => _batch.Replay(_tinted);

    /// <param name="opaqueFirst">
    /// The opaque sprites the list begins with (the ground, which hides what is under it) are drawn without blending:
    /// the software rasteriser then writes their pixels without reading what is there, a fraction of the cost. Drawn
    /// texel for pixel (the stage's tiles in a window of the logical height), they are sampled nearest, not filtered:
    /// the same pixels but for a shift of under half a pixel, and the rasteriser's cost of the window-wide ground
    /// falls by a fifth.
    /// </param>
    private void DrawList(Engine.DrawList list, Mapping m, bool opaqueFirst = false)
    {
        bool blending = true, nearest = false;
        if (opaqueFirst && list.Count > 0 && IsOpaque(in list[0]))
        {
            _batch.Blend(false);
            blending = false;
        }
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (LeaveOut is not null && LeaveOut(in c)) continue;
            if (!blending && !IsOpaque(in c))
            {
                // The opaque run goes to the rasteriser at once: its threads draw the window-wide ground while this
                // thread submits the rest of the frame, which they would otherwise wait for. Flushes every few hundred
                // quads beside it made the frame slower, not faster.
                _batch.Flush();
                _batch.Blend(true);
                blending = true;
            }
            if (nearest != (!blending && TexelForPixel(in c, m.K)))
            {
                nearest = !nearest;
                _batch.Nearest(_atlas, nearest);
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c, m); break;
                case DrawKind.SlicedSprite:
                    if (c.Rotation != 0) DrawSprite(in c, m); else DrawSliced(in c, m);
                    break;
                case DrawKind.Text: DrawText(in c, m); break;
                case DrawKind.PushClip: PushClip(in c, m); break;
                case DrawKind.PopClip: PopClip(); break;
                case DrawKind.RadialSprite: DrawRadial(in c, m); break;
                case DrawKind.Quad: DrawQuad(in c, m); break;
            }
        }
        if (!blending) _batch.Blend(true);
        if (nearest) _batch.Nearest(_atlas, false);
    }

    /// <summary>
    /// Whether an unturned sprite is drawn at one window pixel a texel, within a quarter of a pixel across its width
    /// and height (where nearest sampling gives filtering's pixels back, shifted by less than half a pixel).
    /// </summary>
    internal static bool TexelForPixel(in DrawCommand c, float pixelsPerUnit) =>
        c.Kind == DrawKind.Sprite && c.Rotation == 0f && c.Source.width > 0 && c.Source.height > 0
        && MathF.Abs(c.Size.X * pixelsPerUnit - c.Source.width) <= 0.25f
        && MathF.Abs(c.Size.Y * pixelsPerUnit - c.Source.height) <= 0.25f;

    private bool IsOpaque(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Sprite || c.Color.a < 1f) return false;
        if (_opaque.TryGetValue(c.Source, out bool opaque)) return opaque;
        return _opaque[c.Source] = RegionOpaque(c.Source);
    }

    private bool RegionOpaque(RectInt r)
    {
        // Level 0 of the sheet, RGBA rows top to bottom.
        var px = _sheet.Data;
        if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.x + r.width > _sheet.Width || r.y + r.height > _sheet.Height) return false;
        for (int y = r.y; y < r.y + r.height; y++)
            for (int x = r.x, i = (y * _sheet.Width + x) * 4 + 3; x < r.x + r.width; x++, i += 4)
                if (px[i] != 255) return false;
        return true;
    }

    private void DrawSprite(in DrawCommand c, Mapping m)
    {
        var at = m.Apply(c.Position);
        float w = c.Size.X * m.K, h = c.Size.Y * m.K;
        var src = new Rectangle(c.Source.x, c.Source.y, c.FlipX ? -c.Source.width : c.Source.width, c.FlipY ? -c.Source.height : c.Source.height);
        // A flipped quad mirrors about its pivot.
        float px = c.FlipX ? 1f - c.Pivot.X : c.Pivot.X;
        float py = c.FlipY ? 1f - c.Pivot.Y : c.Pivot.Y;
        _batch.TexturePro(_atlas, src, new Rectangle(at.X, at.Y, w, h), new Vector2(px * w, (1f - py) * h), -c.Rotation, ToRaylib(c.Color));
        LastQuadCount++;
    }

    private void DrawSliced(in DrawCommand c, Mapping m)
    {
        var at = m.Apply(c.Position);
        float w = c.Size.X * m.K, h = c.Size.Y * m.K;
        float x0 = at.X - c.Pivot.X * w, y0 = at.Y - (1f - c.Pivot.Y) * h;
        var s = c.Source;
        float bs = c.BorderScale * m.K;
        // Border in window pixels (left, bottom, right, top), shrunk when the quad is smaller than its corners.
        float l = c.Border.X * bs, b = c.Border.Y * bs, r = c.Border.Z * bs, t = c.Border.W * bs;
        if (l + r > w && l + r > 0) { float f = w / (l + r); l *= f; r *= f; }
        if (t + b > h && t + b > 0) { float f = h / (t + b); t *= f; b *= f; }
        Span<float> sx = [s.x, s.x + c.Border.X, s.x + s.width - c.Border.Z, s.x + s.width];
        Span<float> sy = [s.y, s.y + c.Border.W, s.y + s.height - c.Border.Y, s.y + s.height];
        Span<float> dx = [x0, x0 + l, x0 + w - r, x0 + w];
        Span<float> dy = [y0, y0 + t, y0 + h - b, y0 + h];
        var tint = ToRaylib(c.Color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                if (dw <= 0 || dh <= 0) continue;
                _batch.TexturePro(_atlas, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, tint);
                LastQuadCount++;
            }
    }

    // A pie of the region as a fan of textured triangles whose outer points run along the quad's edge.
    private void DrawRadial(in DrawCommand c, Mapping m)
    {
        if (c.Fill <= 0f) return;
        if (c.Fill >= 0.999f) { DrawSprite(in c, m); return; }
        var at = m.Apply(c.Position);
        float w = c.Size.X * m.K, h = c.Size.Y * m.K;
        float x0 = at.X - c.Pivot.X * w, y0 = at.Y - (1f - c.Pivot.Y) * h;
        float rot = -c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rot), sin = MathF.Sin(rot);
        // Angles clockwise on screen from the top: bottom 180, right 90, top 0, left 270.
        float start = c.FillOrigin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f } * MathF.PI / 180f;
        float sweep = c.Fill * MathF.Tau * (c.FillClockwise ? 1f : -1f);
        int segments = Math.Max(2, (int)(c.Fill * 48));
        var s = c.Source;
        var tint = ToRaylib(c.Color);

        Vector2 Point(Vector2 n)
        {
            var p = new Vector2(x0 + n.X * w, y0 + n.Y * h) - at;
            return at + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f + d.X * k, 0.5f + d.Y * k);
        }
        Vector2 Tex(Vector2 n) => new((s.x + n.X * s.width) / _atlas.Width, (s.y + n.Y * s.height) / _atlas.Height);

        // Each slice is a triangle, drawn as a quad whose last corner repeats its third (an empty second triangle).
        _batch.Cull(false);
        var centre = new Vector2(0.5f, 0.5f);
        var pc = Point(centre);
        var tc = Tex(centre);
        for (int i = 0; i < segments; i++)
        {
            var e0 = Edge(start + sweep * i / segments);
            var e1 = Edge(start + sweep * (i + 1) / segments);
            var p1 = Point(e1);
            var t1 = Tex(e1);
            _batch.Quad(_atlas.Id, pc, tc, Point(e0), Tex(e0), p1, t1, p1, t1, tint, tint, tint, tint);
        }
        _batch.Cull(true);
        LastQuadCount += segments;
    }

    // Same primitive and texture as the sprite quads, so strips batch with them.
    private void DrawQuad(in DrawCommand c, Mapping m)
    {
        var a = m.Apply(c.Position);
        var b = m.Apply(c.Size);
        var cc = m.Apply(new Vector2(c.Border.X, c.Border.Y));
        var d = m.Apply(new Vector2(c.Border.Z, c.Border.W));
        var s = c.Source;
        float u0 = (s.x + s.width * 0.25f) / _atlas.Width, u1 = (s.x + s.width * 0.75f) / _atlas.Width;
        float v0 = (s.y + s.height * 0.25f) / _atlas.Height, v1 = (s.y + s.height * 0.75f) / _atlas.Height;
        var from = ToRaylib(c.Color);
        var to = ToRaylib(c.OutlineColor);
        // Raylib culls back faces: keep the winding of its own quads whichever way the strip runs.
        float cross = (b.X - a.X) * (cc.Y - b.Y) - (b.Y - a.Y) * (cc.X - b.X);
        if (cross <= 0)
            _batch.Quad(_atlas.Id, a, new(u0, v0), b, new(u0, v1), cc, new(u1, v1), d, new(u1, v0), from, from, to, to);
        else
            _batch.Quad(_atlas.Id, a, new(u0, v0), d, new(u1, v0), cc, new(u1, v1), b, new(u0, v1), from, to, to, from);
        LastQuadCount++;
    }

    private void DrawText(in DrawCommand c, Mapping m)
    {
        var text = c.Characters;
        if (text.IsEmpty) return;
        float size = c.FontSize * m.K;
        if (size < 1f) return;
        var font = _fonts.Pick(size, c.Bold);
        var at = m.Apply(c.Position);
        float lineH = _fonts.LineHeight(size);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float boxH = size + (lines - 1) * lineH;
        float top = c.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => 0,
            TextVerticalAlignment.Bottom => -boxH,
            _ => -boxH * 0.5f,
        };
        var tint = ToRaylib(c.Color);
        var outline = ToRaylib(c.OutlineColor.WithAlpha(c.OutlineColor.a * c.Color.a));
        float ow = c.OutlineWidth * m.K;
        if (lines == 1 && c.Rotation == 0f && DrawLaidOut(in c, text, font, at, top, size, ow, tint, outline)) return;
        int li = 0;
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            float lw = _fonts.MeasureLine(font, line, size);
            float left = c.Alignment switch
            {
                TextAlignment.Left => 0,
                TextAlignment.Right => -lw,
                _ => -lw * 0.5f,
            };
            var origin = new Vector2(-left, -(top + li * lineH));
            if (FilledOf(in c, size, ow, tint, outline, out var filledTint) is { } filled)
            {
                _fonts.DrawLine(_batch, filled, line, at, origin, -c.Rotation, size, filledTint);
                LastQuadCount += line.Length;
                li++;
                continue;
            }
            if (ow >= 0.5f && _fonts.OutlineOf(size, c.Bold, ow) is { } outlineFont)
            {
                _fonts.DrawLine(_batch, outlineFont, line, at, origin, -c.Rotation, size, outline);
                LastQuadCount += line.Length;
            }
            else if (ow >= 0.5f)
            {
                // Until the grown outline is ready: a thin outline needs only the four diagonals; a thick one all eight directions.
                int passes = ow < 2f ? 4 : 8;
                for (int d = 0; d < passes; d++)
                {
                    float a = passes == 4 ? (d * 2 + 1) * MathF.PI / 4f : d * MathF.PI / 4f;
                    _fonts.DrawLine(_batch, font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, origin, -c.Rotation, size, outline);
                }
                LastQuadCount += passes * line.Length;
            }
            _fonts.DrawLine(_batch, font, line, at, origin, -c.Rotation, size, tint);
            LastQuadCount += line.Length;
            li++;
        }
    }

    // A line unturned, from its kept glyph quads (damage numbers, labels, counters: the same texts frame after frame).
    // False, with nothing drawn, while its outline has no grown sheet yet (the caller draws offset copies).
    private bool DrawLaidOut(in DrawCommand c, ReadOnlySpan<char> text, GlyphSheet font, Vector2 at, float top, float size, float ow, RColor tint, RColor outline)
    {
        GlyphSheet? outlineFont = null;
        if (FilledOf(in c, size, ow, tint, outline, out var filledTint) is { } filled)
        {
            // The glyphs over their outline, one quad each.
            font = filled;
            tint = filledTint;
            ow = 0f;
        }
        if (ow >= 0.5f && (outlineFont = _fonts.OutlineOf(size, c.Bold, ow)) is null) return false;
        var mesh = _meshes.Of(font, in c, text);
        float lw = mesh.Advance * size / font.BaseSize;
        float left = c.Alignment switch
        {
            TextAlignment.Left => 0,
            TextAlignment.Right => -lw,
            _ => -lw * 0.5f,
        };
        var topLeft = at + new Vector2(left, top);
        if (outlineFont is not null)
        {
            var shape = _meshes.Of(outlineFont, in c, text);
            TextMeshes.Draw(_batch, outlineFont, shape, topLeft, size, outline);
            LastQuadCount += shape.Count;
        }
        TextMeshes.Draw(_batch, font, mesh, topLeft, size, tint);
        LastQuadCount += mesh.Count;
        return true;
    }

    // The sheet that draws an outlined text as one quad a glyph, and the tint to draw it with: white glyphs tinted
    // where that keeps the outline's colour, else glyphs of the text's own colour; none for a fading text, or until
    // the sheet is made.
    private GlyphSheet? FilledOf(in DrawCommand c, float size, float ow, RColor tint, RColor outline, out RColor drawTint)
    {
        drawTint = tint;
        if (ow < 0.5f || tint.A != 255) return null;
        if (OneQuad(tint, outline)) return _fonts.FilledOf(size, c.Bold, ow, outline, RColor.White);
        drawTint = RColor.White;
        return _fonts.FilledOf(size, c.Bold, ow, outline, tint);
    }

    /// <summary>Levels (of 255) a channel of the outline may move when a composite glyph is tinted.</summary>
    internal const int OneQuadTolerance = 3;

    /// <summary>
    /// Whether an outlined text of <paramref name="tint"/> draws from the composite of white glyphs over their outline
    /// in <paramref name="outline"/>: the tint multiplies the outline's colour too, so only where that keeps every
    /// channel within <see cref="OneQuadTolerance"/> levels of the outline (a white tint; any tint of a black outline),
    /// and only opaque: a fading text's fill lets its own outline show through when the two are drawn apart.
    /// </summary>
    internal static bool OneQuad(RColor tint, RColor outline)
    {
        if (tint.A != 255) return false;
        return Shift(outline.R, tint.R) <= OneQuadTolerance && Shift(outline.G, tint.G) <= OneQuadTolerance && Shift(outline.B, tint.B) <= OneQuadTolerance;

        static int Shift(byte o, byte t) => o - (o * t + 127) / 255;
    }

    private void PushClip(in DrawCommand c, Mapping m)
    {
        var a = m.Apply(c.Position);
        var b = m.Apply(c.Position + c.Size);
        var r = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
        _clips.Push(r);
        Apply(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else _batch.EndScissor();
    }

    private void EndClips()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        _batch.EndScissor();
    }

    private void Apply(Rectangle r) =>
        _batch.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static RColor ToRaylib(EColor c)
    {
        Color32 b = c;
        return new RColor(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        _batch.Dispose();
        Raylib.UnloadShader(_tinted);
        Raylib.UnloadTexture(_atlas);
    }
}
