using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces.BrinNumberImpl;

/// <summary>
/// Writes a figure into a text label, with digits grouped in threes or plain. Formats with
/// <see cref="Culture"/>, which follows the current culture unless one is set: the culture the program
/// chose, or else the player's locale (<see cref="PlayerLocale"/>), since the process itself runs with
/// the invariant culture.
/// </summary>
public sealed class BrinNumberText : Component, IBrinNumber
{
    private const int MaxChars = 64;

    [Serialized] private Text? _number;
    [Serialized] private bool _thousandSeparator;
    private CultureInfo? _culture;

    /// <summary>The label that shows the figure.</summary>
    public Text? Label
    {
        get => _number;
        set => _number = value;
    }

    public bool SeparateEach3Digits
    {
        get => _thousandSeparator;
        set => _thousandSeparator = value;
    }

    /// <summary>The culture figures are written in; setting null goes back to following the current culture.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public CultureInfo Culture
    {
        get => _culture ?? CurrentCulture;
        set => _culture = value;
    }

    // Under invariant globalization the current culture is the invariant one unless the program set
    // another; the invariant culture is no player's, so the player's locale stands in for it.
    private static CultureInfo CurrentCulture =>
        CultureInfo.CurrentCulture is var current && !ReferenceEquals(current, CultureInfo.InvariantCulture) ? current : PlayerLocale.Culture;

    /// <summary>"N0" with separators (grouped, no decimals), "G0" without (plain digits).</summary>
    public void SetLong(long value)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        if (value.TryFormat(buffer, out int n, _thousandSeparator ? "N0" : "G0", Culture)) Write(buffer[..n]);
        else Write(value.ToString(_thousandSeparator ? "N0" : "G0", Culture));
    }

    /// <summary>"N2" with separators (grouped, two decimals), "G2" without (two significant digits).</summary>
    public void SetFloat(float value)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        if (value.TryFormat(buffer, out int n, _thousandSeparator ? "N2" : "G2", Culture)) Write(buffer[..n]);
        else Write(value.ToString(_thousandSeparator ? "N2" : "G2", Culture));
    }

    // A running figure is written every frame; an unchanged one keeps the label's string instead of a new copy.
    private void Write(ReadOnlySpan<char> figure)
    {
        if (_number is null || figure.SequenceEqual(_number.Content)) return;
        _number.Content = figure.ToString();
    }
}
