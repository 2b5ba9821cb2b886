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

    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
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
            Halve(data.AsSpan(from, pw * ph * channels), pw, ph, data.AsSpan(to, w * h * channels), w, h, channels);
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
