/*
 * Checks the order in which sprite renderers reach the draw list: by sorting layer, then sorting
 * order, then creation. Add makes a renderer, a tick draws a frame, and Drawn reads the names back
 * from that frame's commands. One test walks through chosen changes; the other applies seeded
 * random changes and compares each frame with a full sort done by the test. Both create a main
 * camera before the first tick.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class DrawOrderTests : RunningWorld
{
    /// <summary>
    /// The name goes on the scene object, and Drawn reads the same name back through the renderer.
    /// </summary>
    private SpriteRenderer Add(string name, string layer, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromShape(ShapeKind.Circle, 1, 1);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Reads the last frame drawn, so a change shows up only after another tick. Commands that do
    /// not come from a sprite renderer are dropped.
    /// </summary>
    private List<string> Drawn() =>
        Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Source2 is SpriteRenderer).Select(c => ((SpriteRenderer)c.Source2!).Name).ToList();

    [Fact]
    public void Renderers_draw_by_layer_then_order_and_follow_later_changes()
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        // Layers added later draw later: a is last in Front although its order 0 is the lowest,
        // while c (1) and b (5) share the default layer.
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

        // Registering the name gives a layer to a, which already used it, and moves it from before
        // c to the end without touching the renderer.
        Host.World.Rendering.Layers.Add("Unknown");
        b.Enabled = true;
        Host.Tick();
        Assert.Equal(["b", "c", "a"], Drawn());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Renderers_enabled_disabled_and_reordered_between_frames_draw_as_a_full_sort_would(int seed)
    {
        // The drawing order is kept from frame to frame and mended by each change: after any run of
        // changes it must equal sorting every enabled renderer by layer, order and creation afresh.
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var layers = Host.World.Rendering.Layers;
        layers.Add("Middle");
        layers.Add("Front");
        // Listed in the order the layers draw, so the index of a name serves as its rank in the
        // expected sort.
        string[] names = [SortingLayers.Default, "Middle", "Front"];
        var random = new Random(seed);
        var all = new List<SpriteRenderer>();
        // Three layers and four orders make only 12 combinations for 40 renderers, so ties are
        // certain and creation order has to settle them.
        for (int i = 0; i < 40; i++) all.Add(Add($"r{i}", names[random.Next(3)], random.Next(4)));
        Host.Tick();
        for (int frame = 0; frame < 60; frame++)
        {
            // Zero to three changes per frame; a frame with none checks that the kept order
            // survives untouched.
            for (int change = random.Next(4); change > 0; change--)
            {
                var r = all[random.Next(all.Count)];
                switch (random.Next(5))
                {
                    case 0: r.Enabled = !r.Enabled; break;
                    case 1: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                    case 2: r.SortingOrder = random.Next(4); break;
                    case 3: r.SortingLayer = names[random.Next(3)]; break;
                    // New renderers go at the end, which keeps the list index equal to the order
                    // of creation, the last sort key below.
                    default: all.Add(Add($"r{all.Count}", names[random.Next(3)], random.Next(4))); break;
                }
            }
            Host.Tick();
            var expected = all
                .Select((r, created) => (r, created))
                .Where(x => x.r.IsActiveAndEnabled)
                .OrderBy(x => Array.IndexOf(names, x.r.SortingLayer)).ThenBy(x => x.r.SortingOrder).ThenBy(x => x.created)
                .Select(x => x.r.Name)
                .ToList();
            Assert.Equal(expected, Drawn());
        }
    }
}
