using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Plugins;

/// <summary>Splits a sheet exported as comma-separated text into a grid addressed [column, row].</summary>
public partial class CSVReaderManager
{
    public TextAsset? csvFile;

    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex CellPattern();

    /// <summary>Logs the size and the cells of <see cref="csvFile"/>.</summary>
    public void Start()
    {
        var grid = SplitCsvGrid(csvFile?.text ?? "");
        Log.Info("size = " + grid.GetLength(0) + "," + grid.GetLength(1));
        DebugOutputGrid(grid);
    }

    /// <summary>
    /// The grid of a sheet: width is the widest line's cell count, height the line count; a cell past the end of a
    /// short line is absent (null), not empty. Doubled double quotes become one.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        string[] lines = csvText.Split('\n');
        var cells = new string[lines.Length][];
        int width = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            cells[i] = SplitCsvLine(lines[i]);
            width = Math.Max(width, cells[i].Length);
        }
        var grid = new string?[width, lines.Length];
        for (int y = 0; y < lines.Length; y++)
            for (int x = 0; x < cells[y].Length; x++)
                grid[x, y] = cells[y][x].Replace("\"\"", "\"");
        return grid;
    }

    public static string[] SplitCsvLine(string line)
    {
        var matches = CellPattern().Matches(line);
        var result = new string[matches.Count];
        for (int i = 0; i < matches.Count; i++) result[i] = matches[i].Groups["x"].Value;
        return result;
    }

    public static void DebugOutputGrid(string?[,] grid)
    {
        var sb = new StringBuilder();
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            for (int x = 0; x < grid.GetLength(0); x++) sb.Append(grid[x, y]).Append('|');
            sb.Append('\n');
        }
        Log.Info(sb.ToString());
    }
}
