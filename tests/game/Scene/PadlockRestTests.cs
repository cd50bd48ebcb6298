using App.GameScene.Entities;
using Engine.Core;
using Engine.Hosting;

namespace App.Tests.Scene;

/// <summary>
/// The shipped stages left alone come to rest, padlocks and all, so the window stops drawing; a padlock
/// swings as its stage starts and again when a ball leaves or enters its tube, and then hangs still.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class PadlockRestTests : IDisposable
{
    // Frames of 0.02 s a board may take to come to rest after play begins: the swing dies away in a few seconds.
    private const int RestWithin = 400;

    private readonly GameWorld _game = GameWorld.OnShippedContent();

    public PadlockRestTests() => _game.World.Idle.Enabled = true;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private IdleWatch Idle => _game.World.Idle;

    private int FramesUntilIdle()
    {
        int frames = 0;
        while (!Idle.IsIdle)
        {
            Host.Tick();
            Assert.True(++frames < RestWithin, $"never idle: {Idle.Activity}");
        }
        return frames;
    }

    /// <summary>The padlock picture's turn about z, in degrees either side of hanging straight.</summary>
    private static float Tilt(PadlockSwing swing)
    {
        float z = swing.SceneObject.Transform.Find("Swing")!.LocalRotationZ;
        return z > 180f ? z - 360f : z;
    }

    private PadlockSwing Swing(int tube) => _game.Tubes[tube].SceneObject.GetComponentInChildren<PadlockSwing>()!;

    private List<PadlockSwing> HangingSwings() =>
        _game.Tubes.Select(t => t.SceneObject.GetComponentInChildren<PadlockSwing>()).OfType<PadlockSwing>().Where(s => s.IsActiveAndEnabled).ToList();

    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        for (int stage = 1; stage <= 30; stage++) data.Add(stage);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_left_alone_comes_to_rest_with_nothing_due(int stage)
    {
        _game.Start(stage);
        FramesUntilIdle();

        Assert.Null(Idle.SecondsToNextDue);
        Assert.All(HangingSwings(), s => Assert.False(s.IsSwinging));
        Host.RunFrames(50); // frames the window would not draw change nothing
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());
    }

    [Theory]
    [InlineData(3, 1, 0)] // a ball dropped into the empty goal tube
    [InlineData(30, 3, 1)] // onto a full goal tube, fusing once without meeting its goal, beside two other padlocks
    public void A_padlock_swings_at_the_start_rests_and_swings_again_when_its_tube_is_touched(int stage, int from, int goalTube)
    {
        _game.Start(stage);
        var swing = Swing(goalTube);
        var others = HangingSwings().Where(s => s != swing).ToList();
        Assert.True(swing.IsSwinging);
        var angles = new List<float>();
        while (!Idle.IsIdle)
        {
            Host.Tick();
            angles.Add(Tilt(swing));
            Assert.True(angles.Count < RestWithin, $"never idle: {Idle.Activity}");
        }
        // It rocked both ways, wide enough to be seen, and now hangs straight.
        Assert.Contains(angles, a => a > 3f);
        Assert.Contains(angles, a => a < -2f);
        Assert.Equal(0f, angles[^1]);
        Assert.False(swing.IsSwinging);

        _game.Move(from, goalTube); // the ball drops in
        Assert.True(swing.IsSwinging);
        Assert.All(others, s => Assert.False(s.IsSwinging));
        FramesUntilIdle();
        Assert.False(swing.IsSwinging);

        _game.TapTube(goalTube); // and is lifted out again
        Assert.True(swing.IsSwinging);
        FramesUntilIdle();
        Assert.All(HangingSwings(), s => Assert.False(s.IsSwinging));
    }

    [Fact]
    public void A_jolt_sets_a_dying_swing_going_again_from_the_angle_it_has_and_never_cuts_a_swing_short()
    {
        _game.Start(3);
        var swing = Swing(0);
        Host.RunFrames(10);
        float before = swing.Amplitude;
        float angle = Tilt(swing);
        swing.Jolt();
        float wide = swing.Amplitude;
        Assert.True(wide > before + 1f, $"{before}° became {wide}°");
        Assert.Equal(angle, Tilt(swing)); // no jump
        swing.Jolt();
        Assert.Equal(wide, swing.Amplitude, 3); // as wide as a jolt swings it already

        FramesUntilIdle();
        swing.Jolt();
        Assert.Equal(wide, swing.Amplitude, 3);
        Assert.Equal(0f, Tilt(swing)); // it starts from where it hangs
        Host.Tick();
        Assert.NotEqual(0f, Tilt(swing));
    }
}
