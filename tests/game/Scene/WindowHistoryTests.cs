namespace App.Tests.Scene;

/// <summary>Undo and redo steps and the stage select in the real window, played by its keys.</summary>
public sealed class WindowHistoryTests
{
    [VirtualScreenFact]
    public async Task The_window_undoes_and_redoes_by_its_keys_and_opens_the_stage_select()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-history").FullName;
        try
        {
            string shot = Path.Combine(dir, "select.png");
            using var game = VirtualScreen.Start("--stage", "5", "--moves", "0-1,u,y,u", "--keys", "L",
                "--screenshot", shot, "--frames", "400", "--data-dir", Path.Combine(dir, "data"));
            int status = await game.WaitAsync(TimeSpan.FromMinutes(2));
            string output = await game.OutputAsync();
            Assert.True(status == 0, $"exit {status}\n{output}");
            var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            int start = lines.IndexOf("start: 8 4 |  | 4 2 2 4");
            Assert.True(start >= 0, output);
            Assert.Equal(
            [
                "move 0-1: 8 | 4 | 4 2 2 4",
                "undo: 8 4 |  | 4 2 2 4",
                "redo: 8 | 4 | 4 2 2 4",
                "undo: 8 4 |  | 4 2 2 4",
                "result: playing",
            ], lines.Skip(start + 1).Take(5));

            // The stage select is drawn over the board: its paper face fills the middle of the picture.
            var png = FusionTubes.Testing.PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal(png.Rgb(36, 200), png.Rgb(60, 780));
            Assert.Equal(0xF4F1EAu, png.Rgb(30, 480) & 0xFFFFFFu);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
