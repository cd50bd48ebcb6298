using System.Drawing;
using System.Globalization;
using System.Numerics;
using App.GameScene.Board;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.UI;
using ArtGen.Pictures;
using Brindle.UserInterfaces;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Xunit.Abstractions;

namespace App.Tests.Scene;

/// <summary>
/// The board and the interface in windows of every shape, measured from what is drawn: the smallest ball,
/// the smallest number on a ball (the digits' height in the picture, as drawn), the smallest goal number,
/// the smallest tube number and the smallest label of the interface, in pixels.
/// <para>
/// What they must reach: what the 540 × 960 design screen shows of the same stage, scaled by the window's
/// linear size (the square root of its area against the design's) with a tenth given up for fitting the
/// widest boards beside the landscape column, and never under the floors of legibility: 12 pixels for any
/// text, and a ball whose tube, the thing the player clicks, is 24 pixels across (the smallest target size
/// of WCAG 2.2, 2.5.8).
/// </para>
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class WindowLayoutTests(ITestOutputHelper output)
{
    /// <summary>The share of the design's scaled size a window must keep.</summary>
    private const float Keep = 0.9f;

    /// <summary>The smallest text, and the ball whose tube (0.75 across a 0.6 ball) is 24 pixels wide.</summary>
    private const float TextFloor = 12f, BallFloor = 24f * 0.6f / 0.75f;

    public static TheoryData<int, int, int> Windows
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            // Ten tubes with three goals, three tubes of five balls, five tubes of three-digit balls.
            foreach (int stage in (ReadOnlySpan<int>)[30, 8, 25])
                foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(270, 480), (540, 960), (1000, 540), (1920, 1080), (2560, 1440)])
                    data.Add(stage, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_window_shows_the_board_and_the_interface_at_readable_sizes(int stage, int width, int height)
    {
        var design = Measure(stage, 540, 960);
        var seen = Measure(stage, width, height);
        // The window's linear size against the design's.
        float k = MathF.Sqrt(width * height / (540f * 960f));
        output.WriteLine($"stage {stage} {width}x{height}: {seen}");
        output.WriteLine($"  design 540x960: {design}");

        var failures = new List<string>();
        void Check(string what, float actual, float designSize, float floor)
        {
            float least = Math.Max(floor, Keep * designSize * k);
            if (actual < least - 0.01f) failures.Add($"{what} is {actual:0.0} px, under {least:0.0} px");
        }
        Check("the smallest ball", seen.Ball, design.Ball, BallFloor);
        Check("the smallest ball number", seen.BallDigits, design.BallDigits, 0f);
        if (design.Goal > 0) Check("the smallest goal number", seen.Goal, design.Goal, TextFloor);
        Check("the smallest tube number", seen.TubeNumber, design.TubeNumber, TextFloor);
        Check("the smallest label", seen.Label, design.Label, TextFloor);
        Assert.True(failures.Count == 0, $"stage {stage} at {width}x{height}: {string.Join("; ", failures)}\n  {seen}");
    }

    [Fact]
    public void The_design_screen_keeps_the_designed_view_and_places()
    {
        using var game = new ShippedGame(30);
        var camera = game.World.Rendering.MainCamera!;
        Assert.Equal((6.4f, 540f / 960f, new Vector3(0, 0, -10)), (camera.OrthographicSize, camera.ReferenceAspect, camera.Transform.Position));
        Assert.True(game.World.FindFirst<BoardCamera>()!.ShowsDesignView);
        var layout = game.Ui.Layout!.Layout;
        Assert.Equal((InterfaceArrangement.Top, 1f), (layout.Arrangement, layout.Scale));
        // The header's buttons where the design has them (pixels from the top-left).
        var frame = game.Frame;
        Assert.Equal(new RectangleF(270, 20, 120, 56), Drawn(frame, game.Ui.SettingButton.TargetGraphic!));
        Assert.Equal(new RectangleF(400, 20, 120, 56), Drawn(frame, game.Ui.RestartButton.TargetGraphic!));
        Assert.Equal(new RectangleF(20, 80, 72, 44), Drawn(frame, game.Ui.PlayBar!.Undo.TargetGraphic!));
        Assert.Equal(new RectangleF(476, 80, 44, 44), Drawn(frame, game.Ui.PlayBar!.Help.TargetGraphic!));
        // The first tube where the design's rows put it: (-2, 0.6) in the world, 75 pixels a unit (screen origin bottom-left).
        var tube = game.Controller.Stage.TestTubes[0];
        Assert.Equal(new Vector3(-2f, 0.6f, 0f), tube.Transform.Position);
        Assert.Equal(new Vector3(120f, 525f, 10f), camera.WorldToScreenPoint(tube.Transform.Position));
    }

    public static TheoryData<int, int, int, bool> Screens
    {
        get
        {
            var data = new TheoryData<int, int, int, bool>();
            // Goal tubes (no goal number in the header), and a goal number beside the deal's row.
            foreach (int stage in (ReadOnlySpan<int>)[30, 8])
                foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(270, 480), (540, 960), (1000, 540), (1920, 1080), (2560, 1440), (1260, 960)])
                    foreach (bool longest in (ReadOnlySpan<bool>)[false, true])
                        data.Add(stage, w, h, longest);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_of_the_play_screen_overlaps_or_leaves_the_window_and_the_board_stays_clear_of_it(int stage, int width, int height, bool longestDealId)
    {
        using var game = new ShippedGame(stage, width, height);
        game.Ui.SetStageNo(int.MaxValue);
        if (longestDealId)
        {
            // The longest ID there is, just copied: "Deal 2147483647-ZZZZxx  · copied".
            game.Ui.SetDealId(DealId.Generated(int.MaxValue, DealId.SeedCount - 1, 0u));
            Assert.True(game.Ui.CopyDealId());
            // The note the copy puts at the foot, over the tips, is not the header's: the label keeps its mark.
            game.Ui.ShowHintNote(null);
        }
        game.Host.PressKey(Key.Right);
        game.Host.RunFrames(2);
        var frame = game.Frame;
        var window = new RectangleF(0, 0, width, height);
        var buttons = new List<(string Name, RectangleF Rect)>();
        foreach (var b in game.Ui.InPlayScreen.GetComponentsInChildren<BrinButton>()) buttons.Add((b.SceneObject.Name, Drawn(frame, b.TargetGraphic!)));
        var failures = new List<string>();
        foreach (var (name, rect) in buttons)
        {
            if (!window.Contains(rect)) failures.Add($"{name} {rect} leaves the window");
            foreach (var (other, its) in buttons)
                if (string.CompareOrdinal(name, other) < 0 && rect.IntersectsWith(its)) failures.Add($"{name} {rect} overlaps {other} {its}");
        }
        var texts = new List<(Text Text, string Content, RectangleF Rect)>();
        foreach (ref readonly var c in frame)
        {
            if (c.Kind != DrawKind.Text || c.Source2 is not Text text) continue;
            var r = new RectangleF(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
            if (!window.Contains(Inflate(r, -1f))) failures.Add($"\"{c.Text}\" {r} leaves the window");
            foreach (var (name, rect) in buttons)
                if (!IsInside(text, name) && rect.IntersectsWith(r)) failures.Add($"\"{c.Text}\" {r} overlaps {name} {rect}");
            texts.Add((text, c.Text ?? "", r));
        }
        // No two texts over each other: the deal's ID beside the move count and the goal, a line of a note on the tip.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (!ReferenceEquals(texts[i].Text, texts[j].Text) && texts[i].Rect.IntersectsWith(texts[j].Rect))
                    failures.Add($"\"{texts[i].Content}\" {texts[i].Rect} overlaps \"{texts[j].Content}\" {texts[j].Rect}");
        // The deal's ID and its buttons are drawn, in every arrangement.
        Assert.Contains(texts, t => ReferenceEquals(t.Text, game.Ui.DealIdText));
        Assert.Contains(buttons, b => b.Name is "RetryButton" or "SolutionButton");
        // The largest stage number keeps a clear gap to the buttons beside it.
        var stageNo = TextBox(frame, game.Ui.StageNoText);
        foreach (var (name, rect) in buttons)
        {
            bool beside = rect.Top < stageNo.Bottom && stageNo.Top < rect.Bottom;
            float gap = rect.Left >= stageNo.Right ? rect.Left - stageNo.Right : stageNo.Left - rect.Right;
            if (beside && gap < StageNoGap) failures.Add($"\"Stage {int.MaxValue}\" {stageNo} comes within {gap:0.0} px of {name} {rect}");
        }
        // Every ball, tube number and goal plate lies clear of every button and label.
        foreach (ref readonly var c in frame)
        {
            bool board = c.Source2 is SpriteRenderer s && (s.GetComponent<Ball>() is not null || s.SceneObject.Name == "Plate")
                || c.Source2 is WorldText { SceneObject.Name: "TubeNumber" or "GoalText" };
            if (!board) continue;
            var r = c.Kind == DrawKind.Text ? new RectangleF(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y) : Box(c);
            if (!window.Contains(r)) failures.Add($"{Name(c.Source2)} {r} leaves the window");
            foreach (var (name, rect) in buttons)
                if (rect.IntersectsWith(r)) failures.Add($"{Name(c.Source2)} {r} lies under {name}");
            foreach (ref readonly var t in frame)
                if (t.Kind == DrawKind.Text && t.Source2 is Text && new RectangleF(t.Center.X, t.Center.Y, t.Size.X, t.Size.Y).IntersectsWith(r))
                    failures.Add($"{Name(c.Source2)} {r} lies under \"{t.Text}\"");
        }
        Assert.True(failures.Count == 0, $"{width}x{height}:\n{string.Join('\n', failures)}");
    }

    [Theory]
    [InlineData(270, 480, InterfaceArrangement.Compact, 0.6f)]   // labels of 20 units at 12 px, 450 units across
    [InlineData(405, 720, InterfaceArrangement.Top, 0.75f)]
    [InlineData(540, 960, InterfaceArrangement.Top, 1f)]
    [InlineData(540, 1200, InterfaceArrangement.Top, 1f)]        // no wider than the design's 540 units allow
    [InlineData(1260, 960, InterfaceArrangement.Top, 1.5275f)]
    [InlineData(1000, 540, InterfaceArrangement.Side, 1.0206f)]
    [InlineData(1920, 1080, InterfaceArrangement.Side, 2f)]
    [InlineData(2560, 1440, InterfaceArrangement.Side, 2.6667f)]
    [InlineData(1600, 480, InterfaceArrangement.Side, 1f)]       // the column's height decides
    public void The_interface_scales_with_the_window_and_goes_beside_the_board_in_a_wide_one(int width, int height, InterfaceArrangement arrangement, float scale)
    {
        var layout = PlayLayout.For(width, height);
        Assert.Equal(arrangement, layout.Arrangement);
        Assert.Equal(scale, layout.Scale, 3);
        Assert.True(layout.CanvasWidth >= (arrangement == InterfaceArrangement.Compact ? PlayLayout.CompactWidth : arrangement == InterfaceArrangement.Top ? PlayLayout.DesignWidth : PlayLayout.SideWidth) - 0.01f);
    }

    [Fact]
    public void A_wide_window_puts_the_header_band_down_the_column_from_the_first_frame()
    {
        using var game = new ShippedGame(30, 1000, 540);
        var band = game.Ui.Layout!.Layout;
        Assert.Equal(InterfaceArrangement.Side, band.Arrangement);
        var header = game.World.FindFirst<HeaderView>()!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.Rect;
        Assert.Equal(band.CanvasHeight, header.Height, 1);
        Assert.Equal(PlayLayout.SideWidth + PlayLayout.Margin, header.Width, 1);
    }

    [Theory]
    [InlineData(1000, 540, true)]
    [InlineData(960, 960, true)]
    [InlineData(540, 960, false)]
    public void A_stage_built_in_a_landscape_window_lays_its_tubes_in_one_row(int width, int height, bool oneRow)
    {
        using var game = new ShippedGame(30, width, height);
        var tubes = game.Controller.Stage.TestTubes;
        var ys = tubes.Select(t => t.Transform.Position.Y).Distinct().Count();
        Assert.Equal(oneRow ? 1 : 2, ys);
        if (!oneRow) return;
        // Ten tubes one apart, centred, as the portrait row of five stands.
        var xs = tubes.Select(t => t.Transform.Position.X).ToList();
        for (int i = 0; i < xs.Count; i++) Assert.Equal(-4.5f + i, xs[i], 3);
        Assert.False(game.World.FindFirst<BoardCamera>()!.ShowsDesignView);
    }

    [Fact]
    public void A_resize_in_the_middle_of_a_move_moves_the_view_and_not_the_board()
    {
        using var game = new ShippedGame(30);
        var tubes = game.Controller.Stage.TestTubes;
        var homes = tubes.Select(t => t.Transform.Position).ToList();
        var play = game.Play;
        play.Input.Tap(1);
        play.Input.Tap(3);
        Assert.True(game.Host.RunUntil(() => play.Current == App.GameScene.States.GameState.State.Move, 200), "the move never began");
        game.Host.RunFrames(3);
        game.World.Screen.Resize(1000, 540);
        Assert.True(game.Host.RunUntil(() => play.IsSettled, 500), "the move never ended");
        Assert.Equal(homes, tubes.Select(t => t.Transform.Position).ToList());
        // Tube 2's top 8 fell onto tube 4's 8: one 16.
        Assert.Equal([16], Faces(tubes[3]));

        // The new view: a tap where a tube is drawn now is a tap on that tube.
        var camera = game.World.Rendering.MainCamera!;
        Assert.False(game.World.FindFirst<BoardCamera>()!.ShowsDesignView);
        var at = camera.WorldToScreenPoint(tubes[4].Transform.Position + new Vector3(0, tubes[4].Height * 0.5f, 0));
        Assert.InRange(at.X, 0, 1000);
        game.Host.Tap(new Vector2(at.X, at.Y));
        Assert.True(game.Host.RunUntil(() => play.Current == App.GameScene.States.GameState.State.SelectDest, 100), "the tap on the tube in the new view lifted nothing");
    }

    private static List<int> Faces(TestTube tube) => [.. Enumerable.Range(0, tube.NumBalls).Select(i => 1 << (int)tube.Peek(tube.NumBalls - 1 - i)!.Number)];

    /// <summary>The least gap between the stage number and a button beside it, in pixels.</summary>
    private const float StageNoGap = 8f;

    private static RectangleF TextBox(ReadOnlySpan<DrawCommand> frame, Text text)
    {
        foreach (ref readonly var c in frame)
            if (ReferenceEquals(c.Source2, text)) return new RectangleF(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
        throw new InvalidOperationException($"\"{text.Content}\" was not drawn");
    }

    private static string Name(object? source) => source is Component c ? c.SceneObject.Name : "?";

    // A text inside a button (its label) may lie on it.
    private static bool IsInside(Text text, string button)
    {
        for (var t = text.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Name == button) return true;
        return false;
    }

    private static RectangleF Inflate(RectangleF r, float by) => RectangleF.FromLTRB(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);

    private static RectangleF Box(in DrawCommand c) =>
        new(c.Center.X - (MathF.Abs(c.Size.X) * 0.5f), c.Center.Y - (MathF.Abs(c.Size.Y) * 0.5f), MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));

    private static RectangleF Drawn(ReadOnlySpan<DrawCommand> frame, object source)
    {
        foreach (ref readonly var c in frame)
            if (ReferenceEquals(c.Source2, source)) return Box(c);
        throw new InvalidOperationException($"{source} was not drawn");
    }

    /// <summary>What one window shows of a stage, in pixels; 0 for what it does not show.</summary>
    internal readonly record struct Sizes(float Ball, float BallDigits, float Goal, float TubeNumber, float Label, string LabelText)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"ball {Ball:0.0}, ball number {BallDigits:0.0}, goal number {Goal:0.0}, tube number {TubeNumber:0.0}, label {Label:0.0} (\"{LabelText}\")");
    }

    /// <summary>Plays <paramref name="stage"/> in a window of the size with the keyboard (so the tube numbers show) and measures what is drawn.</summary>
    internal static Sizes Measure(int stage, int width, int height)
    {
        using var game = new ShippedGame(stage, width, height);
        game.Host.PressKey(Key.Right);
        game.Host.RunFrames(2);
        float ball = float.MaxValue, digits = float.MaxValue, goal = float.MaxValue, number = float.MaxValue, label = float.MaxValue;
        string labelText = "";
        foreach (ref readonly var c in game.Frame)
        {
            switch (c.Source2)
            {
                case SpriteRenderer r when c.Kind == DrawKind.Quad && r.GetComponent<Ball>() is { } b:
                    float across = Math.Min(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
                    ball = Math.Min(ball, across);
                    digits = Math.Min(digits, across * DigitHeight((int)b.Number) / BallPainter.Size);
                    break;
                case WorldText { SceneObject.Name: "GoalText" } when c.Kind == DrawKind.Text:
                    goal = Math.Min(goal, c.FontSize);
                    break;
                case WorldText { SceneObject.Name: "TubeNumber" } when c.Kind == DrawKind.Text:
                    number = Math.Min(number, c.FontSize);
                    break;
                case Text when c.Kind == DrawKind.Text && c.FontSize < label:
                    label = c.FontSize;
                    labelText = c.Text ?? "";
                    break;
            }
        }
        static float Seen(float v) => v == float.MaxValue ? 0f : v;
        return new Sizes(Seen(ball), Seen(digits), Seen(goal), Seen(number), Seen(label), labelText);
    }

    private static readonly Dictionary<int, float> s_digitHeights = [];

    /// <summary>How many pixels of the 68-pixel ball picture the digits of its value reach over.</summary>
    private static float DigitHeight(int exponent)
    {
        if (s_digitHeights.TryGetValue(exponent, out float known)) return known;
        var field = BallPainter.Digits(BallLook.Of(exponent));
        int top = int.MaxValue, bottom = -1;
        for (int y = 0; y < BallPainter.Size; y++)
            for (int x = 0; x < BallPainter.Size; x++)
                if (field(x + 0.5f, y + 0.5f) <= 0f)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
        return s_digitHeights[exponent] = bottom - top + 1;
    }
}
