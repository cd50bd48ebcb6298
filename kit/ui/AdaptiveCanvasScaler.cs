using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// Chooses once, when it starts, whether its canvas scaler follows the screen's width or its height:
/// screens narrower than <see cref="ReferenceAspectRatio"/> (portrait screens taller than 9:16) match the
/// width so nothing is cut at the sides, all others match the height. A later turn or resize keeps the
/// choice, unless <see cref="FollowsScreen"/> has it chosen again whenever the screen changes shape (a
/// desktop window that is resized).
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

    /// <summary>Whether the choice is made again whenever the screen changes shape, not once.</summary>
    [field: Serialized] public bool FollowsScreen { get; set; }

    protected override void Start() => Choose();

    protected override void Update()
    {
        if (FollowsScreen) Choose();
    }

    private void Choose()
    {
        var scaler = _canvasScaler ?? SceneObject.GetComponent<CanvasScaler>();
        if (scaler is null) return;
        float aspect = (float)World.Screen.Width / World.Screen.Height;
        float match = aspect < ReferenceAspectRatio ? 0f : 1f;
        if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
    }
}
