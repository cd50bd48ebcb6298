/*
 * Exercises a ball of the game through a ModelHost, which makes the balls and tubes, and reads the
 * results back from the ball's number, transform and sprite renderer. The tests cover how a number
 * maps to its face value, how setting a number interacts with scale, and what happens at both ends
 * of the number range. xUnit creates a new instance of the class for each test case, so the host
 * is never shared, and Dispose releases it afterwards.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;

namespace App.Tests.Model;

public sealed class BallTests : IDisposable
{
    private readonly ModelHost _model = new();

    public void Dispose() => _model.Dispose();

    [Fact]
    public void Face_value_is_two_to_the_power_of_the_member()
    {
        // The member's own value is the exponent: N2 is 1, so 1 << 1 gives 2, and N65536 is 16.
        // Inserting or renumbering a member would break this.
        foreach (var n in Enum.GetValues<BallNumber>()) Assert.Equal(1 << (int)n, n.GetNumber());
        Assert.Equal(2, BallNumber.N2.GetNumber());
        Assert.Equal(2048, BallNumber.N2048.GetNumber());
        Assert.Equal(65536, BallNumber.N65536.GetNumber());
        Assert.Equal(65536, BallNumber.Max.GetNumber());
    }

    [Fact]
    public void Setting_the_number_undoes_a_squash()
    {
        var ball = _model.NewBall(BallNumber.N4);
        ball.SetScale(1.2f, 0.8f);
        Assert.Equal(new Vector3(1.2f * Ball.BaseScale, 0.8f * Ball.BaseScale, 1f), ball.Transform.LocalScale);

        ball.SetNumber(BallNumber.N8);

        // The expected scale is a literal rather than Ball.BaseScale, so a change of the constant
        // shows up here too.
        Assert.Equal(0.94117647f, ball.Transform.LocalScale.X, 6);
        Assert.Equal(0.94117647f, ball.Transform.LocalScale.Y, 6);
        Assert.Equal(1f, ball.Transform.LocalScale.Z);
    }

    [Fact]
    public void Incrementing_stops_at_N65536_without_touching_the_ball()
    {
        var ball = _model.NewBall(BallNumber.N32768);
        ball.IncrementNumber();
        Assert.Equal(BallNumber.N65536, ball.Number);

        // The squash serves as a marker: setting a number resets the scale, so a 1.3 that survives
        // shows the increment at the top number returned before setting anything.
        ball.SetScale(1.3f, 0.7f);
        ball.IncrementNumber();

        Assert.Equal(BallNumber.N65536, ball.Number);
        Assert.Equal(1.3f * Ball.BaseScale, ball.Transform.LocalScale.X, 6); // no reset: nothing changed
    }

    [Theory]
    [InlineData(BallNumber.N2, BallNumber.N4)]
    [InlineData(BallNumber.N32768, BallNumber.N65536)]
    [InlineData(BallNumber.N65536, BallNumber.N65536)] // two N65536 balls fuse into an N65536 ball
    public void Next_number_ball_is_a_parentless_copy_and_leaves_the_ball_alone(BallNumber number, BallNumber expected)
    {
        var tube = _model.Fill(_model.NewTube(2), number);
        var ball = tube.Peek(0)!;

        var next = ball.CreateNextNumberBall();

        Assert.NotSame(ball, next);
        Assert.Equal(expected, next.Number);
        Assert.Null(next.Transform.Parent);
        Assert.Equal(ball.Transform.Position, next.Transform.Position);
        Assert.Equal(number, ball.Number);
    }

    [Fact]
    public void Same_number_needs_another_ball_of_that_number()
    {
        var two = _model.NewBall(BallNumber.N2);

        Assert.False(two.IsSameNumber(null));
        Assert.True(two.IsSameNumber(_model.NewBall(BallNumber.N2)));
        Assert.False(two.IsSameNumber(_model.NewBall(BallNumber.N4)));
    }

    [Theory]
    [InlineData(Ball.Priority.Normal, 1)]
    [InlineData(Ball.Priority.Moving, 3)]
    [InlineData(Ball.Priority.Effect, 4)]
    public void Priority_is_the_sorting_order(Ball.Priority priority, int order)
    {
        var ball = _model.NewBall(BallNumber.N2);

        ball.SetPriority(priority);

        Assert.Equal(order, ball.GetComponent<Engine.Rendering.SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void Reparenting_keeps_the_ball_in_place()
    {
        var tube = _model.NewTube(3);
        tube.Transform.Position = new Vector3(1.5f, -2f, 0f);
        var ball = _model.NewBall(BallNumber.N2);
        ball.SetPosition(new Vector3(-1f, 3f, 0f));

        ball.SetParent(tube.Transform);

        Assert.Same(tube.Transform, ball.Transform.Parent);
        // If only the local offset were kept, the ball would land at (0.5, 1, 0) instead of (-1,
        // 3, 0). The tolerance allows for float rounding in the conversion to the tube's space.
        Assert.True(Vector3.Distance(new Vector3(-1f, 3f, 0f), ball.Transform.Position) < 1e-5f);
    }

    /// <summary>
    /// 0 and 17 are the nearest values outside the members' range of 1 to 16. The number must still
    /// be N2 after the throw, so the check has to come before any change.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void Numbers_outside_the_table_are_refused(int value)
    {
        var ball = _model.NewBall(BallNumber.N2);

        Assert.Throws<ArgumentOutOfRangeException>(() => ball.SetNumber((BallNumber)value));
        Assert.Equal(BallNumber.N2, ball.Number);
    }
}
