/*
 * Tests the desktop video backend with real child processes: ffprobe describes a clip and ffmpeg
 * decodes it for a player in a headless world. The playback tests call Open first, which builds
 * the scene and ticks one frame, then Play or Prepare, then TickUntil, and judge the outcome by
 * the event texts gathered in _events. Other tests call the file check, the probe's parser or the
 * wording of error lines directly. Tests of process lifetime look up the children in /proc. Two
 * attributes turn a missing ffmpeg or /proc into a skip reason.
 */
using ClipGen;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.Video;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>Why a video test cannot run here, if it cannot: ffmpeg is missing (CI always installs it) or /proc is.</summary>
internal static class FfmpegNeeds
{
    /// <summary>
    /// Under CI the answer is null even when ffmpeg is missing, so the tests run and fail there
    /// instead of being skipped.
    /// </summary>
    public static string? Missing => new VideoFfmpegBackend().IsAvailable || Environment.GetEnvironmentVariable("CI") == "true"
        ? null
        : "ffmpeg and ffprobe are not on the PATH here, so the desktop video backend cannot decode (CI installs them).";

    /// <summary>
    /// Null means the test may run. A test that does not ask for /proc gets null on every system.
    /// </summary>
    public static string? WithoutProc(bool needed) =>
        needed && !OperatingSystem.IsLinux() ? "the test finds the decoder's processes in /proc, which this system does not have." : null;
}

/// <summary>Runs only where ffmpeg is installed, and says so when it is not; on CI, which installs it, it always runs.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// The constructor runs before the init accessor below. Since that accessor uses ??=, a missing
    /// ffmpeg stays the reported reason and /proc is only named when ffmpeg is there.
    /// </summary>
    public FfmpegFactAttribute() => Skip = FfmpegNeeds.Missing;

    /// <summary>The test reads processes from /proc, which only Linux has.</summary>
    public bool NeedsProcFileSystem { get => false; init => Skip ??= FfmpegNeeds.WithoutProc(value); }
}

/// <summary>The theory of <see cref="FfmpegFactAttribute"/>.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = FfmpegNeeds.Missing;

    /// <summary>
    /// Setting this acts on Skip at once and stores nothing, so the getter returns false whatever
    /// was set.
    /// </summary>
    public bool NeedsProcFileSystem { get => false; init => Skip ??= FfmpegNeeds.WithoutProc(value); }
}

/// <summary>The desktop video backend decoding the shipped clip, and failing clearly without ffmpeg or on a bad file.</summary>
public sealed class VideoFfmpegTests : IDisposable
{
    private const string Clip = "Movies/Movie_Demo";
    /// <summary>
    /// A limit in real time, not clip time. A wait ends as soon as its condition holds, so only a
    /// failing test takes this long.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder,
    /// event list and world.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("fusiontubes-video-").FullName;
    /// <summary>
    /// Events in the order the player raised them, filled by the handlers in Open. Errors start
    /// with "error: ", which TickUntil and the assertions look for.
    /// </summary>
    private readonly List<string> _events = [];
    /// <summary>
    /// Stays null in tests that never call Open, such as those of the file check and the probe
    /// parser.
    /// </summary>
    private World? _world;
    private VideoPlayer _player = null!;

