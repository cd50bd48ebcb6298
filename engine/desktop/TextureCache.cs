using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Uploads pictures on first use and keeps the texture on the picture itself.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Handle(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
    }

    private readonly List<Texture2D> _uploaded = [];

    public Texture2D Get(ImageAsset image)
    {
        if (image.HostHandle is Handle handle) return handle.Texture;
        long traced = StartupTrace.Begin();
        var texture = Upload(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Stretched pictures must not blend in their opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _uploaded.Add(texture);
        image.HostHandle = new Handle(texture);
        StartupTrace.End(StartupTrace.Work.Textures, traced);
        return texture;
    }

    private static unsafe Texture2D Upload(ImageAsset asset)
    {
        if (asset.Png is { } png)
        {
            var decoded = Raylib.LoadImageFromMemory(".png", png);
            try
            {
                return Raylib.LoadTextureFromImage(decoded);
            }
            finally
            {
                Raylib.UnloadImage(decoded);
            }
        }
        fixed (byte* pixels = asset.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = asset.Width,
                Height = asset.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The pixels are copied to the GPU here, so the pin can end with this call.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
    }
}
