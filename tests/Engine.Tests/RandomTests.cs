/*
 * Pins down the engine's seeded Random: repeatable draws, a state that can be saved and restored,
 * the ends of its ranges, and forced values. The generator is static, so tests that depend on the
 * sequence call InitState first. Inside this namespace the bare name Random means the engine's
 * class, not System.Random.
 */
namespace Engine.Tests;

public class RandomTests
{
    [Fact]
    public void SameSeedReplaysTheSameDrawsAndStateRewinds()
    {
        Random.InitState(1234);
        // ToList makes the draws happen now; left lazy, they would run only after the generator
        // had been seeded again.
        var first = Enumerable.Range(0, 50).Select(_ => (Random.value, Random.Range(0, 1000), Random.insideUnitCircle)).ToList();
        Random.InitState(1234);
        var second = Enumerable.Range(0, 50).Select(_ => (Random.value, Random.Range(0, 1000), Random.insideUnitCircle)).ToList();
        Assert.Equal(first, second);

        var saved = Random.state;
        float a = Random.value;
        int b = Random.Range(-5, 5);
        Random.state = saved;
        Assert.Equal(a, Random.value);
        Assert.Equal(b, Random.Range(-5, 5));

        Random.InitState(1235);
        Assert.NotEqual(first.Select(x => x.Item2), Enumerable.Range(0, 50).Select(_ => Random.Range(0, 1000)));
    }

    [Fact]
    public void DrawsStayInTheirRangesAndCoverThem()
    {
        Random.InitState(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            float u = Random.value;
            Assert.InRange(u, 0f, 1f);
            // The integer maximum is excluded, so 3 to 8 gives 3 through 7. With 2000 draws, each
            // of the five values is expected to turn up.
            int n = Random.Range(3, 8);
            Assert.InRange(n, 3, 7);
            ints.Add(n);
            Assert.InRange(Random.Range(-2f, 2f), -2f, 2f);
            Assert.True(Random.insideUnitCircle.LengthSquared() <= 1f);
        }
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, ints.Order());
    }

    /// <summary>
    /// A maximum equal to or below the minimum does not throw: Range(5, 2) gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntegerRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, Random.Range(min, max));

    [Fact]
    public void OverrideForcesExactValuesAndRestores()
    {
        Random.InitState(99);
        float expected = Random.value;
        Random.InitState(99);
        using (Random.OverrideValue(() => 1f))
        {
            Assert.Equal(1f, Random.value);
            // A forced value of 1 reaches the upper end: 2 + 1 * (4 - 2) = 4.
            Assert.Equal(4f, Random.Range(2f, 4f));
        }
        // This is still the first draw of seed 99, so the forced draws did not advance the
        // generator.
        Assert.Equal(expected, Random.value);
    }

    [Fact]
    public void ValueIsAMultipleOfTwoToTheMinus24()
    {
        Random.InitState(3);
        for (int i = 0; i < 1000; i++)
        {
            // Scaling a float by a power of two is exact, so the product is whole only if the
            // value was a multiple of 1/16777216.
            float scaled = Random.value * (1 << 24);
            Assert.Equal(MathF.Round(scaled), scaled);
        }
    }
}
