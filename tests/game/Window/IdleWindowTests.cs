using System.Text.RegularExpressions;
using FusionTubes.Testing;

namespace App.Tests.Window;

/// <summary>The real window at rest: it draws nothing while the board waits, and wakes for a click at once.</summary>
public sealed partial class IdleWindowTests
{
    private static string Probe => Path.Combine(AppContext.BaseDirectory, "GameProbe.dll");

    [SkippableTheory]
    [InlineData(null)] // the saved stage of a first run, stage 1
    [InlineData(3)] // a padlocked goal tube, whose padlock swings as the stage starts
    public async Task A_resting_board_draws_no_frame_and_a_click_during_the_sleep_lifts_the_ball_in_the_next_frame(int? stage)
    {
        Requirement.NeedProgram("fc-match", "the window test's fonts can be found");
        string dir = Directory.CreateTempSubdirectory("fusion-idle").FullName;
        try
        {
            string[] args = stage is { } s ? ["idle", Path.Combine(dir, "data"), s.ToString(System.Globalization.CultureInfo.InvariantCulture)] : ["idle", Path.Combine(dir, "data")];
            var run = await ChildProcess.RunOnVirtualScreenAsync(Probe, args);

            Requirement.Need(!run.Output.Contains("no-xtest", StringComparison.Ordinal), $"the X test extension is missing ({run.Output.Trim()})");
            Assert.True(run.ExitCode == 0, run.ToString());
            var report = Report().Match(run.Output);
            Assert.True(report.Success, run.ToString());
            Assert.Equal("0", report.Groups["idle"].Value);          // two seconds at rest: not one frame drawn
            Assert.Equal("1", report.Groups["answer"].Value);        // the first frame after the release takes it
            Assert.Equal("PickupBall", report.Groups["state"].Value); // ... and the lift begins there
            Assert.True(float.Parse(report.Groups["rise"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.3f, run.Output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"idle-frames=(?<idle>\d+) over \d+ ms; frames-to-answer=(?<answer>\d+) state=(?<state>\w+); rise=(?<rise>-?[\d.]+)")]
    private static partial Regex Report();
}
