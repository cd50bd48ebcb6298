using System.Numerics;
using App.GameScene.Libs.TestTubes;
using App.GameScene.States;
using Brindle.UserInterfaces;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>
/// What the board shows of the keyboard and the goals, measured on the frames the shipped stages draw: the
/// tube cursor on every colour scheme, the goal plate's part in a tap, the clear card.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class BoardMarksTests
{
    /// <summary>WCAG's least contrast for the parts of an interface that must be seen (1.4.11, non-text contrast).</summary>
    private const float SeenContrast = 3f;

    /// <summary>The shipped stages 1 to 8 bring the eight colour schemes, one each; 3, 5 and 7 have padlocked goal tubes.</summary>
    public static TheoryData<int> Schemes => [1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_cursor_stands_out_on_every_scheme_and_nothing_of_the_board_covers_it(int stage)
    {
        using var game = new ShippedGame(stage);
        var cursor = game.Play.Input.Cursor;
        var goalTube = game.Controller.Stage.TestTubes.ToList().FindIndex(t => t.GetComponent<App.GameScene.Entities.TestTubeGoal>()!.IsAccomplished == false
            && t.GetComponentInChildren<App.GameScene.Libs.GoalPlate>() is { SceneObject.ActiveInHierarchy: true });
        // On a goal tube where there is one: its plate and padlock hang under the glass.
        game.Host.PressKey(Key.Right);
        for (int i = 0; i < Math.Max(0, goalTube); i++) game.Host.PressKey(Key.Right);
        game.Host.RunFrames(2);
        Assert.True(cursor.IsDrawn);

        var items = game.Frame;
        int at = IndexOfNamed(items, "TubeCursor");
        var ring = items[at];
        float line = ring.Corner * ring.Size.X;
        float left = ring.Center.X - (ring.Size.X * 0.5f), top = ring.Center.Y - (ring.Size.Y * 0.5f);
        var backdrop = new Backdrop(game.World.Screen);
        var failures = new List<string>();
        // Along both sides and at the foot, where the padlock hangs.
        var points = new List<Vector2> { new(ring.Center.X, top + ring.Size.Y - (line * 0.5f)) };
        foreach (float f in (ReadOnlySpan<float>)[0.15f, 0.4f, 0.65f])
        {
            points.Add(new Vector2(left + (line * 0.5f), top + (ring.Size.Y * f)));
            points.Add(new Vector2(left + ring.Size.X - (line * 0.5f), top + (ring.Size.Y * f)));
        }
        foreach (var p in points)
        {
            var behind = backdrop.At(items, at, p);
            float contrast = ColorContrast.Ratio(ring.Color, behind);
            if (contrast < SeenContrast) failures.Add($"at {p} the cursor stands {contrast:0.00}:1 off {behind}");
            var seen = backdrop.At(items, items.Length, p);
            var own = ColorContrast.Over(ring.Color, behind);
            if (ColorContrast.Ratio(seen, own) > 1.01f) failures.Add($"at {p} something drawn later covers the cursor ({seen} instead of {own})");
        }
        Assert.True(failures.Count == 0, $"stage {stage} ({game.Controller.Stage.ColorScheme}), tube {cursor.Index}:\n{string.Join('\n', failures)}");
    }

    [Fact]
    public void A_tap_on_the_goal_plate_or_its_padlock_is_a_tap_on_its_tube_until_the_goal_is_met()
    {
        using var game = new ShippedGame(30);
        var tubes = game.Controller.Stage.TestTubes;
        var finder = new TestTubeFinder(game.World.Rendering.MainCamera!);
        var camera = game.World.Rendering.MainCamera!;
        var goal = tubes[0];
        Vector3 Screen(float below) => camera.WorldToScreenPoint(goal.Transform.Position - new Vector3(0f, below, 0f)) with { Z = 0f };
        // The plate's middle, its lower edge, and the padlock between plate and glass.
        foreach (float below in (ReadOnlySpan<float>)[0.7f, 0.88f, 0.4f])
            Assert.Same(goal, finder.Hit(Screen(below)));
        Assert.Null(finder.Hit(Screen(1.0f)));

        // A tap on the plate lifts the tube's top ball.
        game.Host.Tap(new Vector2(Screen(0.7f).X, Screen(0.7f).Y));
        Assert.True(game.Host.RunUntil(() => game.Play.Current == GameState.State.SelectDest, 100), "the tap on the plate lifted nothing");
        Assert.Equal(goal.Entrance.Y, goal.Peek(0)!.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_plate_of_a_met_goal_takes_no_tap()
    {
        using var game = new ShippedGame(3);
        var tubes = game.Controller.Stage.TestTubes;
        var finder = new TestTubeFinder(game.World.Rendering.MainCamera!);
        var camera = game.World.Rendering.MainCamera!;
        var plateAt = camera.WorldToScreenPoint(tubes[0].Transform.Position - new Vector3(0f, 0.7f, 0f)) with { Z = 0f };
        Assert.Same(tubes[0], finder.Hit(plateAt));
        // 4 onto 4 makes the 8 the first tube waits for: played as taps would, through the game.
        var play = game.Play;
        play.Input.Tap(1);
        play.Input.Tap(2);
        play.Input.Tap(2);
        play.Input.Tap(0);
        Assert.True(game.Host.RunUntil(() => tubes[0].Clear, 1000), "the goal was never met");
        Assert.Null(finder.Hit(plateAt));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 540)]
    public void The_clear_card_hides_the_board_behind_it(int width, int height)
    {
        using var game = new ShippedGame(1, width, height);
        game.Play.Input.Tap(1);
        game.Play.Input.Tap(0);
        Assert.True(game.Host.RunUntil(() => game.Ui.ClearScreen.ActiveSelf, 1000), "the clear screen never came");
        game.Host.RunFrames(30);
        var items = game.Frame;
        var card = game.Ui.ClearScreen.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
        int at = IndexOf(items, card);
        var c = items[at];
        var backdrop = new Backdrop(game.World.Screen);
        var first = backdrop.At(items, at + 1, c.Center);
        // Over the whole card inside its rounded corners: one colour, whatever lies behind.
        for (float fx = -0.4f; fx <= 0.41f; fx += 0.05f)
            for (float fy = -0.35f; fy <= 0.36f; fy += 0.05f)
            {
                var p = c.Center + new Vector2(c.Size.X * fx, c.Size.Y * fy);
                Assert.True(backdrop.At(items, at + 1, p) == first, $"the card shows what lies behind it at {p}");
            }
        Assert.Equal(1f, c.Color.A);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 540)]
    [InlineData(270, 480)]
    public void The_confetti_of_the_clear_bursts_from_the_bottom_corners_of_the_window(int width, int height)
    {
        using var game = new ShippedGame(1, width, height);
        game.Play.Input.Tap(1);
        game.Play.Input.Tap(0);
        Assert.True(game.Host.RunUntil(() => game.Ui.ClearEffect.ActiveSelf, 1000), "the clear effect never started");
        var camera = game.World.Rendering.MainCamera!;
        var bursts = game.Ui.ClearEffect.GetComponentsInChildren<ParticleEffect>().Select(p => camera.WorldToScreenPoint(p.Transform.Position)).OrderBy(p => p.X).ToList();
        Assert.Equal(2, bursts.Count);
        float inset = App.GameScene.Board.ConfettiCorners.Inset * camera.PixelsPerUnit;
        Assert.Equal(inset, bursts[0].X, 1);
        Assert.Equal(width - inset, bursts[1].X, 1);
        Assert.All(bursts, b => Assert.InRange(b.Y, -0.5f * camera.PixelsPerUnit, -0.1f * camera.PixelsPerUnit));
    }

    private static int IndexOfNamed(ReadOnlySpan<DrawCommand> items, string name)
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i].Source2 is Component c && c.SceneObject.Name == name) return i;
        throw new InvalidOperationException($"nothing named {name} was drawn");
    }

    private static int IndexOf(ReadOnlySpan<DrawCommand> items, object source)
    {
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i].Source2, source)) return i;
        throw new InvalidOperationException($"{source} was not drawn");
    }
}
