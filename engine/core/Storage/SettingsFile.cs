/*
 * Converts the store's entries to indented JSON bytes and back, without touching the disk.
 * Serialize and Parse share the member names and type tags below, so a change to one side has to
 * be matched in the other. Parse checks the outer shape and the version, then hands each entry to
 * ParseEntry, and the first mismatch ends the whole parse with a FormatException.
 * SettingsStore.Load catches that exception and tries to move the file aside, so no partly read
 * entries reach the store.
 */
using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>Reads and writes the settings file in the format described on <see cref="SettingsStore"/>.</summary>
internal static class SettingsFile
{
    /// <summary>
    /// Parse accepts this number alone, so raising it makes existing files fail to load unless
    /// Parse also learns to read the old version.
    /// </summary>
    public const int Version = 1;

    private const string VersionMember = "version";
    private const string EntriesMember = "entries";
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber(VersionMember, Version);
            json.WriteStartObject(EntriesMember);
            foreach ((string key, SettingValue value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        json.WriteNumber(IntTag, value.Int);
                        break;
                    // WriteNumber throws on NaN and the infinities, so this guard has to come
                    // before the plain Float case, which writes them as strings.
                    case SettingKind.Float when float.IsFinite(value.Float):
                        json.WriteNumber(FloatTag, value.Float);
                        break;
                    case SettingKind.Float:
                        json.WriteString(FloatTag, NonFiniteName(value.Float));
                        break;
                    default:
                        json.WriteString(StringTag, value.String);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // Read only after the using block has ended, because disposing the writer flushes its last
        // JSON into the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <exception cref="FormatException">The bytes are not JSON or not in the shape above; the message says why.</exception>
    public static Dictionary<string, SettingValue> Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }

        // The elements are views into the document, so the entries are turned into ints, floats
        // and strings before it is disposed.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the top level is {Describe(root)}, not an object");
            }

            // TryGetInt32 is called only after the kind check because it throws on an element that
            // is not a number.
            if (!root.TryGetProperty(VersionMember, out JsonElement version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int versionNumber)
                || versionNumber != Version)
            {
                throw new FormatException($"\"{VersionMember}\" is missing or not {Version}");
            }

            if (!root.TryGetProperty(EntriesMember, out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{EntriesMember}\" is missing or not an object");
            }

            var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                // A key that occurs twice doesn't fail here; the later entry wins.
                result[entry.Name] = ParseEntry(entry.Name, entry.Value);
            }

            return result;
        }
    }

    private static SettingValue ParseEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"entry \"{key}\" is {Describe(entry)}, not an object");
        }

        using JsonElement.ObjectEnumerator members = entry.EnumerateObject();
        // The first MoveNext must succeed and the second must fail, which enforces exactly one
        // member: {} and { "int": 1, "float": 2 } are both rejected.
        if (!members.MoveNext())
        {
            throw new FormatException($"entry \"{key}\" has no value");
        }

        JsonProperty typed = members.Current;
        if (members.MoveNext())
        {
            throw new FormatException($"entry \"{key}\" has more than one value");
        }

        JsonElement value = typed.Value;
        switch (typed.Name)
        {
            // Fractions and out-of-range numbers fail TryGetInt32, so { "int": 3.5 } falls through
            // to the "not a valid int" error below.
            case IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return SettingValue.Of(i);
            // The finite check rejects a number too large for a float, such as 1e39, which could
            // otherwise be read as infinity.
            case FloatTag when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                return SettingValue.Of(f);
            case FloatTag when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out float special):
                return SettingValue.Of(special);
            case StringTag when value.ValueKind == JsonValueKind.String:
                return SettingValue.Of(value.GetString()!);
            // Reached when the tag is known but its guard above failed, so it has to stay after
            // the guarded cases.
            case IntTag or FloatTag or StringTag:
                throw new FormatException($"entry \"{key}\" holds {Describe(value)}, which is not a valid {typed.Name}");
            default:
                throw new FormatException($"entry \"{key}\" has unknown type \"{typed.Name}\"");
        }
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // Unknown or null text maps to 0, which is finite, so a finite result means no match. The
        // names are case-sensitive: "nan" is refused.
        return !float.IsFinite(value);
    }

    /// <summary>
    /// Words the error messages; only numbers are quoted, so the text of a string setting is not
    /// copied into them.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
