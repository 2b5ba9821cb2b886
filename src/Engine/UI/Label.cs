using System.Numerics;

namespace Engine.UI;

public enum TextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>A laid-out piece of a label: text characters of one style on one line, or an inline sprite.</summary>
public struct TextRun
{
    /// <summary>The string the characters come from (the plain text, or the ellipsis).</summary>
    public string Source;
    public int Start, Length;
    /// <summary>The run's characters as drawn (made once per layout); empty for a label showing a number, whose runs are
    /// its own buffer's characters from <see cref="Start"/>.</summary>
    public string Text;
    /// <summary>Box of the run in the label's local space (y up).</summary>
    public Rect Rect;
    public float Size;
    public bool Bold;
    /// <summary>Set when a colour tag coloured the run; otherwise it takes the label's colour.</summary>
    public bool HasColor;
    public Color Color;
    public int SpriteIndex;
    public int Line;
}

/// <summary>
/// Text with rich-text tags, alignment, word wrapping, auto-sizing and overflow handling. Layout
/// is measured through the UI system's text measurer and kept until the text, a setting or the
/// rect's size changes.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    private const string EllipsisText = "\u2026";

    private string? _text = "";
    // A number shown by SetNumber: its characters, formatted into a buffer the label keeps (a counter that changes every
    // frame made a string a frame); _text is null until something reads the text. Not copied with the object: a copy
    // shares no buffer (it shows no text until it is given one).
    [NonSerialized] private char[]? _number;
    [NonSerialized] private int _numberLength;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _autoSize;
    private float _fontSizeMin = 18f, _fontSizeMax = 72f;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _richText = true;
    private bool _bold;
    private float _lineSpacing = 1f;

    [NonSerialized] private readonly RichTextResult _parsed = new();
    [NonSerialized] private readonly List<TextRun> _runs = new(8);
    [NonSerialized] private readonly List<(int start, int end, float width, float height)> _lines = new(4);
    [NonSerialized] private float[] _advance = new float[64];
    [NonSerialized] private bool _parseDirty = true, _layoutDirty = true;
    [NonSerialized] private Vector2 _layoutSize = new(-1, -1);
    [NonSerialized] private float _usedSize;

    /// <summary>Sprites for &lt;sprite=N&gt;; falls back to <see cref="defaultSpriteAsset"/>.</summary>
    public IReadOnlyList<Sprite?>? spriteAsset { get; set; }

    public static IReadOnlyList<Sprite?>? defaultSpriteAsset { get; set; }

    public string text
    {
        get => _text ??= ShowsNumber ? new string(_number!, 0, _numberLength) : "";
        set
        {
            value ??= "";
            if (ShowsNumber) { _numberLength = 0; _text = value; Touch(true); return; }
            if (!ReferenceEquals(value, _text) && value != _text) { _text = value; Touch(true); }
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> formatted as <paramref name="format"/> would (the same characters as its ToString),
    /// laid out from a buffer the label keeps: no string is made per value. The text is plain (no tags).
    /// </summary>
    public void SetNumber<T>(T value, ReadOnlySpan<char> format = default, IFormatProvider? provider = null) where T : ISpanFormattable
    {
        Span<char> next = stackalloc char[64];
        if (!value.TryFormat(next, out int n, format, provider)) { text = value.ToString(format.ToString(), provider); return; }
        SetCharacters(next[..n]);
    }

    /// <summary>
    /// Shows <paramref name="shown"/> as plain text (no tags), copied into the buffer <see cref="SetNumber"/> uses: a
    /// text made of numbers (a clock) changes without a string made per value.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> shown)
    {
        if (shown.IsEmpty) { text = ""; return; }
        if (ShowsNumber && shown.SequenceEqual(_number.AsSpan(0, _numberLength))) return;
        if (_number is null || shown.Length > _number.Length) _number = new char[Math.Max(shown.Length, 32)];
        shown.CopyTo(_number);
        _numberLength = shown.Length;
        _text = null;
        Touch(true);
    }

    /// <summary>Whether the label shows a number from its buffer (<see cref="SetNumber"/>).</summary>
    private bool ShowsNumber => _numberLength > 0;

    // The characters laid out: the plain text, or the number's.
    private ReadOnlySpan<char> Plain => ShowsNumber ? _number.AsSpan(0, _numberLength) : _parsed.Plain.AsSpan();
    public float fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Touch(false); } } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Touch(false); } } }
    public bool enableWordWrapping { get => _wrap; set { if (_wrap != value) { _wrap = value; Touch(false); } } }
    public bool enableAutoSizing { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; Touch(false); } } }
    public float fontSizeMin { get => _fontSizeMin; set { _fontSizeMin = value; Touch(false); } }
    public float fontSizeMax { get => _fontSizeMax; set { _fontSizeMax = value; Touch(false); } }
    public TextOverflow overflowMode { get => _overflow; set { if (_overflow != value) { _overflow = value; Touch(false); } } }
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; Touch(true); } } }
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; Touch(false); } } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Touch(false); } }

    /// <summary>The font size the last layout used (differs from <see cref="fontSize"/> when auto-sizing).</summary>
    public float fontSizeUsed { get { EnsureLayout(); return _usedSize; } }

    /// <summary>The laid-out runs, in reading order.</summary>
    public IReadOnlyList<TextRun> runs { get { EnsureLayout(); return _runs; } }

    public int lineCount { get { EnsureLayout(); return _lines.Count; } }

    /// <summary>The text without tags.</summary>
    public string plainText { get { EnsureParsed(); return ShowsNumber ? text : _parsed.Plain; } }

    /// <summary>Whether the last layout dropped lines or characters that did not fit.</summary>
    public bool isTextTruncated { get; private set; }

    public float preferredWidth
    {
        get
        {
            SyncMeasurer();
            if (_prefWVersion == _version) return _prefW;
            EnsureParsed();
            float size = _autoSize ? _fontSizeMax : _fontSize;
            _prefW = Measure(size, float.PositiveInfinity, keepRuns: false).width;
            _prefWVersion = _version;
            return _prefW;
        }
    }

    public float preferredHeight
    {
        get
        {
            SyncMeasurer();
            float w = _wrap ? rectTransform.rect.width : float.PositiveInfinity;
            if (_prefHVersion == _version && _prefHWidth == w) return _prefH;
            EnsureParsed();
            float size = _autoSize ? _fontSizeMax : _fontSize;
            _prefH = Measure(size, w, keepRuns: false).height;
            _prefHVersion = _version;
            _prefHWidth = w;
            return _prefH;
        }
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    public Vector2 GetPreferredValues() => new(preferredWidth, preferredHeight);

    /// <summary>Forces the next query or draw to lay the text out again.</summary>
    public void SetLayoutDirty() => Touch(false);

    // Every change bumps the version; cached preferred sizes compare against it.
    [NonSerialized] private int _version;
    [NonSerialized] private int _prefWVersion = -1, _prefHVersion = -1;
    [NonSerialized] private float _prefW, _prefH, _prefHWidth;

    private void Touch(bool reparse)
    {
        if (reparse) _parseDirty = true;
        _layoutDirty = true;
        _version++;
    }

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        _parseDirty = false;
        if (ShowsNumber)
        {
            _parsed.spans.Clear();
            _parsed.Plain = "";
            _parsed.spans.Add(new RichSpan { Start = 0, Length = _numberLength, SpriteIndex = -1 });
        }
        else if (_richText) RichText.Parse(text, _parsed);
        else
        {
            _parsed.spans.Clear();
            _parsed.Plain = text;
            if (_parsed.Plain.Length > 0) _parsed.spans.Add(new RichSpan { Start = 0, Length = _parsed.Plain.Length, SpriteIndex = -1 });
        }
    }

    // A label laid out with the glyphs of another language (or another measurer) measures again.
    [NonSerialized] private int _measuredWith = TextMeasure.Version;

    private void SyncMeasurer()
    {
        if (_measuredWith == TextMeasure.Version) return;
        _measuredWith = TextMeasure.Version;
        Touch(false);
    }

    private void EnsureLayout()
    {
        SyncMeasurer();
        EnsureParsed();
        var size = rectTransform.size;
        if (!_layoutDirty && size == _layoutSize) return;
        _layoutDirty = false;
        _layoutSize = size;
        float width = _wrap ? size.X : float.PositiveInfinity;
        float fs = _fontSize;
        if (_autoSize)
        {
            // Largest whole size that fits, searched between the bounds.
            int lo = (int)MathF.Ceiling(MathF.Max(1, _fontSizeMin)), hi = (int)MathF.Floor(MathF.Max(lo, _fontSizeMax));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var m = Measure(mid, width, keepRuns: false);
                if (m.height <= size.Y + 0.01f && m.width <= size.X + 0.01f) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            fs = best;
        }
        _usedSize = fs;
        Measure(fs, width, keepRuns: true);
        Arrange(size);
    }

    private float SpanSize(in RichSpan s, float baseSize) => s.Size > 0 ? s.Size : s.SizeScale > 0 ? baseSize * s.SizeScale : baseSize;

    // Breaks the plain text into lines at the size; with keepRuns the lines are kept for Arrange.
    private (float width, float height) Measure(float size, float maxWidth, bool keepRuns)
    {
        var plain = Plain;
        var spans = _parsed.spans;
        var tm = TextMeasure.Current;
        if (_advance.Length < plain.Length) _advance = new float[Math.Max(plain.Length, _advance.Length * 2)];
        var adv = _advance;
        for (int si = 0; si < spans.Count; si++)
        {
            var sp = spans[si];
            float sz = SpanSize(sp, size);
            bool b = sp.Bold || _bold;
            for (int k = sp.Start; k < sp.Start + sp.Length; k++)
                adv[k] = sp.SpriteIndex >= 0 ? sz : plain[k] == '\n' ? 0 : tm.Measure(plain.Slice(k, 1), sz, b).X;
        }

        if (keepRuns) _lines.Clear();
        float maxW = 0, totalH = 0;
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        int n = plain.Length;
        int i = 0;
        while (i <= n)
        {
            bool end = i == n;
            bool newline = !end && plain[i] == '\n';
            if (end || newline)
            {
                EmitLine(lineStart, i, ref maxW, ref totalH, size, keepRuns);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                i++;
                continue;
            }
            float w = adv[i];
            if (plain[i] == ' ' || plain[i] == ZeroWidthSpace) lastSpace = i;
            if (x + w > maxWidth && i > lineStart && plain[i] != ' ')
            {
                if (lastSpace > lineStart)
                {
                    EmitLine(lineStart, lastSpace, ref maxW, ref totalH, size, keepRuns);
                    lineStart = lastSpace + 1;
                    i = lineStart;
                }
                else
                {
                    // The last place that keeps the line inside the width; where there is none, the first after it
                    // (a syllable runs over a little rather than lose its marks).
                    int cut = i;
                    while (cut > lineStart + 1 && !MayBreakBefore(plain, cut)) cut--;
                    if (!MayBreakBefore(plain, cut))
                    {
                        cut = i + 1;
                        while (cut < n && plain[cut] != '\n' && !MayBreakBefore(plain, cut)) cut++;
                    }
                    EmitLine(lineStart, cut, ref maxW, ref totalH, size, keepRuns);
                    lineStart = cut;
                    i = cut;
                }
                lastSpace = -1;
                x = 0;
                continue;
            }
            x += w;
            i++;
        }
        return (maxW, totalH);
    }

    // Thai and other scripts written without spaces mark their word ends with zero-width spaces: a line may end there.
    private const char ZeroWidthSpace = '\u200B';

    /// <summary>
    /// Whether a word too long for its line may be cut before <paramref name="i"/>: never inside a character (a
    /// surrogate pair, a base and its marks), nor between a Thai leading vowel and its consonant or before a
    /// following vowel, which would split a syllable, nor where Japanese and Chinese typesetting forbids it.
    /// </summary>
    private static bool MayBreakBefore(ReadOnlySpan<char> text, int i)
    {
        char c = text[i], before = text[i - 1];
        if (char.IsLowSurrogate(c)) return false;
        var cat = char.GetUnicodeCategory(c);
        if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark
            or System.Globalization.UnicodeCategory.EnclosingMark) return false;
        if (c is '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45') return false;
        if (before is >= '\u0E40' and <= '\u0E44') return false;
        // Japanese and Chinese keep closing marks and small kana off a line's start, opening brackets off its end.
        return !NoLineStart.Contains(c) && !NoLineEnd.Contains(before);
    }

    private const string NoLineStart = "、。，．・：；！？）」』】〉》ー〜ぁぃぅぇぉっゃゅょァィゥェォッャュョ";
    private const string NoLineEnd = "（「『【〈《";

    private void EmitLine(int start, int end, ref float maxW, ref float totalH, float size, bool keep)
    {
        var plain = Plain;
        int trimmedEnd = end;
        while (trimmedEnd > start && plain[trimmedEnd - 1] == ' ') trimmedEnd--;
        float w = 0;
        for (int k = start; k < trimmedEnd; k++) w += _advance[k];
        float h = LineHeightAt(start, end, size);
        if (w > maxW) maxW = w;
        totalH += h;
        if (keep) _lines.Add((start, trimmedEnd, w, h));
    }

    private float LineHeightAt(int start, int end, float size)
    {
        var tm = TextMeasure.Current;
        float biggest = 0;
        var spans = _parsed.spans;
        for (int si = 0; si < spans.Count; si++)
        {
            var sp = spans[si];
            if (sp.Start + sp.Length <= start || sp.Start >= Math.Max(end, start + 1)) continue;
            biggest = MathF.Max(biggest, SpanSize(sp, size));
        }
        if (biggest == 0) biggest = size;
        return tm.LineHeight(biggest) * _lineSpacing;
    }

    private void Arrange(Vector2 size)
    {
        _runs.Clear();
        isTextTruncated = false;
        var pv = rectTransform.pivot;
        var r = new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        int lineCount = _lines.Count;
        float total = 0;
        for (int l = 0; l < lineCount; l++) total += _lines[l].height;
        if (_overflow != TextOverflow.Overflow)
        {
            float acc = 0;
            int fit = 0;
            for (; fit < lineCount; fit++)
            {
                if (acc + _lines[fit].height > size.Y + 0.01f) break;
                acc += _lines[fit].height;
            }
            if (fit < lineCount)
            {
                isTextTruncated = true;
                lineCount = Math.Max(fit, 0);
                total = acc;
            }
        }
        // A single line wider than the rect is truncated too, before the lines are laid out, so its ellipsis fits.
        if (_overflow != TextOverflow.Overflow && !_wrap && lineCount > 0 && _lines[0].width > size.X + 0.01f) isTextTruncated = true;
        float vy = AnchorMath.Vertical(_alignment);
        float top = r.yMax - (size.Y - total) * (1f - vy);
        float hx = AnchorMath.Horizontal(_alignment);
        var spans = _parsed.spans;
        var plain = _parsed.Plain;
        bool number = ShowsNumber;
        float y = top;
        for (int l = 0; l < lineCount; l++)
        {
            var (start, end, lw, lh) = _lines[l];
            bool addEllipsis = _overflow == TextOverflow.Ellipsis && isTextTruncated && l == lineCount - 1;
            float ellW = 0;
            if (addEllipsis)
            {
                ellW = TextMeasure.Current.Measure(EllipsisText, _usedSize, _bold).X;
                while (end > start && lw + ellW > size.X) { end--; lw -= _advance[end]; }
                lw += ellW;
            }
            float x = r.xMin + (size.X - lw) * hx;
            y -= lh;
            Color lastColor = default;
            bool lastHasColor = false;
            bool lastBold = _bold;
            float lastSize = _usedSize;
            for (int si = 0; si < spans.Count; si++)
            {
                var sp = spans[si];
                int a = Math.Max(sp.Start, start), b = Math.Min(sp.Start + sp.Length, end);
                if (a >= b) continue;
                float w = 0;
                for (int k = a; k < b; k++) w += _advance[k];
                float sz = SpanSize(sp, _usedSize);
                lastColor = sp.Color;
                lastHasColor = sp.HasColor;
                lastBold = sp.Bold || _bold;
                lastSize = sz;
                _runs.Add(new TextRun
                {
                    Source = plain, Start = a, Length = b - a,
                    Text = sp.SpriteIndex >= 0 || number ? "" : a == 0 && b == plain.Length ? plain : plain.Substring(a, b - a),
                    // Runs share the line's bottom, so mixed sizes sit on one baseline.
                    Rect = new Rect(x, y, w, sp.SpriteIndex >= 0 ? sz : MathF.Min(lh, TextMeasure.Current.LineHeight(sz) * _lineSpacing)),
                    Size = sz, Bold = lastBold, HasColor = lastHasColor, Color = lastColor, SpriteIndex = sp.SpriteIndex, Line = l,
                });
                x += w;
            }
            if (addEllipsis)
                _runs.Add(new TextRun { Source = EllipsisText, Text = EllipsisText, Start = 0, Length = 1, Rect = new Rect(x, y, ellW, lh), Size = lastSize, Bold = lastBold, HasColor = lastHasColor, Color = lastColor, SpriteIndex = -1, Line = l });
        }
    }

    internal override void Populate(DrawList screen)
    {
        EnsureLayout();
        var sprites = spriteAsset ?? defaultSpriteAsset;
        var t = transform;
        float scale = MathF.Abs(t.lossyScale.Y);
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.SpriteIndex >= 0)
            {
                var s = sprites is not null && run.SpriteIndex < sprites.Count ? sprites[run.SpriteIndex] : null;
                if (s is null) continue;
                AddQuad(screen, DrawKind.Sprite, s.rect, run.Rect, FinalColor(Color.white.WithAlpha(color.a)));
                continue;
            }
            if (run.Length == 0) continue;
            var c = run.HasColor ? run.Color.WithAlpha(run.Color.a * color.a) : color;
            // The font's em box sits centred in the line box.
            float inset = (run.Rect.height - run.Size) * 0.5f;
            var anchor = t.TransformPoint(new Vector3(run.Rect.xMin, run.Rect.yMax - MathF.Max(0, inset), 0));
            var at = new Vector2(anchor.X, anchor.Y);
            ref var cmd = ref ShowsNumber && !ReferenceEquals(run.Source, EllipsisText)
                ? ref screen.AddText(_number.AsMemory(run.Start, run.Length), at, run.Size * scale, FinalColor(c), TextAlignment.Left, TextVerticalAlignment.Top, run.Bold)
                : ref screen.AddText(run.Text, at, run.Size * scale, FinalColor(c), TextAlignment.Left, TextVerticalAlignment.Top, run.Bold);
            // A number shown from the buffer changes with its value, mostly frame to frame (a counter).
            cmd.Transient = ShowsNumber;
            cmd.Rotation = t.angle;
        }
    }
}
