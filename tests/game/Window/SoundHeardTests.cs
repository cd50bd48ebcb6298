using System.Diagnostics;
using System.Globalization;
using FusionTubes.Testing;
using Xunit.Abstractions;

namespace App.Tests.Window;

/// <summary>
/// The game in its real window, playing through a sound server of the test's own: what the scripted
/// moves and keys played is recorded off the server's null sink and looked for in the recording, each
/// sound by its own clip, where the game says it started it.
/// </summary>
public sealed class SoundHeardTests(ITestOutputHelper output)
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    private static string ClipFile(string name) => Path.Combine(AppContext.BaseDirectory, "content", "Sounds", name + ".wav");

    /// <summary>
    /// How far a sound may sit from where the shared output latency puts it. The game's audio takes what was
    /// started once a period, and how far ahead of the sound server it runs varies, so the sounds of one run
    /// are heard over a spread of 20 to 30 ms (from 20 ms before the shared latency to 13 ms after it, with
    /// every core of the machine kept busy); the clip is found to the sample. 30 ms is that with a margin,
    /// below the 40 ms of a sound started two frames late, and far below the 200 ms and more between the
    /// moves' sounds.
    /// </summary>
    private const double Tolerance = 0.030;

    /// <summary>The output latency the sounds share may be anything from nothing to this.</summary>
    private const double MaxLatency = 0.35;

    /// <summary>
    /// A clip sounds from its first half-millisecond at this level to its last (the clips never pause in
    /// between). A server starved for a moment plays the floor alone there, and the game's sound goes on
    /// after it from where it was: such a gap, up to <see cref="SoundServer.LongestDropout"/>, is closed up
    /// before the clip is matched (<see cref="ClipSearch"/>).
    /// </summary>
    private const double Sounding = 30 * SoundServer.FloorSteps;

    // Stage 5 is 8 4 | (empty) | 4 2 2 4. The moves: a 4 onto the empty tube; the other 4 onto it (the 8
    // meets its goal and flies off); a 2 onto the 8; the other 2 onto it (2 + 2, and no more). The keys then
    // play the clearing move (4 onto 4, then 8 onto 8), wait for the clear screen and go on from it, open
    // the settings and wait while the test switches the sound off and closes them (375 frames, 7.5 s at the
    // game's 50 frames a second, which a busy machine only makes longer), and lift and drop a ball.
    private static readonly string[] s_arguments =
    [
        "--stage", "5", "--moves", "0-1,2-1,2-0,2-0",
        "--keys", string.Join(',', ["Digit3", "Digit1", .. Wait(14), "Enter", .. Wait(7), "S", .. Wait(25), "Digit1", "Digit2", .. Wait(8)]),
        "--frames", "1600",
    ];

    private static readonly string[] s_heard =
    [
        "Select", "Select", "Deselect", // 0-1
        "Select", "Select", "Fusion", // 2-1
        "Select", "Select", "Deselect", // 2-0
        "Select", "Select", "Fusion", // 2-0
        "Select", "Select", "Fusion", "Fusion", // the clearing move by the tube keys
        "Decide", // going on from the clear screen
        "DM-CGS-01", // the settings button
    ];

    private static IEnumerable<string> Wait(int keys) => Enumerable.Repeat("F2", keys);

    [SkippableFact]
    public async Task The_moves_sounds_are_heard_in_order_at_their_times_and_the_sound_switch_silences_the_next_ones()
    {
        string xdotool = Requirement.NeedProgram("xdotool", "the recorded-sound test's clicks on the settings screen");
        await using var server = await SoundServer.StartAsync();
        string dir = Directory.CreateTempSubdirectory("fusion-heard").FullName;
        try
        {
            string trace = Path.Combine(dir, "trace.txt"), screen = Path.Combine(dir, "screen");
            var environment = new Dictionary<string, string?>(server.ClientEnvironment) { [SoundTraceLog.Variable] = trace };
            ChildResult? run = null;
            var recording = await server.RecordAsync(async () =>
            {
                var game = ChildProcess.RunOnVirtualScreenAsync(Game, [.. s_arguments, "--data-dir", Path.Combine(dir, "data")], environment, screen);
                // Once the settings button's click has sounded and the screen has faded in, switch the sound
                // off and click beside the panel to close it, as a player does.
                await WaitForAsync(game, () => Plays(trace).Any(p => p.Clip == "DM-CGS-01"), "the settings opened");
                await Task.Delay(600);
                int switchClicks = await ClickUntilHeardAsync(game, xdotool, screen, trace, 384, 330, "the sound switch");
                int closeClicks = await ClickUntilHeardAsync(game, xdotool, screen, trace, 270, 880, "the click beside the settings");
                output.WriteLine($"the sound switch took {switchClicks} click(s), closing the settings {closeClicks}");
                Assert.True(Plays(trace).Count(p => p.Clip == "Select") == s_heard.Count(c => c == "Select"), "the game's keys after the settings came before the test had closed them");
                run = await game;
            });
            Assert.True(run!.ExitCode == 0, run.ToString());

            var plays = Plays(trace);
            var loud = plays.Where(p => p.Volume > 0).ToList();
            var muted = plays.Where(p => p.Volume == 0).ToList();
            Assert.Equal(s_heard, loud.Select(p => p.Clip));
            // Switching the sound off clicks silently; closing the screen and the ball lifted and dropped after it are silent too.
            Assert.Equal(["DM-CGS-01", "DM-CGS-01", "Select", "Select"], muted.Take(4).Select(p => p.Clip));
            Assert.True(muted[0].Time > loud[^1].Time, "a sound was muted before the switch was turned off");
            Assert.Equal(1f, loud.Max(p => p.Volume));

            var found = Locate(recording, loud);
            double latency = Median(found.Select(f => f.Latency));
            var table = found.Select(f =>
                string.Create(CultureInfo.InvariantCulture, $"{f.Play.Clip,-10} played {f.Play.Time - loud[0].Time,7:F3} s  heard {f.Heard - loud[0].Time - latency,7:F3} s  off {(f.Latency - latency) * 1000,6:F1} ms  correlation {f.Match.Correlation:F2}  level {f.Match.Gain:F2}  lost {f.Match.Lost:P0} ({f.Match.LongestLoss * 1000.0 / recording.Rate:F1} ms)"));
            output.WriteLine($"latency {latency * 1000:F1} ms, floor {recording.Rms(0, recording.Rate / 10):F2}\n{string.Join('\n', table)}");

            Assert.InRange(latency, 0, MaxLatency);
            foreach (var f in found)
            {
                double loss = f.Match.LongestLoss / (double)recording.Rate;
                Assert.True(f.Match.Lost < 1 && loss <= SoundServer.LongestDropout, $"{f.Play.Clip} at {f.Play.Time:F3} is not heard for {loss * 1000:F0} ms ({f.Match.Lost:P0} of it)");
                Assert.True(f.Match.Correlation > 0.6, $"{f.Play.Clip} at {f.Play.Time:F3} is not heard: correlation {f.Match.Correlation:F2}");
                Assert.True(Math.Abs(f.Latency - latency) <= Tolerance, $"{f.Play.Clip} at {f.Play.Time:F3} is heard {(f.Latency - latency) * 1000:F1} ms off its time");
            }
            // Every sound at its level: the same clip volume plays back at the same level.
            double level = Median(found.Select(f => f.Match.Gain));
            Assert.All(found, f => Assert.InRange(f.Match.Gain, level * 0.8, level * 1.25));

            // Apart from those sounds the recording is the floor: the muted ones add nothing, nor does anything else.
            double floor = recording.Rms(0, recording.Rate / 10);
            Assert.InRange(floor, 0.5, SoundServer.FloorSteps);
            var spans = found.Select(f => (From: f.Match.Position, To: f.Match.End)).ToList();
            int window = recording.Rate / 100;
            for (int at = 0; at + window <= recording.Length; at += window)
            {
                if (spans.Any(s => at + window > s.From - window && at < s.To + window)) continue;
                double rms = recording.Rms(at, window);
                Assert.True(rms < floor * 3, $"sound above the floor at {recording.TimeAt(at) - loud[0].Time - latency:F3} s (level {rms:F1}, floor {floor:F2}), where nothing audible was played");
            }
            Assert.True(recording.TimeAt(recording.Length) > muted[3].Time + latency + 0.1, "the recording ends before the muted sounds");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Without_a_sound_server_or_card_the_game_says_so_in_one_warning_and_nothing_else()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-silent").FullName;
        try
        {
            // No server at the address given, and an ALSA with no device configured, whatever card the machine has.
            string alsa = Path.Combine(dir, "alsa.conf");
            File.WriteAllText(alsa, "");
            var environment = new Dictionary<string, string?>
            {
                ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server"),
                ["ALSA_CONFIG_PATH"] = alsa,
            };
            var run = await ChildProcess.RunOnVirtualScreenAsync(Game, ["--frames", "30", "--data-dir", Path.Combine(dir, "data")], environment, null);

            Assert.True(run.ExitCode == 0, run.ToString());
            var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["[warn] No audio output device; the game runs without sound."], lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)));
            Assert.DoesNotContain("ALSA", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("AUDIO", run.Output, StringComparison.Ordinal);
            // The start-up's own few lines (the kit's two, the offline services', the stage) and the warning.
            Assert.True(lines.Length <= 7, $"{lines.Length} lines on standard error at start-up:\n{run.Errors}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_sound_server_that_goes_away_leaves_the_game_playing_on_silently_after_one_warning()
    {
        await using var server = await SoundServer.StartAsync();
        string dir = Directory.CreateTempSubdirectory("fusion-gone").FullName;
        try
        {
            string trace = Path.Combine(dir, "trace.txt");
            var environment = new Dictionary<string, string?>(server.ClientEnvironment) { [SoundTraceLog.Variable] = trace };
            var game = ChildProcess.RunOnVirtualScreenAsync(Game,
                ["--stage", "5", "--moves", "0-1,u,2-1,u,0-1,u,2-1", "--frames", "450", "--data-dir", Path.Combine(dir, "data")], environment, null);
            await WaitForAsync(game, () => Plays(trace).Count >= 2, "the first sounds played");
            server.Kill();
            var run = await game;

            Assert.True(run.ExitCode == 0, run.ToString());
            // Every move was still played, to the end.
            Assert.Contains("move 2-1: 8 4 | 4 | 4 2 2\nresult: playing", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
            Assert.Single(run.Errors.Split('\n'), l => l.Contains("The sound output stopped", StringComparison.Ordinal));
            var events = SoundTraceLog.Read(trace);
            int lost = events.ToList().FindIndex(e => e.What == "lost");
            Assert.True(lost >= 0, "the game did not notice its output had gone");
            Assert.DoesNotContain(events.Skip(lost), e => e.What == "play");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>One sound the game started, where its clip lies in the recording.</summary>
    private sealed record Located(SoundEvent Play, ClipMatch Match, double Heard, double Latency);

    /// <summary>
    /// Finds each play's clip in the recording. The latency they share is measured first on the plays with
    /// no other within the longest latency allowed, so that a clip cannot be taken for its twin played next;
    /// every clip is then looked for within 50 ms of where that latency puts it, which also measures one
    /// that is off by more than the tolerance.
    /// </summary>
    private static List<Located> Locate(SoundRecording recording, IReadOnlyList<SoundEvent> plays)
    {
        var lone = plays.Where(p => !plays.Any(q => q != p && Math.Abs(q.Time - p.Time) < MaxLatency + 0.3)).ToList();
        Assert.True(lone.Count >= 2, "the script plays too few sounds apart from the others to measure the latency on");
        double latency = Median(lone.Select(p => Find(recording, p, p.Time - 0.02, p.Time + MaxLatency).Latency));
        return [.. plays.Select(p => Find(recording, p, p.Time + latency - 0.05, p.Time + latency + 0.05))];
    }

    private static Located Find(SoundRecording recording, SoundEvent play, double from, double to)
    {
        var match = ClipSearch.Find(recording, Clip(play.Clip), recording.IndexAt(from), recording.IndexAt(to),
            SoundServer.FloorSteps, Sounding, (int)(SoundServer.LongestDropout * recording.Rate));
        double heard = recording.TimeAt(match.Position);
        return new Located(play, match, heard, heard - play.Time);
    }

    private static readonly Dictionary<string, float[]> s_clips = [];

    private static float[] Clip(string name)
    {
        lock (s_clips)
        {
            if (!s_clips.TryGetValue(name, out var samples))
            {
                (samples, int rate) = WavFile.ReadMono16(ClipFile(name));
                Assert.Equal(SoundServer.Rate, rate);
                s_clips[name] = samples;
            }
            return samples;
        }
    }

    private static List<SoundEvent> Plays(string trace) => SoundTraceLog.Read(trace).Where(e => e.What == "play").ToList();

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>Waits (a minute at most) until <paramref name="condition"/> holds, failing if the game ends first.</summary>
    private static async Task WaitForAsync(Task<ChildResult> game, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (game.IsCompleted) Assert.Fail($"the game ended before {what}: {await game}");
            if (clock.Elapsed > TimeSpan.FromMinutes(1)) Assert.Fail($"{what} did not happen within a minute");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Clicks at a point of the game's window until the click sound it makes shows in the trace (at any
    /// volume): a screen takes clicks only once it has faded in, which a busy machine makes slow. A click
    /// that did not sound within seconds is tried again, three times at most.
    /// </summary>
    private static async Task<int> ClickUntilHeardAsync(Task<ChildResult> game, string xdotool, string screenFile, string trace, int x, int y, string what)
    {
        int before = Plays(trace).Count(p => p.Clip == "DM-CGS-01");
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            await ClickAsync(xdotool, screenFile, x, y);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                if (Plays(trace).Count(p => p.Clip == "DM-CGS-01") > before) return attempt;
                if (game.IsCompleted) Assert.Fail($"the game ended before {what} was clicked: {await game}");
                await Task.Delay(50);
            }
        }
        Assert.Fail($"{what} made no click sound after three clicks");
        return 0;
    }

    /// <summary>A real click at a point of the game's window, on the virtual screen the game runs on.</summary>
    private static async Task ClickAsync(string xdotool, string screenFile, int x, int y)
    {
        var lines = await File.ReadAllLinesAsync(screenFile);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = lines[0], ["XAUTHORITY"] = lines.ElementAtOrDefault(1) };
        var find = await ChildProcess.RunAsync(xdotool, ["search", "--name", "^Fusion Tubes$"], environment);
        string window = find.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.True(window.Length > 0, $"the game's window was not found: {find}");
        var click = await ChildProcess.RunAsync(xdotool,
            ["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1"], environment);
        Assert.True(click.ExitCode == 0, click.ToString());
    }
}
