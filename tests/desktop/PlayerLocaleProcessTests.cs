/*
 * Runs the probe program as a child process with LANG, LC_MESSAGES and LC_ALL set per row, and
 * compares its output: the locale tag and a figure in that locale's style, then the same figure in
 * invariant style.
 */
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>A program started in a player's session reads the locale from its own environment; its own culture stays invariant.</summary>
public sealed class PlayerLocaleProcessTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "[de-DE] -1.234.567,5")]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", null, "[fr-FR] -1U+202F234U+202F567,5")]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "sv_SE.UTF-8", "[sv-SE] U+22121U+00A0234U+00A0567,5")]
    [InlineData("C.UTF-8", null, null, "[] -1,234,567.5")]
    public async Task The_figures_follow_LANG_LC_MESSAGES_and_LC_ALL_and_the_process_culture_does_not(string lang, string? messages, string? all, string expected)
    {
        var run = await ChildProcess.RunDotnetAsync(WindowSmokeTests.Probe, ["locale"],
            new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all });

        Assert.True(run.ExitCode == 0, run.ToString());
        // The invariant figure is the same suffix in each row, so a child whose own culture
        // followed the environment would fail here.
        Assert.Equal(expected + " -1,234,567.5", run.Output.Trim());
    }
}
