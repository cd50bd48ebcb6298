using System.Drawing;
using App.GameScene.States;
using App.GameScene.UI;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>
/// The windows and cards over the play screen in windows of every shape, measured from what is drawn: each
/// stays whole in the window, its texts stay inside it and clear of each other, and a button's label inside
/// its button.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class WindowFitTests
{
    public enum Shown { StageSelect, KeyHelp, HowToPlay1, HowToPlay2, HowToPlay3, ClearCard, StuckNotice }

    public static TheoryData<Shown, int, int> Cases
    {
        get
        {
            var data = new TheoryData<Shown, int, int>();
            foreach (var shown in Enum.GetValues<Shown>())
                foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(270, 480), (540, 960), (1000, 540), (1920, 1080), (2560, 1440)])
                    data.Add(shown, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_window_stays_whole_with_its_texts_apart_and_its_labels_in_their_buttons(Shown shown, int width, int height)
    {
        // Stage 1 clears in one move; stage 8 is dealt, with a goal number in the header.
        using var game = new ShippedGame(shown == Shown.ClearCard ? 1 : 8, width, height);
        var window = Open(game, shown);
        game.Host.RunFrames(3);

        var frame = game.Frame;
        var screen = new RectangleF(0, 0, width, height);
        var card = Drawn(frame, window.GetComponent<Image>() ?? throw new InvalidOperationException($"{window.Name} has no picture"));
        var failures = new List<string>();
        if (!screen.Contains(card)) failures.Add($"the window {card} leaves the screen");

        var buttons = new List<(BrinButton Button, RectangleF Rect)>();
        foreach (var b in window.GetComponentsInChildren<BrinButton>())
        {
            if (b.TargetGraphic is not { } face || !face.SceneObject.ActiveInHierarchy) continue;
            var r = Drawn(frame, face);
            if (!card.Contains(r)) failures.Add($"{b.SceneObject.Name} {r} leaves the window {card}");
            foreach (var (other, its) in buttons)
                if (r.IntersectsWith(its)) failures.Add($"{b.SceneObject.Name} {r} overlaps {other.SceneObject.Name} {its}");
            buttons.Add((b, r));
        }

        var texts = new List<(Text Text, string Content, RectangleF Rect)>();
        foreach (ref readonly var c in frame)
        {
            if (c.Kind != DrawKind.Text || c.Source2 is not Text text || !IsUnder(text.SceneObject, window)) continue;
            var r = new RectangleF(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
            if (!card.Contains(Shrunk(r))) failures.Add($"\"{c.Text}\" {r} leaves the window {card}");
            foreach (var (button, rect) in buttons)
            {
                bool label = IsUnder(text.SceneObject, button.SceneObject);
                if (label && !rect.Contains(Shrunk(r))) failures.Add($"\"{c.Text}\" {r} is cut by its button {button.SceneObject.Name} {rect}");
                else if (!label && rect.IntersectsWith(r)) failures.Add($"\"{c.Text}\" {r} lies on {button.SceneObject.Name} {rect}");
            }
            foreach (var (other, content, its) in texts)
                if (!ReferenceEquals(other, text) && its.IntersectsWith(r)) failures.Add($"\"{c.Text}\" {r} overlaps \"{content}\" {its}");
            texts.Add((text, c.Text ?? "", r));
        }
        Assert.NotEmpty(texts);
        Assert.True(failures.Count == 0, $"{shown} at {width}x{height}:\n{string.Join('\n', failures)}");
    }

    /// <summary>Opens what <paramref name="shown"/> names, with its longest texts, and returns the object its picture is on.</summary>
    private static SceneObject Open(ShippedGame game, Shown shown)
    {
        var ui = game.Ui;
        switch (shown)
        {
            case Shown.StageSelect:
                game.World.Settings.SetInt(PlayRecords.HighestStageKey, 137);
                ui.ShowStageSelect(null!);
                game.Host.Tick();
                // A long ID refused: its reason under the field.
                var field = ui.StageSelect!.DealField;
                Assert.True(field.FieldButton.Click());
                game.Host.Type("2147483647-ZZZZZZ");
                field.Submit();
                Assert.NotEmpty(field.Status.Content);
                return ui.StageSelect.Transform.Find("Window")!.SceneObject;
            case Shown.KeyHelp:
                ui.ShowHelp(null!);
                return ui.Help!.Transform.Find("Window")!.SceneObject;
            case Shown.HowToPlay1 or Shown.HowToPlay2 or Shown.HowToPlay3:
                var cards = ui.Help!.HowToPlay!;
                cards.Open();
                for (var i = Shown.HowToPlay1; i < shown; i++) cards.Next();
                return cards.Transform.Find("Window")!.SceneObject;
            case Shown.ClearCard:
                game.Play.Input.Tap(1);
                game.Play.Input.Tap(0);
                Assert.True(game.Host.RunUntil(() => ui.ClearScreen.ActiveSelf, 1000), "the clear screen never came");
                game.Host.RunFrames(30);
                // The longest summary there is: every count, a best found, the best of the deal.
                ui.SetClearSummary("999 moves · 999 undos · 999 hints — best found 999\nYour best on this deal: 999");
                return ui.ClearScreen.Transform.Find("Card")!.SceneObject;
            default:
                ui.ShowStuckNotice(HintPresenter.LostText, offerSolution: true);
                return ui.PlayBar!.Stuck.Notice;
        }
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }

    // Half a pixel of rounding either way.
    private static RectangleF Shrunk(RectangleF r) => RectangleF.FromLTRB(r.Left + 0.5f, r.Top + 0.5f, r.Right - 0.5f, r.Bottom - 0.5f);

    private static RectangleF Drawn(ReadOnlySpan<DrawCommand> frame, object source)
    {
        foreach (ref readonly var c in frame)
            if (ReferenceEquals(c.Source2, source))
                return new(c.Center.X - (MathF.Abs(c.Size.X) * 0.5f), c.Center.Y - (MathF.Abs(c.Size.Y) * 0.5f), MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        throw new InvalidOperationException($"{source} was not drawn");
    }
}
