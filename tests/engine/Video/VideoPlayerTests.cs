/*
 * Runs a VideoPlayer against a headless decoder whose clips are scripted, and checks its events,
 * clock, picture, sound and hold on the clip. A test asks the player for something, advances the
 * host with v.Frames, then reads the event list, the drawn picture and the host's record of
 * streams and voices. A frame lasts 0.02 seconds. With a clip that opens without delay, the first
 * frame after Play only starts the picture, which is why many counts read 1 + n. The decoder
 * writes the clip's frame number into the first byte of a pixel and the number of the pass into
 * the third.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    [Fact]
    public void Prepare_opens_the_clip_inside_the_content_root_and_answers_on_a_later_frame()
    {
        // Opening takes three frames, so the player is still unprepared after two and reports on
        // the third.
        using var v = new VideoWorld(new HeadlessVideoClip { OpenFrames = 3, Width = 32, Height = 18 });
        v.Player.Prepare();
        Assert.Empty(v.Events); // never inside the call

        v.Frames(2);
        Assert.False(v.Player.IsPrepared);
        v.Frames(1);

        Assert.Equal(["prepared"], v.Events);
        Assert.True(v.Player.IsPrepared);
        Assert.False(v.Player.IsPlaying);
        Assert.Equal((32, 18), (v.Player.Texture!.Width, v.Player.Texture.Height));
        var source = Assert.Single(v.Host.Video.Streams).Source;
        Assert.Equal(Path.Combine(v.Content, "Movies", "Movie_Test.webm"), source.FilePath);
        Assert.Null(v.Picture()); // nothing is shown before play
        // Ten more frames show that the event is raised once and that preparing never turns into
        // playing.
        v.Frames(10);
        Assert.Equal(["prepared"], v.Events);
    }

    [Fact]
    public void Play_shows_frames_by_the_clock_on_the_near_plane_and_ends_once()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        Assert.True(v.Player.IsPlaying); // asked for, still preparing
        v.Frames(1);
        Assert.Equal(["started"], v.Events); // no "prepared": nobody asked for it
        Assert.Equal(0, v.PictureFrame);

        // The version number is how a reader of the texture notices that its pixels have changed.
        int version = v.Player.Texture!.Version;
        v.Frames(26); // 0.52 s at 10 frames a second
        // 0.52 × 10 = 5.2, and the clock shows the frame it is inside, so frame 5.
        Assert.Equal(5, v.Player.Frame);
        Assert.Equal(5, v.PictureFrame);
        Assert.NotEqual(version, v.Player.Texture.Version);

        var quad = v.Picture()!.Value;
        Assert.Same(v.Player.Texture, quad.Image);
        Assert.Equal(new System.Numerics.Vector2(270, 480), quad.Center);
        Assert.Equal(960f, quad.Size.Y); // fits vertically
        Assert.Equal(960f * 16 / 9, quad.Size.X, 3);

        // About 0.48 seconds of the clip are left, or 24 frames, so 40 leave room to spare. The
        // loop point is reported at the end even though the clip does not loop.
        Assert.True(v.Host.RunUntil(() => v.Events.Count > 1, 40));
        Assert.Equal(["started", "loop point"], v.Events);
        Assert.False(v.Player.IsPlaying);
        Assert.Equal(9, v.PictureFrame); // the last frame stays
        v.Frames(60);
        Assert.Equal(["started", "loop point"], v.Events);
        Assert.NotNull(v.Picture());

        v.Player.Play(); // again, from the start
        v.Frames(1);
        Assert.Equal(["started", "loop point", "started"], v.Events);
        Assert.Equal(0, v.PictureFrame);
        // The finished clip is still open, so playing again rewinds the same stream.
        Assert.Equal(1, v.Stream.Rewinds);
    }

    [Fact]
    public void A_looping_clip_reports_every_pass_but_starts_once()
    {
        using var v = new VideoWorld(new HeadlessVideoClip { Length = 0.2, FrameRate = 10 });
        v.Player.IsLooping = true;
        v.Player.Play();
        // A pass of 0.2 seconds takes ten frames; allowing twelve leaves room for the turn at its
        // end. The 36 frames still fall short of the 40 that a fourth end would need at least.
        v.Frames(1 + 3 * 12);

        Assert.Equal(["started", "loop point", "loop point", "loop point"], v.Events);
        Assert.True(v.Player.IsPlaying);
        Assert.Equal(3, v.Stream.Rewinds);
        // Passes count from 0, so the fourth one carries the number 3.
        Assert.Equal(3, v.Player.Texture!.Rgba![2]); // the picture comes from the fourth pass
    }

    [Fact]
    public void Pause_holds_picture_clock_and_sound_and_play_goes_on_from_there()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        // 16 frames make 0.32 seconds, which is inside frame 3.
        v.Frames(1 + 16);
        int voice = Assert.Single(v.Host.Audio.Played).Voice;
        Assert.Equal("Movie_Test", v.Host.Audio.Played[0].Clip);

        v.Player.Pause();
        double clock = v.Player.Time;
        v.Frames(30);
        Assert.Equal(clock, v.Player.Time);
        Assert.Equal(3, v.PictureFrame);
        Assert.True(v.Player.IsPaused);
        Assert.False(v.Player.IsPlaying);
        // The voice is paused and not stopped, which is what lets Play continue the same sound
        // below.
        Assert.True(v.Host.Audio.IsPaused(voice));

        v.Player.Play();
        v.Frames(1);
        Assert.Equal(["started", "started"], v.Events); // a resume starts the picture again
        Assert.False(v.Host.Audio.IsPaused(voice));
        Assert.Single(v.Host.Audio.Played); // the same sound goes on, it is not restarted
        Assert.True(v.Player.Time > clock);
        Assert.Equal(0, v.Stream.Rewinds);
    }

    [Fact]
    public void Stop_lets_the_clip_go_and_the_next_play_opens_it_again()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        v.Frames(10);
        // Kept in a variable because v.Stream refers to the newest stream once the clip is opened
        // again.
        var first = v.Stream;

        v.Player.Stop();
        v.Frames(1);
        // Unlike Pause or the end of the clip, Stop gives up the stream, so the next Play needs a
        // second one.
        Assert.True(first.Disposed);
        Assert.False(v.Player.IsPlaying);
        Assert.False(v.Player.IsPrepared);
        Assert.Null(v.Picture());
        Assert.False(v.Source.IsPlaying);

        v.Player.Play();
        v.Frames(1);
        Assert.Equal(2, v.Host.Video.Streams.Count);
        Assert.Equal(["started", "started"], v.Events);
    }

    [Fact]
    public void Prepare_while_playing_goes_back_to_the_start_and_waits()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        v.Frames(20);
        // The clip is already open, so Prepare rewinds it instead of opening another stream. It
        // also ends playback and hides the picture until the next Play.
        v.Player.Prepare();
        v.Frames(5);

        Assert.Equal(["started", "prepared"], v.Events);
        Assert.False(v.Player.IsPlaying);
        Assert.Equal(0, v.Player.Time);
        Assert.Null(v.Picture());
        Assert.Equal(1, v.Stream.Rewinds);
        Assert.Single(v.Host.Video.Streams);
    }

    [Fact]
    public void A_new_url_releases_the_old_clip()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        v.Frames(5);
        v.Player.Url = VideoWorld.Other;
        // Released inside the assignment, with no frame run in between. The new address does not
        // play by itself; it takes another Play.
        Assert.True(v.Host.Video.Streams[0].Disposed);
        Assert.False(v.Player.IsPlaying);

        v.Player.Play();
        v.Frames(1);
        Assert.Equal(Path.Combine(v.Content, "Movies", "Movie_Other.mp4"), v.Stream.Source.FilePath);
        Assert.Equal(8, v.Player.Texture!.Width);
    }

    /// <summary>
    /// Each row fails for a different reason and has its own message. A name without an extension
    /// is tried with the known ones, while a name with an extension is looked up as it stands.
    /// </summary>
    [Theory]
    [InlineData("Movies/Missing", "Cannot play \"Movies/Missing\": there is no such clip in the content folder (looked for .webm, .mp4, .mkv, .mov, .ogv).")]
    [InlineData("Movies/Missing.webm", "Cannot play \"Movies/Missing.webm\": there is no such file in the content folder.")]
    [InlineData("../Movies/Movie_Test", "Cannot play \"../Movies/Movie_Test\": it contains a \"..\" segment.")]
    [InlineData("/etc/passwd", "Cannot play \"/etc/passwd\": it is absolute; resource paths are relative to the content root.")]
    [InlineData("file:///etc/passwd", "Cannot play \"file:///etc/passwd\": only http and https addresses and clips in the content folder are played.")]
    [InlineData("concat:Movies/Movie_Test.webm", "Cannot play \"concat:Movies/Movie_Test.webm\": it contains ':', which would name a drive or a stream on Windows.")]
    [InlineData("", "No clip to play: the video address is empty.")]
    public void An_address_that_names_no_clip_in_the_content_is_an_error_event(string url, string message)
    {
        using var v = new VideoWorld();
        v.Player.Url = url;
        v.Player.Play();
        // Failures found inside Play also wait for a later frame, so a caller never gets an event
        // before the call returns.
        Assert.Empty(v.Events);
        v.Frames(3);

        // Three frames and a single entry: the error is not raised again on each frame.
        Assert.Equal(["error: " + message], v.Events);
        Assert.Empty(v.Host.Video.Streams); // nothing reached the decoder
        Assert.False(v.Player.IsPlaying);
        Assert.Contains(v.Host.LogSink.Entries, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Decoder_errors_arrive_as_error_events_and_release_the_clip()
    {
        using var v = new VideoWorld();
        // The script is set before the address is opened, as it decides how the decoder answers
        // for that clip.
        v.Host.Video.Script(VideoWorld.Other, new HeadlessVideoClip { OpenError = "Invalid data found when processing input" });
        v.Player.Url = VideoWorld.Other;
        v.Player.Prepare();
        v.Frames(3);
        Assert.Equal(["error: Invalid data found when processing input"], v.Events);
        Assert.True(v.Stream.Disposed);
        Assert.False(v.Player.IsPrepared);

        // Emptied so that the second half, a failure in the middle of playback, can be compared on
        // its own.
        v.Events.Clear();
        v.Host.Video.Script(VideoWorld.Clip, new HeadlessVideoClip { FailAfterFrames = 5, DecodeError = "broken frame" });
        v.Player.Url = VideoWorld.Clip;
        v.Player.Play();
        v.Frames(10);
        // The clip starts properly first. The later failure ends playback and removes the picture,
        // where a normal end would leave the last frame standing.
        Assert.Equal(["started", "error: broken frame"], v.Events);
        Assert.False(v.Player.IsPlaying);
        Assert.Null(v.Picture());
    }

    [Fact]
    public void A_host_without_video_says_so()
    {
        string content = Directory.CreateTempSubdirectory("fusiontubes-video-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Movies"));
            // One byte is no playable video, but the file has to exist: otherwise the error would
            // be about a missing clip and not about the missing decoder.
            File.WriteAllBytes(Path.Combine(content, "Movies", "Clip.webm"), [1]);
            // The platform gets a renderer, audio and haptics but no video. The world is declared
            // inside the try block, so it is disposed before the finally block deletes its folder.
            using var world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics()),
                new WorldOptions { ContentDirectory = content, DataDirectory = Path.Combine(content, "data") });
            var errors = new List<string>();
            world.Scenes.Register("S", _ =>
            {
                var player = new SceneObject("Movie").AddComponent<VideoPlayer>();
                player.Url = "Movies/Clip";
                player.PlayOnAwake = true;
                // PlayOnAwake and the listener are set after the component is added, and the error
                // still reaches the listener, because it is raised on a later tick.
                player.ErrorReceived += (_, m) => errors.Add(m);
            });
            world.Start("S");
            for (int i = 0; i < 3; i++) world.Tick(0.02f);
            Assert.Equal(["Cannot play \"Movies/Clip\": this host has no video decoder."], errors);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_clock_waits_for_the_first_frame()
    {
        using var v = new VideoWorld(new HeadlessVideoClip { FirstFrameDelay = 5 });
        v.Player.Play();
        // The clip is open but has no picture yet. Were the clock to run meanwhile, the first
        // frame shown would not be the start of the clip.
        v.Frames(5);
        Assert.Empty(v.Events);
        Assert.Equal(0, v.Player.Time);
        Assert.Null(v.Picture());
        v.Frames(1);
        Assert.Equal(["started"], v.Events);
        Assert.NotNull(v.Picture());
    }

    /// <summary>
    /// The clip has 20 frames in one second. At half speed 0.26 seconds become 0.13, and 0.13 × 20
    /// = 2.6 gives frame 2; at four times the clock reaches 1.04, past the end, so frame 19 stays.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 10)]   // 0.52 s of clip in 0.26 s, at 20 frames a second
    [InlineData(0.5f, 0.5f, 2)]
    [InlineData(0f, 0f, 0)]    // held
    [InlineData(-3f, 0f, 0)]
    [InlineData(99f, 4f, 19)]  // at most four times: past the end, which holds the last frame
    public void Playback_speed_scales_the_clock_and_the_sound(float asked, float speed, int frameAfterQuarterSecond)
    {
        using var v = new VideoWorld(new HeadlessVideoClip { Length = 1, FrameRate = 20, Sound = new AudioClip("s", [], "wav", 1) });
        v.Player.PlaybackSpeed = asked;
        // NaN has to leave the previous speed in place, so the assertion below still sees the
        // first value, limited to 0 to 4.
        v.Player.PlaybackSpeed = float.NaN; // ignored
        Assert.Equal(speed, v.Player.PlaybackSpeed);
        v.Player.Play();
        v.Frames(1 + 13); // 0.26 s
        Assert.Equal(frameAfterQuarterSecond, v.Player.Frame);
        // The pitch follows the speed. A voice is started even at speed 0, where it is held at
        // pitch 0.
        Assert.Equal(Math.Min(speed, 4f), v.Host.Audio.GetPitch(v.Host.Audio.Played[0].Voice));
    }

    [Fact]
    public void The_game_time_scale_does_not_slow_a_video()
    {
        using var v = new VideoWorld();
        v.Host.World.Time.TimeScale = 0;
        v.Player.Play();
        // The same 26 frames as at normal game speed, and the same frame 5: the video clock does
        // not use scaled time.
        v.Frames(1 + 26);
        Assert.Equal(5, v.Player.Frame);
    }

    /// <summary>
    /// The sound needs all three at once: output to a source, at least one controlled track, and
    /// that track switched on. Each of the last three rows takes one away.
    /// </summary>
    [Theory]
    [InlineData(VideoAudioOutputMode.AudioSource, 1, true, true)]
    [InlineData(VideoAudioOutputMode.None, 1, true, false)]
    [InlineData(VideoAudioOutputMode.AudioSource, 0, true, false)]
    [InlineData(VideoAudioOutputMode.AudioSource, 1, false, false)]
    public void The_sound_plays_through_the_routed_source_only(VideoAudioOutputMode mode, int tracks, bool trackOn, bool heard)
    {
        using var v = new VideoWorld();
        v.Player.AudioOutputMode = mode;
        v.Player.ControlledAudioTrackCount = (ushort)tracks;
        v.Player.EnableAudioTrack(0, trackOn);
        v.Player.Play();
        v.Frames(3);
        Assert.Equal(heard, v.Source.IsPlaying);
        Assert.Equal(heard ? 1 : 0, v.Host.Audio.Played.Count);
        // The player puts the clip's sound on the source only when it is to be heard.
        Assert.Equal(heard, v.Source.Clip == v.Sound);
    }

    [Fact]
    public void The_sound_stops_with_the_picture_and_starts_again_with_each_pass()
    {
        using var v = new VideoWorld(new HeadlessVideoClip { Length = 0.2, FrameRate = 10, Sound = new AudioClip("s", [], "wav", 1) });
        v.Player.IsLooping = true;
        v.Player.Play();
        // The first pass ends after ten frames, so twelve reach into the second: one voice for
        // each pass.
        v.Frames(1 + 12);
        Assert.Equal(2, v.Host.Audio.Played.Count);
        v.Player.Stop();
        // Checked without running a frame, so Stop has to silence the source inside the call.
        Assert.False(v.Source.IsPlaying);
    }

    [Theory]
    [InlineData(VideoRenderMode.CameraFarPlane, true)]
    [InlineData(VideoRenderMode.CameraNearPlane, false)]
    public void Camera_planes_lie_behind_or_in_front_of_the_world(VideoRenderMode mode, bool behind)
    {
        using var v = new VideoWorld();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromShape(ShapeKind.Rectangle, 1, 1);
        v.Player.RenderMode = mode;
        v.Player.Play();
        v.Frames(2);

        var items = v.Host.Renderer.LastFrame.Items.ToArray();
        int video = Array.FindIndex(items, c => ReferenceEquals(c.Source2, v.Player));
        int world = Array.FindIndex(items, c => ReferenceEquals(c.Source2, sprite));
        // FindIndex gives -1 for something not drawn, and -1 would count as lying behind the world
        // in the comparison below.
        Assert.True(video >= 0 && world >= 0);
        // Items are drawn in list order, so a lower index lies further back.
        Assert.Equal(behind, video < world);
    }

    [Fact]
    public void Without_any_camera_the_picture_covers_the_cleared_screen()
    {
        using var v = new VideoWorld(withCamera: false);
        v.Player.AspectRatio = VideoAspectRatio.Stretch;
        v.Player.Play();
        v.Frames(2);
        var quad = v.Picture()!.Value;
        // With no camera, the area to fill is the whole 540 × 960 screen.
        Assert.Equal(new System.Numerics.Vector2(540, 960), quad.Size);
    }

    [Fact]
    public void A_player_aimed_at_another_camera_is_not_drawn_on_the_main_one()
    {
        using var v = new VideoWorld();
        var other = new SceneObject("Other camera").AddComponent<Camera>();
        // The greater depth makes this camera draw after the main one, so its items follow its own
        // Clear.
        other.Depth = 1;
        v.Player.TargetCamera = other;
        v.Player.Play();
        v.Frames(2);
        var items = v.Host.Renderer.LastFrame.Items.ToArray();
        int video = Array.FindIndex(items, c => ReferenceEquals(c.Source2, v.Player));
        int otherClear = Array.FindIndex(items, c => c.Kind == DrawKind.Clear && ReferenceEquals(c.Source2, other));
        Assert.True(otherClear >= 0 && video > otherClear);
        // One item in all, found after the other camera's Clear, leaves none for the main camera.
        Assert.Equal(1, v.Host.Renderer.CountDrawnBy(v.Player));
    }

    [Fact]
    public void Render_texture_mode_stretches_frames_into_the_target_and_draws_nothing()
    {
        using var v = new VideoWorld();
        // 4 × 2 pixels of four bytes each, a size unlike the clip's, so frames have to be
        // stretched to fit.
        var target = ImageAsset.FromPixels("target", 4, 2, new byte[4 * 2 * 4]);
        v.Player.RenderMode = VideoRenderMode.RenderTexture;
        v.Player.TargetTexture = target;
        v.Player.Play();
        v.Frames(1 + 26);

        Assert.Null(v.Picture());
        // Each of the eight pixels carries frame number 5 in its first byte, so the whole target
        // was filled from the current frame.
        Assert.All(Enumerable.Range(0, 8), p => Assert.Equal(5, target.Rgba![p * 4]));
        Assert.True(target.Version > 1);
    }

    [Fact]
    public void A_disabled_player_holds_and_hides_until_enabled_again()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        v.Frames(1 + 10);
        double clock = v.Player.Time;
        int voice = v.Host.Audio.Played[0].Voice;

        // Disabling acts like a pause that also hides the picture: the clock and the voice are
        // held, not reset.
        v.Player.Enabled = false;
        v.Frames(20);
        Assert.Equal(clock, v.Player.Time);
        Assert.Null(v.Picture());
        Assert.True(v.Host.Audio.IsPaused(voice));

        v.Player.Enabled = true;
        // No second call to Play is needed; the player remembers that it was playing.
        v.Frames(2);
        Assert.True(v.Player.Time > clock);
        Assert.NotNull(v.Picture());
        Assert.False(v.Host.Audio.IsPaused(voice));
    }

    [Fact]
    public void Destroying_the_player_releases_its_clip_and_raises_nothing()
    {
        using var v = new VideoWorld();
        v.Player.Play();
        v.Frames(5);
        v.Host.World.Destroy(v.Player.SceneObject);
        v.Frames(3);
        Assert.True(v.Stream.Disposed);
        // Destroying the player in the middle of a clip is neither an end nor an error, so
        // listeners hear nothing more.
        Assert.Equal(["started"], v.Events);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_playback_goes_on()
    {
        using var v = new VideoWorld();
        // The exception is raised while the picture starts, so letting it through would stop the
        // clip at its first frame.
        v.Player.Started += _ => throw new InvalidOperationException("listener fault");
        v.Player.Play();
        v.Frames(1 + 26);
        Assert.Equal(5, v.Player.Frame);
        Assert.Contains(v.Host.LogSink.Entries, e => e.Message.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_frames_allocate_nothing_beyond_the_frame_loop()
    {
        // At 50 frames a second each host frame of 0.02 seconds brings a new picture, and ten
        // seconds keep the end of the clip out of the measurement.
        using var v = new VideoWorld(new HeadlessVideoClip { Length = 10, FrameRate = 50, Width = 64, Height = 64 });
        v.Player.Play();
        v.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        v.Frames(20);
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty result: had no frames been taken, the allocation count would
        // prove nothing.
        Assert.True(v.Stream.Takes >= 20);

        using var bare = new HeadlessHost();
        bare.RunFrames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        bare.RunFrames(20);
        // The bare host is warmed up and measured over the same number of frames; its bytes are
        // the frame loop's own share.
        Assert.Equal(GC.GetAllocatedBytesForCurrentThread() - before, playing);
    }
}
