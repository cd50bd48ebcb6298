/*
 * Checks two pieces of desktop arithmetic without a window: converting the pointer position to
 * engine pixels, and the offset that stands in for haptics by shaking the picture. The shake is
 * stepped by hand with fixed time steps.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Engine.Desktop.Tests;

public sealed class DesktopMathTests
{
    [Theory]
    // window point, window size, framebuffer size -> engine pixels (origin bottom-left)
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(540, 960, 540, 960, 540, 960, 540, 0)]
    [InlineData(100, 200, 540, 960, 540, 960, 100, 760)]
    [InlineData(100, 200, 540, 960, 1080, 1920, 200, 1520)]
    public void Pointer_is_flipped_and_scaled_to_framebuffer_pixels(float wx, float wy, int sw, int sh, int rw, int rh, float ex, float ey)
    {
        // In the last case the scale is 1080 / 540 = 2, so x is 200 and y is 1920 - 2 * 200 =
        // 1520.
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToEngine(new Vector2(wx, wy), sw, sh, rw, rh));
    }

    [Theory]
    [InlineData(HapticPattern.Light, 2f, 0.06f)]
    [InlineData(HapticPattern.Heavy, 4f, 0.15f)]
    public void Shake_stays_small_and_ends(HapticPattern pattern, float maxPixels, float seconds)
    {
        var shake = new ScreenShakeHaptics();
        shake.Play(pattern);
        float largest = 0, elapsed = 0;
        // Stops just short of the end: for 0.06 seconds it makes five steps, and the 0.05 step
        // below then passes the end.
        for (; elapsed < seconds - 0.011f; elapsed += 0.01f)
        {
            shake.Update(0.01f);
            largest = Math.Max(largest, shake.Offset.Length());
        }
        // The lower bound proves that the picture moved at all.
        Assert.InRange(largest, 0.5f, maxPixels);
        shake.Update(0.05f);
        Assert.Equal(Vector2.Zero, shake.Offset);
    }

    [Fact]
    public void Disabled_shake_does_not_move_the_picture()
    {
        var shake = new ScreenShakeHaptics { Enabled = false };
        shake.Play(HapticPattern.Heavy);
        shake.Update(0.01f);
        Assert.Equal(Vector2.Zero, shake.Offset);
    }
}
