using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class DrawOrderTests : RunningWorld
{
    private SpriteRenderer Add(string name, string layer, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromShape(ShapeKind.Circle, 1, 1);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private List<string> Drawn() =>
        Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Source2 is SpriteRenderer).Select(c => ((SpriteRenderer)c.Source2!).Name).ToList();

    [Fact]
    public void Renderers_draw_by_layer_then_order_and_follow_later_changes()
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        Host.World.Rendering.Layers.Add("Front");
        var a = Add("a", "Front", 0);
        var b = Add("b", SortingLayers.Default, 5);
        var c = Add("c", SortingLayers.Default, 1);
        Host.Tick();
        Assert.Equal(["c", "b", "a"], Drawn());

        c.SortingOrder = 9;      // a ball lifted above the others
        Host.Tick();
        Assert.Equal(["b", "c", "a"], Drawn());

        a.SortingLayer = "Unknown"; // unknown layers sort with the default one
        b.Enabled = false;
        Host.Tick();
        Assert.Equal(["a", "c"], Drawn());

        Host.World.Rendering.Layers.Add("Unknown");
        b.Enabled = true;
        Host.Tick();
        Assert.Equal(["b", "c", "a"], Drawn());
    }
}
