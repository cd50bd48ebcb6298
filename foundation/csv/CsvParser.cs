using System.Buffers;
using System.Text;

namespace Plinth.Parsers.Csv;

/// <summary>
/// Reads comma-separated text into a <see cref="CsvTable"/>. It works on UTF-8 bytes: the comma, the
/// double quote, CR, LF and the zero byte are the only special bytes, CR LF and a lone CR both end a line
/// like LF, and each field's bytes are decoded on their own. Malformed input is never rejected:
/// <list type="bullet">
/// <item>a quote inside an unquoted field empties that field, and the byte after the quote ends the row;</item>
/// <item>an unterminated quoted field is empty;</item>
/// <item>bytes after a closing quote other than a comma end the row (the first of them is swallowed);</item>
/// <item>a zero byte ends the row like a line end.</item>
/// </list>
/// </summary>
public static class CsvParser
{
    /// <summary>Initial capacity, in bytes, of the buffer that gathers a quoted field with escapes or line breaks.</summary>
    public const int InitialBufferSize = 384;

    /// <summary>The least number of bytes that buffer grows by when it is full.</summary>
    public const int ExpandingBufferSize = 192;

    public const byte CR = 13;
    public const byte LF = 10;

    private const byte Quote = (byte)'"';
    private const byte Comma = (byte)',';
    private const byte Nul = 0;

    /// <summary>The UTF-8 byte-order mark, skipped at the start of the input.</summary>
    public static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // Bytes that end an unquoted field (or empty it, for the quote).
    private static readonly SearchValues<byte> s_chunkStops = SearchValues.Create([Comma, Quote, CR, LF, Nul]);

