namespace Plinth.Parsers.Csv;

/// <summary>What <see cref="CsvParser"/> read: an optional header row and the rows, each an array of fields.</summary>
public sealed class CsvTable
{
    public CsvTable()
    {
    }

    public CsvTable(string[][]? rows)
    {
        Rows = rows;
    }

    public CsvTable(string[]? header, string[][]? rows)
    {
        Header = header;
        Rows = rows;
    }

    /// <summary>The header row, or null when the table has none.</summary>
    public string[]? Header { get; set; }

    /// <summary>The rows after the header; rows may differ in length, and an empty row has no fields.</summary>
    public string[][]? Rows { get; set; }

    /// <summary>
    /// Each row as a new map from header name to field, built as the traversal reaches it. A name is
    /// mapped to null when the row is shorter than the header; fields past the header are left out; when a
    /// name repeats, the later column wins. Empty when there is no header.
    /// </summary>
    public IEnumerable<Dictionary<string, string?>> Enumerate()
    {
        var header = Header;
        if (header is null) return [];
        return EnumerateRows(header, Rows ?? []);
    }

    private static IEnumerable<Dictionary<string, string?>> EnumerateRows(string[] header, string[][] rows)
    {
        foreach (var row in rows)
        {
            var map = new Dictionary<string, string?>(header.Length, StringComparer.Ordinal);
            for (int i = 0; i < header.Length; i++) map[header[i]] = i < row.Length ? row[i] : null;
            yield return map;
        }
    }
}
