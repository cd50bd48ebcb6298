using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int generation)
    {
        Name = name;
        Generation = generation;
    }

    public string Name { get; }

    /// <summary>Counts scene loads; frame waits and tweens remember the generation they were made in.</summary>
    public int Generation { get; }

    internal List<SceneObject> Roots { get; } = [];

    public IReadOnlyList<SceneObject> RootObjects => Roots;
}

/// <summary>
/// Scenes registered by name with the code that builds them. A requested load happens at the end of the
/// frame: everything of the old scene that does not survive loads is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Action> _beforeFirstLoad = [];
    private readonly List<Action> _afterFirstLoad = [];
    private string? _pending;
    private bool _firstLoadDone;

    internal SceneManager(World world)
    {
        _world = world;
        Active = new Scene("", 0);
    }

    /// <summary>The loaded scene (an unnamed empty one before the first load).</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Survivors { get; } = new("(survivors)", -1);

    public string? PendingLoad => _pending;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Runs once, just before the first scene loads.</summary>
    public void BeforeFirstSceneLoad(Action hook) => _beforeFirstLoad.Add(hook);

    /// <summary>Runs once, right after the first scene has been built (its objects exist, none has started).</summary>
    public void AfterFirstSceneLoad(Action hook) => _afterFirstLoad.Add(hook);

    /// <summary>Replaces the loaded scene at the end of this frame. The last request of a frame wins.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene is registered under \"{name}\".", nameof(name));
        _pending = name;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        string name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once; the host calls it for the first scene.</summary>
    internal void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered under \"{name}\".", nameof(name));
        if (!_firstLoadDone) RunHooks(_beforeFirstLoad);

        var old = Active;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) _world.Lifecycle.DestroyNow(root);
        _world.OnSceneUnloaded(old.Generation);

        Active = new Scene(name, old.Generation + 1);
        _world.Lifecycle.BeginBatch();
        try
        {
            build(Active);
        }
        finally
        {
            _world.Lifecycle.EndBatch();
        }

        if (!_firstLoadDone)
        {
            _firstLoadDone = true;
            RunHooks(_afterFirstLoad);
        }
    }

    private void RunHooks(List<Action> hooks)
    {
        foreach (var hook in hooks)
        {
            try { hook(); }
            catch (Exception e) { _world.Log.Exception(e, "start-up hook"); }
        }
        hooks.Clear();
    }

    internal void AddRoot(SceneObject obj)
    {
        var scene = obj.SurvivesSceneLoad ? Survivors : Active;
        if (obj.Scene == scene && scene.Roots.Contains(obj)) return;
        obj.Scene = scene;
        scene.Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        obj.Scene?.Roots.Remove(obj);
    }

    internal void MoveToSurvivors(SceneObject obj)
    {
        obj.Scene?.Roots.Remove(obj);
        obj.Scene = Survivors;
        Survivors.Roots.Add(obj);
    }

    /// <summary>The first active component of type T in the loaded scene, then among the survivors.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[Active, Survivors])
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        }
        return null;
    }
}
