using System.Diagnostics;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>Runs the built game as a real process in a window on a virtual screen (xvfb-run).</summary>
internal static class VirtualScreen
{
    /// <summary>xvfb-run on the PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Where CI runs: it installs a virtual screen, so there a missing one is a fault, not a reason to skip.</summary>
    public static bool UnderCi => Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>The game's executable assembly, built beside the tests.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    /// <summary>Starts the game in a window with <paramref name="args"/>; its output is read in the background.</summary>
    public static GameProcess Start(params string[] args) => StartWith(new Dictionary<string, string>(), args);

    /// <summary>Starts the game with <paramref name="environment"/> added to its environment.</summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var xvfb = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not on the PATH");
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var authority = new ScreenAuthority();
        foreach (var a in (string[])[.. authority.XvfbRunArguments, "dotnet", Game, .. args]) info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info)!, authority);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>xvfb-run and the game it started.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _runner;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;
    private readonly ScreenAuthority _authority;

    public GameProcess(Process runner, ScreenAuthority authority)
    {
        _runner = runner;
        _authority = authority;
        _stdout = runner.StandardOutput.ReadToEndAsync();
        _stderr = runner.StandardError.ReadToEndAsync();
    }

    /// <summary>Everything the game and xvfb-run wrote, once they have ended.</summary>
    public async Task<string> OutputAsync() => $"{await _stdout}\n{await _stderr}";

    /// <summary>Kills the game itself (not xvfb-run) with SIGKILL: no handler, no shut-down save runs.</summary>
    public void KillGame()
    {
        int game = FindGame(_runner.Id) ?? throw new InvalidOperationException("the game's process was not found under xvfb-run");
        using var process = Process.GetProcessById(game);
        process.Kill(); // SIGKILL on Linux
    }

    /// <summary>Waits for xvfb-run to end and gives its exit status (the game's, or 128 + the signal that ended it).</summary>
    public async Task<int> WaitAsync(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await _runner.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            _runner.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {limit.TotalSeconds} s");
        }
        return _runner.ExitCode;
    }

    /// <summary>The process below <paramref name="parent"/> whose command line names the game.</summary>
    private static int? FindGame(int parent)
    {
        foreach (int child in Children(parent))
        {
            string cmdline = TryRead($"/proc/{child}/cmdline").Replace('\0', ' ');
            if (cmdline.Contains("FusionTubes.dll", StringComparison.Ordinal) && !cmdline.Contains("xvfb-run", StringComparison.Ordinal)) return child;
            if (FindGame(child) is { } deeper) return deeper;
        }
        return null;
    }

    private static IEnumerable<int> Children(int pid)
    {
        var tasks = $"/proc/{pid}/task";
        if (!Directory.Exists(tasks)) yield break;
        foreach (var task in Directory.GetDirectories(tasks))
            foreach (var part in TryRead(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(part, out int child)) yield return child;
    }

    private static string TryRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    public void Dispose()
    {
        if (!_runner.HasExited) _runner.Kill(entireProcessTree: true);
        _runner.Dispose();
        _authority.Dispose();
    }
}

/// <summary>
/// A fact that runs the game in a window: skipped, with the reason, where xvfb-run is missing; under CI,
/// which installs it, the test runs and fails instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (VirtualScreen.XvfbRun is null && !VirtualScreen.UnderCi)
            Skip = "xvfb-run is not on the PATH, so the game cannot open its window here (install xvfb to run this test)";
    }
}
