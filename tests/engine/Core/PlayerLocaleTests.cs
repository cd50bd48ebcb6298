using System.Globalization;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The player's locale: read from the environment as .NET reads it, and the figures each locale writes.</summary>
public sealed class PlayerLocaleTests
{
    // LC_ALL, LC_MESSAGES, LANG and LC_NUMERIC as a player's session may set them (null: not set).
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", null, "de-DE")]
    [InlineData(null, null, "pt_BR", null, "pt-BR")]
    [InlineData(null, null, "de", null, "de")]
    [InlineData(null, null, "sr_RS@latin", null, "sr-RS")]
    [InlineData(null, null, "de_CH.ISO-8859-1", null, "de-CH")]
    [InlineData(null, "fr_FR.UTF-8", "de_DE.UTF-8", null, "fr-FR")]     // LC_MESSAGES before LANG
    [InlineData("en_IN", "fr_FR.UTF-8", "de_DE.UTF-8", null, "en-IN")] // LC_ALL before both
    [InlineData(null, null, "de_DE.UTF-8", "fr_FR.UTF-8", "de-DE")]    // LC_NUMERIC is not read
    [InlineData("", null, "de_DE.UTF-8", null, "")]                    // an empty LC_ALL counts as set
    [InlineData(null, null, "C.UTF-8", null, "")]
    [InlineData("POSIX", null, "de_DE.UTF-8", null, "")]
    [InlineData(null, null, null, null, "")]
    public void The_locale_is_the_first_of_LC_ALL_LC_MESSAGES_and_LANG(string? all, string? messages, string? lang, string? numeric, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LC_NUMERIC"] = numeric };
        Assert.Equal(expected, PlayerLocale.NameFrom(name => variables.GetValueOrDefault(name)));
    }

    // As .NET with the system's locale data (ICU) writes 1234567 with "N0" and -1234.5 with "N2".
    [Theory]
    [InlineData("en-US", "1,234,567", "-1,234.50")]
    [InlineData("de-DE", "1.234.567", "-1.234,50")]
    [InlineData("de-AT", "1\u00A0234\u00A0567", "-1\u00A0234,50")]
    [InlineData("de-CH", "1\u2019234\u2019567", "-1\u2019234.50")]
    [InlineData("fr-FR", "1\u202F234\u202F567", "-1\u202F234,50")]
    [InlineData("fr-CA", "1\u00A0234\u00A0567", "-1\u00A0234,50")]
    [InlineData("es-ES", "1.234.567", "-1.234,50")]
    [InlineData("es-MX", "1,234,567", "-1,234.50")]
    [InlineData("pt-BR", "1.234.567", "-1.234,50")]
    [InlineData("pt-PT", "1\u00A0234\u00A0567", "-1\u00A0234,50")]
    [InlineData("sv-SE", "1\u00A0234\u00A0567", "\u22121\u00A0234,50")]
    [InlineData("ru-RU", "1\u00A0234\u00A0567", "-1\u00A0234,50")]
    [InlineData("en-IN", "12,34,567", "-1,234.50")]
    [InlineData("hi-IN", "12,34,567", "-1,234.50")]
    [InlineData("ja-JP", "1,234,567", "-1,234.50")]
    [InlineData("de-XX", "1.234.567", "-1.234,50")] // a region the table does not name: its language's way
    [InlineData("xx-YY", "1,234,567", "-1,234.50")] // a language it does not name: the invariant way (ICU would group nothing)
    [InlineData("", "1,234,567", "-1,234.50")]
    public void Each_locale_writes_figures_with_its_own_separators(string name, string whole, string fraction)
    {
        var culture = PlayerLocale.CultureFor(name);
        Assert.Equal(whole, 1234567L.ToString("N0", culture));
        Assert.Equal(fraction, (-1234.5f).ToString("N2", culture));
    }

    [Fact]
    public void The_culture_is_read_only_and_invariant_in_all_but_its_figures()
    {
        var culture = PlayerLocale.CultureFor("de-DE");
        Assert.True(culture.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => culture.NumberFormat.NumberGroupSeparator = ",");
        Assert.Equal(CultureInfo.InvariantCulture.DateTimeFormat.ShortDatePattern, culture.DateTimeFormat.ShortDatePattern);
        Assert.Equal("i", "I".ToLower(culture));
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture); // the process keeps its own
    }
}
