using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// Builds a gauge in code the way a template lays one out: a background over the whole base, the bar
/// growing from the base's left edge over its full height, and a highlight along the bar's upper part.
/// </summary>
public static class GaugeLayout
{
    /// <param name="parent">Where the gauge goes; the returned bar's object is the base, sized and placed by the caller.</param>
    public static GaugeBar Build(Transform parent, GaugeCondition[] conditions, bool enableEasing, Color background, Color bar, string name = "Gauge")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(name, parent);
        var baseRect = root.AddComponent<RectTransform>();
        var back = UiBuilder.Image(UiBuilder.Fill("Background", root.Transform), background, ShapeKind.RoundedRectangle, 0.06f);
        back.RaycastTarget = false;
        var fill = UiBuilder.Image(FromLeft("Bar", root.Transform, 0f, 1f), bar, ShapeKind.RoundedRectangle, 0.06f);
        fill.RaycastTarget = false;
        var shine = UiBuilder.Image(FromLeft("Shine", root.Transform, 0.55f, 0.85f), Color.White.WithAlpha(0.22f));
        shine.RaycastTarget = false;
        var gauge = root.AddComponent<GaugeBar>();
        gauge.Configure(baseRect, fill, shine, back, conditions, enableEasing);
        return gauge;
    }

    /// <summary>A rectangle whose left edge is the parent's, spanning a band of its height, zero wide until the gauge sizes it.</summary>
    private static RectTransform FromLeft(string name, Transform parent, float bottom, float top) =>
        UiBuilder.Rect(name, parent, new Vector2(0, bottom), new Vector2(0, top), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
}
