using System.Numerics;
using App.GameScene.UI;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweens;
using Engine.UI;

namespace App.Libs.Settings;

/// <summary>
/// The settings screen's template: a dimmed area whose click closes the screen, around a paper panel with the
/// title, the sound and vibration switches and the three buttons, and under the contact button the line
/// that says why it is off when it is.
/// </summary>
public static class SettingScreenTemplate
{
    /// <summary>The switch's track where it stands at on, and at off.</summary>
    public static readonly Color OnColor = Color.FromBytes(0x3F, 0xA8, 0x5C);
    public static readonly Color OffColor = Color.FromBytes(0xB9, 0xB4, 0xAA);

    public const string ContactLabel = "Contact us";

    /// <summary>The line under a disabled contact button.</summary>
    public const string NoContactText = "No contact address is configured.";

    /// <summary>Seconds the knob takes to slide from one end of its track to the other.</summary>
    public const float KnobSlideSeconds = 0.15f;

    public static void Register(World world) => world.Resources.RegisterTemplate(SettingController.TemplatePath, Build);

    private static SceneObject Build(World world)
    {
        var (root, group, trigger) = ScreenStyle.WindowRoot(world, "SettingScreen");

        var panel = UiBuilder.At("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 560));
        // Whole on a short landscape window too.
        panel.SceneObject.AddComponent<FitToCanvas>();
        UiBuilder.Image(panel, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.06f);
        UiBuilder.Text(UiBuilder.At("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(360, 56)),
            "Settings", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        var (sound, soundRow) = Switch(panel.Transform, "Sound", -130);
        var (vibration, vibrationRow) = Switch(panel.Transform, "Vibration", -214);

        var privacy = Button(panel.Transform, "PrivacyPolicy", SettingController.PrivacyPolicyTitle, -304, ScreenStyle.Accent);
        var agreement = Button(panel.Transform, "Agreement", SettingController.AgreementTitle, -382, ScreenStyle.Accent);
        var contact = Button(panel.Transform, "Contact", ContactLabel, -460, Color.White);
        var noContact = UiBuilder.Text(UiBuilder.At("NoContact", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -515), new Vector2(360, 28)),
            NoContactText, 18f, ScreenStyle.Ink, TextAnchor.MiddleCenter);
        noContact.SceneObject.SetActive(false);

        root.AddComponent<SettingController>().Configure(new SettingController.Parts(group, sound, vibration, trigger, privacy, agreement, contact)
        {
            SoundRow = soundRow,
            VibrationRow = vibrationRow,
            NoContact = noContact,
        });
        return root;
    }

    /// <summary>
    /// A labelled row with a slider of 0 and 1 drawn as a switch: a track, its "on" fill and a round knob.
    /// The row is a button of its own, so Tab reaches the switch and Enter or Space (or a click on its label)
    /// flips it; a press on the switch itself goes to the slider.
    /// </summary>
    private static (Slider Switch, BrinButton Row) Switch(Transform panel, string label, float y)
    {
        var rowRect = UiBuilder.Rect(label + "Row", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(-48, 72));
        var row = rowRect.SceneObject.AddComponent<BrinButton>();
        row.TargetGraphic = UiBuilder.Image(rowRect, Color.White, ShapeKind.RoundedRectangle, 0.2f);
        // The row lies flat on the paper until the pointer or the focus finds it.
        row.SetColor(ScreenStyle.Paper);
        row.ClickSensitivity = BrinButton.Sensitivity.Sensitive;
        UiBuilder.Text(UiBuilder.Rect(label + "Label", rowRect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(220, 56), new Vector2(0, 0.5f)),
            label, 28f, ScreenStyle.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        row.SetLabelColors(ScreenStyle.Ink, Color.White);

        var rect = UiBuilder.Rect(label + "Switch", rowRect.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(112, 52), new Vector2(1, 0.5f));
        var track = UiBuilder.Image(rect, OffColor, ShapeKind.RoundedRectangle, 0.5f);
        rect.SceneObject.AddComponent<TwoPositionSwitch>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = true;
        slider.Transition = SelectableTransition.None;

        // The knob travels between the track's rounded ends, sliding there (see SwitchStateLabel); the track turns green at on.
        var area = UiBuilder.Rect("Area", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-52, 0));
        var handle = UiBuilder.Rect("Knob", area.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(44, -8));
        UiBuilder.Image(handle, Color.White, ShapeKind.Circle).RaycastTarget = false;

        var state = UiBuilder.Text(UiBuilder.Rect("State", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(70, 40), new Vector2(1, 0.5f)),
            "", 22f, ScreenStyle.Ink, TextAnchor.MiddleRight);
        rect.SceneObject.AddComponent<SwitchStateLabel>().Configure(slider, state, track, handle);
        return (slider, row);
    }

    private static BrinButton Button(Transform panel, string name, string label, float y, Color face)
    {
        var button = UiBuilder.Button(UiBuilder.At(name, panel, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(320, 62)), label, face, ScreenStyle.Ink, 26f);
        button.ClickSound = ScreenStyle.ClickSound;
        return button;
    }
}

/// <summary>
/// Shows a switch's state: says "On" or "Off" beside it, so its state reads without knowing which side is
/// which, and slides its knob to that side over <see cref="SettingScreenTemplate.KnobSlideSeconds"/> (the
/// track's colour going along with the knob). The value it finds when it first looks is shown at once: a
/// screen that opens shows its switches as they stand.
/// </summary>
public sealed class SwitchStateLabel : Component
{
    [Serialized] private Slider _slider = null!;
    [Serialized] private Text _text = null!;
    [Serialized] private Image _track = null!;
    [Serialized] private RectTransform _knob = null!;
    private float _shown = float.NaN;
    private float _target = float.NaN;
    private Tween? _slide;

    internal void Configure(Slider slider, Text text, Image track, RectTransform knob) => (_slider, _text, _track, _knob) = (slider, text, track, knob);

    /// <summary>Where the knob is drawn: 0 at the off end, 1 at the on end.</summary>
    public float KnobPosition => _shown;

    /// <summary>Whether the knob is on its way to the other end.</summary>
    public bool IsSliding => _slide is { IsActive: true };

    protected override void LateUpdate()
    {
        bool on = _slider.Value >= 1f;
        string label = on ? "On" : "Off";
        if (_text.Content != label) _text.Content = label;
        float target = on ? 1f : 0f;
        if (float.IsNaN(_shown))
        {
            _target = target;
            Show(target);
        }
        else if (target != _target)
        {
            // Flipped back while sliding too: the knob turns round from where it is.
            _slide?.Kill();
            _target = target;
            _slide = World.Tweens.To(() => _shown, Show, target, SettingScreenTemplate.KnobSlideSeconds * MathF.Abs(target - _shown), SceneObject)
                .SetEase(Ease.OutCubic);
        }
    }

    private void Show(float at)
    {
        _shown = at;
        _knob.AnchorMin = _knob.AnchorMin with { X = at };
        _knob.AnchorMax = _knob.AnchorMax with { X = at };
        var color = Color.Lerp(SettingScreenTemplate.OffColor, SettingScreenTemplate.OnColor, at);
        if (_track.Color != color) _track.Color = color;
    }
}
