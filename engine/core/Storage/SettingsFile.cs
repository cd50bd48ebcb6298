/*
 * Turns settings entries into indented JSON bytes in memory, and passes bytes to be read on to
 * SettingsReader. Both directions share SettingsReader's member and tag names, so a renamed
 * constant changes what is written as well.
 */
using System.Buffers;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>Reads and writes the settings file in the format described on <see cref="SettingsStore"/>.</summary>
internal static class SettingsFile
{
    public const int Version = 1;

    private const string VersionMember = SettingsReader.VersionMember;
    private const string EntriesMember = SettingsReader.EntriesMember;
    private const string IntTag = SettingsReader.IntTag;
    private const string FloatTag = SettingsReader.FloatTag;
    private const string StringTag = SettingsReader.StringTag;

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber(VersionMember, Version);
            json.WriteStartObject(EntriesMember);
            // Ordinal key order makes the bytes independent of the dictionary's enumeration order
            // and of the culture.
            foreach ((string key, SettingValue value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        json.WriteNumber(IntTag, value.Int);
                        break;
                    // JSON has no number for NaN or the infinities and WriteNumber throws on them,
                    // so this guarded case must stay ahead of the plain Float one: 1.5 is written
                    // as a number, NaN as the string "NaN" under the same tag.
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

        // Read only after the using block, because disposing the writer flushes its last output
        // into the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads what can be read of <paramref name="bytes"/>, entry by entry; never throws.</summary>
    public static SettingsReadResult Parse(ReadOnlySpan<byte> bytes) => SettingsReader.Read(bytes);

    /// <summary>
    /// NaN is tested first: NaN &gt; 0 is false, so it would otherwise come out as "-Infinity".
    /// </summary>
    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
