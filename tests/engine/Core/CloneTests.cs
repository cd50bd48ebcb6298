/*
 * Checks what Instantiate copies from a template or a live object, and how templates are found by
 * resource path. The first test builds a small hierarchy whose Holder refers to things inside and
 * outside it, clones it, and then changes the clone to show that the source is untouched. The
 * others cover updates, loading by path and list fields that cannot be cloned. The running world
 * comes from the base class, and new scene objects can be created straight away because its scene
 * has already started.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class CloneTests : RunningWorld
{
    /// <summary>
    /// Each member stands for one copying case: a marked public field, a marked private one, a
    /// reference that may point outside the hierarchy, an array, a list, and an unmarked property
    /// that is not copied.
    /// </summary>
    private sealed class Holder : Component
    {
        [Serialized] public SpriteRenderer? Renderer;
        [Serialized] private Transform? _child;
        public Transform? Outside;
        public int[] Numbers = [1, 2];
        public List<Transform> Children = [];
        public int RuntimeOnly { get; set; }
        public Transform? Child { get => _child; set => _child = value; }
    }

    // A list field the component's construction leaves empty: a clone would have nowhere of its own to copy it to.
    private sealed class NoListOfItsOwn : Component
    {
        public List<int>? Values;
    }

    [Fact]
    public void A_clone_is_an_independent_copy_with_references_remapped_into_it()
    {
        var world = Host.World;
        var outside = new SceneObject("outside");
        var template = world.CreateTemplate("Ball");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        // The child is part of the template, so references to it must lead to the clone's own
        // child afterwards.
        var child = new SceneObject("face", template.Transform);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 3;
        var holder = template.AddComponent<Holder>();
        holder.Renderer = renderer;
        holder.Child = child.Transform;
        holder.Outside = outside.Transform;
        holder.Children.Add(child.Transform);
        holder.RuntimeOnly = 9;

        var copy = world.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.False(copy.IsTemplate);
        // The clone has no parent, so its world position equals the local position set on the
        // template.
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        var copiedChild = copy.Transform.Find("face")!;
        Assert.Same(copiedChild, h.Child);
        Assert.Same(copiedChild.SceneObject.GetComponent<SpriteRenderer>(), h.Renderer);
        Assert.NotSame(renderer, h.Renderer);
        Assert.Equal(3, h.Renderer!.SortingOrder);
        Assert.Same(outside.Transform, h.Outside); // outside the hierarchy: shared
        Assert.Same(copiedChild, h.Children.Single());
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.Equal(0, h.RuntimeOnly); // not an editor-set value

        // Both the array and the renderer are written through the clone, because a shared instance
        // would show the new value on the template's side as well.
        h.Numbers[0] = 42;
        h.Renderer.SortingOrder = 8;
        Assert.Equal(1, holder.Numbers[0]);
        Assert.Equal(3, renderer.SortingOrder);
    }

    [Fact]
    public void Templates_never_update_and_clones_of_live_objects_get_their_own_lifecycle()
    {
        var world = Host.World;
        var template = world.CreateTemplate("T");
        var counter = template.AddComponent<Counter>();
        var live = world.Instantiate(template);
        // Here the source is itself a running clone, not a template. The suffix is added once per
        // clone, which turns T(Clone) into T(Clone)(Clone).
        var second = world.Instantiate(live, parent: null);
        Host.RunFrames(3);
        Assert.Equal(0, counter.Updates);
        Assert.Equal(3, live.GetComponent<Counter>()!.Updates);
        Assert.Equal(3, second.GetComponent<Counter>()!.Updates);
        Assert.Equal("T(Clone)(Clone)", second.Name);
    }

    [Fact]
    public void Templates_load_by_resource_path_and_unknown_paths_give_nothing()
    {
        var world = Host.World;
        // Counts the builder's runs. The loads of Prefabs/UI/Fader below, including the one that
        // finds no SpriteRenderer, must share one template.
        int builds = 0;
        world.Resources.RegisterTemplate("Prefabs/UI/Fader", w => { builds++; var t = w.CreateTemplate("Fader"); t.AddComponent<Counter>(); return t; });
        Assert.NotNull(world.Resources.Load<SceneObject>("Prefabs/UI/Fader"));
        // Asking for a component type returns that component of the template, and null if the
        // template has none.
        Assert.NotNull(world.Resources.Load<Counter>("Prefabs/UI/Fader"));
        Assert.Null(world.Resources.Load<SceneObject>("Prefabs/UI/Missing"));
        Assert.Null(world.Resources.Load<SpriteRenderer>("Prefabs/UI/Fader"));
        Assert.Equal(1, builds);
        // A path that climbs out with .. is an error that throws, unlike an unknown path, which
        // gives null.
        Assert.Throws<ResourcePathException>(() => world.Resources.Load<SceneObject>("../secrets"));
    }

    [Fact]
    public void A_list_field_without_an_initialiser_is_refused_by_name_unless_it_is_empty()
    {
        var world = Host.World;
        var template = world.CreateTemplate("T");
        var holder = template.AddComponent<NoListOfItsOwn>();

        // A null list has nothing to copy, so the clone goes through and its field stays null.
        Assert.Null(world.Instantiate(template).GetComponent<NoListOfItsOwn>()!.Values);

        holder.Values = [1, 2];
        var refused = Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));
        Assert.Contains("NoListOfItsOwn.Values", refused.Message, StringComparison.Ordinal);
        // The refused clone must leave the template's own list as it was.
        Assert.Equal([1, 2], holder.Values);
    }
}
