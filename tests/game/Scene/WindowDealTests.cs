using System.Text.RegularExpressions;

namespace App.Tests.Scene;

/// <summary>A deal's ID in the real window: copied to the system's clipboard, pasted back, and the board the command line deals.</summary>
public sealed class WindowDealTests
{
    [VirtualScreenFact]
    public async Task The_window_copies_the_deal_id_to_the_clipboard_pastes_it_back_after_a_restart_and_deals_the_command_lines_board()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-deal").FullName;
        try
        {
            // Stage 8 deals three tubes of five, the last one short: 0-2 is always a move. Ctrl+C copies the deal's deal, R deals another, Ctrl+V plays the copied one again.
            using var game = VirtualScreen.Start("--stage", "8", "--moves", "0-2", "--keys", "Ctrl+C,R,Ctrl+V",
                "--frames", "400", "--data-dir", Path.Combine(dir, "data"));
            int status = await game.WaitAsync(TimeSpan.FromMinutes(2));
            string output = await game.OutputAsync();
            Assert.True(status == 0, $"exit {status}\n{output}");
            var deals = Regex.Matches(output, @"Its deal is (8-[2-9A-Z]{6})\.").Select(m => m.Groups[1].Value).ToList();
            Assert.True(deals.Count == 3, output);
            Assert.NotEqual(deals[0], deals[1]);
            Assert.Equal(deals[0], deals[2]);

            // The window printed the deal before its board; the command line deals the same board from it.
            var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            int at = lines.IndexOf("deal: " + deals[0]);
            Assert.True(at >= 0, output);
            var cli = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--deal", deals[0], "--moves", "0-2", "--data-dir", Path.Combine(dir, "cli")], cli, new StringWriter()));
            var headless = cli.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
            Assert.Equal(headless, lines.Skip(at).Take(headless.Count));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
