using ArtGen.Imaging;

namespace ArtGen.Pictures;

/// <summary>How the ball of one value looks: its colour, its ring pattern and whether it wears a band.</summary>
/// <param name="Exponent">1 for the ball showing 2, up to 16 for 65536.</param>
internal sealed record BallLook(int Exponent, Paint Body, int Rings, bool Banded)
{
    public const int Count = 16;

    // Light and dark bodies take turns, so neighbouring values never share a lightness; the hue moves on
    // with every value as well.
    private static readonly Paint[] s_bodies =
    [
        Paint.FromBytes(255, 222, 98), // 2: sunflower
        Paint.FromBytes(196, 52, 30), // 4: brick red
        Paint.FromBytes(165, 238, 176), // 8: mint
        Paint.FromBytes(38, 92, 200), // 16: royal blue
        Paint.FromBytes(255, 162, 202), // 32: pink
        Paint.FromBytes(112, 48, 168), // 64: violet
        Paint.FromBytes(104, 204, 238), // 128: sky
        Paint.FromBytes(168, 28, 70), // 256: crimson
        Paint.FromBytes(198, 234, 82), // 512: lime
        Paint.FromBytes(0, 124, 128), // 1024: teal
        Paint.FromBytes(255, 192, 36), // 2048: gold
        Paint.FromBytes(186, 40, 158), // 4096: magenta
        Paint.FromBytes(200, 186, 255), // 8192: lavender
        Paint.FromBytes(24, 84, 44), // 16384: forest
        Paint.FromBytes(250, 150, 118), // 32768: coral
        Paint.FromBytes(34, 34, 46), // 65536: ink
    ];

    public static readonly Paint DarkText = Paint.FromBytes(36, 28, 44);
    public static readonly Paint LightText = Paint.White;

    /// <summary>The face value printed on the ball.</summary>
    public int Value => 1 << Exponent;

    public string Digits => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsLight => Paint.Contrast(Body, DarkText) >= Paint.Contrast(Body, LightText);

    /// <summary>Dark digits on a light body, light digits on a dark one.</summary>
    public Paint Text => IsLight ? DarkText : LightText;

    /// <summary>The band behind the digits of the large values: the body pushed away from the text colour.</summary>
    public Paint Band => IsLight ? Paint.Lerp(Body, Paint.White, 0.45f) : Paint.Lerp(Body, Paint.Black, 0.35f);

    /// <param name="exponent">1 (the ball showing 2) to 16 (65536).</param>
    public static BallLook Of(int exponent)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(exponent, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(exponent, Count);
        // Four ring patterns in turn, and a band from 512 on: together with the lightness no two values
        // closer than four apart look alike without their colour.
        return new BallLook(exponent, s_bodies[exponent - 1], (exponent - 1) % 4, exponent >= 9);
    }

    public static IEnumerable<BallLook> All() => Enumerable.Range(1, Count).Select(Of);
}
