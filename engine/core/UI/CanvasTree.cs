using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The active part of one root canvas, flattened in drawing order (parents before children, siblings in
/// order) with each object's graphics, mesh modifiers, mask and groups, and its resolved frame. The walk
/// is redone only when the world's hierarchy changes; the frames only when a rectangle, a transform, the
/// screen or the scale factor changes. The painter and the raycaster read it instead of walking the tree.
/// </summary>
internal sealed class CanvasTree
{
    internal struct Node
    {
        public SceneObject Object;
        public RectTransform? Rect;
        public int Parent;
        /// <summary>One past the last node of this node's subtree.</summary>
        public int End;
        public int FirstGraphic;
        public int GraphicCount;
        public List<IMeshModifier>? Modifiers;
        public bool Masks;
        public bool HasGroups;
        public int TransformVersion;
        public int RectVersion;
        public NodeFrame Frame;
        /// <summary>The clip of the masks above (not this node's own), for the pointer.</summary>
        public bool HasClip;
        public CanvasRect Clip;
        /// <summary>What the canvas groups let through below this node, as of the last <see cref="ResolveGroups"/>.</summary>
        public GroupState Group;
    }

    private static readonly List<IMeshModifier> s_noModifiers = [];

    private readonly Canvas _canvas;
    private readonly List<Graphic> _graphics = new(16);
    private readonly List<CanvasGroup> _groups = new(2);
    private Node[] _nodes = new Node[16];
    private int _count;
    private int _hierarchyVersion;
    private bool _built;
    private bool _framesValid;
    private float _scale;
    private int _screenWidth;
    private int _screenHeight;
    private long _styleSum;
    private bool _hasModifiers;
    private DrawCommand[] _painted = new DrawCommand[16];
    private int _paintedCount;
    private int _paintedRevision = -1;

    public CanvasTree(Canvas canvas) => _canvas = canvas;

    public int Count => _count;
    public Node[] Nodes => _nodes;
    public List<Graphic> Graphics => _graphics;
    public float Scale => _scale;
    public bool HasGroups => _groups.Count > 0;

    /// <summary>
    /// Changes whenever anything drawing or the pointer test reads may have changed: the walk, a frame, a
    /// graphic's or a group's settings. The dispatcher keeps its last hit, and the painter its last
    /// commands, while it holds.
    /// </summary>
    public int Revision { get; private set; }

    public static List<IMeshModifier> ModifiersOf(in Node node) => node.Modifiers ?? s_noModifiers;

    /// <summary>Brings the walk and the frames up to date; cheap when nothing changed.</summary>
    public void Refresh()
    {
        var world = _canvas.World;
        bool changed = false;
        if (!_built || world.HierarchyVersion != _hierarchyVersion)
        {
            Rebuild();
            _hierarchyVersion = world.HierarchyVersion;
            _built = true;
            _framesValid = false;
            changed = true;
        }

        float scale = _canvas.ScaleFactor;
        var screen = world.Screen;
        if (scale != _scale || screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _scale = scale;
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            _framesValid = false;
        }
        if (_framesValid && LayoutChanged()) _framesValid = false;
        if (!_framesValid)
        {
            ResolveFrames();
            _framesValid = true;
            changed = true;
        }

        long style = StyleSum();
        if (style != _styleSum)
        {
            _styleSum = style;
            changed = true;
        }
        if (changed) Revision++;
    }

    /// <summary>
    /// Adds the commands painted at the current revision again; false when they are out of date, or the
    /// canvas has mesh modifiers (which may change their output without a setting of ours changing).
    /// </summary>
    public bool TryRepaint(DrawList list)
    {
        if (_paintedRevision != Revision || _hasModifiers) return false;
        list.AddRange(_painted.AsSpan(0, _paintedCount));
        return true;
    }

    /// <summary>Keeps the commands from <paramref name="first"/> on as this revision's painting.</summary>
    public void KeepPainted(DrawList list, int first)
    {
        int count = list.Count - first;
        if (_painted.Length < count) _painted = new DrawCommand[Math.Max(count, _painted.Length * 2)];
        else Array.Clear(_painted, count, _paintedCount > count ? _paintedCount - count : 0);
        list.Items.Slice(first, count).CopyTo(_painted);
        _paintedCount = count;
        _paintedRevision = Revision;
    }

    /// <summary>Fills each node's <see cref="Node.Group"/>; only needed while the canvas has groups.</summary>
    public void ResolveGroups()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            var above = n.Parent < 0 ? GroupState.Open : _nodes[n.Parent].Group;
            n.Group = n.HasGroups ? above.Through(n.Object) : above;
        }
    }

    private void Rebuild()
    {
        _count = 0;
        _graphics.Clear();
        _groups.Clear();
        _hasModifiers = false;
        var root = _canvas.SceneObject;
        if (root.ActiveInHierarchy) Add(root, -1);
    }

    private void Add(SceneObject obj, int parent)
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _count++;
        ref var n = ref _nodes[index];
        n = default;
        n.Object = obj;
        n.Parent = parent;
        n.Rect = obj.GetComponent<RectTransform>();
        n.Masks = obj.GetComponent<RectMask>() is { Enabled: true };
        n.FirstGraphic = _graphics.Count;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic { IsActiveAndEnabled: true } g) _graphics.Add(g);
            if (c is IMeshModifier m && c.IsActiveAndEnabled)
            {
                (n.Modifiers ??= new List<IMeshModifier>(2)).Add(m);
                _hasModifiers = true;
            }
            if (c is CanvasGroup { Enabled: true, IsDestroyed: false } group)
            {
                _groups.Add(group);
                n.HasGroups = true;
            }
        }
        n.GraphicCount = _graphics.Count - n.FirstGraphic;

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy) Add(child, index);
        }
        _nodes[index].End = _count;
    }

    private bool LayoutChanged()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Object.Transform.Version != n.TransformVersion) return true;
            if (n.Rect is { } rt && rt.Version != n.RectVersion) return true;
        }
        return false;
    }

    private void ResolveFrames()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            n.TransformVersion = n.Object.Transform.Version;
            n.RectVersion = n.Rect?.Version ?? 0;
            if (n.Parent < 0)
            {
                n.Frame = new NodeFrame(new CanvasRect(0, 0, _screenWidth / _scale, _screenHeight / _scale), CanvasSpace.Identity);
                n.HasClip = false;
                n.Clip = default;
                continue;
            }
            ref var p = ref _nodes[n.Parent];
            n.Frame = RectTransform.FrameOf(n.Rect, n.Object, p.Frame);
            n.HasClip = p.HasClip || p.Masks;
            n.Clip = !p.Masks ? p.Clip : p.HasClip ? p.Clip.Intersect(p.Frame.Drawn) : p.Frame.Drawn;
        }
    }

    /// <summary>Versions only grow, so their sum over an unchanged set of components changes exactly when one of them does.</summary>
    private long StyleSum()
    {
        long sum = 0;
        for (int i = 0; i < _graphics.Count; i++) sum += _graphics[i].Version;
        for (int i = 0; i < _groups.Count; i++) sum += _groups[i].Version;
        return sum;
    }
}
