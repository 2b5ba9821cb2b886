/*
 * Checks rich text parsing, and the line breaking, alignment, sizing, overflow and drawing of
 * Label. The parser tests flatten a RichTextResult into one string with Describe; the layout tests
 * create a HeadlessHost, build labels with MakeLabel and read runs, line counts and sizes back
 * without stepping a frame. Their expected numbers rest on the headless measurer's fixed advances,
 * such as 0.6 em for 'a', and on a line height of 1.2 em. One test replaces the global
 * TextMeasure.Current and has to clear it again.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UITextTests
{
    // Each span written as text|attributes, attributes: c=RRGGBB, b, s=size, %=scale, i=sprite.
    [Theory]
    [InlineData("plain", "plain", "plain|")]
    [InlineData("<color=#FF0000>Red</color> rest", "Red rest", "Red|c=FF0000; rest|")]
    [InlineData("<color=#00FF0080>half</color>", "half", "half|c=00FF00")]
    [InlineData("<color=orange>o</color>", "o", "o|c=FF8000")]
    [InlineData("<b>Bold</b> <size=20>big</size><size=150%>x</size>", "Bold bigx", "Bold|b; |;big|s=20;x|%=1.5")]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>", "abc", "a|c=00FF00;b|c=0000FF;c|c=00FF00")]
    [InlineData("<b>unclosed", "unclosed", "unclosed|b")]
    [InlineData("Gold <sprite=2> 100", "Gold \uFFFC 100", "Gold |;\uFFFC|i=2; 100|")]
    // A stray '<' before a real tag stays text.
    [InlineData("<<b>x", "<x", "<|;x|b")]
    public void Tags_become_styled_spans(string input, string plain, string spans)
    {
        // Spans follow the plain text in order, and a closing tag goes back to the enclosing
        // style: in the nested colour case, c is 00FF00 again after the blue b.
        var r = RichText.Parse(input);
        Assert.Equal(plain, r.Plain);
        Assert.Equal(spans, Describe(r));
    }

    [Theory]
    [InlineData("<color=zzz>x</color>")]
    [InlineData("<color=#12345>x")]
    [InlineData("a < b and c > d")]
    [InlineData("<b")]
    [InlineData("<foo>bar</foo>")]
    [InlineData("</b>closing only")]
    [InlineData("<sprite=-1><sprite=x><size=0>")]
    public void Malformed_or_unknown_tags_are_shown_as_written(string input)
    {
        // A rejected tag must leave no styling behind. The whole input comes back as one span with
        // no attributes, so "<b" is described as "<b|".
        var r = RichText.Parse(input);
        Assert.Equal(input, r.Plain);
        Assert.Equal(input + "|", Describe(r));
    }

    /// <summary>
    /// Writes each span as its slice of Plain, a bar and its attributes, joined by semicolons, so
    /// that one string comparison covers borders, order and styles together.
    /// </summary>
    private static string Describe(RichTextResult r) => string.Join(";", r.Spans.Select(s =>
    {
        var attrs = new List<string>();
        // Alpha takes no part in the comparison: #00FF0080 is expected as 00FF00.
        if (s.HasColor) attrs.Add("c=" + s.Color.ToHex().TrimStart('#'));
        if (s.Bold) attrs.Add("b");
        // Size and SizeScale count as set only above 0, while SpriteIndex counts from 0 upwards,
        // because 0 is a usable index.
        if (s.Size > 0) attrs.Add("s=" + s.Size);
        if (s.SizeScale > 0) attrs.Add("%=" + s.SizeScale);
        if (s.SpriteIndex >= 0) attrs.Add("i=" + s.SpriteIndex);
        return r.Plain.Substring(s.Start, s.Length) + "|" + string.Join(",", attrs);
    }));

    private static Label MakeLabel(string text, float w, float h, float size = 10, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = UIKit.Screen(1080, 1920);
        // With anchors and pivot at the lower left, the rect's origin is its own corner, so run
        // positions compare directly with distances from the left and bottom edges.
        var rt = UIKit.Rect(canvas.transform, "label", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(w, h));
        var label = rt.gameObject.AddComponent<Label>();
        label.fontSize = size;
        label.alignment = align;
        label.text = text;
        return label;
    }

    [Fact]
    public void Inline_sprites_take_a_square_of_the_font_size_where_their_tag_was()
    {
        new HeadlessHost();
        // Headless advances: G .7, o .6, l .28, d .6, space .32 (ems) => "Gold " is 2.5 em.
        var label = MakeLabel("Gold <sprite=2> <size=20>100</size>", 500, 100, size: 40, align: TextAnchor.UpperLeft);
        var sprite = label.runs.Single(r => r.SpriteIndex == 2);
        Assert.Equal(100, sprite.Rect.xMin, 0.01f);
        Assert.Equal(40, sprite.Rect.width, 0.01f);
        Assert.Equal(40, sprite.Rect.height, 0.01f);
        var number = label.runs.Last();
        Assert.Equal("100", number.Text);
        Assert.Equal(20, number.Size);
        // The space after the sprite is still outside the size tag, so it is 0.32 * 40 = 12.8 wide
        // and the number starts at 152.8.
        Assert.Equal(100 + 40 + 0.32f * 40, number.Rect.xMin, 0.01f);
        Assert.Equal(1, label.lineCount);
    }

    [Theory]
    // "aaaa" is 2.4 em = 24 at size 10, a space 3.2: two words need 51.2.
    [InlineData(60f, 2)]
    [InlineData(50f, 3)]
    [InlineData(1000f, 1)]
    // Narrower than one word: the word breaks inside.
    [InlineData(20f, 6)]
    public void Words_wrap_at_spaces_and_break_only_when_one_word_is_too_long(float width, int lines)
    {
        new HeadlessHost();
        // All three words need 78.4. A width of 60 holds two of them, 50 just misses the 51.2 for
        // two, and 20 holds three letters of 6, which splits each word in two and gives 6 lines.
        var label = MakeLabel("aaaa aaaa aaaa", width, 500);
        Assert.Equal(lines, label.lineCount);
        foreach (var run in label.runs) Assert.True(run.Rect.width <= width + 0.01f, $"run '{run.Text}' is {run.Rect.width} wide");
        Assert.Equal(lines * 12, label.preferredHeight, 0.01f);
        // The preferred width is that of the unwrapped text, 78.4, whatever width the label was
        // given.
        Assert.Equal(24 * 3 + 3.2f * 2, label.preferredWidth, 0.01f);
    }

    [Theory]
    // Thai with its word ends marked: lines end only at the marks, which take no room.
    [InlineData("\u0E01\u0E34\u0E19\u200B\u0E02\u0E49\u0E32\u0E27\u200B\u0E40\u0E1B\u0E47\u0E19", 40f, "\u0E01\u0E34\u0E19|\u0E02\u0E49\u0E32\u0E27|\u0E40\u0E1B\u0E47\u0E19")]
    // Unmarked Thai cut inside a word: never before a mark or a following vowel, never after a leading vowel.
    [InlineData("\u0E40\u0E1B\u0E47\u0E19\u0E44\u0E1F\u0E17\u0E33", 40f, "\u0E40\u0E1B\u0E47\u0E19|\u0E44\u0E1F\u0E17\u0E33")]
    // Narrower than a syllable: it runs over rather than lose its mark.
    [InlineData("\u0E40\u0E1B\u0E47\u0E19", 20f, "\u0E40\u0E1B\u0E47|\u0E19")]
    // Japanese: a full stop stays with the word before it.
    [InlineData("\u6575\u3092\u5012\u3059\u3002", 32f, "\u6575\u3092\u5012|\u3059\u3002")]
    public void Text_without_spaces_breaks_only_where_its_script_allows(string text, float width, string lines)
    {
        new HeadlessHost();
        var label = MakeLabel(text, width, 500);
        // Each line is expected to be one run, so joining the runs with bars shows where the lines
        // break. The zero-width marks are removed because a run's text may still carry them.
        var shown = string.Join("|", label.runs.Select(r => r.Text.Replace("\u200B", "")));
        Assert.Equal(lines, shown);
    }

    [Fact]
    public void Alignment_places_each_line_and_the_block_in_the_rect()
    {
        new HeadlessHost();
        var label = MakeLabel("aaaa\naa", 100, 100, align: TextAnchor.MiddleRight);
        var runs = label.runs;
        Assert.Equal(100, runs[0].Rect.xMax, 0.01f);
        Assert.Equal(100, runs[1].Rect.xMax, 0.01f);
        // Two 12-high lines centred in 100.
        Assert.Equal(50 + 12, runs[0].Rect.yMax, 0.01f);
        // The block is 24 high and spans 38 to 62. Y grows upwards, so the first line has the
        // higher position.
        Assert.Equal(50 - 12, runs[1].Rect.yMin, 0.01f);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_and_stops_at_the_minimum()
    {
        new HeadlessHost();
        // The height allows 12.5 at most: three words are then 98 wide, which makes two lines of
        // 15 each in a height of 30.
        var label = MakeLabel("aaaa aaaa aaaa aaaa", 100, 30);
        label.enableAutoSizing = true;
        label.fontSizeMin = 4;
        label.fontSizeMax = 40;
        float used = label.fontSizeUsed;
        Assert.InRange(used, 4, 40);
        Assert.True(label.GetPreferredValues().X > 0);
        // It fits at the chosen size, and would not at the next size up.
        Assert.True(label.lineCount * used * 1.2f <= 30.01f);
        // The chosen size is not spelled out. Instead a label set one unit larger must come out
        // too tall or have a run that is too wide.
        var bigger = MakeLabel(label.text, 100, 30, size: used + 1);
        Assert.True(bigger.lineCount * (used + 1) * 1.2f > 30 || bigger.runs.Max(r => r.Rect.width) > 100);

        label.rectTransform.sizeDelta = new Vector2(10, 5);
        label.overflowMode = TextOverflow.Truncate;
        Assert.Equal(4, label.fontSizeUsed);
        Assert.True(label.isTextTruncated);
    }

    [Fact]
    public void Ellipsis_drops_the_lines_that_do_not_fit_and_marks_the_cut()
    {
        new HeadlessHost();
        // Each word is 24 wide and gets its own line. Three lines take 36, and a height of 25 has
        // room for two.
        var label = MakeLabel("aaaa aaaa aaaa", 30, 25);
        label.overflowMode = TextOverflow.Ellipsis;
        // lineCount still covers the whole text, while the runs hold only the two lines that are
        // shown.
        Assert.Equal(3, label.lineCount);
        var runs = label.runs;
        Assert.True(label.isTextTruncated);
        Assert.Equal("\u2026", runs[^1].Text);
        Assert.Equal(2, runs.Select(r => r.Line).Distinct().Count());
        Assert.True(runs.Where(r => r.Line == 1).Sum(r => r.Rect.width) <= 30.01f);
    }

    [Fact]
    public void A_single_line_too_wide_for_its_rect_ends_in_an_ellipsis_inside_it()
    {
        new HeadlessHost();
        var label = MakeLabel("aaaa aaaa aaaa aaaa", 50, 40);
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflow.Ellipsis;
        var runs = label.runs;
        Assert.True(label.isTextTruncated);
        Assert.Equal("\u2026", runs[^1].Text);
        // Unwrapped, the text is 105.6 wide. The sum includes the ellipsis run, so the text must
        // be cut far enough to leave room for the mark as well.
        Assert.True(runs.Sum(r => r.Rect.width) <= 50.01f);
    }

    [Fact]
    public void Changing_the_text_or_the_rect_lays_the_label_out_again()
    {
        new HeadlessHost();
        var label = MakeLabel("aaaa aaaa", 100, 100);
        Assert.Equal(1, label.lineCount);
        // No frame runs between the change and the read, so lineCount has to reflect the new width
        // by itself: 51.2 fits in 100 but not in 30.
        label.rectTransform.sizeDelta = new Vector2(30, 100);
        Assert.Equal(2, label.lineCount);
        label.text = "<color=#FF0000>aa</color>";
        Assert.Equal("aa", label.plainText);
        Assert.True(label.runs[0].HasColor);
        label.richText = false;
        Assert.Equal("<color=#FF0000>aa</color>", label.plainText);
    }

    /// <summary>
    /// Stretches the headless measurer's widths by Scale and leaves its heights alone, so that a
    /// change shows up in line breaks and preferred width only.
    /// </summary>
    private sealed class WidthsThatChange : ITextMeasurer
    {
        public float Scale = 1f;
        private readonly HeadlessTextMeasurer _base = new();

        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => _base.Measure(text, fontSize, bold) * new Vector2(Scale, 1f);

        public float LineHeight(float fontSize) => _base.LineHeight(fontSize);
    }

    [Fact]
    public void Glyphs_reloaded_with_other_widths_lay_a_label_out_again()
    {
        new HeadlessHost();
        var widths = new WidthsThatChange();
        // Current is global, so the finally block clears it even when an assertion fails;
        // otherwise these widths would stay behind for later tests.
        TextMeasure.Current = widths;
        try
        {
            var label = MakeLabel("aaaa aaaa", 100, 100);
            Assert.Equal(1, label.lineCount);
            float wide = label.preferredWidth;

            // The same measurer, its glyphs now twice as wide (another language's sheets).
            widths.Scale = 2f;
            // Setting Scale leaves the same object in Current, so the change has to be announced.
            // The text now needs 102.4 and no longer fits in 100.
            TextMeasure.Changed();

            Assert.Equal(2, label.lineCount);
            Assert.Equal(2 * wide, label.preferredWidth, 3);
        }
        finally { TextMeasure.Current = null!; }
    }

    // The screen list's texts as drawn, a string's or a buffer's characters.
    private static List<string> DrawnTexts(DrawList screen) =>
        Enumerable.Range(0, screen.Count).Where(i => screen[i].Kind == DrawKind.Text).Select(i => screen[i].Characters.ToString()).ToList();

    [Theory]
    [InlineData(0L, "n0", ",")]
    [InlineData(-1234L, "n0", ",")]
    [InlineData(1234567L, "n0", ".")]
    [InlineData(long.MaxValue, "n0", "\u00A0")]
    [InlineData(-42L, "", ",")]
    public void A_label_showing_a_number_lays_out_and_draws_the_characters_its_text_would(long value, string format, string groups)
    {
        new HeadlessHost();
        // InvariantInfo is read-only and would throw on the assignment below, so a clone is
        // changed instead.
        var provider = (System.Globalization.NumberFormatInfo)System.Globalization.NumberFormatInfo.InvariantInfo.Clone();
        provider.NumberGroupSeparator = groups;
        string expected = value.ToString(format, provider);
        var number = MakeLabel("old", 300, 60, size: 40, align: TextAnchor.MiddleLeft);
        var written = MakeLabel(expected, 300, 60, size: 40, align: TextAnchor.MiddleLeft);
        // Both labels get the same settings, so a difference in size or rect can only come from
        // showing a number instead of a string.
        foreach (var l in new[] { number, written }) Ui(l);
        number.SetNumber(value, format, provider);

        Assert.Equal(expected, number.text);
        Assert.Equal((written.fontSizeUsed, written.runs.Single().Rect), (number.fontSizeUsed, number.runs.Single().Rect));
        // The label made first is drawn first, so the number's text comes before the written one.
        Assert.Equal([expected, expected], DrawnTexts(RenderSystem.Current.Collect().Screen));
        // Text written over the number takes its place.
        number.text = "done";
        Assert.Equal(["done", expected], DrawnTexts(RenderSystem.Current.Collect().Screen));

        // Shrinks to fit, as the battle's counters do.
        static void Ui(Label l) { l.enableAutoSizing = true; l.fontSizeMin = 10; l.fontSizeMax = 40; l.enableWordWrapping = false; }
    }

    [Fact]
    public void A_label_counting_up_every_frame_allocates_nothing_once_it_has_drawn()
    {
        new HeadlessHost();
        var label = MakeLabel("0", 300, 60, size: 40, align: TextAnchor.MiddleLeft);
        label.enableAutoSizing = true;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // These rounds get one-time work, such as compiling methods and creating buffers, out of
        // the way before counting starts.
        for (int i = 0; i < 50; i++)
        {
            label.SetNumber(999_000L + i, "n0", culture);
            RenderSystem.Current.Collect();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values run from 999,050 to 1,000,049. At i = 1000 the text grows from seven to nine
        // characters, longer than the warm-up ever showed, and that must not allocate either.
        for (int i = 50; i < 1050; i++)
        {
            label.SetNumber(999_000L + i, "n0", culture);
            RenderSystem.Current.Collect();
        }
        // Worked out before the assertions, whose own allocations would otherwise count. The
        // counter covers the current thread only, so tests running on other threads do not disturb
        // it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(["1,000,049"], DrawnTexts(RenderSystem.Current.Collect().Screen));
    }
}
