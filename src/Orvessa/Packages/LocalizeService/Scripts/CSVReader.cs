namespace Vantorin.Localization;

/// <summary>
/// Reads the localization tables: one entry per line, the key up to the first comma or space and the value
/// to the end of the line. There are no quoted fields; a doubled quote stands for one quote.
/// </summary>
public static class CSVReader
{
    private const char LineSeparator = '\n';

    /// <summary>Cell (x, y) is column x of line y; the grid has one row more than there are lines.</summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        var lines = csvText.Split(LineSeparator);
        var rows = new string[lines.Length][];
        var width = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            rows[i] = SplitCsvLine(lines[i]);
            width = Math.Max(width, rows[i].Length);
        }

        var grid = new string?[width, lines.Length + 1];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                grid[x, y] = rows[y][x].Replace("\"\"", "\"", StringComparison.Ordinal);
            }
        }

        return grid;
    }

    /// <summary>The key and the rest of the line, with the run of commas and spaces between them skipped.</summary>
    public static string[] SplitCsvLine(string line)
    {
        var cut = line.AsSpan().IndexOfAny(',', ' ');
        if (cut < 0)
        {
            return line.Length == 0 ? Array.Empty<string>() : new[] { line };
        }

        var start = cut;
        while (start < line.Length && (line[start] == ',' || line[start] == ' '))
        {
            start++;
        }

        var key = line.Substring(0, cut);
        var value = line.Substring(start);
        if (key.Length == 0)
        {
            return value.Length == 0 ? Array.Empty<string>() : new[] { value };
        }

        return value.Length == 0 ? new[] { key } : new[] { key, value };
    }
}
