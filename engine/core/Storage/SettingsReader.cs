using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>One place where a settings file could not be read as written.</summary>
/// <param name="Key">The entry it cost, as its name stands in the file; null when no entry can be named.</param>
/// <param name="Offset">The byte where the trouble was found.</param>
/// <param name="Reason">What is wrong there, for a person.</param>
internal sealed record SettingsDamage(string? Key, int Offset, string Reason)
{
    /// <summary>Where reading found its footing again after skipping text; null when nothing was skipped or nothing followed.</summary>
    public int? ResumedAt { get; set; }

    /// <summary>Whether reading stopped here: nothing after <see cref="Offset"/> could be read.</summary>
    public bool ReadingEnded { get; set; }

    /// <summary>A whole entry of a type this build does not know (a tag or a nested value): damage in a file of ours, news in a later one.</summary>
    public bool UnknownType { get; init; }
}

/// <summary>What a tolerant read of a settings file found.</summary>
internal sealed class SettingsReadResult
{
    public Dictionary<string, SettingValue> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>The file's format version; null when it has none that can be read.</summary>
    public int? Version { get; set; }

    public List<SettingsDamage> Damage { get; } = [];

    /// <summary>
    /// How many places the reader tried to read an entry or member at, trials included. Every other loop
    /// moves forward through the text, so this bounds the reader's work; it stays within a small multiple
    /// of the text's length.
    /// </summary>
    public long Steps { get; set; }

    /// <summary>Entries that are in the file but could not be read; at least one per damage that cost an entry.</summary>
    public int LostEntries => Damage.Count(d => d.Key is not null || d.ResumedAt is not null || d.ReadingEnded);
}

