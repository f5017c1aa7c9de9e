/*
 * Pins how translation text is cut up: CSVReader splits a line once into key and value and lays
 * whole texts out as a grid, and LocalizationTable turns a text into a lookup by key.
 */
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

public class CsvReaderTests
{
    /// <summary>
    /// Commas and spaces in the first run all count as one separator; later ones belong to the
    /// value, even a trailing space.
    /// </summary>
    [Theory]
    [InlineData("hello,Hello, world", "hello", "Hello, world")]
    [InlineData("hello  Hi", "hello", "Hi")]
    [InlineData("hello, ,, Hi there", "hello", "Hi there")]
    [InlineData("key value with, commas ,and spaces ", "key", "value with, commas ,and spaces ")]
    [InlineData("key,line\\nbreak\r", "key", "line\\nbreak\r")]
    public void LineSplitsAtFirstSeparatorAndSkipsTheRun(string line, string key, string value)
    {
        Assert.Equal(new[] { key, value }, CSVReader.SplitCsvLine(line));
    }

    [Theory]
    [InlineData("lonely", new[] { "lonely" })]
    [InlineData("lonely, ,", new[] { "lonely" })]
    [InlineData(", value", new[] { "value" })]
    [InlineData("", new string[0])]
    public void EmptyPartsAreDropped(string line, string[] expected)
    {
        Assert.Equal(expected, CSVReader.SplitCsvLine(line));
    }

    [Fact]
    public void GridHasOneRowMoreThanLinesAndUndoublesQuotes()
    {
        var grid = CSVReader.SplitCsvGrid("Key,Text\nsay,He said \"\"hi\"\"\nsolo");

        // The first index is the column and the second the row. Three lines give four rows, the
        // last one empty, and a missing cell is null.
        Assert.Equal(2, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("He said \"hi\"", grid[1, 1]);
        Assert.Equal("solo", grid[0, 2]);
        Assert.Null(grid[1, 2]);
        Assert.Null(grid[0, 3]);
    }

    [Fact]
    public void TableSkipsHeaderAndIncompleteRowsAndKeepsFirstDuplicate()
    {
        var errors = new List<string>();
        // The first line is dropped whatever it holds, so its hello is no duplicate. Only the
        // repeated key is reported; orphan and the blank line go silently.
        var table = LocalizationTable.Parse("hello,Header looks like a key\nhello,Hello\nbye Bye\nhello,Again\norphan\n\n", errors.Add);

        Assert.Equal(new[] { "hello", "bye" }, table.Keys);
        Assert.Equal("Hello", table["hello"]);
        Assert.Equal(new[] { "Key hello already exist" }, errors);
    }

    [Fact]
    public void CarriageReturnStaysAtTheEndOfTheValue()
    {
        var table = LocalizationTable.Parse("Key,Text\r\nok,Fine\r\n", _ => { });

        Assert.Equal("Fine\r", table["ok"]);
    }
}