    public void Dispose()
    {
        // A backend held by a using in the test is already disposed by now. The world goes before
        // the folder that holds its data and, in some tests, its content.
        _world?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Without a content folder the clips shipped beside the test assembly are used. The test that
    /// passes the backend in also disposes it. When this returns the scene has been built, so
    /// _player is set.
    /// </summary>
    private void Open(VideoFfmpegBackend backend, string url, string? content = null)
    {
        _world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics(), null, backend),
            new WorldOptions { ContentDirectory = content ?? Path.Combine(AppContext.BaseDirectory, "content"), DataDirectory = Path.Combine(_data, "data") });
        // The handlers are attached while the scene is built, before a test can call Prepare or
        // Play, so no event goes unrecorded.
        _world.Scenes.Register("S", _ =>
        {
            var movie = new SceneObject("Movie_");
            var sound = movie.AddComponent<AudioSource>();
            _player = movie.AddComponent<VideoPlayer>();
            _player.Url = url;
            _player.AudioOutputMode = VideoAudioOutputMode.AudioSource;
            _player.ControlledAudioTrackCount = 1;
            _player.SetTargetAudioSource(0, sound);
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
        var end = DateTime.UtcNow + s_limit;
        while (DateTime.UtcNow < end)
        {
            // The condition comes before the error check, so a wait whose condition already holds
            // ends well even if an error has been recorded.
            if (condition()) return true;
            if (!errorsExpected && _events.Find(e => e.StartsWith("error", StringComparison.Ordinal)) is { } error) Assert.Fail(error);
            _world!.Tick(0.02f);
            eachFrame?.Invoke();
            Thread.Sleep(2);
        }
        // A last look, because the final tick may have made the condition true just as the time
        // ran out.
        return condition();
    }

    /// <summary>Pixels of the progress bar's middle row that are lit, as the clip draws it.</summary>
    private int BarLength()
    {
        var rgba = _player.Texture!.Rgba!;
        int y = (DemoClip.BarTop + DemoClip.BarBottom) / 2, lit = 0;
        for (int x = DemoClip.BarLeft; x < DemoClip.BarRight; x++)
        {
            int i = (y * DemoClip.Width + x) * 4;
            // All three colours must exceed 200 rather than equal white, so a bar pixel slightly
            // changed by compression still counts.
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
        // Prepare alone must not start playing: "started" may only follow the call to Play below.
        Assert.Equal(["prepared"], _events);
        Assert.Equal((DemoClip.Width, DemoClip.Height), (_player.Width, _player.Height));
        Assert.Equal(DemoClip.FrameRate, _player.FrameRate);
        Assert.InRange(_player.Length, DemoClip.Seconds - 0.05, DemoClip.Seconds + 0.1);
        var sound = _player.GetTargetAudioSource(0)!;

        var bars = new List<(long Frame, int Length)>();
        _player.Play();
        Assert.True(TickUntil(() => _events.Contains("loop point"), () =>
        {
            // A picture can stay up for several ticks, so a frame is recorded only when its number
            // differs from the last one. A negative number means there is no picture to measure
            // yet.
            if (_player.Frame >= 0 && (bars.Count == 0 || bars[^1].Frame != _player.Frame)) bars.Add((_player.Frame, BarLength()));
        }), "the clip did not end");

        Assert.Equal(["prepared", "started", "loop point"], _events);
        // Ticks may pass over some frames, so more than half is enough, but the first one seen
        // must be frame 0.
        Assert.True(bars.Count > DemoClip.Frames / 2, $"only {bars.Count} distinct frames were shown");
        Assert.Equal(0, bars[0].Frame);
        // The bar's length depends on the frame number, so this proves that the picture shown
        // belongs to the number reported. Three pixels of difference are allowed for blurred
        // edges.
        foreach (var (frame, length) in bars)
            Assert.True(Math.Abs(length - DemoClip.BarFill((int)frame)) <= 3, $"frame {frame}: bar {length}, drawn {DemoClip.BarFill((int)frame)}; {string.Join(" ", bars)}");
        // The target audio source ends up with a clip as long as the film, so the sound was
        // decoded in full and not just its beginning.
        Assert.InRange(sound.Clip!.Length, DemoClip.Seconds - 0.05f, DemoClip.Seconds + 0.1f);
        Assert.Equal("wav", sound.Clip.Format);
    }

    [FfmpegFact]
    public void The_committed_clip_shows_what_the_clip_generator_draws()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        _player.Play();
        Assert.True(TickUntil(() => _player.Frame == 0));

        var drawn = DemoClip.Draw(0);
        var decoded = _player.Texture!.Rgba!;
        long difference = 0;
        for (int i = 0; i < drawn.Length; i++) difference += Math.Abs(drawn[i] - decoded[i]);
        // The mean runs over all bytes, alpha included. A limit of 4 out of 255 leaves room for
        // compression, while a changed drawing in a large part of the picture exceeds it.
        double mean = difference / (double)drawn.Length;
        Assert.True(mean < 4, $"the first frame differs from the drawing by {mean:0.0} a channel on average: run ClipGen again");
    }

    [FfmpegFact]
    public void A_looping_clip_starts_again_from_its_first_frame()
    {
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip);
        _player.IsLooping = true;
        // Four times the speed shortens the wait for two full passes.
        _player.PlaybackSpeed = 4f;
        _player.Play();
        bool sawRestart = false;
        long last = -1;
        Assert.True(TickUntil(() => _events.Count(e => e == "loop point") >= 2, () =>
        {
            // A frame number below the last one seen marks a new pass. Negative numbers are left
            // out of both lines, so a moment without a picture is not taken for a restart.
            if (_player.Frame >= 0 && _player.Frame < last) sawRestart = true;
            if (_player.Frame >= 0) last = _player.Frame;
        }));
        Assert.True(sawRestart);
        Assert.True(_player.IsPlaying);
        // Each pass ends with its own loop point, but a repeat is not a new start.
        Assert.Equal(1, _events.Count(e => e == "started"));
    }

