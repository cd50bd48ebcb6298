using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales so that the reference resolution fits the screen, by width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}

/// <summary>Decides how many screen pixels one canvas unit of its canvas covers.</summary>
public sealed class CanvasScaler : Component
{
    [field: Serialized] public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    [field: Serialized] public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(540f, 960f);
    /// <summary>0 follows the screen's width, 1 its height; values between blend the two on a log scale.</summary>
    [field: Serialized] public float MatchWidthOrHeight { get; set; }
    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [field: Serialized] public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(ScreenInfo screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        // Blending the logarithms keeps a half match fair: twice as wide and half as tall gives 1, not 1.25.
        float logWidth = MathF.Log2(screen.Width / reference.X);
        float logHeight = MathF.Log2(screen.Height / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
