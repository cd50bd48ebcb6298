using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Opacity and input switches for an object and everything below it. Nested groups multiply their
/// alphas and combine their switches, unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Component
{
    [field: Serialized] public float Alpha { get; set { field = value; Version++; } } = 1f;
    /// <summary>When false, the selectables below ignore the pointer; the group still blocks it.</summary>
    [field: Serialized] public bool Interactable { get; set { field = value; Version++; } } = true;
    /// <summary>When false, the pointer passes through every graphic below to whatever lies beneath.</summary>
    [field: Serialized] public bool BlocksRaycasts { get; set { field = value; Version++; } } = true;
    [field: Serialized] public bool IgnoreParentGroups { get; set { field = value; Version++; } }

    /// <summary>Changes whenever a setting is set; canvases compare it to keep their last pointer test.</summary>
    internal int Version { get; private set; }
}

/// <summary>What the canvas groups above an object let through.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    /// <summary>The state below <paramref name="obj"/>, given the state above it.</summary>
    public GroupState Through(SceneObject obj)
    {
        var state = this;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
            state = g.IgnoreParentGroups
                ? new GroupState(g.Alpha, g.Interactable, g.BlocksRaycasts)
                : new GroupState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
        }
        return state;
    }

    /// <summary>The state at <paramref name="obj"/>, found by walking up to the root (or to a group that ignores its parents).</summary>
    public static GroupState At(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool stops = false;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true, IgnoreParentGroups: true, IsDestroyed: false }) stops = true;
        var above = stops || parent is null ? Open : At(parent.SceneObject);
        return above.Through(obj);
    }
}
