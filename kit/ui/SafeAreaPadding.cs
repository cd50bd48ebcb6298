using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// Fits its panel into the screen's safe area, the part clear of notches and rounded corners: the
/// panel's anchors become the safe area's edges as fractions of the display's resolution. It fits when
/// it starts and again whenever the orientation changes; while the orientation is unknown it fits on
/// every call. On the desktop the safe area is the whole window, so the panel fills it.
/// </summary>
public sealed class SafeAreaPadding : Component
{
    private DeviceOrientation _postOrientation;

    /// <summary>The orientation the panel was last fitted for; <see cref="DeviceOrientation.Unknown"/> before the first fit.</summary>
    public DeviceOrientation FittedOrientation => _postOrientation;

    public void Adjust()
    {
        var screen = World.Screen;
        var orientation = screen.Orientation;
        if (orientation != DeviceOrientation.Unknown && orientation == _postOrientation) return;
        _postOrientation = orientation;

        var rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        var area = screen.SafeArea;
        var (width, height) = screen.Resolution;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchorMax = new Vector2(area.XMax / width, area.YMax / height);
        rect.AnchorMin = new Vector2(area.X / width, area.Y / height);
    }

    protected override void Start() => Adjust();

    protected override void Update() => Adjust();
}
