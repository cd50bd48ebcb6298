using Engine.Core;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// How a button's states look, on top of its tint block, so that every state reads apart from the others
/// whatever the face colour and whatever lies behind the button. A disabled face is its tint faded into
/// what lies behind the button (drawn opaque; its label still readable, but dimmer); the normal, hovered, pressed and disabled faces differ
/// from one another by at least <see cref="StateStep"/>: the tints where they already do, and where a tint
/// cannot (white lightened further, or a hover as light as the faded face) the nearest colour that does.
/// A button with the keyboard focus wears a ring (<see cref="FocusRing"/>).
/// </summary>
public static class ButtonLook
{
    /// <summary>The least contrast between the faces of two states (normal, hovered, pressed, disabled).</summary>
    public const float StateStep = 1.3f;

    /// <summary>The least and the most weight of the disabled tint in a disabled face, against what lies behind it.</summary>
    public const float DisabledFaceAlpha = 0.2f;
    public const float DisabledFaceMaxAlpha = 0.5f;

    /// <summary>The contrast a disabled label is dimmed to: readable, with a margin, but weaker than a live one.</summary>
    public const float DisabledLabelContrast = 5f;

    // Steps of the searches along a way between two colours: fine enough for a contrast step of 1.3.
    private const int Steps = 64;

    /// <summary>The faces of one button's states, opaque, on a button drawn over <see cref="Ground"/>.</summary>
    public readonly record struct Faces(Color Ground, Color Normal, Color Hovered, Color Pressed, Color Disabled);

    /// <summary>The faces of the states of <paramref name="tints"/> on a button drawn over <paramref name="ground"/>.</summary>
    public static Faces For(in ColorBlock tints, Color ground)
    {
        ground = ground.WithAlpha(1f);
        var normal = Tinted(tints.NormalColor, tints.ColorMultiplier);
        var disabled = Faded(Tinted(tints.DisabledColor, tints.ColorMultiplier, keepAlpha: true), normal, ground);
        var hovered = Apart(Tinted(tints.HighlightedColor, tints.ColorMultiplier), normal, null, [normal, disabled]);
        var pressed = Apart(Tinted(tints.PressedColor, tints.ColorMultiplier), normal, hovered, [normal, hovered, disabled]);
        return new Faces(ground, normal, hovered, pressed, disabled);
    }

    /// <summary>
    /// The label of a disabled face that shows <paramref name="face"/> (opaque): the one of the two that
    /// reads better there (or black or white), dimmed towards the face until it reads at
    /// <see cref="DisabledLabelContrast"/>, never below what it had.
    /// </summary>
    public static Color DisabledLabel(Color face, Color first, Color second)
    {
        var ink = ColorContrast.MoreReadable(face, first, second);
        if (ColorContrast.Ratio(ink, face) <= DisabledLabelContrast) return ink;
        // The contrast falls steadily as the ink nears the face: halve the way to the last mix that still reads.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (ColorContrast.Ratio(Color.Lerp(ink, face, mid), face) >= DisabledLabelContrast) lo = mid;
            else hi = mid;
        }
        return Color.Lerp(ink, face, lo).WithAlpha(1f);
    }

    /// <summary>
    /// The two bands of a focus ring around <paramref name="face"/>: the inner one, against the face, is
    /// whichever of white and <see cref="UiBuilder.DarkInk"/> stands out more there, and the outer one the
    /// other. Whatever lies around the button, one of the two stands out from it by 3:1 or more.
    /// </summary>
    public static (Color Inner, Color Outer) RingBands(Color face)
    {
        var dark = UiBuilder.DarkInk;
        return ColorContrast.Ratio(Color.White, face) >= ColorContrast.Ratio(dark, face) ? (Color.White, dark) : (dark, Color.White);
    }

    private static Color Tinted(Color c, float multiplier, bool keepAlpha = false) =>
        new(c.R * multiplier, c.G * multiplier, c.B * multiplier, keepAlpha ? c.A * multiplier : 1f);

    /// <summary>
    /// The disabled tint over <paramref name="ground"/> at the least weight, from <see cref="DisabledFaceAlpha"/>
    /// up to <see cref="DisabledFaceMaxAlpha"/>, at which it shows apart from the normal face.
    /// </summary>
    private static Color Faded(Color tint, Color normal, Color ground)
    {
        Color At(float alpha) => ColorContrast.Over(tint.WithAlpha(tint.A * alpha), ground);
        for (int i = 0; i <= Steps; i++)
        {
            var shown = At(DisabledFaceAlpha + ((DisabledFaceMaxAlpha - DisabledFaceAlpha) * i / Steps));
            if (ColorContrast.Ratio(shown, normal) >= StateStep) return shown;
        }
        return At(DisabledFaceAlpha);
    }

    /// <summary>
    /// <paramref name="tint"/> when it stands <see cref="StateStep"/> apart from every one of
    /// <paramref name="avoid"/>; otherwise the nearest colour that does, looked for past
    /// <paramref name="beyond"/> (further the way it went from <paramref name="normal"/>), or from the
    /// normal face lighter first, then from the normal face the other way.
    /// </summary>
    private static Color Apart(Color tint, Color normal, Color? beyond, ReadOnlySpan<Color> avoid)
    {
        if (IsApart(tint, avoid)) return tint;
        bool lighter = beyond is not { } past || ColorContrast.Luminance(past) >= ColorContrast.Luminance(normal);
        if (First(beyond ?? normal, lighter ? Color.White : Color.Black, avoid) is { } found) return found;
        if (First(normal, lighter ? Color.Black : Color.White, avoid) is { } other) return other;
        return tint;
    }

    private static bool IsApart(Color c, ReadOnlySpan<Color> avoid)
    {
        foreach (var a in avoid)
            if (ColorContrast.Ratio(c, a) < StateStep) return false;
        return true;
    }

    /// <summary>The first colour on the way from <paramref name="from"/> to <paramref name="to"/> that stands apart from all of <paramref name="avoid"/>.</summary>
    private static Color? First(Color from, Color to, ReadOnlySpan<Color> avoid)
    {
        for (int i = 1; i <= Steps; i++)
        {
            var c = Color.Lerp(from, to, i / (float)Steps).WithAlpha(1f);
            if (IsApart(c, avoid)) return c;
        }
        return null;
    }
}
