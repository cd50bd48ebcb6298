/*
 * Plays the same headless clear in a child process under four language settings and requires the
 * printed text and the saved settings.json to be identical each time.
 */
using FusionTubes.Testing;

namespace App.Tests.Boot;

/// <summary>What the game prints and saves reads the same in every player's locale; only number displays follow it.</summary>
public sealed class HeadlessLocaleTests
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    [Fact]
    public async Task The_headless_lines_and_the_saved_file_do_not_change_with_the_locale()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-locale").FullName;
        try
        {
            var seen = new List<(string Output, string Saved)>();
            foreach (var lang in (string[])["C.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "ar_EG.UTF-8"])
            {
                // A folder per language, so no run starts from the progress an earlier one saved.
                string data = Path.Combine(dir, lang);
                // LC_ALL and LC_MESSAGES take precedence over LANG, so both are nulled to let LANG
                // decide.
                var run = await ChildProcess.RunDotnetAsync(Game, ["--headless", "--stage", "1", "--moves", "1-0", "--hint", "--data-dir", data],
                    new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
                Assert.True(run.ExitCode == 0, run.ToString());
                seen.Add((run.Output, File.ReadAllText(Path.Combine(data, "settings.json"))));
            }
            Assert.Contains("result: cleared", seen[0].Output, StringComparison.Ordinal);
            // The first run, C.UTF-8, is the yardstick; the tuples compare output and file
            // together.
            Assert.All(seen, s => Assert.Equal(seen[0], s));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
