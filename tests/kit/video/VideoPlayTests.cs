/*
 * Tests a wrapper that adds states, callbacks and tap-to-skip to the engine's video player. The
 * constructor scripts a short clip, creates the wrapper inside a scene and records its callbacks
 * in a list, so tests can compare both which ones came and in what order. A clip goes either
 * through Preload and PlayPrepared or straight through Play; state changes happen at the call,
 * while the prepared and started callbacks need frames. Wrapper state and player state are checked
 * separately, because they can differ, as with a looping clip.
 */
using System.Numerics;
using Brindle.VideoPlayers;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;
using FusionTubes.Testing;
using static Brindle.VideoPlayers.VideoPlay;

namespace Brindle.Tests.VideoPlayers;

public sealed class VideoPlayTests : IDisposable
{
    private const string Clip = "Movies/Movie_Short";
    /// <summary>
    /// Has neither a file nor a script, so opening it fails.
    /// </summary>
    private const string Missing = "Movies/Movie_Missing";
    private readonly TempWorld _world = new();
    /// <summary>
    /// Callbacks in the order they arrived, with errors as "error " plus the message. Tests clear
    /// it when only later calls matter.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// 4 × 4 pixels at four bytes each make the 64 bytes.
    /// </summary>
    private readonly ImageAsset _renderTexture = ImageAsset.FromPixels("Screen", 4, 4, new byte[64]);
    private VideoPlay _play = null!;

    public VideoPlayTests()
    {
        var movies = Path.Combine(_world.ContentDirectory, "Movies");
        Directory.CreateDirectory(movies);
        // The content folder must hold a file for the clip name; how it plays is set by the script
        // below.
        File.WriteAllBytes(Path.Combine(movies, "Movie_Short.webm"), [0x1A, 0x45, 0xDF, 0xA3]);
        // Half a second at 10 frames a second, ready two frames after it is asked for.
        Host.Video.Script(Clip, new HeadlessVideoClip { Length = 0.5, FrameRate = 10, OpenFrames = 2, Sound = new AudioClip("Short", [], "wav", 0.5f) });
        _world.World.Scenes.Register("S", _ =>
        {
            // Created while the scene loads, so the movie object exists before the host's first
            // frame, and the callbacks are in place before any clip is requested.
            _play = Create(_renderTexture);
            _play.OnErrorReceived = m => _calls.Add("error " + m);
            _play.OnPrepareCompleted = () => _calls.Add("prepared");
            _play.OnStarted = () => _calls.Add("started");
            _play.OnEnd = () => _calls.Add("end");
        });
        Host.Start("S");
        Host.Tick();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// The newest stream not yet disposed, or null when nothing of a clip is left open.
    /// </summary>
    private HeadlessVideoStream? LiveStream => Host.Video.Streams.LastOrDefault(s => !s.Disposed);

    /// <summary>Puts the wrapper into <paramref name="state"/> the way a caller would.</summary>
    private void Reach(STATE state)
    {
        switch (state)
        {
            case STATE.LOADING:
                // No frame is run, so the clip, which needs two to open, is still loading when the
                // caller goes on.
                _play.Preload(Clip);
                break;
            case STATE.LOADED:
                _play.Preload(Clip);
                // Three frames are enough for the two the clip takes to open, plus the one in
                // which it is reported.
                Host.RunFrames(3);
                break;
            case STATE.PLAYING:
                _play.Play(Clip);
                Host.RunFrames(3);
                break;
            case STATE.PAUSED:
                _play.Play(Clip);
                Host.RunFrames(3);
                _play.Pause();
                break;
        }
        // Fails here if the setup did not arrive, rather than later with a misleading message. The
        // list is then cleared, so tests see only what their own call causes.
        Assert.Equal(state, _play.State);
        _calls.Clear();
    }

    [Fact]
    public void Create_builds_the_movie_object_with_a_player_routed_to_its_audio_source()
    {
        var movie = _play.SceneObject;
        Assert.Equal("Movie_", movie.Name);
        Assert.Equal(MOIVE_OBJECT_NAME, movie.Name);
        var player = movie.GetComponent<VideoPlayer>()!;
        var sound = movie.GetComponent<AudioSource>()!;
        Assert.Same(player, _play.Player);
        Assert.Equal(VideoRenderMode.CameraNearPlane, player.RenderMode);
        // The render mode names a camera plane, yet no camera is set; the picture is taken from
        // the target texture or the Texture property.
        Assert.Null(player.TargetCamera);
        Assert.False(player.PlayOnAwake);
        Assert.Equal(VideoAspectRatio.FitVertically, player.AspectRatio);
        Assert.Same(_renderTexture, player.TargetTexture);
        Assert.False(sound.PlayOnAwake);
        Assert.Equal(VideoAudioOutputMode.AudioSource, player.AudioOutputMode);
        Assert.Equal(1, player.ControlledAudioTrackCount);
        Assert.True(player.IsAudioTrackEnabled(0));
        // Track 0 is both enabled and routed to the source on the same object, so the clip's sound
        // is played there.
        Assert.Same(sound, player.GetTargetAudioSource(0));
        Assert.True(_play.isStopped);
        Assert.Equal(STATE.STOPED, _play.State);
    }

    [Fact]
    public void The_camera_argument_is_accepted_and_not_used()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        var other = Create(null, camera);
        // Even with a camera passed in, the target stays null, so callers cannot rely on this
        // argument to choose where the clip is drawn.
        Assert.Null(other.Player.TargetCamera);
        Assert.Null(other.Player.TargetTexture);
    }

