using System.Buffers.Binary;
using System.Drawing;

namespace Engine.Rendering;

/// <summary>
/// A picture: encoded PNG bytes or raw RGBA pixels, with its size. Renderers upload it on first use and
/// keep their texture in <see cref="HostHandle"/>.
/// </summary>
public sealed class ImageAsset
{
    private ImageAsset(string name, int width, int height, byte[]? png, byte[]? rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Png = png;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Encoded PNG file, when the picture came from one.</summary>
    public byte[]? Png { get; }

    /// <summary>Raw pixels, 4 bytes each, rows top to bottom, when the picture was drawn by code.</summary>
    public byte[]? Rgba { get; }

    /// <summary>The renderer's own texture object for this picture.</summary>
    public object? HostHandle { get; set; }

    /// <summary>
    /// Counts changes to <see cref="Rgba"/> made in place (a video frame); a renderer that uploaded an
    /// older version uploads the pixels again.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Tells renderers that the pixels of <see cref="Rgba"/> were rewritten.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Reads the size from the PNG header; null when the bytes are not a PNG.</summary>
    public static ImageAsset? FromPng(string name, byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        return w <= 0 || h <= 0 ? null : new ImageAsset(name, w, h, bytes, null);
    }

    public static ImageAsset FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("Expected 4 bytes per pixel.", nameof(rgba));
        return new ImageAsset(name, width, height, null, rgba);
    }
}

/// <summary>Pictures drawn by the renderer itself rather than from an image.</summary>
public enum ShapeKind : byte
{
    None = 0,
    Rectangle,
    /// <summary>A rectangle with rounded corners; the corner radius is a fraction of the shorter side.</summary>
    RoundedRectangle,
    /// <summary>A circle, or an ellipse when drawn at an unequal size.</summary>
    Circle,
    /// <summary>A test tube's glass: an open-topped outline with a rounded bottom.</summary>
    TubeOutline,
    /// <summary>The tinted inside of a test tube.</summary>
    TubeBody,
}

/// <summary>A sprite: part of an image (or a shape) with the scale at which it is drawn in the world.</summary>
public sealed class Sprite
{
    public Sprite(ImageAsset image, float pixelsPerUnit = 100f, RectangleF? pixelRect = null)
    {
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        PixelRect = pixelRect ?? new RectangleF(0, 0, image.Width, image.Height);
        Name = image.Name;
    }

    private Sprite(ShapeKind shape, float width, float height, float corner, string name)
    {
        Shape = shape;
        PixelsPerUnit = 100f;
        PixelRect = new RectangleF(0, 0, width * 100f, height * 100f);
        Corner = corner;
        Name = name;
    }

    public string Name { get; }
    public ImageAsset? Image { get; }
    public ShapeKind Shape { get; }
    public RectangleF PixelRect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Corner radius of a rounded rectangle, or the line width of an outline, as a fraction of the width.</summary>
    public float Corner { get; }

    /// <summary>Size in world units when drawn at scale 1.</summary>
    public System.Numerics.Vector2 NaturalSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    public static Sprite FromShape(ShapeKind shape, float width, float height, float corner = 0.25f, string? name = null) =>
        new(shape, width, height, corner, name ?? shape.ToString());
}
