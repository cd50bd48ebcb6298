using System.Diagnostics;
using Engine.Video;

namespace Engine.Desktop;

/// <summary>
/// Finds ffmpeg's programs and starts them directly, never through a shell: every argument is passed
/// as one list item, so no path or address can be split or read as an option or a command. Each runs
/// with an environment of its own (<see cref="ChildEnvironment.ForDecoder"/>) and is known here until it
/// has been reaped, so that whatever is left is killed when the game exits, however it exits.
/// </summary>
internal static class VideoProcesses
{
    /// <summary>How long a killed program is waited for; a kill ends it at once unless the system is stuck.</summary>
    private static readonly TimeSpan s_reapLimit = TimeSpan.FromSeconds(5);

    private static readonly HashSet<Process> s_running = [];

    static VideoProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => StopAll();
    }

    /// <summary>The programs started here that have not been reaped yet.</summary>
    public static int[] RunningIds
    {
        get
        {
            lock (s_running) return [.. s_running.Select(p => p.Id)];
        }
    }

    /// <summary>The full path of <paramref name="name"/> in a folder of the PATH, or null.</summary>
    public static string? Find(string name)
    {
        string file = OperatingSystem.IsWindows() ? name + ".exe" : name;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The start of a program, with its arguments and the environment it gets.</summary>
    public static ProcessStartInfo StartInfo(string executable, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true, // closed at once: nothing waits on the game's own input
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        ChildEnvironment.ForDecoder(info);
        return info;
    }

    public static Process Start(string executable, IEnumerable<string> arguments)
    {
        var process = Process.Start(StartInfo(executable, arguments)) ?? throw new VideoFailure($"{Path.GetFileName(executable)} could not be started");
        lock (s_running) s_running.Add(process);
        process.StandardInput.Close();
        return process;
    }

    /// <summary>
    /// The input arguments for a checked source: a file by the file protocol only, a web address by http(s)
    /// only, and either read only as one of the plain containers, so no playlist or script can name more inputs.
    /// </summary>
    public static string[] Input(VideoSource source) => source.FilePath is { } path
        ? ["-protocol_whitelist", "file", "-format_whitelist", VideoSource.ContainerFormats, "-i", "file:" + path]
        : ["-protocol_whitelist", "http,https,tcp,tls", "-format_whitelist", VideoSource.ContainerFormats, "-i", source.WebAddress!.AbsoluteUri];

    /// <summary>Ends a program without waiting for it (its own thread reaps it with <see cref="Reap"/>).</summary>
    public static void Kill(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    /// <summary>Kills the program if it still runs, waits until the system has taken it back, and forgets it.</summary>
    public static void Reap(Process? process)
    {
        if (process is null) return;
        Kill(process);
        try
        {
            process.WaitForExit(s_reapLimit);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Never started, or already reaped and let go.
        }
        lock (s_running) s_running.Remove(process);
    }

    /// <summary>Kills and reaps every program still running: the game is going.</summary>
    public static void StopAll()
    {
        Process[] left;
        lock (s_running) left = [.. s_running];
        foreach (var process in left) Kill(process);
        foreach (var process in left) Reap(process);
    }
}

/// <summary>A clip that cannot be played; the message says why, in a player's words.</summary>
internal sealed class VideoFailure(string message) : Exception(message);

/// <summary>The last few lines a program wrote to its error output, kept as it runs.</summary>
internal sealed class VideoErrorLines
{
    private const int Kept = 6;
    private readonly Queue<string> _lines = new();

    public void Attach(Process process)
    {
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (_lines)
            {
                if (_lines.Count == Kept) _lines.Dequeue();
                _lines.Enqueue(e.Data.Trim());
            }
        };
        process.BeginErrorReadLine();
    }

    /// <summary>The last line, in the clip's words: see <see cref="InPlayersWords"/>.</summary>
    public string? Last(string input, string address)
    {
        lock (_lines)
        {
            return _lines.Count == 0 ? null : InPlayersWords(_lines, input, address);
        }
    }

    /// <summary>
    /// What went wrong, from a program's last error lines: a refused container said plainly, else the last
    /// line with the program's name for the input (the machine's path) replaced by the clip's address and
    /// that name's own "input: " lead left out, since the message names the clip already.
    /// </summary>
    public static string? InPlayersWords(IEnumerable<string> lines, string input, string address)
    {
        string? last = null;
        foreach (string line in lines)
        {
            if (line.Contains("Format not on whitelist", StringComparison.Ordinal) || line.Contains("Unsafe file name", StringComparison.Ordinal))
                return "it is not a plain video file (WebM, Matroska, MP4, QuickTime or Ogg); a playlist or any other format that names further files is not played";
            if (line.Length > 0) last = line;
        }
        if (last is null) return null;
        // "[matroska,webm @ 0x55d0…] File ended prematurely": the part and its address in memory say nothing to a player.
        int close = last.IndexOf("] ", StringComparison.Ordinal);
        if (last.StartsWith('[') && close > 0 && last.AsSpan(0, close).Contains(" @ 0x", StringComparison.Ordinal)) last = last[(close + 2)..];
        if (last.StartsWith(input + ": ", StringComparison.Ordinal)) last = last[(input.Length + 2)..];
        return last.Replace(input, address, StringComparison.Ordinal);
    }
}
