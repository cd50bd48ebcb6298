using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The interface canvases: pointer dispatch before the world sees the pointer, the interface's layout and
/// tint fades after the tweens, and canvas drawing. Canvases draw, and take the pointer, in this order:
/// each camera's canvases right after that camera's world (cameras as the render system orders them,
/// each base camera followed by its overlay stack), then the overlay canvases; within one group, by
/// <see cref="Canvas.SortingOrder"/>, then by creation. The pointer goes to the last drawn first.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _scratch = new(8);
    private readonly List<Canvas> _drawOrder = new(8);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<EventDispatcher> _dispatchers = new(1);
    private readonly List<Selectable> _selectables = new(32);
    private readonly List<Graphic> _fading = new(16);
    private readonly List<Text> _texts = new(32);
    private readonly List<ScrollView> _scrollViews = new(2);
    private readonly InterfacePainter _painter;
    private readonly InterfaceRaycaster _raycaster = new();
    private readonly List<(Canvas Canvas, int Revision)> _hitCanvases = new(8);
    private Graphic? _hit;
    private System.Numerics.Vector2 _hitPosition;
    private bool _hitValid;
    private static readonly CanvasOrder s_canvasOrder = new();
    private static readonly CameraOrder s_cameraOrder = new();

    internal InterfaceSystem(World world)
    {
        _world = world;
        _painter = new InterfacePainter(world);
    }

    /// <summary>The selectable that took the last press, shown in its selected colour; null after a press elsewhere.</summary>
    public Selectable? Selected
    {
        get;
        internal set
        {
            field = value;
            SelectedByKeyboard = false;
        }
    }

    /// <summary>
    /// Whether <see cref="Selected"/> came from the keyboard (<see cref="Select"/>: Tab, a panel's arrows)
    /// rather than from a press: a control shows its focus then, as a player who cannot see the pointer needs.
    /// </summary>
    public bool SelectedByKeyboard { get; private set; }

    /// <summary>Gives the keyboard focus to <paramref name="selectable"/> (null, or one that is not interactable, clears it).</summary>
    public void Select(Selectable? selectable)
    {
        Selected = selectable is not null && selectable.IsInteractable() ? selectable : null;
        SelectedByKeyboard = Selected is not null;
    }

    /// <summary>The dispatcher that routes the pointer: the first enabled one, or null.</summary>
    public EventDispatcher? Dispatcher => _dispatchers.Count > 0 ? _dispatchers[0] : null;

    /// <summary>The top-most raycast-target graphic under a screen point (pixels, origin bottom-left), or null.</summary>
    public Graphic? Raycast(System.Numerics.Vector2 screen)
    {
        BuildDrawOrder();
        RefreshTrees();
        return _raycaster.Raycast(_drawOrder, screen);
    }

    /// <summary>Where <paramref name="canvas"/> comes in the drawing order of the root canvases; -1 when it is not drawn.</summary>
    internal int DrawIndexOf(Canvas canvas)
    {
        BuildDrawOrder();
        return _drawOrder.IndexOf(canvas);
    }

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddDispatcher(EventDispatcher d) { if (!_dispatchers.Contains(d)) _dispatchers.Add(d); }
    internal void RemoveDispatcher(EventDispatcher d) => _dispatchers.Remove(d);
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);
    internal void AddFading(Graphic g) => _fading.Add(g);

    /// <summary>Whether a selectable's tint is still fading.</summary>
    internal bool IsFading => _fading.Count > 0;
    internal void AddText(Text t) { if (!_texts.Contains(t)) _texts.Add(t); }
    internal void RemoveText(Text t) => _texts.Remove(t);
    internal void AddScrollView(ScrollView v) { if (!_scrollViews.Contains(v)) _scrollViews.Add(v); }
    internal void RemoveScrollView(ScrollView v) => _scrollViews.Remove(v);

    internal void Dispatch(InputState input)
    {
        if (Dispatcher is not { InputEnabled: true }) return;
        var events = input.PointerEvents;
        for (int i = 0; i < events.Length; i++)
        {
            // A handler of an earlier event may have opened a screen or disabled the dispatcher.
            var dispatcher = Dispatcher;
            if (dispatcher is not { InputEnabled: true }) return;
            var hit = HitAt(events[i].Position);
            // Beneath a layer that takes the pointer nothing hears it, not even the world.
            bool blocked = _world.InputLayers.BlocksPointer(hit);
            if (dispatcher.ProcessEvent(events[i], blocked ? null : hit) || blocked) input.TakeForInterface(i);
        }
        if (Dispatcher is { InputEnabled: true } last)
        {
            var hit = HitAt(input.PointerPosition);
            last.ProcessPointer(input, _world.InputLayers.BlocksPointer(hit) ? null : hit);
        }
    }

    // The hit depends only on the point and on the canvases; while neither changed, it stands.
    private SceneObject? HitAt(System.Numerics.Vector2 position)
    {
        BuildDrawOrder();
        RefreshTrees();
        if (!_hitValid || position != _hitPosition || !SameCanvasesAsLastHit())
        {
            _hit = _raycaster.Raycast(_drawOrder, position);
            _hitPosition = position;
            _hitValid = true;
            RememberCanvases();
        }
        return _hit?.SceneObject;
    }

    private void RefreshTrees()
    {
        for (int i = 0; i < _drawOrder.Count; i++) _drawOrder[i].Tree.Refresh();
    }

    private bool SameCanvasesAsLastHit()
    {
        if (_hitCanvases.Count != _drawOrder.Count) return false;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            if (!ReferenceEquals(_hitCanvases[i].Canvas, c) || _hitCanvases[i].Revision != c.Tree.Revision) return false;
        }
        return true;
    }

    private void RememberCanvases()
    {
        _hitCanvases.Clear();
        for (int i = 0; i < _drawOrder.Count; i++) _hitCanvases.Add((_drawOrder[i], _drawOrder[i].Tree.Revision));
    }

    /// <summary>Fitted texts, then scroll ranges, then selectable states, then the tint fades (unscaled time).</summary>
    internal void Advance()
    {
        for (int i = 0; i < _texts.Count; i++) _texts[i].Refit();
        for (int i = 0; i < _scrollViews.Count; i++) _scrollViews[i].Relayout();
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].Refresh();
        float dt = _world.Time.RawUnscaledDeltaTime;
        for (int i = _fading.Count - 1; i >= 0; i--)
            if (!_fading[i].AdvanceFade(dt)) _fading.RemoveAt(i);
    }

    internal void EmitForCamera(Camera camera, DrawList list)
    {
        _scratch.Clear();
        foreach (var c in _canvases) if (c.IsRoot && !c.IsOverlay && c.DrawsWith(camera)) _scratch.Add(c);
        PaintScratch(list);
    }

    internal void EmitOverlay(DrawList list)
    {
        _scratch.Clear();
        foreach (var c in _canvases) if (c.IsRoot && c.IsOverlay) _scratch.Add(c);
        PaintScratch(list);
    }

    private void PaintScratch(DrawList list)
    {
        _scratch.Sort(s_canvasOrder);
        foreach (var c in _scratch) _painter.Paint(c, list);
        _scratch.Clear();
    }

    /// <summary>The canvases in the order the render system will draw them.</summary>
    private void BuildDrawOrder()
    {
        _drawOrder.Clear();
        _cameras.Clear();
        foreach (var c in _world.Rendering.Cameras) if (!c.IsOverlay) _cameras.Add(c);
        _cameras.Sort(s_cameraOrder);
        foreach (var camera in _cameras)
        {
            AddCameraCanvases(camera);
            foreach (var overlay in camera.Stack)
                if (overlay.IsAlive && overlay.IsActiveAndEnabled) AddCameraCanvases(overlay);
        }
        _scratch.Clear();
        foreach (var c in _canvases) if (c.IsRoot && c.IsOverlay) _scratch.Add(c);
        _scratch.Sort(s_canvasOrder);
        _drawOrder.AddRange(_scratch);
        _scratch.Clear();
    }

    private void AddCameraCanvases(Camera camera)
    {
        _scratch.Clear();
        foreach (var c in _canvases) if (c.IsRoot && !c.IsOverlay && c.DrawsWith(camera)) _scratch.Add(c);
        _scratch.Sort(s_canvasOrder);
        _drawOrder.AddRange(_scratch);
        _scratch.Clear();
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            int c = a!.Depth.CompareTo(b!.Depth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
