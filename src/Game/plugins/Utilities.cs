/*
 * Splits a key at its underscores and joins the parts into one word, raising the first letter of
 * each part after the first.
 */
namespace Game.Plugins;

/// <summary>Key conversion of the record reader: snake_case sheet keys to camelCase field names.</summary>
public static class Utilities
{
    public static string SnakeKeyToCamelKey(string key) => ConvertSnakeCaseToCamelCase(key);

    public static string ConvertSnakeCaseToCamelCase(string key)
    {
        // Empty parts are dropped, so "_max__hp" becomes "max" and "Hp", and parts[i][0] below has
        // a character to read.
        var parts = key.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new ArgumentException($"Key '{key}' has no part", nameof(key));
        if (parts.Length == 1) return parts[0];
        var sb = new System.Text.StringBuilder(parts[0]);
        for (int i = 1; i < parts.Length; i++)
            sb.Append(char.ToUpperInvariant(parts[i][0])).Append(parts[i], 1, parts[i].Length - 1);
        return sb.ToString();
    }
}
