using Engine.Core;

namespace Brindle.UserInterfaces;

/// <summary>
/// Contrast of colours as the web's accessibility guidelines measure it: relative luminance of the sRGB
/// channels, and the ratio (lighter + 0.05) / (darker + 0.05), from 1 (none) to 21 (black on white).
/// </summary>
public static class ColorContrast
{
    /// <summary>The ratio that body text needs to stay readable.</summary>
    public const float Readable = 4.5f;

    /// <summary>Relative luminance of the colour's red, green and blue (alpha is not looked at), 0 to 1.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>The contrast ratio of two colours, in either order.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> painted over the opaque <paramref name="bottom"/> with its own alpha.</summary>
    public static Color Over(Color top, Color bottom)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(top.R * a + bottom.R * (1 - a), top.G * a + bottom.G * (1 - a), top.B * a + bottom.B * (1 - a), 1f);
    }

    /// <summary>
    /// The one of <paramref name="first"/> and <paramref name="second"/> that reads better on
    /// <paramref name="background"/>; when neither is readable there, black or white, whichever is
    /// (one of them always reaches 4.58:1).
    /// </summary>
    public static Color MoreReadable(Color background, Color first, Color second)
    {
        float a = Ratio(first, background), b = Ratio(second, background);
        if (MathF.Max(a, b) >= Readable) return a >= b ? first : second;
        return Ratio(Color.Black, background) >= Ratio(Color.White, background) ? Color.Black : Color.White;
    }

    private static float Linear(float channel)
    {
        float c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
