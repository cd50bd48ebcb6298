using System.Globalization;
using System.Numerics;
using App.GameScene.Controllers;
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>
/// Every text of the game's screens reads at 4.5:1 or better against what is drawn behind it, at its worst
/// point, on every shipped colour scheme and in every state of every button. Measured on the frames the
/// game really draws with the shipped colour records, sky gradients and pictures included.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class ContrastTests : IDisposable
{
    private const int Columns = 8, Rows = 5;
    private TempWorld _temp = null!;
    private readonly List<string> _failures = [];
    private readonly HashSet<string> _measured = [];
    private Backdrop _backdrop = null!;

    public void Dispose() => _temp?.Dispose();

    private HeadlessHost Host => _temp.Host;
    private UiController Ui => _temp.World.FindFirst<UiController>()!;

    /// <summary>A shipped stage of each colour scheme, in a portrait and a landscape window.</summary>
    public static TheoryData<int, string, int, int> Schemes
    {
        get
        {
            var data = new TheoryData<int, string, int, int>();
            string[] schemes = ["StageDefault", "Lemon", "Pink", "LightBlue", "White", "GradientOrange", "GradientGreen", "Black"];
            foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (1280, 720)])
                for (int i = 0; i < schemes.Length; i++) data.Add(i + 1, schemes[i], w, h);
            return data;
        }
    }

    private void StartStage(int stage, int width = 540, int height = 960)
    {
        _temp = ShippedStage.Start(stage, width, height);
        _backdrop = new Backdrop(_temp.World.Screen);
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Every_text_reads_at_four_and_a_half_to_one_on_every_scheme_and_in_every_button_state(int stage, string scheme, int width, int height)
    {
        StartStage(stage, width, height);
        Assert.Equal(scheme, _temp.World.FindFirst<GameSceneController>()!.Stage.ColorScheme.ToString());
        var ui = Ui;

        string[] header = ui.GoalNumberText.SceneObject.ActiveSelf ? [$"Stage {stage}", "Goal", ui.GoalNumberText.Content] : [$"Stage {stage}"];
        Expect("play", [.. header, "Restart", "Settings", "Click a tube"], ui.RestartButton, ui.SettingButton);

        // A press on nothing, after each button's states, is a click around the panel: it closes the screen,
        // so the screen opens anew for each button.
        var settingTexts = new[] { "Settings", "Sound", "Vibration", "On", SettingController.PrivacyPolicyTitle, SettingController.AgreementTitle, SettingScreenTemplate.ContactLabel, SettingScreenTemplate.NoContactText };
        foreach (var pick in (Func<SettingController, BrinButton?>[])[_ => null, s => s.PrivacyPolicyButton, s => s.AgreementButton])
        {
            var screen = OpenSettings(ui);
            Expect("settings", settingTexts, pick(screen) is { } b ? [b] : []);
            CloseSettings(ui);
        }
        var forText = OpenSettings(ui);
        forText.OpenPrivacyPolicyUrl(forText.PrivacyPolicyButton);
        Host.RunFrames(20);
        Expect("text window", [SettingController.PrivacyPolicyTitle, "Close", "Privacy"]);
        _temp.World.FindFirst<CommonTextWindow>()!.CloseWindow(null);
        CloseSettings(ui);

        // A press on nothing after a button's states closes the help too: it opens anew for each button.
        var help = ui.Help!;
        foreach (var pick in (BrinButton?[])[null, help.HowToPlayButton, help.CloseButton])
        {
            ui.ShowHelp(ui.SettingButton);
            Expect("help", ["Keys", "F1", "debug panel", App.GameScene.UI.HelpPanel.HowToPlayLabel, "Close"], pick is { } b ? [b] : []);
            help.Close();
        }

        var cards = help.HowToPlay!;
        cards.Open();
        for (int card = 0; card < App.GameScene.UI.HowToPlayPanel.Cards.Count; card++)
        {
            var (title, text) = App.GameScene.UI.HowToPlayPanel.Cards[card];
            Expect($"how to play {card + 1}", ["How to play", title, text[..20], $"{card + 1} / 3", App.GameScene.UI.HowToPlayPanel.SkipLabel], cards.SkipButton, cards.NextButton);
            cards.Next();
        }

        // The moment of the clear: the buttons go, the header and the confetti stay.
        ui.ShowInPlayScreen(false, null);
        ui.StartClearEffect();
        Host.RunFrames(40);
        Expect("clear moment", [$"Stage {stage}"]);

        ui.ShowClearScreen(true, null);
        Expect("clear screen", ["Stage Clear!", "Next Stage"], ui.NextButton);
        ui.ClearScreen.SetActive(false);

        ui.ShowGameOverScreen(true, null);
        Expect("game over", ["Out of moves?", "Retry", "Give up"], Buttons(ui.GameOverScreen));
        ui.ShowGameOverScreen(false, null);

        ui.ShowStartScreen(true, null);
        Expect("start", ["Tap to start"]);
        ui.ShowStartScreen(false, null);

        ui.ShowStageError($"Stage {stage} could not be built.\nA reason.", () => { }, () => { });
        Expect("error", ["A reason."], Buttons(ui.ErrorScreen));

        Assert.True(_failures.Count == 0, $"{scheme} at {width}x{height}:\n{string.Join('\n', _failures)}");
    }

    [Fact]
    public void The_curtain_title_reads_on_the_closed_curtain()
    {
        StartStage(1);
        ScreenFader.Fold();
        Expect("curtain", ["Fusion Tubes"]);
        ScreenFader.Unfold();
        Assert.True(_failures.Count == 0, string.Join('\n', _failures));
    }

    private SettingController OpenSettings(UiController ui)
    {
        ui.ShowSettingWindow(ui.SettingButton);
        Host.RunFrames(12); // past the 0.2 s fade in
        return ui.SettingWindow!;
    }

    private void CloseSettings(UiController ui)
    {
        if (ui.SettingWindow is { IsClosing: false } open) open.OnClickOutside(null);
        Assert.True(Host.RunUntil(() => _temp.World.FindFirst<SettingController>() is null && _temp.World.FindFirst<App.Libs.CommonTextWindows.CommonTextWindow>() is null, 40), "the windows never went");
    }

    private static BrinButton[] Buttons(SceneObject screen) => [.. screen.GetComponentsInChildren<BrinButton>()];

    /// <summary>Measures every text on top in this configuration, then each button's label in each state; the named texts must be among those measured.</summary>
    private void Expect(string what, string[] texts, params BrinButton[] buttons)
    {
        Host.RunFrames(2);
        _measured.Clear();
        MeasureTexts(what, null);
        foreach (var button in buttons) MeasureStates(what, button);
        foreach (var text in texts)
            Assert.True(_measured.Any(m => m.Contains(text, StringComparison.Ordinal)), $"{what}: \"{text}\" was not measured; measured: {string.Join(" | ", _measured)}");
    }

    private void MeasureStates(string what, BrinButton button)
    {
        var items = Host.Renderer.LastFrame.Items;
        var face = FindCommand(items, button.TargetGraphic!);
        var on = new Vector2(face.X, _temp.World.Screen.Height - face.Y);
        var off = new Vector2(1, 1);

        Host.Input.Enqueue(i => i.SetPointerPosition(on));
        Step(what, button, SelectionState.Highlighted);
        Host.PointerDown(on);
        Step(what, button, SelectionState.Pressed);
        Host.Input.Enqueue(i => i.SetPointerPosition(off));
        Host.PointerUp(off); // released off the button: no click, the button stays selected
        Step(what, button, SelectionState.Selected);
        button.Interactable = false;
        Step(what, button, SelectionState.Disabled);
        button.Interactable = true;
        Host.Tap(off); // a press on nothing takes the selection away
        Host.RunFrames(2);
    }

    private void Step(string what, BrinButton button, SelectionState state)
    {
        Host.RunFrames(2);
        Assert.Equal(state, button.CurrentState);
        MeasureTexts($"{what}, {button.Text?.Content} {state}", button.Text);
    }

    private static Vector2 FindCommand(ReadOnlySpan<DrawCommand> items, object source)
    {
        foreach (ref readonly var c in items) if (ReferenceEquals(c.Source2, source)) return c.Center;
        throw new InvalidOperationException($"{source} was not drawn");
    }

    /// <summary>Each interface text (or only <paramref name="only"/>) at a grid of points; points a later picture covers are not on top and are left out.</summary>
    private void MeasureTexts(string what, Text? only)
    {
        var items = Host.Renderer.LastFrame.Items;
        // Points outside the clip of a mask (a scroll view's hidden lines) are not drawn, so not read.
        var clips = new Stack<System.Drawing.RectangleF>();
        for (int k = 0; k < items.Length; k++)
        {
            ref readonly var t = ref items[k];
            if (t.Kind == DrawKind.PushClip)
            {
                clips.Push(clips.Count > 0 ? System.Drawing.RectangleF.Intersect(clips.Peek(), t.Clip) : t.Clip);
                continue;
            }
            if (t.Kind == DrawKind.PopClip)
            {
                if (clips.Count > 0) clips.Pop();
                continue;
            }
            if (t.Kind != DrawKind.Text || t.Source2 is not Text source || t.Color.A <= 0f) continue;
            if (only is not null && !ReferenceEquals(source, only)) continue;
            float worst = float.MaxValue;
            (Vector2 At, Color Ink, Color Ground) worstPoint = default;
            for (int i = 0; i < Columns; i++)
            {
                for (int j = 0; j < Rows; j++)
                {
                    var p = t.Center + new Vector2(t.Size.X * (i + 0.5f) / Columns, t.Size.Y * (j + 0.5f) / Rows);
                    if (clips.Count > 0 && !clips.Peek().Contains(p.X, p.Y)) continue;
                    if (CoveredLater(items, k, p)) continue;
                    var ground = _backdrop.At(items, k, p);
                    var ink = ColorContrast.Over(t.Color, ground);
                    float ratio = ColorContrast.Ratio(ink, ground);
                    if (ratio < worst) (worst, worstPoint) = (ratio, (p, ink, ground));
                }
            }
            if (worst == float.MaxValue) continue; // under a window: not on top
            _measured.Add(t.Text ?? "");
            if (worst < ColorContrast.Readable)
                _failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{what}: \"{t.Text}\" {worst:F2}:1 at ({worstPoint.At.X:F0}, {worstPoint.At.Y:F0}), {worstPoint.Ink.ToHex()} on {worstPoint.Ground.ToHex()}"));
        }
    }

    private static bool CoveredLater(ReadOnlySpan<DrawCommand> items, int k, Vector2 p)
    {
        for (int i = k + 1; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind != DrawKind.Quad || d.Color.A < 0.05f) continue;
            var half = new Vector2(MathF.Abs(d.Size.X), MathF.Abs(d.Size.Y)) * 0.5f;
            if (d.Rotation == 0f && MathF.Abs(p.X - d.Center.X) <= half.X && MathF.Abs(p.Y - d.Center.Y) <= half.Y) return true;
        }
        return false;
    }
}
