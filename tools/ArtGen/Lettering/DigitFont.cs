using ArtGen.Imaging;

namespace ArtGen.Lettering;

/// <summary>
/// A rounded sans-serif set of the ten digits drawn as pen strokes. Every digit sits in a cell 0.6 wide
/// and 1 high; its ink spans the cell from 0 to <see cref="InkWidth"/> at the default stroke.
/// </summary>
internal static class DigitFont
{
    /// <summary>Stroke width as a fraction of the digit height.</summary>
    public const float Stroke = 0.17f;

    /// <summary>Width of a digit's ink at the default stroke, in digit heights.</summary>
    public const float InkWidth = 0.6f;

    private const float L = 0.09f, R = 0.51f, B = 0.085f, T = 0.915f;

    private static readonly IStroke[][] s_glyphs =
    [
        [new Stadium(0.30f, 0.5f, 0.21f, 0.415f)],
        [new Line(0.36f, B, 0.36f, T), new Line(0.36f, T, 0.13f, 0.76f)],
        [new Arc(0.30f, 0.70f, 0.21f, -40f, 200f), new Line(0.461f, 0.565f, L, B), new Line(L, B, R, B)],
        [new Arc(0.29f, 0.705f, 0.20f, -90f, 245f), new Arc(0.29f, 0.30f, 0.215f, -155f, 245f), new Line(0.21f, 0.51f, 0.29f, 0.51f)],
        [new Line(0.41f, B, 0.41f, T), new Line(0.41f, T, L, 0.33f), new Line(L, 0.33f, 0.53f, 0.33f)],
        [new Line(0.49f, T, 0.15f, T), new Line(0.15f, T, 0.14f, 0.51f), new Arc(0.29f, 0.315f, 0.23f, -150f, 278f)],
        [new Ring(0.30f, 0.30f, 0.215f), new Line(0.10f, 0.36f, 0.40f, T)],
        [new Line(L, T, R, T), new Line(R, T, 0.20f, B)],
        [new Ring(0.30f, 0.71f, 0.185f), new Ring(0.30f, 0.295f, 0.21f)],
        [new Ring(0.30f, 0.70f, 0.215f), new Line(0.50f, 0.64f, 0.20f, B)],
    ];

    /// <summary>Width of a line of <paramref name="count"/> digits, in digit heights.</summary>
    public static float InkWidthOf(int count, float advance) => ((count - 1) * advance) + InkWidth;

    /// <summary>
    /// The distance field of a line of digits centred on (cx, cy), <paramref name="height"/> pixels high.
    /// </summary>
    /// <param name="advance">Distance between digit origins in digit heights; 0.6 and up keeps digits apart.</param>
    /// <param name="stroke">Stroke width in digit heights.</param>
    public static Field Text(string digits, float cx, float cy, float height, float advance, float stroke = Stroke)
    {
        ArgumentException.ThrowIfNullOrEmpty(digits);
        var glyphs = new IStroke[digits.Length][];
        for (int i = 0; i < digits.Length; i++)
        {
            int d = digits[i] - '0';
            if (d is < 0 or > 9) throw new ArgumentException($"'{digits[i]}' is not a digit.", nameof(digits));
            glyphs[i] = s_glyphs[d];
        }
        float left = cx - (InkWidthOf(digits.Length, advance) * height * 0.5f);
        float baseline = cy + (height * 0.5f);
        float half = stroke * 0.5f;
        return (x, y) =>
        {
            float gx = (x - left) / height, gy = (baseline - y) / height;
            int nearest = Math.Clamp((int)MathF.Floor(gx / advance), 0, glyphs.Length - 1);
            float best = float.MaxValue;
            for (int i = Math.Max(0, nearest - 1); i <= Math.Min(glyphs.Length - 1, nearest + 1); i++)
            {
                float ox = gx - (i * advance);
                foreach (var s in glyphs[i]) best = Math.Min(best, s.Distance(ox, gy));
            }
            return (best - half) * height;
        };
    }
}
