using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Plinth.Sounds;
using R3;

namespace Brindle.UserInterfaces;

/// <summary>
/// The push button of every screen. Clicks reach <see cref="OnClick"/> through a filter (a throttle, or
/// the first click only) so that a double tap does not run an action twice; holding the button raises
/// <see cref="OnPressed"/> after <see cref="PressSpan"/>.
/// </summary>
public class BrinButton : Button
{
    public enum Sensitivity { Sensitive = 0, Normal = 1, Dull = 2, Once = 3 }

    public enum PressTime { Short = 1000, Normal = 2000, Long = 3000 }

    // Seconds: far below a frame, far above the rounding of summed frame times.
    private const double SpanTolerance = 1e-4;

    /// <summary>Listeners receive the button that raised it.</summary>
    public sealed class Event : EngineEventBase<Action<BrinButton>>
    {
        public void Invoke(BrinButton button)
        {
            foreach (var listener in Snapshot)
            {
                try { listener(button); }
                catch (Exception e) { Report(e); }
            }
        }
    }

    /// <summary>Listeners receive the new interactable state.</summary>
    public sealed class StateChangeEvent : EngineEventBase<Action<bool>>
    {
        public void Invoke(bool state)
        {
            foreach (var listener in Snapshot)
            {
                try { listener(state); }
                catch (Exception e) { Report(e); }
            }
        }
    }

    /// <summary>The throttle interval of each sensitivity; <see cref="Sensitivity.Once"/> has none.</summary>
    public static readonly IReadOnlyDictionary<Sensitivity, float> ThrottleSeconds = new Dictionary<Sensitivity, float>
    {
        [Sensitivity.Sensitive] = 0.25f,
        [Sensitivity.Normal] = 0.5f,
        [Sensitivity.Dull] = 0.8f,
    };

    // What a click that no pointer made hands the base button; nothing reads it.
    private static readonly PointerEventData s_shortcutClick = new();

    [Serialized] private Event _onClick = new();
    [Serialized] private StateChangeEvent _onInteractableStateChangedEvent = new();
    [Serialized] private Sensitivity _clickSensitivity = Sensitivity.Normal;
    [Serialized] private Event _onPressed = new();
    [Serialized] private PressTime _pressSpan = PressTime.Normal;
    public bool PreventOnClickAfterPress;
    public string ClickSound = "";
    public string PressSound = "";
    private Text? _text;
    [Serialized] private int _integerData;
    private bool _pressed;
    private bool _onClicked;
    private double _pressTime;
    private IDisposable? _onClickObserver;
    private bool _started;
    private bool _clickPassed;
    // Kept with templates, so a cloned button's label still follows its face.
    [Serialized] private Color _labelFirst;
    [Serialized] private Color _labelSecond;
    [Serialized] private bool _labelFollowsFace;
    private FocusRing? _focusRing;

