using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// The one full-screen curtain, kept across scene loads and drawn over everything by a camera of its
/// own. Folded means closed (opaque), unfolded means open. Until it is fully open it covers the board
/// (an input layer that takes no key and no tap).
/// </summary>
public sealed class ScreenFader : Component
{
    /// <summary>Where the curtain's template is registered.</summary>
    public const string TemplatePath = "Prefabs/UI/Fader";

#pragma warning disable IDE1006 // the one fader keeps the name the design gives it
    private static ScreenFader? _instance;
#pragma warning restore IDE1006

    [Serialized] private Camera? _camera;
    [Serialized] private Image? _screen;
    [Serialized] private SceneObject? _accessory;
    [Serialized] private float _span = 1.5f;
    [Serialized] private Color _color = Color.White;
    private float _alpha = 1f;

    /// <summary>The live curtain, or null before <see cref="Create"/>.</summary>
    public static ScreenFader? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public static bool IsUnfold => Instance is { } f && f._alpha <= 0f;
    public static bool IsFolded => Instance is { } f && f._alpha >= 1f;

    public float Alpha => _alpha;
    public float Span => _span;
    public Camera? Camera => _camera;
    public Image? Screen => _screen;
    public SceneObject? Accessory => _accessory;

    internal void Configure(Camera camera, Image screen, SceneObject accessory, Color color)
    {
        _camera = camera;
        _screen = screen;
        _accessory = accessory;
        _color = color;
    }

    /// <summary>Makes the curtain from the template at <paramref name="path"/>; it survives scene loads.</summary>
    public static ScreenFader? Create(string path, float span)
    {
        var world = World.Current;
        var template = world.Resources.Load<ScreenFader>(path);
        if (template is null) return null;
        var fader = world.Instantiate(template);
        fader._span = span;
        fader.SceneObject.DontDestroyOnLoad();
        _instance = fader;
        // The frames it hides need not keep the pace: the host runs them at once.
        world.Rendering.Curtain = fader._screen;
        return fader;
    }

    /// <summary>Puts the curtain over <paramref name="camera"/>: its camera joins that camera's overlay stack.</summary>
    public static void Link(Camera camera)
    {
        var f = Instance;
        if (f?._camera is null || camera.Stack.Contains(f._camera)) return;
        camera.Stack.Add(f._camera);
    }

    public static void SetFadeColor(Color col)
    {
        var f = Instance;
        if (f?._screen is null) return;
        f._screen.Color = new Color(col.R, col.G, col.B, f._alpha);
    }

    public static void Fold() => Instance?.SetAlpha(1f);

    public static void Unfold() => Instance?.SetAlpha(0f);

    /// <summary>Closes the curtain, one step per frame; start it as a routine or await it.</summary>
    public static IEnumerator FadeOut()
    {
        if (Instance is { } f) yield return f.FadeOutScreen();
    }

    /// <summary>Opens the curtain, one step per frame.</summary>
    public static IEnumerator FadeIn()
    {
        if (Instance is { } f) yield return f.FadeInScreen();
    }

    // While not fully open the curtain covers the board; it takes no key and lets the pointer through.
    protected override void Awake()
    {
        var layer = SceneObject.AddComponent<InputLayer>();
        layer.Keys = LayerKeys.None;
        layer.TakesPointer = false;
        layer.ShownWhile = () => _alpha > 0f;
    }

    protected override void Start()
    {
        if (_screen is null) return;
        _screen.Color = _screen.Color.WithAlpha(_alpha);
    }

    public IEnumerator FadeOutScreen()
    {
        _screen!.Enabled = true;
        var col = _screen.Color;
        float deltaA = World.Time.DeltaTime / _span;
        float a = _alpha;
        while (a < 1f)
        {
            _alpha = Math.Min(a, 1f);
            _screen.Color = new Color(col.R, col.G, col.B, a);
            yield return null;
            a += deltaA;
        }
        SetAlpha(1f);
    }

    public IEnumerator FadeInScreen()
    {
        _accessory?.SetActive(false);
        var col = _screen!.Color;
        float deltaA = World.Time.DeltaTime / _span;
        float a = _alpha;
        while (a > 0f)
        {
            _alpha = Math.Max(0f, a);
            _screen.Color = new Color(col.R, col.G, col.B, a);
            yield return null;
            a -= deltaA;
        }
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (_screen is null) return;
        _screen.Color = new Color(_color.R, _color.G, _color.B, alpha);
        _screen.Enabled = alpha > 0f;
        _accessory?.SetActive(_screen.Enabled);
    }
}
