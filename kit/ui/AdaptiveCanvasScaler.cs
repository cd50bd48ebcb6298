using Engine;

namespace Brindle.UserInterfaces;

/// <summary>
/// Chooses once, when it starts, whether its canvas scaler follows the screen's width or its height:
/// screens narrower than <see cref="ReferenceAspectRatio"/> (portrait screens taller than 9:16) match the
/// width so nothing is cut at the sides, all others match the height. A later turn or resize keeps the choice.
/// </summary>
public sealed class AdaptiveCanvasScaler : Component
{
    /// <summary>Width over height below which the canvas matches the width.</summary>
    public const float ReferenceAspectRatio = 0.56f;

    [Serialized] private CanvasScaler? _canvasScaler;

    /// <summary>The scaler to adjust; the one on this object when left unset.</summary>
    public CanvasScaler? CanvasScaler
    {
        get => _canvasScaler;
        set => _canvasScaler = value;
    }

    protected override void Start()
    {
        var scaler = _canvasScaler ?? SceneObject.GetComponent<CanvasScaler>();
        if (scaler is null) return;
        float aspect = (float)World.Screen.Width / World.Screen.Height;
        scaler.MatchWidthOrHeight = aspect < ReferenceAspectRatio ? 0f : 1f;
    }
}