    public new Event OnClick => _onClick;
    public StateChangeEvent OnInteractableStateChanged => _onInteractableStateChangedEvent;
    public Event OnPressed => _onPressed;

    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            _onInteractableStateChangedEvent?.Invoke(value);
        }
    }

    public Sensitivity ClickSensitivity
    {
        get => _clickSensitivity;
        set
        {
            _clickSensitivity = value;
            if (_started) CreateOnClickObserver();
        }
    }

    /// <summary>Hold time of a long press; values other than the three members are ignored.</summary>
    public PressTime PressSpan
    {
        get => _pressSpan;
        set
        {
            if (Enum.IsDefined(value)) _pressSpan = value;
        }
    }

    /// <summary>The button's label: the first text on the button or below it.</summary>
    public Text? Text => _text ??= SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A free payload for screens that share one handler among several buttons.</summary>
    public int Data
    {
        get => _integerData;
        set => _integerData = value;
    }

    public bool IsPressed => _pressed;

    protected override void Start()
    {
        _started = true;
        CreateOnClickObserver();
        SetupPressDetection();
    }

    protected override void OnDestroy()
    {
        _onClickObserver?.Dispose();
        _onClickObserver = null;
        _focusRing?.Destroy();
        _focusRing = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _focusRing?.Hide();
    }

    /// <summary>Whether the button has the keyboard focus and shows it: selected by a key, live, not held down by the pointer.</summary>
    public bool ShowsFocus => IsSelected && World.Interface.SelectedByKeyboard && IsActiveAndEnabled && IsInteractable() && !(IsPointerDown && IsPointerInside);

    /// <summary>The ring shown while the button has the keyboard focus; null until it first has.</summary>
    public FocusRing? FocusRing => _focusRing;

    private void CreateOnClickObserver()
    {
        _onClickObserver?.Dispose();
        var raw = Observable.FromEvent(h => base.OnClick.AddListener(h), h => base.OnClick.RemoveListener(h), DestroyCancellationToken);
        var filtered = _clickSensitivity == Sensitivity.Once
            ? raw.Take(1)
            : raw.ThrottleFirst(TimeSpan.FromSeconds(ThrottleSeconds[_clickSensitivity]), World.TimeProvider);
        _onClickObserver = filtered.Subscribe(_ => OnButtonEvent());
    }

    private void SetupPressDetection()
    {
        _pressed = false;
        _onClicked = false;
        if (SceneObject.GetComponent<PointerEventTrigger>() is not null) return;
        var trigger = SceneObject.AddComponent<PointerEventTrigger>();
        AddTrigger(trigger, PointerEventKind.Down, PointerDownEventHandler);
        AddTrigger(trigger, PointerEventKind.Up, PointerUpEventHandler);
        AddTrigger(trigger, PointerEventKind.Exit, PointerExitEventHandler);
    }

    private static void AddTrigger(PointerEventTrigger trigger, PointerEventKind kind, Action<PointerEventData> handler) => trigger.Add(kind, handler);

    private void PointerDownEventHandler(PointerEventData _)
    {
        _pressed = false;
        _onClicked = true;
        _pressTime = World.Time.Time;
    }

    private void PointerUpEventHandler(PointerEventData _) => _onClicked = false;

    private void PointerExitEventHandler(PointerEventData _) => _onClicked = false;

    protected override void Update()
    {
        UpdateFocusRing();
        if (!_onClicked || _pressed) return;
        // Frame times summed in floats fall a hair short of the span: that hair is the span all the same.
        if (World.Time.Time - _pressTime < (int)_pressSpan / 1000.0 - SpanTolerance) return;
        _pressed = true;
        PlaySound(PressSound);
        _onPressed.Invoke(this);
    }

    /// <summary>
    /// Clicks the button the way a pointer click does, for keyboard shortcuts: nothing while the button is
    /// inactive or not interactable, then through the click filter, with the click sound and the listeners.
    /// </summary>
    /// <returns>Whether the click got through the filter and reached the listeners.</returns>
    public override bool Click()
    {
        _clickPassed = false;
        OnPointerClick(s_shortcutClick);
        return _clickPassed;
    }

    private void OnButtonEvent()
    {
        if (_pressed)
        {
            _pressed = false;
            _onClicked = false;
            if (PreventOnClickAfterPress) return;
        }
        _clickPassed = true;
        PlaySound(ClickSound);
        _onClick.Invoke(this);
    }

    private void UpdateFocusRing()
    {
        if (ShowsFocus)
        {
            _focusRing ??= FocusRing.Create(this);
            _focusRing?.Show(FaceColor(SelectionState.Selected));
        }
        else
        {
            _focusRing?.Hide();
        }
    }

    private static void PlaySound(string name)
    {
        if (!string.IsNullOrEmpty(name)) SoundManager.Instance.Play(SoundKind.Se, name, 0);
    }

    /// <summary>
    /// Lets the label follow the face: in every state (normal, highlighted, pressed, selected, disabled)
    /// the label takes whichever of the two colours reads better on that state's face, or black or white
    /// when neither is readable there (see <see cref="ColorContrast.MoreReadable"/>).
    /// </summary>
    public void SetLabelColors(Color first, Color second)
    {
        (_labelFirst, _labelSecond, _labelFollowsFace) = (first, second, true);
        ApplyLabelColor(CurrentState);
    }

    /// <summary>
    /// The colour the face shows in <paramref name="state"/> (see <see cref="ButtonLook"/>), on the target
    /// graphic's colour, opaque; a disabled face is its faded tint over what lies behind the button
    /// (<see cref="Ground"/>), drawn opaque, so that nothing behind it shows through its label.
    /// </summary>
    public Color FaceColor(SelectionState state) => FaceColor(state, Faces());

    private Color FaceColor(SelectionState state, in ButtonLook.Faces faces) => (LookTint(state, faces) * (TargetGraphic?.Color ?? Color.White)).WithAlpha(1f);

    /// <summary>The faces of every state as the button shows them now (see <see cref="ButtonLook"/>).</summary>
    public ButtonLook.Faces Faces() => ButtonLook.For(Colors, Ground());

    /// <summary>The colour the label takes in <paramref name="state"/> while it follows the face: dimmer, though readable, when disabled.</summary>
    public Color LabelColorFor(SelectionState state) => LabelColorFor(state, Faces());

    private Color LabelColorFor(SelectionState state, in ButtonLook.Faces faces) => state == SelectionState.Disabled
        ? ButtonLook.DisabledLabel(FaceColor(state, faces), _labelFirst, _labelSecond)
        : ColorContrast.MoreReadable(FaceColor(state, faces), _labelFirst, _labelSecond);

    /// <summary>
    /// Tints the face with the look of <paramref name="state"/> rather than its raw tint, so that every
    /// state reads apart from the others (see <see cref="ButtonLook"/>).
    /// </summary>
    protected override void OnStateChanged(SelectionState state, bool instant)
    {
        // A button that is off only because its window is fading in or out keeps its face: the window shows that.
        if (state == SelectionState.Disabled && Interactable) state = SelectionState.Normal;
        bool tints = Transition == SelectableTransition.ColorTint && TargetGraphic is not null;
        if (!tints && !_labelFollowsFace) return;
        var faces = Faces();
        if (tints) TargetGraphic!.CrossFadeColor(LookTint(state, faces), instant ? 0f : Colors.FadeDuration);
        if (_labelFollowsFace && Text is { } label) label.Color = LabelColorFor(state, faces);
    }

    private Color LookTint(SelectionState state, in ButtonLook.Faces faces)
    {
        var colors = Colors;
        return state switch
        {
            SelectionState.Highlighted => faces.Hovered,
            SelectionState.Pressed => faces.Pressed,
            SelectionState.Selected => new Color(colors.SelectedColor.R * colors.ColorMultiplier, colors.SelectedColor.G * colors.ColorMultiplier, colors.SelectedColor.B * colors.ColorMultiplier, 1f),
            SelectionState.Disabled => faces.Disabled,
            _ => faces.Normal,
        };
    }

    /// <summary>What the interface draws behind the button's centre (see <see cref="InterfaceGround"/>), its focus ring left out.</summary>
    public Color Ground() => InterfaceGround.Behind(SceneObject, _focusRing?.SceneObject);

    private void ApplyLabelColor(SelectionState state)
    {
        if (!_labelFollowsFace || Text is not { } label) return;
        label.Color = LabelColorFor(state);
    }

    /// <summary>Derives the whole tint scheme from one base colour.</summary>
    public void SetColor(Color color)
    {
        Colors = new ColorBlock(
            color,
            Color.Lerp(color, Color.White, 0.5f),
            Color.Lerp(color, Color.White, 0.7f),
            Color.Lerp(color, Color.White, 0.7f),
            Color.Lerp(color, Color.Black, 0.5f),
            1f,
            0f);
    }
}