    [Fact]
    public void Preload_then_PlayPrepared_runs_the_clip_to_its_end()
    {
        _play.Preload(Clip);
        // The state changes at the call, before any frame has run.
        Assert.True(_play.isLoading);
        Host.RunFrames(3);
        Assert.True(_play.isLoaded);
        Assert.Equal(["prepared"], _calls);

        _play.PlayPrepared();
        // Playing is reported at once, while the started callback arrives only with the next
        // frame.
        Assert.True(_play.IsPlaying);
        Host.Tick();
        Assert.Equal(["prepared", "started"], _calls);
        Assert.NotNull(_play.Texture);
        Assert.Same(_play.Player.Texture, _play.Texture);
        Assert.Single(Host.Video.Streams); // played from the prepared clip, not opened again

        Assert.True(Host.RunUntil(() => _play.isStopped, 60));
        Assert.Equal(["prepared", "started", "end"], _calls);
        // Thirty more frames, longer than the clip itself, show that the end is not reported a
        // second time.
        Host.RunFrames(30);
        Assert.Equal(["prepared", "started", "end"], _calls);
    }

    [Fact]
    public void Play_plays_a_clip_directly_without_passing_through_loaded()
    {
        _play.Play(Clip);
        var seen = new HashSet<STATE>();
        // Samples the state once a frame. It is already PLAYING while the clip is still opening,
        // so neither loading state is seen and "prepared" is not called.
        Host.RunUntil(() =>
        {
            seen.Add(_play.State);
            return _play.isStopped;
        }, 60);

        Assert.Equal(new HashSet<STATE> { STATE.PLAYING, STATE.STOPED }, seen);
        Assert.Equal(["started", "end"], _calls);
        Assert.Equal(Clip, _play.Player.Url);
        Assert.Equal("Short", Assert.Single(Host.Audio.Played).Clip); // the clip's sound, through the movie's source
        // The audio source plays the very sound object that the opened stream carries, not a
        // separately loaded one.
        Assert.Same(_play.Sound!.Clip, Host.Video.Streams[0].Sound);
    }

    [Theory]
    [InlineData(STATE.LOADING, "PlayPrepared", "not Prepared")]
    [InlineData(STATE.PLAYING, "PlayPrepared", "not Prepared")]
    [InlineData(STATE.PAUSED, "PlayPrepared", "not Prepared")]
    [InlineData(STATE.LOADING, "Play", "already Prepared")]
    [InlineData(STATE.LOADED, "Play", "already Prepared")]
    [InlineData(STATE.PLAYING, "Play", "already playing")]
    [InlineData(STATE.PAUSED, "Play", "already playing")]
    public void Out_of_order_requests_are_refused_with_their_message_and_change_nothing(STATE state, string call, string message)
    {
        Reach(state);
        // Taken after the state is reached, so the comparisons below measure only what the refused
        // call did.
        int streams = Host.Video.Streams.Count;
        bool wasPlaying = _play.Player.IsPlaying;
        int logged = Host.LogSink.Entries.Count;

        // Asks for looping, which the clip did not have, so the IsLooping check below would show a
        // refused call that had already passed its options on.
        if (call == "Play") _play.Play(Clip, loop: true, tapSkip: false);
        else _play.PlayPrepared(loop: true, tapSkip: false);

        Assert.Equal(["error " + message], _calls);
        Assert.Equal(state, _play.State);
        Assert.False(_play.Player.IsLooping);
        Assert.Equal(wasPlaying, _play.Player.IsPlaying);
        Assert.Equal(streams, Host.Video.Streams.Count);
        Assert.Equal(logged, Host.LogSink.Entries.Count); // refusals go only to the callback
    }

