/*
 * Parses CSV bytes into rows of string fields, to give the results another parser must match.
 * Parse skips a byte order mark, then peeks one byte before each row to see whether data is left.
 * ReadToLineEnd alternates between reading a field and reading the byte that follows it, with one
 * cursor shared by all the readers.
 */
using System.Text;

namespace Plinth.Tests.Csv;

/// <summary>
/// The reading rules written out one byte at a time with a cursor that can step back, exactly as the
/// format describes them and with no shortcuts: the yardstick the fast parser is compared against.
/// </summary>
internal static class ByteCursorCsv
{
    private const int End = -1;

    public static List<string[]> Parse(byte[] data)
    {
        var c = new Cursor(data);
        SkipBom(c);
        var rows = new List<string[]>();
        while (true)
        {
            if (ReadByte(c) == End) break;
            c.Back();
            rows.Add(ReadToLineEnd(c));
        }
        return rows;
    }

    private sealed class Cursor(byte[] data)
    {
        private int _pos;

        public int Raw()
        {
            if (_pos >= data.Length) return End;
            return data[_pos++];
        }

        /// <summary>
        /// Must not follow End: Raw does not move there, so the last byte would be read again.
        /// After CR LF this lands on the LF, which still reads as one line break.
        /// </summary>
        public void Back() => _pos--;

        public void Rewind() => _pos = 0;
    }

    private static int ReadByte(Cursor c)
    {
        int b = c.Raw();
        if (b != 13) return b;
        int next = c.Raw();
        if (next == 10) return 10;
        if (next != End) c.Back();
        return 10;
    }

    private static void SkipBom(Cursor c)
    {
        foreach (int expected in new[] { 0xEF, 0xBB, 0xBF })
        {
            if (c.Raw() != expected)
            {
                c.Rewind();
                return;
            }
        }
    }

    private static bool IsLineStop(int b) => b is End or 0 or 10;

    private static string[] ReadToLineEnd(Cursor c)
    {
        int a = ReadByte(c);
        if (IsLineStop(a)) return [];
        var fields = new List<string>();
        while (true)
        {
            if (a == '"')
            {
                fields.Add(ReadQuotedChunk(c));
            }
            else
            {
                c.Back();
                fields.Add(ReadChunk(c));
            }
            int s = ReadByte(c);
            // Any byte but a comma ends the row and is swallowed: "ab"x,y gives a row with ab,
            // then a row read from ,y.
            if (s != ',') return [.. fields];
            a = ReadByte(c);
            if (IsLineStop(a))
            {
                fields.Add("");
                return [.. fields];
            }
        }
    }

    private static string ReadChunk(Cursor c)
    {
        var buffer = new List<byte>();
        int b;
        while (true)
        {
            b = ReadByte(c);
            if (b is End or 0 or ',' or 10) break;
            // A quote inside plain text empties the field and is consumed, so the next byte is
            // taken as the separator: in ab"c,d the c ends the row.
            if (b == '"') return "";
            buffer.Add((byte)b);
        }
        if (b != End) c.Back();
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string ReadQuotedChunk(Cursor c)
    {
        var buffer = new List<byte>();
        while (true)
        {
            int a = ReadByte(c);
            if (a is End or 0) return "";
            if (a == '"')
            {
                int next = ReadByte(c);
                // A zero byte after the closing quote is swallowed here, so a comma behind it
                // still separates two fields.
                if (next is End or 0) break;
                if (next == '"')
                {
                    buffer.Add((byte)'"');
                    continue;
                }
                c.Back();
                break;
            }
            buffer.Add((byte)a);
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