/// <summary>
/// Reads the settings file entry by entry, over bytes, and gives up on as little as it can: an entry that
/// is damaged (invalid UTF-8, a bad escape, a value of the wrong type or out of range, an unknown type, a
/// nested value) costs that entry alone, and where the text around an entry is broken the reader looks
/// for the next place that has the shape of an entry (<c>"name": { "type": value }</c>) and goes on
/// from there. It also takes what a person editing the file by hand leaves: a UTF-8 byte order mark,
/// <c>//</c> and <c>/* */</c> comments and trailing commas. It never throws on any input and its work
/// grows with the length of the text, not faster.
/// </summary>
internal ref struct SettingsReader
{
    public const string VersionMember = "version";
    public const string EntriesMember = "entries";
    public const string IntTag = "int";
    public const string FloatTag = "float";
    public const string StringTag = "string";

    private const int LongestQuote = 60;
    private static readonly SearchValues<byte> s_numberBytes = SearchValues.Create("0123456789+-.eE"u8);

    private readonly ReadOnlySpan<byte> _text;
    private readonly SettingsReadResult _result;
    private int _pos;
    private bool _unknownType;

    private SettingsReader(ReadOnlySpan<byte> text)
    {
        _text = text;
        _result = new SettingsReadResult();
        _pos = 0;
        _unknownType = false;
    }

    private enum Outcome
    {
        Read,
        Rejected,
        Broken,
    }

    private enum TokenKind
    {
        None,
        String,
        Number,
        Word,
        Nested,
    }

    private bool AtEnd => _pos >= _text.Length;

    private byte Peek => _pos < _text.Length ? _text[_pos] : (byte)0;

    public static SettingsReadResult Read(ReadOnlySpan<byte> text)
    {
        var reader = new SettingsReader(text);
        reader.ReadDocument();
        if (reader._result.Version is null && reader._result.Damage.Count == 0)
        {
            reader._result.Damage.Add(new SettingsDamage(null, 0, "the file names no format version"));
        }

        return reader._result;
    }

    /// <summary>Line and column (both from 1) of a byte offset, for messages.</summary>
    public static (int Line, int Column) Position(ReadOnlySpan<byte> text, int offset)
    {
        offset = Math.Clamp(offset, 0, text.Length);
        ReadOnlySpan<byte> before = text[..offset];
        int line = before.Count((byte)'\n') + 1;
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (line, offset - lineStart + 1);
    }

    private void ReadDocument()
    {
        if (_text.StartsWith("\uFEFF"u8))
        {
            _pos = 3;
        }

        if (!SkipTrivia())
        {
            if (!PastUnclosedComment() || !ReadEntryList())
            {
                return;
            }
        }
        else if (!Take((byte)'{'))
        {
            Damage(null, _pos, AtEnd ? "the file holds no settings" : "the file does not begin with {");
            if (!Resync(_pos) || !ReadEntryList())
            {
                return;
            }
        }

        while (true)
        {
            if (!SkipTrivia())
            {
                if (!PastUnclosedComment() || !ReadEntryList())
                {
                    return;
                }

                continue;
            }

            if (AtEnd)
            {
                Ended(_pos, "the file ends before its closing }");
                return;
            }

            if (Take((byte)'}'))
            {
                // Whatever follows the closing brace is not read: nothing of ours is there.
                return;
            }

            int memberStart = _pos;
            _result.Steps++;
            if (!ReadMember(memberStart))
            {
                return;
            }

            if (!SkipTrivia())
            {
                if (!PastUnclosedComment() || !ReadEntryList())
                {
                    return;
                }

                continue;
            }

            if (Take((byte)','))
            {
                continue;
            }

            if (Peek == (byte)'}' || AtEnd)
            {
                continue;
            }

            Damage(null, _pos, $"{Describe(_pos)} where , or }} should follow a member");
            if (!Resync(_pos) || !ReadEntryList())
            {
                return;
            }
        }
    }

    /// <summary>One member of the top-level object; false when nothing further can be read.</summary>
    private bool ReadMember(int memberStart)
    {
        if (Peek != (byte)'"' || !ScanString(_pos, out int nameEnd))
        {
            Damage(null, memberStart, $"{Describe(memberStart)} where the name of a member should be");
            return Resync(memberStart + 1) && ReadEntryList();
        }

        ReadOnlySpan<byte> name = _text[(memberStart + 1)..nameEnd];
        _pos = nameEnd + 1;
        if (!SkipTrivia())
        {
            return PastUnclosedComment() && ReadEntryList();
        }

        if (!Take((byte)':'))
        {
            Damage(null, _pos, $"{Describe(_pos)} where : should follow \"{Quote(name)}\"");
            return Resync(memberStart + 1) && ReadEntryList();
        }

        if (!SkipTrivia())
        {
            return PastUnclosedComment() && ReadEntryList();
        }

        if (name.SequenceEqual("version"u8))
        {
            return ReadVersion(memberStart);
        }

        bool entries = name.SequenceEqual("entries"u8);
        if (!entries && OneByteFrom(name, "entries"u8) && Peek == (byte)'{')
        {
            // Only damage makes a member one byte away from this one; its value is the entries all the same.
            Damage(null, memberStart, $"the name of the entries is damaged (\"{Quote(name)}\")");
            entries = true;
        }

        if (entries)
        {
            if (Take((byte)'{'))
            {
                return ReadEntryList();
            }

            Damage(null, _pos, $"the entries are {Describe(_pos)}, not an object");
            return Resync(_pos) && ReadEntryList();
        }

        // A member of a later format: its value is passed over whole.
        int valueStart = _pos;
        if (ReadValue(out _) != TokenKind.None)
        {
            return true;
        }

        Damage(null, valueStart, $"the value of \"{Quote(name)}\" cannot be read");
        return Resync(valueStart) && ReadEntryList();
    }

    private bool ReadVersion(int memberStart)
    {
        int valueStart = _pos;
        TokenKind kind = ReadValue(out Range token);
        if (kind == TokenKind.None)
        {
            Damage(null, valueStart, "the version cannot be read");
            return Resync(memberStart + 1) && ReadEntryList();
        }

        if (kind == TokenKind.Number && TryParseWhole(_text[token], out int version) && version >= 1)
        {
            _result.Version = version;
        }
        else
        {
            Damage(null, valueStart, $"the version is {Describe(kind, token)}, not a format number");
        }

        return true;
    }

    /// <summary>
    /// Entries up to the closing brace of their object (the opening one already taken); true when that
    /// brace was reached, false when the text ran out first.
    /// </summary>
    private bool ReadEntryList()
    {
        while (true)
        {
            if (!SkipTrivia())
            {
                if (!PastUnclosedComment())
                {
                    return false;
                }

                continue;
            }

            if (AtEnd)
            {
                Ended(_pos, "the file ends inside the entries");
                return false;
            }

            if (Take((byte)'}'))
            {
                return true;
            }

            int start = _pos;
            switch (ParseEntry(start, trial: false, out string? key, out SettingValue value, out string? problem, out int problemAt))
            {
                case Outcome.Read:
                    _result.Entries[key!] = value;
                    break;
                case Outcome.Rejected:
                    _result.Damage.Add(new SettingsDamage(Shorten(key!), start, problem!) { UnknownType = _unknownType });
                    break;
                default:
                    Damage(key, problemAt, problem!);
                    if (!Resync(start + 1))
                    {
                        return false;
                    }

                    continue;
            }

            if (!SkipTrivia())
            {
                if (!PastUnclosedComment())
                {
                    return false;
                }

                continue;
            }

            if (Take((byte)',') || Peek == (byte)'}')
            {
                continue;
            }

            if (AtEnd)
            {
                Ended(_pos, "the file ends inside the entries");
                return false;
            }

            Damage(null, _pos, $"{Describe(_pos)} where , or }} should follow an entry");
            if (!Resync(_pos))
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Moves to the first place at or after <paramref name="from"/> that reads as a whole entry with a
    /// plain value; false, at the end of the text, when there is none.
    /// </summary>
    private bool Resync(int from)
    {
        int q = from;
        while (q < _text.Length)
        {
            int next = _text[q..].IndexOf((byte)'"');
            if (next < 0)
            {
                break;
            }

            q += next;
            if (ParseEntry(q, trial: true, out _, out _, out _, out _) != Outcome.Broken)
            {
                if (_result.Damage.Count > 0)
                {
                    _result.Damage[^1].ResumedAt = q;
                }

                _pos = q;
                return true;
            }

            q++;
        }

        if (_result.Damage.Count > 0)
        {
            _result.Damage[^1].ReadingEnded = true;
        }

        _pos = _text.Length;
        return false;
    }

    /// <summary>
    /// Reads <c>"name": { "type": value }</c> at <paramref name="at"/>. Rejected: the entry is whole but
    /// its value cannot be used (the reason is in <paramref name="problem"/>), and reading goes on after
    /// it. Broken: the text there is not an entry. A trial (looking for footing after damage) takes only
    /// an entry whose value is plain (not an object or array), and changes nothing when it fails.
    /// </summary>
    private Outcome ParseEntry(int at, bool trial, out string? key, out SettingValue value, out string? problem, out int problemAt)
    {
        value = default;
        key = null;
        problem = null;
        problemAt = at;
        int saved = _pos;
        _pos = at;
        Outcome outcome = ParseEntryHere(trial, ref key, ref value, ref problem, ref problemAt);
        if (outcome == Outcome.Broken)
        {
            _pos = saved;
        }

        return outcome;
    }

    private Outcome ParseEntryHere(bool trial, ref string? key, ref SettingValue value, ref string? problem, ref int problemAt)
    {
        int at = _pos;
        _result.Steps++;
        _unknownType = false;
        if (Peek != (byte)'"' || !ScanString(at, out int keyEnd))
        {
            problem = $"{Describe(at)} where the name of an entry should be";
            return Outcome.Broken;
        }

        ReadOnlySpan<byte> rawKey = _text[(at + 1)..keyEnd];
        string? keyError = Decode(rawKey, out string? decodedKey);
        key = decodedKey ?? Quote(rawKey);
        _pos = keyEnd + 1;
        if (!SkipTrivia() || !Take((byte)':'))
        {
            return Broken(ref problem, ref problemAt, $"{Describe(_pos)} where : should follow the name");
        }

        if (!SkipTrivia())
        {
            return Broken(ref problem, ref problemAt, "a comment that never ends");
        }

        if (!Take((byte)'{'))
        {
            if (trial)
            {
                return Outcome.Broken;
            }

            int bareAt = _pos;
            TokenKind bare = ReadValue(out Range bareToken);
            if (bare == TokenKind.None)
            {
                return Broken(ref problem, ref problemAt, $"{Describe(bareAt)} where the entry's value should be");
            }

            problem = $"it holds {Describe(bare, bareToken)}, not a typed value such as {{ \"int\": 1 }}";
            return Outcome.Rejected;
        }

        string? tag = null;
        TokenKind kind = TokenKind.None;
        Range token = default;
        int members = 0;
        while (true)
        {
            if (!SkipTrivia())
            {
                return Broken(ref problem, ref problemAt, "a comment that never ends");
            }

            if (Take((byte)'}'))
            {
                break;
            }

            int memberAt = _pos;
            if (Peek != (byte)'"' || !ScanString(memberAt, out int tagEnd))
            {
                return Broken(ref problem, ref problemAt, $"{Describe(memberAt)} inside the entry");
            }

            _pos = tagEnd + 1;
            if (!SkipTrivia() || !Take((byte)':') || !SkipTrivia())
            {
                return Broken(ref problem, ref problemAt, $"{Describe(_pos)} where : should follow the type");
            }

            int valueAt = _pos;
            Range memberToken = default;
            // A trial never walks a nested value: looking for footing must stay linear in the text.
            TokenKind memberKind = trial && Peek is (byte)'{' or (byte)'[' ? TokenKind.None : ReadValue(out memberToken);
            if (memberKind == TokenKind.None)
            {
                return Broken(ref problem, ref problemAt, $"{Describe(valueAt)} where the value should be");
            }

            if (members > 0 && memberKind == TokenKind.Nested)
            {
                // A second member holding an object is the next entry, run into where a brace is missing.
                _pos = memberAt;
                return Broken(ref problem, ref problemAt, "the entry is not closed before the next one");
            }

            if (members++ == 0)
            {
                Decode(_text[(memberAt + 1)..tagEnd], out tag);
                tag ??= Quote(_text[(memberAt + 1)..tagEnd]);
                (kind, token) = (memberKind, memberToken);
            }

            if (!SkipTrivia())
            {
                return Broken(ref problem, ref problemAt, "a comment that never ends");
            }

            if (!Take((byte)',') && Peek != (byte)'}')
            {
                return Broken(ref problem, ref problemAt, $"{Describe(_pos)} where , or }} should follow the value");
            }
        }

        if (keyError is not null)
        {
            problem = $"its name is not valid text ({keyError})";
            return Outcome.Rejected;
        }

        if (members != 1)
        {
            problem = members == 0 ? "it has no value" : "it has more than one value";
            return Outcome.Rejected;
        }

        problem = Convert(tag!, kind, token, out value);
        return problem is null ? Outcome.Read : Outcome.Rejected;
    }

    private Outcome Broken(ref string? problem, ref int problemAt, string reason)
    {
        problem = reason;
        problemAt = _pos;
        return Outcome.Broken;
    }

    /// <summary>The typed value, or why it is not one.</summary>
    private string? Convert(string tag, TokenKind kind, Range token, out SettingValue value)
    {
        value = default;
        ReadOnlySpan<byte> raw = _text[token];
        switch (tag)
        {
            case IntTag when kind == TokenKind.Number:
                if (TryParseWhole(raw, out int i))
                {
                    value = SettingValue.Of(i);
                    return null;
                }

                return IsJsonNumber(raw) && IsWholeNumber(raw)
                    ? $"{Describe(kind, token)} is out of the range of an int"
                    : $"{Describe(kind, token)} is not a whole number";
            case FloatTag when kind == TokenKind.Number:
                if (IsJsonNumber(raw)
                    && float.TryParse(Encoding.ASCII.GetString(raw), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    && float.IsFinite(f))
                {
                    value = SettingValue.Of(f);
                    return null;
                }

                return $"{Describe(kind, token)} is not a float";
            case FloatTag when kind == TokenKind.String:
                string? nonFinite = DecodeStringToken(token, out string? error);
                if (error is null && TryParseNonFinite(nonFinite, out float special))
                {
                    value = SettingValue.Of(special);
                    return null;
                }

                return error is null ? $"{Describe(kind, token)} is not a float" : $"its text is not valid ({error})";
            case StringTag when kind == TokenKind.String:
                string? text = DecodeStringToken(token, out string? stringError);
                if (stringError is not null)
                {
                    return $"its text is not valid ({stringError})";
                }

                value = SettingValue.Of(text!);
                return null;
            case IntTag or FloatTag or StringTag:
                _unknownType = kind == TokenKind.Nested;
                return $"it holds {Describe(kind, token)}, which is not a valid {tag}";
            default:
                _unknownType = true;
                return $"its type \"{Shorten(tag)}\" is unknown";
        }
    }

    private string? DecodeStringToken(Range token, out string? error)
    {
        (int offset, int length) = token.GetOffsetAndLength(_text.Length);
        error = Decode(_text.Slice(offset + 1, length - 2), out string? text);
        return text;
    }

    /// <summary>
    /// The value at the current byte: its kind and extent, moving past it; None (not moving) when no value
    /// starts there or it never ends. Objects and arrays are passed over whole at any depth, counting
    /// brackets and stepping over strings, without recursion.
    /// </summary>
    private TokenKind ReadValue(out Range token)
    {
        int start = _pos;
        token = default;
        byte b = Peek;
        if (AtEnd)
        {
            return TokenKind.None;
        }

        if (b == (byte)'"')
        {
            if (!ScanString(start, out int end))
            {
                return TokenKind.None;
            }

            _pos = end + 1;
            token = start.._pos;
            return TokenKind.String;
        }

        if (b == (byte)'-' || char.IsAsciiDigit((char)b))
        {
            int length = _text[start..].IndexOfAnyExcept(s_numberBytes);
            _pos = length < 0 ? _text.Length : start + length;
            token = start.._pos;
            return TokenKind.Number;
        }

        if (char.IsAsciiLetter((char)b))
        {
            int length = 1;
            while (start + length < _text.Length && char.IsAsciiLetterOrDigit((char)_text[start + length]))
            {
                length++;
            }

            _pos = start + length;
            token = start.._pos;
            return TokenKind.Word;
        }

        if (b is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            int q = start;
            while (q < _text.Length)
            {
                byte c = _text[q];
                if (c == (byte)'"')
                {
                    if (!ScanString(q, out int end))
                    {
                        return TokenKind.None;
                    }

                    q = end + 1;
                    continue;
                }

                if (c is (byte)'{' or (byte)'[')
                {
                    depth++;
                }
                else if (c is (byte)'}' or (byte)']' && --depth == 0)
                {
                    _pos = q + 1;
                    token = start.._pos;
                    return TokenKind.Nested;
                }

                q++;
            }

            return TokenKind.None;
        }

        return TokenKind.None;
    }

    /// <summary>The closing quote of the string opening at <paramref name="at"/>; a backslash escapes the byte after it.</summary>
    private bool ScanString(int at, out int end)
    {
        int q = at + 1;
        while (q < _text.Length)
        {
            int next = _text[q..].IndexOfAny((byte)'"', (byte)'\\');
            if (next < 0)
            {
                break;
            }

            q += next;
            if (_text[q] == (byte)'"')
            {
                end = q;
                return true;
            }

            q += 2;
        }

        end = -1;
        return false;
    }

    /// <summary>Decodes the bytes between a string's quotes strictly; null and the reason when they are not valid text.</summary>
    private static string? Decode(ReadOnlySpan<byte> raw, out string? text)
    {
        text = null;
        var builder = new StringBuilder(raw.Length);
        int i = 0;
        while (i < raw.Length)
        {
            byte b = raw[i];
            if (b == (byte)'\\')
            {
                if (i + 1 >= raw.Length)
                {
                    return "a lone \\ at its end";
                }

                byte e = raw[i + 1];
                i += 2;
                switch (e)
                {
                    case (byte)'"': builder.Append('"'); break;
                    case (byte)'\\': builder.Append('\\'); break;
                    case (byte)'/': builder.Append('/'); break;
                    case (byte)'b': builder.Append('\b'); break;
                    case (byte)'f': builder.Append('\f'); break;
                    case (byte)'n': builder.Append('\n'); break;
                    case (byte)'r': builder.Append('\r'); break;
                    case (byte)'t': builder.Append('\t'); break;
                    case (byte)'u':
                        if (!TryHex4(raw, i, out char unit))
                        {
                            return "a \\u escape without four hex digits";
                        }

                        i += 4;
                        if (char.IsHighSurrogate(unit))
                        {
                            if (i + 6 <= raw.Length && raw[i] == (byte)'\\' && raw[i + 1] == (byte)'u'
                                && TryHex4(raw, i + 2, out char low) && char.IsLowSurrogate(low))
                            {
                                builder.Append(unit).Append(low);
                                i += 6;
                                break;
                            }

                            return FormattableString.Invariant($"a lone surrogate \\u{(int)unit:x4}");
                        }

                        if (char.IsLowSurrogate(unit))
                        {
                            return FormattableString.Invariant($"a lone surrogate \\u{(int)unit:x4}");
                        }

                        builder.Append(unit);
                        break;
                    default:
                        return $"an unknown escape \\{(e is >= 0x20 and < 0x7F ? ((char)e).ToString() : FormattableString.Invariant($"x{e:X2}"))}";
                }

                continue;
            }

            if (b < 0x20)
            {
                return FormattableString.Invariant($"the control character 0x{b:X2}");
            }

            if (b < 0x80)
            {
                builder.Append((char)b);
                i++;
                continue;
            }

            if (Rune.DecodeFromUtf8(raw[i..], out Rune rune, out int consumed) != OperationStatus.Done)
            {
                return FormattableString.Invariant($"the byte 0x{b:X2}, which is not UTF-8");
            }

            builder.Append(rune.ToString());
            i += consumed;
        }

        text = builder.ToString();
        return null;
    }

    private static bool TryHex4(ReadOnlySpan<byte> raw, int at, out char unit)
    {
        unit = '\0';
        if (at + 4 > raw.Length)
        {
            return false;
        }

        int value = 0;
        for (int k = 0; k < 4; k++)
        {
            int digit = HexValue(raw[at + k]);
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | digit;
        }

        unit = (char)value;
        return true;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>Steps over white space and comments; false, at its start, for a block comment that never ends.</summary>
    private bool SkipTrivia()
    {
        while (_pos < _text.Length)
        {
            byte b = _text[_pos];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                _pos++;
                continue;
            }

            if (b != (byte)'/' || _pos + 1 >= _text.Length)
            {
                return true;
            }

            byte second = _text[_pos + 1];
            if (second == (byte)'/')
            {
                int lineEnd = _text[_pos..].IndexOf((byte)'\n');
                _pos = lineEnd < 0 ? _text.Length : _pos + lineEnd + 1;
                continue;
            }

            if (second != (byte)'*')
            {
                return true;
            }

            int close = _text[(_pos + 2)..].IndexOf("*/"u8);
            if (close < 0)
            {
                // Left at the comment's start: the caller decides what an unclosed comment costs.
                return false;
            }

            _pos += close + 4;
        }

        return true;
    }

    /// <summary>At a block comment that never ends: notes it and looks for whole entries inside it.</summary>
    private bool PastUnclosedComment()
    {
        int commentAt = _pos;
        Damage(null, commentAt, "a /* comment that never ends");
        return Resync(commentAt + 2);
    }

    private bool Take(byte b)
    {
        if (Peek != b || AtEnd)
        {
            return false;
        }

        _pos++;
        return true;
    }

    private void Damage(string? key, int offset, string reason) =>
        _result.Damage.Add(new SettingsDamage(key is null ? null : Shorten(key), offset, reason));

    private void Ended(int offset, string reason)
    {
        // After damage the reader may run out in the middle of things: that is the same damage, not more.
        if (_result.Damage.Count > 0 && _result.Damage[^1].ReadingEnded)
        {
            return;
        }

        _result.Damage.Add(new SettingsDamage(null, offset, reason) { ReadingEnded = true });
    }

    private static bool OneByteFrom(ReadOnlySpan<byte> name, ReadOnlySpan<byte> expected)
    {
        if (name.Length != expected.Length)
        {
            return false;
        }

        int differences = 0;
        for (int k = 0; k < name.Length; k++)
        {
            if (name[k] != expected[k])
            {
                differences++;
            }
        }

        return differences == 1;
    }

    private static bool IsJsonNumber(ReadOnlySpan<byte> raw)
    {
        int k = 0;
        if (k < raw.Length && raw[k] == (byte)'-')
        {
            k++;
        }

        int digits = Digits(raw, ref k);
        if (digits == 0 || (digits > 1 && raw[k - digits] == (byte)'0'))
        {
            return false;
        }

        if (k < raw.Length && raw[k] == (byte)'.')
        {
            k++;
            if (Digits(raw, ref k) == 0)
            {
                return false;
            }
        }

        if (k < raw.Length && raw[k] is (byte)'e' or (byte)'E')
        {
            k++;
            if (k < raw.Length && raw[k] is (byte)'+' or (byte)'-')
            {
                k++;
            }

            if (Digits(raw, ref k) == 0)
            {
                return false;
            }
        }

        return k == raw.Length;
    }

    private static int Digits(ReadOnlySpan<byte> raw, ref int k)
    {
        int start = k;
        while (k < raw.Length && char.IsAsciiDigit((char)raw[k]))
        {
            k++;
        }

        return k - start;
    }

    private static bool IsWholeNumber(ReadOnlySpan<byte> raw) => raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;

    private static bool TryParseWhole(ReadOnlySpan<byte> raw, out int value)
    {
        value = 0;
        return IsJsonNumber(raw) && IsWholeNumber(raw)
            && int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    internal static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }

    /// <summary>What stands at <paramref name="offset"/>, for a message.</summary>
    private readonly string Describe(int offset)
    {
        if (offset >= _text.Length)
        {
            return "the end of the file";
        }

        byte b = _text[offset];
        return b is >= 0x21 and < 0x7F
            ? $"'{(char)b}'"
            : FormattableString.Invariant($"the byte 0x{b:X2}");
    }

    private readonly string Describe(TokenKind kind, Range token) => kind switch
    {
        TokenKind.Number => $"the number {Quote(_text[token])}",
        TokenKind.String => "a string",
        TokenKind.Word => $"the word {Quote(_text[token])}",
        TokenKind.Nested => _text[token][0] == (byte)'[' ? "an array" : "an object",
        _ => "nothing",
    };

    /// <summary>The bytes as text for a message: invalid bytes as \xNN, cut to a short excerpt with its length.</summary>
    private static string Quote(ReadOnlySpan<byte> raw)
    {
        var builder = new StringBuilder();
        int i = 0;
        while (i < raw.Length && builder.Length <= LongestQuote)
        {
            if (raw[i] is >= 0x20 and < 0x7F)
            {
                builder.Append((char)raw[i++]);
            }
            else if (raw[i] >= 0x80 && Rune.DecodeFromUtf8(raw[i..], out Rune rune, out int consumed) == OperationStatus.Done)
            {
                builder.Append(rune.ToString());
                i += consumed;
            }
            else
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\x{raw[i++]:X2}");
            }
        }

        return i < raw.Length ? FormattableString.Invariant($"{builder}… ({raw.Length} bytes)") : builder.ToString();
    }

    private static string Shorten(string text) =>
        text.Length <= LongestQuote ? text : FormattableString.Invariant($"{text[..LongestQuote]}… ({text.Length} characters)");
}
