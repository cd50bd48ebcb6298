/*
 * Tests a page that plays one clip over the whole screen and reacts to taps. The constructor puts
 * a clip file into the content folder, scripts how the headless video backend plays it, and
 * registers the page's scene. Start then loads that scene, runs a few frames and returns the page.
 * Tests check its status text, its player and the streams the backend opened.
 */
using System.Numerics;
using Brindle.VideoPlayers;
using Engine.Hosting;
using Engine.Video;
using FusionTubes.Testing;

namespace Brindle.Tests.VideoPlayers;

public sealed class VideoPageTests : IDisposable
{
    private readonly TempWorld _world = new();

    public VideoPageTests()
    {
        var movies = Path.Combine(_world.ContentDirectory, "Movies");
        Directory.CreateDirectory(movies);
        // Only the file's presence is needed here; size, length and frame rate come from the
        // script on the next line.
        File.WriteAllBytes(Path.Combine(movies, "Movie_Demo.webm"), [0x1A, 0x45, 0xDF, 0xA3]);
        Host.Video.Script(VideoPage.ClipPath, new HeadlessVideoClip { Width = 270, Height = 480, Length = 1, FrameRate = 25 });
        VideoPage.Register(_world.World);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    private VideoPage Start()
    {
        Host.Start(VideoPage.SceneName);
        // Gives the page time to open the clip and draw its first picture before a test looks.
        Host.RunFrames(3);
        return _world.World.FindFirst<VideoPage>()!;
    }

    [Fact]
    public void The_page_plays_the_clip_full_screen_at_once()
    {
        var page = Start();
        Assert.True(page.Play!.IsPlaying);
        Assert.Equal(VideoPage.PlayingText, page.Status);
        Assert.Contains(VideoPage.PlayingText, Host.Renderer.Texts());
        // Found by the texture it draws, and Single also fails if the clip were drawn twice.
        var picture = Host.Renderer.LastFrame.Items.ToArray().Single(c => ReferenceEquals(c.Image, page.Play.Texture));
        // 270 / 480 and 540 / 960 are both 0.5625, so the clip doubles in size without bars or
        // cropping.
        Assert.Equal(new Vector2(540, 960), picture.Size); // a 270 × 480 clip fills the portrait window
    }

    [Fact]
    public void A_tap_skips_the_clip_and_the_next_tap_plays_it_again()
    {
        var page = Start();
        Host.Tap(new Vector2(270, 480));
        Host.Tick();
        Assert.True(page.Play!.isStopped);
        Assert.Equal(VideoPage.EndedText, page.Status);

        Host.Tap(new Vector2(270, 480));
        Host.RunFrames(3);
        Assert.True(page.Play.IsPlaying);
        Assert.Equal(VideoPage.PlayingText, page.Status);
        // Playing again opens the clip anew instead of reusing the stream of the skipped run.
        Assert.Equal(2, Host.Video.Streams.Count);
    }

    [Fact]
    public void The_end_of_the_clip_says_so()
    {
        var page = Start();
        // The clip lasts one second, and the limit of 100 frames turns a missing end into a
        // failure instead of a hang.
        Assert.True(Host.RunUntil(() => page.Play!.isStopped, 100));
        Assert.Equal(VideoPage.EndedText, page.Status);
    }

    [Fact]
    public void An_error_is_shown_with_the_way_on()
    {
        // Replaces the constructor's script for the same path, so it must come before Start, which
        // opens the clip.
        Host.Video.Script(VideoPage.ClipPath, new HeadlessVideoClip { OpenError = "Cannot play \"Movies/Movie_Demo\": ffmpeg is not installed." });
        var page = Start();
        Assert.Equal("Cannot play \"Movies/Movie_Demo\": ffmpeg is not installed.", page.ErrorText);
        Assert.Equal(VideoPage.FailedText, page.Status);

        // After a failure a tap still leads on, to the same ended status a skipped clip gets.
        Host.Tap(new Vector2(270, 480));
        Host.Tick();
        Assert.Equal(VideoPage.EndedText, page.Status);
    }

    [Fact]
    public void Leaving_the_page_lets_the_clip_go()
    {
        var page = Start();
        _world.World.Scenes.Register("Empty", _ => { });
        _world.World.Scenes.Load("Empty");
        Host.RunFrames(2);
        // Checked on the backend's stream as well as on the page, since destroying the page alone
        // would not show that the decoder was released.
        Assert.True(Host.Video.Streams[0].Disposed);
        Assert.True(page.IsDestroyed);
    }
}
