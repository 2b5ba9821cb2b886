using System.Numerics;

namespace Engine;

/// <summary>Measures plain text (no tags) at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines ('\n' separates lines).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false);

    /// <summary>Distance between the tops of two consecutive lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The measurer in use: a headless approximation until the host installs one from its font.</summary>
public static class TextMeasure
{
    private static ITextMeasurer s_current = new HeadlessTextMeasurer();

    public static ITextMeasurer Current
    {
        get => s_current;
        set
        {
            s_current = value ?? new HeadlessTextMeasurer();
            Changed();
        }
    }

    /// <summary>Counts changes of what text measures (another measurer, or its glyphs reloaded); layouts made before one are stale.</summary>
    public static int Version { get; private set; }

    /// <summary>The measurer's widths changed (its glyphs were reloaded).</summary>
    public static void Changed() => Version++;

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => s_current.Measure(text, fontSize, bold);

    public static float LineHeight(float fontSize) => s_current.LineHeight(fontSize);
}

/// <summary>
/// Advance widths a little wider than the desktop's Latin face, so layouts computed with no window fit the real
/// font too (tests and fitting decisions).
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float widest = 0, line = 0;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(ch) * (bold ? 1.08f : 1f);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    /// <summary>Advance in ems.</summary>
    internal static float Advance(char ch) => ch switch
    {
        ' ' => 0.32f,
        '\u200B' => 0f,
        'i' or 'j' or 'l' or '!' or '|' or '\'' or '.' or ',' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.4f,
        'm' or 'w' => 0.9f,
        'M' or 'W' => 0.95f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.64f,
        < '\u0080' => 0.6f,
        _ => 0.8f,
    };
}
