using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn with <see cref="Canvas.Camera"/>, right after that camera's world; over the screen when it has none.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface: the objects below it are laid out in its rectangle, which covers the screen
/// in canvas units (screen pixels divided by <see cref="ScaleFactor"/>), and drawn in hierarchy order.
/// A canvas below another canvas is an ordinary part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    [field: Serialized] public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    [field: Serialized] public Camera? Camera { get; set; }
    /// <summary>Among canvases drawn at the same point, higher orders are drawn later, on top.</summary>
    [field: Serialized] public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit: the scaler's answer, or 1 without one.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ComputeScaleFactor(World.Screen) : 1f;
        }
    }

    /// <summary>The canvas's rectangle in canvas units.</summary>
    public CanvasRect Rect
    {
        get
        {
            float s = ScaleFactor;
            return new CanvasRect(0, 0, World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>True when drawn by <see cref="World.Rendering"/> with <paramref name="camera"/> rather than as an overlay.</summary>
    internal bool DrawsWith(Camera camera) =>
        RenderMode == CanvasRenderMode.ScreenSpaceCamera && ReferenceEquals(Camera, camera);

    internal bool IsOverlay => RenderMode == CanvasRenderMode.ScreenSpaceOverlay || Camera is null || !Camera.IsAlive;

    private CanvasTree? _tree;

    /// <summary>The flattened, cached hierarchy the painter and the raycaster read.</summary>
    internal CanvasTree Tree => _tree ??= new CanvasTree(this);

    internal bool IsRoot => SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.Interface.AddCanvas(this);
    protected internal override void OnDisable() => World.Interface.RemoveCanvas(this);

    /// <summary>The outermost canvas that holds <paramref name="obj"/>, or null.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    internal static bool IsRootCanvasObject(SceneObject obj) => obj.GetComponent<Canvas>() is { IsRoot: true };

    /// <summary>The frame a root object is laid out in: its canvas's rectangle, or the screen in pixels.</summary>
    internal static NodeFrame FrameOfRoot(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { IsRoot: true } canvas) return new NodeFrame(canvas.Rect, CanvasSpace.Identity);
        var screen = obj.World.Screen;
        return new NodeFrame(new CanvasRect(0, 0, screen.Width, screen.Height), CanvasSpace.Identity);
    }
}
