/*
 * Drives HeadlessRunner with text move lists on stage 5 and compares the printed lines and exit
 * status. Run parses the list, gives each call its own data folder and hands back the output as
 * lines without their endings. The hint test feeds each printed hint back into a longer script,
 * and the other tests cover how undo, redo and the hint flag are parsed.
 */
using App.Automation;
using Engine.Core;

namespace App.Tests.Automation;

/// <summary>Undo and redo steps in a headless move list, and the hint printed for the final position.</summary>
[Collection(App.Tests.Scene.GameSceneCollection.Name)]
public sealed class HeadlessStepsTests
{
    private static (int Status, string[] Lines, string Errors) Run(int stage, string moves, bool hint)
    {
        // A script that does not parse fails the test here with the parser's own message, before
        // the runner is started.
        Assert.True(MoveScript.TryParse(moves, out var steps, out var error), error);
        var output = new StringWriter();
        var errors = new StringWriter();
        string data = Path.Combine(Path.GetTempPath(), "fusiontubes-steps-" + Guid.NewGuid().ToString("N"));
        try
        {
            int status = HeadlessRunner.Run(new WorldOptions { DataDirectory = data }, stage, steps, output, errors, hint);
            return (status, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), errors.ToString());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Undo_and_redo_steps_print_the_board_they_leave_and_a_step_with_nothing_to_take_is_refused()
    {
        // The last move drops the 4 from tube 2 onto the 4 in tube 0; they make 8, which meets the
        // 8 beneath and makes 16.
        var (status, lines, errors) = Run(5, "0-1,u,y,u,u,2-0", hint: false);
        Assert.Equal(
        [
            "deal: 5",
            "start: 8 4 |  | 4 2 2 4",
            "move 0-1: 8 | 4 | 4 2 2 4",
            "undo: 8 4 |  | 4 2 2 4",
            "redo: 8 | 4 | 4 2 2 4",
            "undo: 8 4 |  | 4 2 2 4",
            "undo: refused (there is no move to undo): 8 4 |  | 4 2 2 4",
            "move 2-0: 16 |  | 4 2 2",
            "result: playing",
        ], lines);
        // One refused step is enough for status 1, though the steps after it still play.
        Assert.Equal(1, status);
        Assert.Equal("", errors);
    }

    [Fact]
    public void The_hint_names_the_first_move_of_a_shortest_win_and_following_hints_clears_in_that_many()
    {
        var (status, lines, _) = Run(5, "0-1", hint: true);
        Assert.Equal(0, status);
        // With the hint on, the hint and the winnable line come last, after the result.
        Assert.StartsWith("hint: ", lines[^2], StringComparison.Ordinal);
        var won = System.Text.RegularExpressions.Regex.Match(lines[^1], @"^winnable: yes, in (\d+) moves? \(shortest\)$");
        Assert.True(won.Success, lines[^1]);
        int left = int.Parse(won.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        // Each hint played in turn wins in exactly the number the first one said.
        string script = "0-1";
        // Every pass replays the stage from its start with one more move, so after the loop the
        // script holds 0-1 and exactly the promised number of hints.
        for (int i = 0; i < left; i++)
        {
            var (_, step, _) = Run(5, script, hint: true);
            script += "," + step[^2]["hint: ".Length..];
        }
        var (_, done, _) = Run(5, script, hint: true);
        Assert.Equal(["result: cleared", "hint: none", "winnable: cleared"], done[^3..]);
    }

    [Fact]
    public void Without_hint_the_output_is_as_before_and_the_steps_parse()
    {
        var (_, plain, _) = Run(5, "0-1", hint: false);
        Assert.Equal(["deal: 5", "start: 8 4 |  | 4 2 2 4", "move 0-1: 8 | 4 | 4 2 2 4", "result: playing"], plain);
        Assert.True(MoveScript.TryParse("u,y", out var steps, out _));
        // Undo and redo are encoded as pairs holding the same marker twice, so they travel in the
        // same list as tube moves.
        Assert.Equal([(MoveScript.UndoStep, MoveScript.UndoStep), (MoveScript.RedoStep, MoveScript.RedoStep)], steps);
        Assert.False(MoveScript.TryParse("0-1,x", out _, out var error));
        Assert.Contains("is not a move", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--hint" }, "--hint needs --headless")]
    [InlineData(new[] { "--headless", "--stage", "1", "--hint", "--hint" }, "--hint is given twice")]
    public void Hint_without_headless_or_twice_is_an_error(string[] args, string error)
    {
        Assert.Equal(error, CommandLine.Parse(args).Error);
    }

    [Fact]
    public void The_hint_flag_parses_with_headless()
    {
        var line = CommandLine.Parse(["--headless", "--stage", "2", "--moves", "0-1,u", "--hint"]);
        Assert.Null(line.Error);
        Assert.True(line.ShowHint);
        Assert.Equal(2, line.Moves.Count);
    }
}
