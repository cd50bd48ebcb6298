namespace ArtGen.Imaging;

/// <summary>A colour with straight alpha, channels 0 to 1, in the pictures' own (sRGB) encoding.</summary>
internal readonly record struct Paint(float R, float G, float B, float A = 1f)
{
    public static Paint White => new(1f, 1f, 1f);
    public static Paint Black => new(0f, 0f, 0f);

    public static Paint FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Paint WithAlpha(float alpha) => this with { A = alpha };

    public static Paint Lerp(Paint a, Paint b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Each colour channel times <paramref name="f"/>, alpha kept.</summary>
    public Paint Scale(float f) => new(Math.Clamp(R * f, 0f, 1f), Math.Clamp(G * f, 0f, 1f), Math.Clamp(B * f, 0f, 1f), A);

    /// <summary>Relative luminance as the contrast-ratio formula defines it.</summary>
    public float Luminance => (0.2126f * Linear(R)) + (0.7152f * Linear(G)) + (0.0722f * Linear(B));

    /// <summary>The contrast ratio of two opaque colours, from 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Paint a, Paint b)
    {
        float la = a.Luminance, lb = b.Luminance;
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
