using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.UI;
using Plinth.Sounds;

namespace Brindle.UserInterfaces;

/// <summary>
/// The kit's modal dialog: an optional title, a content area, a positive and a negative button and, when
/// cancelable, a click outside the panel to cancel. <see cref="Show"/> fades it in with interface input
/// off until 0.2 s after the fade; the buttons report through <see cref="OnSelected"/> and leave closing
/// to its listeners. <see cref="Close"/> fades it out, destroys it and restores the input state that was
/// in force before it opened. A dialog is single-use: a second <see cref="Show"/> is ignored, and a dialog
/// closed without being shown leaves the input state alone. It is an input layer over the board: while it
/// is there the keys are its own, Tab and Enter work its buttons once it is open, and Escape, once it is
/// open, does what a click outside does.
/// </summary>
public class BrinDialog : Component
{
    public enum Result { Canceled = -3, Negative = -2, Positive = -1 }

    /// <summary>Raised with the dialog's outcome.</summary>
    public sealed class BrinDialogEvent : EngineEventBase<Action<Result>>
    {
        public void Invoke(Result result)
        {
            foreach (var listener in Snapshot)
            {
                try { listener(result); }
                catch (Exception e) { Report(e); }
            }
        }
    }

    /// <summary>Opacity gained or lost per second of a fade: a full fade takes 0.25 s.</summary>
    private const float FadeSpeed = 4f;

    /// <summary>How long input stays off after the fade-in has ended.</summary>
    private const double InputBlockSeconds = 0.2;

    [Serialized] private Text? _title;
    [Serialized] private Text? _positiveText;
    [Serialized] private Text? _negativeText;
    [Serialized] private RectTransform? _content;
    [Serialized] private BrinButton? _positive;
    [Serialized] private BrinButton? _negative;
    [Serialized] private string _openSe = "";
    [Serialized] private BrinDialogEvent _onSelected = new();
    [Serialized] private EngineEvent _onCancel = new();
    public bool IsCancelable;
    private CanvasGroup? _canvasGroup;
    private int _result;
    private bool _isClosing;
    private bool _shown;
    private bool _open;
    private Routine? _showing;
    private InputLayer? _layer;

    /// <summary>A choice has been made (a button, or a cancel by a click outside).</summary>
    public bool IsSelected { get; private set; }

    public BrinDialogEvent OnSelected => _onSelected;

    /// <summary>Raised before <see cref="OnSelected"/> when a click outside cancels the dialog.</summary>
    public EngineEvent OnCancel => _onCancel;

    /// <summary>The title line; null when the dialog has none, and then writes are dropped.</summary>
    public string? Title
    {
        get => _title?.Content;
        set
        {
            if (_title is not null) _title.Content = value ?? "";
        }
    }

    public string PositiveText
    {
        set
        {
            if (_positiveText is not null) _positiveText.Content = value ?? "";
        }
    }

    public string NegativeText
    {
        set
        {
            if (_negativeText is not null) _negativeText.Content = value ?? "";
        }
    }

    /// <summary>The name of the sound effect <see cref="Show"/> plays; empty plays nothing.</summary>
    public string OpenSe
    {
        get => _openSe;
        set => _openSe = value ?? "";
    }

    public int GetResult() => _result;

    /// <summary>What the positive button reports from now on: a <see cref="Result"/> or a value of a derived dialog's own.</summary>
    protected void SetResult(int resultValue) => _result = resultValue;

    internal void Configure(Text? title, Text positiveText, Text negativeText, RectTransform content, BrinButton positive, BrinButton negative)
    {
        _title = title;
        _positiveText = positiveText;
        _negativeText = negativeText;
        _content = content;
        _positive = positive;
        _negative = negative;
    }

    protected override void Awake()
    {
        _layer = SceneObject.GetComponent<InputLayer>() ?? SceneObject.AddComponent<InputLayer>();
        _layer.OnEscape = () =>
        {
            if (_open && !_isClosing) OnClickOutsize(null);
        };
    }

