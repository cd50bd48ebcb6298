using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Plinth.Sounds;

namespace App.Libs.CommonTextWindows;

/// <summary>
/// A window with a title and a long text from a text resource (the privacy policy, the terms of use) in a
/// scroll view. It fades in, takes its controls only once fully open, and on close fades out, raises
/// <see cref="OnClose"/> once and destroys itself. It is an input layer over the board: Escape closes it
/// while it is the topmost window, and its scroll keys are its own.
/// </summary>
public sealed class CommonTextWindow : Component
{
    public const string TemplatePath = "Prefabs/UI/CommonTextWindow";

    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>What the body says when the text resource is not there.</summary>
    public const string MissingText = "This text could not be found in the game's content.";

    /// <summary>What the body says when the text resource is there but cannot be read (the log says why).</summary>
    public const string UnreadableText = "This text could not be read from the game's content.";

    /// <summary>What the body says when the text resource holds nothing.</summary>
    public const string EmptyText = "This text is empty in the game's content.";

    [Serialized] private CanvasGroup _canvasGroup = null!;
    [Serialized] private Text _title = null!;
    [Serialized] private Text _content = null!;
    [Serialized] private string _closeSoundName = "";
    [Serialized] private EngineEvent _onCloseEvent = new();
    [Serialized] private ScrollView _scrollView = null!;
    [Serialized] private Button _closeButton = null!;
    [Serialized] private PointerEventTrigger _outside = null!;
    [Serialized] private RectTransform? _scrollThumb;
    private bool _closing;
    private InputLayer _layer = null!;

    internal void Configure(CanvasGroup group, Text title, Text content, string closeSound, ScrollView scroll, Button close, PointerEventTrigger outside, RectTransform thumb)
    {
        (_canvasGroup, _title, _content, _closeSoundName) = (group, title, content, closeSound);
        (_scrollView, _closeButton, _outside, _scrollThumb) = (scroll, close, outside, thumb);
    }

    /// <summary>
    /// Opens the window under <paramref name="root"/> with <paramref name="title"/> and the whole text of the
    /// resource <paramref name="contentAssetName"/>. A text that is missing, cannot be read or is empty opens
    /// the window all the same, saying so in a line (<see cref="MissingText"/>, <see cref="UnreadableText"/>,
    /// <see cref="EmptyText"/>), and logs a warning with the reason.
    /// </summary>
    public static CommonTextWindow Create(string title, string contentAssetName, Transform root)
    {
        var world = World.Current;
        var template = world.Resources.Load<CommonTextWindow>(TemplatePath)
            ?? throw new InvalidOperationException($"No template is registered at \"{TemplatePath}\".");
        string body = ReadBody(world, title, contentAssetName);
        var window = world.Instantiate(template, root);
        window.Title = title;
        window.Content = body;
        return window;
    }

    private static string ReadBody(World world, string title, string contentAssetName)
    {
        string what = $"The text {Excerpt.Quote(contentAssetName ?? "", Excerpt.PathLength)} of the window \"{title}\"";
        if (string.IsNullOrEmpty(contentAssetName))
        {
            world.Log.Warning($"{what} is not in the content: no text is named.");
            return MissingText;
        }
        try
        {
            string text = world.Resources.LoadText(contentAssetName);
            if (text.Length > 0) return text;
            world.Log.Warning($"{what} holds nothing: {ContentRoot.EmptyReason}.");
            return EmptyText;
        }
        catch (RecordException e) when (e.Fault == RecordFault.Missing)
        {
            world.Log.Warning($"{what} is not in the content: {e.Message}");
            return MissingText;
        }
        catch (RecordException e)
        {
            world.Log.Warning($"{what} cannot be shown: {e.Message}");
            return UnreadableText;
        }
        catch (ResourcePathException e)
        {
            world.Log.Warning($"{what} cannot be shown: {e.Message}");
            return UnreadableText;
        }
    }

    public string Title
    {
        get => _title.Content;
        set => _title.Content = value;
    }

    public string Content
    {
        set => _content.Content = value;
    }

    /// <summary>The body as set, markup and all.</summary>
    internal string ContentText => _content.Content;

    public EngineEvent OnClose => _onCloseEvent;

    public bool IsClosing => _closing;

    public CanvasGroup CanvasGroup => _canvasGroup;
    public ScrollView ScrollView => _scrollView;
    public Button CloseButton => _closeButton;

    protected override void Awake()
    {
        _closeButton.OnClick.AddListener(() => CloseWindow(null));
        _outside.Add(PointerEventKind.Click, CloseWindow);
        _layer = SceneObject.AddComponent<InputLayer>();
        _layer.OnEscape = () => CloseWindow(null);
        _layer.OnKey = Scroll;
    }

    protected override void Start()
    {
        _canvasGroup.Alpha = 0f;
        _canvasGroup.Interactable = false;
        World.Tweens.Fade(_canvasGroup, 1f, FadeSeconds).OnComplete(() => _canvasGroup.Interactable = true);
    }

    /// <summary>
    /// Closes the window: the close sound, then a fade out, then <see cref="OnClose"/> and the object goes.
    /// Only a fully open window closes, so a click during either fade does nothing and the event is raised once.
    /// </summary>
    public void CloseWindow(PointerEventData? ev)
    {
        if (_closing || !_canvasGroup.Interactable) return;
        _closing = true;
        _layer.IsClosing = true;
        if (!string.IsNullOrEmpty(_closeSoundName)) SoundManager.Instance.Play(SoundKind.Se, _closeSoundName, 0);
        _canvasGroup.Interactable = false;
        World.Tweens.Fade(_canvasGroup, 0f, FadeSeconds).OnComplete(() =>
        {
            _onCloseEvent.Invoke();
            if (IsAlive) World.Destroy(SceneObject);
        });
    }

    protected override void Update() => UpdateThumb();

    /// <summary>Page Up and Page Down a view's height, Home and End to the ends, the arrows a line or two; only while fully open.</summary>
    private void Scroll(KeyPress press)
    {
        if (!_canvasGroup.Interactable) return;
        float page = MathF.Max(40f, _scrollView.SceneObject.GetComponent<RectTransform>()!.Rect.Height - _content.FontSize * 1.5f);
        switch (press.Key)
        {
            case Key.PageDown: _scrollView.Offset += page; break;
            case Key.PageUp: _scrollView.Offset -= page; break;
            case Key.End: _scrollView.Offset = _scrollView.MaxOffset; break;
            case Key.Home: _scrollView.Offset = 0f; break;
            case Key.Down: _scrollView.Offset += _content.FontSize * 2f; break;
            case Key.Up: _scrollView.Offset -= _content.FontSize * 2f; break;
        }
    }

    // The thumb shows how much of the text is in view and where.
    private void UpdateThumb()
    {
        if (_scrollThumb is null) return;
        float viewport = _scrollView.SceneObject.GetComponent<RectTransform>()!.Rect.Height;
        float max = _scrollView.MaxOffset;
        float total = viewport + max;
        if (total <= 0f) return;
        float shown = viewport / total;
        float top = 1f - _scrollView.Offset / total;
        _scrollThumb.SceneObject.SetActive(max > 0.5f);
        _scrollThumb.AnchorMin = _scrollThumb.AnchorMin with { Y = top - shown };
        _scrollThumb.AnchorMax = _scrollThumb.AnchorMax with { Y = top };
    }
}
