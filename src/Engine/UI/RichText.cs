/*
 * Turns label markup into plain text and style spans in a single left-to-right pass. Parse copies
 * characters into a builder and hands each well-formed tag to TryApply, which updates the open
 * styles: a stack of colours, a stack of sizes and a bold counter. When a tag takes effect, the
 * text gathered so far is closed as a span in the old style, and the next style is read from the
 * tops of the stacks. The builder and stacks are per-thread scratch, cleared before use, while the
 * spans go into a result object that the caller may reuse.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>A stretch of the plain text with one style, or one inline sprite.</summary>
public struct RichSpan
{
    /// <summary>
    /// Offsets into the plain text, not the marked-up source: "&lt;b&gt;hi&lt;/b&gt;" gives Start 0
    /// and Length 2.
    /// </summary>
    public int Start, Length;
    public bool HasColor;
    public Color Color;
    public bool Bold;
    /// <summary>Font size of the stretch; 0 = the label's size.</summary>
    public float Size;
    /// <summary>Relative size (a "%" size), multiplied with the label's size; 0 when absolute or none.</summary>
    public float SizeScale;
    /// <summary>Index of the inline sprite, or -1 for text.</summary>
    public int SpriteIndex;
}

/// <summary>Plain text with its style spans; reused between parses.</summary>
public sealed class RichTextResult
{
    /// <summary>
    /// Cleared and refilled in place by Parse, so a list taken from Spans changes when the same
    /// result is parsed into again.
    /// </summary>
    internal readonly List<RichSpan> spans = new(8);

    /// <summary>The text without tags; each inline sprite is one <see cref="RichText.SpriteChar"/>.</summary>
    public string Plain { get; internal set; } = "";

    /// <summary>Spans covering <see cref="Plain"/> end to end, in order.</summary>
    public IReadOnlyList<RichSpan> Spans => spans;
}

/// <summary>
/// Parses the tags labels understand: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;b&gt;,
/// &lt;size=N&gt; or N%, their closing forms, and &lt;sprite=N&gt;. Anything else, including a tag
/// that is not closed, a bad value or a closing tag with nothing open, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// One placeholder per sprite keeps span offsets in step with the plain text. The same
    /// character typed in the source is copied as ordinary text, so recognise a sprite by
    /// SpriteIndex, not by this character.
    /// </summary>
    public const char SpriteChar = '\uFFFC';

    /// <summary>
    /// Created on first use in Parse rather than here, because an initializer on a thread-static
    /// field runs on one thread only and the others would see null.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_sb;
    [ThreadStatic] private static List<(bool has, Color c)>? t_colors;
    [ThreadStatic] private static List<(float size, float scale)>? t_sizes;

    public static RichTextResult Parse(string text)
    {
        var r = new RichTextResult();
        Parse(text, r);
        return r;
    }

    public static void Parse(string? text, RichTextResult into)
    {
        text ??= "";
        into.spans.Clear();
        // Without a '<' there can be no tag, so the string itself becomes the plain text with one
        // unstyled span. Empty or null text gives no spans.
        if (text.IndexOf('<') < 0)
        {
            into.Plain = text;
            if (text.Length > 0) into.spans.Add(new RichSpan { Start = 0, Length = text.Length, SpriteIndex = -1 });
            return;
        }

        var sb = t_sb ??= new StringBuilder(64);
        var colors = t_colors ??= new List<(bool, Color)>(4);
        var sizes = t_sizes ??= new List<(float, float)>(4);
        sb.Clear();
        colors.Clear();
        sizes.Clear();
        // A count rather than a flag, so nesting works: in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0;
        var cur = Style();
        int spanStart = 0;

        // Reads the innermost open colour and size without removing them; the caller fills in
        // Start and Length.
        RichSpan Style()
        {
            var s = new RichSpan { SpriteIndex = -1, Bold = bold > 0 };
            if (colors.Count > 0) { s.HasColor = true; s.Color = colors[^1].Item2; }
            if (sizes.Count > 0) { s.Size = sizes[^1].Item1; s.SizeScale = sizes[^1].Item2; }
            return s;
        }

        // Closes the run from spanStart to the end of the builder with the style in cur. An empty
        // run adds nothing, so adjacent tags leave no zero-length spans.
        void Flush()
        {
            if (sb.Length > spanStart)
            {
                cur.Start = spanStart;
                cur.Length = sb.Length - spanStart;
                into.spans.Add(cur);
            }
            spanStart = sb.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // Another '<' before the next '>' means this one opens no tag. In "a < b <b>c</b>"
                // the first '<' stays as text and the second is still parsed.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref bold, out int sprite))
                    {
                        // The tag has already changed the stacks, but cur still holds the style
                        // from before it, which is the one the pending text needs. That is why cur
                        // is replaced only after this call.
                        Flush();
                        if (sprite >= 0)
                        {
                            sb.Append(SpriteChar);
                            // The sprite inherits the open colour, size and bold. Flush left
                            // spanStart at the placeholder's index.
                            var s = Style();
                            s.SpriteIndex = sprite;
                            s.Start = spanStart;
                            s.Length = 1;
                            into.spans.Add(s);
                            // Steps over the placeholder so that the next Flush does not cover it
                            // a second time.
                            spanStart = sb.Length;
                        }
                        cur = Style();
                        i = close + 1;
                        continue;
                    }
                }
            }
            // For a rejected tag only the '<' is copied here; the scan goes on with the next
            // character, so the rest of the tag follows as text.
            sb.Append(ch);
            i++;
        }
        Flush();
        into.Plain = sb.ToString();
    }

    /// <summary>
    /// Returns false without touching the open styles, which tells Parse to keep the tag as text.
    /// The sprite index is -1 unless the tag is a valid sprite.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, List<(bool, Color)> colors, List<(float, float)> sizes, ref int bold, out int sprite)
    {
        sprite = -1;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        int eq = tag.IndexOf('=');
        // Rejects both a missing '=' and an empty key.
        if (eq <= 0) return false;
        var key = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var c)) return false;
            colors.Add((true, c));
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (value.EndsWith("%"))
            {
                if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || pct <= 0) return false;
                // "150%" is pushed as (0, 1.5) and "20" as (20, 0). Only the top pair is used, so
                // an inner size replaces the outer one instead of multiplying with it.
                sizes.Add((0f, pct / 100f));
                return true;
            }
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || px <= 0) return false;
            sizes.Add((px, 0f));
            return true;
        }
        if (key.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return false;
            sprite = n;
            return true;
        }
        return false;
    }

    public static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length is 7 or 9 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        if (v.Length > 0 && v[0] == '#') { c = default; return false; }
        c = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            "grey" or "gray" => Color.gray,
            _ => default,
        };
        // An unknown name yields the default colour, whose alpha is 0. The names above all have
        // alpha 1, so none of them can be mistaken for a failure.
        return c != default;
    }
}
