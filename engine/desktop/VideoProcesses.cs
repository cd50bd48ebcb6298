using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Finds ffmpeg's programs and starts them directly, never through a shell: every argument is passed
/// as one list item, so no path or address can be split or read as an option or a command.
/// </summary>
internal static class VideoProcesses
{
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

    public static Process Start(string executable, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new VideoFailure($"{Path.GetFileName(executable)} could not be started");
    }

    /// <summary>The input arguments for a checked source: a file by the file protocol only, a web address by http(s) only.</summary>
    public static string[] Input(VideoSource source) => source.FilePath is { } path
        ? ["-protocol_whitelist", "file", "-i", "file:" + path]
        : ["-protocol_whitelist", "http,https,tcp,tls", "-i", source.WebAddress!.AbsoluteUri];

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

    /// <summary>The last line, with the decoder's name for the input replaced by the clip's address.</summary>
    public string? Last(string input, string address)
    {
        lock (_lines)
        {
            return _lines.Count == 0 ? null : _lines.Last().Replace(input, address, StringComparison.Ordinal);
        }
    }
}
