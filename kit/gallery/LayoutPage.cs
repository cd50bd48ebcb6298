using System.Globalization;
using System.Numerics;
using System.Text;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Gallery;

/// <summary>
/// The layout helpers' page: a canvas whose scaler was chosen by <see cref="AdaptiveCanvasScaler"/> when
/// the page opened, and a panel that <see cref="SafeAreaPadding"/> fits into the safe area. The desktop's
/// safe area is the whole window, so the page can pretend a notch — along the top in portrait, along the
/// left in landscape — to show the panel refitted when a resize turns the window.
/// </summary>
internal static class LayoutPage
{
    private static readonly Color s_safe = new(0.2f, 0.75f, 0.65f, 0.22f);
    private static readonly Color s_notch = new(0f, 0f, 0f, 0.85f);
    private static readonly Color s_button = Color.FromBytes(0x4D, 0x6F, 0xC9);

    public static void Build(World world)
    {
        // First, so that the safe area it pretends is in place before the panel fits itself.
        var notch = new SceneObject("Notch").AddComponent<NotchSimulator>();
        var camera = GalleryLayout.Camera(Color.FromBytes(18, 50, 60), Color.FromBytes(40, 30, 70));
        var canvas = GalleryLayout.Canvas(world, camera);
        canvas.SceneObject.AddComponent<AdaptiveCanvasScaler>();
        var page = canvas.Transform;

        var notchImage = UiBuilder.Image(UiBuilder.Fill("Notch", page), s_notch, ShapeKind.RoundedRectangle, 0.02f);
        notchImage.RaycastTarget = false;
        notch.Configure(notchImage);

        var panel = UiBuilder.Fill("Safe area", page);
        UiBuilder.Image(panel, s_safe, ShapeKind.RoundedRectangle, 0.03f).RaycastTarget = false;
        var padding = panel.SceneObject.AddComponent<SafeAreaPadding>();
        UiBuilder.Text(UiBuilder.Rect("Caption", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-24, 36)),
            "Safe area (SafeAreaPadding)", 22f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Wrap = false;

        var readout = UiBuilder.Text(UiBuilder.At("Readout", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(480, 300)),
            "", 19f, Color.White, TextAnchor.MiddleCenter);
        panel.SceneObject.AddComponent<LayoutReadout>().Configure(padding, canvas.SceneObject.GetComponent<CanvasScaler>()!, readout);

        var toggle = UiBuilder.Button(UiBuilder.At("Notch Toggle", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-120, 70), new Vector2(220, 56)),
            NotchSimulator.On ? "Notch: on" : "Notch: off", s_button, Color.White, 22f);
        toggle.ClickSound = "Click";
        toggle.OnClick.AddListener(_ =>
        {
            NotchSimulator.On = !NotchSimulator.On;
            world.Scenes.Load(GalleryPages.Layout); // a fresh panel fits the new safe area
        });
        var again = UiBuilder.Button(UiBuilder.At("Choose Again", panel.Transform, new Vector2(0.5f, 0f), new Vector2(120, 70), new Vector2(220, 56)),
            "Open again", s_button, Color.White, 22f);
        again.ClickSound = "Click";
        again.OnClick.AddListener(_ => world.Scenes.Load(GalleryPages.Layout));
    }
}

/// <summary>
/// Pretends the display has a notch: a strip of the window, along its top in portrait and its left in
/// landscape, is left out of the safe area and drawn black. Gives the screen its whole surface back when
/// it goes.
/// </summary>
internal sealed class NotchSimulator : Component
{
    /// <summary>The strip's share of the window's height (portrait) or width (landscape).</summary>
    private const float Share = 0.07f;

    private Image? _image;

    /// <summary>Kept across page loads, so the toggle survives the reload that shows it.</summary>
    public static bool On { get; set; } = true;

    public void Configure(Image image) => _image = image;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    protected override void OnDestroy() => World.Screen.SetSafeArea(null);

    private void Apply()
    {
        var screen = World.Screen;
        bool portrait = screen.Orientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown;
        float w = screen.Width, h = screen.Height;
        screen.SetSafeArea(!On ? null : portrait ? new ScreenRect(0, 0, w, h * (1 - Share)) : new ScreenRect(w * Share, 0, w * (1 - Share), h));
        if (_image is null) return;
        _image.Enabled = On;
        var rect = _image.RectTransform;
        rect.AnchorMin = portrait ? new Vector2(0.3f, 1 - Share) : new Vector2(0, 0.3f);
        rect.AnchorMax = portrait ? new Vector2(0.7f, 1) : new Vector2(Share, 0.7f);
    }
}

/// <summary>Prints the window, the safe area, the panel's anchors and the canvas's choice, and counts the panel's fits.</summary>
internal sealed class LayoutReadout : Component
{
    private readonly StringBuilder _text = new(256);
    private SafeAreaPadding? _padding;
    private CanvasScaler? _scaler;
    private Text? _label;
    private Vector2 _anchorMin = new(float.NaN);
    private Vector2 _anchorMax;
    private int _fits;
    private int _width;
    private int _height;

    public void Configure(SafeAreaPadding padding, CanvasScaler scaler, Text label)
    {
        _padding = padding;
        _scaler = scaler;
        _label = label;
    }

    protected override void LateUpdate()
    {
        if (_padding is null || _scaler is null || _label is null) return;
        var rect = _padding.GetComponent<RectTransform>()!;
        var screen = World.Screen;
        bool refit = rect.AnchorMin != _anchorMin || rect.AnchorMax != _anchorMax;
        if (!refit && screen.Width == _width && screen.Height == _height) return;
        if (refit) _fits++;
        _anchorMin = rect.AnchorMin;
        _anchorMax = rect.AnchorMax;
        _width = screen.Width;
        _height = screen.Height;

        var area = screen.SafeArea;
        var c = CultureInfo.InvariantCulture;
        _text.Clear();
        _text.Append(c, $"Window {screen.Width} × {screen.Height}, {screen.Orientation}\n");
        _text.Append(c, $"Safe area ({area.X:0}, {area.Y:0}) to ({area.XMax:0}, {area.YMax:0})\n");
        _text.Append(c, $"Panel anchors ({_anchorMin.X:0.00}, {_anchorMin.Y:0.00}) to ({_anchorMax.X:0.00}, {_anchorMax.Y:0.00})\n");
        _text.Append(c, $"Fitted {_fits} time{(_fits == 1 ? "" : "s")}: on opening and at each turn\n\n");
        _text.Append(c, $"AdaptiveCanvasScaler chose to match\nthe {(_scaler.MatchWidthOrHeight < 0.5f ? "width" : "height")} (width / height {screen.Aspect:0.000}; below 0.56\nmatches the width), once, on opening\n\n");
        _text.Append("The black strip is a pretend notch.\nResize the window to turn it.");
        _label.Content = _text.ToString();
    }
}