    // Bytes that a quoted field cannot copy as they are: its end or an escape, a CR to fold, a zero to stop at.
    private static readonly SearchValues<byte> s_quotedStops = SearchValues.Create([Quote, CR, Nul]);

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Encodes <paramref name="csv"/> as UTF-8 (without a byte-order mark) and reads it.</summary>
    public static CsvTable Parse(string csv, bool hasHeader = false)
    {
        ArgumentNullException.ThrowIfNull(csv);
        var bytes = ArrayPool<byte>.Shared.Rent(s_utf8.GetMaxByteCount(csv.Length));
        try
        {
            int length = s_utf8.GetBytes(csv, bytes);
            return Parse(bytes.AsSpan(0, length), hasHeader);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    public static CsvTable Parse(byte[] csv, bool hasHeader = false)
    {
        ArgumentNullException.ThrowIfNull(csv);
        return Parse(csv.AsSpan(), hasHeader);
    }

    public static CsvTable Parse(ReadOnlySpan<byte> csv, bool hasHeader = false)
    {
        var reader = new Reader(csv);
        var rows = reader.ReadRows();
        if (!hasHeader) return new CsvTable(rows.ToArray());
        if (rows.Count == 0) return new CsvTable(null, []);
        return new CsvTable(rows[0], rows.GetRange(1, rows.Count - 1).ToArray());
    }

    /// <summary>
    /// One pass over the bytes. The position only moves forward; every step below reads exactly the bytes
    /// the byte-at-a-time cursor of the format would, but finds the next special byte with a vector search
    /// and decodes plain fields straight from the input.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly List<string> _fields;
        private byte[]? _buffer;
        private int _pos;

        public Reader(ReadOnlySpan<byte> data)
        {
            _data = data;
            _fields = new List<string>(16);
            _pos = data.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        }

        public List<string[]> ReadRows()
        {
            var rows = new List<string[]>();
            while (_pos < _data.Length) rows.Add(ReadToLineEnd());
            return rows;
        }

        private string[] ReadToLineEnd()
        {
            // A line that starts with its end (or a zero byte) is a row with no fields.
            if (TryConsumeLineEnd()) return [];

            _fields.Clear();
            while (true)
            {
                if (_data[_pos] == Quote)
                {
                    _pos++;
                    _fields.Add(ReadQuotedChunk());
                }
                else
                {
                    _fields.Add(ReadChunk());
                }

                // The byte after a field is consumed whatever it is; only a comma goes on to another field.
                if (_pos >= _data.Length) break;
                if (_data[_pos] != Comma)
                {
                    ConsumeByte();
                    break;
                }
                _pos++;

                // A comma at the end of the line gives one more, empty field.
                if (_pos >= _data.Length || TryConsumeLineEnd())
                {
                    _fields.Add(string.Empty);
                    break;
                }
            }
            return _fields.ToArray();
        }

        /// <summary>Consumes LF, CR LF, a lone CR or a zero byte at the position; false (nothing consumed) otherwise.</summary>
        private bool TryConsumeLineEnd()
        {
            byte b = _data[_pos];
            if (b != LF && b != CR && b != Nul) return false;
            ConsumeByte();
            return true;
        }

        /// <summary>Consumes one byte, or CR LF as one.</summary>
        private void ConsumeByte()
        {
            if (_data[_pos++] == CR && _pos < _data.Length && _data[_pos] == LF) _pos++;
        }

        /// <summary>An unquoted field: up to a comma, a line end, a zero byte or the end, which is left unread.</summary>
        private string ReadChunk()
        {
            var rest = _data[_pos..];
            int stop = rest.IndexOfAny(s_chunkStops);
            if (stop < 0)
            {
                _pos = _data.Length;
                return Decode(rest);
            }
            if (rest[stop] == Quote)
            {
                // A quote inside an unquoted field drops what was gathered; the quote stays consumed.
                _pos += stop + 1;
                return string.Empty;
            }
            _pos += stop;
            return Decode(rest[..stop]);
        }

        /// <summary>
        /// A quoted field, its opening quote consumed. A doubled quote stands for one quote and a line break
        /// inside reads as one LF. The closing quote is consumed, and so is a zero byte right after it; any
        /// other byte after it is left unread.
        /// </summary>
        private string ReadQuotedChunk()
        {
            int start = _pos;
            int gathered = 0;
            bool buffered = false;
            while (true)
            {
                var rest = _data[_pos..];
                int stop = rest.IndexOfAny(s_quotedStops);
                if (stop < 0)
                {
                    // Unterminated: the field is empty.
                    _pos = _data.Length;
                    return string.Empty;
                }

                int at = _pos + stop;
                switch (_data[at])
                {
                    case Nul:
                        _pos = at + 1;
                        return string.Empty;
                    case CR:
                        buffered = true;
                        Append(ref gathered, rest[..stop]);
                        Append(ref gathered, LF);
                        _pos = at + 1;
                        if (_pos < _data.Length && _data[_pos] == LF) _pos++;
                        continue;
                }

                // A quote: doubled, it is one quote of the value; otherwise it closes the field.
                int next = at + 1;
                if (next < _data.Length && _data[next] == Quote)
                {
                    buffered = true;
                    Append(ref gathered, rest[..(stop + 1)]);
                    _pos = next + 1;
                    continue;
                }

                _pos = next < _data.Length && _data[next] == Nul ? next + 1 : next;
                if (!buffered) return Decode(_data[start..at]);
                Append(ref gathered, rest[..stop]);
                return Decode(_buffer.AsSpan(0, gathered));
            }
        }

        private void Append(ref int gathered, byte value)
        {
            Reserve(gathered, 1)[gathered] = value;
            gathered++;
        }

        private void Append(ref int gathered, scoped ReadOnlySpan<byte> bytes)
        {
            if (bytes.IsEmpty) return;
            bytes.CopyTo(Reserve(gathered, bytes.Length).AsSpan(gathered));
            gathered += bytes.Length;
        }

        /// <summary>
        /// The field buffer with room for <paramref name="count"/> more bytes after the first
        /// <paramref name="gathered"/>. It grows by at least <see cref="ExpandingBufferSize"/>, and by its
        /// own size for long fields, so one long field costs linear time.
        /// </summary>
        private byte[] Reserve(int gathered, int count)
        {
            int needed = gathered + count;
            if (_buffer is not null && _buffer.Length >= needed) return _buffer;
            int size = _buffer?.Length ?? InitialBufferSize;
            while (size < needed) size += Math.Max(ExpandingBufferSize, size);
            var grown = new byte[size];
            _buffer?.AsSpan(0, gathered).CopyTo(grown);
            return _buffer = grown;
        }

        private static string Decode(ReadOnlySpan<byte> bytes)
        {
            if (bytes.IsEmpty) return string.Empty;
            try
            {
                return s_utf8.GetString(bytes);
            }
            catch (ArgumentException)
            {
                return string.Empty;
            }
        }
    }
}
