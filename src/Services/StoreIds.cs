using System.Text.RegularExpressions;

namespace Services;

/// <summary>
/// The strict shapes of everything that becomes part of a storage key. A key is always built from checked parts,
/// never taken whole from outside input, so no client can name a path it was not meant to reach.
/// </summary>
public static partial class StoreIds
{
    /// <summary>Longest id: account ids, document ids, gift codes, path segments.</summary>
    public const int MaxIdLength = 64;

    /// <summary>Most segments a file path or a collection path may have ("MailBox/&lt;account&gt;/Mails" has three).</summary>
    public const int MaxSegments = 5;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    [GeneratedRegex("^[A-Za-z0-9_.-]{3,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex FieldPattern();

    /// <summary>An account id, document id, gift code or one path segment: <c>^[A-Za-z0-9_-]{1,64}$</c>.</summary>
    public static bool IsId(string? value) => value is not null && IdPattern().IsMatch(value);

    /// <summary>An account's sign-in name: 3 to 32 of letters, digits, "_", "-" and ".".</summary>
    public static bool IsAccountName(string? value) => value is not null && NamePattern().IsMatch(value);

    /// <summary>A document field that an update may name.</summary>
    public static bool IsField(string? value) => value is not null && FieldPattern().IsMatch(value);

    /// <summary>A slash-separated path of 1 to <see cref="MaxSegments"/> ids ("PlayersData/abc", "MailBox/abc/Mails").</summary>
    public static bool IsPath(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        int segments = 0;
        foreach (var part in value.Split('/'))
        {
            if (!IsId(part) || ++segments > MaxSegments) return false;
        }
        return true;
    }

    /// <summary>The segments of a checked path.</summary>
    public static string[] Segments(string path) => IsPath(path) ? path.Split('/') : throw Invalid("path", path);

    /// <summary>The id, or an <see cref="ArgumentException"/> naming what was wrong (the value itself is not echoed).</summary>
    public static string RequireId(string? value, string what) => IsId(value) ? value! : throw Invalid(what, value);

    public static string RequirePath(string? value, string what) => IsPath(value) ? value! : throw Invalid(what, value);

    private static ArgumentException Invalid(string what, string? value) =>
        new($"Invalid {what}: {(value is null ? "none" : $"{value.Length} characters, not of the allowed form")}");
}
