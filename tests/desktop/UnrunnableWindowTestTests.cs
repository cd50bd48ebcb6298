using System.Xml.Linq;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>
/// A window test on a machine without a virtual screen: the test runner must report it skipped with the
/// reason, never passed, and under CI failed. Runs this assembly's window smoke test in a test run of its
/// own, whose PATH holds dotnet and fontconfig but not xvfb-run.
/// </summary>
public sealed class UnrunnableWindowTestTests : IDisposable
{
    private const string SmokeTest = "Engine.Desktop.Tests.WindowSmokeTests.The_gallery_draws_every_kind_of_picture_at_the_default_size";
    private const string Reason = "xvfb-run is not on the PATH, so the window test cannot run";

    private static readonly XNamespace s_trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    private readonly string _dir = Directory.CreateTempSubdirectory("fusion-noxvfb").FullName;

    [SkippableTheory]
    [InlineData(null, "NotExecuted", Reason)]
    [InlineData("true", "Failed", Reason + " (CI must provide it)")]
    public async Task Without_xvfb_run_the_window_test_is_skipped_with_its_reason_and_fails_under_CI(string? ci, string outcome, string message)
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "the PATH without xvfb-run is built from symbolic links");
        string dotnet = Dotnet();
        string bin = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        File.CreateSymbolicLink(Path.Combine(bin, "dotnet"), dotnet);
        // The smoke test first asks for fontconfig; with it present, the missing virtual screen is what stops it.
        if (Requirement.FindOnPath("fc-match") is { } fcMatch) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fcMatch);
        string results = Path.Combine(_dir, "results");

        var run = await ChildProcess.RunAsync(dotnet,
            ["test", typeof(UnrunnableWindowTestTests).Assembly.Location, "--filter", $"FullyQualifiedName={SmokeTest}",
             "--logger", "trx;LogFileName=run.trx", "--results-directory", results],
            new Dictionary<string, string?> { ["PATH"] = bin, ["CI"] = ci });

        Assert.True(File.Exists(Path.Combine(results, "run.trx")), run.ToString());
        var result = Assert.Single(XDocument.Load(Path.Combine(results, "run.trx")).Descendants(s_trx + "UnitTestResult"));
        Assert.Equal(SmokeTest, (string?)result.Attribute("testName"));
        Assert.Equal(outcome, (string?)result.Attribute("outcome"));
        Assert.Equal(message, result.Descendants(s_trx + "Message").Single().Value.Trim());
        // A skip leaves the run green; a failure turns it red.
        Assert.True((run.ExitCode == 0) == (outcome == "NotExecuted"), run.ToString());
    }

    /// <summary>The dotnet program this test runs under, or the one on the PATH.</summary>
    private static string Dotnet()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        string? found = Requirement.FindOnPath("dotnet");
        Requirement.Need(found is not null, "dotnet is not on the PATH");
        return found!;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
