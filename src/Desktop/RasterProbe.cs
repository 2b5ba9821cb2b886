using System.Diagnostics;
using System.Globalization;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// "--stress N --raster": now and then a measured frame is drawn again, whole and without each of its parts in turn,
/// each draw waited out (glFinish), the variants taking turns so that the machine's load falls on all alike. What a
/// part costs the rasteriser is the whole frame's median less the median without it; the frame's own timing cannot
/// show it, its raster overlapping the next step.
/// </summary>
internal sealed class RasterProbe
{
    private const int Redraws = 20;

    // The parts: sprites by the start of their name, the text, the screen list (interface).
    private static readonly (string Name, string? Prefix)[] Parts =
    [
        ("ground", "Images/Tiles/"), ("enemies", "Images/Enemies/"), ("projectiles", "Images/Projectiles/"),
        ("effects", "Images/Fx/"), ("text", null), ("screen", null),
    ];

    private readonly List<double>[] _medians = new List<double>[Parts.Length + 1];
    private readonly double[][] _times = new double[Parts.Length + 1][];
    private FrameRenderer.CommandFilter?[]? _filters;

    public RasterProbe()
    {
        for (int i = 0; i < _medians.Length; i++)
        {
            _medians[i] = new();
            _times[i] = new double[Redraws];
        }
    }

    /// <summary>Whether the next frame is drawn again (set by the stress's meter).</summary>
    public bool Due { get; set; }

    /// <summary>Draws the frame again, whole and without each part, <see cref="Redraws"/> times each.</summary>
    public void Run(FrameRenderer renderer, RenderFrame frame, Letterbox box, int width, int height)
    {
        Due = false;
        if (!GlFlush.CanFinish) return;
        _filters ??= Filters();
        for (int r = 0; r < Redraws; r++)
            for (int v = 0; v < _times.Length; v++)
            {
                // Variant 0 is the whole frame, variant i + 1 the frame without part i.
                renderer.LeaveOut = v == 0 ? null : _filters[v - 1];
                renderer.DrawScreen = v == 0 || Parts[v - 1].Name != "screen";
                Rlgl.DrawRenderBatchActive();
                GlFlush.Finish();
                long t0 = Stopwatch.GetTimestamp();
                renderer.Draw(frame, box, width, height);
                Rlgl.DrawRenderBatchActive();
                GlFlush.Finish();
                _times[v][r] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
        renderer.LeaveOut = null;
        renderer.DrawScreen = true;
        for (int v = 0; v < _times.Length; v++) _medians[v].Add(Median(_times[v]));
    }

    /// <summary>"stress raster: ..." or nothing when no frame was drawn again.</summary>
    public string? Report()
    {
        if (_medians[0].Count == 0) return null;
        double whole = Median([.. _medians[0]]);
        var line = string.Create(CultureInfo.InvariantCulture, $"stress raster ({_medians[0].Count} frames drawn again, medians): frame {whole:0.00} ms; its parts");
        for (int i = 0; i < Parts.Length; i++)
            line += string.Create(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Parts[i].Name} {whole - Median([.. _medians[i + 1]]):0.00}");
        return line;
    }

    // What each part leaves out of the frame's lists; the screen is left out whole (none).
    private static FrameRenderer.CommandFilter?[] Filters()
    {
        var filters = new FrameRenderer.CommandFilter?[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            if (Parts[i].Name == "text") filters[i] = static (in DrawCommand c) => c.Kind == DrawKind.Text;
            if (Parts[i].Prefix is not { } prefix) continue;
            var regions = new HashSet<RectInt>();
            foreach (var (name, sprite) in SpriteCatalog.Atlas.Sprites)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) regions.Add(sprite.rect);
            filters[i] = (in DrawCommand c) => c.Kind is DrawKind.Sprite or DrawKind.SlicedSprite or DrawKind.RadialSprite && regions.Contains(c.Source);
        }
        return filters;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

}
