using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// A frame's quads and the state changes between them, written into the renderer's own vertex arrays and drawn later
/// with a draw call a run of one texture. Recording touches no GL, so a frame is recorded while the rasteriser still
/// draws the one before and only the upload and the draw calls wait for the swap; through Raylib's immediate calls
/// every quad cost a dozen native calls on the submitting thread. The corners, texture coordinates, winding and
/// indices are those of Raylib's own quads, so the pixels are the same.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    // 16-bit indices (Raylib's element draw) reach 65,535 vertices: a chunk holds what one index buffer can address.
    internal const int QuadsPerChunk = 16383;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const uint GlColorBufferBit = 0x4000;
    private static readonly delegate* unmanaged<uint, void> s_clear = (delegate* unmanaged<uint, void>)GlLibrary.Export("glClear");
    // Raylib's attribute locations for its shaders: position, texture coordinates, colour.
    private const uint PositionAt = 0, TexCoordAt = 1, ColorAt = 3;
    // Depth has no test here; any value inside the view's range draws alike.
    private const float Depth = -0.5f;

    private enum OpKind : byte { Quads, Clear, Blend, Nearest, Scissor, EndScissor, Flush, Cull, Fill, TurnedQuads }

    private struct Op
    {
        public OpKind Kind;
        public bool On;
        public uint Texture;
        public int First, Count;
        public int X, Y, W, H;
        public int Levels;
        public RColor Color;
        public Vector2 Position, Origin;
        public float Rotation;
    }

    private sealed class Chunk
    {
        public readonly float[] Positions = new float[QuadsPerChunk * 4 * 3];
        public readonly float[] TexCoords = new float[QuadsPerChunk * 4 * 2];
        public readonly byte[] Colors = new byte[QuadsPerChunk * 4 * 4];
        public uint Vao, PositionVbo, TexCoordVbo, ColorVbo, Ebo;
    }

    private readonly List<Chunk> _chunks = new();
    private Op[] _ops = new Op[256];
    private int _opCount;
    private int _quads;
    // Glyphs of turned text, drawn by Raylib under its own transform: (texture, source, target, tint).
    private readonly List<(Texture2D Texture, Rectangle Source, Rectangle Target, RColor Tint)> _turned = new();

    /// <summary>Quads recorded since <see cref="Begin"/>.</summary>
    public int QuadCount => _quads;

    public void Begin()
    {
        _opCount = 0;
        _quads = 0;
        _turned.Clear();
    }

    public void Clear(RColor color) => Add(new Op { Kind = OpKind.Clear, Color = color });

    public void Blend(bool on) => Add(new Op { Kind = OpKind.Blend, On = on });

    /// <summary>Samples <paramref name="texture"/> nearest from here on, or back with its bilinear filter.</summary>
    public void Nearest(Texture2D texture, bool on) => Add(new Op { Kind = OpKind.Nearest, On = on, Texture = texture.Id, Levels = texture.Mipmaps });

    public void Scissor(int x, int y, int width, int height) => Add(new Op { Kind = OpKind.Scissor, X = x, Y = y, W = width, H = height });

    public void EndScissor() => Add(new Op { Kind = OpKind.EndScissor });

    /// <summary>Hands what is drawn so far to the rasteriser (glFlush), so its threads start on it.</summary>
    public void Flush() => Add(new Op { Kind = OpKind.Flush });

    public void Cull(bool on) => Add(new Op { Kind = OpKind.Cull, On = on });

    /// <summary>A rectangle of plain colour, drawn by Raylib (the letterbox's bars).</summary>
    public void Fill(int x, int y, int width, int height, RColor color) =>
        Add(new Op { Kind = OpKind.Fill, X = x, Y = y, W = width, H = height, Color = color });

    /// <summary>
    /// Glyphs turned by <paramref name="rotation"/> degrees round <paramref name="position"/>, their targets relative to
    /// <paramref name="origin"/>: drawn by Raylib under its transform, as they are rare.
    /// </summary>
    public void TurnedGlyph(Texture2D texture, Rectangle source, Rectangle target, Vector2 position, Vector2 origin, float rotation, RColor tint)
    {
        ref var last = ref LastOp(OpKind.TurnedQuads);
        if (!Unsafe.IsNullRef(ref last) && last.Position == position && last.Origin == origin && last.Rotation == rotation)
            last.Count++;
        else
            Add(new Op { Kind = OpKind.TurnedQuads, First = _turned.Count, Count = 1, Position = position, Origin = origin, Rotation = rotation });
        _turned.Add((texture, source, target, tint));
    }

    /// <summary>A quad as Raylib's DrawTexturePro lays it out: the corners, texture coordinates and flips alike.</summary>
    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (texture.Id == 0) return;
        float width = texture.Width, height = texture.Height;
        bool flipX = false;
        if (source.Width < 0) { flipX = true; source.Width *= -1; }
        if (source.Height < 0) source.Y -= source.Height;
        if (dest.Width < 0) dest.Width *= -1;
        if (dest.Height < 0) dest.Height *= -1;

        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            topLeft = new(x, y);
            topRight = new(x + dest.Width, y);
            bottomLeft = new(x, y + dest.Height);
            bottomRight = new(x + dest.Width, y + dest.Height);
        }
        else
        {
            float sin = MathF.Sin(rotation * (MathF.PI / 180f)), cos = MathF.Cos(rotation * (MathF.PI / 180f));
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            topLeft = new(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bottomLeft = new(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            bottomRight = new(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin, y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }

        float u0 = source.X / width, u1 = (source.X + source.Width) / width;
        float v0 = source.Y / height, v1 = (source.Y + source.Height) / height;
        if (flipX) (u0, u1) = (u1, u0);
        // Raylib's order: top left, bottom left, bottom right, top right.
        Quad(texture.Id, topLeft, new(u0, v0), bottomLeft, new(u0, v1), bottomRight, new(u1, v1), topRight, new(u1, v0), tint, tint, tint, tint);
    }

    /// <summary>A quad of four corners in drawing order (two triangles: 0-1-2 and 0-2-3).</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3,
        RColor c0, RColor c1, RColor c2, RColor c3)
    {
        int chunk = _quads / QuadsPerChunk, at = _quads % QuadsPerChunk;
        if (chunk == _chunks.Count) _chunks.Add(new Chunk());
        var k = _chunks[chunk];

        ref var last = ref LastOp(OpKind.Quads);
        if (!Unsafe.IsNullRef(ref last) && last.Texture == texture && last.First + last.Count == _quads && at != 0)
            last.Count++;
        else
            Add(new Op { Kind = OpKind.Quads, Texture = texture, First = _quads, Count = 1 });
        _quads++;

        var pos = k.Positions.AsSpan(at * 12, 12);
        pos[0] = p0.X; pos[1] = p0.Y; pos[2] = Depth;
        pos[3] = p1.X; pos[4] = p1.Y; pos[5] = Depth;
        pos[6] = p2.X; pos[7] = p2.Y; pos[8] = Depth;
        pos[9] = p3.X; pos[10] = p3.Y; pos[11] = Depth;
        var uv = k.TexCoords.AsSpan(at * 8, 8);
        uv[0] = t0.X; uv[1] = t0.Y; uv[2] = t1.X; uv[3] = t1.Y; uv[4] = t2.X; uv[5] = t2.Y; uv[6] = t3.X; uv[7] = t3.Y;
        var col = k.Colors.AsSpan(at * 16, 16);
        Put(col, 0, c0); Put(col, 4, c1); Put(col, 8, c2); Put(col, 12, c3);

        static void Put(Span<byte> to, int i, RColor c)
        {
            to[i] = c.R; to[i + 1] = c.G; to[i + 2] = c.B; to[i + 3] = c.A;
        }
    }

    /// <summary>
    /// Draws what was recorded, in order, into the frame Raylib has begun, with <paramref name="shader"/> (a shader of
    /// Raylib's attribute and uniform names).
    /// </summary>
    public void Replay(Shader shader)
    {
        // Raylib's own draws here (the fills, turned text) use the shader too.
        Raylib.BeginShaderMode(shader);
        for (int c = 0; c * QuadsPerChunk < _quads; c++)
        {
            var k = _chunks[c];
            if (k.Vao == 0) Create(k);
            int n = Math.Min(QuadsPerChunk, _quads - c * QuadsPerChunk) * 4;
            fixed (float* p = k.Positions) Rlgl.UpdateVertexBuffer(k.PositionVbo, p, n * 3 * sizeof(float), 0);
            fixed (float* p = k.TexCoords) Rlgl.UpdateVertexBuffer(k.TexCoordVbo, p, n * 2 * sizeof(float), 0);
            fixed (byte* p = k.Colors) Rlgl.UpdateVertexBuffer(k.ColorVbo, p, n * 4, 0);
        }

        var window = GuardBand.Current();
        bool ready = false;
        int vao = -1;
        uint bound = 0;
        for (int i = 0; i < _opCount; i++)
        {
            ref readonly var op = ref _ops[i];
            switch (op.Kind)
            {
                case OpKind.Quads:
                    if (!ready)
                    {
                        Use(shader, window);
                        ready = true;
                        vao = -1;
                        bound = 0;
                    }
                    int chunk = op.First / QuadsPerChunk;
                    if (chunk != vao)
                    {
                        Rlgl.EnableVertexArray(_chunks[chunk].Vao);
                        vao = chunk;
                    }
                    if (op.Texture != bound)
                    {
                        Rlgl.EnableTexture(op.Texture);
                        bound = op.Texture;
                    }
                    Rlgl.DrawVertexArrayElements(op.First % QuadsPerChunk * 6, op.Count * 6, null);
                    break;
                case OpKind.Clear:
                    ClearColour(op.Color);
                    break;
                case OpKind.Blend:
                    if (op.On) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                    break;
                case OpKind.Nearest:
                    if (op.On)
                    {
                        Rlgl.TextureParameters(op.Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
                        Rlgl.TextureParameters(op.Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
                    }
                    else
                        Raylib.SetTextureFilter(new Texture2D { Id = op.Texture, Mipmaps = op.Levels }, TextureFilter.Bilinear);
                    // Setting a texture's parameters leaves no texture bound.
                    bound = 0;
                    break;
                // Raylib's scissor calls draw its own batch first, which leaves its own shader and buffers bound.
                case OpKind.Scissor:
                    GuardBand.Leave(window);
                    Raylib.BeginScissorMode(op.X, op.Y, op.W, op.H);
                    ready = false;
                    break;
                case OpKind.EndScissor:
                    GuardBand.Leave(window);
                    Raylib.EndScissorMode();
                    ready = false;
                    break;
                case OpKind.Flush:
                    GlFlush.Run();
                    break;
                case OpKind.Cull:
                    if (op.On) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                case OpKind.Fill:
                    GuardBand.Leave(window);
                    Raylib.DrawRectangle(op.X, op.Y, op.W, op.H, op.Color);
                    Rlgl.DrawRenderBatchActive();
                    ready = false;
                    break;
                case OpKind.TurnedQuads:
                    GuardBand.Leave(window);
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(op.Position.X, op.Position.Y, 0f);
                    Rlgl.Rotatef(op.Rotation, 0f, 0f, 1f);
                    Rlgl.Translatef(-op.Origin.X, -op.Origin.Y, 0f);
                    for (int g = op.First; g < op.First + op.Count; g++)
                    {
                        var (texture, source, target, tint) = _turned[g];
                        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
                    }
                    Rlgl.PopMatrix();
                    Rlgl.DrawRenderBatchActive();
                    ready = false;
                    break;
            }
        }
        if (ready)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            GuardBand.Leave(window);
        }
        Raylib.EndShaderMode();
    }

    // Only the colour: nothing here tests depth, and clearing the window's depth buffer too is one more pass over a
    // window's worth of memory for a software rasteriser.
    private static void ClearColour(RColor colour)
    {
        if (s_clear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        s_clear(GlColorBufferBit);
    }

    // The shader with the frame's transform, as Raylib's own batch sets it before its draws, in the grown viewport.
    private static void Use(Shader shader, GuardBand.Viewport? window)
    {
        Rlgl.EnableShader(shader.Id);
        var mvp = GuardBand.Enter(window, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int unit = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void Create(Chunk k)
    {
        k.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(k.Vao);
        k.PositionVbo = Rlgl.LoadVertexBuffer(null, k.Positions.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(PositionAt, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAt);
        k.TexCoordVbo = Rlgl.LoadVertexBuffer(null, k.TexCoords.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(TexCoordAt, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(TexCoordAt);
        k.ColorVbo = Rlgl.LoadVertexBuffer(null, k.Colors.Length, true);
        Rlgl.SetVertexAttribute(ColorAt, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAt);
        var indices = new ushort[QuadsPerChunk * 6];
        for (int q = 0; q < QuadsPerChunk; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) k.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The runs of quads drawn by one call each, in order (for tests).</summary>
    internal List<(uint Texture, int First, int Count)> Runs()
    {
        var runs = new List<(uint, int, int)>();
        foreach (var op in _ops.AsSpan(0, _opCount))
            if (op.Kind == OpKind.Quads) runs.Add((op.Texture, op.First, op.Count));
        return runs;
    }

    /// <summary>A recorded corner of a quad (for tests).</summary>
    internal (Vector2 Position, Vector2 TexCoord, RColor Color) Corner(int quad, int corner)
    {
        var k = _chunks[quad / QuadsPerChunk];
        int v = quad % QuadsPerChunk * 4 + corner;
        return (new(k.Positions[v * 3], k.Positions[v * 3 + 1]), new(k.TexCoords[v * 2], k.TexCoords[v * 2 + 1]),
            new RColor(k.Colors[v * 4], k.Colors[v * 4 + 1], k.Colors[v * 4 + 2], k.Colors[v * 4 + 3]));
    }

    private ref Op LastOp(OpKind kind)
    {
        if (_opCount == 0 || _ops[_opCount - 1].Kind != kind) return ref Unsafe.NullRef<Op>();
        return ref _ops[_opCount - 1];
    }

    private void Add(in Op op)
    {
        if (_opCount == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_opCount++] = op;
    }

    public void Dispose()
    {
        foreach (var k in _chunks)
        {
            if (k.Vao == 0) continue;
            Rlgl.UnloadVertexArray(k.Vao);
            Rlgl.UnloadVertexBuffer(k.PositionVbo);
            Rlgl.UnloadVertexBuffer(k.TexCoordVbo);
            Rlgl.UnloadVertexBuffer(k.ColorVbo);
            Rlgl.UnloadVertexBuffer(k.Ebo);
        }
        _chunks.Clear();
    }
}
