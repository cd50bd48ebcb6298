using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.Tests.Model;

namespace App.Tests.Content;

/// <summary>Plays moves on a built stage through its game, each shown on its tubes the way play shows it.</summary>
internal static class StagePlayer
{
    /// <returns>How many moves had been played when the stage first reported itself cleared; -1 if it never did.</returns>
    public static int Play(ModelHost model, IReadOnlyList<SolverMove> moves)
    {
        var stage = model.Stage;
        int clearedAfter = stage.DidClear() ? 0 : -1;
        for (int i = 0; i < moves.Count; i++)
        {
            var outcome = model.Play(moves[i].From, moves[i].To);
            Assert.True(outcome.Accepted, $"move {i + 1} ({moves[i].From}-{moves[i].To}) is refused: {PuzzleGame.Explain(outcome)}");
            // Once shown, the tubes hold what the game says.
            Assert.Equal(stage.Board, stage.Shown());
            if (clearedAfter < 0 && stage.DidClear()) clearedAfter = i + 1;
        }
        return clearedAfter;
    }
}