    [FfmpegFact]
    public void A_file_that_is_not_a_video_is_an_error_event_that_names_it()
    {
        string content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "Movies"));
        File.WriteAllText(Path.Combine(content, "Movies", "Movie_Broken.webm"), "this is not a video");
        using var backend = new VideoFfmpegBackend();
        Open(backend, "Movies/Movie_Broken", content);
        _player.Play();
        Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));

        // Exactly one event: the bad file is reported before the player claims to be prepared or
        // started.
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
        // Looping keeps the clip from ending by itself, so an ended process is the work of Stop.
        _player.IsLooping = true;
        _player.Play();
        Assert.True(TickUntil(() => _player.Frame >= 5));
        // Shows that the search does find the decoder; without this the empty result below would
        // prove nothing.
        Assert.NotEmpty(OwnFfmpegChildren());

        _player.Stop();
        // Here the process gets up to ten seconds to go. The test of the three endings further
        // down is stricter and allows no delay.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (OwnFfmpegChildren().Count > 0 && DateTime.UtcNow < end) Thread.Sleep(20);
        Assert.Empty(OwnFfmpegChildren());
    }

    /// <summary>The ffmpeg and ffprobe processes this test process started and that still run (read from /proc).</summary>
    private static List<int> OwnFfmpegChildren()
    {
        var found = new List<int>();
        int self = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // A process may end between the listing and the read, so each folder has its own try
            // and one failure does not end the search.
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The line reads like "812 (ffmpeg) S 700 ...". The name may itself hold spaces or
                // brackets, so it is cut at the last closing bracket before the rest is split. In
                // this example the fields then start with "S" and "700".
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // Field 1 after the name is the state (Z: gone, not yet reaped), field 2 the parent.
                if (name is "ffmpeg" or "ffprobe" && fields[0] != "Z" && int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == self)
                    found.Add(int.Parse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                // Not a process, or gone meanwhile.
            }
        }
        return found;
    }

    /// <summary>Whether a process of that id is there at all: running, or gone but not yet reaped.</summary>
    private static bool Exists(int pid) => Directory.Exists($"/proc/{pid}");

    /// <summary>
    /// Makes a content folder holding one file under Movies and returns the folder, not the file.
    /// It lies inside _data, so Dispose removes it.
    /// </summary>
    private string ContentWith(string name, byte[] bytes)
    {
        string content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "Movies"));
        File.WriteAllBytes(Path.Combine(content, "Movies", name), bytes);
        return content;
    }

    /// <summary>A small clip made by ffmpeg from its test pattern, as the bytes of a file.</summary>
    private byte[] MadeClip(string extension, params string[] codec)
    {
        string path = Path.Combine(_data, "made" + extension);
        // Ten frames a second for two seconds give 20 pictures. The codec options stand after the
        // input and before the path, where ffmpeg applies them to the output; the path's extension
        // picks the container.
        var run = ChildProcess.RunAsync(Requirement.NeedProgram("ffmpeg", "the clip cannot be made"),
            ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x90:rate=10", "-t", "2", .. codec, path]).GetAwaiter().GetResult();
        Assert.True(run.ExitCode == 0, run.ToString());
        return File.ReadAllBytes(path);
    }

    // By name: the clips are made in the test. Each is accepted by the probe and fails once it decodes,
    // before its first picture or after some.
    public static TheoryData<string, string[]> DecodeFailures => new()
    {
        { "an mp4 cut right after its media header", ["error"] },
        { "an mp4 cut halfway through its pictures", ["started", "error"] },
        { "a codec no decoder knows", ["error"] },
        { "a webm that ends halfway", ["started", "error"] },
    };

    /// <summary>The broken clip's file name and bytes.</summary>
    private (string Name, byte[] Bytes) BrokenClip(string name)
    {
        switch (name)
        {
            case "an mp4 cut right after its media header":
            {
                // The faststart flag puts the header that describes the clip before the "mdat"
                // block of pictures. A cut behind that name therefore leaves a file that can be
                // probed but holds no picture.
                var clip = MadeClip(".mp4", "-c:v", "mjpeg", "-movflags", "+faststart");
                return ("Movie_Broken.mp4", clip[..(clip.AsSpan().IndexOf("mdat"u8) + 4)]);
            }
            case "an mp4 cut halfway through its pictures":
            {
                var clip = MadeClip(".mp4", "-c:v", "mjpeg", "-movflags", "+faststart");
                // The header is in front, so half the file still describes the whole clip and
                // holds its first pictures: playing starts, then fails.
                return ("Movie_Broken.mp4", clip[..(clip.Length / 2)]);
            }
            case "a webm that ends halfway":
            {
                // Half of the shipped clip keeps the track details at its start and enough
                // pictures to begin playing.
                var clip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Movies", "Movie_Demo.webm"));
                return ("Movie_Broken.webm", clip[..(clip.Length / 2)]);
            }
            default:
            {
                // FFV1 in Matroska keeps its picture's size in the container; its codec tag is then made up.
                var clip = MadeClip(".mkv", "-c:v", "ffv1");
                int tag = clip.AsSpan().IndexOf("FFV1"u8);
                // IndexOf gives -1 when the tag is absent. Four bytes are replaced by four, so the
                // lengths and offsets in the container still hold.
                Assert.True(tag > 0, "no FFV1 tag in the clip");
                "QQQQ"u8.CopyTo(clip.AsSpan(tag));
                return ("Movie_Broken.mkv", clip);
            }
        }
    }

    [FfmpegTheory]
    [MemberData(nameof(DecodeFailures))]
    public void A_clip_that_fails_to_decode_raises_the_error_event_and_ends(string name, string[] expected)
    {
        var (file, bytes) = BrokenClip(name);
        string content = ContentWith(file, bytes);
        // The file check and the probe must both accept the clip, so that the failure seen later
        // comes from decoding and not from an earlier refusal.
        var source = VideoSource.Resolve(new ContentRoot(content), "Movies/Movie_Broken", out string? refused);
        Assert.True(source is not null, refused);
        using (var ffprobe = VideoProcesses.Start(Requirement.NeedProgram("ffprobe", "the clip cannot be probed"), VideoProbe.Arguments(source)))
            Assert.True(VideoProbe.Read(ffprobe, source).Width > 0); // the probe takes it for a clip

        using var backend = new VideoFfmpegBackend();
        Open(backend, "Movies/Movie_Broken", content);
        _player.Play();
        Assert.True(TickUntil(() => _events.Exists(e => e.StartsWith("error", StringComparison.Ordinal)), errorsExpected: true), $"no error: {string.Join(", ", _events)}");
        // One more frame, so that a repeated error or a late event would show up in the list
        // compared next.
        _world!.Tick(0.02f);

        // Error texts differ by case, so each is reduced to "error" and only the order is
        // compared. Play without a call to Prepare raises no "prepared", which is why no expected
        // list holds it.
        Assert.Equal(expected, _events.Select(e => e.StartsWith("error", StringComparison.Ordinal) ? "error" : e));
        string error = _events[^1];
        Assert.StartsWith("error: Cannot play \"Movies/Movie_Broken\": ", error, StringComparison.Ordinal);
        Assert.DoesNotContain(content, error, StringComparison.Ordinal);
        Assert.False(_player.IsPlaying);
        Assert.False(_player.IsPrepared);
        Assert.Empty(OwnFfmpegChildren());
    }

    [FfmpegFact]
    public void A_failure_on_a_later_pass_of_a_loop_raises_the_error_event_and_ends_the_clip()
    {
        // Plays a copy of the shipped clip, because the file is damaged during the test.
        var clip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Movies", "Movie_Demo.webm"));
        string content = ContentWith("Movie_Demo.webm", clip);
        using var backend = new VideoFfmpegBackend();
        Open(backend, Clip, content);
        _player.IsLooping = true;
        _player.PlaybackSpeed = 4f;
        _player.Play();
        Assert.True(TickUntil(() => _player.Frame >= 2));

        // The pass under way keeps the file it opened; the next one finds it damaged.
        string file = Path.Combine(content, "Movies", "Movie_Demo.webm");
        // The damaged file is written beside the clip and then moved over it. Writing into the
        // clip itself would change the bytes the running pass is still reading.
        File.WriteAllBytes(file + ".new", clip[..3000]);
        File.Move(file + ".new", file, overwrite: true);
        Assert.True(TickUntil(() => _events.Exists(e => e.StartsWith("error", StringComparison.Ordinal)), errorsExpected: true), $"no error: {string.Join(", ", _events)}");

        // The single loop point shows that the first pass ended normally and that the failure
        // belongs to the second.
        Assert.Equal(["started", "loop point", "error"], _events.Select(e => e.StartsWith("error", StringComparison.Ordinal) ? "error" : e));
        Assert.StartsWith("error: Cannot play \"Movies/Movie_Demo\": ", _events[^1], StringComparison.Ordinal);
        Assert.False(_player.IsPlaying);
        Assert.False(_player.IsPrepared);
    }

    // Saved under a clip's name, each would make the decoder open a file outside the content folder.
    [FfmpegTheory]
    [InlineData("an HLS playlist", "#EXTM3U\n#EXT-X-TARGETDURATION:3\n#EXTINF:3,\n{0}\n#EXT-X-ENDLIST\n")]
    [InlineData("a concat script", "ffconcat version 1.0\nfile '{0}'\n")]
    public void A_playlist_under_a_clip_s_name_is_refused_and_names_no_other_file(string kind, string text)
    {
        // The kind only labels the row in the test report.
        _ = kind;
        string outside = Path.Combine(_data, "outside.webm");
        // The file outside is a playable clip, so a refusal must come from the playlist and not
        // from a target that could not be played anyway.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Movies", "Movie_Demo.webm"), outside);
        string content = ContentWith("Movie_List.mp4", System.Text.Encoding.UTF8.GetBytes(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, outside)));
        using var backend = new VideoFfmpegBackend();
        Open(backend, "Movies/Movie_List", content);
        _player.Play();
        Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));

        // The whole list is compared, so there is one event only, and its text has no room for the
        // path of the outside file.
        Assert.Equal(["error: Cannot play \"Movies/Movie_List\": it is not a plain video file (WebM, Matroska, MP4, QuickTime or Ogg); a playlist or any other format that names further files is not played."], _events);
        Assert.False(_player.IsPlaying);
    }

    // Refused before any decoder starts: a decoder opening a pipe waits for ever, and an empty file holds no clip.
    [SkippableTheory]
    [InlineData("an empty file", "it is empty, or it is not a plain file (such as a pipe)")]
    [InlineData("a pipe", "it is empty, or it is not a plain file (such as a pipe)")]
    [InlineData("a link out of the content folder", "a symbolic link takes it outside the content root")]
    public void Only_plain_files_inside_the_content_folder_are_played(string kind, string reason)
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "pipes and symbolic links are made the Unix way here");
        // Creates the folder by way of an unrelated file; the clip under test is made below under
        // another name.
        string content = ContentWith("Movie_Other.webm", [1]);
        string clip = Path.Combine(content, "Movies", "Movie_X.webm");
        switch (kind)
        {
            case "an empty file": File.WriteAllBytes(clip, []); break;
            case "a pipe":
                var made = ChildProcess.RunAsync(Requirement.NeedProgram("mkfifo", "the pipe cannot be made"), [clip]).GetAwaiter().GetResult();
                Assert.True(made.ExitCode == 0, made.ToString());
                break;
            default:
                // The link's target is a plain file with a byte in it, so its place outside the
                // folder is the only ground for refusing it.
                File.WriteAllBytes(Path.Combine(_data, "outside.webm"), [1]);
                File.CreateSymbolicLink(clip, Path.Combine(_data, "outside.webm"));
                break;
        }
        Assert.Null(VideoSource.Resolve(new ContentRoot(content), "Movies/Movie_X", out string? error));
        Assert.Equal($"Cannot play \"Movies/Movie_X\": {reason}.", error);
    }

    [SkippableFact]
    public void A_clip_linked_inside_the_content_folder_goes_to_the_decoder_by_the_file_it_links_to()
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "symbolic links are made the Unix way here");
        string content = ContentWith("Movie_Real.webm", [1]);
        Directory.CreateDirectory(Path.Combine(content, "Clips"));
        // A relative link is resolved from the folder that holds it, so the target climbs out of
        // Clips before going into Movies.
        File.CreateSymbolicLink(Path.Combine(content, "Clips", "Movie_Link.webm"), Path.Combine("..", "Movies", "Movie_Real.webm"));
        var source = VideoSource.Resolve(new ContentRoot(content), "Clips/Movie_Link", out string? error);
        Assert.True(source is not null, error);
        // The file path follows the link to the real file, while the address stays the one the
        // game asked for.
        Assert.EndsWith(Path.Combine("Movies", "Movie_Real.webm"), source.FilePath, StringComparison.Ordinal);
        Assert.DoesNotContain("Clips", source.FilePath, StringComparison.Ordinal);
        Assert.Equal("Clips/Movie_Link", source.Address);
    }

    /// <summary>
    /// In row order: a bracketed prefix with a memory address is dropped, a leading file path is
    /// dropped, a path inside the sentence becomes the clip's address, and a complaint about the
    /// format whitelist is replaced by a sentence for players.
    /// </summary>
    [Theory]
    [InlineData("[matroska,webm @ 0x55a0d3ae1840] File ended prematurely", "File ended prematurely")]
    [InlineData("file:/home/p/content/Movies/Movie_X.mp4: corrupt input packet in stream 0", "corrupt input packet in stream 0")]
    [InlineData("Error opening file:/home/p/content/Movies/Movie_X.mp4 for reading", "Error opening Movies/Movie_X for reading")]
    [InlineData("[hls @ 0x55dab2e1b740] Format not on whitelist 'mov,mp4'", "it is not a plain video file (WebM, Matroska, MP4, QuickTime or Ogg); a playlist or any other format that names further files is not played")]
    public void The_decoder_s_words_are_told_without_its_memory_addresses_or_the_machine_s_paths(string line, string told)
    {
        // The line under test stands between an earlier line and an empty one, so the last line
        // with text is the one to be told.
        Assert.Equal(told, VideoErrorLines.InPlayersWords(["an earlier line", line, ""], "file:/home/p/content/Movies/Movie_X.mp4", "Movies/Movie_X"));
    }

    public static TheoryData<string> Endings => new() { "stop", "destroy", "backend" };

    [FfmpegTheory(NeedsProcFileSystem = true)]
    [MemberData(nameof(Endings))]
    public void Stopping_destroying_or_closing_the_backend_kills_and_reaps_the_decoder_before_it_returns(string ending)
    {
        // No using here, because one of the endings is disposing the backend itself. The finally
        // block disposes it in each case, so in that row Dispose runs twice and has to allow it.
        var backend = new VideoFfmpegBackend();
        try
        {
            Open(backend, Clip);
            _player.IsLooping = true;
            _player.Play();
            Assert.True(TickUntil(() => _player.Frame >= 3));
            // The ids are noted while the processes run, so that each can be looked up by number
            // after the ending.
            var children = OwnFfmpegChildren();
            Assert.NotEmpty(children);

            switch (ending)
            {
                case "stop": _player.Stop(); break;
                // Here the check follows the next tick, not the call to Destroy itself.
                case "destroy": _world!.Destroy(_player.SceneObject); _world.Tick(0.02f); break;
                default: backend.Dispose(); break;
            }
            // There is no waiting. Exists also sees a process that has ended but is not yet
            // reaped, which OwnFfmpegChildren leaves out, so this asks for more than an empty list
            // would.
            Assert.All(children, pid => Assert.False(Exists(pid), $"process {pid} is still there"));
            Assert.Empty(VideoProcesses.RunningIds);
        }
        finally
        {
            backend.Dispose();
        }
    }

    /// <summary>A clip's file checked as plain, then swapped for a pipe no one writes: ffprobe waits on it for ever.</summary>
    private VideoSource SourceSwappedForAPipe(string content)
    {
        // The order matters: Resolve refuses a pipe, so the file must still be a plain one when it
        // is checked and can only be swapped afterwards.
        var source = VideoSource.Resolve(new ContentRoot(content), "Movies/Movie_Pipe", out string? error);
        Assert.True(source is not null, error);
        File.Delete(source.FilePath!);
        var made = ChildProcess.RunAsync(Requirement.NeedProgram("mkfifo", "the pipe cannot be made"), [source.FilePath!]).GetAwaiter().GetResult();
        Assert.True(made.ExitCode == 0, made.ToString());
        return source;
    }

    [FfmpegFact(NeedsProcFileSystem = true)]
    public void A_probe_blocked_on_a_pipe_is_killed_and_reaped_when_the_stream_is_let_go()
    {
        string content = ContentWith("Movie_Pipe.webm", [1, 2, 3]);
        var source = SourceSwappedForAPipe(content);
        using var backend = new VideoFfmpegBackend();
        // Open returns while ffprobe is still blocked on the pipe, and the process may appear a
        // moment later, hence the wait below.
        var stream = backend.Open(source);
        var end = DateTime.UtcNow + s_limit;
        while (OwnFfmpegChildren().Count == 0 && DateTime.UtcNow < end) Thread.Sleep(10);
        // Exactly one child: ffmpeg is not started while the probe has given no answer.
        int probe = Assert.Single(OwnFfmpegChildren());
        stream.Poll();
        Assert.Equal(VideoStreamState.Opening, stream.State); // still waiting on the pipe

        stream.Dispose();
        // Checked straight after Dispose without waiting, so the stream must have killed and
        // reaped its probe by the time it returns.
        Assert.False(Exists(probe), $"ffprobe ({probe}) outlived its stream");
    }

    [FfmpegFact(NeedsProcFileSystem = true)]
    public async Task A_probe_blocked_on_a_pipe_is_killed_and_reaped_when_the_game_exits_without_letting_it_go()
    {
        string content = ContentWith("Movie_Pipe.webm", [1, 2, 3]);
        // The blocked probe has to belong to a program that exits, so another program opens the
        // stream and prints the probe's id before it ends.
        var run = await ChildProcess.RunDotnetAsync(WindowSmokeTests.Probe, ["video-exit", content]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("probe ", StringComparison.Ordinal));
        // A line "probe 4321" gives the id 4321.
        int probe = int.Parse(line["probe ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.False(Exists(probe), $"ffprobe ({probe}) outlived the program that started it");
        }
        finally
        {
            // If the check above failed, the probe would wait on its pipe for ever, so it is ended
            // here.
            if (Exists(probe)) System.Diagnostics.Process.GetProcessById(probe).Kill();
        }
    }

    [FfmpegFact]
    public void The_decoder_s_programs_get_no_secret_of_the_game_s_environment()
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "the stand-in programs are shell scripts");
        string seen = Path.Combine(_data, "seen");
        Directory.CreateDirectory(seen);
        // The script saves the environment it was given, then describes a 2 by 2 clip of one
        // second. That answer is good enough for the backend to go on and start ffmpeg.
        string ffprobe = Script("ffprobe", $"env > '{seen}/ffprobe'\necho '{{\"streams\":[{{\"codec_type\":\"video\",\"width\":2,\"height\":2,\"avg_frame_rate\":\"1/1\",\"duration\":\"1\"}}]}}'");
        // Saves its environment as well, then fails, which brings the error event the test waits
        // for.
        string ffmpeg = Script("ffmpeg", $"env > '{seen}/ffmpeg'\nexit 1");
        // The variables are set on the test process itself, because that is the environment a
        // child would inherit. The old key is kept and put back in the finally block, so later
        // tests see what was there before.
        string? keyBefore = Environment.GetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY");
        try
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", "the-key-of-the-account");
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", "a-token");
            using var backend = new VideoFfmpegBackend(ffmpeg, ffprobe);
            Open(backend, Clip);
            _player.Play();
            Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));
        }
        finally
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", keyBefore);
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", null);
        }
        foreach (string program in (string[])["ffprobe", "ffmpeg"])
        {
            string environment = File.ReadAllText(Path.Combine(seen, program));
            // A PATH entry shows that the file really holds an environment; with an empty file the
            // checks below would pass for nothing.
            Assert.Contains("PATH=", environment, StringComparison.Ordinal);
            Assert.DoesNotContain("the-key-of-the-account", environment, StringComparison.Ordinal);
            // Looks for the prefix of the names, so a game variable is caught even when its value
            // is not one of the two set above.
            Assert.DoesNotContain("FUSIONTUBES_", environment, StringComparison.Ordinal);
            Assert.DoesNotContain("a-token", environment, StringComparison.Ordinal);
        }
    }

    private string Script(string name, string body)
    {
        string path = Path.Combine(_data, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // A newly written file has no right to be executed, and without it the script could not be
        // started as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void Without_ffmpeg_a_clip_fails_at_once_with_a_message_that_says_so()
    {
        // Both paths lead nowhere, so the result does not depend on the machine. That is why this
        // is a plain Fact, which also runs where ffmpeg is missing.
        using var backend = new VideoFfmpegBackend(Path.Combine(_data, "no-ffmpeg"), Path.Combine(_data, "no-ffprobe"));
        Assert.False(backend.IsAvailable);
        Open(backend, Clip);
        _player.Play();
        Assert.True(TickUntil(() => _events.Count > 0, errorsExpected: true));
        Assert.Equal(["error: Cannot play \"Movies/Movie_Demo\": ffmpeg is not installed (ffmpeg and ffprobe were not found on the PATH)."], _events);
        Assert.False(_player.IsPlaying);
    }

    /// <summary>
    /// In row order: only an audio stream, both frame rates given as 0/0, no duration on the stream
    /// or the container, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"streams\":[{\"codec_type\":\"audio\"}],\"format\":{\"duration\":\"1.0\"}}", "it has no picture track")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":320,\"height\":240,\"avg_frame_rate\":\"0/0\",\"r_frame_rate\":\"0/0\"}],\"format\":{\"duration\":\"1.0\"}}", "its frame rate is unknown")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":320,\"height\":240,\"avg_frame_rate\":\"25/1\"}],\"format\":{}}", "its length is unknown")]
    [InlineData("not json", "ffprobe's answer could not be read")]
    public void Probe_answers_that_cannot_be_played_say_why(string json, string reason)
    {
        var failure = Assert.Throws<VideoFailure>(() => VideoProbe.Parse(json, "Movies/X"));
        // Only the start is compared, so more detail may follow the reason.
        Assert.StartsWith("Cannot play \"Movies/X\": " + reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Probe_reads_rates_lengths_and_scales_large_clips_down()
    {
        var probe = VideoProbe.Parse(
            "{\"streams\":[{\"codec_type\":\"video\",\"width\":3840,\"height\":2160,\"avg_frame_rate\":\"30000/1001\",\"duration\":\"2.5\"},{\"codec_type\":\"audio\"}],\"format\":{\"duration\":\"2.6\"}}",
            "Movies/X");
        Assert.Equal(30000 / 1001.0, probe.FrameRate, 6);
        Assert.Equal("30000/1001", probe.FrameRateText);
        // The stream's own 2.5 seconds win over the container's 2.6.
        Assert.Equal(2.5, probe.Length);
        Assert.True(probe.HasSound);
        // Both sides are halved, 3840 to 1920 and 2160 to 1080, so the shape of the picture is
        // kept.
        Assert.Equal((1920, 1080), probe.DecodedSize);
    }
}
