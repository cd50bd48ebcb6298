using System.Text.Json;
using System.Text.Json.Serialization;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>
/// Reads a stage's colour scheme by member name or number without refusing the record: colours are not
/// worth a stage. A name that is no member (or a null) reads as <see cref="Unknown"/>; a number is kept as
/// it is, in range or not. The stage's check warns about either and the colours stay as they are.
/// </summary>
public sealed class ColorSchemeJsonConverter : JsonConverter<ColorScheme>
{
    /// <summary>What a name that is no colour scheme reads as.</summary>
    public const ColorScheme Unknown = (ColorScheme)int.MinValue;

    public override ColorScheme Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt32(out int value):
                return (ColorScheme)value;
            case JsonTokenType.String:
                string? name = reader.GetString();
                foreach (var scheme in Enum.GetValues<ColorScheme>())
                    if (string.Equals(scheme.ToString(), name, StringComparison.Ordinal)) return scheme;
                return Unknown;
            case JsonTokenType.Null:
            case JsonTokenType.Number:
                return Unknown;
            default:
                // A list or an object is not a scheme written wrongly but a record written wrongly.
                throw new JsonException();
        }
    }

    public override void Write(Utf8JsonWriter writer, ColorScheme value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (Enum.IsDefined(value)) writer.WriteStringValue(value.ToString());
        else writer.WriteNumberValue((int)value);
    }
}
