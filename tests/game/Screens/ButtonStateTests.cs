using System.Globalization;
using System.Numerics;
using System.Text;
using App.GameScene.Controllers;
using App.Tests.Scene;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using FusionTubes.Testing;
using Xunit.Abstractions;

namespace App.Tests.Screens;

/// <summary>
/// Every button's states read apart on every shipped colour scheme, measured on the frames the game draws:
/// the normal, hovered, pressed and disabled faces differ from one another, a disabled button is weaker than
/// a live one (its face fades into what lies behind it and its label, still readable, stands out less), and
/// the keyboard focus wears a ring that stands out from what lies around the button and from its face.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class ButtonStateTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The least contrast between two states' faces that a player tells apart at a glance.</summary>
    private const float Apart = 1.25f;

    /// <summary>The most a disabled face may stand out from what lies behind it.</summary>
    private const float FadedFace = 1.8f;

    /// <summary>How much weaker a disabled button is than a live one: its strongest contrast divided by this at most.</summary>
    private const float Weaker = 1.5f;

    /// <summary>The contrast of a focus ring against what lies around it, as the accessibility guidelines ask of a control's outline.</summary>
    private const float RingContrast = 3f;

    private TempWorld _temp = null!;
    private Backdrop _backdrop = null!;
    private readonly List<string> _failures = [];
    private readonly StringBuilder _table = new();
    private static readonly Vector2 s_off = new(1, 1);

    public void Dispose() => _temp?.Dispose();

    private HeadlessHost Host => _temp.Host;
    private UiController Ui => _temp.World.FindFirst<UiController>()!;

    public static TheoryData<int, string> Schemes => new()
    {
        { 1, "StageDefault" }, { 2, "Lemon" }, { 3, "Pink" }, { 4, "LightBlue" },
        { 5, "White" }, { 6, "GradientOrange" }, { 7, "GradientGreen" }, { 8, "Black" },
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Every_button_state_reads_apart_and_the_focus_ring_stands_out_on_every_scheme(int stage, string scheme)
    {
        StartStage(stage);
        Assert.Equal(scheme, _temp.World.FindFirst<GameSceneController>()!.Stage.ColorScheme.ToString());
        var ui = Ui;
        var bar = ui.PlayBar!;
        foreach (var button in (BrinButton[])[ui.RestartButton, ui.SettingButton, bar.Undo, bar.Redo, bar.Hint, bar.Stages, bar.Help])
            Check("play", button);

        ui.ShowSettingWindow(ui.SettingButton);
        Host.RunFrames(12); // past the 0.2 s fade in
        var settings = ui.SettingWindow!;
        foreach (var button in (BrinButton[])[settings.SoundRow!, settings.VibrationRow!, settings.PrivacyPolicyButton, settings.AgreementButton, settings.ContactButton])
            Check("settings", button);
        settings.OnClickOutside(null);
        Assert.True(Host.RunUntil(() => ui.SettingWindow is null, 40));

        ui.ShowStageSelect(ui.SettingButton);
        Host.RunFrames(2);
        var select = ui.StageSelect!;
        foreach (var button in (BrinButton[])[select.CellFor(1)!, select.CloseButton]) Check("stage select", button);
        select.Close();

        ui.ShowHelp(ui.SettingButton);
        Host.RunFrames(2);
        foreach (var button in _temp.World.FindFirst<App.GameScene.UI.HelpPanel>()!.SceneObject.GetComponentsInChildren<BrinButton>()) Check("help", button);
        ui.Help!.Close();

        var cards = ui.Help.HowToPlay!;
        cards.Open();
        Host.RunFrames(2);
        foreach (var button in (BrinButton[])[cards.SkipButton, cards.NextButton]) Check("how to play", button);
        cards.Close();

        output.WriteLine($"{scheme} (stage {stage}): face, label / ground, per state: normal | hovered | pressed | disabled; ring bands against the ground");
        output.WriteLine(_table.ToString());
        Assert.True(_failures.Count == 0, $"{scheme}:\n{string.Join('\n', _failures)}");
    }

    private void StartStage(int stage)
    {
        _temp = ShippedStage.Start(stage);
        _backdrop = new Backdrop(_temp.World.Screen);
    }

    /// <summary>What one state of a button drew: its face, its label and what lies behind the face, at a point of the face off the label.</summary>
    private readonly record struct Look(Color Face, Color Label, Color Ground)
    {
        public float FaceOnGround => ColorContrast.Ratio(Face, Ground);
        public float LabelOnFace => ColorContrast.Ratio(Label, Face);

        /// <summary>How strongly the button stands out: the stronger of its label on its face and its face on what lies behind.</summary>
        public float Weight => MathF.Max(LabelOnFace, FaceOnGround);
    }

    private void Check(string where, BrinButton button)
    {
        string name = $"{where} \"{button.Text?.Content}\"";
        bool wasLive = button.Interactable;
        button.Interactable = true;
        _temp.World.Interface.Select(null);
        Host.Input.Enqueue(i => i.SetPointerPosition(s_off));
        var normal = Measure(button, SelectionState.Normal, out var normalFrame, out int normalFace);
        var on = PointerAt(normalFrame[normalFace]);
        Host.Input.Enqueue(i => i.SetPointerPosition(on));
        var hovered = Measure(button, SelectionState.Highlighted, out _, out _);
        Host.PointerDown(on);
        var pressed = Measure(button, SelectionState.Pressed, out _, out _);
        Host.Input.Enqueue(i => i.SetPointerPosition(s_off));
        Host.PointerUp(s_off); // released off the button: no click
        Host.RunFrames(2);
        _temp.World.Interface.Select(button); // what Tab does
        Measure(button, SelectionState.Selected, out var focusFrame, out int focusFace);
        if (!button.ShowsFocus) _failures.Add($"{name}: a button selected by the keyboard does not show its focus");
        string ring = CheckRing(name, button, normalFrame, normalFace, focusFrame, focusFace);
        _temp.World.Interface.Select(null);
        button.Interactable = false;
        var disabled = Measure(button, SelectionState.Disabled, out _, out _);
        button.Interactable = wasLive;
        Host.RunFrames(2);

        var states = new (string Name, Look Look)[] { ("normal", normal), ("hovered", hovered), ("pressed", pressed), ("disabled", disabled) };
        for (int i = 0; i < states.Length; i++)
        {
            for (int j = i + 1; j < states.Length; j++)
            {
                float r = ColorContrast.Ratio(states[i].Look.Face, states[j].Look.Face);
                if (r < Apart) Fail(name, $"{states[i].Name} and {states[j].Name} faces are only {r:F2}:1 apart ({states[i].Look.Face.ToHex()}, {states[j].Look.Face.ToHex()})");
            }
        }
        if (disabled.FaceOnGround > FadedFace)
            Fail(name, $"the disabled face stands out {disabled.FaceOnGround:F2}:1 from what lies behind it ({disabled.Face.ToHex()} on {disabled.Ground.ToHex()})");
        if (disabled.Weight > normal.Weight / Weaker)
            Fail(name, $"disabled is not weaker than normal: {disabled.Weight:F2}:1 against {normal.Weight:F2}:1");
        if (disabled.LabelOnFace < ColorContrast.Readable)
            Fail(name, $"the disabled label reads at only {disabled.LabelOnFace:F2}:1");
        _table.AppendLine(CultureInfo.InvariantCulture, $"  {name,-28} {Row(normal)} | {Row(hovered)} | {Row(pressed)} | {Row(disabled)}; ring {ring}");
    }

    private static string Row(Look l) => string.Create(CultureInfo.InvariantCulture, $"{l.Face.ToHex()} {l.LabelOnFace:F1}/{l.FaceOnGround:F1}");

    private void Fail(string name, string what) => _failures.Add($"{name}: {what}");

    /// <summary>
    /// The focus ring, at the middle of each side of the face: one of its two bands stands out from what
    /// lay there before the focus by <see cref="RingContrast"/>, and the inner band from the face.
    /// </summary>
    private string CheckRing(string name, BrinButton button, DrawCommand[] normalFrame, int normalFace, DrawCommand[] focusFrame, int focusFace)
    {
        if (button.FocusRing is not { } ring) { Fail(name, "no focus ring was drawn"); return "none"; }
        int outerAt = IndexOf(focusFrame, ring.Outer), innerAt = IndexOf(focusFrame, ring.Inner);
        if (outerAt < 0 || innerAt < 0 || innerAt > focusFace || outerAt > innerAt)
        {
            Fail(name, "the focus ring is not drawn beneath the face");
            return "misplaced";
        }
        var face = focusFrame[focusFace];
        var inner = focusFrame[innerAt];
        var outer = focusFrame[outerAt];
        float worst = float.MaxValue;
        foreach (var side in (ReadOnlySpan<Vector2>)[new(-1, 0), new(1, 0), new(0, -1), new(0, 1)])
        {
            var innerPoint = face.Center + (side * (Half(face) + Half(inner)) * 0.5f);
            var outerPoint = face.Center + (side * (Half(inner) + Half(outer)) * 0.5f);
            var innerBand = _backdrop.At(focusFrame, focusFace, innerPoint);
            var outerBand = _backdrop.At(focusFrame, focusFace, outerPoint);
            float best = MathF.Max(
                ColorContrast.Ratio(innerBand, _backdrop.At(normalFrame, normalFace, innerPoint)),
                ColorContrast.Ratio(outerBand, _backdrop.At(normalFrame, normalFace, outerPoint)));
            worst = MathF.Min(worst, best);
            var faceColor = _backdrop.At(focusFrame, focusFace + 1, face.Center + (side * (Half(face) - new Vector2(4))));
            float againstFace = ColorContrast.Ratio(innerBand, faceColor);
            if (againstFace < RingContrast) Fail(name, $"the ring's inner band stands out only {againstFace:F2}:1 from the face ({innerBand.ToHex()} on {faceColor.ToHex()})");
        }
        if (worst < RingContrast) Fail(name, $"the focus ring stands out only {worst:F2}:1 from what lies around the button");
        return string.Create(CultureInfo.InvariantCulture, $"{worst:F1}:1");
    }

    private static Vector2 Half(in DrawCommand c) => new(MathF.Abs(c.Size.X) * 0.5f, MathF.Abs(c.Size.Y) * 0.5f);

    private Vector2 PointerAt(in DrawCommand face) => new(face.Center.X, _temp.World.Screen.Height - face.Center.Y);

    private Look Measure(BrinButton button, SelectionState state, out DrawCommand[] frame, out int faceAt)
    {
        Host.RunFrames(2);
        Assert.Equal(state, button.CurrentState);
        frame = Host.Renderer.LastFrame.Items.ToArray();
        faceAt = IndexOf(frame, button.TargetGraphic!);
        Assert.True(faceAt >= 0, $"the face of \"{button.Text?.Content}\" was not drawn");
        var face = frame[faceAt];
        // Inside the face's left edge, at mid-height: on the face, off its (centred) label.
        var p = face.Center - new Vector2((MathF.Abs(face.Size.X) * 0.5f) - 4f, 0f);
        var ground = _backdrop.At(frame, faceAt, p);
        var faceColor = _backdrop.At(frame, faceAt + 1, p);
        int labelAt = button.Text is { } text ? IndexOf(frame, text) : -1;
        var label = labelAt >= 0 ? ColorContrast.Over(frame[labelAt].Color, faceColor) : faceColor;
        return new Look(faceColor, label, ground);
    }

    private static int IndexOf(DrawCommand[] frame, object source)
    {
        for (int i = 0; i < frame.Length; i++) if (ReferenceEquals(frame[i].Source2, source)) return i;
        return -1;
    }
}
