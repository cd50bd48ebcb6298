/*
 * Paints each frame from its index alone, so frames can be drawn in any order. Draw turns the
 * index into seconds and picks a phase: before 2.2 s two balls fall and close up, afterwards one
 * fused ball shows with a fading ring. Drop and Ease supply the heights, and Ball paints there
 * through a FramePainter created for that frame. The times 0.9, 1.7 and 2.2 are repeated in
 * DemoSound's notes, so change both together to keep picture and sound in step.
 */
namespace ClipGen;

/// <summary>
/// The gallery's clip: two balls drop into a tube and fuse, with a progress bar along the bottom whose
/// length tells which frame is shown (the decoding test reads it back).
/// </summary>
internal static class DemoClip
{
    public const int Width = 270;
    public const int Height = 480;
    public const int FrameRate = 25;
    public const int Frames = 75;
    public const float Seconds = Frames / (float)FrameRate;

    public const int BarLeft = 15;
    public const int BarRight = 255;
    public const int BarTop = 460;
    public const int BarBottom = 468;

    private const float TubeLeft = 95, TubeRight = 175, TubeTop = 120, TubeBottom = 400;
    private const float BallRadius = 30;
    private const float LowSlot = TubeBottom - 6 - BallRadius;
    /// <summary>
    /// Leaves a 2 px gap between resting balls: LowSlot is 400 - 6 - 30 = 364, so this is 302.
    /// </summary>
    private const float HighSlot = LowSlot - 2 * BallRadius - 2;
    private const float TubeMiddle = (TubeLeft + TubeRight) * 0.5f;

    public static readonly Rgb SkyTop = new(24, 36, 78);
    public static readonly Rgb SkyBottom = new(92, 44, 110);
    private static readonly Rgb s_two = new(255, 150, 60);
    private static readonly Rgb s_four = new(60, 200, 190);
    private static readonly Rgb s_white = new(255, 255, 255);

    /// <summary>Pixels the progress bar fills on <paramref name="frame"/>.</summary>
    public static int BarFill(int frame) => (int)MathF.Round((frame + 1) * (BarRight - BarLeft) / (float)Frames);

    public static byte[] Draw(int frame)
    {
        float t = frame / (float)FrameRate;
        var p = new FramePainter(Width, Height);
        p.Gradient(SkyTop, SkyBottom);
        p.Box(TubeLeft, TubeTop, TubeRight, TubeBottom, 38, s_white, 0.1f);

        if (t < 2.2f)
        {
            Ball(p, Drop(t, 0.2f, 0.9f, LowSlot), s_two, BallRadius);
            // The bounce after landing at 1.7 ends at 1.9, so the slide to LowSlot starts exactly
            // at HighSlot without a jump.
            float second = t < 1.9f ? Drop(t, 1.1f, 1.7f, HighSlot) : HighSlot + (LowSlot - HighSlot) * Ease((t - 1.9f) / 0.3f);
            Ball(p, second, s_two, BallRadius);
        }
        else
        {
            float grow = Math.Clamp((t - 2.2f) / 0.25f, 0f, 1f);
            Ball(p, LowSlot, s_four, BallRadius + 4 * grow);
            float flash = Math.Clamp((t - 2.2f) / 0.6f, 0f, 1f);
            if (flash < 1f) p.Ring(TubeMiddle, LowSlot, 34 + 56 * flash, 6, s_white, 1f - flash);
        }

        // Painted after the balls so the tube's edge lies over them.
        p.BoxOutline(TubeLeft, TubeTop, TubeRight, TubeBottom, 38, 5, s_white, 0.85f);
        p.Box(BarLeft, BarTop, BarRight, BarBottom, 0, s_white, 0.25f);
        // Each frame adds 3.2 px, from 3 on frame 0 to 240 on frame 74, so rounding never gives
        // two frames the same length.
        p.Box(BarLeft, BarTop, BarLeft + BarFill(frame), BarBottom, 0, s_white);
        return p.Pixels;
    }

    private static void Ball(FramePainter p, float y, Rgb colour, float radius)
    {
        // A ball waiting at -40 lies wholly above the picture, as its radius is 30.
        if (y < -radius) return;
        p.Circle(TubeMiddle, y, radius, colour);
        p.Ring(TubeMiddle, y, radius * 0.55f, 4, s_white, 0.55f);
        p.Circle(TubeMiddle - radius * 0.35f, y - radius * 0.4f, radius * 0.22f, s_white, 0.4f);
    }

    /// <summary>Falls from above the picture into <paramref name="slot"/> between two times, with a small bounce after.</summary>
    private static float Drop(float t, float start, float land, float slot)
    {
        const float from = -40;
        if (t <= start) return from;
        if (t < land)
        {
            float u = (t - start) / (land - start);
            return from + (slot - from) * u * u;
        }
        float after = t - land;
        // Half a sine wave lifts the ball 10 px at 0.1 s and returns it to the slot at 0.2 s.
        return after < 0.2f ? slot - 10 * MathF.Sin(after / 0.2f * MathF.PI) : slot;
    }

    private static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3 - 2 * u);
    }
}
