using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>
/// What a frame shows behind a point: the camera's clear (a solid colour or the sky's vertical gradient)
/// with every quad drawn before a given command painted over it in order, each quad's colour (or gradient)
/// times its picture's pixel, at its own alpha. For measuring the contrast of what was really drawn.
/// </summary>
internal sealed class Backdrop(ScreenInfo screen)
{
    private readonly Dictionary<ImageAsset, (int Width, int Height, byte[] Rgba)> _pixels = [];

    /// <summary>The opaque colour at <paramref name="point"/> (draw pixels, origin top-left) under everything drawn before command <paramref name="before"/>.</summary>
    public Color At(ReadOnlySpan<DrawCommand> items, int before, Vector2 point)
    {
        var c = Color.Black;
        for (int i = 0; i < before; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind == DrawKind.Clear)
            {
                c = d.Gradient ? Color.Lerp(d.Color, d.Color2, Math.Clamp(point.Y / screen.Height, 0f, 1f)) : d.Color.WithAlpha(1f);
            }
            else if (d.Kind == DrawKind.Quad && Covers(d, point, out var uv))
            {
                var paint = d.Gradient ? Color.Lerp(d.Color, d.Color2, uv.Y) : d.Color;
                if (d.Image is { } image) paint *= Pixel(image, d.Source, uv);
                c = ColorContrast.Over(paint, c);
            }
        }
        return c;
    }

    /// <summary>Whether the quad covers the point, and where inside it (0..1 across, 0..1 down).</summary>
    private static bool Covers(in DrawCommand d, Vector2 point, out Vector2 uv)
    {
        var local = point - d.Center;
        if (d.Rotation != 0f)
        {
            float r = -d.Rotation * MathF.PI / 180f;
            local = new Vector2(local.X * MathF.Cos(r) - local.Y * MathF.Sin(r), local.X * MathF.Sin(r) + local.Y * MathF.Cos(r));
        }
        var half = new Vector2(MathF.Abs(d.Size.X), MathF.Abs(d.Size.Y)) * 0.5f;
        uv = new Vector2(local.X / (2 * half.X) + 0.5f, local.Y / (2 * half.Y) + 0.5f);
        if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y) return false;
        if (d.Image is not null) return true;
        switch (d.Shape)
        {
            case ShapeKind.Circle:
                return (local.X * local.X) / (half.X * half.X) + (local.Y * local.Y) / (half.Y * half.Y) <= 1f;
            case ShapeKind.RoundedRectangle:
                float radius = d.Corner * MathF.Min(2 * half.X, 2 * half.Y);
                var inner = new Vector2(MathF.Max(0, MathF.Abs(local.X) - (half.X - radius)), MathF.Max(0, MathF.Abs(local.Y) - (half.Y - radius)));
                return inner.LengthSquared() <= radius * radius;
            case ShapeKind.None:
                return false;
            default:
                // Rectangles, and the tube shapes taken as their whole rectangle: covering more only makes the check stricter.
                return true;
        }
    }

    private Color Pixel(ImageAsset image, System.Drawing.RectangleF source, Vector2 uv)
    {
        if (!_pixels.TryGetValue(image, out var px))
        {
            if (image.Rgba is { } rgba) px = (image.Width, image.Height, rgba);
            else if (image.Png is { } png) px = Decode(png);
            else throw new InvalidOperationException($"the picture {image.Name} has no pixels to measure");
            _pixels[image] = px;
        }
        var rect = source.Width > 0 && source.Height > 0 ? source : new System.Drawing.RectangleF(0, 0, px.Width, px.Height);
        int x = Math.Clamp((int)(rect.X + uv.X * rect.Width), 0, px.Width - 1);
        int y = Math.Clamp((int)(rect.Y + uv.Y * rect.Height), 0, px.Height - 1);
        int i = (y * px.Width + x) * 4;
        return Color.FromBytes(px.Rgba[i], px.Rgba[i + 1], px.Rgba[i + 2], px.Rgba[i + 3]);
    }

    private static (int, int, byte[]) Decode(byte[] png)
    {
        var image = PngReader.Read(png);
        var rgba = new byte[image.Width * image.Height * 4];
        for (int p = 0, s = 0; p < image.Width * image.Height; p++, s += image.Channels)
        {
            rgba[p * 4] = image.Pixels[s];
            rgba[p * 4 + 1] = image.Pixels[s + 1];
            rgba[p * 4 + 2] = image.Pixels[s + 2];
            rgba[p * 4 + 3] = image.Channels == 4 ? image.Pixels[s + 3] : (byte)255;
        }
        return (image.Width, image.Height, rgba);
    }
}
