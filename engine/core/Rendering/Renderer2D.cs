namespace Engine;

/// <summary>
/// Base of everything drawn in the world. Drawing order: sorting layer, then <see cref="SortingOrder"/>,
/// then the order in which the renderers were made.
/// </summary>
public abstract class Renderer2D : Component
{
    [field: Serialized] public string SortingLayer { get; set; } = SortingLayers.Default;
    [field: Serialized] public int SortingOrder { get; set; }

    internal int SortingLayerIndex => World.Rendering.Layers.IndexOf(SortingLayer);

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

    /// <summary>Adds a layer drawn after every layer added before it.</summary>
    public void Add(string name)
    {
        if (!_names.Contains(name)) _names.Add(name);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _names.Count; i++) if (_names[i] == name) return i;
        return 0;
    }
}
