/*
 * Plays clips through VideoFfmpegBackend inside a World whose other devices are headless, and
 * checks frames, sound, events and failures. A test calls Open, which builds the world and a scene
 * with one VideoPlayer, then drives it with TickUntil; the player's handlers append to a shared
 * event list that the waits and assertions read. Tests that decode carry FfmpegFact, which skips
 * them where the tools are missing. The probe tests need neither a world nor the tools, since they
 * hand JSON text straight to VideoProbe.Parse.
 */
using ClipGen;
using Engine;
using Engine.Desktop;

namespace Engine.Desktop.Tests;

/// <summary>Runs only where ffmpeg is installed, and says so when it is not; on CI, which installs it, it always runs.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip unset lets the test run. With CI set to "true" that happens even when the tools
    /// are missing, so the test then fails instead of being skipped unnoticed.
    /// </summary>
    public FfmpegFactAttribute()
    {
        if (new VideoFfmpegBackend().IsAvailable || Environment.GetEnvironmentVariable("CI") == "true") return;
        Skip = "ffmpeg and ffprobe are not on the PATH here, so the desktop video backend cannot decode (CI installs them).";
    }

    /// <summary>The test reads processes from /proc, which only Linux has.</summary>
    public bool NeedsProcFileSystem
    {
        // The value is not stored; setting it acts through Skip alone. The getter is there because
        // a named attribute argument needs a property that can be read as well as set.
        get => false;
        init
        {
            // Named arguments are applied after the constructor has run, so ??= keeps a reason
            // about ffmpeg that is already there.
            if (value && !OperatingSystem.IsLinux()) Skip ??= "the test finds the decoder's processes in /proc, which this system does not have.";
        }
    }
}

/// <summary>The desktop video backend decoding the shipped clip, and failing clearly without ffmpeg or on a bad file.</summary>
public sealed class VideoFfmpegTests : IDisposable
{
    private const string Clip = "Movies/Movie_Demo";
    /// <summary>
    /// Measured in real time, not game time, because decoding runs at the machine's own speed.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);
    private readonly string _data = Directory.CreateTempSubdirectory("fusiontubes-video-").FullName;
    /// <summary>
    /// Events in the order they were raised; tests compare the whole list, so an unexpected or
    /// repeated event fails them.
    /// </summary>
    private readonly List<string> _events = [];
    private World? _world;
    /// <summary>
    /// Set by the scene that Open registers, so it must not be used before Open has returned.
    /// </summary>
    private VideoPlayer _player = null!;

