using App.Libs.CommonTextWindows;
using App.Libs.Vibrations;
using App.SystemConfigs;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.Tweens;
using Engine.UI;
using Engine.Web;
using Plinth.Sounds;

namespace App.Libs.Settings;

/// <summary>
/// The settings screen: the sound and vibration switches, the privacy policy and the terms of use in text
/// windows, and the contact form in the system's browser. A click around the panel closes it, and so does
/// Escape while it is the topmost window (it is an input layer over the board). Tab goes through the two
/// switches' rows and the buttons, and Enter or Space flips a focused switch. The switches act at once;
/// their state lives with the master volume and the vibration service, not here. Once closing has begun
/// its controls never come back to life, even when it closes during its fade in.
/// </summary>
public sealed class SettingController : Component
{
    public const string TemplatePath = "Prefabs/UI/SettingScreen";

    /// <summary>The click played by the screen.</summary>
    public const string UIClick = "DM-CGS-01";

    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public const float FadeSeconds = 0.2f;

    public const string PrivacyPolicyTitle = "Privacy Policy";
    public const string AgreementTitle = "Agreement";

    [Serialized] private EngineEvent _onCloseEvent = new();
    [Serialized] private CanvasGroup _canvasGroup = null!;
    [Serialized] private Slider _vibrationSwitch = null!;
    [Serialized] private Slider _soundSwitch = null!;
    private SystemConfig? _config;
    [Serialized] private PointerEventTrigger _outside = null!;
    [Serialized] private BrinButton _privacyButton = null!;
    [Serialized] private BrinButton _agreementButton = null!;
    [Serialized] private BrinButton _contactButton = null!;
    [Serialized] private BrinButton? _soundRow;
    [Serialized] private BrinButton? _vibrationRow;
    [Serialized] private Text? _noContact;
    private bool _closing;
    private InputLayer _layer = null!;
    private Tween? _fadeIn;

    internal sealed record Parts(CanvasGroup Group, Slider Sound, Slider Vibration, PointerEventTrigger Outside,
        BrinButton Privacy, BrinButton Agreement, BrinButton Contact)
    {
        /// <summary>The switches' rows, which the keyboard reaches; the line that says why the contact button is off.</summary>
        public BrinButton? SoundRow { get; init; }
        public BrinButton? VibrationRow { get; init; }
        public Text? NoContact { get; init; }
    }

    internal void Configure(Parts p)
    {
        (_canvasGroup, _soundSwitch, _vibrationSwitch, _outside) = (p.Group, p.Sound, p.Vibration, p.Outside);
        (_privacyButton, _agreementButton, _contactButton) = (p.Privacy, p.Agreement, p.Contact);
        (_soundRow, _vibrationRow, _noContact) = (p.SoundRow, p.VibrationRow, p.NoContact);
    }

    /// <summary>Opens the screen under <paramref name="parent"/>; <paramref name="onClose"/> (if any) hears it close.</summary>
    public static SettingController Create(Action? onClose, Transform parent)
    {
        var world = World.Current;
        var template = world.Resources.Load<SettingController>(TemplatePath)
            ?? throw new InvalidOperationException($"No template is registered at \"{TemplatePath}\".");
        var screen = world.Instantiate(template, parent);
        if (onClose is not null) screen._onCloseEvent.AddListener(onClose);
        return screen;
    }

    public EngineEvent OnCloseEvent => _onCloseEvent;
    public CanvasGroup CanvasGroup => _canvasGroup;
    public Slider SoundSwitch => _soundSwitch;
    public Slider VibrationSwitch => _vibrationSwitch;
    public BrinButton PrivacyPolicyButton => _privacyButton;
    public BrinButton AgreementButton => _agreementButton;
    public BrinButton ContactButton => _contactButton;
    /// <summary>The sound switch's row: Tab focuses it, Enter, Space or a click on its label flips the switch.</summary>
    public BrinButton? SoundRow => _soundRow;
    public BrinButton? VibrationRow => _vibrationRow;
    /// <summary>The line under the contact button that says why it is off; shown only while it is.</summary>
    public Text? NoContactLine => _noContact;
    public bool IsClosing => _closing;

