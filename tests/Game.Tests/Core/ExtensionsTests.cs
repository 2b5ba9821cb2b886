/*
 * Checks the weighted pick, the chance roll, and the number and text extensions. The random tests
 * work in two ways: OverrideValue fixes the draw so that exact edges can be tested, and a fixed
 * seed with thousands of draws checks the overall share. The formatting tests are tables of input
 * and exact output, so a change of rounding or band limits shows up as a failing row.
 */
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Tests.Core;

public class WeightedPickTests
{
    /// <summary>
    /// An iterator is not a list, so this sends GetIndexInRate through a plain sequence, which must
    /// give the same answer as the list.
    /// </summary>
    private static IEnumerable<float> Lazy(float[] weights)
    {
        foreach (var w in weights) yield return w;
    }

    /// <summary>
    /// The draw is scaled by the sum of the weights and compared with each weight in turn. For { 3,
    /// 1 }, 0.74 gives 2.96, which is below 3, so index 0; 1 gives 4, which no weight covers, so
    /// the last index is the fallback. An empty list gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 0f, 3f }, 0.24f, 0)]
    [InlineData(new[] { 1f, 0f, 3f }, 0.25f, 2)] // r = 1 is not < 1; the zero weight is passed over
    [InlineData(new[] { 1f, 0f, 3f }, 1f, 2)]
    [InlineData(new[] { 3f, 1f }, 1f, 1)]
    [InlineData(new[] { 3f, 1f }, 0.74f, 0)]
    [InlineData(new[] { 0f, 0f }, 0f, 1)]
    [InlineData(new[] { 0f, 0f }, 0.5f, 1)]
    [InlineData(new[] { 5f }, 1f, 0)]
    [InlineData(new[] { 5f }, 0f, 0)]
    [InlineData(new[] { 0f, 2f, 0f }, 0f, 1)]
    [InlineData(new[] { 0f, 2f, 0f }, 1f, 2)] // the fallback reaches the last index whatever its weight
    [InlineData(new float[0], 0.5f, -1)]
    public void PickFollowsTheWeightsAtTheEdges(float[] weights, float u, int expected)
    {
        // The fixed draw holds until the variable is disposed at the end of the test, so later
        // tests draw normally again.
        using var _ = Random.OverrideValue(() => u);
        Assert.Equal(expected, weights.ToList().GetRate());
        Assert.Equal(expected, weights.ToList().GetIndexInRate());
        Assert.Equal(expected, Lazy(weights).GetIndexInRate());
    }

    [Fact]
    public void SeededPicksFollowTheWeights()
    {
        Random.InitState(42);
        var counts = new int[3];
        var weights = new List<float> { 1, 0, 3 };
        for (int i = 0; i < 4000; i++) counts[weights.GetRate()]++;
        Assert.Equal(0, counts[1]);
        // Weight 1 of 4 should win about 1000 of 4000 picks; the band of 150 either way is more
        // than five standard deviations.
        Assert.InRange(counts[0], 850, 1150);
    }

    /// <summary>
    /// The comparison includes equality, so a rate of 0 still succeeds when the draw is exactly 0,
    /// and only a negative rate fails there.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.0001f, false)]
    [InlineData(-0.1f, 0f, false)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.25f, 0.2501f, false)]
    public void ChanceRollSucceedsWhenTheDrawIsAtMostTheRate(float rate, float u, bool expected)
    {
        using var _ = Random.OverrideValue(() => u);
        Assert.Equal(expected, rate.IsSuccessWithRate());
    }

    [Fact]
    public void SeededQuarterChanceSucceedsAboutAQuarterOfTheTime()
    {
        Random.InitState(5);
        int hits = Enumerable.Range(0, 4000).Count(_ => 0.25f.IsSuccessWithRate());
        Assert.InRange(hits, 850, 1150);
    }
}

