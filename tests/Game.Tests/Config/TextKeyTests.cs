/*
 * Guards the shipped Localizations.csv against two slips: rows with more cells than the header,
 * and text keys used in code that have no English text. The first test reads the copy of the sheet
 * beside the test binaries. The second scans the C# sources under src/Game and src/Desktop with
 * KeyLiteral, drops colours with HexColour, and looks the rest up in the loaded
 * DataManager.Localization. It therefore needs the source tree to be present above the binaries.
 */
using System.Text.RegularExpressions;
using Game.Bus.Config;

namespace Game.Tests.Config;

public partial class TextKeyTests : ConfigFixture
{
    // A text key literal in code: "#" and a name. Colours ("#ff0000") are not keys.
    [GeneratedRegex("\"(#[A-Za-z][A-Za-z0-9_]*)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Matches 3, 4, 6 or 8 hex digits after the "#". A text key spelled with just those letters
    /// and lengths, such as "#add", would be taken for a colour and skipped by the scan.
    /// </summary>
    [GeneratedRegex("^#([0-9a-fA-F]{3,4}|[0-9a-fA-F]{6}|[0-9a-fA-F]{8})$")]
    private static partial Regex HexColour();

    private static string SourceRoot()
    {
        // Climbs from the binaries' folder until a parent contains src/Game, so the build output
        // may sit at any depth below the repository root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Game"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("src/ not found above the test binaries");
    }

    [Fact]
    public void Every_row_of_the_shipped_sheet_has_a_text_per_language_and_no_more()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "DefaultData", "Localizations.csv");
        var grid = Game.Plugins.CSVReaderManager.SplitCsvGrid(File.ReadAllText(path));
        // Counts the header cells, the key column included, so grid[languages, y] is the first
        // cell past the header. With a header of 3 cells, index 3 is a fourth cell, which an
        // unquoted comma in a text would create.
        int languages = Game.Plugins.CSVReaderManager.SplitCsvLine(File.ReadLines(path).First()).Length;
        var wide = new List<string>();
        for (int y = 0; y < grid.GetLength(1); y++)
            if (grid.GetLength(0) > languages && grid[languages, y] is not null) wide.Add($"row {y + 1} ({grid[0, y]})");
        Assert.Empty(wide);
    }

    [Fact]
    public void Every_text_key_the_game_code_names_has_an_english_text_in_the_shipped_sheet()
    {
        var sheet = DataManager.Localization!;
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int keys = 0;
        foreach (var folder in new[] { "Game", "Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceRoot(), folder), "*.cs", SearchOption.AllDirectories))
            {
                // Build output under obj is skipped, so that generated sources do not count as
                // game code.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
                {
                    string key = m.Groups[1].Value;
                    if (HexColour().IsMatch(key)) continue;
                    keys++;
                    // A failed lookup returns the miss prefix followed by the key instead of
                    // throwing, so the prefix has to be tested as well as emptiness.
                    string text = sheet.GetContent(key, (int)Game.Core.EnumBase.Languages.English);
                    if (string.IsNullOrEmpty(text) || text.StartsWith(Game.Dto.Localizations.MissPrefix, StringComparison.Ordinal))
                        missing.Add($"{key} ({Path.GetFileName(file)})");
                }
            }
        // Without this floor, a wrong folder or a broken pattern would find no keys and the test
        // would pass having checked nothing.
        Assert.True(keys > 50, "the scan found almost no keys: " + keys);
        Assert.Empty(missing);
    }
}
