using Engine.Core;
using Engine.UI;
using Engine.Video;

namespace Engine.Rendering;

/// <summary>
/// Cameras, renderers and effects of the world, and the draw phase: for each base camera by depth, its
/// clear, far-plane videos, its world renderers in sorting order, near-plane videos and its canvases, then each overlay camera of its stack the
/// same way; screen-overlay canvases come last. The renderer receives the whole frame as one list.
/// </summary>
public sealed class RenderSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleEffect> _effects = new(16);
    private readonly List<VideoPlayer> _videos = [];
    /// <summary>Every enabled renderer, kept in drawing order from frame to frame.</summary>
    private readonly List<Renderer2D> _sorted = new(128);
    private readonly DrawList _list = new();
    private readonly DrawListMemory _previous = new();
    private readonly CurtainView _curtainView = new();
    private static readonly RendererOrder s_order = new();
    private static readonly CameraOrder s_cameraOrder = new();
    private readonly List<Camera> _cameraSnapshot = [];
    private bool _orderDirty = true;
    private int _sortedLayerVersion = -1;

    internal RenderSystem(World world, IRenderer renderer)
    {
        _world = world;
        Renderer = renderer;
    }

    public IRenderer Renderer { get; }
    public ITextMeasurer Measurer => Renderer.Measurer;
    public SortingLayers Layers { get; } = new();
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The commands of the last frame drawn.</summary>
    public DrawList LastFrame => _list;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    /// <summary>
    /// Puts an enabled renderer in its place at once: a ball or an effect that appears costs a search,
    /// not a sort of every renderer from scratch. While the order is already due to be sorted again, it
    /// only joins the list and that sort places it.
    /// </summary>
    internal void AddRenderer(Renderer2D r)
    {
        if (_orderDirty || _sortedLayerVersion != Layers.Version)
        {
            _sorted.Add(r);
            _orderDirty = true;
            return;
        }
        int lo = 0, hi = _sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (s_order.Compare(_sorted[mid], r) <= 0) lo = mid + 1;
            else hi = mid;
        }
        _sorted.Insert(lo, r);
    }

    /// <summary>Taking a renderer out leaves the others in order.</summary>
    internal void RemoveRenderer(Renderer2D r) => _sorted.Remove(r);

    /// <summary>A renderer's layer or order changed: sort again before the next draw.</summary>
    internal void MarkOrderDirty() => _orderDirty = true;
    internal void AddVideo(VideoPlayer v) => _videos.Add(v);
    internal void RemoveVideo(VideoPlayer v) => _videos.Remove(v);
    internal void AddEffect(ParticleEffect e) => _effects.Add(e);
    internal void RemoveEffect(ParticleEffect e) => _effects.Remove(e);

    /// <summary>
    /// The full-screen graphic the game closes over everything while it changes scenes (its curtain), or
    /// null. See <see cref="CurtainClosed"/>.
    /// </summary>
    public Graphic? Curtain { get; set; }

    /// <summary>
    /// The last frame showed nothing but the closed <see cref="Curtain"/> and at most what lay on it in the
    /// frame before, drawn as it was (or it was the window's first picture). Such a frame has nothing new
    /// to show: the desktop host runs the next one without waiting for its turn.
    /// </summary>
    public bool CurtainClosed => _curtainView.Closed;

    /// <summary>Whether the last frame drew anything else than the frame before it (watched only while idling is).</summary>
    internal bool DrawChanged { get; private set; } = true;

    /// <summary>Whether a particle effect is emitting or has particles in flight.</summary>
    internal bool EffectsPlaying()
    {
        foreach (var e in _effects) if (e.IsPlaying && e.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The effects phase: particles move by the scaled frame time.</summary>
    internal void Simulate()
    {
        float dt = _world.Time.RawDeltaTime;
        for (int i = 0; i < _effects.Count; i++) _effects[i].Simulate(dt);
    }

    internal void Draw()
    {
        _list.Clear();
        _cameraSnapshot.Clear();
        foreach (var c in _cameras) if (!c.IsOverlay) _cameraSnapshot.Add(c);
        InsertionSort(_cameraSnapshot, s_cameraOrder);

        if (_orderDirty || _sortedLayerVersion != Layers.Version)
        {
            // Kept from frame to frame: most frames change nothing, and a change moves a renderer or two.
            InsertionSort(_sorted, s_order);
            _orderDirty = false;
            _sortedLayerVersion = Layers.Version;
        }

        if (_cameraSnapshot.Count == 0)
        {
            ref var clear = ref _list.Add(DrawKind.Clear);
            clear.Color = Color.Black;
            EmitVideos(null, null, farPlane: true);
            EmitVideos(null, null, farPlane: false);
        }
        foreach (var camera in _cameraSnapshot)
        {
            DrawCamera(camera);
            foreach (var overlay in camera.Stack)
                if (overlay.IsAlive && overlay.IsActiveAndEnabled) DrawCamera(overlay);
        }
        _world.Interface.EmitOverlay(_list);
        _list.ReleaseStale();
        if (_world.Idle.Enabled) DrawChanged = _previous.Remember(_list.Items, _world.Screen);
        _curtainView.Look(_list.Items, _world.Screen, Curtain);
        Renderer.Render(_list, _world.Screen);
    }

    private void DrawCamera(Camera camera)
    {
        if (camera.Clear != CameraClear.Nothing)
        {
            ref var clear = ref _list.Add(DrawKind.Clear);
            clear.Gradient = camera.Clear == CameraClear.Sky;
            clear.Color = clear.Gradient ? camera.SkyTop : camera.BackgroundColor;
            clear.Color2 = camera.SkyBottom;
            clear.Source2 = camera;
        }
        var videoCamera = _videos.Count > 0 ? MainCamera ?? _cameraSnapshot[0] : null;
        EmitVideos(camera, videoCamera, farPlane: true);
        int mask = camera.CullingMask;
        foreach (var r in _sorted)
        {
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            r.Emit(camera, _list);
        }
        EmitVideos(camera, videoCamera, farPlane: false);
        _world.Interface.EmitForCamera(camera, _list);
    }

    /// <summary>Video pictures on the far plane (after the clear) or the near plane (after the world), by their camera.</summary>
    private void EmitVideos(Camera? camera, Camera? defaultCamera, bool farPlane)
    {
        for (int i = 0; i < _videos.Count; i++) _videos[i].EmitOnPlane(camera, defaultCamera, farPlane, _list);
    }

    /// <summary>
    /// Stable and allocation-free (List.Sort wraps the comparer in a delegate every call); the order
    /// barely changes between frames, so this is close to linear.
    /// </summary>
    private static void InsertionSort<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private sealed class RendererOrder : IComparer<Renderer2D>
    {
        public int Compare(Renderer2D? a, Renderer2D? b)
        {
            int c = a!.SortingLayerIndex.CompareTo(b!.SortingLayerIndex);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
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
