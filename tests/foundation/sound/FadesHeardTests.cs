using System.Globalization;
using System.Text;
using FusionTubes.Testing;
using Xunit.Abstractions;

namespace Plinth.Tests.Sound;

/// <summary>
/// The sound manager's fades as heard: a steady tone played on the desktop host through a sound server of
/// the test's own, stopped as music with a one-second fade and as an effect with a fade of five seconds
/// asked for. The recording's level, measured ten cycles of the tone at a time, must follow the straight
/// line from full to silence over the fade's time.
/// </summary>
public sealed class FadesHeardTests(ITestOutputHelper output)
{
    private const int ToneHz = 1000;
    private const float ToneAmplitude = 8000;

    private static string Probe => Path.Combine(AppContext.BaseDirectory, "SoundProbe.dll");

    [SkippableFact]
    public async Task Music_fades_out_over_its_time_and_an_effect_over_a_tenth_of_a_second_whatever_is_asked()
    {
        await using var server = await SoundServer.StartAsync();
        string dir = Directory.CreateTempSubdirectory("fusion-fades").FullName;
        try
        {
            string content = Path.Combine(dir, "content"), trace = Path.Combine(dir, "trace.txt");
            Directory.CreateDirectory(Path.Combine(content, "Sounds"));
            File.WriteAllBytes(Path.Combine(content, "Sounds", "Tone.wav"), ToneWav(seconds: 3));
            var environment = new Dictionary<string, string?>(server.ClientEnvironment) { [SoundTraceLog.Variable] = trace };
            ChildResult? run = null;
            var recording = await server.RecordAsync(async () =>
                run = await ChildProcess.RunOnVirtualScreenAsync(Probe, ["fades", content, Path.Combine(dir, "data")], environment, null));
            Assert.True(run!.ExitCode == 0, run.ToString());

            var events = SoundTraceLog.Read(trace);
            var plays = events.Where(e => e.What == "play").ToList();
            Assert.Equal(2, plays.Count);
            var music = Fade(recording, events, plays[0], fadeSeconds: 1.0);
            var effect = Fade(recording, events, plays[1], fadeSeconds: 0.1);
            output.WriteLine(music.Report);
            output.WriteLine(effect.Report);
            Assert.True(music.Error <= music.Tolerance, $"the music's fade is off the line by {music.Error:F3} (tolerance {music.Tolerance:F3}):\n{music.Report}");
            Assert.True(effect.Error <= effect.Tolerance, $"the effect's fade is off the line by {effect.Error:F3} (tolerance {effect.Tolerance:F3}):\n{effect.Report}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Measured(double Error, double Tolerance, string Report);

    /// <summary>
    /// The heard level from the stop of the voice <paramref name="play"/> started, against the straight fade.
    /// The fader moves the volume once a frame, so the level is a staircase that lies up to one frame's
    /// step off the line; the tolerance is that step (taken from the trace's largest frame) and 0.03 more
    /// for the output's own jitter (a period of 10 ms moves the fade by a hundredth of the one-second fade)
    /// and the measuring window's spread.
    /// </summary>
    private static Measured Fade(SoundRecording recording, IReadOnlyList<SoundEvent> events, SoundEvent play, double fadeSeconds)
    {
        int window = recording.Rate / 100; // ten cycles of the tone
        double latency = Latency(recording, play);
        // The fade's line starts where the first volume set lower than the play's, taken back along the
        // fade's slope, meets full volume: the fader takes its first step in the frame of the stop.
        var volumes = events.Where(e => e.Time > play.Time && e.What == "volume" && e.Voice == play.Voice).ToList();
        var first = volumes.First(e => e.Volume < play.Volume);
        double stop = first.Time - ((play.Volume - first.Volume) / play.Volume * fadeSeconds);
        double steps = 0;
        for (int i = 1; i < volumes.Count; i++)
            if (volumes[i].Time >= stop && volumes[i].Time <= stop + fadeSeconds + 0.2) steps = Math.Max(steps, volumes[i - 1].Volume - volumes[i].Volume);

        int stopAt = recording.IndexAt(stop + latency);
        double full = recording.Rms(stopAt - (recording.Rate / 5), recording.Rate / 5);
        Assert.True(full > ToneAmplitude * 0.1, $"the tone is not heard before its stop (level {full:F0})");
        var report = new StringBuilder().Append(CultureInfo.InvariantCulture, $"fade of {fadeSeconds} s: latency {latency * 1000:F1} ms, full level {full:F0}, largest step {steps:F3}\n");
        double error = 0;
        for (int at = stopAt; at < stopAt + (int)((fadeSeconds + 0.1) * recording.Rate); at += window)
        {
            double t = (at + (window / 2.0) - stopAt) / recording.Rate;
            double expected = Math.Clamp(1 - (t / fadeSeconds), 0, 1);
            double heard = recording.Rms(at, window) / full;
            error = Math.Max(error, Math.Abs(heard - expected));
            report.Append(CultureInfo.InvariantCulture, $"  {t * 1000,6:F0} ms  heard {heard:F3}  line {expected:F3}\n");
        }
        return new Measured(error, steps + 0.03, report.ToString());
    }

    /// <summary>How long after its play the tone is heard: where its level first reaches half its steady level (2.5 ms into its 5 ms rise).</summary>
    private static double Latency(SoundRecording recording, SoundEvent play)
    {
        int window = recording.Rate / ToneHz;
        double half = ToneAmplitude * 0.69 / Math.Sqrt(2) / 2;
        for (int at = recording.IndexAt(play.Time - 0.02); at < recording.IndexAt(play.Time + 0.4); at++)
        {
            if (recording.Rms(at, window) < half) continue;
            return recording.TimeAt(at + window) - play.Time - 0.0025;
        }
        Assert.Fail($"the tone played at {play.Time:F3} is not heard");
        return 0;
    }

    /// <summary>A steady tone of whole cycles with a 5 ms rise and fall, as 16-bit mono WAV at the sink's rate.</summary>
    private static byte[] ToneWav(int seconds)
    {
        int rate = SoundServer.Rate, n = rate * seconds, ramp = rate / 200;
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
