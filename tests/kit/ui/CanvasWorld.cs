using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace Brindle.Tests.UserInterfaces;

/// <summary>
/// A started headless scene with an event dispatcher and a canvas of one unit per pixel (540×960 unless
/// told), so positions on the canvas are the pointer's screen pixels.
/// </summary>
internal sealed class CanvasWorld : IDisposable
{
    public CanvasWorld(int width = 540, int height = 960, Action<TempWorld>? content = null, Action<World>? register = null)
    {
        Temp = new TempWorld(width: width, height: height);
        content?.Invoke(Temp);
        register?.Invoke(Temp.World);
        Temp.World.Scenes.Register("S", _ => BuildScene());
        Temp.World.Scenes.Register("Other", _ => BuildScene());
        Host.Start("S");
        Host.Tick();
    }

    public TempWorld Temp { get; }
    public HeadlessHost Host => Temp.Host;
    public World World => Temp.World;
    public Canvas Canvas { get; private set; } = null!;
    public EventDispatcher Dispatcher { get; private set; } = null!;

    /// <summary>An object on the canvas placed by its bottom-left corner, in pixels.</summary>
    public SceneObject Place(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return obj;
    }

    /// <summary>Loads the other registered scene at the end of the next frame and runs that frame.</summary>
    public void LoadOtherScene()
    {
        World.Scenes.Load(World.Scenes.Active.Name == "S" ? "Other" : "S");
        Host.Tick();
    }

    private void BuildScene()
    {
        Dispatcher = new SceneObject("Events").AddComponent<EventDispatcher>();
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public void Dispose() => Temp.Dispose();
}
