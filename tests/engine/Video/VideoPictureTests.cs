/*
 * Checks the arithmetic behind showing a video: Fit works out the drawn size of a clip for each
 * aspect mode, and Blit copies pixels into a buffer of another size.
 */
using System.Numerics;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPictureTests
{
    // A landscape clip of 320 × 180 on a portrait screen of 540 × 960.
    [Theory]
    [InlineData(VideoAspectRatio.NoScaling, 320, 180)]
    [InlineData(VideoAspectRatio.FitVertically, 1706.6666f, 960)]
    [InlineData(VideoAspectRatio.FitHorizontally, 540, 303.75f)]
    [InlineData(VideoAspectRatio.FitInside, 540, 303.75f)]
    [InlineData(VideoAspectRatio.FitOutside, 1706.6666f, 960)]
    [InlineData(VideoAspectRatio.Stretch, 540, 960)]
    public void Each_aspect_mode_sizes_the_picture(VideoAspectRatio mode, float width, float height)
    {
        // The clip size comes first, then the screen's. Fitting the height gives 960 × 320 / 180 =
        // 1706.67 wide, fitting the width 540 × 180 / 320 = 303.75 high; FitInside takes the
        // smaller scale and FitOutside the larger.
        var size = VideoPicture.Fit(mode, 320, 180, 540, 960);
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    /// <summary>
    /// Stretch would fill the screen whatever the clip's size, so a zero width has to be caught
    /// before the mode counts.
    /// </summary>
    [Fact]
    public void A_clip_without_size_draws_nothing() => Assert.Equal(Vector2.Zero, VideoPicture.Fit(VideoAspectRatio.Stretch, 0, 180, 540, 960));

    [Fact]
    public void Blit_stretches_by_the_nearest_pixel()
    {
        // Two pixels side by side, 10 and 20, stretched to four: 10 10 20 20.
        byte[] from = [10, 0, 0, 255, 20, 0, 0, 255];
        // Four bytes a pixel, so the first channel of each pixel sits at 0, 4, 8 and 12.
        var to = new byte[4 * 4];
        VideoPicture.Blit(from, 2, 1, to, 4, 1);
        Assert.Equal([10, 10, 20, 20], new[] { to[0], to[4], to[8], to[12] });
    }
}
