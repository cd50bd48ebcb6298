using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The player's locale, for what is written for the player to read (figures of number displays). The
/// program itself runs with the invariant culture, so records, logs and printed results read the same
/// everywhere; only callers that ask for <see cref="Culture"/> see the player's separators.
/// </summary>
/// <remarks>
/// The locale comes from the environment as .NET reads it on Unix: the first of LC_ALL, LC_MESSAGES and
/// LANG that is set (an empty LC_ALL counts as set), such as "de_DE.UTF-8"; "C" and "POSIX" mean the
/// invariant culture, and the code set and any "@modifier" are dropped. Without system locale data
/// (the game does not load ICU), the figures come from a table of our own: the group and decimal
/// separators, the group sizes and the minus sign that the CLDR gives each language, and each region
/// that writes them otherwise. A locale the table does not name writes figures as the invariant culture does.
/// </remarks>
public static class PlayerLocale
{
    private static readonly Lazy<string> s_name = new(() => NameFrom(Environment.GetEnvironmentVariable));
    private static readonly Lazy<CultureInfo> s_culture = new(() => CultureFor(s_name.Value));

    // Group, decimal, group sizes, minus, and the locales that write figures so: a language stands for
    // all its regions but those listed on their own. The invariant way (",", ".", 3, "-") is not listed.
    private static readonly NumberWay[] s_ways =
    [
        new(".", ",", [3], "-",
            "ast az bs ca da de dsb el en-AT en-BE en-DE en-DK en-NL en-SI es fr-LU fr-MA fur fy gl hsb ia id " +
            "is it jgo jv kgp kkj kl km ku lb ln lo lu mgh mk ms-BN ms-ID mua nl nnh pt qu-BO rn ro rw sc seh " +
            "sg sr su sw-CD tr vi wo yrl"),
        new("\u00A0", ",", [3], "-",
            "af agq bas be bg br cs cv de-AT dua dyo en-FI en-SE en-ZA eo es-CR ewo ff fr-CA hu hy ka kab kea " +
            "kk ksf ky lv nmg os pl pt-AO pt-CH pt-CV pt-GQ pt-GW pt-LU pt-MO pt-MZ pt-PT pt-ST pt-TL ru sah " +
            "shi sk smn sq tg tk tt tzm uk uz yav zgh"),
        new(",", ".", [3], "-",
            "es-419 es-BR es-BZ es-CU es-DO es-GT es-HN es-MX es-NI es-PA es-PE es-PR es-SV es-US sd-IN ta-MY ta-SG"),
        new(",", ".", [3, 2], "-", "as bn brx ccp dz en-IN gu hi ml mr ne or pa sa ta te"),
        new("\u00A0", ",", [3], "\u2212", "et fi ksh lt nb nn no se sv"),
        new("\u066C", "\u066B", [3], "\u200E-\u200E", "ks lrc mzn pa-PK ps ur-IN uz-AF"),
        new("\u00A0", ".", [3], "-", "dje khq mfe ses twq xh"),
        new(",", ".", [3], "\u200E-", "ar-AE ar-EH he ur"),
        new(".", ",", [3], "\u200E-", "ar-DZ ar-LY ar-MA ar-TN"),
        new("\u2019", ".", [3], "-", "de-CH de-LI en-CH it-CH"),
        new(".", ",", [3], "\u2212", "eu fo hr sl"),
        new("\u066C", "\u066B", [3], "\u061C-", "ar sd"),
        new("\u2019", ".", [3], "\u2212", "gsw rm"),
        new("\u066C", "\u066B", [3], "\u200F-", "ckb"),
        new("\u066C", "\u066B", [3], "\u200E\u2212", "fa"),
        new("\u202F", ",", [3], "-", "fr"),
        new("\u2019", ",", [3], "-", "wae"),
    ];

    private static readonly Lazy<Dictionary<string, NumberWay>> s_byLocale = new(() =>
    {
        var byLocale = new Dictionary<string, NumberWay>(StringComparer.OrdinalIgnoreCase);
        foreach (var way in s_ways)
            foreach (var locale in way.Locales.Split(' ')) byLocale.Add(locale, way);
        return byLocale;
    });

    /// <summary>The player's locale as a name such as "de-DE"; empty for the invariant culture.</summary>
    public static string Name => s_name.Value;

    /// <summary>
    /// A read-only culture that writes figures as the player's locale does; everything else about it is
    /// the invariant culture's. Read once, from the environment at the first use.
    /// </summary>
    public static CultureInfo Culture => s_culture.Value;

    /// <summary>The locale name the environment gives, read as .NET reads it (see the remarks); empty for the invariant culture.</summary>
    internal static string NameFrom(Func<string, string?> variable)
    {
        string value = variable("LC_ALL") ?? variable("LC_MESSAGES") ?? variable("LANG") ?? "";
        int end = value.IndexOfAny(['.', '@']);
        if (end >= 0) value = value[..end];
        if (value is "C" or "POSIX" || value.Length == 0) return "";
        var parts = value.Split(['_', '-'], 2);
        return parts.Length == 1 || parts[1].Length == 0
            ? parts[0].ToLowerInvariant()
            : $"{parts[0].ToLowerInvariant()}-{parts[1].ToUpperInvariant()}";
    }

    /// <summary>The culture for a locale name ("de-DE", "fr", or empty): the region's way, else its language's, else the invariant one.</summary>
    internal static CultureInfo CultureFor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        if (Find(name) is { } way)
        {
            var numbers = culture.NumberFormat;
            numbers.NumberGroupSeparator = numbers.CurrencyGroupSeparator = numbers.PercentGroupSeparator = way.Group;
            numbers.NumberDecimalSeparator = numbers.CurrencyDecimalSeparator = numbers.PercentDecimalSeparator = way.Decimal;
            numbers.NumberGroupSizes = numbers.CurrencyGroupSizes = numbers.PercentGroupSizes = way.Sizes;
            numbers.NegativeSign = way.Minus;
        }
        return CultureInfo.ReadOnly(culture);
    }

    private static NumberWay? Find(string name)
    {
        if (name.Length == 0) return null;
        var byLocale = s_byLocale.Value;
        if (byLocale.TryGetValue(name, out var way)) return way;
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && byLocale.TryGetValue(name[..dash], out way) ? way : null;
    }

    private sealed record NumberWay(string Group, string Decimal, int[] Sizes, string Minus, string Locales);
}
