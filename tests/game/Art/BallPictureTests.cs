/*
 * Checks the drawn ball pictures against the values the game code works with: one test reads each
 * PNG's size, the other compares body colours with sparkle colours as bytes.
 */
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using ArtGen.Pictures;
using FusionTubes.Testing;

namespace App.Tests.Art;

/// <summary>The game's balls against the pictures drawn for them.</summary>
public sealed class BallPictureTests
{
    private static readonly string s_images = Path.Combine(AppContext.BaseDirectory, "content", "Images");

    public static TheoryData<int> Exponents => [.. Enumerable.Range(1, BallLook.Count)];

    [Fact]
    public void Ball_pictures_are_the_size_the_ball_expects()
    {
        // The shift turns 1 to 16 into the file numbers 2, 4, 8 and so on up to 65536.
        foreach (int value in Enumerable.Range(1, 16).Select(n => 1 << n))
        {
            var png = PngReader.Read(File.ReadAllBytes(Path.Combine(s_images, "Balls", $"Ball{value}.png")));
            Assert.Equal(((int)Ball.BallTexSize, (int)Ball.BallTexSize), (png.Width, png.Height));
        }
    }

    [Theory]
    [MemberData(nameof(Exponents))]
    public void Fusion_sparkles_take_the_colour_of_the_ball_picture(int exponent)
    {
        var body = BallLook.Of(exponent).Body;
        var sparkle = Effects.BallColor((BallNumber)exponent);

        Assert.Equal((ToByte(body.R), ToByte(body.G), ToByte(body.B)), (sparkle.RByte, sparkle.GByte, sparkle.BByte));
    }

    /// <summary>
    /// Rounds rather than truncates: 0.5 gives 127.5, which becomes 128, not 127.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(v * 255f);
}
