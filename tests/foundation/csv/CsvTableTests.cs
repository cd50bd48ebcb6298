/*
 * Checks how CsvParser.Parse splits text into a header and rows, and how CsvTable.Enumerate joins
 * the two into one dictionary per row, keyed by header name. A table needs both parts before it
 * yields a map; with either missing, the sequence is empty rather than an error. The tests feed
 * short literal strings through the parser, and the last one builds tables directly to show that
 * Enumerate depends on the table's contents alone.
 */
using Plinth.Parsers.Csv;

namespace Plinth.Tests.Csv;

public sealed class CsvTableTests
{
    [Theory]
    [InlineData("")]
    [InlineData("a,b,c")]
    [InlineData("a,b,c\n")]
    public void A_header_without_rows_enumerates_nothing(string input)
    {
        var table = CsvParser.Parse(input, hasHeader: true);

        // Empty input has no first line to take names from, so Header stays null even though
        // hasHeader is true. Rows must still be a non-null empty array, because Assert.Empty fails
        // on null.
        Assert.Equal(input.Length == 0 ? null : ["a", "b", "c"], table.Header);
        Assert.Empty(table.Rows!);
        Assert.Empty(table.Enumerate());
    }

    [Fact]
    public void Without_a_header_nothing_is_enumerated_and_every_line_is_a_row()
    {
        var table = CsvParser.Parse("a,b\n1,2");

        Assert.Null(table.Header);
        Assert.Equal(2, table.Rows!.Length);
        Assert.Empty(table.Enumerate());
    }

    [Fact]
    public void Each_row_maps_the_header_names_short_rows_to_null_and_drops_extra_fields()
    {
        var maps = CsvParser.Parse("a,b,c\n1,2\n1,2,3,4\n\n", hasHeader: true).Enumerate().ToList();

        // The third row is the blank line between the last two newlines. The final newline ends
        // that row and does not open a fourth.
        Assert.Equal(3, maps.Count);
        Assert.Equal(new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2", ["c"] = null }, maps[0]);
        Assert.Equal(new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2", ["c"] = "3" }, maps[1]);
        Assert.Equal(new Dictionary<string, string?> { ["a"] = null, ["b"] = null, ["c"] = null }, maps[2]);
    }

    [Fact]
    public void A_repeated_header_name_takes_the_later_column()
    {
        var map = Assert.Single(CsvParser.Parse("a,a\n1,2", hasHeader: true).Enumerate());

        // Both columns write to the key "a", so the map holds one entry and the value 2 replaces
        // 1.
        Assert.Equal("2", Assert.Single(map).Value);
    }

    [Fact]
    public void Every_traversal_starts_again_and_builds_new_maps()
    {
        var table = CsvParser.Parse("k\n1\n2", hasHeader: true);
        var sequence = table.Enumerate();

        var first = sequence.ToList();
        // Altering a map from the first pass shows that the second pass reads the table's rows
        // again instead of handing out stored maps.
        first[0]["k"] = "changed";
        var second = sequence.ToList();

        Assert.Equal(["1", "2"], second.Select(m => m["k"]));
        Assert.NotSame(first[0], second[0]);
    }

    [Fact]
    public void Tables_made_by_hand_enumerate_like_parsed_ones()
    {
        Assert.Empty(new CsvTable().Enumerate());
        Assert.Empty(new CsvTable([["x"]]).Enumerate());
        Assert.Empty(new CsvTable(["h"], null).Enumerate());
        Assert.Equal("x", Assert.Single(new CsvTable(["h"], [["x"]]).Enumerate())["h"]);
    }
}
