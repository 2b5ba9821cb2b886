namespace Game.Core;

/// <summary>Game helpers shared across the game.</summary>
public static partial class Extensions
{
    private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    // Separate from the shared source on purpose: random texts (ids, codes) must not shift the game's seeded draws,
    // and they are meant to differ between launches; no rule of play reads their letters.
#pragma warning disable RS0030
    private static readonly System.Random random = new();
#pragma warning restore RS0030

    /// <summary>Weighted index pick; the same as <see cref="CoreExtensions.GetIndexInRate(List{float})"/>.</summary>
    public static int GetRate(this List<float> rates) => rates.GetIndexInRate();

    /// <summary>Upper-case letters and digits, drawn from the private generator.</summary>
    public static string RandomString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = RandomAlphabet[random.Next(0, RandomAlphabet.Length)];
        });
    }
}
