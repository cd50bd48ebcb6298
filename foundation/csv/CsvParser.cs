using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using System.Text.Unicode;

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

    // The bytes that end a line, as bits by value: LF, CR and the zero byte.
    private const uint LineEndBits = 1u << LF | 1u << CR | 1u << Nul;

    /// <summary>The UTF-8 byte-order mark, skipped at the start of the input.</summary>
    public static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // How many bytes one scan of the input looks at: a 64-bit mask of the special bytes among them.
    private const int BlockSize = 64;

    // Encoding never writes a byte-order mark (only its preamble would), and its decoder replaces
    // malformed sequences with U+FFFD; the shared instance has the fastest path for short fields.
    private static readonly Encoding s_utf8 = Encoding.UTF8;

    /// <summary>Vector width the scan uses: 0 picks the widest the machine has; tests set 16 or 1 (no vectors) to cover the others.</summary>
    internal static int ForcedVectorWidth { get; set; }

    /// <summary>Encodes <paramref name="csv"/> as UTF-8 (without a byte-order mark) and reads it.</summary>
    public static CsvTable Parse(string csv, bool hasHeader = false)
    {
        ArgumentNullException.ThrowIfNull(csv);
        var bytes = ArrayPool<byte>.Shared.Rent(EncodedCapacity(csv.Length, () => CountBytes(csv)));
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

    /// <summary>
    /// Bytes to set aside for the UTF-8 of a text of <paramref name="chars"/> characters: the most it can
    /// take (three bytes a character, and three for a surrogate left open) while that fits one array; beyond
    /// some 715 million characters, what <paramref name="countBytes"/> finds the text really takes, at the
    /// cost of a second pass over it.
    /// </summary>
    /// <exception cref="ArgumentException">The text takes more bytes than one array can hold.</exception>
    internal static int EncodedCapacity(int chars, Func<long> countBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(chars);
        long worst = ((long)chars + 1) * 3;
        if (worst <= Array.MaxLength) return (int)worst;
        long bytes = countBytes();
        if (bytes > Array.MaxLength)
            throw new ArgumentException($"The text is {chars} characters long and takes more than {Array.MaxLength} bytes as UTF-8, more than one read can hold; pass its bytes in parts instead.", "csv");
        return (int)bytes;
    }

    // The exact count, or more than any array holds when the count itself does not fit 32 bits.
    private static long CountBytes(string csv)
    {
        try
        {
            return s_utf8.GetByteCount(csv);
        }
        catch (ArgumentException)
        {
            return long.MaxValue;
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
        if (!hasHeader) return new CsvTable(rows);
        if (rows.Length == 0) return new CsvTable(null, []);
        return new CsvTable(rows[0], rows[1..]);
    }

    /// <summary>
    /// One pass over the bytes. The position only moves forward; every step below reads exactly the bytes
    /// the byte-at-a-time cursor of the format would, but the input is scanned 32 bytes at a time into a
    /// mask of its special bytes, fields are found from the mask, and plain fields are decoded straight
    /// from the input.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        // How many fields the last row had: the next row is read straight into an array of that size,
        // which is its final one when rows are alike (plain arrays of a sealed type store without a type check).
        private int _rowWidth;
        private readonly int _vectorWidth;
        private byte[]? _buffer;
        private char[]? _chars;
        private int _pos;
        private int _blockStart;
        private ulong _blockMask;
        private ulong _blockHighBits; // bytes of the block from 0x80 up: parts of non-ASCII characters

        public Reader(ReadOnlySpan<byte> data)
        {
            _data = data;
            _rowWidth = 1;
            _pos = data.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            _blockStart = -2 * BlockSize; // no block scanned yet
            _vectorWidth = ForcedVectorWidth != 0 ? ForcedVectorWidth
                : Vector512.IsHardwareAccelerated ? 64
                : Vector256.IsHardwareAccelerated ? 32
                : Vector128.IsHardwareAccelerated ? 16
                : 1;
        }

        public string[][] ReadRows()
        {
            var rows = new string[16][];
            int count = 0;
            while (_pos < _data.Length)
            {
                if (count == rows.Length) Array.Resize(ref rows, GrownRowCapacity(count));
                rows[count++] = ReadToLineEnd();
            }
            return count == rows.Length ? rows : rows.AsSpan(0, count).ToArray();
        }

        /// <summary>
        /// Room for more rows: the rows the whole input holds if the rest is like what was read, plus a
        /// little. On a large input that one guess spares the copies (and the large garbage arrays) of
        /// doubling; growing by a quarter at least keeps a wrong guess from costing more than linear time.
        /// </summary>
        private readonly int GrownRowCapacity(int count)
        {
            long guess = (long)count * _data.Length / Math.Max(1, _pos) + count / 16 + 16;
            return (int)Math.Min(Math.Max(guess, count + count / 4 + 16L), Array.MaxLength);
        }

        /// <summary>The row's fields in an array with twice the room.</summary>
        private static string[] Grow(string[] row)
        {
            Array.Resize(ref row, Math.Max(4, row.Length * 2));
            return row;
        }

        private string[] ReadToLineEnd()
        {
            // A line that starts with its end (or a zero byte) is a row with no fields.
            if (TryConsumeLineEnd()) return [];

            // The position, the scanned block and the row's fields are kept in locals through the row; the
            // block is reloaded after each call that may scan further, the position handed over around
            // quoted fields. Indexes below are checked against the length before they are read.
            ref byte data = ref MemoryMarshal.GetReference(_data);
            int length = _data.Length;
            int pos = _pos;
            int blockStart = _blockStart;
            ulong blockMask = _blockMask;
            ulong blockHighBits = _blockHighBits;
            var fields = new string[_rowWidth];
            int count = 0;
            while (true)
            {
                string field;

                // Most fields are plain and end in the scanned block: the mask, shifted to the position,
                // gives the byte that ends the field, and that one byte decides what follows. The field
                // cannot start with a quote here, since a quote would be that ending byte.
                int start = pos - blockStart;
                ulong ahead;
                if ((uint)start < BlockSize && (ahead = blockMask >> start) != 0)
                {
                    int size = BitOperations.TrailingZeroCount(ahead);
                    int stop = pos + size;
                    byte end = Unsafe.Add(ref data, stop);
                    if (end != Quote)
                    {
                        // The field lies in the block, so the block's high bits tell whether it is all ASCII.
                        field = size == 0 ? string.Empty
                            : ((blockHighBits >> start) << (BlockSize - size)) == 0 ? WidenAscii(ref Unsafe.Add(ref data, pos), size)
                            : DecodeUtf8(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref data, pos), size));
                        if (count == fields.Length) fields = Grow(fields);
                        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(fields), count++) = field;
                        pos = stop + 1;
                        if (end == Comma)
                        {
                            // Another field follows unless the line (or the input) ends right after the comma.
                            if (pos < length)
                            {
                                byte next = Unsafe.Add(ref data, pos);
                                if (next > CR || ((1u << next) & LineEndBits) == 0) continue;
                                pos++;
                                if (next == CR && pos < length && Unsafe.Add(ref data, pos) == LF) pos++;
                            }
                            if (count == fields.Length) fields = Grow(fields);
                            fields[count++] = string.Empty;
                            break;
                        }
                        // A line end or a zero byte ends the row; CR LF counts as one.
                        if (end == CR && pos < length && Unsafe.Add(ref data, pos) == LF) pos++;
                        break;
                    }
                }

                // Otherwise the field is quoted, holds a quote, or runs past the block.
                if (Unsafe.Add(ref data, pos) == Quote)
                {
                    _pos = pos + 1;
                    field = ReadQuotedChunk();
                    pos = _pos;
                    blockStart = _blockStart;
                    blockMask = _blockMask;
                    blockHighBits = _blockHighBits;
                }
                else
                {
                    // An unquoted field: it ends at the next special byte, found in the block's mask.
                    int stop;
                    int inBlock = pos - blockStart;
                    ulong found;
                    if ((uint)inBlock < BlockSize && (found = blockMask & (ulong.MaxValue << inBlock)) != 0)
                    {
                        stop = blockStart + BitOperations.TrailingZeroCount(found);
                    }
                    else
                    {
                        stop = NextSpecialAfterBlock(pos);
                        blockStart = _blockStart;
                        blockMask = _blockMask;
                        blockHighBits = _blockHighBits;
                    }

                    if (stop < length && Unsafe.Add(ref data, stop) == Quote)
                    {
                        // A quote inside it empties it and stays consumed.
                        field = string.Empty;
                        pos = stop + 1;
                    }
                    else
                    {
                        int size = stop - pos;
                        if (size == 0)
                        {
                            field = string.Empty;
                        }
                        else
                        {
                            int offset = pos - blockStart;
                            bool ascii = (uint)offset < BlockSize && stop - blockStart <= BlockSize
                                ? ((blockHighBits >> offset) << (BlockSize - size)) == 0
                                : Ascii.IsValid(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref data, pos), size));
                            field = ascii
                                ? WidenAscii(ref Unsafe.Add(ref data, pos), size)
                                : DecodeUtf8(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref data, pos), size));
                        }
                        pos = stop;
                    }
                }
                if (count == fields.Length) fields = Grow(fields);
                Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(fields), count++) = field;

                // The byte after a field is consumed whatever it is (CR LF as one); only a comma goes on to
                // another field.
                if (pos >= length) break;
                byte after = Unsafe.Add(ref data, pos++);
                if (after != Comma)
                {
                    if (after == CR && pos < length && Unsafe.Add(ref data, pos) == LF) pos++;
                    break;
                }

                // A comma at the end of the line gives one more, empty field.
                bool lineEnds = pos >= length;
                if (!lineEnds)
                {
                    byte next = Unsafe.Add(ref data, pos);
                    if (next is LF or CR or Nul)
                    {
                        lineEnds = true;
                        pos++;
                        if (next == CR && pos < length && Unsafe.Add(ref data, pos) == LF) pos++;
                    }
                }
                if (lineEnds)
                {
                    if (count == fields.Length) fields = Grow(fields);
                    fields[count++] = string.Empty;
                    break;
                }
            }
            _pos = pos;
            _rowWidth = count;
            if (count != fields.Length) Array.Resize(ref fields, count);
            return fields;
        }

        /// <summary>Consumes LF, CR LF, a lone CR or a zero byte at the position; false (nothing consumed) otherwise.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool TryConsumeLineEnd()
        {
            byte b = _data[_pos];
            if (b != LF && b != CR && b != Nul) return false;
            ConsumeByte();
            return true;
        }

        /// <summary>Consumes one byte, or CR LF as one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void ConsumeByte()
        {
            if (_data[_pos++] == CR && _pos < _data.Length && _data[_pos] == LF) _pos++;
        }

        /// <summary>
        /// A quoted field, its opening quote consumed. A doubled quote stands for one quote and a line break
        /// inside reads as one LF. The closing quote is consumed, and so is a zero byte right after it; any
        /// other byte after it is left unread.
        /// </summary>
        private string ReadQuotedChunk()
        {
            int start = _pos;
            int copyFrom = start; // the bytes from here to the next escape go into the buffer as they are
            int gathered = 0;
            bool buffered = false;
            int at = start;
            while (true)
            {
                int stop = NextSpecial(at);
                if (stop >= _data.Length)
                {
                    // Unterminated: the field is empty.
                    _pos = _data.Length;
                    return string.Empty;
                }

                switch (_data[stop])
                {
                    case Comma or LF:
                        at = stop + 1;
                        continue;
                    case Nul:
                        _pos = stop + 1;
                        return string.Empty;
                    case CR:
                        buffered = true;
                        Append(ref gathered, _data[copyFrom..stop]);
                        Append(ref gathered, LF);
                        at = stop + 1;
                        if (at < _data.Length && _data[at] == LF) at++;
                        copyFrom = at;
                        continue;
                }

                // A quote: doubled, it is one quote of the value; otherwise it closes the field.
                int next = stop + 1;
                if (next < _data.Length && _data[next] == Quote)
                {
                    buffered = true;
                    Append(ref gathered, _data[copyFrom..next]);
                    at = next + 1;
                    copyFrom = at;
                    continue;
                }

                _pos = next < _data.Length && _data[next] == Nul ? next + 1 : next;
                if (!buffered) return DecodeField(start, stop);
                Append(ref gathered, _data[copyFrom..stop]);
                return Decode(_buffer.AsSpan(0, gathered));
            }
        }

        /// <summary>The index of the first special byte at or after <paramref name="from"/>, or the input's length.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int NextSpecial(int from)
        {
            // Most fields end in the block already scanned.
            int inBlock = from - _blockStart;
            if ((uint)inBlock < BlockSize)
            {
                ulong found = _blockMask & (ulong.MaxValue << inBlock);
                if (found != 0) return _blockStart + BitOperations.TrailingZeroCount(found);
            }
            return NextSpecialAfterBlock(from);
        }

        private int NextSpecialAfterBlock(int from)
        {
            while (from < _data.Length)
            {
                int offset = from - _blockStart;
                if ((uint)offset < BlockSize)
                {
                    ulong bits = _blockMask & (ulong.MaxValue << offset);
                    if (bits != 0) return _blockStart + BitOperations.TrailingZeroCount(bits);
                    from = _blockStart + BlockSize;
                    continue;
                }
                ScanBlock(from);
            }
            return _data.Length;
        }

        /// <summary>Marks the special bytes among the 64 from <paramref name="start"/> (fewer at the end of the input).</summary>
        private void ScanBlock(int start)
        {
            _blockStart = start;
            ref byte first = ref MemoryMarshal.GetReference(_data);
            if (start + BlockSize <= _data.Length && _vectorWidth == 64)
            {
                var bytes = Vector512.LoadUnsafe(ref first, (nuint)start);
                _blockMask = Specials(bytes).ExtractMostSignificantBits();
                _blockHighBits = bytes.ExtractMostSignificantBits();
                return;
            }
            if (start + BlockSize <= _data.Length && _vectorWidth == 32)
            {
                var low = Vector256.LoadUnsafe(ref first, (nuint)start);
                var high = Vector256.LoadUnsafe(ref first, (nuint)(start + 32));
                _blockMask = Specials(low).ExtractMostSignificantBits() | ((ulong)Specials(high).ExtractMostSignificantBits() << 32);
                _blockHighBits = low.ExtractMostSignificantBits() | ((ulong)high.ExtractMostSignificantBits() << 32);
                return;
            }
            if (start + BlockSize <= _data.Length && _vectorWidth == 16)
            {
                ulong specials = 0, highs = 0;
                for (int part = 0; part < BlockSize; part += 16)
                {
                    var bytes = Vector128.LoadUnsafe(ref first, (nuint)(start + part));
                    specials |= (ulong)Specials(bytes).ExtractMostSignificantBits() << part;
                    highs |= (ulong)bytes.ExtractMostSignificantBits() << part;
                }
                _blockMask = specials;
                _blockHighBits = highs;
                return;
            }
            ulong mask = 0, highBits = 0;
            int end = Math.Min(_data.Length, start + BlockSize);
            for (int i = start; i < end; i++)
            {
                byte b = _data[i];
                if (b is Comma or Quote or CR or LF or Nul) mask |= 1UL << (i - start);
                if (b >= 0x80) highBits |= 1UL << (i - start);
            }
            _blockMask = mask;
            _blockHighBits = highBits;
        }

        private static Vector512<byte> Specials(Vector512<byte> v) =>
            Vector512.Equals(v, Vector512.Create(Comma)) | Vector512.Equals(v, Vector512.Create(Quote))
            | Vector512.Equals(v, Vector512.Create(CR)) | Vector512.Equals(v, Vector512.Create(LF))
            | Vector512.Equals(v, Vector512<byte>.Zero);

        private static Vector256<byte> Specials(Vector256<byte> v) =>
            Vector256.Equals(v, Vector256.Create(Comma)) | Vector256.Equals(v, Vector256.Create(Quote))
            | Vector256.Equals(v, Vector256.Create(CR)) | Vector256.Equals(v, Vector256.Create(LF))
            | Vector256.Equals(v, Vector256<byte>.Zero);

        private static Vector128<byte> Specials(Vector128<byte> v) =>
            Vector128.Equals(v, Vector128.Create(Comma)) | Vector128.Equals(v, Vector128.Create(Quote))
            | Vector128.Equals(v, Vector128.Create(CR)) | Vector128.Equals(v, Vector128.Create(LF))
            | Vector128.Equals(v, Vector128<byte>.Zero);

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

        /// <summary>Decodes the input's bytes from <paramref name="start"/> to <paramref name="stop"/>, the end of the last scanned block at most.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private string DecodeField(int start, int stop)
        {
            var bytes = _data[start..stop];
            int offset = start - _blockStart;
            if ((uint)offset >= BlockSize || bytes.IsEmpty) return Decode(bytes);
            // The field lies in the scanned block, whose mask tells whether it is all ASCII.
            if (stop - _blockStart > BlockSize) return Decode(bytes);
            return ((_blockHighBits >> offset) << (BlockSize - bytes.Length)) == 0
                ? WidenAscii(ref MemoryMarshal.GetReference(bytes), bytes.Length)
                : DecodeUtf8(bytes);
        }

        /// <summary>
        /// A new string of <paramref name="size"/> ASCII bytes, widened straight into it (it is not shared
        /// before it is returned). Fields are short, so the widening is done in a few overlapping moves of
        /// 4, 8 or 16 bytes rather than by a general routine with its set-up; every read and write stays
        /// inside the field and the string.
        /// </summary>
        private static string WidenAscii(ref byte ascii, int size)
        {
            var text = new string('\0', size);
            ref ushort chars = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text.AsSpan()));
            if (size >= 16)
            {
                int last = size - 16;
                for (int i = 0; ; i += 16)
                {
                    if (i > last) i = last;
                    var (low, high) = Vector128.Widen(Vector128.LoadUnsafe(ref ascii, (nuint)i));
                    low.StoreUnsafe(ref chars, (nuint)i);
                    high.StoreUnsafe(ref chars, (nuint)(i + 8));
                    if (i == last) break;
                }
            }
            else if (size >= 8)
            {
                Widen8(ref ascii, ref chars, 0);
                Widen8(ref ascii, ref chars, size - 8);
            }
            else if (size >= 4)
            {
                Widen4(ref ascii, ref chars, 0);
                Widen4(ref ascii, ref chars, size - 4);
            }
            else
            {
                for (int i = 0; i < size; i++) Unsafe.Add(ref chars, i) = Unsafe.Add(ref ascii, i);
            }
            return text;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Widen8(ref byte ascii, ref ushort chars, int at)
        {
            var bytes = Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref ascii, at))).AsByte();
            Vector128.WidenLower(bytes).StoreUnsafe(ref chars, (nuint)at);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Widen4(ref byte ascii, ref ushort chars, int at)
        {
            var bytes = Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref ascii, at))).AsByte();
            Unsafe.WriteUnaligned(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref chars, at)), Vector128.WidenLower(bytes).AsUInt64().ToScalar());
        }

        private string Decode(ReadOnlySpan<byte> bytes)
        {
            if (bytes.IsEmpty) return string.Empty;
            return Ascii.IsValid(bytes) ? WidenAscii(ref MemoryMarshal.GetReference(bytes), bytes.Length) : DecodeUtf8(bytes);
        }

        // Fields up to this many bytes are decoded in one pass into a reused buffer, then copied into their string.
        private const int ShortDecodeLimit = 256;

        /// <summary>
        /// Decodes a short field of one- to three-byte sequences, all well formed, into
        /// <paramref name="chars"/> (at least as long as the field). Anything else (a four-byte sequence, a
        /// malformed or cut one) answers false, and the field is left to the full decoder, which replaces
        /// what is malformed; the characters of well-formed sequences are the same either way. The short
        /// fields of text are mostly such sequences, and one plain loop over them costs less than the full
        /// decoder's set-up.
        /// </summary>
        private static bool TryDecodeWellFormed(ReadOnlySpan<byte> bytes, char[] chars, out int count)
        {
            ref byte from = ref MemoryMarshal.GetReference(bytes);
            ref char to = ref MemoryMarshal.GetArrayDataReference(chars);
            int size = bytes.Length;
            int i = 0, written = 0;
            count = 0;
            while (i < size)
            {
                uint lead = Unsafe.Add(ref from, i);
                if (lead < 0x80)
                {
                    Unsafe.Add(ref to, written++) = (char)lead;
                    i++;
                }
                else if (lead - 0xC2 <= 0xDF - 0xC2)
                {
                    if (i + 1 >= size) return false;
                    uint tail = Unsafe.Add(ref from, i + 1) ^ 0x80u;
                    if (tail > 0x3F) return false;
                    Unsafe.Add(ref to, written++) = (char)(((lead & 0x1F) << 6) | tail);
                    i += 2;
                }
                else if (lead - 0xE0 <= 0xEF - 0xE0)
                {
                    if (i + 2 >= size) return false;
                    uint second = Unsafe.Add(ref from, i + 1) ^ 0x80u;
                    uint third = Unsafe.Add(ref from, i + 2) ^ 0x80u;
                    if ((second | third) > 0x3F) return false;
                    uint value = ((lead & 0x0F) << 12) | (second << 6) | third;
                    // Overlong forms and surrogates are malformed.
                    if (value < 0x800 || value - 0xD800 < 0x800) return false;
                    Unsafe.Add(ref to, written++) = (char)value;
                    i += 3;
                }
                else
                {
                    return false;
                }
            }
            count = written;
            return true;
        }

        private string DecodeUtf8(ReadOnlySpan<byte> bytes)
        {
            // The encoding's own decoding counts the characters in one pass and writes them in another, with
            // a set-up for each that costs more than a short field's bytes; one pass into a buffer with the
            // same replacement of malformed sequences gives the same characters. (A field's bytes never
            // decode to more characters than there are bytes.)
            if (bytes.Length <= ShortDecodeLimit)
            {
                var chars = _chars ??= new char[ShortDecodeLimit];
                if (TryDecodeWellFormed(bytes, chars, out int count)) return new string(chars, 0, count);
                if (Utf8.ToUtf16(bytes, chars, out _, out int written, replaceInvalidSequences: true) == OperationStatus.Done)
                    return new string(chars, 0, written);
            }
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
