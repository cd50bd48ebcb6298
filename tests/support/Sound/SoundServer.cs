using System.Diagnostics;

namespace FusionTubes.Testing;

/// <summary>
/// A PulseAudio server of the test's own, run as the user running the tests, with one null sink (no sound
/// card) whose monitor <c>parec</c> records. A quiet noise stream plays into the sink all the while: it keeps
/// the sink rendering, so the recording runs on without gaps between sounds, and sets the floor sounds are
/// heard above. Skips (fails under CI) where pulseaudio or its utilities are missing.
/// </summary>
public sealed class SoundServer : IAsyncDisposable
{
    /// <summary>The sink's rate and the recording's: the game's clips are made at it, so none is resampled.</summary>
    public const int Rate = 44100;

    /// <summary>The floor noise's amplitude: up to this many steps of 16-bit audio either way.</summary>
    public const int FloorSteps = 2;

    /// <summary>
    /// The longest the server may play nothing of a client and be taken for starved rather than the client
    /// for silent. With every core of the machine kept busy, the recording had nothing of the game's for up to
    /// some 45 ms at a time; a sound the game did not play is missing for all its length.
    /// </summary>
    public const double LongestDropout = 0.06;

    private static readonly TimeSpan s_readyWait = TimeSpan.FromSeconds(15);

    private readonly string _dir;
    private readonly Process _server;
    private readonly Dictionary<string, string?> _clientEnvironment;
    private Process? _floor;
    private CancellationTokenSource? _floorStop;
    private Task? _floorFeed;

    private SoundServer(string dir, Process server, Dictionary<string, string?> clientEnvironment)
    {
        _dir = dir;
        _server = server;
        _clientEnvironment = clientEnvironment;
    }

    /// <summary>What a program needs in its environment to play through this server.</summary>
    public IReadOnlyDictionary<string, string?> ClientEnvironment => _clientEnvironment;

    public static async Task<SoundServer> StartAsync()
    {
        string pulseaudio = Requirement.NeedProgram("pulseaudio", "the recorded-sound test (Debian package pulseaudio)");
        foreach (var tool in (string[])["pactl", "pacat", "parec"])
            Requirement.NeedProgram(tool, "the recorded-sound test (Debian package pulseaudio-utils)");

        string dir = Directory.CreateTempSubdirectory("fusion-sound").FullName;
        string runtime = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string socket = Path.Combine(dir, "native");
        var info = new ProcessStartInfo(pulseaudio)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // No default script (-n): just the socket and the null sink. The server stays up while idle and runs
        // in the foreground, so the test alone ends it.
        foreach (var a in (string[])["--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--log-target=stderr", "--log-level=error",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                     $"--load=module-null-sink sink_name=recorder rate={Rate} channels=1 format=s16le"])
            info.ArgumentList.Add(a);
        // A home, configuration and runtime folder of its own: nothing of the user's sound setup is read or left.
        info.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "home", ".config");
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(runtime, "pulse");
        info.Environment["PULSE_STATE_PATH"] = Path.Combine(dir, "state");
        info.Environment.Remove("DISPLAY");
        var server = Process.Start(info)!;
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();

        var client = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + socket,
            ["XDG_RUNTIME_DIR"] = runtime,
        };
        var sound = new SoundServer(dir, server, client);
        try
        {
            await sound.WaitReadyAsync();
            await sound.StartFloorAsync();
        }
        catch
        {
            await sound.DisposeAsync();
            throw;
        }
        return sound;
    }

    private async Task WaitReadyAsync()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_server.HasExited) Assert.Fail($"pulseaudio ended at once (status {_server.ExitCode})");
            var run = await ChildProcess.RunAsync("pactl", ["info"], _clientEnvironment);
            if (run.ExitCode == 0) return;
            if (clock.Elapsed > s_readyWait) Assert.Fail($"pulseaudio did not answer within {s_readyWait.TotalSeconds} s: {run}");
            await Task.Delay(50);
        }
    }

    private Task StartFloorAsync()
    {
        _floor = Start("pacat", ["--playback", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20", "--device=recorder"], input: true);
        _floorStop = new CancellationTokenSource();
        var stop = _floorStop.Token;
        var stdin = _floor.StandardInput.BaseStream;
        _floorFeed = Task.Run(async () =>
        {
            // A seeded generator: the same floor on every run.
            var random = new Random(21);
            var block = new byte[Rate / 10 * 2];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    for (int i = 0; i < block.Length; i += 2) BitConverter.TryWriteBytes(block.AsSpan(i), (short)random.Next(-FloorSteps, FloorSteps + 1));
                    await stdin.WriteAsync(block, stop);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
            }
        }, stop);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Records the sink from before <paramref name="run"/> starts until a moment after it ends; the
    /// recording starts once sound flows, so its first samples are the floor alone.
    /// </summary>
    public async Task<SoundRecording> RecordAsync(Func<Task> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        using var recorder = Start("parec", ["--record", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=10", "--device=recorder.monitor"], input: false);
        var bytes = new MemoryStream();
        long received = 0;
        // The first sample's time: each chunk's arrival, less the time its samples took to play, bounds it
        // from above; the least delayed chunk bounds it best.
        double start = double.MaxValue;
        var stdout = recorder.StandardOutput.BaseStream;
        var copy = Task.Run(async () =>
        {
            var chunk = new byte[4096];
            int n;
            while ((n = await stdout.ReadAsync(chunk)) > 0)
            {
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                bytes.Write(chunk, 0, n);
                long total = Interlocked.Add(ref received, n);
                start = Math.Min(start, now - (total / 2.0 / Rate));
            }
        });
        var clock = Stopwatch.StartNew();
        // A fifth of a second of the floor before anything plays.
        while (Interlocked.Read(ref received) < Rate / 5 * 2)
        {
            if (recorder.HasExited) Assert.Fail($"parec ended at once (status {recorder.ExitCode})");
            if (clock.Elapsed > s_readyWait) Assert.Fail($"no sound came from the sink's monitor within {s_readyWait.TotalSeconds} s");
            await Task.Delay(20);
        }
        await run();
        // The output's own latency: what was played last is still on its way.
        await Task.Delay(400);
        recorder.Kill();
        await recorder.WaitForExitAsync();
        await copy;
        return SoundRecording.FromS16(bytes.ToArray(), Rate, start);
    }

    /// <summary>Ends the server at once, as a crashed or stopped sound server goes.</summary>
    public void Kill()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
    }

    private Process Start(string program, IEnumerable<string> arguments, bool input)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (name, value) in _clientEnvironment) info.Environment[name] = value;
        var process = Process.Start(info)!;
        if (input) _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    public async ValueTask DisposeAsync()
    {
        _floorStop?.Cancel();
        if (_floor is { } floor)
        {
            if (!floor.HasExited) floor.Kill();
            await floor.WaitForExitAsync();
            floor.Dispose();
        }
        if (_floorFeed is { } feed)
        {
            try { await feed; }
            catch (OperationCanceledException) { }
        }
        _floorStop?.Dispose();
        Kill();
        _server.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
