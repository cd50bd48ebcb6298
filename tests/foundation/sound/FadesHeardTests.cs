using System.Globalization;
using System.Text;
using FusionTubes.Testing;
using Xunit.Abstractions;

namespace Plinth.Tests.Sound;

/// <summary>
/// The sound manager's fades in a real window, through a sound server of the test's own: on the desktop
/// host, twenty beeps whose starts tell the output's latency, then a steady tone stopped as music with a
/// one-second fade and as an effect with a fade of five seconds asked for. What the fades set is read off
/// the sound trace and set against their straight line; what the output made of it is read off the
/// recording and set against the volumes traced, so that a busy machine's slow frames move both alike. One
/// run of the probe serves both tests.
/// </summary>
public sealed class FadesHeardTests(ITestOutputHelper output)
{
    private const int ToneHz = 1000;
    private const float ToneAmplitude = 8000;

    /// <summary>
    /// The trace gives times to the microsecond and volumes to four decimals, which place a volume on its
    /// line up to 0.05 ms off for a one-second fade.
    /// </summary>
    private const double TraceRounding = 0.0002;

    /// <summary>
    /// How far from where the plays' latency puts it one volume change may be heard. The output takes what
    /// the game did once a period, and how far ahead of the server it runs varies: the plays of one run are
    /// heard over a spread of 20 to 30 ms (the report lists them), a change within about half that of their
    /// median; 20 ms leaves a margin.
    /// </summary>
    private const double ChangeJitter = 0.020;

    /// <summary>
    /// How far the best alignment of the heard levels with the traced volumes may lie from the plays'
    /// latency. The alignment averages some sixty changes and is good to a millisecond; the median of twenty
    /// plays spread as above lies within some 2 ms of the true middle; and an output that starved plays what
    /// comes next out of an emptied buffer, sooner than its wont. Seen: up to 7.2 ms in twenty runs with
    /// every core of the machine kept busy, 5 ms with the probe stopped for 30 ms several times a second
    /// (with ten beeps, once 12 ms). A volume applied two frames late is heard 28 to 33 ms late.
    /// </summary>
    private const double ShiftTolerance = 0.015;

    /// <summary>
    /// How far a heard level may lie outside the volumes traced around its window. It is measured over ten
    /// whole cycles of the tone, so it is exact to the 16-bit steps and the floor's noise (under 0.001 of the
    /// full level), and the full level is the median of the steady tone's windows; 0.02 leaves the rest to a
    /// server's hiccup shorter than the half cycle that would have set its window aside.
    /// </summary>
    private const double LevelTolerance = 0.02;

    /// <summary>The farthest shift tried when aligning the heard level with the traced volumes.</summary>
    private const double MaxShift = 0.060;

    private static string Probe => Path.Combine(AppContext.BaseDirectory, "SoundProbe.dll");

    private static readonly Lazy<Task<ProbeRun>> s_run = new(RunProbeAsync);

    /// <summary>One fade: the traced volume of its voice, the moment the probe stopped it and the fade's time.</summary>
    private sealed record Fade(string Name, TracedVolume Volume, double Stop, double Seconds);

    /// <summary>What the probe played, beeps and tones, and the recording of it.</summary>
    private sealed record ProbeRun(SoundRecording Recording, IReadOnlyList<SoundEvent> Plays, IReadOnlyList<Fade> Fades);

