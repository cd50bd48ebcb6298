/*
 * Checks the small calculations between the window and the engine: pointer coordinates, the offset
 * of a screen shake, and the place of a window that returns from full screen. Each test feeds
 * plain numbers to the code, frame by frame where time matters, so no window is needed.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Desktop.Tests;

public sealed class DesktopMathTests
{
    /// <summary>
    /// In the last row, y 200 from the top of 960 is 760 from the bottom, and the framebuffer's
    /// double size makes that 1520; x only doubles, from 100 to 200.
    /// </summary>
    [Theory]
    // window point, window size, framebuffer size -> engine pixels (origin bottom-left)
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(540, 960, 540, 960, 540, 960, 540, 0)]
    [InlineData(100, 200, 540, 960, 540, 960, 100, 760)]
    [InlineData(100, 200, 540, 960, 1080, 1920, 200, 1520)]
    public void Pointer_is_flipped_and_scaled_to_framebuffer_pixels(float wx, float wy, int sw, int sh, int rw, int rh, float ex, float ey)
    {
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
        // Stopping 0.011 s early keeps each sample inside the shake: for 0.06 s the loop makes 5
        // updates and reaches 0.05 s. The single update of 0.05 s below then passes the end.
        for (; elapsed < seconds - 0.011f; elapsed += 0.01f)
        {
            shake.Update(0.01f);
            largest = Math.Max(largest, shake.Offset.Length());
        }
        // The lower bound matters too: a shake that never moved would otherwise pass.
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

    [Fact]
    public void A_window_back_from_full_screen_is_put_where_it_was_while_a_window_manager_places_it_elsewhere()
    {
        var place = new WindowPlace();
        place.Save(300, 150, 700, 500);
        // Full screen: nothing to correct.
        Assert.Null(place.Correct(0, 0, 1280, 1024));
        // Starts the watch; until this call Correct answers null even for a window far from its
        // saved place.
        place.CameBack();
        // The window manager put it at the screen's left edge and ignored the first request.
        Assert.Equal((300, 150, 700, 500), place.Correct(0, 150, 700, 500));
        Assert.Equal((300, 150, 700, 500), place.Correct(0, 150, 700, 500));
        // A window already in place needs no request, but this is the third watched call, which is
        // why the loop below counts from 3.
        Assert.Null(place.Correct(300, 150, 700, 500));
        // Watched for a fifth of a second only: a drag after that is the player's.
        for (int i = 3; i < WindowPlace.Frames; i++) place.Correct(300, 150, 700, 500);
        Assert.Null(place.Correct(20, 20, 700, 500));
    }

    [Fact]
    public void A_window_that_never_went_full_screen_is_never_moved()
    {
        var place = new WindowPlace();
        // Without an earlier Save there is no place to return to, so the watch has nothing to
        // correct.
        place.CameBack();
        Assert.Null(place.Correct(0, 0, 540, 960));
    }
}
