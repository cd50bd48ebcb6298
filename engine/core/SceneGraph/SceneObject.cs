using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// An object in a scene: a name, an active flag, a transform and components. Created into the world's
/// loaded scene (or under a parent), or as part of a template when its parent is a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the current world's loaded scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(parent?.SceneObject.World ?? World.Current, name, parent)
    {
    }

    internal SceneObject(World world, string name, Transform? parent, bool template = false)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template || (parent?.SceneObject.IsTemplate ?? false);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            ActiveInHierarchy = !IsTemplate;
            if (!IsTemplate) world.Scenes.AddRoot(this);
        }
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>Layer 0 to 31; cameras draw the layers in their culling mask.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>Part of a template: never updated or drawn, only cloned.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroy was requested; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object has been destroyed and must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Neither destroyed nor about to be.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroying;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    internal Scene? Scene { get; set; }
    internal IReadOnlyList<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.Bind(this);
        _components.Add(component);
        World.HierarchyChanged();
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void DetachComponent(Component component)
    {
        _components.Remove(component);
        World.HierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this object (it must be a root) when another scene is loaded.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
        {
            Transform.Root().SceneObject.DontDestroyOnLoad();
            return;
        }
        if (SurvivesSceneLoad || IsTemplate) return;
        SurvivesSceneLoad = true;
        World.Scenes.MoveToSurvivors(this);
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            World.Scenes.RemoveRoot(this);
            if (parent.SceneObject.IsTemplate) IsTemplate = true;
        }
        else if (!IsTemplate && !IsDestroyed)
        {
            World.Scenes.AddRoot(this);
        }
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? !IsTemplate;
        bool now = _activeSelf && parentActive && !IsTemplate && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.HierarchyChanged();
        World.Lifecycle.OnActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}

public static class TransformTreeExtension
{
    public static Transform Root(this Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }
}
