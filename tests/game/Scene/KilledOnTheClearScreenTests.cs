/*
 * Runs the game as a real process on a virtual screen, kills it once its log tells of the clear,
 * and checks that the next stage was already saved. A second run on the same data folder must then
 * begin at stage 2. Until polls the log through ReadLog while the first game is still writing it.
 */
using Engine.Logging;
using Engine.Storage;

namespace App.Tests.Scene;

/// <summary>The clear survives a game that is killed on the clear screen, before Next is pressed.</summary>
public sealed class KilledOnTheClearScreenTests
{
    /// <summary>
    /// Bounds each wait on its own, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);

    [VirtualScreenFact]
    public async Task A_game_killed_on_the_clear_screen_opens_the_next_stage_on_its_next_run()
    {
        Assert.True(VirtualScreen.XvfbRun is not null, "CI installs xvfb-run, but it is not on the PATH");
        string dir = Directory.CreateTempSubdirectory("fusion-killed").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            string log = Path.Combine(data, "log.txt");

            using (var first = VirtualScreen.Start("--stage", "1", "--moves", "1-0", "--data-dir", data))
            {
                // Stage 1 is cleared by its one move; the clear screen then waits for Next, which nobody presses.
                bool cleared = await Until(() => ReadLog(log).Contains("Stage 1 cleared; the saved stage is now 2.", StringComparison.Ordinal), s_limit);
                Assert.True(cleared, $"the stage was never cleared\n{ReadLog(log)}");
                first.KillGame();
                int status = await first.WaitAsync(s_limit);
                // A process ended by a signal is reported as 128 plus the signal's number; SIGKILL
                // is 9, so 137.
                Assert.True(status == 128 + 9, $"the game was meant to die by SIGKILL, but ended with {status}\n{await first.OutputAsync()}");
            }

            Assert.Equal(2, new SettingsStore(Path.Combine(data, "settings.json"), new Log()).GetInt("GameData.StageNo"));

            // Text ending in a newline splits with an empty last entry: two lines give 3, and
            // skipping 3-1=2 starts at the second run's first line.
            int linesBefore = ReadLog(log).Split('\n').Length;
            using (var second = VirtualScreen.Start("--frames", "60", "--data-dir", data))
            {
                int status = await second.WaitAsync(s_limit);
                Assert.True(status == 0, $"the second run ended with {status}\n{await second.OutputAsync()}");
            }
            var secondRun = ReadLog(log).Split('\n').Skip(linesBefore - 1).ToList();
            Assert.Contains(secondRun, l => l.EndsWith("Stage 2 begins.", StringComparison.Ordinal));
            Assert.DoesNotContain(secondRun, l => l.EndsWith("Stage 1 begins.", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string ReadLog(string path)
    {
        try
        {
            // Shares writing and deleting because the game may still hold the log open; a log not
            // yet made reads as empty.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }

    private static async Task<bool> Until(Func<bool> condition, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            await Task.Delay(100);
        }
        // One last look, for a condition that came true during the final delay.
        return condition();
    }
}