    protected override void Start() => InitializeComponent();

    /// <summary>Resets the outcome to <see cref="Result.Positive"/> and connects the two buttons.</summary>
    protected void InitializeComponent()
    {
        IsSelected = false;
        _result = (int)Result.Positive;
        _positive?.OnClick.AddListener(_ =>
        {
            IsSelected = true;
            _onSelected.Invoke((Result)_result);
        });
        _negative?.OnClick.AddListener(_ =>
        {
            IsSelected = true;
            _result = (int)Result.Negative;
            _onSelected.Invoke(Result.Negative);
        });
    }

    /// <summary>Plays the opening sound, turns input off and fades the dialog in.</summary>
    public void Show()
    {
        // Single-use: a second push would save "off" as the state to restore, and input would stay off.
        if (_shown || _isClosing) return;
        _shown = true;
        if (!string.IsNullOrEmpty(_openSe)) SoundManager.Instance.Play(SoundKind.Se, _openSe, 0);
        EventSystemManager.Instance.PushState(false);
        _showing = StartRoutine(ShowDialog());
    }

    protected RectTransform? GetContentView() => _content;

    internal RectTransform? ContentArea => _content;

    /// <summary>Puts a view into the content area, which takes the view's height and keeps its own width.</summary>
    public void AddContentView(SceneObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_content is null) return;
        view.Transform.SetParent(_content.Transform, keepWorldPosition: false);
        var rect = view.GetComponent<RectTransform>();
        if (rect is null)
        {
            World.Log.Info("View has no RectTransform");
            return;
        }
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, rect.SizeDelta.Y);
    }

    /// <summary>The click handler of the area around the panel: cancels and closes a cancelable dialog.</summary>
    public void OnClickOutsize(PointerEventData? eventData)
    {
        if (!IsCancelable) return;
        _result = (int)Result.Canceled;
        IsSelected = true;
        _onCancel.Invoke();
        _onSelected.Invoke(Result.Canceled);
        StartRoutine(Dismiss());
    }

    /// <summary>Fades the dialog out and destroys it; a second close is ignored.</summary>
    public void Close() => StartRoutine(Dismiss());

    private IEnumerator ShowDialog()
    {
        yield return FadeIn();
        double start = World.Time.Time;
        // Float frame times fall a hair short of the span; the engine's own delays allow the same.
        while (World.Time.Time - start < InputBlockSeconds - 1e-6) yield return null;
        EventSystemManager.Instance.OverwriteState(true);
        _open = true;
    }

    private IEnumerator Dismiss()
    {
        if (_isClosing) yield break;
        _isClosing = true;
        _open = false;
        if (_layer is not null) _layer.IsClosing = true;
        // Closed while still opening: the opening must not switch input back on, nor fight the fade.
        _showing?.Stop();
        // Only a dialog that pushed the input state touches it: one never shown has nothing to restore.
        if (_shown) EventSystemManager.Instance.OverwriteState(false);
        yield return FadeOut();
        SceneObject.Destroy();
        if (_shown) EventSystemManager.Instance.PopState();
    }

    private IEnumerator FadeIn()
    {
        var group = GetCanvasGroup();
        while (group.Alpha < 1f)
        {
            group.Alpha = MathF.Min(1f, group.Alpha + FadeSpeed * World.Time.DeltaTime);
            yield return null;
        }
    }

    private IEnumerator FadeOut()
    {
        var group = GetCanvasGroup();
        while (group.Alpha > 0f)
        {
            group.Alpha = MathF.Max(0f, group.Alpha - FadeSpeed * World.Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>The dialog's group, made transparent on first use so the first fade starts from nothing.</summary>
    private CanvasGroup GetCanvasGroup()
    {
        if (_canvasGroup is null)
        {
            _canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            _canvasGroup.Alpha = 0f;
        }
        return _canvasGroup;
    }
}
