using Engine.Core;
using Engine.Rendering;

namespace Brindle.Gallery;

/// <summary>Pictures the kit gallery draws in code, so it needs no content files.</summary>
internal static class GalleryPictures
{
    private const int Width = 8;
    private const int Height = 32;

    /// <summary>A bar's face: lighter at the top, a thin shine a quarter of the way down, darker at the foot.</summary>
    public static Sprite Bar(string name, Color color)
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            float t = y / (Height - 1f);
            float light = y is 7 or 8 ? 0.55f : 0.28f * (1f - t) - 0.18f * t;
            var c = light >= 0 ? Color.Lerp(color, Color.White, light) : Color.Lerp(color, Color.Black, -light);
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                rgba[i] = c.RByte;
                rgba[i + 1] = c.GByte;
                rgba[i + 2] = c.BByte;
                rgba[i + 3] = 255;
            }
        }
        return new Sprite(ImageAsset.FromPixels(name, Width, Height, rgba));
    }
}
