/*
 * Steps SoundFader frame by frame against FakeChannel, which clamps its volume and counts stops.
 * SetFade registers a fade, the ExecuteFader routine moves the volume once a frame, and the fade
 * is dropped when its target is reached. Only a timed fade to zero also stops the channel. Most
 * tests start the routine before SetFade, so its immediate first pass finds nothing to move and
 * the first step falls in the first tick.
 */
using Engine.Hosting;
using Plinth.Sounds;

namespace Plinth.Tests.Sound;

public sealed class SoundFaderTests : IDisposable
{
    private readonly SoundWorld _world = new();
    private readonly SoundFader _fader;

    /// <summary>
    /// The fader gets a delegate, not a number, so a test may still change FrameSeconds after
    /// construction and have the next pass use it.
    /// </summary>
    public SoundFaderTests()
    {
        _fader = new SoundFader(() => _world.World.Time.DeltaTime);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    // The routine's first pass runs at once, before any frame time has passed.
    private void Run() => _world.World.Routines.Start(_fader.ExecuteFader());

    [Fact]
    public void A_fade_out_steps_linearly_and_stops_the_channel_in_the_pass_that_reaches_silence()
    {
        var channel = new FakeChannel(3);
        Run();
        _fader.SetFade(channel, 0f, 0.1f);

        // From 1 to 0 in 0.1 s is 10 a second, or 0.2 for each 0.02 s frame, so the fifth frame
        // reaches silence.
        var volumes = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Host.Tick();
            volumes.Add(channel.Volume);
            Assert.True(_fader.IsFadingOut(channel));
        }
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f], volumes, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(0, channel.Stops);

        Host.Tick();
        Assert.Equal(0f, channel.Volume);
        Assert.Equal(1, channel.Stops);
        Assert.False(_fader.IsFadingOut(channel));

        Host.RunFrames(3);
        Assert.Equal(1, channel.Stops);
    }

    [Theory]
    [InlineData(1f, 0f, 0.1f, 0.5f, true)]   // a frame longer than the whole fade lands on the target at once
    [InlineData(0f, 0f, 1f, 0.02f, true)]    // already at the target: done in the first pass, and stopped
    [InlineData(0.6f, 0.6f, 1f, 0.02f, false)]
    [InlineData(0.2f, 0.9f, 0.01f, 0.02f, false)] // fading up ends without a stop
    public void A_fade_that_can_reach_its_target_in_one_frame_ends_in_that_frame(
        float from, float target, float seconds, float frameSeconds, bool stopped)
    {
        Host.FrameSeconds = frameSeconds;
        var channel = new FakeChannel(2, from);
        Run();
        _fader.SetFade(channel, target, seconds);

        Host.Tick();

        // The match is exact because the fader must limit the step itself. Going from 0.2 to 0.9
        // in 0.01 s is 70 a second, or 1.4 in one frame, which the channel's own clamp would only
        // cut to 1.
        Assert.Equal(target, channel.Volume);
        Assert.Equal(stopped ? 1 : 0, channel.Stops);
        Host.Tick();
        Assert.Equal(stopped ? 1 : 0, channel.Stops);
    }

    [Fact]
    public void A_zero_time_fade_sets_the_volume_at_once_ends_a_running_fade_and_never_stops()
    {
        var channel = new FakeChannel(0);
        Run();
        _fader.SetFade(channel, 0f, 1f);
        Host.Tick();

        _fader.SetFade(channel, 0f, 0f);

        Assert.Equal(0f, channel.Volume);
        Assert.False(_fader.IsFadingOut(channel));
        // A leftover first fade would find the volume at its target and stop the channel in these
        // frames.
        Host.RunFrames(5);
        Assert.Equal(0, channel.Stops);
    }

    [Fact]
    public void A_second_fade_replaces_the_first_with_a_rate_from_the_current_volume()
    {
        var channel = new FakeChannel(4);
        Run();
        _fader.SetFade(channel, 0f, 1f);
        Host.RunFrames(10); // 1.0 down to 0.8 at 1 a second

        _fader.SetFade(channel, 0.4f, 0.1f); // now 4 a second, alone
        Host.Tick();
        // One step of 4 × 0.02 takes 0.8 to 0.72; were the first fade still running too, it would
        // take off another 0.02.
        Assert.Equal(0.72f, channel.Volume, 4);

        Host.RunFrames(4);
        Assert.Equal(0.4f, channel.Volume, 4);
        Assert.False(_fader.IsFadingOut(channel));
        Assert.Equal(0, channel.Stops);
    }

    [Fact]
    public void Only_a_lowering_fade_counts_as_fading_out()
    {
        var down = new FakeChannel(1, 1f);
        var up = new FakeChannel(2, 0f);
        Run();
        _fader.SetFade(down, 0.5f, 1f);
        _fader.SetFade(up, 0.5f, 1f);

        // No frame has run yet: a fade counts from the moment it is set, and its target need not
        // be zero.
        Assert.True(_fader.IsFadingOut(down));
        Assert.False(_fader.IsFadingOut(up));
        Assert.False(_fader.IsFadingOut(new FakeChannel(5)));
    }
}
