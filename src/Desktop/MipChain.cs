using Raylib_cs;

namespace Desktop;

/// <summary>
/// A texture's pixels with every mipmap level below them, built on the CPU (2x2 box filter) so a worker can make
/// them: the GPU's own mipmap pass runs on the main thread and costs a software renderer a fifth of a second
/// for the sprite sheet alone.
/// </summary>
internal sealed class MipChain
{
    private MipChain(byte[] data, int width, int height, int levels, PixelFormat format)
    {
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
        Format = format;
    }

    /// <summary>Level 0, then each level half the one before (rounded down, at least 1), down to 1x1, back to back.</summary>
    public byte[] Data { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public PixelFormat Format { get; }

    /// <param name="byCoverage">
    /// Colour pixels' colours are averaged weighted by their alpha (a transparent pixel lends no colour), as blending
    /// the level's pixels apart would show them: for a sheet whose neighbouring pixels differ in colour as well as
    /// alpha (outlined glyphs), where a plain mean darkens a glyph's white where it meets the clear pixels round it.
    /// </param>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, bool byCoverage = false)
    {
        int channels = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"Mipmaps of {format} are not built here", nameof(format)),
        };
        if (pixels.Length < width * height * channels) throw new ArgumentException("Fewer pixels than the size says", nameof(pixels));
        int levels = 1, total = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }
        var data = new byte[total];
        pixels[..(width * height * channels)].CopyTo(data);
        int from = 0, pw = width, ph = height;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            int to = from + pw * ph * channels;
            if (byCoverage && channels == 4) HalveByCoverage(data.AsSpan(from, pw * ph * 4), pw, ph, data.AsSpan(to, w * h * 4), w, h);
            else Halve(data.AsSpan(from, pw * ph * channels), pw, ph, data.AsSpan(to, w * h * channels), w, h, channels);
            from = to;
            pw = w;
            ph = h;
        }
        return new MipChain(data, width, height, levels, format);
    }

    // Each pixel the mean of the 2x2 block above it; a side of 1 repeats its only row or column.
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int w, int h, int channels)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            var row0 = src.Slice(y0 * sw * channels, sw * channels);
            var row1 = src.Slice(y1 * sw * channels, sw * channels);
            var outRow = dst.Slice(y * w * channels, w * channels);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * channels, x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                for (int c = 0; c < channels; c++)
                    outRow[x * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }

    // As Halve, each colour weighted by its alpha; a block with no alpha keeps the mean of its colours.
    private static void HalveByCoverage(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int p0 = (y0 * sw + x0) * 4, p1 = (y0 * sw + x1) * 4, p2 = (y1 * sw + x0) * 4, p3 = (y1 * sw + x1) * 4;
                int a0 = src[p0 + 3], a1 = src[p1 + 3], a2 = src[p2 + 3], a3 = src[p3 + 3], sum = a0 + a1 + a2 + a3;
                int o = (y * w + x) * 4;
                for (int c = 0; c < 3; c++)
                    dst[o + c] = sum == 0
                        ? (byte)((src[p0 + c] + src[p1 + c] + src[p2 + c] + src[p3 + c] + 2) >> 2)
                        : (byte)((src[p0 + c] * a0 + src[p1 + c] * a1 + src[p2 + c] * a2 + src[p3 + c] * a3 + sum / 2) / sum);
                dst[o + 3] = (byte)((sum + 2) >> 2);
            }
        }
    }

    /// <summary>The texture with every level (the thread must own the window).</summary>
    public unsafe Texture2D Upload()
    {
        fixed (byte* p = Data)
        {
            var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = Levels, Format = Format };
            return Raylib.LoadTextureFromImage(img);
        }
    }
}
