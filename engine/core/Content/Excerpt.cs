using System.Globalization;

namespace Engine.Content;

/// <summary>
/// Short forms of values for messages. A value read from a file or the command line may be any length,
/// and a message that quotes it whole grows with it on standard error, in the log and on screen; these
/// keep its start and say how long it really is.
/// </summary>
public static class Excerpt
{
    /// <summary>Characters of a value kept in a message.</summary>
    public const int DefaultLength = 60;

    /// <summary>Characters of a file or folder path kept in a message; real paths rarely come near it.</summary>
    public const int PathLength = 240;

    /// <summary>
    /// <paramref name="value"/> as it is when it has at most <paramref name="maxLength"/> characters;
    /// otherwise its start, an ellipsis and its length: <c>abcdef… (131,000 characters)</c>.
    /// </summary>
    public static string Of(string value, int maxLength = DefaultLength)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length <= maxLength && maxLength > 0 ? value : Of(value.AsSpan(), maxLength);
    }

    /// <inheritdoc cref="Of(string, int)"/>
    public static string Of(ReadOnlySpan<char> value, int maxLength = DefaultLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        return value.Length <= maxLength ? value.ToString() : $"{Start(value, maxLength)}… ({Length(value.Length)})";
    }

    /// <summary>
    /// <paramref name="value"/> in double quotes, or, when it is longer than <paramref name="maxLength"/>,
    /// its start in quotes followed by its length: <c>"abcdef…" (131,000 characters)</c>.
    /// </summary>
    public static string Quote(string value, int maxLength = DefaultLength)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Quote(value.AsSpan(), maxLength);
    }

    /// <inheritdoc cref="Quote(string, int)"/>
    public static string Quote(ReadOnlySpan<char> value, int maxLength = DefaultLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        return value.Length <= maxLength ? $"\"{value}\"" : $"\"{Start(value, maxLength)}…\" ({Length(value.Length)})";
    }

    /// <summary>"1 character", "131,000 characters".</summary>
    public static string Length(long characters) =>
        string.Create(CultureInfo.InvariantCulture, $"{characters:N0} character{(characters == 1 ? "" : "s")}");

    // Never ends between the two halves of a surrogate pair.
    private static ReadOnlySpan<char> Start(ReadOnlySpan<char> value, int length)
    {
        if (char.IsHighSurrogate(value[length - 1])) length--;
        return value[..length];
    }
}