    [Fact]
    public void Play_while_loaded_is_refused_and_PlayPrepared_is_the_way()
    {
        // A loaded clip must be started with PlayPrepared. The refusal of Play leaves it loaded,
        // so the right call still works afterwards.
        Reach(STATE.LOADED);
        _play.Play(Clip);
        Assert.Equal(["error already Prepared"], _calls);
        _play.PlayPrepared();
        Host.Tick();
        Assert.True(_play.IsPlaying);
        Assert.Equal(["error already Prepared", "started"], _calls);
    }

    [Fact]
    public void PlayPrepared_when_stopped_plays_whatever_clip_the_player_holds()
    {
        // After this run the wrapper is stopped but the player still has the clip's path, which is
        // all PlayPrepared needs; no Preload comes before it.
        _play.Play(Clip);
        Host.RunUntil(() => _play.isStopped, 60);
        _calls.Clear();

        _play.PlayPrepared();
        Host.Tick();
        Assert.Equal(["started"], _calls);
        Assert.True(_play.IsPlaying);
    }

    [Theory]
    [InlineData(STATE.LOADING)]
    [InlineData(STATE.LOADED)]
    [InlineData(STATE.PLAYING)]
    [InlineData(STATE.PAUSED)]
    public void Stop_ends_any_state_once_and_leaves_nothing_of_the_clip(STATE state)
    {
        Reach(state);
        _play.Stop();
        // The end is reported inside the Stop call, before any frame runs.
        Assert.Equal(["end"], _calls);
        Assert.True(_play.isStopped);

        // Ten frames are well beyond the two the clip needs to open, so a preparation that had not
        // been cancelled would show up by now.
        Host.RunFrames(10);
        Assert.Equal(["end"], _calls); // a preparation under way does not come back as "prepared"
        Assert.Null(LiveStream);
        Assert.False(_play.Player.IsPlaying);
        Assert.False(_play.Player.IsPaused);
        // Nothing may be drawn from the player, so the last picture does not stay on screen.
        Assert.Equal(0, Host.Renderer.CountDrawnBy(_play.Player));
    }

    [Fact]
    public void Stop_while_stopped_stops_a_playing_player_without_calling_OnEnd()
    {
        // Starts the player directly, behind the wrapper's back, so the wrapper still counts as
        // stopped while a clip is running.
        _play.Player.Url = Clip;
        _play.Player.Play();
        Host.RunFrames(3);
        Assert.True(_play.Player.IsPlaying);

        _play.Stop();
        Assert.False(_play.Player.IsPlaying);
        // Only the end is ruled out; the wrapper was already stopped, so Stop has no state to end
        // even though it stops the player.
        Assert.DoesNotContain("end", _calls);
    }

    [Fact]
    public void A_looping_clip_ends_the_wrapper_once_and_keeps_playing()
    {
        _play.Play(Clip, loop: true);
        // 93 frames in all. Three passes of 26 make 78, and with the opening they end near frame
        // 81; a fourth would end near 107, so three rewinds are expected.
        Host.RunFrames(3 + 3 * 30); // a pass is 25 frames and one more for its first picture
        Assert.Equal(["started", "end"], _calls);
        // The wrapper counts the first pass as the end and goes to stopped, while the player runs
        // on. Its state alone therefore does not tell whether a looping clip is still on screen.
        Assert.True(_play.isStopped);
        Assert.True(_play.Player.IsPlaying);
        Assert.Equal(3, Host.Video.Streams[0].Rewinds);

        // Still needed to halt the loop, and it adds no second "end" because the wrapper had
        // already reported one.
        _play.Stop();
        Assert.Equal(["started", "end"], _calls);
        Assert.False(_play.Player.IsPlaying);
    }

    [Theory]
    [InlineData(true, STATE.PLAYING, true)]
    [InlineData(false, STATE.PLAYING, false)]
    [InlineData(true, STATE.PAUSED, false)]
    public void A_tap_skips_only_a_playing_clip_that_allows_it(bool tapSkip, STATE state, bool skipped)
    {
        _play.Play(Clip, tapSkip: tapSkip);
        Host.RunFrames(3);
        // Pausing keeps the skip option set, so this case shows that the state is checked as well
        // as the option.
        if (state == STATE.PAUSED) _play.Pause();
        _calls.Clear();

        Host.Tap(new Vector2(100, 100));
        Host.Tick();

        Assert.Equal(skipped ? STATE.STOPED : state, _play.State);
        Assert.Equal(skipped ? ["end"] : [], _calls);
        // A skip also releases the stream; a tap that is ignored leaves it open.
        Assert.Equal(!skipped, LiveStream is not null);
    }

