using System.Globalization;

namespace Plinth.Extensions;

public static class StringExtension
{
    /// <summary>
    /// The text as a 32-bit decimal integer, surrounding white space and a leading sign allowed;
    /// <paramref name="defaultValue"/> when it is missing, malformed or out of range.
    /// </summary>
    public static int ToInt(this string? self, int defaultValue = 0) =>
        int.TryParse(self, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
}
