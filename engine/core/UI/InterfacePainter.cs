using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns canvases into draw commands: objects in hierarchy order (parents before children, siblings in
/// order), the alpha of canvas groups applied, rect masks as clip commands. Reuses its buffers, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class InterfacePainter
{
    private readonly World _world;
    private readonly List<CanvasRect> _clips = new(8);
    private readonly List<int> _maskEnds = new(8);

    public InterfacePainter(World world) => _world = world;

    public DrawList List { get; private set; } = null!;
    public float Scale { get; private set; } = 1f;

    /// <summary>The vertical scale the object being painted takes from its own and its ancestors' transforms.</summary>
    public float NodeScale { get; private set; } = 1f;
    public ITextMeasurer Measurer => _world.Rendering.Measurer;

    /// <summary>The vertex buffer that mesh modifiers work on; whoever fills it uses it at once.</summary>
    public List<UIVertex> Vertices { get; } = new(64);

    /// <summary>The enabled mesh modifiers of the object being painted, in component order.</summary>
    public List<IMeshModifier> Modifiers { get; private set; } = null!;

    public void Paint(Canvas canvas, DrawList list)
    {
        var tree = canvas.Tree;
        tree.Refresh();
        if (tree.TryRepaint(list)) return;
        if (tree.HasGroups) tree.ResolveGroups();
        int first = list.Count;
        List = list;
        Scale = tree.Scale;
        _clips.Clear();
        _maskEnds.Clear();
        var nodes = tree.Nodes;
        var graphics = tree.Graphics;
        bool groups = tree.HasGroups;
        for (int i = 0; i < tree.Count; i++)
        {
            while (_maskEnds.Count > 0 && _maskEnds[^1] == i) PopClip();
            ref var n = ref nodes[i];
            float alpha = groups ? n.Group.Alpha : 1f;
            var drawn = n.Frame.Drawn;
            if (n.GraphicCount > 0)
            {
                Modifiers = CanvasTree.ModifiersOf(n);
                NodeScale = MathF.Abs(n.Frame.Space.Scale.Y);
                for (int g = n.FirstGraphic, end = n.FirstGraphic + n.GraphicCount; g < end; g++)
                    graphics[g].Emit(this, drawn, alpha);
            }
            if (n.Masks)
            {
                PushClip(drawn);
                _maskEnds.Add(n.End);
            }
        }
        while (_maskEnds.Count > 0) PopClip();
        tree.KeepPainted(list, first);
    }

    private void PushClip(in CanvasRect rect)
    {
        var clip = _clips.Count > 0 ? rect.Intersect(_clips[^1]) : rect;
        _clips.Add(clip);
        ref var c = ref List.Add(DrawKind.PushClip);
        var (center, size) = ToScreen(clip);
        c.Clip = new System.Drawing.RectangleF(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private void PopClip()
    {
        _maskEnds.RemoveAt(_maskEnds.Count - 1);
        _clips.RemoveAt(_clips.Count - 1);
        List.Add(DrawKind.PopClip);
    }

    /// <summary>
    /// The rows of the screen that the innermost mask lets what is being painted show on, in screen pixels
    /// (top, bottom; y down); without a mask, everything.
    /// </summary>
    public (float Top, float Bottom) VisibleBand
    {
        get
        {
            if (_clips.Count == 0) return (float.NegativeInfinity, float.PositiveInfinity);
            var (center, size) = ToScreen(_clips[^1]);
            return (center.Y - size.Y * 0.5f, center.Y + size.Y * 0.5f);
        }
    }

    /// <summary>A canvas rectangle as a drawing centre and size in screen pixels (origin top-left, y down).</summary>
    public (Vector2 Center, Vector2 Size) ToScreen(in CanvasRect rect)
    {
        var center = rect.Center * Scale;
        return (new Vector2(center.X, _world.Screen.Height - center.Y), rect.Size * Scale);
    }

    /// <summary>A drawing point (pixels, origin top-left) back in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 draw) => new(draw.X / Scale, (_world.Screen.Height - draw.Y) / Scale);

    /// <summary>Puts a quad's two triangles into <see cref="Vertices"/>: bottom-left, top-left, top-right, then bottom-left, top-right, bottom-right.</summary>
    public void AddQuadVertices(in CanvasRect r, Color color)
    {
        var bl = new UIVertex(r.Min, color, new Vector2(0, 0));
        var tl = new UIVertex(new Vector2(r.X, r.YMax), color, new Vector2(0, 1));
        var tr = new UIVertex(r.Max, color, new Vector2(1, 1));
        var br = new UIVertex(new Vector2(r.XMax, r.Y), color, new Vector2(1, 0));
        Vertices.Add(bl); Vertices.Add(tl); Vertices.Add(tr);
        Vertices.Add(bl); Vertices.Add(tr); Vertices.Add(br);
    }

    /// <summary>Runs the modifiers over <see cref="Vertices"/>; one that throws is logged and the others still run.</summary>
    public void RunModifiers(List<IMeshModifier> modifiers)
    {
        for (int i = 0; i < modifiers.Count; i++)
        {
            try { modifiers[i].ModifyMesh(Vertices); }
            catch (Exception e) { _world.Log.Exception(e, $"{modifiers[i]} ModifyMesh"); }
        }
    }
}
