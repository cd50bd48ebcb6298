using Engine.Core;

namespace App.GameScene.UI;

/// <summary>Where the play screen's interface goes in a window.</summary>
public enum InterfaceArrangement
{
    /// <summary>The header across the top and the tips at the foot, as on the 540 × 960 design screen.</summary>
    Top,
    /// <summary>The same for a window too narrow for that header: tighter rows and a shorter tip.</summary>
    Compact,
    /// <summary>A column down the left of a wide window, the board beside it and the tips under the board.</summary>
    Side,
}

/// <summary>
/// The play screen's arrangement for a window, and the part of the window it leaves to the board. The
/// interface grows and shrinks with the window's linear size (the square root of its area against the
/// 540 × 960 design's), but never so far that its smallest label (20 units in a narrow window) falls
/// under <see cref="ReadablePixels"/>, and never wider than the window holds. Wide windows, at least
/// <see cref="SideAspect"/> times as wide as high, take the interface beside the board, where the board
/// keeps the window's height.
/// </summary>
public readonly record struct PlayLayout(InterfaceArrangement Arrangement, float Scale, int Width, int Height)
{
    public const float DesignWidth = 540f, DesignHeight = 960f;

    /// <summary>The smallest size any text of the play screen is drawn at, in pixels.</summary>
    public const float ReadablePixels = 12f;

    /// <summary>Width over height from which the interface goes beside the board.</summary>
    public const float SideAspect = 1.5f;

    /// <summary>Canvas units across that the compact header needs.</summary>
    public const float CompactWidth = 450f;

    /// <summary>The interface column of the side arrangement, in canvas units, and the margin around the board.</summary>
    public const float SideWidth = 240f, Margin = 12f;

    /// <summary>Canvas units of height the side column's rows take.</summary>
    public const float SideHeight = 480f;

    /// <summary>What the top arrangements keep above and below the board, in canvas units.</summary>
    public const float HeaderHeight = 190f, CompactHeaderHeight = 200f, FootHeight = 60f;

    /// <summary>The smallest label of the design's arrangement (the tip at the foot) and of the compact one, in canvas units.</summary>
    public const float TopLabelSize = 18f, CompactLabelSize = 20f;

    /// <summary>The window's linear size against the design window's: 1 at 540 × 960, 2 at 1920 × 1080.</summary>
    public float Linear => LinearOf(Width, Height);

    public static float LinearOf(int width, int height) => MathF.Sqrt(width / DesignWidth * (height / DesignHeight));

    public static PlayLayout For(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float linear = LinearOf(width, height);
        if (width >= SideAspect * height) return new PlayLayout(InterfaceArrangement.Side, Math.Min(linear, height / SideHeight), width, height);
        // The design's header wants 540 units across; where that would set its smallest label (the 18-unit
        // tip) under the readable size, the compact header takes over, readable first and then no wider
        // than the window (which only a window under 270 px could still break).
        float top = Math.Min(linear, width / DesignWidth);
        if (top * TopLabelSize >= ReadablePixels - 0.001f) return new PlayLayout(InterfaceArrangement.Top, top, width, height);
        float compact = Math.Min(Math.Max(linear, ReadablePixels / CompactLabelSize), width / CompactWidth);
        return new PlayLayout(InterfaceArrangement.Compact, compact, width, height);
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public float CanvasWidth => Width / Scale;

    public float CanvasHeight => Height / Scale;

    /// <summary>The part of the window the interface leaves to the board, in pixels (origin bottom-left).</summary>
    public ScreenRect BoardRegion
    {
        get
        {
            float s = Scale;
            switch (Arrangement)
            {
                case InterfaceArrangement.Side:
                    float left = (SideWidth + Margin) * s;
                    return new ScreenRect(left, FootHeight * s, Math.Max(1f, Width - left - (Margin * s)), Math.Max(1f, Height - ((FootHeight + Margin) * s)));
                default:
                    float top = (Arrangement == InterfaceArrangement.Compact ? CompactHeaderHeight : HeaderHeight) * s;
                    return new ScreenRect(0f, FootHeight * s, Width, Math.Max(1f, Height - top - (FootHeight * s)));
            }
        }
    }
}
