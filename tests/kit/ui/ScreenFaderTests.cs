/*
 * Tests a screen curtain whose fades are routines driven by host frames. The constructor registers
 * the template, starts an empty scene, creates the fader with a half-second fade and folds it, so
 * tests begin with the curtain closed. FadeIn opens it and FadeOut closes it; the static calls act
 * on the fader made here, which tests inspect through its field.
 */
using Brindle.UserInterfaces;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using FusionTubes.Testing;

namespace Brindle.Tests.UserInterfaces;

public sealed class ScreenFaderTests : IDisposable
{
    private readonly TempWorld _world = new();
    private readonly ScreenFader _fader;

    public ScreenFaderTests()
    {
        // Has to come before Create, which builds the fader from the template at that path.
        FaderTemplate.Register(_world.World);
        _world.World.Scenes.Register("S", _ => { });
        _world.Host.Start("S");
        _fader = ScreenFader.Create(ScreenFader.TemplatePath, 0.5f)!;
        ScreenFader.Fold();
        _world.Host.Tick();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Runs a fade to its end and returns the frames it took. Zero means it finished inside Start,
    /// before any tick; the limit of 1000 keeps a stuck fade from hanging the test.
    /// </summary>
    private int FramesUntilDone(System.Collections.IEnumerator fade)
    {
        var routine = Host.World.Routines.Start(fade);
        int frames = 0;
        while (routine.IsRunning && frames < 1000) { Host.Tick(); frames++; }
        return frames;
    }

    [Fact]
    public void Opening_at_fifty_frames_a_second_takes_about_twenty_five_frames_and_unfolds_only_at_the_end()
    {
        Host.FrameSeconds = 0.02f;
        var routine = Host.World.Routines.Start(ScreenFader.FadeIn());
        Assert.False(_fader.Accessory!.ActiveSelf); // hidden from the first frame of an opening
        int frames = 0;
        while (routine.IsRunning)
        {
            Assert.False(ScreenFader.IsUnfold);
            Host.Tick();
            frames++;
        }
        // Half a second at 0.02 seconds a frame is 25 frames, with one more allowed for the final
        // step.
        Assert.InRange(frames, 25, 26);
        Assert.True(ScreenFader.IsUnfold);
        Assert.False(_fader.Screen!.Enabled);
    }

    [Fact]
    public void Fading_a_curtain_that_is_already_there_finishes_in_its_first_step()
    {
        Assert.Equal(0, FramesUntilDone(ScreenFader.FadeOut()));
        Assert.True(ScreenFader.IsFolded);
        Assert.True(_fader.Accessory!.ActiveSelf);
        ScreenFader.Unfold();
        Assert.Equal(0, FramesUntilDone(ScreenFader.FadeIn()));
        Assert.False(_fader.Screen!.Enabled);
    }

    [Fact]
    public void A_fade_started_halfway_covers_only_the_rest()
    {
        // Opens the curtain fully first, so the closing fade below starts from clear.
        FramesUntilDone(ScreenFader.FadeIn());
        var half = Host.World.Routines.Start(ScreenFader.FadeOut());
        for (int i = 0; i < 13; i++) Host.Tick();
        // Stopping the routine leaves the opacity where it was, and the next fade goes on from
        // there, needing about 13 more frames instead of a full run.
        half.Stop();
        Assert.InRange(_fader.Alpha, 0.45f, 0.55f);
        Assert.InRange(FramesUntilDone(ScreenFader.FadeOut()), 12, 14);
        Assert.True(ScreenFader.IsFolded);
    }

    [Fact]
    public void The_curtain_survives_scene_loads_and_covers_a_linked_camera()
    {
        Host.World.Scenes.Register("Next", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // The new scene brings its own camera, so the surviving curtain has to be linked to
            // it; it is still folded and therefore drawn.
            ScreenFader.Link(cam);
        });
        Host.World.Scenes.Load("Next");
        Host.RunFrames(2);
        Assert.False(_fader.IsDestroyed);
        Assert.True(Host.Renderer.CountDrawnBy(_fader.Screen!) > 0);
    }
}
