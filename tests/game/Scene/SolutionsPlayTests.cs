/*
 * Solves a stage's opening board, hands the solver's moves to the headless runner, and reads the
 * lines the runner prints to confirm that the stage clears. The solver and the runner each get the
 * board for themselves, so the test holds only for a stage whose configuration is not parametric.
 * The run keeps its data in a uniquely named temporary directory, which is removed even when an
 * assertion fails.
 */
using App.Automation;
using App.GameScene.Entities;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.Tests.Model;
using Engine.Core;

namespace App.Tests.Scene;

/// <summary>The solver's answers, played through the real play state with taps, clear the shipped stages.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SolutionsPlayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(30)]
    public void A_shortest_solution_clears_the_stage_on_its_last_move_when_tapped_in(int stageNo)
    {
        StageConfig record;
        using (var model = new ModelHost()) record = model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(stageNo))!;
        Assert.False(record.IsParametric); // listed stages deal the same board every time
        var result = new StageSolver().Solve(StageBoards.Build(record, stageNo, SharedRandom.Range));
        Assert.Equal(SolveOutcome.Shortest, result.Outcome);

        var output = new StringWriter();
        var errors = new StringWriter();
        string data = Path.Combine(Path.GetTempPath(), "fusiontubes-solutions-" + Guid.NewGuid().ToString("N"));
        try
        {
            int status = HeadlessRunner.Run(new WorldOptions { DataDirectory = data }, stageNo,
                result.Moves.Select(m => (m.From, m.To)).ToList(), output, errors);
            Assert.Equal(0, status);
        }
        finally
        {
            // Deleting a directory that was never created would throw here and hide the failure
            // that stopped the run early.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        // Dropping empty entries removes the piece after the final newline, and trimming the
        // carriage return lets the same comparisons hold where lines end in two characters.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(result.Moves.Count + 3, lines.Count); // the deal, the starting board, one line a move, the result
        Assert.Equal("deal: " + stageNo.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[0]); // a hand-made stage's only deal
        Assert.StartsWith("start: ", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Equal("result: cleared", lines[^1]);
        Assert.Equal("", errors.ToString());
    }
}
