using System.Globalization;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Turns the serializer's complaint about a record into a field and a sentence a content author can act
/// on: which field, what value was found there, what was expected, and on which line of which file.
/// </summary>
internal static class JsonFaults
{
    private const string ConvertedTo = "could not be converted to ";
    private const string PathMarker = " Path: ";
    private const string LineMarker = " LineNumber: ";

    // The reader's own words are short; a converter's may quote what it was given.
    private const int MessageLength = 200;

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
        return (field, $"is not valid JSON {where}: {Excerpt.Of(Trim(message), MessageLength)}");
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
    /// the start of a list or an object, cut to an excerpt when long. Null when the position does not point
    /// at one. Works on the record's text in place: a value of many megabytes is neither copied nor quoted whole.
    /// </summary>
    private static string? FoundValue(string text, long? lineNumber, long? bytePosition)
    {
        if (lineNumber is not { } lineIndex || bytePosition is not { } position || position < 0) return null;
        int lineStart = LineStart(text, lineIndex);
        if (lineStart < 0) return null;
        int lineEnd = text.IndexOf('\n', lineStart);
        if (lineEnd < 0) lineEnd = text.Length;
        int end = CharIndexOfByte(text, lineStart, lineEnd, position);
        if (end < 0) return null;
        while (end > lineStart && char.IsWhiteSpace(text[end - 1])) end--;
        if (end == lineStart) return null;
        char last = text[end - 1];
        if (last == '[') return "a list";
        if (last == '{') return "an object";
        if (last == '"')
        {
            int open = end - 2;
            while (open >= lineStart && (text[open] != '"' || (open > lineStart && text[open - 1] == '\\'))) open--;
            return open < lineStart ? null : Excerpt.Quote(text.AsSpan(open + 1, end - 1 - (open + 1)));
        }
        int start = end;
        while (start > lineStart && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] is '-' or '+' or '.')) start--;
        return start == end ? null : Excerpt.Of(text.AsSpan(start, end - start));
    }

    /// <summary>Where line <paramref name="lineIndex"/> (from 0) starts in <paramref name="text"/>; -1 past the end.</summary>
    private static int LineStart(string text, long lineIndex)
    {
        int start = 0;
        for (long i = 0; i < lineIndex; i++)
        {
            int next = text.IndexOf('\n', start);
            if (next < 0) return -1;
            start = next + 1;
        }
        return start;
    }

    /// <summary>The index of the character that starts at UTF-8 byte <paramref name="bytes"/> of the line; -1 past its end.</summary>
    private static int CharIndexOfByte(string text, int lineStart, int lineEnd, long bytes)
    {
        long counted = 0;
        int i = lineStart;
        while (counted < bytes && i < lineEnd)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < lineEnd && char.IsLowSurrogate(text[i + 1]))
            {
                counted += 4;
                i += 2;
                continue;
            }
            counted += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            i++;
        }
        return counted == bytes ? i : -1;
    }
}
