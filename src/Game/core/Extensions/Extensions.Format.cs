using System.Globalization;
using System.Text;
using Engine;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Core;

public static partial class Extensions
{
    /// <summary>Shortens an amount: grouped up to 9,999, then K, M and B with two decimals, one from the hundreds.</summary>
    public static string MoneyConvert(this long n)
    {
        if (n < 10_000L) return n.ToString("n0", CultureInfo.InvariantCulture);
        return Shorten(n, n < 100_000L ? 0 : n < 1_000_000L ? 1 : n < 100_000_000L ? 2 : n < 1_000_000_000L ? 3 : n < 100_000_000_000L ? 4 : 5);
    }

    /// <summary>The float form of <see cref="MoneyConvert(long)"/>, with the same bands.</summary>
    public static string MoneyConvert(this float n)
    {
        if (n < 10_000f) return n.ToString("n0", CultureInfo.InvariantCulture);
        return Shorten(n, n < 100_000f ? 0 : n < 1_000_000f ? 1 : n < 100_000_000f ? 2 : n < 1_000_000_000f ? 3 : n < 100_000_000_000f ? 4 : 5);
    }

    // Bands from 10K up: divisor, kept decimals, suffix.
    private static readonly (double Divisor, int Decimals, string Suffix)[] MoneyBands =
    {
        (1e3, 2, "K"), (1e3, 1, "K"), (1e6, 2, "M"), (1e6, 1, "M"), (1e9, 2, "B"), (1e9, 1, "B"),
    };

    // The quotient is first written with 15 significant digits and that decimal form is rounded half away
    // from zero, so 12,345 gives 12.35K although the double nearest 12.345 lies below it.
    private static string Shorten(double amount, int band)
    {
        var (divisor, decimals, suffix) = MoneyBands[band];
        string g15 = (amount / divisor).ToString("G15", CultureInfo.InvariantCulture);
        decimal shown = decimal.Round(decimal.Parse(g15, NumberStyles.Float, CultureInfo.InvariantCulture), decimals, MidpointRounding.AwayFromZero);
        return shown.ToString(decimals == 2 ? "0.##" : "0.#", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Wraps the text in a colour tag; any "#" in <paramref name="hex"/> is dropped first.</summary>
    public static string SetColor(this string str, string hex) => "<color=#" + hex.Replace("#", "", StringComparison.Ordinal) + ">" + str + "</color>";

    /// <summary>Wraps the text in a colour tag with the colour text as given (a name, or hex with its own "#").</summary>
    public static string SetColorStr(this string str, string colorStr) => "<color=" + colorStr + ">" + str + "</color>";

    /// <summary>Wraps the text in a colour tag of the colour's RRGGBB (alpha not written).</summary>
    public static string SetColor(this string str, Color color) => "<color=#" + ColorSystem.ColorToHex(color) + ">" + str + "</color>";

    /// <summary>Wraps the text in a colour tag of a named colour; an unknown member gives an empty colour.</summary>
    public static string SetColor(this string str, ColorEnum clr)
    {
        string hex = "";
        foreach (var entry in ColorSystem.ColorsDefault)
        {
            if (entry.Name != clr) continue;
            hex = entry.ClrHex;
            break;
        }
        return "<color=#" + hex + ">" + str + "</color>";
    }

    /// <summary>AbcDef gives abc_def; texts shorter than two characters are returned unchanged.</summary>
    public static string ToSnakeCase(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length < 2) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(char.ToLowerInvariant(text[0]));
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsUpper(c)) sb.Append('_').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Trims every element in place.</summary>
    public static void TrimStrings(this string[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = data[i].Trim();
    }

    public static string ToStr(this object? value) => value?.ToString()?.Trim() ?? "";

    public static string AppendCutom(this string str, object? value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", str, value);

    /// <summary>Ordinal prefix test, code unit by code unit.</summary>
    public static bool StartsWithCustom(this string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        return i == b.Length;
    }

    /// <summary>Ordinal suffix test, code unit by code unit.</summary>
    public static bool EndsWithCustom(this string a, string b)
    {
        int ia = a.Length - 1, ib = b.Length - 1;
        while (ia >= 0 && ib >= 0 && a[ia] == b[ib])
        {
            ia--;
            ib--;
        }
        return ib < 0;
    }
}
