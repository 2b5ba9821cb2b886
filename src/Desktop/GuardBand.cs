using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The frame's quads are drawn with the viewport grown past the window on every side and the transform shrunk to
/// match, so every pixel lands where it did and a quad that crosses the window's edge still lies inside the clip
/// volume. The software rasteriser's vertex stage cuts such a quad at the edge itself, and one cut quad sends its whole
/// draw call through the stage's slow path, a primitive at a time; its rasteriser keeps to the window either way.
/// </summary>
internal static unsafe class GuardBand
{
    /// <summary>Window pixels past each edge that a quad may reach uncut.</summary>
    internal const int Margin = 2048;
    private const int GlViewport = 0x0BA2, GlMaxViewportDims = 0x0D3A;

    private static readonly delegate* unmanaged<int, int*, void> s_getIntegers =
        (delegate* unmanaged<int, int*, void>)GlLibrary.Export("glGetIntegerv");
    private static int s_maxWidth = -1, s_maxHeight = -1;

    /// <summary>A viewport in window pixels, from the bottom-left corner.</summary>
    internal readonly record struct Viewport(int X, int Y, int Width, int Height);

    /// <summary>
    /// The viewport grown by up to <see cref="Margin"/> a side (within the driver's largest) and the scale of the
    /// normalised coordinates that keeps every point on the same window pixel.
    /// </summary>
    internal static (Viewport Grown, Vector2 Scale) Grow(Viewport v, int maxWidth, int maxHeight)
    {
        int margin = Math.Min(Margin, Math.Min((maxWidth - v.Width) / 2, (maxHeight - v.Height) / 2));
        if (margin <= 0 || v.Width <= 0 || v.Height <= 0) return (v, Vector2.One);
        var grown = new Viewport(v.X - margin, v.Y - margin, v.Width + 2 * margin, v.Height + 2 * margin);
        return (grown, new Vector2((float)v.Width / grown.Width, (float)v.Height / grown.Height));
    }

    /// <summary>The viewport now set, or null without the GL call.</summary>
    internal static Viewport? Current()
    {
        if (s_getIntegers == null) return null;
        int* v = stackalloc int[4];
        s_getIntegers(GlViewport, v);
        if (s_maxWidth < 0)
        {
            int* max = stackalloc int[2];
            s_getIntegers(GlMaxViewportDims, max);
            (s_maxWidth, s_maxHeight) = (max[0], max[1]);
        }
        return new Viewport(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Grows the viewport; returns the transform to draw with, or <paramref name="mvp"/> as it was.</summary>
    internal static Matrix4x4 Enter(Viewport? window, Matrix4x4 mvp)
    {
        if (window is not { } v) return mvp;
        var (grown, scale) = Grow(v, s_maxWidth, s_maxHeight);
        if (grown == v) return mvp;
        Rlgl.Viewport(grown.X, grown.Y, grown.Width, grown.Height);
        return Raymath.MatrixMultiply(mvp, Raymath.MatrixScale(scale.X, scale.Y, 1f));
    }

    /// <summary>Puts the window's viewport back (before Raylib's own draws, which assume it).</summary>
    internal static void Leave(Viewport? window)
    {
        if (window is { } v) Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
    }
}
