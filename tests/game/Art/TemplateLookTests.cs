/*
 * Builds balls, tubes and effects through a ModelHost and reads back what their renderers, labels
 * and particle settings ended up holding. Tests that move or change an object tick the host before
 * reading, so that per-frame updates have run. The slice test measures drawn heights through Span,
 * which rounds so that neighbouring edges can be compared. One test swaps in a ScratchContent
 * folder to exercise the fall-back shapes.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.Tests.Model;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.Tests.Art;

/// <summary>The templates dressed in the pictures, and their fall-back shapes without them.</summary>
public sealed class TemplateLookTests
{
    [Fact]
    public void A_ball_shows_the_picture_of_its_number_and_carries_no_label()
    {
        using var model = new ModelHost();
        var ball = model.NewBall(BallNumber.N2048);

        var sprite = ball.GetComponent<SpriteRenderer>()!.Sprite!;

        Assert.Equal("Images/Balls/Ball2048", sprite.Image!.Name);
        // 68 pixels at the resting scale come out 0.6 across.
        Assert.Equal(2f * Ball.Radius, sprite.NaturalSize.X * ball.Transform.LocalScale.X, 4);
        Assert.Null(ball.SceneObject.GetComponentInChildren<WorldText>());
    }

    [Fact]
    public void Without_pictures_balls_and_tubes_fall_back_to_shapes()
    {
        // The host reads from the scratch folder, so the ball's sprite still has an Image but that
        // image's Png is null; this is the state in which the label and the outline shape appear.
        using var content = new ScratchContent();
        using var model = new ModelHost(content.Root, lastStageNo: 1);
        var ball = model.NewBall(BallNumber.N8);
        var tube = model.NewTube(3);

        Assert.Null(ball.GetComponent<SpriteRenderer>()!.Sprite!.Image!.Png);
        Assert.Equal("8", ball.SceneObject.GetComponentInChildren<WorldText>()!.Text);
        Assert.Equal(ShapeKind.TubeOutline, tube.Transform.Find("Front")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Shape);
        Assert.Null(tube.GetComponent<TubeGlass>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_glass_slices_fill_the_tube_height_from_below_the_lowest_ball(int capacity)
    {
        using var model = new ModelHost();
        var tube = model.NewTube(capacity);
        tube.Transform.Position = new Vector3(1f, -2f, 0f);
        model.Host.Tick();

        var (bottomLow, bottomHigh) = Span(tube, "FrontBottom");
        var (wallLow, wallHigh) = Span(tube, "Front");
        var (topLow, topHigh) = Span(tube, "FrontTop");
        // GetBallPosition gives a centre, so one radius is taken off to reach the underside of the
        // bottom ball.
        float lowestBall = tube.GetBallPosition(0, Ball.Radius).Y - Ball.Radius;

        Assert.True(bottomLow < lowestBall, $"glass bottom {bottomLow} above the lowest ball {lowestBall}");
        // Each slice must start where the one below ends; with no gap or overlap, the outer edges
        // then span the tube's height.
        Assert.Equal(bottomHigh, wallLow, 4);
        Assert.Equal(wallHigh, topLow, 4);
        Assert.Equal(tube.Height, topHigh - bottomLow, 4);
        // The back follows the front slice for slice.
        Assert.Equal(Span(tube, "Back"), (wallLow, wallHigh));
        // Exact equality works here because Span has already rounded both sides to four places.
        Assert.Equal(Span(tube, "BackTop"), (topLow, topHigh));
    }

    [Theory]
    [InlineData(BallNumber.N4, "Images/Goal/Plate")]
    [InlineData(BallNumber.N2048, "Images/Goal/Plate")]
    [InlineData(BallNumber.N256, "Images/Goal/PlateLight")] // dark grey text
    [InlineData(BallNumber.N512, "Images/Goal/PlateLight")] // deep blue text
    public void The_goal_plate_takes_the_face_its_number_reads_on(BallNumber goal, string plate)
    {
        using var model = new ModelHost();
        var tube = model.NewTube(2);
        TestTubeGoal.Initialize(tube, goal);
        model.Host.Tick();

        var renderer = tube.Transform.Find("ClearCondition")!.Find("Plate")!.SceneObject.GetComponent<SpriteRenderer>()!;

        Assert.Equal(plate, renderer.Sprite!.Image!.Name);
    }

    [Fact]
    public void A_ball_sparkles_in_the_colours_of_the_number_it_fuses_into()
    {
        using var model = new ModelHost();
        var ball = model.NewBall(BallNumber.N8);
        var effect = ball.SceneObject.GetComponentInChildren<ParticleEffect>()!;
        model.Host.Tick();
        // An 8 fuses into a 16, so the palette starts with the colour of 16; after the increment
        // the ball is a 16 and the next tick moves the palette on to 32.
        Assert.Equal(Effects.BallColor(BallNumber.N16), effect.Settings.Palette[0]);

        ball.IncrementNumber();
        model.Host.Tick();

        Assert.Equal(Effects.BallColor(BallNumber.N32), effect.Settings.Palette[0]);
    }

    [Fact]
    public void Confetti_waits_for_play_and_falls()
    {
        using var model = new ModelHost();
        var parent = new SceneObject("ClearScreen");
        var confetti = Effects.Confetti(model.World, parent.Transform);

        Assert.Same(parent.Transform, confetti.Transform.Parent);
        // Creating the effect must not start it; particles are counted only after Play and five
        // frames.
        Assert.False(confetti.IsPlaying);
        Assert.True(confetti.Settings.Gravity.Y < 0f);
        Assert.True(confetti.Settings.Palette.Length >= 5);

        confetti.Play();
        model.Host.RunFrames(5);

        Assert.True(confetti.ParticleCount > 0);
    }

    // Lowest and highest world y of a slice as drawn.
    private static (float Low, float High) Span(TestTube tube, string name)
    {
        // The pivot is the fraction of the height lying below the transform's position: at y 1
        // with pivot 0.5, size 2 and scale 1, low is 0 and high is 2.
        var r = tube.Transform.Find(name)!.SceneObject.GetComponent<SpriteRenderer>()!;
        float low = r.Transform.Position.Y - (r.Pivot.Y * r.Size.Y * r.Transform.LossyScale.Y);
        float high = low + (r.Size.Y * r.Transform.LossyScale.Y);
        return (MathF.Round(low, 4), MathF.Round(high, 4));
    }
}