    protected override void Awake()
    {
        _soundSwitch.OnValueChanged.AddListener(OnSoundSettingChanged);
        _vibrationSwitch.OnValueChanged.AddListener(OnVibrationSettingChanged);
        _privacyButton.OnClick.AddListener(OpenPrivacyPolicyUrl);
        _agreementButton.OnClick.AddListener(OpenAgreementUrl);
        _contactButton.OnClick.AddListener(OpenContactUrl);
        _soundRow?.OnClick.AddListener(_ => Flip(_soundSwitch));
        _vibrationRow?.OnClick.AddListener(_ => Flip(_vibrationSwitch));
        _outside.Add(PointerEventKind.Click, OnClickOutside);
        _layer = SceneObject.AddComponent<InputLayer>();
        _layer.OnEscape = () => OnClickOutside(null);
    }

    protected override void Start()
    {
        _config = SystemConfigRepository.Load();
        _canvasGroup.Alpha = 0f;
        _canvasGroup.Interactable = false;
        // Set without their events: opening the screen never changes a setting.
        _soundSwitch.SetValueWithoutNotify(SoundManager.Instance.MasterVolume.Mute ? 0f : 1f);
        _vibrationSwitch.SetValueWithoutNotify(Vibration.IsEnabled ? 1f : 0f);
        // Without an address the contact button could do nothing: show that it cannot.
        _contactButton.Interactable = !string.IsNullOrEmpty(_config.ContactFormURL);
        _noContact?.SceneObject.SetActive(!_contactButton.Interactable);
        _fadeIn = World.Tweens.Fade(_canvasGroup, 1f, FadeSeconds).OnComplete(() => _canvasGroup.Interactable = true);
    }

    /// <summary>Closes the screen: the click, then a fade out, then the close event and the object goes.</summary>
    public void OnClickOutside(PointerEventData? data)
    {
        _closing = true;
        _layer.IsClosing = true;
        // Closed while fading in: the fade in must not make the controls live when it ends.
        _fadeIn?.Kill();
        _fadeIn = null;
        SoundManager.Instance.Play(SoundKind.Se, UIClick, 0);
        _canvasGroup.Interactable = false;
        World.Tweens.Fade(_canvasGroup, 0f, FadeSeconds).OnComplete(() =>
        {
            _onCloseEvent.Invoke();
            if (IsAlive) World.Destroy(SceneObject);
        });
    }

    /// <summary>The sound switch: mute first, then the click, so switching sound off is silent and on is heard.</summary>
    public void OnSoundSettingChanged(float value)
    {
        SoundManager.Instance.Mute(value < 1f);
        SoundManager.Instance.Play(SoundKind.Se, UIClick, 0);
    }

    public void OnVibrationSettingChanged(float value) => Vibration.Enable(value > 0f);

    // As a click on the switch does: its own value-change event tells the handler.
    private static void Flip(Slider slider)
    {
        if (slider.IsInteractable()) slider.Value = slider.Value >= 1f ? 0f : 1f;
    }

    /// <summary>
    /// Opens the contact form with the system's handler, only when it is an absolute http or https address;
    /// anything else is refused with a warning, since the handler would open files or start programs for it.
    /// </summary>
    public void OpenContactUrl(BrinButton button)
    {
        string url = Config.ContactFormURL;
        if (string.IsNullOrEmpty(url)) return;
        var address = WebAddress.Check(url, out string? problem);
        if (address is null)
        {
            World.Log.Warning($"The contact form's address in \"{SystemConfigRepository.AssetPath}\" is not opened: {problem}.");
            return;
        }
        if (!World.Browser.Open(address)) World.Log.Warning("The contact form could not be opened: this system has no handler for web addresses.");
    }

    public void OpenPrivacyPolicyUrl(BrinButton button) => OpenText(PrivacyPolicyTitle, Config.PrivacyPolicyTextPath);

    public void OpenAgreementUrl(BrinButton button) => OpenText(AgreementTitle, Config.TermOfServiceTextPath);

    private SystemConfig Config => _config ??= SystemConfigRepository.Load();

    // Beside the screen, under the same parent and drawn above it; it outlives the screen if that closes first.
    private void OpenText(string title, string path)
    {
        var window = CommonTextWindow.Create(title, path, Transform.Parent!);
        window.OnClose.AddListener(() => { if (window.IsAlive) World.Destroy(window.SceneObject); });
    }
}
