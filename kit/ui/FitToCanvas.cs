using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// Keeps a window of a fixed size whole on a canvas that is too small for it, a landscape or a small
/// window: it scales the window down about its pivot until it and a margin fit, and back to its own size
/// when there is room. Nothing changes while the canvas and the window keep their sizes.
/// </summary>
public sealed class FitToCanvas : Component
{
    [Serialized] private float _margin = 12f;
    private (Vector2 Canvas, Vector2 Own) _fittedFor;

    /// <summary>Canvas units left free around the window.</summary>
    public float Margin
    {
        get => _margin;
        set => _margin = value;
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || Canvas.RootOf(SceneObject) is not { } canvas) return;
        var room = canvas.Rect;
        var own = rect.Rect;
        var sizes = (new Vector2(room.Width, room.Height), own.Size);
        if (sizes == _fittedFor) return;
        _fittedFor = sizes;
        if (own.Width <= 0f || own.Height <= 0f) return;
        float scale = Math.Min(1f, Math.Min((room.Width - (2f * _margin)) / own.Width, (room.Height - (2f * _margin)) / own.Height));
        scale = Math.Max(scale, 0.1f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
