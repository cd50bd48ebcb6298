/*
 * Checks the small setters and helpers for colours, rectangles, transforms and layers against a
 * live world. UI components are built under a canvas made in the constructor, because the colour
 * tests look at what the renderer drew as well as at the property. The other tests need just bare
 * scene objects and read the changed values straight back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;
using Plinth.Extensions;

namespace Plinth.Tests.Extensions;

public sealed class EngineObjectExtensionTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly Transform _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so world and canvas are fresh each time and no
    /// colour, size or layer carries over.
    /// </summary>
    public EngineObjectExtensionTests()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        _canvas = root.Transform;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The RectTransform goes on first with a size of 100 by 50; the size test relies on that 50
    /// staying put while it changes the width.
    /// </summary>
    private T Add<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name, _canvas);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Runs one frame, then looks in that frame's draw list for the item whose source is this very
    /// object. A change that does not reach the renderer within the frame shows up as the old
    /// colour, and an object that was not drawn throws instead of giving a default colour.
    /// </summary>
    private Color Drawn(object source)
    {
        _world.Host.Tick();
        foreach (ref readonly var c in _world.Host.Renderer.LastFrame.Items)
            if (ReferenceEquals(c.Source2, source)) return c.Color;
        throw new InvalidOperationException($"{source} was not drawn.");
    }

    [Fact]
    public void Image_alpha_and_brightness_change_only_their_channels_and_redraw()
    {
        var image = Add<Image>("image");
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Assert.Equal(0.5f, Drawn(image).A, 5);

        // Brightness replaces red, green and blue with one value rather than scaling them: 0.2,
        // 0.4 and 0.6 all become 0.8, and alpha stays at 0.5.
        image.ModifyBrightness(0.8f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.5f), image.Color);

        image.ModifyAlpha(0.25f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.25f), image.Color);
        Assert.Equal(0.25f, Drawn(image).A, 5);
    }

    [Fact]
    public void Raw_image_alpha_and_brightness_change_only_their_channels_and_redraw()
    {
        var raw = Add<RawImage>("raw");
        raw.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // Drawing once before the changes means the last check can pass only if the image is drawn
        // again with new values.
        Assert.Equal(0.4f, Drawn(raw).G, 5);

        raw.ModifyBrightness(0.8f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.5f), raw.Color);

        raw.ModifyAlpha(1f);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), raw.Color);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), Drawn(raw));
    }

    [Fact]
    public void Sprite_renderer_alpha_keeps_the_colour()
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Color = new Color(0.1f, 0.2f, 0.3f, 1f);

        renderer.ModifyAlpha(0.4f);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), renderer.Color);
    }

    [Fact]
    public void Width_and_height_set_the_size_delta_and_the_layout_follows()
    {
        var rect = Add<Image>("bar").RectTransform;

        rect.ModifyWidth(240);
        Assert.Equal(new Vector2(240, 50), rect.SizeDelta);
        // No frame runs between the change and this read, so the rectangle has to be up to date as
        // soon as the size delta is set.
        Assert.Equal(240, rect.Rect.Width, 3);

        rect.ModifyHeight(12);
        Assert.Equal(new Vector2(240, 12), rect.SizeDelta);
        Assert.Equal(12, rect.Rect.Height, 3);
    }

    [Fact]
    public void Local_position_x_and_y_are_replaced_one_at_a_time()
    {
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        // The value replaces x and is not added to it: adding would give 1 - 4 = -3.
        t.ModifyLocalPositionX(-4);
        Assert.Equal(new Vector3(-4, 2, 3), t.LocalPosition);

        t.ModifyLocalPositionY(9);
        Assert.Equal(new Vector3(-4, 9, 3), t.LocalPosition);
    }

    [Fact]
    public void Distance_is_measured_between_world_positions()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1.5f, 0); // world (10, 3, 0)
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(14, 0, 0);

        // The offset is (4, -3, 0), so the distance is the root of 16 + 9, which is 5. Using local
        // positions would miss the parent's offset and scale and give about 14.
        Assert.Equal(5f, child.Distance(other), 5);
        Assert.Equal(5f, other.Distance(child), 5);
        Assert.Equal(0f, other.Distance(other));
    }

    [Fact]
    public void Layers_are_set_on_the_whole_hierarchy_below_and_nowhere_else()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var a1x = new SceneObject("a1x", a1.Transform);
        var b = new SceneObject("b", root.Transform);
        var outside = new SceneObject("outside") { Layer = 3 };
        // An inactive object deep in the tree shows that the walk does not skip what is switched
        // off.
        a1x.SetActive(false);

        a.SetLayerRecursive(7);

        Assert.Equal([0, 7, 7, 7, 0, 3], new[] { root, a, a1, a1x, b, outside }.Select(o => o.Layer));
        root.SetLayerRecursive(5);
        Assert.Equal([5, 5, 5, 5, 5, 3], new[] { root, a, a1, a1x, b, outside }.Select(o => o.Layer));
    }
}
