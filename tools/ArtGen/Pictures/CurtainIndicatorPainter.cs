using ArtGen.Imaging;

namespace ArtGen.Pictures;

/// <summary>A ring of dots fading round the circle, for the curtain to turn while a scene loads.</summary>
internal static class CurtainIndicatorPainter
{
    public const int Size = 96;
    private const int Dots = 10;

    public static Canvas Draw()
    {
        var canvas = new Canvas(Size, Size);
        const float c = Size * 0.5f, ring = 36f;
        for (int i = 0; i < Dots; i++)
        {
            float t = i / (float)Dots;
            float a = (t * MathF.Tau) - (MathF.PI * 0.5f);
            float r = 5f + (4f * t);
            canvas.Fill(Sdf.Circle(c + (ring * MathF.Cos(a)), c + (ring * MathF.Sin(a)), r), Paint.White.WithAlpha(0.2f + (0.8f * t)));
        }
        return canvas;
    }
}