public class FormattingTests
{
    /// <summary>
    /// Amounts below 10,000, negative ones included, are written in full. Above that, two decimals
    /// are kept under 100 units and one from 100 on, with halves rounded up: 12.345 gives 12.35K
    /// and 123.456 gives 123.5K. The unit is chosen before rounding, so 999,999 becomes 1000K and
    /// not 1M.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9_999L, "9,999")]
    [InlineData(-50_000L, "-50,000")]
    [InlineData(10_000L, "10K")]
    [InlineData(12_345L, "12.35K")]
    [InlineData(10_050L, "10.05K")]
    [InlineData(99_999L, "100K")]
    [InlineData(100_000L, "100K")]
    [InlineData(123_456L, "123.5K")]
    [InlineData(100_050L, "100.1K")]
    [InlineData(999_999L, "1000K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(1_234_567L, "1.23M")]
    [InlineData(1_005_000L, "1.01M")]
    [InlineData(99_999_999L, "100M")]
    [InlineData(123_456_789L, "123.5M")]
    [InlineData(999_999_999L, "1000M")]
    [InlineData(1_000_000_000L, "1B")]
    [InlineData(1_234_567_890L, "1.23B")]
    [InlineData(100_000_000_000L, "100B")]
    [InlineData(123_456_789_012L, "123.5B")]
    [InlineData(long.MaxValue, "9223372036.9B")]
    public void MoneyIsShortenedByBand(long amount, string expected) => Assert.Equal(expected, amount.MoneyConvert());

    [Theory]
    [InlineData(9_999.4f, "9,999")]
    [InlineData(12_345f, "12.35K")]
    [InlineData(1_500_000f, "1.5M")]
    public void FloatMoneyUsesTheSameBands(float amount, string expected) => Assert.Equal(expected, amount.MoneyConvert());

    [Fact]
    public void ColourTagsWrapTheText()
    {
        Assert.Equal("<color=#FF0000>hi</color>", "hi".SetColor("#FF0000"));
        Assert.Equal("hi".SetColor("FF0000"), "hi".SetColor("#FF0000"));
        Assert.Equal("<color=red>hi</color>", "hi".SetColorStr("red"));
        Assert.Equal("<color=#663399>hi</color>", "hi".SetColor(ColorEnum.RebeccaPurple));
        // A value with no named colour still gives a tag, with an empty code, rather than an
        // exception.
        Assert.Equal("<color=#>hi</color>", "hi".SetColor((ColorEnum)500));
        // Channels clamp to 0..1 and round half to even: 0.5 gives 128 (0x80); alpha is not written.
        Assert.Equal("<color=#FF8000>hi</color>", "hi".SetColor(new Color(1.2f, 0.5f, -1f, 0.3f)));
    }

    /// <summary>
    /// Texts shorter than two characters come back unchanged, so "A" keeps its capital while "AB"
    /// becomes "a_b". A digit starts no new word.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("", "")]
    [InlineData("AB", "a_b")]
    [InlineData("ab", "ab")]
    [InlineData("AbcDef", "abc_def")]
    [InlineData("DailyRewardX", "daily_reward_x")]
    [InlineData("Collection2Key", "collection2_key")]
    public void SnakeCaseLowersAndSplitsAtCapitals(string text, string expected) => Assert.Equal(expected, text.ToSnakeCase());

    [Fact]
    public void SnakeCaseOfNullNamesTheArgument() =>
        Assert.Equal("text", Assert.Throws<ArgumentNullException>(() => ((string)null!).ToSnakeCase()).ParamName);

    /// <summary>
    /// An empty prefix or suffix matches any text, a longer one than the text matches none, and
    /// case counts.
    /// </summary>
    [Theory]
    [InlineData("abc", "", true, true)]
    [InlineData("", "", true, true)]
    [InlineData("ab", "abc", false, false)]
    [InlineData("abc", "ab", true, false)]
    [InlineData("abc", "bc", false, true)]
    [InlineData("abc", "abc", true, true)]
    [InlineData("Abc", "abc", false, false)]
    public void PrefixAndSuffixAreOrdinal(string a, string b, bool starts, bool ends)
    {
        Assert.Equal(starts, a.StartsWithCustom(b));
        Assert.Equal(ends, a.EndsWithCustom(b));
    }

    [Fact]
    public void SmallTextHelpers()
    {
        var data = new[] { "  a ", "b\t", "\nc" };
        // The array is trimmed in place, so the same variable is checked afterwards.
        data.TrimStrings();
        Assert.Equal(["a", "b", "c"], data);
        Assert.Equal("12", " 12 ".ToStr());
        Assert.Equal("1.5", 1.5f.ToStr());
        Assert.Equal("x7", "x".AppendCutom(7));
        Assert.Equal("x", "x".AppendCutom(null));
    }

    [Fact]
    public void RandomStringUsesTheAlphabet()
    {
        // Length 0 is valid and gives an empty text; only a negative length throws.
        Assert.Equal("", Extensions.RandomString(0));
        Assert.Matches("^[A-Z0-9]{40}$", Extensions.RandomString(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => Extensions.RandomString(-1));
    }
}
