using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns the serializer's complaint about a record into a field and a sentence a content author can act
/// on: which field, what value was found there, what was expected, and on which line of which file.
/// </summary>
internal static class JsonFaults
{
    private const string ConvertedTo = "could not be converted to ";
    private const string PathMarker = " Path: ";
    private const string LineMarker = " LineNumber: ";

    /// <param name="text">The record's text, to quote the value the serializer stopped at.</param>
    /// <param name="file">The file as the author knows it, such as "StageConfigs/Stage1.json".</param>
    /// <param name="recordType">The type the whole record was read as.</param>
    public static (string? Field, string Problem) Describe(JsonException e, string text, string file, Type recordType)
    {
        string? field = FieldOf(e.Path);
        string where = e.LineNumber is { } line
            ? string.Create(CultureInfo.InvariantCulture, $"({file}, line {line + 1})")
            : $"({file})";
        string message = e.Message;
        int convert = message.IndexOf(ConvertedTo, StringComparison.Ordinal);
        if (convert >= 0)
        {
            string expected = Expected(TypeNameIn(message, convert + ConvertedTo.Length));
            string? found = FoundValue(text, e.LineNumber, e.BytePositionInLine);
            if (field is null)
            {
                string record = recordType.Name;
                return (null, found is null ? $"is not a {record} record {where}." : $"holds {found}, not a {record} record {where}.");
            }
            return (field, found is null ? $"is not {expected} {where}." : $"is {found}, which is not {expected} {where}.");
        }
        // A fault in the text itself: the reader's words, without the position it repeats.
        return (field, $"is not valid JSON {where}: {Trim(message)}");
    }

    /// <summary>"$.TestTubes[2].Numbers" gives "TestTubes[2].Numbers"; the root gives null.</summary>
    private static string? FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return null;
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string Trim(string message)
    {
        int cut = message.IndexOf(PathMarker, StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(LineMarker, StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }

    private static string TypeNameIn(string message, int start)
    {
        int end = message.IndexOf(PathMarker, start, StringComparison.Ordinal);
        string name = (end < 0 ? message[start..] : message[start..end]).TrimEnd('.', ' ');
        int dot = name.LastIndexOfAny(['.', '+']);
        return dot >= 0 && !name.EndsWith("[]", StringComparison.Ordinal) ? name[(dot + 1)..] : ShortArrayName(name);
    }

    private static string ShortArrayName(string name)
    {
        if (!name.EndsWith("[]", StringComparison.Ordinal)) return name;
        string element = name[..^2];
        int dot = element.LastIndexOfAny(['.', '+']);
        return (dot >= 0 ? element[(dot + 1)..] : element) + "[]";
    }

    private static string Expected(string typeName) => typeName switch
    {
        "Int32" or "Int64" or "Int16" or "Byte" or "UInt32" => "a whole number",
        "Single" or "Double" or "Decimal" => "a number",
        "Boolean" => "true or false",
        "String" => "a text",
        _ when typeName.EndsWith("[]", StringComparison.Ordinal) => $"a list of {typeName[..^2]}",
        _ => (IsVowel(typeName[0]) ? "an " : "a ") + typeName,
    };

    private static bool IsVowel(char c) => "AEIOUaeiou".Contains(c, StringComparison.Ordinal);

    /// <summary>
    /// The value that ends where the serializer stopped: a quoted text, a word (null, true, a number), or
    /// the start of a list or an object. Null when the position does not point at one.
    /// </summary>
    private static string? FoundValue(string text, long? lineNumber, long? bytePosition)
    {
        if (lineNumber is not { } lineIndex || bytePosition is not { } position) return null;
        string? line = LineAt(text, lineIndex);
        if (line is null) return null;
        var bytes = Encoding.UTF8.GetBytes(line);
        if (position < 0 || position > bytes.Length) return null;
        string before = Encoding.UTF8.GetString(bytes, 0, (int)position).TrimEnd();
        if (before.Length == 0) return null;
        char last = before[^1];
        if (last == '[') return "a list";
        if (last == '{') return "an object";
        if (last == '"')
        {
            int open = before.Length - 2;
            while (open >= 0 && (before[open] != '"' || (open > 0 && before[open - 1] == '\\'))) open--;
            return open < 0 ? null : before[open..];
        }
        int start = before.Length;
        while (start > 0 && (char.IsLetterOrDigit(before[start - 1]) || before[start - 1] is '-' or '+' or '.')) start--;
        return start == before.Length ? null : before[start..];
    }

    private static string? LineAt(string text, long lineIndex)
    {
        int start = 0;
        for (long i = 0; i < lineIndex; i++)
        {
            int next = text.IndexOf('\n', start);
            if (next < 0) return null;
            start = next + 1;
        }
        int end = text.IndexOf('\n', start);
        return (end < 0 ? text[start..] : text[start..end]).TrimEnd('\r');
    }
}
