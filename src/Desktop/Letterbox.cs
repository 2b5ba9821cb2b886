using System.Numerics;

namespace Desktop;

/// <summary>
/// Where the logical screen (reference resolution) sits in the window: uniformly scaled, centred,
/// with bars on the sides that do not fit. Logical coordinates are y up; window pixels y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float LogicalWidth, float LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        float s = MathF.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        if (s <= 0 || float.IsNaN(s)) s = 1e-3f;
        float w = logicalWidth * s, h = logicalHeight * s;
        return new Letterbox(s, MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), logicalWidth, logicalHeight);
    }

    public float Width => LogicalWidth * Scale;
    public float Height => LogicalHeight * Scale;

    public Vector2 LogicalToWindow(Vector2 logical) => new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);

    /// <summary>For pointer input: a window pixel to logical screen units (y up); may lie outside the screen.</summary>
    public Vector2 WindowToLogical(Vector2 window) => new((window.X - OffsetX) / Scale, LogicalHeight - (window.Y - OffsetY) / Scale);
}
