using System.Diagnostics;

namespace FusionTubes.Testing;

/// <summary>The outcome of a program run to its end.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>Runs a program (a built .dll through dotnet, possibly under a virtual screen) and collects what it printed.</summary>
public static class ChildProcess
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="arguments"/>; <paramref name="environment"/> sets
    /// (or, with a null value, removes) variables. A run longer than two minutes is killed and fails the test.
    /// </summary>
    public static async Task<ChildResult> RunAsync(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }

        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(s_limit))
        {
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{program} did not exit within {s_limit.TotalMinutes} minutes");
            }
        }
        return new ChildResult(process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Runs a built program (its .dll) through dotnet.</summary>
    public static Task<ChildResult> RunDotnetAsync(string dll, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null) =>
        RunAsync("dotnet", [dll, .. arguments], environment);

    /// <summary>
    /// Runs a built program under a virtual screen. Skips the test (fails it under CI) where xvfb-run is missing.
    /// </summary>
    public static Task<ChildResult> RunOnVirtualScreenAsync(string dll, IEnumerable<string> arguments) =>
        RunOnVirtualScreenAsync(dll, arguments, null, null);

    /// <summary>
    /// Runs a built program under a virtual screen with <paramref name="environment"/> added; with
    /// <paramref name="screenFile"/>, first writes there the screen's DISPLAY and XAUTHORITY, one a line,
    /// for other X programs the test runs on the same screen.
    /// </summary>
    public static async Task<ChildResult> RunOnVirtualScreenAsync(string dll, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment, string? screenFile)
    {
        string xvfb = Requirement.NeedProgram("xvfb-run", "the window test");
        string[] command = screenFile is null
            ? ["dotnet", dll, .. arguments]
            : ["sh", "-c", "printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > \"$0\" && exec \"$@\"", screenFile, "dotnet", dll, .. arguments];
        using var authority = new ScreenAuthority();
        return await RunAsync(xvfb, [.. authority.XvfbRunArguments, .. command], environment);
    }
}
