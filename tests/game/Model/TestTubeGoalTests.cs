/*
 * Checks what a tube's goal shows and what happens once it is met, on tubes built directly through
 * ModelHost, without a stage record. GoalTube fills a tube, binds a goal to it and runs one frame
 * so that the display starts. The tests then push the goal ball and call Accomplish themselves,
 * because a push alone does not meet a goal. Accomplish marks the tube clear, frees the padlock,
 * hides the display and switches the collider off, and later frames move the padlock until it is
 * destroyed.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tests.Model;

public sealed class TestTubeGoalTests : IDisposable
{
    private readonly ModelHost _model = new();

    public void Dispose() => _model.Dispose();

    /// <summary>A tube holding <paramref name="before"/> when its goal is bound.</summary>
    private (TestTube Tube, TestTubeGoal Goal) GoalTube(BallNumber goalNumber, params BallNumber[] before)
    {
        // The balls go in before the goal is bound, so the goal finds them already there.
        var tube = _model.Fill(_model.NewTube(4), before);
        var goal = TestTubeGoal.Initialize(tube, goalNumber);
        _model.Host.Tick(); // the goal display starts
        return (tube, goal);
    }

    /// <summary>
    /// Inactive objects are searched too, since a tube without a goal hides its padlock. Fetch the
    /// padlock before calling Accomplish: afterwards it is no longer a child of the tube and would
    /// not be found.
    /// </summary>
    private static KeyLock Padlock(TestTube tube) => tube.SceneObject.GetComponentInChildren<KeyLock>(includeInactive: true)!;

    [Fact]
    public void A_met_goal_drops_its_padlock_before_the_display_goes_and_the_tube_takes_no_more_taps()
    {
        var (tube, goal) = GoalTube(BallNumber.N2048);
        var padlock = Padlock(tube);
        _model.Fill(tube, BallNumber.N2048);

        goal.Accomplish();

        Assert.True(goal.IsAccomplished);
        Assert.True(tube.Clear);
        Assert.True(goal.IsEffectPlaying);
        Assert.Null(padlock.Transform.Parent);  // the padlock fell off before the display went
        Assert.True(padlock.IsDropping);
        // A padlock still hanging under the display would have vanished with it, so it has to be
        // detached first.
        Assert.False(tube.Transform.Find("ClearCondition")!.SceneObject.ActiveSelf);
        // Hit tests skip a tube whose collider is off, which is how taps stop.
        Assert.False(tube.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_push_alone_decides_nothing_the_game_says_when_a_goal_is_met()
    {
        var (tube, goal) = GoalTube(BallNumber.N2048);
        var padlock = Padlock(tube);

        _model.Fill(tube, BallNumber.N2048); // one ball of the goal number, but no game said so

        Assert.False(goal.IsAccomplished);
        Assert.False(tube.Clear);
        Assert.False(padlock.IsDropping);
        Assert.True(tube.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_tube_without_a_goal_hides_its_display_and_never_clears()
    {
        // No goal is bound here, unlike in GoalTube, so the display must hide itself when it
        // starts.
        var tube = _model.NewTube(3);
        _model.Host.Tick();

        _model.Fill(tube, BallNumber.N2);

        Assert.False(tube.Clear);
        Assert.False(tube.Transform.Find("ClearCondition")!.SceneObject.ActiveSelf);
        var padlock = Padlock(tube);
        Assert.Equal("ClearCondition", padlock.Transform.Parent!.SceneObject.Name);
        // The padlock is hidden through its parent, so the check asks for its state in the
        // hierarchy.
        Assert.False(padlock.SceneObject.ActiveInHierarchy);
        Assert.False(padlock.IsDropping);
    }

    [Theory]
    [InlineData(BallNumber.N4, 241, 242, 94)]
    [InlineData(BallNumber.N2, 236, 79, 83)]
    [InlineData(BallNumber.N8192, 255, 255, 255)]
    [InlineData(BallNumber.N16384, 255, 255, 255)] // past the table: white
    [InlineData(BallNumber.N65536, 255, 255, 255)]
    public void Goal_text_shows_the_face_value_in_its_colour(BallNumber goalNumber, byte r, byte g, byte b)
    {
        var (tube, _) = GoalTube(goalNumber);
        var text = tube.SceneObject.GetComponentInChildren<WorldText>()!;

        // The invariant culture keeps the expected text the same on machines with other regional
        // settings.
        Assert.Equal(goalNumber.GetNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.Equal(Color.FromBytes(r, g, b), text.Color);
    }

    [Fact]
    public void An_N2048_goal_takes_the_gradient_and_keeps_the_plain_colour()
    {
        var (tube, goal) = GoalTube(BallNumber.N2048);
        var text = tube.SceneObject.GetComponentInChildren<WorldText>()!;

        Assert.True(goal.UsesGradient);
        // The gradient is written as colour tags inside the text, so they are stripped before the
        // digits are compared. The text's own colour stays white.
        Assert.Equal("2048", TextLayout.StripTags(text.Text));
        Assert.Contains("<color=", text.Text, StringComparison.Ordinal);
        Assert.Equal(Color.White, text.Color);
    }

    /// <summary>
    /// The sign of the padlock's x decides the direction, and the exact middle counts as right.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.5f, -1f)]
    [InlineData(2f, 1f)]
    public void A_padlock_leaps_away_from_the_middle(float tubeX, float side)
    {
        var (tube, goal) = GoalTube(BallNumber.N4);
        var padlock = Padlock(tube);
        // The padlock's own x offset is taken off, so that tubeX describes where the padlock is
        // and not the tube.
        tube.Transform.Position = new Vector3(tubeX - padlock.Transform.LocalPosition.X, 0f, 0f);
        float startX = padlock.Transform.Position.X;

        _model.Fill(tube, BallNumber.N4);
        goal.Accomplish();
        _model.Host.RunFrames(10);

        // Sign gives 0 for a padlock that has not moved, which fails for either side.
        Assert.Equal(side, MathF.Sign(padlock.Transform.Position.X - startX));
    }

    [Fact]
    public void A_padlock_rises_about_a_fifth_then_falls_and_goes_below_minus_ten()
    {
        var (tube, goal) = GoalTube(BallNumber.N4);
        var padlock = Padlock(tube);
        tube.Transform.Position -= new Vector3(0f, padlock.Transform.Position.Y, 0f); // the padlock starts at y = 0

        _model.Fill(tube, BallNumber.N4);
        goal.Accomplish();
        var heights = new List<float>();
        // The limit of 500 makes a padlock that never goes fail the check below instead of hanging
        // the run.
        while (!padlock.SceneObject.IsDestroyed && heights.Count < 500)
        {
            // The height is noted before the tick, so the last entry is the final place seen
            // before the padlock was destroyed.
            heights.Add(padlock.Transform.Position.Y);
            _model.Host.Tick();
        }

        Assert.True(padlock.SceneObject.IsDestroyed);
        Assert.InRange(heights.Max(), 0.19f, 0.23f); // 2² / (2 × 9.81), plus one step of the frame-wise fall
        // Together with the next check this pins the moment: the last height is the first below
        // -10, so the padlock goes on the frame after it crosses that line.
        Assert.True(heights[^1] < -10f, $"last height {heights[^1]}");
        Assert.True(heights[^2] >= -10f, $"height before {heights[^2]}");
    }
}
