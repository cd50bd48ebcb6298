using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Raylib_cs;

namespace WindowProbe;

/// <summary>
/// A button on the left half of the window and bare world on the right. At fixed frames real X events
/// arrive, each burst within one frame: a click on the button, a click on the world, a tap of R and
/// Alt+Enter; then Ctrl+Y and Shift+Tab with 12 ms between their events. At the end the probe prints
/// what the interface, the game's input and the host made of them.
/// </summary>
internal sealed class InputProbe : Component
{
    public const string SceneName = "InputProbe";
    public const int Frames = 60;
    private static readonly Vector2 s_onButton = new(120, 480), s_onWorld = new(420, 480);

    public const uint ChordGapMs = 12;

    public int ButtonClicks, WorldPresses, WorldReleases, RPresses, EnterPresses, ControlY, ShiftTab;
    private int _frame;

    public static InputProbe? Current { get; private set; }

    public static void Register(World world) => world.Scenes.Register(SceneName, _ => Build());

    private static void Build()
    {
        new SceneObject("Events").AddComponent<EventDispatcher>();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var button = new SceneObject("Button", root.Transform);
        var rect = button.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(20, 200);
        rect.SizeDelta = new Vector2(230, 560);
        button.AddComponent<Engine.UI.Image>().Color = new Engine.Core.Color(0.3f, 0.5f, 0.9f, 1f);
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();
        button.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => probe.ButtonClicks++);
        Current = probe;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PrimaryPressedInWorld) WorldPresses++;
        if (input.PrimaryReleasedInWorld) WorldReleases++;
        if (input.WasKeyPressed(Key.R)) RPresses++;
        if (input.WasKeyPressed(Key.Enter)) EnterPresses++;
        if (input.WasKeyPressed(Key.Y, KeyModifiers.Control)) ControlY++;
        if (input.WasKeyPressed(Key.Tab, KeyModifiers.Shift)) ShiftTab++;

        // Sent during the frame, read by the window all together before the next one.
        _frame++;
        var window = Raylib.GetWindowPosition();
        switch (_frame)
        {
            case 5: XTest.MoveTo((int)(window.X + s_onButton.X), (int)(window.Y + s_onButton.Y)); break;
            case 10: XTest.ClickAt((int)(window.X + s_onButton.X), (int)(window.Y + s_onButton.Y)); break;
            case 20: XTest.ClickAt((int)(window.X + s_onWorld.X), (int)(window.Y + s_onWorld.Y)); break;
            case 30: XTest.TapR(); break;
            case 40: XTest.AltEnter(); break;
            case 45: XTest.Chord(XTest.LeftControlKey, XTest.LetterY, ChordGapMs); break;
            case 50: XTest.Chord(XTest.LeftShiftKey, XTest.TabKey, ChordGapMs); break;
        }
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"button={ButtonClicks} worldPress={WorldPresses} worldRelease={WorldReleases} r={RPresses} enter={EnterPresses} fullscreen={Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)} ctrlY={ControlY} shiftTab={ShiftTab}");
}
