namespace Game.Core;

/// <summary>Framework helpers shared across the game.</summary>
public static partial class CoreExtensions
{
    /// <summary>
    /// Picks an index with probability proportional to its weight, from one draw of the shared random source.
    /// A draw of 1 (or float rounding) falls through to the last index; an empty list gives −1.
    /// </summary>
    public static int GetIndexInRate(this List<float> rates)
    {
        float total = 0f;
        foreach (float w in rates) total += w;
        return Walk(rates, rates.Count, total, Random.value);
    }

    /// <summary>As the list form; the sequence is enumerated more than once and must yield the same items each time.</summary>
    public static int GetIndexInRate(this IEnumerable<float> rates)
    {
        if (rates is IReadOnlyList<float> list) return Walk(list, list.Count, Sum(list), Random.value);
        float total = Sum(rates);
        int count = rates.Count();
        float r = total * Random.value;
        for (int i = 0; i < count; i++)
        {
            float w = rates.ElementAt(i);
            if (r < w) return i;
            r -= w;
        }
        return count - 1;
    }

    /// <summary>True when a draw u in [0, 1] is at most the rate (a fraction: 1 always, negative never).</summary>
    public static bool IsSuccessWithRate(this float rate) => Random.value <= rate;

    internal static int Walk(IReadOnlyList<float> rates, int count, float total, float u)
    {
        float r = total * u;
        for (int i = 0; i < count; i++)
        {
            float w = rates[i];
            if (r < w) return i;
            r -= w;
        }
        return count - 1;
    }

    private static float Sum(IEnumerable<float> rates)
    {
        float total = 0f;
        foreach (float w in rates) total += w;
        return total;
    }
}
