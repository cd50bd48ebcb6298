using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>Short hands for building interface objects in code, the way screens and templates are laid out.</summary>
public static class UiBuilder
{
    /// <summary>A canvas scaled from a 540×960 portrait reference, matching width and height halfway.</summary>
    public static Canvas Canvas(string name, Transform? parent = null, int sortingOrder = 0, Camera? camera = null)
    {
        var obj = new SceneObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (camera is not null)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.Camera = camera;
        }
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An object whose rectangle spans <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of its parent, grown by <paramref name="size"/>.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position = default, Vector2 size = default, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An object filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One);

    /// <summary>An object of a fixed size placed relative to one anchor point of its parent.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    public static Image Image(RectTransform rect, Color color, ShapeKind shape = ShapeKind.Rectangle, float corner = 0.25f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.Corner = corner;
        return image;
    }

    public static Text Text(RectTransform rect, string content, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The ink of dark labels, which a light label turns to on a face too light for it.</summary>
    public static readonly Color DarkInk = Color.FromBytes(0x1B, 0x1F, 0x33);

    /// <summary>
    /// A rounded button with a centred label. The label follows the face: <paramref name="labelColor"/>, or
    /// its opposite (white or <see cref="DarkInk"/>) in the states where that reads better.
    /// </summary>
    public static BrinButton Button(RectTransform rect, string label, Color face, Color labelColor, float labelSize = 30f)
    {
        var image = Image(rect, Color.White, ShapeKind.RoundedRectangle, 0.3f);
        var button = rect.SceneObject.AddComponent<BrinButton>();
        button.TargetGraphic = image;
        button.SetColor(face);
        Text(Fill("Label", rect.Transform), label, labelSize, labelColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        var opposite = ColorContrast.Luminance(labelColor) > ColorContrast.Luminance(DarkInk) + 0.2f ? DarkInk : Color.White;
        button.SetLabelColors(labelColor, opposite);
        return button;
    }
}
