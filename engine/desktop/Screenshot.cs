using Engine.Content;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call between drawing and presenting: the back buffer still holds the frame then.</summary>
    /// <returns>Null when the file was written, else why not (in the system's words where it gave some).</returns>
    public static unsafe string? Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            // Read back top row first, as RGBA.
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return "the window's picture could not be read back";
                var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                using var file = File.Create(full);
                PngWriter.Write(file, image.Width, image.Height, pixels, keepAlpha: false, PngCompression.Fastest);
                return null;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return IoReason.Of(e);
        }
    }
}
