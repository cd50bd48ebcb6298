using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// Copies a hierarchy: new objects with the same names, flags and local placement, new components with
/// the same editor-set values (public fields and fields marked <see cref="SerializedAttribute"/>).
/// References that point inside the copied hierarchy are redirected into the copy; all others are shared.
/// A list held by a field is copied into the list the clone's own construction made for that field (its
/// initialiser, e.g. <c>= []</c>), so the cloner never creates a collection type it cannot name.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(World world, SceneObject source, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.Lifecycle.BeginBatch();
        try
        {
            var root = CopyObjects(world, source, parent, map, isRoot: true);
            CopyComponents(source, map);
            return root;
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    private static SceneObject CopyObjects(World world, SceneObject source, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var copy = new SceneObject(world, isRoot ? source.Name + "(Clone)" : source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        var st = source.Transform;
        if (isRoot && parent is null)
        {
            copy.Transform.LocalPosition = st.Position;
            copy.Transform.LocalRotation = st.Rotation;
            copy.Transform.LocalScale = st.LossyScale;
        }
        else
        {
            copy.Transform.LocalPosition = st.LocalPosition;
            copy.Transform.LocalRotation = st.LocalRotation;
            copy.Transform.LocalScale = st.LocalScale;
        }
        map[source] = copy;
        map[st] = copy.Transform;
        foreach (var comp in source.ComponentList)
        {
            if (comp.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true)!;
            map[comp] = clone;
        }
        foreach (var child in st.Children) CopyObjects(world, child.SceneObject, copy.Transform, map, isRoot: false);
        return copy;
    }

    private static void CopyComponents(SceneObject source, Dictionary<object, object> map)
    {
        var target = (SceneObject)map[source];
        foreach (var comp in source.ComponentList)
        {
            if (comp.IsDestroyed) continue;
            var clone = (Component)map[comp];
            foreach (var f in FieldsOf(comp.GetType())) f.SetValue(clone, RemapField(f, comp, clone, map));
            clone.SetEnabledSilently(comp.Enabled);
            target.Attach(clone);
            clone.OnCloned(comp);
        }
        foreach (var child in source.Transform.Children) CopyComponents(child.SceneObject, map);
    }

    private static object? RemapField(FieldInfo field, Component source, Component clone, Dictionary<object, object> map)
    {
        var value = field.GetValue(source);
        if (value is not IList list || !IsList(value)) return Remap(value, map);
        var own = field.GetValue(clone);
        if (own is not IList ownList || ReferenceEquals(own, value) || own.GetType() != value.GetType())
            throw new InvalidOperationException(
                $"{source.GetType().Name}.{field.Name}: a list field of a cloned component needs an initialiser that gives each instance its own list.");
        ownList.Clear();
        foreach (var item in list) ownList.Add(Remap(item, map));
        return ownList;
    }

    private static bool IsList(object value) => value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>);

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList when IsList(value):
                throw new InvalidOperationException("A list inside an array or a list of a cloned component cannot be copied.");
            case ICloneableSetting setting: return setting.CloneSetting();
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        s_fields.TryGetValue(type, out var fields) ? fields : s_fields.GetOrAdd(type, FindFields(type));

    // Every type from the component's own up to Component derives from Component, whose annotation keeps
    // the fields of every derived type: the base types' fields are there even though BaseType drops the annotation.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types below Component carry Component's annotation.")]
    private static FieldInfo[] FindFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.GetCustomAttribute<SerializedAttribute>() is null) continue;
                if (f.IsPublic || f.GetCustomAttribute<SerializedAttribute>() is not null) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}

/// <summary>A mutable setting object held by a component that each clone must get its own copy of.</summary>
public interface ICloneableSetting
{
    object CloneSetting();
}
