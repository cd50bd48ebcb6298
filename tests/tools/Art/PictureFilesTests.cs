/*
 * Compares the pictures under the test output's content/Images with what Catalogue draws: a few
 * byte for byte, all of them by size and channel count, and the folder's listing by name. Two
 * further tests read no picture files and check PngWriter itself, by a round trip through
 * PngReader and by its checksums.
 */
using ArtGen;

using FusionTubes.Testing;

namespace Tools.Tests.Art;

/// <summary>The committed pictures against the generator that draws them.</summary>
public sealed class PictureFilesTests
{
    private static readonly string s_images = Path.Combine(AppContext.BaseDirectory, "content", "Images");

    public static TheoryData<string> SamplePictures => ["Balls/Ball2", "Balls/Ball65536", "Tubes/FrontWall", "Goal/Padlock"];

    [Theory]
    [MemberData(nameof(SamplePictures))]
    public void The_generator_redraws_the_committed_file_byte_for_byte(string path)
    {
        // Single throws if the catalogue lacks the path or lists it twice.
        var picture = Catalogue.All().Single(p => p.Path == path);

        var drawn = Catalogue.Encode(picture);

        Assert.Equal(File.ReadAllBytes(PictureFile(path)), drawn);
    }

    [Fact]
    public void Every_committed_picture_is_a_png_of_its_size()
    {
        foreach (var picture in Catalogue.All())
        {
            var expected = picture.Draw();
            var png = PngReader.Read(File.ReadAllBytes(PictureFile(picture.Path)));
            Assert.True((expected.Width, expected.Height) == (png.Width, png.Height), $"{picture.Path} is {png.Width}×{png.Height}");
            Assert.Equal(4, png.Channels);
        }
    }

    [Fact]
    public void The_images_folder_holds_exactly_the_generated_pictures()
    {
        var expected = Catalogue.All().Select(p => p.Path + ".png").Order(StringComparer.Ordinal);
        // Enumeration order is not guaranteed and Assert.Equal compares in sequence, so both sides
        // are sorted ordinally; separators become "/" to match catalogue paths. A stray file fails
        // as surely as a missing one.
        var found = Directory.EnumerateFiles(s_images, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(s_images, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);

        Assert.Equal(expected, found);
    }

    [Fact]
    public void Encoded_pixels_decode_unchanged()
    {
        // Edges, gradients and flat runs, so every row filter gets chosen somewhere.
        const int w = 37, h = 23;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((y * w) + x) * 4;
                rgba[i] = (byte)(x * 7);
                rgba[i + 1] = (byte)(y < 10 ? 200 : (x * y) % 251);
                rgba[i + 2] = (byte)((x ^ y) * 13);
                // Columns 31 to 36 are fully transparent yet still carry colour, which must
                // survive the round trip; elsewhere alpha falls from 255 to 233.
                rgba[i + 3] = (byte)(x > 30 ? 0 : 255 - y);
            }

        var png = PngReader.Read(Engine.Content.PngWriter.Encode(w, h, rgba));

        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.Equal(rgba, png.Pixels);
    }

    [Fact]
    public void Chunk_checksums_follow_the_png_crc()
    {
        // The standard check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, Engine.Content.PngWriter.Crc32("123456789"u8));

        var file = Engine.Content.PngWriter.Encode(1, 1, [1, 2, 3, 4]);
        // The header chunk: length at 8, type and data from 12 to 29, checksum after them.
        uint stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(29, 4));
        // The checksum covers type and data but not the length: 4 + 13 = 17 bytes from 12, which
        // puts it at 29.
        Assert.Equal(Engine.Content.PngWriter.Crc32(file.AsSpan(12, 17)), stored);
    }

    private static string PictureFile(string path) => Path.Combine(s_images, path.Replace('/', Path.DirectorySeparatorChar) + ".png");
}