    [Fact]
    public void The_tap_that_starts_a_clip_does_not_skip_it_and_the_next_one_does()
    {
        Host.PointerDown(new Vector2(100, 100));
        // The press is read in a frame of its own, so the release queued next belongs to an
        // earlier touch and not to the clip.
        Host.Tick();
        Host.PointerUp(new Vector2(100, 100));
        Host.Input.Enqueue(_ => _play.Play(Clip)); // started as that release is read, as a button would
        // Covers the frame with the release and the clip's opening; still playing afterwards means
        // that tap was not taken as a skip.
        Host.RunFrames(4);
        Assert.True(_play.IsPlaying);

        // A press and its release within one frame count as a tap too.
        Host.Input.Enqueue(i => { i.PressPrimary(); i.ReleasePrimary(); });
        Host.Tick();
        Assert.True(_play.isStopped);
    }

    [Fact]
    public void Pause_and_resume_move_between_playing_and_paused_only()
    {
        // From LOADED both calls do nothing, so a prepared clip cannot slip into paused or playing
        // through them.
        Reach(STATE.LOADED);
        _play.Pause();
        Assert.True(_play.isLoaded);
        _play.Resume();
        Assert.True(_play.isLoaded);

        _play.PlayPrepared();
        Host.Tick();
        _play.Pause();
        Assert.True(_play.IsPaused);
        Assert.True(_play.Player.IsPaused);
        // Compared exactly after ten frames: a paused clock must not move at all, and after
        // resuming it has to go on from this value.
        double clock = _play.Player.Time;
        Host.RunFrames(10);
        Assert.Equal(clock, _play.Player.Time);

        _play.Resume();
        Assert.True(_play.IsPlaying);
        Host.RunFrames(3);
        Assert.True(_play.Player.Time > clock);
    }

    [Fact]
    public void A_failed_preload_reports_the_engine_message_and_stays_loading()
    {
        _play.Preload(Missing);
        Host.RunFrames(5);
        Assert.Equal(["error Cannot play \"Movies/Movie_Missing\": there is no such clip in the content folder (looked for .webm, .mp4, .mkv, .mov, .ogv)."], _calls);
        // A failure does not return the wrapper to stopped, so a caller waiting on the state alone
        // would wait on; the error callback is the signal.
        Assert.True(_play.isLoading);

        // Preload is accepted while loading, so another clip can be requested after a failure
        // without calling Stop first.
        _play.Preload(Clip);
        Host.RunFrames(3);
        Assert.True(_play.isLoaded);
    }

    [Fact]
    public void A_decoder_error_while_playing_reports_and_leaves_the_state()
    {
        // Replaces the constructor's script before Play opens the clip; this one opens normally
        // and then fails after three frames.
        Host.Video.Script(Clip, new HeadlessVideoClip { FailAfterFrames = 3, DecodeError = "Invalid data found when processing input" });
        _play.Play(Clip, tapSkip: true);
        Host.RunFrames(8);
        Assert.Equal(["started", "error Invalid data found when processing input"], _calls);
        // The wrapper still says playing and no "end" has come, so the caller has to act on the
        // error or let the user tap.
        Assert.True(_play.IsPlaying);

        // The skip works although the decoder has failed, because it depends on the wrapper's
        // state, which is still PLAYING.
        Host.Tap(new Vector2(5, 5)); // the player's own way out
        Host.Tick();
        Assert.True(_play.isStopped);
    }

    [Fact]
    public void Dispose_drops_the_callbacks_and_the_movie_object_without_OnEnd()
    {
        _play.Play(Clip);
        Host.RunFrames(3);
        // Kept in a local so the object can still be checked after the wrapper has been disposed.
        var movie = _play.SceneObject;
        _play.Dispose();
        // The callbacks are cleared at once, so nothing that happens while the clip is torn down
        // can reach the caller.
        Assert.Null(_play.OnEnd);
        Assert.Null(_play.OnErrorReceived);
        Assert.Null(_play.OnPrepareCompleted);
        Assert.Null(_play.OnStarted);

        // The object is checked only after a frame has run, and the stream is expected to be
        // released along with it.
        Host.Tick();
        Assert.True(movie.IsDestroyed);
        Assert.True(Host.Video.Streams[0].Disposed);
        // Unlike Stop, disposing a playing clip reports no end; a caller that needs one must call
        // Stop first.
        Assert.Equal(["started"], _calls);
    }

    [Fact]
    public void Speed_texture_and_enabling_go_to_the_player()
    {
        _play.PlaybackSpeed = 2f;
        Assert.Equal(2f, _play.Player.PlaybackSpeed);
        // No clip has been opened yet, so there is no picture, even though the player was given a
        // target texture.
        Assert.Null(_play.Texture);

        _play.SetEnabled(false);
        Assert.False(_play.Player.Enabled);
        _play.SetEnabled(true);
        Assert.True(_play.Player.Enabled);
    }
}
