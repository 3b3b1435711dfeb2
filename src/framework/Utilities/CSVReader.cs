using System.Text.RegularExpressions;

namespace Vantor.Utilities;

/// <summary>Comma-separated values: quoted fields may hold commas and doubled quotes.</summary>
public static partial class CSVReader
{
    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex FieldPattern();

    public static string[] SplitCsvLine(string line) =>
        [.. FieldPattern().Matches(line).Select(m => m.Groups["x"].Value)];

    /// <summary>A grid indexed [column, row], one column and one row larger than the data, all empty by default.</summary>
    public static string[,] SplitCsvGrid(string csvText)
    {
        var lines = csvText.Split('\n');
        var fields = lines.Select(SplitCsvLine).ToArray();
        var width = fields.Length == 0 ? 0 : fields.Max(f => f.Length);
        var grid = new string[width + 1, lines.Length + 1];
        for (var x = 0; x <= width; x++)
            for (var y = 0; y <= lines.Length; y++)
                grid[x, y] = "";
        for (var y = 0; y < lines.Length; y++)
            for (var x = 0; x < fields[y].Length; x++)
                grid[x, y] = fields[y][x].Replace("\"\"", "\"", StringComparison.Ordinal);
        return grid;
    }
}
