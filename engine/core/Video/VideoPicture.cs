/*
 * Works out how large a clip is drawn and copies its pixels, using only the arguments passed in.
 * VideoPlayer calls Fit when it emits its camera-plane quad, and Blit when a new frame goes to a
 * target texture.
 */
using System.Numerics;

namespace Engine.Video;

/// <summary>The size a clip's picture is drawn at on a camera plane, centred on the screen.</summary>
public static class VideoPicture
{
    public static Vector2 Fit(VideoAspectRatio mode, float clipWidth, float clipHeight, float screenWidth, float screenHeight)
    {
        // Without this, a zero clip size would divide to infinity or NaN below.
        if (clipWidth <= 0 || clipHeight <= 0) return Vector2.Zero;
        float across = screenWidth / clipWidth, down = screenHeight / clipHeight;
        // A 16x9 clip on a 100x100 screen has across 6.25 and down about 11.1: FitInside gives
        // 100x56.25, FitOutside about 178x100.
        return mode switch
        {
            VideoAspectRatio.NoScaling => new Vector2(clipWidth, clipHeight),
            VideoAspectRatio.FitVertically => new Vector2(clipWidth * down, screenHeight),
            VideoAspectRatio.FitHorizontally => new Vector2(screenWidth, clipHeight * across),
            VideoAspectRatio.FitInside => new Vector2(clipWidth, clipHeight) * MathF.Min(across, down),
            VideoAspectRatio.FitOutside => new Vector2(clipWidth, clipHeight) * MathF.Max(across, down),
            _ => new Vector2(screenWidth, screenHeight),
        };
    }

    /// <summary>Copies <paramref name="from"/> into <paramref name="to"/>, stretched to its size by nearest pixel.</summary>
    public static void Blit(ReadOnlySpan<byte> from, int fromWidth, int fromHeight, Span<byte> to, int toWidth, int toHeight)
    {
        if (fromWidth == toWidth && fromHeight == toHeight)
        {
            // The slice lets the source be longer than one frame; a shorter destination throws.
            from[..(toWidth * toHeight * 4)].CopyTo(to);
            return;
        }
        for (int y = 0; y < toHeight; y++)
        {
            // Samples at the row's centre: shrinking 4 rows to 2 picks rows 1 and 3.
            int sy = (int)((y + 0.5f) * fromHeight / toHeight);
            var source = from.Slice(sy * fromWidth * 4, fromWidth * 4);
            var row = to.Slice(y * toWidth * 4, toWidth * 4);
            for (int x = 0; x < toWidth; x++)
            {
                int sx = (int)((x + 0.5f) * fromWidth / toWidth);
                source.Slice(sx * 4, 4).CopyTo(row.Slice(x * 4, 4));
            }
        }
    }
}
