using System.Text;
using Plinth.Parsers.Csv;

namespace Plinth.Tests.Csv;

public sealed class CsvParserTests
{
    // Rows are shown as ⟨field⟩⟨field⟩, joined by " | "; "()" is a row with no fields.
    public static TheoryData<string, string> Examples => new()
    {
        { "", "" },
        { "\n", "()" },
        { "a", "⟨a⟩" },
        { "a\n", "⟨a⟩" },
        { "a\r\n", "⟨a⟩" },
        { "a\r", "⟨a⟩" },
        { "a\rb", "⟨a⟩ | ⟨b⟩" },
        { "a\n\nb", "⟨a⟩ | () | ⟨b⟩" },
        { "a,,b", "⟨a⟩⟨⟩⟨b⟩" },
        { "a,", "⟨a⟩⟨⟩" },
        { ",", "⟨⟩⟨⟩" },
        { " a , b ", "⟨ a ⟩⟨ b ⟩" },
        { "\"a,b\",c", "⟨a,b⟩⟨c⟩" },
        { "\"a\"\"b\"", "⟨a\"b⟩" },
        { "\"\"\"\"", "⟨\"⟩" },
        { "\"\",x", "⟨⟩⟨x⟩" },
        { "\"a\r\nb\",c", "⟨a\nb⟩⟨c⟩" },
        { "\"abc", "⟨⟩" },
        { "\"ab\"x,y", "⟨ab⟩ | ⟨⟩⟨y⟩" },
        { "ab\"c,d", "⟨⟩ | ⟨⟩⟨d⟩" },
        { "ab\",c", "⟨⟩⟨c⟩" },
        { "\uFEFFx,y", "⟨x⟩⟨y⟩" },
        { "a\0b", "⟨a⟩ | ⟨b⟩" },
        { "\"ab\"\0,c", "⟨ab⟩⟨c⟩" },
        // Line breaks inside quotes all read as one LF; a tab is an ordinary byte.
        { "\"a\rb\"", "⟨a\nb⟩" },
        { "\"a\nb\"", "⟨a\nb⟩" },
        { "\"a\r\r\nb\"", "⟨a\n\nb⟩" },
        { "\ta\t", "⟨\ta\t⟩" },
        // A comma at a line end, a zero byte or a lone CR ending a line.
        { "a,\r\nb", "⟨a⟩⟨⟩ | ⟨b⟩" },
        { "a,\0b", "⟨a⟩⟨⟩ | ⟨b⟩" },
        { "\0", "()" },
        { "\r\r\n\n", "() | () | ()" },
        // A zero byte inside quotes empties the field and the byte after it ends the row; the quote left
        // over then opens an unterminated field.
        { "\"a\0b\",c", "⟨⟩ | ⟨⟩" },
        // The closing quote followed by CR LF ends the row.
        { "\"a\"\r\nb", "⟨a⟩ | ⟨b⟩" },
        { "é,\"ü\"\"ß\"", "⟨é⟩⟨ü\"ß⟩" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Reads_each_construct_as_the_format_describes(string input, string expected)
    {
        Assert.Equal(expected, Render(CsvParser.Parse(input).Rows!));
        Assert.Equal(expected, Render(CsvParser.Parse(Encoding.UTF8.GetBytes(input)).Rows!));
        Assert.Equal(expected, Render([.. ByteCursorCsv.Parse(Encoding.UTF8.GetBytes(input))]));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, (byte)'x' }, "⟨\uFFFDx⟩")]
    [InlineData(new byte[] { 0xEF, (byte)'x' }, "⟨\uFFFDx⟩")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF }, "⟨\uFEFF⟩")]
    [InlineData(new byte[] { (byte)'a', 0xFF, (byte)',', 0xC3 }, "⟨a\uFFFD⟩⟨\uFFFD⟩")]
    public void A_part_of_the_byte_order_mark_is_data_and_malformed_bytes_decode_as_replacement(byte[] input, string expected)
    {
        Assert.Equal(expected, Render(CsvParser.Parse(input).Rows!));
    }

    [Fact]
    public void A_field_of_any_bytes_decodes_as_the_utf8_encoding_does()
    {
        // Well-formed and malformed sequences of every kind (lone continuations, cut sequences, overlong
        // forms, surrogates, bytes above F4), in fields short and long; no byte is special here.
        var random = new Random(1106);
        for (int n = 0; n < 20_000; n++)
        {
            var field = new byte[random.Next(1, n < 19_000 ? 24 : 600)];
            for (int i = 0; i < field.Length; i++)
            {
                int b = random.Next(3) == 0 ? random.Next(0x61, 0x7B) : random.Next(0x80, 0x100);
                field[i] = (byte)b;
            }
            if (field is [0xEF, 0xBB, 0xBF, ..]) continue;
            var expected = Encoding.UTF8.GetString(field);
            var actual = CsvParser.Parse(field).Rows![0][0];
            if (expected != actual) Assert.Fail($"Field {Convert.ToHexString(field)}: expected {expected}, got {actual}.");
        }
    }

    [Fact]
    public void Short_fields_of_text_with_one_byte_spoiled_decode_as_the_utf8_encoding_does()
    {
        // Well-formed text of one- to four-byte characters, most fields left whole and some with one byte
        // replaced by a continuation, a lead or a byte above F4, so well-formed fields and each way of
        // spoiling them come up in every length up to and past the short-field limit.
        string[] pieces = ["a", "z", "é", "ß", "\u07FF", "\u0800", "ボ", "\uD7FF", "\uE000", "\uFEFF", "\uFFFD", "\uFFFF", "😀", "\U0010FFFF"];
        byte[] spoilers = [0x80, 0xBF, 0xC0, 0xC1, 0xC2, 0xE0, 0xED, 0xF0, 0xF4, 0xF5, 0xFF];
        var random = new Random(2412);
        for (int n = 0; n < 20_000; n++)
        {
            var text = new StringBuilder();
            int characters = random.Next(1, n < 19_000 ? 12 : 120);
            for (int i = 0; i < characters; i++) text.Append(pieces[random.Next(pieces.Length)]);
            var field = Encoding.UTF8.GetBytes(text.ToString());
            if (random.Next(3) == 0) field[random.Next(field.Length)] = spoilers[random.Next(spoilers.Length)];
            if (field is [0xEF, 0xBB, 0xBF, ..]) continue;
            var expected = Encoding.UTF8.GetString(field);
            var actual = CsvParser.Parse([.. "x,"u8, .. field, .. ",y"u8]).Rows![0];
            if (actual.Length != 3 || expected != actual[1])
                Assert.Fail($"Field {Convert.ToHexString(field)}: expected {expected}, got {string.Join('|', actual)}.");
        }
    }

    [Theory]
    [InlineData("C3BC")] // ü
    [InlineData("E3839CE383BCE383AB")] // three characters of three bytes
    [InlineData("C280DFBF")] // the first and last two-byte characters
    [InlineData("E0A080EFBFBF")] // the first and last three-byte characters
    [InlineData("ED9FBFEE8080")] // either side of the surrogates
    [InlineData("EDA080EDBFBF")] // encoded surrogates are malformed
    [InlineData("E09FBFC080C1BF")] // overlong forms
    [InlineData("F09F9880F4808080")] // four-byte characters, as surrogate pairs
    [InlineData("61E3839C")] // a three-byte sequence cut short at the end
    [InlineData("E383C3BC")] // ... and inside
    public void Boundary_utf8_sequences_decode_as_the_encoding_does(string hex)
    {
        var field = Convert.FromHexString(hex);
        Assert.Equal(Encoding.UTF8.GetString(field), CsvParser.Parse(field).Rows![0][0]);
    }

    // Worst case: three bytes a character and three more; the largest array holds Array.MaxLength bytes.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(10, 33)]
    [InlineData(715_827_862, 2_147_483_589)] // the last length whose worst case fits one array
    public void Texts_whose_worst_case_fits_an_array_are_encoded_without_counting(int chars, int capacity)
    {
        Assert.Equal(capacity, CsvParser.EncodedCapacity(chars, () => throw new InvalidOperationException("counted")));
    }

    [Theory]
    [InlineData(715_827_863, 715_827_863L)]   // past the worst case that fits: plain ASCII, one byte each
    [InlineData(1_073_741_791, 2_000_000_000L)] // the longest string there is, mostly two-byte characters
    [InlineData(1_073_741_791, 2_147_483_591L)] // exactly the largest array
    public void Longer_texts_take_what_their_bytes_really_need(int chars, long bytes)
    {
        int counted = 0;
        Assert.Equal(bytes, CsvParser.EncodedCapacity(chars, () => { counted++; return bytes; }));
        Assert.Equal(1, counted);
    }

    [Theory]
    [InlineData(2_147_483_592L)]
    [InlineData(long.MaxValue)] // the count itself overflowed
    public void A_text_too_large_for_one_array_is_refused_with_the_reason(long bytes)
    {
        var refusal = Assert.Throws<ArgumentException>(() => CsvParser.EncodedCapacity(1_000_000_000, () => bytes));
        Assert.Equal("csv", refusal.ParamName);
        Assert.Contains("1000000000 characters", refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Encoding_a_text_adds_no_byte_order_mark()
    {
        // A text that starts with U+FEFF encodes to the mark's bytes, which are then skipped.
        Assert.Equal("⟨a⟩", Render(CsvParser.Parse("\uFEFFa").Rows!));
        Assert.Equal("⟨\uFEFFa⟩", Render(CsvParser.Parse("\uFEFF\uFEFFa").Rows!));
    }

    [Fact]
    public void A_last_line_without_line_end_is_a_row_and_only_extra_empty_lines_add_rows()
    {
        Assert.Equal(2, CsvParser.Parse("a\nb").Rows!.Length);
        Assert.Equal(2, CsvParser.Parse("a\nb\n").Rows!.Length);
        Assert.Equal(3, CsvParser.Parse("a\nb\n\n").Rows!.Length);
        Assert.Equal(4, CsvParser.Parse("a\r\nb\r\n\r\n\r\n").Rows!.Length);
    }

    [Theory]
    [InlineData(383)]
    [InlineData(384)]
    [InlineData(385)]
    [InlineData(5000)]
    [InlineData(200_000)]
    public void Long_quoted_fields_with_escapes_keep_every_byte(int length)
    {
        var value = new StringBuilder();
        for (int i = 0; value.Length < length; i++) value.Append(i % 7 == 0 ? "\"" : i % 11 == 0 ? "\n" : "é");
        var quoted = "\"" + value.ToString().Replace("\"", "\"\"", StringComparison.Ordinal) + "\",tail";
        var plain = new string('x', length);

        var rows = CsvParser.Parse(quoted + "\n" + plain).Rows!;

        Assert.Equal(value.ToString(), rows[0][0]);
        Assert.Equal("tail", rows[0][1]);
        Assert.Equal(plain, rows[1][0]);
    }

    [Theory]
    [InlineData(0)] // the widest vectors this machine has
    [InlineData(64)] // 64-byte vectors, emulated where the machine lacks them
    [InlineData(32)]
    [InlineData(16)]
    [InlineData(1)] // no vectors
    public void Agrees_with_the_byte_at_a_time_rules_on_random_input(int vectorWidth)
    {
        // Mostly special bytes, so every turn of the rules comes up; lengths cross the 32-byte scan blocks.
        byte[] alphabet = [(byte)'a', (byte)'b', (byte)',', (byte)'"', 13, 10, 0, 0xC3, 0xA9, (byte)' ', 0xEF, 0xBB, 0xBF];
        var random = new Random(20240611 + vectorWidth);
        CsvParser.ForcedVectorWidth = vectorWidth;
        try
        {
            for (int n = 0; n < 20_000; n++)
            {
                var input = new byte[random.Next(n < 10_000 ? 24 : 200)];
                for (int i = 0; i < input.Length; i++) input[i] = alphabet[random.Next(alphabet.Length)];

                var expected = Render([.. ByteCursorCsv.Parse(input)]);
                var actual = Render(CsvParser.Parse(input).Rows!);
                if (expected != actual) Assert.Fail($"Input {Convert.ToHexString(input)}: expected {expected}, got {actual}.");
            }
        }
        finally
        {
            CsvParser.ForcedVectorWidth = 0;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(32)]
    [InlineData(16)]
    [InlineData(1)]
    public void Long_plain_text_between_special_bytes_is_found_across_blocks(int vectorWidth)
    {
        var random = new Random(7 + vectorWidth);
        CsvParser.ForcedVectorWidth = vectorWidth;
        try
        {
            for (int n = 0; n < 2_000; n++)
            {
                // Runs of plain bytes from 0 to 100 long, so specials fall at every place of a block.
                var text = new System.Text.StringBuilder();
                while (text.Length < 400)
                {
                    text.Append('x', random.Next(100));
                    text.Append(",\"\r\n\0"[random.Next(5)]);
                }
                var input = Encoding.UTF8.GetBytes(text.ToString());
                Assert.Equal(Render([.. ByteCursorCsv.Parse(input)]), Render(CsvParser.Parse(input).Rows!));
            }
        }
        finally
        {
            CsvParser.ForcedVectorWidth = 0;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(32)]
    [InlineData(16)]
    [InlineData(1)]
    public void Plain_fields_of_every_length_and_place_keep_each_character_in_order(int vectorWidth)
    {
        // Distinct characters, so a field widened with a piece moved or left out shows; the lengths cover
        // every size the widening handles and the lead-in moves each field across the scan blocks.
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!#$%&'()*+-./:;<=>?@[]^_`{|}~";
        CsvParser.ForcedVectorWidth = vectorWidth;
        try
        {
            for (int lead = 0; lead < 70; lead++)
            {
                for (int size = 0; size <= letters.Length; size++)
                {
                    string field = letters[..size];
                    string text = new string('-', lead) + "," + field + ",\"" + field + "\"," + field + "é\n" + field;
                    var rows = CsvParser.Parse(Encoding.UTF8.GetBytes(text)).Rows!;
                    Assert.Equal([new string('-', lead), field, field, field + "é"], rows[0]);
                    // An empty last line adds no row.
                    Assert.Equal(size == 0 ? 1 : 2, rows.Length);
                    if (size > 0) Assert.Equal([field], rows[1]);
                }
            }
        }
        finally
        {
            CsvParser.ForcedVectorWidth = 0;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Many_rows_of_changing_length_are_all_kept_in_order(bool longRowsFirst)
    {
        // The row store sizes itself from the rows read so far; rows far longer or shorter later on must
        // not lose or reorder any. Some rows have more fields than the first guess of room for them.
        var text = new StringBuilder();
        var expected = new List<string[]>();
        for (int i = 0; i < 5_000; i++)
        {
            bool longRow = (i < 2_500) == longRowsFirst;
            var row = Enumerable.Range(0, longRow ? 40 : 1).Select(f => $"r{i}f{f}").ToArray();
            expected.Add(row);
            text.Append(string.Join(',', row)).Append('\n');
        }

        var rows = CsvParser.Parse(text.ToString()).Rows!;

        Assert.Equal(Render([.. expected]), Render(rows));
    }

    [Fact]
    public void Every_row_and_field_is_a_fresh_value_never_null()
    {
        var table = CsvParser.Parse(",\"\",x\n\n");
        Assert.Null(table.Header);
        Assert.Equal(2, table.Rows!.Length);
        Assert.All(table.Rows[0], Assert.NotNull);
        Assert.Empty(table.Rows[1]);
    }

    private static string Render(string[][] rows) =>
        string.Join(" | ", rows.Select(r => r.Length == 0 ? "()" : string.Concat(r.Select(f => $"⟨{f}⟩"))));
}
