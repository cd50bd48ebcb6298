using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// The ring a button wears while it has the keyboard focus: two rounded bands of <see cref="Band"/> canvas
/// units each around its face (see <see cref="ButtonLook.RingBands"/>), drawn just beneath it. The ring is
/// the button's sibling placed right before it, so it shows only around the face, never over its label,
/// and it takes no pointer.
/// </summary>
public sealed class FocusRing
{
    /// <summary>The width of each of the two bands, in canvas units: together they fit the narrowest gap between two buttons.</summary>
    public const float Band = 2.5f;

    private readonly RectTransform _rect;
    private readonly Image _outer;
    private readonly Image _inner;
    private readonly RectTransform _button;
    private readonly Image? _face;

    private FocusRing(RectTransform rect, Image outer, Image inner, RectTransform button, Image? face)
    {
        (_rect, _outer, _inner, _button, _face) = (rect, outer, inner, button, face);
    }

    /// <summary>The ring's object, beside the button's.</summary>
    public SceneObject SceneObject => _rect.SceneObject;

    /// <summary>The outer band (the whole ring's shape) and the inner band drawn over it.</summary>
    public Image Outer => _outer;
    public Image Inner => _inner;

    /// <summary>A hidden ring for <paramref name="button"/>; null for a button with no parent to hold it.</summary>
    internal static FocusRing? Create(BrinButton button)
    {
        var parent = button.Transform.Parent;
        if (parent is null || button.SceneObject.GetComponent<RectTransform>() is not { } buttonRect) return null;
        var rect = UiBuilder.Rect("FocusRing", parent, buttonRect.AnchorMin, buttonRect.AnchorMax);
        var outer = UiBuilder.Image(rect, Color.White, ShapeKind.RoundedRectangle);
        outer.RaycastTarget = false;
        var innerRect = UiBuilder.Rect("Inner", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Band, -2 * Band));
        var inner = UiBuilder.Image(innerRect, Color.White, ShapeKind.RoundedRectangle);
        inner.RaycastTarget = false;
        rect.Transform.SetSiblingIndex(button.Transform.SiblingIndex);
        rect.SceneObject.SetActive(false);
        return new FocusRing(rect, outer, inner, buttonRect, button.TargetGraphic as Image);
    }

    /// <summary>Shows the ring around the button as it is laid out now, in the bands for <paramref name="face"/>.</summary>
    internal void Show(Color face)
    {
        var (inner, outer) = ButtonLook.RingBands(face);
        if (_inner.Color != inner) _inner.Color = inner;
        if (_outer.Color != outer) _outer.Color = outer;
        Follow();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    internal void Hide()
    {
        if (SceneObject.IsAlive && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    internal void Destroy()
    {
        if (SceneObject.IsAlive) World.Current.Destroy(SceneObject);
    }

    /// <summary>Lays the ring out 2 × <see cref="Band"/> beyond every edge of the button, with corners that follow the face's.</summary>
    private void Follow()
    {
        const float pad = 2 * Band;
        var b = _button;
        // The same pivot on a rectangle grown by pad on each side sits pad × (2 × pivot − 1) further out.
        var position = b.AnchoredPosition + (pad * ((2 * b.Pivot) - Vector2.One));
        var size = b.SizeDelta + new Vector2(2 * pad);
        if (_rect.AnchorMin != b.AnchorMin) _rect.AnchorMin = b.AnchorMin;
        if (_rect.AnchorMax != b.AnchorMax) _rect.AnchorMax = b.AnchorMax;
        if (_rect.Pivot != b.Pivot) _rect.Pivot = b.Pivot;
        if (_rect.AnchoredPosition != position) _rect.AnchoredPosition = position;
        if (_rect.SizeDelta != size) _rect.SizeDelta = size;
        if (_rect.Transform.LocalScale != b.Transform.LocalScale) _rect.Transform.LocalScale = b.Transform.LocalScale;

        var faceSize = b.Rect.Size;
        float shorter = MathF.Max(1f, MathF.Min(faceSize.X, faceSize.Y));
        float radius = _face is { Shape: ShapeKind.RoundedRectangle } face ? face.Corner * shorter : 0f;
        if (_face is { Shape: ShapeKind.Circle }) radius = shorter * 0.5f;
        SetCorner(_outer, (radius + pad) / (shorter + (2 * pad)));
        SetCorner(_inner, (radius + Band) / (shorter + (2 * Band)));
    }

    private static void SetCorner(Image image, float corner)
    {
        corner = Math.Clamp(corner, 0f, 0.5f);
        if (image.Corner != corner) image.Corner = corner;
    }
}
