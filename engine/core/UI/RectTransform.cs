using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of an interface object, laid out inside its parent's rectangle (or the canvas's).
/// The anchors are fractions of the parent rectangle; <see cref="SizeDelta"/> is what the rectangle adds to
/// the distance between its anchors, and <see cref="AnchoredPosition"/> moves the pivot away from the
/// anchors' reference point. The object's <see cref="Transform.LocalScale"/> scales the rectangle and its
/// children about the pivot; its transform position and rotation play no part in interface layout.
/// </summary>
public sealed class RectTransform : Component
{
    [field: Serialized] public Vector2 AnchorMin { get; set { field = value; Version++; } } = new(0.5f, 0.5f);
    [field: Serialized] public Vector2 AnchorMax { get; set { field = value; Version++; } } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle, as fractions of its size, that the anchored position places.</summary>
    [field: Serialized] public Vector2 Pivot { get; set { field = value; Version++; } } = new(0.5f, 0.5f);
    [field: Serialized] public Vector2 AnchoredPosition { get; set { field = value; Version++; } }
    [field: Serialized] public Vector2 SizeDelta { get; set { field = value; Version++; } } = new(100f, 100f);

    /// <summary>Changes whenever one of the layout values is set; canvases compare it to keep their resolved rectangles.</summary>
    internal int Version { get; private set; }

    /// <summary>Stretches the rectangle over the whole parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The laid-out rectangle in canvas units, before this object's own scale.</summary>
    public CanvasRect Rect => Resolve().Layout;

    /// <summary>The rectangle as drawn, in canvas units, with the scales of this object and its ancestors.</summary>
    public CanvasRect DrawnRect => Resolve().Drawn;

    /// <summary>Sets the width or height, keeping the anchors; the size delta takes up the difference.</summary>
    public void SetSize(RectAxis axis, float size)
    {
        var parent = ParentLayout();
        var d = SizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parent.Width * (AnchorMax.X - AnchorMin.X);
        else d.Y = size - parent.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        SetSize(RectAxis.Horizontal, size.X);
        SetSize(RectAxis.Vertical, size.Y);
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls on the drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas.RootOf(SceneObject);
        float scale = canvas?.ScaleFactor ?? 1f;
        return DrawnRect.Contains(screen / scale);
    }

    /// <summary>
    /// A point of this rectangle's own space (canvas units from its pivot, scaled with the rectangle) in
    /// the world: screen pixels (origin bottom-left, z = 0) on a canvas drawn over the screen, or what the
    /// canvas's camera sees at that pixel on a canvas drawn with a camera.
    /// </summary>
    public Vector3 TransformPoint(Vector2 local)
    {
        var frame = Resolve();
        var pivot = frame.Layout.Min + frame.Layout.Size * Pivot;
        var canvas = Canvas.RootOf(SceneObject);
        var screen = frame.Space.Apply(pivot + local) * (canvas?.ScaleFactor ?? 1f);
        if (canvas is { IsOverlay: false, Camera: { } camera }) return camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(screen, 0);
    }

    /// <summary>Lays out a rectangle with these settings inside <paramref name="parent"/>.</summary>
    public CanvasRect LayoutIn(in CanvasRect parent)
    {
        var anchorLow = parent.Min + parent.Size * AnchorMin;
        var anchorHigh = parent.Min + parent.Size * AnchorMax;
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new CanvasRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The frame of a child laid out in <paramref name="parent"/>'s frame; objects without a rectangle take their parent's.</summary>
    internal static NodeFrame FrameOf(SceneObject obj, in NodeFrame parent) => FrameOf(obj.GetComponent<RectTransform>(), obj, parent);

    /// <summary>The same, with the object's rectangle already looked up.</summary>
    internal static NodeFrame FrameOf(RectTransform? rt, SceneObject obj, in NodeFrame parent)
    {
        if (rt is null) return parent;
        var layout = rt.LayoutIn(parent.Layout);
        var pivot = layout.Min + layout.Size * rt.Pivot;
        var scale = obj.Transform.LocalScale;
        return new NodeFrame(layout, parent.Space.ScaledAbout(pivot, new Vector2(scale.X, scale.Y)));
    }

    private NodeFrame Resolve() => ResolveFrame(SceneObject);

    private CanvasRect ParentLayout()
    {
        var parent = Transform.Parent;
        if (Canvas.IsRootCanvasObject(SceneObject)) return Canvas.FrameOfRoot(SceneObject).Layout;
        return parent is null ? Canvas.FrameOfRoot(SceneObject).Layout : ResolveFrame(parent.SceneObject).Layout;
    }

    private static NodeFrame ResolveFrame(SceneObject obj)
    {
        if (Canvas.IsRootCanvasObject(obj)) return Canvas.FrameOfRoot(obj);
        var parent = obj.Transform.Parent;
        return FrameOf(obj, parent is null ? Canvas.FrameOfRoot(obj) : ResolveFrame(parent.SceneObject));
    }
}
