using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Benchmarks.Engine;

/// <summary>
/// One idle headless frame with a canvas shaped like the in-game interface: a header image, four texts,
/// two labelled buttons and five hidden full-screen panels with a title and two labelled buttons each.
/// The pointer rests over a button and nothing changes, or the button is clicked within the frame. The
/// baseline is the same world without the canvas.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark : IDisposable
{
    private HeadlessHost _withCanvas = null!;
    private HeadlessHost _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = Create(withCanvas: false);
        _withCanvas = Create(withCanvas: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _withCanvas.Dispose();
        _bare.Dispose();
    }

    public void Dispose()
    {
        _withCanvas?.Dispose();
        _bare?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void WorldOnly() => _bare.Tick();

    [Benchmark]
    public void IdleCanvas() => _withCanvas.Tick();

    /// <summary>A click shorter than a frame on the hovered button: its press and release dispatched in one frame.</summary>
    [Benchmark]
    public void ClickInOneFrame()
    {
        _withCanvas.Input.Enqueue(s_click);
        _withCanvas.Tick();
    }

    private static readonly Vector2 s_onButton = new(150, 100);
    private static readonly Action<InputState> s_click = i =>
    {
        i.PressPrimary(s_onButton);
        i.ReleasePrimary(s_onButton);
    };

    private static HeadlessHost Create(bool withCanvas)
    {
        var data = Path.Combine(Path.GetTempPath(), "ft-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new WorldOptions { DataDirectory = data, ContentDirectory = data });
        host.World.Scenes.Register("Bench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            if (withCanvas) BuildInterface();
        });
        host.Start("Bench");
        // Rest the pointer over the first button so the steady frame includes a hovered control.
        host.Input.Enqueue(i => i.SetPointerPosition(s_onButton));
        host.RunFrames(10); // warm: lists sized, starts done, fades finished
        return host;
    }

    private static void BuildInterface()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        new SceneObject("EventSystem").AddComponent<EventDispatcher>();

        var header = Place("Header", root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(0, 160));
        header.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.5f);

        AddText("Stage", root.Transform, new Vector2(-150, 420), "Stage 12");
        AddText("Goal", root.Transform, new Vector2(150, 420), "Goal <b>2048</b>");
        AddText("Moves", root.Transform, new Vector2(-150, 360), "Moves 37");
        AddText("Best", root.Transform, new Vector2(150, 360), "Best 4096");

        AddButton("Undo", root.Transform, new Vector2(-120, -380), "Undo");
        AddButton("Menu", root.Transform, new Vector2(120, -380), "Menu");

        for (int p = 0; p < 5; p++)
        {
            var panel = Place($"Panel{p}", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
            AddText("Title", panel.Transform, new Vector2(0, 200), $"Panel {p}");
            AddButton("Ok", panel.Transform, new Vector2(-120, -100), "OK");
            AddButton("Cancel", panel.Transform, new Vector2(120, -100), "Cancel");
            panel.SetActive(false);
        }
    }

    private static SceneObject Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private static Text AddText(string name, Transform parent, Vector2 position, string content)
    {
        var text = Place(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(220, 50)).AddComponent<Text>();
        text.Content = content;
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static void AddButton(string name, Transform parent, Vector2 position, string label)
    {
        var obj = Place(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(200, 80));
        obj.AddComponent<Image>().Color = new Color(0.9f, 0.6f, 0.2f);
        obj.AddComponent<Button>();
        var text = Place("Label", obj.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        text.Content = label;
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }
}
