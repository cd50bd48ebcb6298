using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with an overlay canvas of one canvas unit per pixel and an event dispatcher.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width: width, height: height);
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Dispatcher = new SceneObject("Events").AddComponent<EventDispatcher>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventDispatcher Dispatcher { get; }
    public InputState Input => Host.World.Input;

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) placed by its bottom-left corner.</summary>
    public static SceneObject Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return obj;
    }

    public SceneObject Place(string name, float x, float y, float w, float h) => Place(name, Canvas.Transform, x, y, w, h);

    public Image AddImage(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Place(name, parent ?? Canvas.Transform, x, y, w, h).AddComponent<Image>();

    public (Button Button, Image Image) AddButton(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var image = AddImage(name, x, y, w, h, parent);
        var button = image.SceneObject.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>A viewport with a scroll view over a text hanging from its top that takes the height it needs.</summary>
    public (ScrollView View, Text Body) AddScrollingText(float x, float y, float w, float h, float fontSize, string content)
    {
        var viewport = AddImage("Viewport", x, y, w, h);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var body = new SceneObject("Body", viewport.Transform).AddComponent<Text>();
        var rt = body.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 10);
        body.FontSize = fontSize;
        body.FitHeight = true;
        body.Content = content;
        view.Content = rt;
        return (view, body);
    }

    /// <summary>The single command drawn for <paramref name="source"/> in the last frame.</summary>
    public DrawCommand DrawnBy(object source)
    {
        DrawCommand? found = null;
        foreach (var c in Host.Renderer.LastFrame.Items)
        {
            if (!ReferenceEquals(c.Source2, source)) continue;
            Assert.Null(found);
            found = c;
        }
        Assert.NotNull(found);
        return found.Value;
    }

    /// <summary>The sources of the last frame's commands, in drawing order.</summary>
    public List<object?> DrawOrder()
    {
        var list = new List<object?>();
        foreach (var c in Host.Renderer.LastFrame.Items) list.Add(c.Source2);
        return list;
    }

    public void MovePointer(Vector2 screen) => Host.Input.Enqueue(i => i.SetPointerPosition(screen));

    public void Dispose() => Host.Dispose();
}
