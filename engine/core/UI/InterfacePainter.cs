using System.Numerics;

namespace Engine;

/// <summary>
/// Turns canvases into draw commands: objects in hierarchy order (parents before children, siblings in
/// order), the alpha of canvas groups applied, rect masks as clip commands. Reuses its buffers, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class InterfacePainter
{
    private readonly World _world;
    private readonly List<IMeshModifier> _modifiers = new(4);
    private readonly List<CanvasRect> _clips = new(8);

    public InterfacePainter(World world) => _world = world;

    public DrawList List { get; private set; } = null!;
    public float Scale { get; private set; } = 1f;
    public ITextMeasurer Measurer => _world.Rendering.Measurer;

    /// <summary>The vertex buffer that mesh modifiers work on; whoever fills it uses it at once.</summary>
    public List<UIVertex> Vertices { get; } = new(64);

    public void Paint(Canvas canvas, DrawList list)
    {
        List = list;
        Scale = canvas.ScaleFactor;
        _clips.Clear();
        var obj = canvas.SceneObject;
        Visit(obj, Canvas.FrameOfRoot(obj), GroupState.Open);
    }

    private void Visit(SceneObject obj, in NodeFrame frame, GroupState above)
    {
        if (!obj.ActiveInHierarchy) return;
        var group = above.Through(obj);
        var drawn = frame.Drawn;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g) g.Emit(this, drawn, group.Alpha);

        bool clips = obj.GetComponent<RectMask>() is { Enabled: true };
        if (clips) PushClip(drawn);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            Visit(child, RectTransform.FrameOf(child, frame), group);
        }
        if (clips) PopClip();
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
        _clips.RemoveAt(_clips.Count - 1);
        List.Add(DrawKind.PopClip);
    }

    /// <summary>A canvas rectangle as a drawing centre and size in screen pixels (origin top-left, y down).</summary>
    public (Vector2 Center, Vector2 Size) ToScreen(in CanvasRect rect)
    {
        var center = rect.Center * Scale;
        return (new Vector2(center.X, _world.Screen.Height - center.Y), rect.Size * Scale);
    }

    /// <summary>A drawing point (pixels, origin top-left) back in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 draw) => new(draw.X / Scale, (_world.Screen.Height - draw.Y) / Scale);

    /// <summary>The enabled mesh modifiers on <paramref name="obj"/>, in component order; valid until the next call.</summary>
    public List<IMeshModifier> ModifiersOf(SceneObject obj)
    {
        _modifiers.Clear();
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && comps[i].IsActiveAndEnabled) _modifiers.Add(m);
        return _modifiers;
    }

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
