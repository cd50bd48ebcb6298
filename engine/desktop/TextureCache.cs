using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A picture's texture and where the picture starts in it (a page shared with other sprites).</summary>
internal readonly record struct TextureSlice(Texture2D Texture, Vector2 Offset);

/// <summary>
/// Uploads pictures on first use and keeps the texture on the picture itself. Small pictures share atlas
/// pages (see <see cref="SpritePacker"/>): a frame of sprites then draws in a few batches, where a texture
/// per picture broke the batch at every change of picture.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int PageSize = 512;

    private sealed class Handle(TextureSlice slice, int version)
    {
        public readonly TextureSlice Slice = slice;
        public int Version = version;
    }

    private readonly List<Texture2D> _uploaded = [];
    private readonly List<Texture2D> _pages = [];
    private readonly SpritePacker _packer = new(PageSize);

    public TextureSlice Get(ImageAsset image)
    {
        if (image.HostHandle is Handle handle)
        {
            // Pixels rewritten in place (a video frame) go up into the same texture, without a new one.
            if (handle.Version != image.Version && image.Rgba is { } rgba)
            {
                Raylib.UpdateTexture(handle.Slice.Texture, rgba);
                handle.Version = image.Version;
            }
            return handle.Slice;
        }
        long traced = StartupTrace.Begin();
        var slice = Upload(image);
        image.HostHandle = new Handle(slice, image.Version);
        StartupTrace.End(StartupTrace.Work.Textures, traced);
        return slice;
    }

    private unsafe TextureSlice Upload(ImageAsset asset)
    {
        var decoded = Decode(asset);
        try
        {
            // Pictures from files never change and may share a page; pixels made in memory may be rewritten
            // in place (a video frame), so they keep a texture of their own.
            if (asset.Png is null || !_packer.Fits(decoded.Width, decoded.Height)) return new TextureSlice(Own(Raylib.LoadTextureFromImage(decoded)), Vector2.Zero);
            var (page, x, y) = _packer.Place(decoded.Width, decoded.Height);
            while (_pages.Count <= page) _pages.Add(NewPage());
            var pixels = SpritePacker.WithBorder(new ReadOnlySpan<byte>(decoded.Data, decoded.Width * decoded.Height * 4), decoded.Width, decoded.Height);
            int b = SpritePacker.Border;
            fixed (byte* data = pixels)
                Raylib.UpdateTextureRec(_pages[page], new Rectangle(x - b, y - b, decoded.Width + 2 * b, decoded.Height + 2 * b), data);
            return new TextureSlice(_pages[page], new Vector2(x, y));
        }
        finally
        {
            Raylib.UnloadImage(decoded);
        }
    }

    // Any picture as 8-bit RGBA in memory Raylib owns.
    private static unsafe Raylib_cs.Image Decode(ImageAsset asset)
    {
        Raylib_cs.Image image;
        if (asset.Png is { } png) image = Raylib.LoadImageFromMemory(".png", png);
        else
        {
            fixed (byte* pixels = asset.Rgba)
            {
                var view = new Raylib_cs.Image { Data = pixels, Width = asset.Width, Height = asset.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                image = Raylib.ImageCopy(view);
            }
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private Texture2D NewPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            return Own(Raylib.LoadTextureFromImage(blank));
        }
        finally
        {
            Raylib.UnloadImage(blank);
        }
    }

    private Texture2D Own(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Stretched pictures must not blend in their opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _uploaded.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        _pages.Clear();
    }
}
