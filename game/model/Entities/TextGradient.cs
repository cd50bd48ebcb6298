using Engine.Core;

namespace App.GameScene.Entities;

/// <summary>A four-corner colour gradient for a text.</summary>
public readonly record struct TextGradient(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    /// <summary>The colour at <paramref name="t"/> from the left edge (0) to the right edge (1), averaged over the height.</summary>
    public Color Across(float t) => Color.Lerp(Mid(TopLeft, BottomLeft), Mid(TopRight, BottomRight), t);

    private static Color Mid(Color a, Color b) => Color.Lerp(a, b, 0.5f);
}
