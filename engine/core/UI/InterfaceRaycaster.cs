using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the top-most raycast-target graphic under a screen point: canvases from the last drawn to the
/// first, and within a canvas the graphic drawn last (children over parents, later siblings over earlier).
/// </summary>
internal sealed class InterfaceRaycaster
{
    private Vector2 _point;

    /// <param name="drawOrder">Canvases in the order they are drawn, their trees refreshed.</param>
    /// <param name="screen">Pixels, origin bottom-left.</param>
    public Graphic? Raycast(List<Canvas> drawOrder, Vector2 screen)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(drawOrder[i].Tree, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The canvas's nodes from the last drawn back: the first graphic hit is the one on top.</summary>
    private Graphic? Raycast(CanvasTree tree, Vector2 screen)
    {
        _point = screen / tree.Scale;
        if (tree.HasGroups) tree.ResolveGroups();
        bool groups = tree.HasGroups;
        var nodes = tree.Nodes;
        var graphics = tree.Graphics;
        for (int i = tree.Count - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.GraphicCount == 0) continue;
            if (groups && !n.Group.BlocksRaycasts) continue;
            if (n.HasClip && !n.Clip.Contains(_point)) continue;
            var drawn = n.Frame.Drawn;
            float alpha = groups ? n.Group.Alpha : 1f;
            for (int g = n.FirstGraphic + n.GraphicCount - 1; g >= n.FirstGraphic; g--)
                if (IsHitBy(graphics[g], drawn, alpha)) return graphics[g];
        }
        return null;
    }

    private bool IsHitBy(Graphic g, in CanvasRect drawn, float groupAlpha) =>
        g.IsActiveAndEnabled && g.RaycastTarget && g.Covers(drawn, _point)
        && (g.RaycastAlphaThreshold <= 0f || g.DrawColor(groupAlpha).A >= g.RaycastAlphaThreshold);
}
