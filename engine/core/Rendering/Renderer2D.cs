using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Drawing order: sorting layer, then <see cref="SortingOrder"/>,
/// then the order in which the renderers were made.
/// </summary>
public abstract class Renderer2D : Component
{
    [Serialized] private string _sortingLayer = SortingLayers.Default;
    [Serialized] private int _sortingOrder;
    private int _layerIndex;
    private int _layerVersion = -1;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value;
            _layerVersion = -1;
            OrderChanged();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            OrderChanged();
        }
    }

    /// <summary>The layer's position in drawing order, looked up again only when the layers change.</summary>
    internal int SortingLayerIndex
    {
        get
        {
            var layers = World.Rendering.Layers;
            if (_layerVersion != layers.Version)
            {
                _layerIndex = layers.IndexOf(_sortingLayer);
                _layerVersion = layers.Version;
            }
            return _layerIndex;
        }
    }

    private void OrderChanged()
    {
        if (SceneObject is not null && EnabledCalled) World.Rendering.MarkOrderDirty();
    }

    protected internal override void OnEnable() => World.Rendering.AddRenderer(this);
    protected internal override void OnDisable() => World.Rendering.RemoveRenderer(this);

    /// <summary>Adds this renderer's draw commands for <paramref name="camera"/>.</summary>
    internal abstract void Emit(Camera camera, DrawList list);
}

/// <summary>Named sorting layers in drawing order; unknown names sort with the default layer.</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    private readonly List<string> _names = [Default];

    public IReadOnlyList<string> Names => _names;

    /// <summary>Changes whenever a layer is added, so cached positions know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a layer drawn after every layer added before it.</summary>
    public void Add(string name)
    {
        if (_names.Contains(name)) return;
        _names.Add(name);
        Version++;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _names.Count; i++) if (_names[i] == name) return i;
        return 0;
    }
}
