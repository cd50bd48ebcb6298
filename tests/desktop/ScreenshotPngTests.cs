/*
 * Writes a small RGBA picture with the PNG writer and reads it back, checking that the colours
 * survive and the alpha channel is left out.
 */
using Engine.Content;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

public sealed class ScreenshotPngTests
{
    [Fact]
    public void Encoded_pixels_decode_to_the_same_colours_without_alpha()
    {
        // Unequal sides make swapped dimensions or a wrong row length show up as wrong pixels.
        const int width = 37, height = 23;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 7);
                rgba[i + 1] = (byte)(y * 11);
                // The product passes 255 and wraps in the cast: 36 * 22 = 792 is stored as 24.
                rgba[i + 2] = (byte)(x * y);
                rgba[i + 3] = (byte)(x + y); // dropped: screenshots are opaque
            }
        using var file = new MemoryStream();

        PngWriter.Write(file, width, height, rgba, keepAlpha: false, PngCompression.Fastest);

        byte[] bytes = file.ToArray();
        // The end chunk is always the same twelve bytes, its checksum included.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], bytes[^12..]);
        var png = PngReader.Read(bytes);
        Assert.Equal((width, height, 3), (png.Width, png.Height, png.Channels));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // The expected value packs red highest and blue lowest, the order Rgb returns.
                Assert.Equal((uint)(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]), png.Rgb(x, y));
            }
    }
}
