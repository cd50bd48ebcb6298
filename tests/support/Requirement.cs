namespace FusionTubes.Testing;

/// <summary>
/// What a test needs from the machine it runs on. A test whose need is not met reports itself skipped
/// with the reason (<c>[SkippableFact]</c> or <c>[SkippableTheory]</c>); under CI, which installs
/// everything the tests need, an unmet need fails the test instead.
/// </summary>
public static class Requirement
{
    /// <summary>True when the run is a CI run (the CI variable is "true").</summary>
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips (or, under CI, fails) the running test unless <paramref name="met"/>.</summary>
    public static void Need(bool met, string reason)
    {
        if (met) return;
        if (UnderCi) Assert.Fail($"{reason} (CI must provide it)");
        Skip.If(true, reason);
    }

    /// <summary>Skips (or fails under CI) unless the program is on the PATH; returns its full path.</summary>
    public static string NeedProgram(string name, string purpose)
    {
        string? found = FindOnPath(name);
        Need(found is not null, $"{name} is not on the PATH, so {purpose} cannot run");
        return found!;
    }

    public static string? FindOnPath(string name)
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
