/*
 * Plays the same scripts through two routes, HeadlessRunner and the ScriptedMoves player in a
 * running game, and holds both to one set of expected lines. Scripts supplies a stage record, a
 * move list and the output for each case, and the record is played as stage 1. The remaining tests
 * cover the parser: which texts become moves and which are refused with a message showing the
 * expected form.
 */
using App.Automation;
using App.GameScene.Controllers;
using App.Tests.Scene;
using Engine.Core;

namespace App.Tests.Automation;

/// <summary>The window's --moves and the command line's read, check and report a script alike.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ScriptedMovesTests
{
    /// <summary>
    /// Two goal tubes hold a 2 and need a 4, and two plain tubes hold the 2s to complete them.
    /// Emptying tube 2 into tube 0 finishes one goal while the stage goes on, which leaves a
    /// finished tube to refuse moves.
    /// </summary>
    private const string Goals = """
        { "Method": "Specify", "GoalKind": "FillTestTube", "GoalNumber": "N2", "TestTubeCapacity": 2, "ColorScheme": "White",
          "TestTubes": [ { "HasGoal": true, "GoalNumber": "N4", "Numbers": ["N2"] }, { "HasGoal": true, "GoalNumber": "N4", "Numbers": ["N2"] },
                         { "Numbers": ["N2"] }, { "Numbers": ["N2"] } ] }
        """;

    // A hand-written record that meets its clear condition as it starts: no goal tube at all.
    private const string NoGoals = """
        { "Method": "Specify", "GoalKind": "FillTestTube", "GoalNumber": "N2", "TestTubeCapacity": 2, "ColorScheme": "White",
          "TestTubes": [ { "Numbers": ["N2"] }, { "Numbers": [] } ] }
        """;

    /// <summary>
    /// Boards print the bottom ball first with bars between tubes, so the last number in a tube is
    /// the one that moves. In the case starting 4 2 | 2, the moves 0-2 and 1-2 join the 2s into a
    /// 4, and the next 0-2 makes the 8 that clears the stage. A refused step repeats the board
    /// unchanged. Both theories share these lines, so a change in wording must show in both
    /// outputs.
    /// </summary>
    public static TheoryData<string, string, string[]> Scripts => new()
    {
        {
            // A start that already meets its clear condition plays, and its first move clears it.
            NoGoals, "0-1,1-0",
            [
                "deal: 1",
                "start: 2 | ",
                "move 0-1:  | 2",
                "move 1-0: refused (the stage is already cleared):  | 2",
                "result: cleared",
            ]
        },
        {
            // So does one that starts with the one goal ball alone; every refusal says its true reason.
            GameWorld.Specify(2, 8, [8], []), "1-0,0-1",
            [
                "deal: 1",
                "start: 8 | ",
                "move 1-0: refused (tube 1 is empty): 8 | ",
                "move 0-1:  | 8",
                "result: cleared",
            ]
        },
        {
            GameWorld.Specify(3, 8, [4, 2], [2], []), "0-5,2-1,1-1,0-2,1-2,0-2,0-1",
            [
                "deal: 1",
                "start: 4 2 | 2 | ",
                "move 0-5: refused (tube 5 does not exist; the stage has tubes 0 to 2): 4 2 | 2 | ",
                "move 2-1: refused (tube 2 is empty): 4 2 | 2 | ",
                "move 1-1: refused (tube 1 is both ends of the move): 4 2 | 2 | ",
                "move 0-2: 4 | 2 | 2",
                "move 1-2: 4 |  | 4",
                "move 0-2:  |  | 8",
                "move 0-1: refused (the stage is already cleared):  |  | 8",
                "result: cleared",
            ]
        },
        {
            GameWorld.Specify(2, 64, [2, 4], [8, 16], []), "0-1,0-2",
            [
                "deal: 1",
                "start: 2 4 | 8 16 | ",
                "move 0-1: refused (tube 1 is full and its top ball differs): 2 4 | 8 16 | ",
                "move 0-2: 2 | 8 16 | 4",
                "result: playing",
            ]
        },
        {
            // Undo and redo steps, taken by the keys a player presses; nothing to take is refused, as is anything after the clear.
            GameWorld.Specify(3, 8, [4, 2], [2], []), "u,0-2,1-2,u,u,y,y,0-2,u",
            [
                "deal: 1",
                "start: 4 2 | 2 | ",
                "undo: refused (there is no move to undo): 4 2 | 2 | ",
                "move 0-2: 4 | 2 | 2",
                "move 1-2: 4 |  | 4",
                "undo: 4 | 2 | 2",
                "undo: 4 2 | 2 | ",
                "redo: 4 | 2 | 2",
                "redo: 4 |  | 4",
                "move 0-2:  |  | 8",
                "undo: refused (the stage is already cleared):  |  | 8",
                "result: cleared",
            ]
        },
        {
            // A finished tube has flown off: neither a source nor a destination any more.
            Goals, "2-0,3-0,0-3,3-1",
            [
                "deal: 1",
                "start: 2 | 2 | 2 | 2",
                "move 2-0: 4 | 2 |  | 2",
                "move 3-0: refused (tube 0 is finished): 4 | 2 |  | 2",
                "move 0-3: refused (tube 0 is finished): 4 | 2 |  | 2",
                "move 3-1: 4 | 4 |  | ",
                "result: cleared",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_command_line_says_which_moves_were_refused_and_why_and_plays_on_from_a_settled_board(string stage, string script, string[] expected)
    {
        using var game = new GameWorld(stage);
        Assert.True(MoveScript.TryParse(script, out var moves, out _));
        var output = new StringWriter();
        var errors = new StringWriter();

        // The runner gets the same content but a data folder of its own, apart from the one the
        // GameWorld uses.
        int status = HeadlessRunner.Run(new WorldOptions { ContentDirectory = game.Temp.ContentDirectory, DataDirectory = game.Temp.DataDirectory + "-cli" },
            1, moves, output, errors);

        Assert.Equal(expected, Lines(output));
        // Status 1 means at least one step was refused, even if the stage was cleared; ending with
        // the stage still in play does not by itself raise it.
        Assert.Equal(expected.Any(l => l.Contains("refused", StringComparison.Ordinal)) ? 1 : 0, status);
        Assert.Equal("", errors.ToString());
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_window_plays_a_script_with_the_tube_keys_and_prints_the_same_lines(string stage, string script, string[] expected)
    {
        using var game = new GameWorld(stage);
        Assert.True(MoveScript.TryParse(script, out var moves, out _));
        var output = new StringWriter();
        GameSetup.Install(game.World);
        // Installed before the scene starts, and given the host's input because the moves are
        // played as key presses.
        ScriptedMoves.Install(game.World, game.Host.Input, moves, output);
        BootStrap.StageOverride = 1;
        try
        {
            game.Host.Start(GameSceneController.SceneName);
            // The result line is printed last, so its appearance means the script is done; a
            // script that stalls fails at the limit with the output so far.
            Assert.True(game.Host.RunUntil(() => output.ToString().Contains("result:", StringComparison.Ordinal), 5000), "the script never ended:\n" + output);
        }
        finally
        {
            // The static override is reset even on failure, so the next test does not inherit
            // stage 1.
            BootStrap.StageOverride = null;
        }

        Assert.Equal(expected, Lines(output));
    }

    [Theory]
    [InlineData("0-1", 1)]
    [InlineData("0-1,2-3, 4-5", 3)]
    [InlineData("12-0", 1)]
    public void Moves_parse_as_pairs_of_tube_indices(string text, int count)
    {
        // Parsing checks the form, not whether the tubes exist: 12-0 is accepted here, and a
        // missing tube is refused only when the move is played. A blank after a comma is allowed.
        Assert.True(MoveScript.TryParse(text, out var moves, out _));
        Assert.Equal(count, moves.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("0")]
    [InlineData("a-b")]
    [InlineData("1-2-3")]
    [InlineData("-1-2")]
    [InlineData("0-1,")]
    [InlineData("99999999999-0")]
    public void Malformed_moves_are_refused(string text)
    {
        // The last case is well formed but its index is beyond the int range, and a trailing comma
        // is refused because it leaves an empty move.
        Assert.False(MoveScript.TryParse(text, out _, out var error));
        Assert.Contains("a-b,c-d", error, StringComparison.Ordinal);
    }

    private static string[] Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}
