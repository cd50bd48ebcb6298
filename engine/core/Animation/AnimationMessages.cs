using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.SceneGraph;

namespace Engine.Animation;

/// <summary>
/// Calls a method by name on the enabled components of an object, as clip events do: an instance method
/// of that name taking one string gets the event's text, one taking nothing is called without it. Methods
/// are looked up once per component type and name.
/// </summary>
public static class AnimationMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Calls <paramref name="method"/> on each component that has it; false when none had it (the world logs a warning).</summary>
    public static bool Send(SceneObject target, string method, string parameter)
    {
        ArgumentNullException.ThrowIfNull(target);
        bool received = false;
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            var type = c.GetType();
            if (!s_methods.TryGetValue((type, method), out var found)) found = s_methods.GetOrAdd((type, method), Find(type, method));
            if (found is null) continue;
            received = true;
            try
            {
                found.Invoke(c, found.GetParameters().Length == 1 ? [parameter] : null);
            }
            catch (TargetInvocationException e)
            {
                target.World.Log.Exception(e.InnerException ?? e, $"{c} {method}");
            }
        }
        if (!received) target.World.Log.Warning($"Clip event '{method}' on '{target.Name}' has no receiver.");
        return received;
    }

    // Every type from the component's own up to Component derives from Component, whose annotation keeps
    // the methods of every derived type: the base types' methods are there though BaseType drops the annotation.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types below Component carry Component's annotation.")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var withText = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (withText is not null) return withText;
            var bare = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (bare is not null) return bare;
        }
        return null;
    }
}