    [SkippableFact]
    public async Task The_fades_set_the_volume_down_their_straight_line_music_over_its_time_and_an_effect_over_a_tenth_of_a_second_whatever_is_asked()
    {
        var run = await s_run.Value;
        var faults = new List<string>();
        foreach (var fade in run.Fades)
        {
            var (report, fault) = FollowsLine(fade);
            output.WriteLine(report);
            if (fault is not null) faults.Add($"{fault}\n{report}");
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// The heard level against the volumes traced, moved by the latency the plays were heard at and by the
    /// one shift that aligns both fades with the recording best: that shift must lie within
    /// <see cref="ShiftTolerance"/>, and each window's level between the lowest and the highest volume traced
    /// within <see cref="ChangeJitter"/> of it (less <see cref="LevelTolerance"/>, or more). A starved server
    /// may lose windows (<see cref="HeardFade"/>): no more than <see cref="SoundServer.LongestDropout"/> in a
    /// row, nor more than a quarter of a fade's sounding windows or one such dropout.
    /// </summary>
    [SkippableFact]
    public async Task The_heard_level_follows_the_volumes_the_fades_set_at_the_latency_the_plays_are_heard_at()
    {
        var run = await s_run.Value;
        // The output mixes what was started since its last period each time, and how far ahead it runs
        // varies: the median over plays that fall on different moments of its periods is where a change made
        // at any moment is heard.
        var starts = run.Plays.Select(p => Start(run.Recording, p)).ToList();
        var unheard = run.Plays.Where((p, i) => starts[i] is null).ToList();
        Assert.True(unheard.Count == 0, $"not heard: the {string.Join(", ", unheard.Select(p => $"{p.Clip} played at {p.Time:F3}"))}");
        double latency = HeardFade.Median(starts.Select(s => s!.Value));
        var report = new StringBuilder().Append(CultureInfo.InvariantCulture,
            $"plays heard after {string.Join(", ", starts.Select(s => $"{s * 1000:F1}"))} ms: latency {latency * 1000:F1} ms\n");
        var fades = run.Fades.Select(f => new HeardFade(run.Recording, f.Volume, f.Stop, latency, ToneHz)).ToList();
        foreach (var (fade, heard) in run.Fades.Zip(fades))
            Assert.True(heard.Full > ToneAmplitude * 0.1, $"{fade.Name}: the tone is not heard before its stop (level {heard.Full:F0})\n{report}");
        // Lost windows are found where the first alignment puts the volumes, and left out of the second.
        double first = Align(fades);
        foreach (var heard in fades) heard.SetAsideLost(first, ChangeJitter);
        double shift = Align(fades);
        report.Append(CultureInfo.InvariantCulture, $"the fades are heard {shift * 1000:F1} ms after that\n");

        var faults = new List<string>();
        if (Math.Abs(shift) > ShiftTolerance)
            faults.Add($"the fades are heard {shift * 1000:F1} ms off the latency the plays are heard at (tolerance {ShiftTolerance * 1000:F0} ms)");
        foreach (var (fade, heard) in run.Fades.Zip(fades))
        {
            double worst = 0;
            int worstAt = 0, sounding = 0;
            report.Append(CultureInfo.InvariantCulture, $"{fade.Name} of {fade.Seconds} s, full level {heard.Full:F0}, {heard.Lost.Count} of {heard.Count} windows lost (at most {heard.LongestLoss * 1000:F0} ms in a row)\n");
            for (int i = 0; i < heard.Count; i++)
            {
                var (low, high) = heard.Band(i, shift, ChangeJitter);
                if (heard.Band(i, shift, 0).Low >= HeardFade.Sounding) sounding++;
                bool lost = heard.Lost.Contains(i);
                double off = lost ? 0 : Math.Max(0, Math.Max(low - heard.Level(i), heard.Level(i) - high));
                if (off > worst) (worst, worstAt) = (off, i);
                report.Append(CultureInfo.InvariantCulture,
                    $"  {heard.Moment(i, shift) * 1000,7:F1} ms  heard {heard.Heard(i):F3}{(lost ? " lost   " : $" ({heard.Level(i):F3})")}  traced {low:F3} to {high:F3}\n");
            }
            report.Append(CultureInfo.InvariantCulture, $"  at most {worst:F3} off the volumes traced\n");
            if (worst > LevelTolerance)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{fade.Name} is heard {worst:F3} off the volumes traced (tolerance {LevelTolerance}) {heard.Moment(worstAt, shift) * 1000:F0} ms after its stop"));
            // A dropout touches the window it begins in and the one it ends in.
            double longest = SoundServer.LongestDropout + heard.WindowSeconds;
            if (heard.LongestLoss > longest + 1e-9)
                faults.Add($"{fade.Name} falls silent for {heard.LongestLoss * 1000:F0} ms while the traced volumes sound (the server may drop {longest * 1000:F0} ms)");
            if (heard.Lost.Count > Math.Max(sounding / 4, longest / heard.WindowSeconds))
                faults.Add($"{fade.Name}: the recording lost {heard.Lost.Count} of its {sounding} sounding windows");
        }
        output.WriteLine(report.ToString());
        Assert.True(faults.Count == 0, $"{string.Join('\n', faults)}\n{report}");
    }

    /// <summary>The shift of the traced volumes, within <see cref="MaxShift"/> either way, that fits the heard levels of all fades best.</summary>
    private static double Align(IReadOnlyList<HeardFade> fades)
    {
        double best = 0, bestMisfit = double.MaxValue;
        for (double shift = -MaxShift; shift <= MaxShift; shift += 0.00025)
        {
            double misfit = fades.Sum(f => f.Misfit(shift));
            if (misfit < bestMisfit) (best, bestMisfit) = (shift, misfit);
        }
        return best;
    }

    private static async Task<ProbeRun> RunProbeAsync()
    {
        await using var server = await SoundServer.StartAsync();
        string dir = Directory.CreateTempSubdirectory("fusion-fades").FullName;
        try
        {
            string content = Path.Combine(dir, "content"), trace = Path.Combine(dir, "trace.txt");
            Directory.CreateDirectory(Path.Combine(content, "Sounds"));
            File.WriteAllBytes(Path.Combine(content, "Sounds", "Tone.wav"), ToneWav(SoundServer.Rate * 3));
            File.WriteAllBytes(Path.Combine(content, "Sounds", "Beep.wav"), ToneWav(SoundServer.Rate * 3 / 100));
            var environment = new Dictionary<string, string?>(server.ClientEnvironment) { [SoundTraceLog.Variable] = trace };
            ChildResult? run = null;
            var recording = await server.RecordAsync(async () =>
                run = await ChildProcess.RunOnVirtualScreenAsync(Probe, ["fades", content, Path.Combine(dir, "data")], environment, null));
            Assert.True(run!.ExitCode == 0, run.ToString());

            var events = SoundTraceLog.Read(trace);
            var plays = events.Where(e => e.What == "play").ToList();
            var tones = plays.Where(p => p.Clip == "Tone").ToList();
            var stops = run.Output.Split('\n').Where(l => l.StartsWith("stop ", StringComparison.Ordinal))
                .Select(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).ToList();
            Assert.True(plays.Count == 22 && tones.Count == 2 && stops.Count == 2, $"the probe played {plays.Count} sounds, {tones.Count} of them tones, and stopped {stops.Count}:\n{run}");
            return new ProbeRun(recording, plays,
            [
                new Fade("the music's fade", new TracedVolume(events, tones[0]), stops[0], 1.0),
                new Fade("the effect's fade", new TracedVolume(events, tones[1]), stops[1], 0.1),
            ]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The volumes the fade set against its straight line from the play's volume at the stop to silence
    /// the fade's time later. The fader steps once a frame by the frame's duration, so the volumes lie on
    /// that line in game time; set against the monotonic clock, a volume is set some way into its frame (up
    /// to one frame after the line reaches it), and the first step counts the whole frame before the one
    /// the stop came in, some way into that frame (up to two frames before). A frame is the longest step the
    /// trace shows, so a slow frame on a busy machine widens the bound by just what it moved the volume.
    /// The step that lands on silence may come up to one more frame after the line reaches it, as the
    /// frame's whole step would have gone below; it stops the voice.
    /// </summary>
    private static (string Report, string? Fault) FollowsLine(Fade fade)
    {
        var volume = fade.Volume;
        double from = volume.Play.Volume;
        var steps = volume.Changes;
        var report = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{fade.Name} of {fade.Seconds} s, as set: ");
        if (steps.Count == 0) return (report.Append("no volume set").ToString(), $"{fade.Name}: no volume was set after the play");
        if (steps[0].Time < fade.Stop) return (report.ToString(), $"{fade.Name}: the volume moved to {steps[0].Volume:F3} before the stop");

        double frame = 0, previous = from;
        foreach (var s in steps)
        {
            frame = Math.Max(frame, (previous - s.Volume) / from * fade.Seconds);
            previous = s.Volume;
        }
        report.Append(CultureInfo.InvariantCulture, $"{steps.Count} steps, longest frame {frame * 1000:F1} ms\n");
        string? fault = null;
        double earliest = double.MaxValue, latest = double.MinValue;
        previous = from;
        foreach (var s in steps)
        {
            double lag = s.Time - (fade.Stop + ((1 - (s.Volume / from)) * fade.Seconds));
            double late = ((s.Volume == 0 ? 2 : 1) * frame) + TraceRounding, early = (2 * frame) + TraceRounding;
            (earliest, latest) = (Math.Min(earliest, lag), Math.Max(latest, lag));
            report.Append(CultureInfo.InvariantCulture, $"  {(s.Time - fade.Stop) * 1000,7:F1} ms  volume {s.Volume:F3}  set {lag * 1000,6:F1} ms after the line\n");
            if (s.Volume > previous) fault ??= $"{fade.Name}: the volume rose from {previous:F3} to {s.Volume:F3}";
            else if (lag > late || lag < -early)
                fault ??= $"{fade.Name}: the volume {s.Volume:F3} was set {lag * 1000:F1} ms after its line (allowed {-early * 1000:F1} to {late * 1000:F1} ms)";
            previous = s.Volume;
        }
        report.Append(CultureInfo.InvariantCulture, $"  set {earliest * 1000:F1} to {latest * 1000:F1} ms after the line (allowed from {-2 * frame * 1000:F1} to {frame * 1000:F1}, {2 * frame * 1000:F1} for silence)");
        if (steps[^1].Volume != 0) fault ??= $"{fade.Name} ended at {steps[^1].Volume:F3}, not silence";
        else if (!double.IsFinite(volume.End)) fault ??= $"{fade.Name} reached silence but did not stop its voice";
        return (report.ToString(), fault);
    }

    /// <summary>
    /// How long after its play a tone is heard: where its level first reaches half its steady level (2.5 ms
    /// into its 5 ms rise) after a moment below a quarter of it, so that the end of a beep heard late is not
    /// taken for the start of the next.
    /// </summary>
    private static double? Start(SoundRecording recording, SoundEvent play)
    {
        int window = recording.Rate / ToneHz;
        double half = ToneAmplitude * 0.69 / Math.Sqrt(2) / 2;
        bool quiet = false;
        // Within a tenth of a second: the next beep comes 80 ms after this one, and is heard only once this one ended.
        for (int at = recording.IndexAt(play.Time - 0.02); at < recording.IndexAt(play.Time + 0.1); at++)
        {
            double level = recording.Rms(at, window);
            if (!quiet) quiet = level < half / 2;
            else if (level >= half) return recording.TimeAt(at + window) - play.Time - 0.0025;
        }
        return null;
    }

    /// <summary>A steady tone of <paramref name="n"/> samples (whole cycles) with a 5 ms rise and fall, as 16-bit mono WAV at the sink's rate.</summary>
    private static byte[] ToneWav(int n)
    {
        int rate = SoundServer.Rate, ramp = rate / 200;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + (n * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (int i = 0; i < n; i++)
        {
            double edge = Math.Min(1, Math.Min(i, n - 1 - i) / (double)ramp);
            w.Write((short)Math.Round(ToneAmplitude * edge * Math.Sin(2 * Math.PI * ToneHz * i / rate)));
        }
        w.Flush();
        return stream.ToArray();
    }
}
