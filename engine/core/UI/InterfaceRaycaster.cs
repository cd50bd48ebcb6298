using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the top-most raycast-target graphic under a screen point: canvases from the last drawn to the
/// first, and within a canvas the graphic drawn last (children over parents, later siblings over earlier).
/// </summary>
internal sealed class InterfaceRaycaster
{
    private Vector2 _point;

    /// <param name="drawOrder">Canvases in the order they are drawn.</param>
    /// <param name="screen">Pixels, origin bottom-left.</param>
    public Graphic? Raycast(List<Canvas> drawOrder, Vector2 screen)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = drawOrder[i];
            _point = screen / canvas.ScaleFactor;
            var obj = canvas.SceneObject;
            var hit = Visit(obj, Canvas.FrameOfRoot(obj), GroupState.Open, hasClip: false, default);
            if (hit is not null) return hit;
        }
        return null;
    }

    private Graphic? Visit(SceneObject obj, in NodeFrame frame, GroupState above, bool hasClip, CanvasRect clip)
    {
        if (!obj.ActiveInHierarchy) return null;
        var group = above.Through(obj);
        var drawn = frame.Drawn;
        Graphic? result = null;
        if (group.BlocksRaycasts && (!hasClip || clip.Contains(_point)))
        {
            var comps = obj.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && IsHitBy(g, drawn, group.Alpha)) result = g;
        }
        if (obj.GetComponent<RectMask>() is { Enabled: true })
        {
            clip = hasClip ? clip.Intersect(drawn) : drawn;
            hasClip = true;
            if (!clip.Contains(_point)) return result;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var hit = Visit(child, RectTransform.FrameOf(child, frame), group, hasClip, clip);
            if (hit is not null) result = hit;
        }
        return result;
    }

    private bool IsHitBy(Graphic g, in CanvasRect drawn, float groupAlpha) =>
        g.IsActiveAndEnabled && g.RaycastTarget && g.Covers(drawn, _point)
        && (g.RaycastAlphaThreshold <= 0f || g.DrawColor(groupAlpha).A >= g.RaycastAlphaThreshold);
}
