namespace Vantorin.Localization;

/// <summary>Builds a key-to-text table from a grid read by <see cref="CSVReader"/>.</summary>
public static class LocalizationTable
{
    /// <summary>Row 0 is the header. Rows lacking a key or a value are skipped; the first of duplicate keys wins.</summary>
    public static Dictionary<string, string> Parse(string?[,] grid, Action<string> logError)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var hasValueColumn = grid.GetLength(0) > 1;
        for (var y = 1; y < grid.GetLength(1); y++)
        {
            var key = grid.GetLength(0) > 0 ? grid[0, y] : null;
            var value = hasValueColumn ? grid[1, y] : null;
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value))
            {
                continue;
            }

            if (!table.TryAdd(key, value))
            {
                logError(string.Format("Key {0} already exist", key));
            }
        }

        return table;
    }

    public static Dictionary<string, string> Parse(string csvText, Action<string> logError) =>
        Parse(CSVReader.SplitCsvGrid(csvText), logError);
}
