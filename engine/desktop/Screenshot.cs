using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call between drawing and presenting: the back buffer still holds the frame then.</summary>
    public static unsafe bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            // Read back top row first, as RGBA.
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
                var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                using var file = File.Create(full);
                PngWriter.Write(file, image.Width, image.Height, pixels, keepAlpha: false, PngCompression.Fastest);
                return true;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