    public void Dispose()
    {
        // The world goes first because its data directory lies inside the folder deleted next. It
        // is still null in the tests that never call Open. The backend is already disposed by
        // then, as its using ends with the test method.
        _world?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The url is relative to the content directory and has no file extension. Without a content
    /// argument the content beside the test assembly is used; a test with files of its own passes
    /// its folder.
    /// </summary>
    private void Open(VideoFfmpegBackend backend, string url, string? content = null)
    {
        _world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics(), null, backend),
            new WorldOptions { ContentDirectory = content ?? Path.Combine(AppContext.BaseDirectory, "content"), DataDirectory = Path.Combine(_data, "data") });
        // The player is fully set up, handlers included, before any test calls Prepare or Play, so
        // no event can be missed.
        _world.Scenes.Register("S", _ =>
        {
            var movie = new SceneObject("Movie_");
            var sound = movie.AddComponent<AudioSource>();
            _player = movie.AddComponent<VideoPlayer>();
            _player.Url = url;
            _player.AudioOutputMode = VideoAudioOutputMode.AudioSource;
            _player.ControlledAudioTrackCount = 1;
            _player.SetTargetAudioSource(0, sound);
            // TickUntil recognises failures by the "error" prefix, so it must stay at the start of
            // this text.
            _player.ErrorReceived += (_, m) => _events.Add("error: " + m);
            _player.PrepareCompleted += _ => _events.Add("prepared");
            _player.Started += _ => _events.Add("started");
            _player.LoopPointReached += _ => _events.Add("loop point");
        });
        _world.Start("S");
        _world.Tick(0.02f);
    }

    /// <summary>
    /// Ticks 0.02 s frames, letting the decoder thread work between them, until the condition holds; an
    /// error event the test does not wait for fails it at once with the message.
    /// </summary>
    private bool TickUntil(Func<bool> condition, Action? eachFrame = null, bool errorsExpected = false)
    {
        // Each round advances the game by 0.02 s but sleeps just 2 ms, so a clip can play faster
        // than real time while the decoder thread still gets its turn.
        var end = DateTime.UtcNow + s_limit;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            if (!errorsExpected && _events.Find(e => e.StartsWith("error", StringComparison.Ordinal)) is { } error) Assert.Fail(error);
            _world!.Tick(0.02f);
            // Runs after the tick, so the callback sees the frame that tick has put up.
            eachFrame?.Invoke();
            Thread.Sleep(2);
        }
        // Asked once more because the last tick before the deadline may have met the condition.
        return condition();
    }

    /// <summary>Pixels of the progress bar's middle row that are lit, as the clip draws it.</summary>
    private int BarLength()
    {
        // Needs a decoded frame: the texture and its pixels are taken as present, so callers first
        // make sure that Frame is not negative.
        var rgba = _player.Texture!.Rgba!;
        int y = (DemoClip.BarTop + DemoClip.BarBottom) / 2, lit = 0;
        for (int x = DemoClip.BarLeft; x < DemoClip.BarRight; x++)
        {
            int i = (y * DemoClip.Width + x) * 4;
            // White is accepted from just above 200 rather than at exactly 255, since decoded
            // colours may differ a little from the drawn ones.
            if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200) lit++;
        }
        return lit;
    }

    [FfmpegFact]
    public void The_shipped_clip_decodes_frame_by_frame_with_its_sound()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        _player.Prepare();
        Assert.True(TickUntil(() => _events.Count > 0), "nothing was reported");
        // Preparing must not start playback, so "prepared" stands alone until Play is called.
        Assert.Equal(["prepared"], _events);
        Assert.Equal((DemoClip.Width, DemoClip.Height), (_player.Width, _player.Height));
        Assert.Equal(DemoClip.FrameRate, _player.FrameRate);
        Assert.InRange(_player.Length, DemoClip.Seconds - 0.05, DemoClip.Seconds + 0.1);
        var sound = _player.GetTargetAudioSource(0)!;

        var bars = new List<(long Frame, int Length)>();
        _player.Play();
        Assert.True(TickUntil(() => _events.Contains("loop point"), () =>
        {
            // Several ticks can show the same frame, so a bar is recorded only when the number
            // changes. A negative number means there is no picture to measure yet.
            if (_player.Frame >= 0 && (bars.Count == 0 || bars[^1].Frame != _player.Frame)) bars.Add((_player.Frame, BarLength()));
        }), "the clip did not end");

        Assert.Equal(["prepared", "started", "loop point"], _events);
        // Frames may be passed over while ticking, so more than half of them is enough, but the
        // first one recorded must be frame 0.
        Assert.True(bars.Count > DemoClip.Frames / 2, $"only {bars.Count} distinct frames were shown");
        Assert.Equal(0, bars[0].Frame);
        // The length of the bar ties each picture to its frame number: a picture shown under the
        // wrong number would be off by more than the 3 pixels allowed here.
        foreach (var (frame, length) in bars)
            Assert.True(Math.Abs(length - DemoClip.BarFill((int)frame)) <= 3, $"frame {frame}: bar {length}, drawn {DemoClip.BarFill((int)frame)}; {string.Join(" ", bars)}");
        Assert.InRange(sound.Clip!.Length, DemoClip.Seconds - 0.05f, DemoClip.Seconds + 0.1f);
        Assert.Equal("wav", sound.Clip.Format);
    }

    [FfmpegFact]
    public void The_committed_clip_shows_what_the_clip_generator_draws()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        _player.Play();
        // Waits for frame 0 exactly, because the drawing it is compared with is that of frame 0.
        Assert.True(TickUntil(() => _player.Frame == 0));

        var drawn = DemoClip.Draw(0);
        var decoded = _player.Texture!.Rgba!;
        long difference = 0;
        // Both arrays hold the same pixel layout, so they are compared byte by byte; the sum is a
        // long, which leaves room for a whole picture's differences.
        for (int i = 0; i < drawn.Length; i++) difference += Math.Abs(drawn[i] - decoded[i]);
        double mean = difference / (double)drawn.Length;
        Assert.True(mean < 4, $"the first frame differs from the drawing by {mean:0.0} a channel on average: run ClipGen again");
    }

    [FfmpegFact]
    public void A_looping_clip_starts_again_from_its_first_frame()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        _player.IsLooping = true;
        // Four times the speed brings the second loop point after fewer ticks.
        _player.PlaybackSpeed = 4f;
        _player.Play();
        bool sawRestart = false;
        long last = -1;
        Assert.True(TickUntil(() => _events.Count(e => e == "loop point") >= 2, () =>
        {
            // Within one pass the frame number never falls, so a lower number than the last one
            // shown means the clip began again.
            if (_player.Frame >= 0 && _player.Frame < last) sawRestart = true;
            if (_player.Frame >= 0) last = _player.Frame;
        }));
        Assert.True(sawRestart);
        Assert.True(_player.IsPlaying);
        // Going round again raises the loop point event but not a second start.
        Assert.Equal(1, _events.Count(e => e == "started"));
    }

    [FfmpegFact]
    public void A_file_that_is_not_a_video_is_an_error_event_that_names_it()
    {
        string content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "Movies"));
        // The file has the expected extension but plain text inside, so it is found and then
        // refused for its content.
        File.WriteAllText(Path.Combine(content, "Movies", "Movie_Broken.webm"), "this is not a video");
        using var backend = new VideoFfmpegBackend();
        Open(backend, "Movies/Movie_Broken", content);
        _player.Play();
        // Without errorsExpected the wait itself would fail the test at the very event it is
        // looking for.
        Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));

        var error = Assert.Single(_events);
        Assert.StartsWith("error: Cannot play \"Movies/Movie_Broken\": ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("not installed", error, StringComparison.Ordinal); // ffprobe's own words
        Assert.DoesNotContain(content, error, StringComparison.Ordinal); // the address, not the machine's path
        Assert.False(_player.IsPlaying);
    }

    [FfmpegFact(NeedsProcFileSystem = true)]
    public void Stopping_ends_the_decoder_process()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        // Looping keeps the decoder at work, so it cannot simply reach the end of the clip before
        // the test looks for it.
        _player.IsLooping = true;
        _player.Play();
        Assert.True(TickUntil(() => _player.Frame >= 5));
        // Shows that the search does find a running decoder; otherwise the empty result after Stop
        // would prove nothing.
        Assert.NotEmpty(OwnFfmpegChildren());

        _player.Stop();
        // A process may take a moment to end after Stop, so the check polls for up to ten seconds
        // before it asserts.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (OwnFfmpegChildren().Count > 0 && DateTime.UtcNow < end) Thread.Sleep(20);
        Assert.Empty(OwnFfmpegChildren());
    }

    /// <summary>The ffmpeg processes this test process started and that still run (read from /proc).</summary>
    private static List<int> OwnFfmpegChildren()
    {
        var found = new List<int>();
        int self = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in parentheses and may contain some itself, so the last closing
                // one marks its end. "1234 (ffmpeg) S 1000 ..." gives the name ffmpeg, then the
                // fields S and 1000.
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // Field 1 after the name is the state (Z: gone, not yet reaped), field 2 the parent.
                if (name == "ffmpeg" && fields[0] != "Z" && int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == self)
                    found.Add(int.Parse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                // Not a process, or gone meanwhile.
            }
        }
        return found;
    }

    /// <summary>
    /// A plain Fact, as it needs no ffmpeg: both paths point to files that do not exist in the
    /// fresh folder, so the result is the same on machines that have the tools.
    /// </summary>
    [Fact]
    public void Without_ffmpeg_a_clip_fails_at_once_with_a_message_that_says_so()
    {
        using var backend = new VideoFfmpegBackend(Path.Combine(_data, "no-ffmpeg"), Path.Combine(_data, "no-ffprobe"));
        Assert.False(backend.IsAvailable);
        Open(backend, Clip);
        _player.Play();
        Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));
        // Comparing the whole list shows that there is one error and neither a prepared nor a
        // started event.
        Assert.Equal(["error: Cannot play \"Movies/Movie_Demo\": ffmpeg is not installed (ffmpeg and ffprobe were not found on the PATH)."], _events);
        Assert.False(_player.IsPlaying);
    }

    /// <summary>
    /// Each answer lacks one thing: a video stream, a usable rate ("0/0" in both fields), a
    /// duration in either place, and valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"streams\":[{\"codec_type\":\"audio\"}],\"format\":{\"duration\":\"1.0\"}}", "it has no picture track")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":320,\"height\":240,\"avg_frame_rate\":\"0/0\",\"r_frame_rate\":\"0/0\"}],\"format\":{\"duration\":\"1.0\"}}", "its frame rate is unknown")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":320,\"height\":240,\"avg_frame_rate\":\"25/1\"}],\"format\":{}}", "its length is unknown")]
    [InlineData("not json", "ffprobe's answer could not be read")]
    public void Probe_answers_that_cannot_be_played_say_why(string json, string reason)
    {
        var failure = Assert.Throws<VideoFailure>(() => VideoProbe.Parse(json, "Movies/X"));
        // Just the beginning is compared, so the message may go on with further detail.
        Assert.StartsWith("Cannot play \"Movies/X\": " + reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Probe_reads_rates_lengths_and_scales_large_clips_down()
    {
        var probe = VideoProbe.Parse(
            "{\"streams\":[{\"codec_type\":\"video\",\"width\":3840,\"height\":2160,\"avg_frame_rate\":\"30000/1001\",\"duration\":\"2.5\"},{\"codec_type\":\"audio\"}],\"format\":{\"duration\":\"2.6\"}}",
            "Movies/X");
        // The fraction comes to about 29.97 and is compared to six decimals, while the text keeps
        // the exact fraction.
        Assert.Equal(30000 / 1001.0, probe.FrameRate, 6);
        Assert.Equal("30000/1001", probe.FrameRateText);
        // The stream's own duration of 2.5 wins over the 2.6 given for the whole file.
        Assert.Equal(2.5, probe.Length);
        Assert.True(probe.HasSound);
        // 3840x2160 is halved on both sides, which keeps the shape of the picture.
        Assert.Equal((1920, 1080), probe.DecodedSize);
    }
}
