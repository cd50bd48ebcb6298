using System.Numerics;
using App.GameScene.UI;
using Brindle.UserInterfaces;
using Engine;

namespace App.Libs.Settings;

/// <summary>
/// The settings screen's template: a dimmed area whose click closes the screen, around a paper panel with the
/// title, the sound and vibration switches and the three buttons.
/// </summary>
public static class SettingScreenTemplate
{
    /// <summary>The switch's track where it stands at on, and at off.</summary>
    public static readonly Color OnColor = Color.FromBytes(0x3F, 0xA8, 0x5C);
    public static readonly Color OffColor = Color.FromBytes(0xB9, 0xB4, 0xAA);

    public const string ContactLabel = "Contact us";

    public static void Register(World world) => world.Resources.RegisterTemplate(SettingController.TemplatePath, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("SettingScreen");
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        var group = root.AddComponent<CanvasGroup>();

        var outside = UiBuilder.Fill("Outside", root.Transform);
        UiBuilder.Image(outside, ScreenStyle.PanelColor);
        var trigger = outside.SceneObject.AddComponent<PointerEventTrigger>();

        var panel = UiBuilder.At("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 560));
        // Whole on a short landscape window too.
        panel.SceneObject.AddComponent<FitToCanvas>();
        UiBuilder.Image(panel, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.06f);
        UiBuilder.Text(UiBuilder.At("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(360, 56)),
            "Settings", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        var sound = Switch(panel.Transform, "Sound", -130);
        var vibration = Switch(panel.Transform, "Vibration", -214);

        var privacy = Button(panel.Transform, "PrivacyPolicy", SettingController.PrivacyPolicyTitle, -304, ScreenStyle.Accent);
        var agreement = Button(panel.Transform, "Agreement", SettingController.AgreementTitle, -382, ScreenStyle.Accent);
        var contact = Button(panel.Transform, "Contact", ContactLabel, -460, Color.White);

        root.AddComponent<SettingController>().Configure(new SettingController.Parts(group, sound, vibration, trigger, privacy, agreement, contact));
        return root;
    }

    /// <summary>A labelled row with a slider of 0 and 1 drawn as a switch: a track, its "on" fill and a round knob.</summary>
    private static Slider Switch(Transform panel, string label, float y)
    {
        UiBuilder.Text(UiBuilder.Rect(label + "Label", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, y), new Vector2(220, 56), new Vector2(0, 0.5f)),
            label, 28f, ScreenStyle.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var rect = UiBuilder.Rect(label + "Switch", panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, y), new Vector2(112, 52), new Vector2(1, 0.5f));
        var track = UiBuilder.Image(rect, OffColor, ShapeKind.RoundedRectangle, 0.5f);
        rect.SceneObject.AddComponent<TwoPositionSwitch>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = true;
        slider.Transition = SelectableTransition.None;

        // The knob travels between the track's rounded ends; the track turns green at on.
        var area = UiBuilder.Rect("Area", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-52, 0));
        var handle = UiBuilder.Rect("Knob", area.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(44, -8));
        UiBuilder.Image(handle, Color.White, ShapeKind.Circle).RaycastTarget = false;
        slider.HandleRect = handle;

        var state = UiBuilder.Text(UiBuilder.Rect("State", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(70, 40), new Vector2(1, 0.5f)),
            "", 22f, ScreenStyle.Ink, TextAnchor.MiddleRight);
        rect.SceneObject.AddComponent<SwitchStateLabel>().Configure(slider, state, track);
        return slider;
    }

    private static BrinButton Button(Transform panel, string name, string label, float y, Color face)
    {
        var button = UiBuilder.Button(UiBuilder.At(name, panel, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(320, 62)), label, face, ScreenStyle.Ink, 26f);
        button.ClickSound = ScreenStyle.ClickSound;
        return button;
    }
}

/// <summary>Colours a switch's track and says "On" or "Off" beside it, so its state reads without knowing which side is which.</summary>
public sealed class SwitchStateLabel : Component
{
    [Serialized] private Slider _slider = null!;
    [Serialized] private Text _text = null!;
    [Serialized] private Image _track = null!;

    internal void Configure(Slider slider, Text text, Image track) => (_slider, _text, _track) = (slider, text, track);

    protected override void LateUpdate()
    {
        bool on = _slider.Value >= 1f;
        string label = on ? "On" : "Off";
        if (_text.Content != label) _text.Content = label;
        var color = on ? SettingScreenTemplate.OnColor : SettingScreenTemplate.OffColor;
        if (_track.Color != color) _track.Color = color;
    }
}
