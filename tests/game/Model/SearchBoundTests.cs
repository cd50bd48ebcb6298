/*
 * Compares two routes to the same SearchBound figure: a fresh estimate of a whole position, and
 * the estimate of a move from a loaded parent position. Random boards come from
 * SolverReferenceTests and their legal moves from PuzzleRules, while Pack turns each board into
 * the arrays the bound reads. Load has to come before EstimateLoaded and EstimateMove, which work
 * from the loaded position.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

/// <summary>The counting bound worked out move by move agrees with the bound of the whole position.</summary>
public sealed class SearchBoundTests
{
    internal static int Estimate(PuzzleBoard board)
    {
        var layout = new BoardLayout(board);
        var (content, count, met) = Pack(board);
        return new SearchBound(layout, board.GoalKind, board.GoalNumber).Estimate(content, count, met);
    }

    /// <summary>
    /// Content and count are indexed by tube, and met has bit t set when tube t has met its goal:
    /// tubes 0 and 2 give 1 + 4 = 5.
    /// </summary>
    private static (ulong[] Content, int[] Count, int Met) Pack(PuzzleBoard board)
    {
        var content = board.Tubes.Select(t => BoardLayout.Pack(t.Balls)).ToArray();
        var count = board.Tubes.Select(t => t.Count).ToArray();
        int met = 0;
        for (int t = 0; t < board.Tubes.Count; t++)
            if (board.Tubes[t].GoalMet) met |= 1 << t;
        return (content, count, met);
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, 41)]
    [InlineData(GoalKind.FillTestTube, 42)]
    public void The_bound_after_a_move_is_the_bound_of_the_position_it_leads_to_and_a_move_judged_harmless_never_lowers_it(GoalKind kind, int seed)
    {
        var random = new Random(seed);
        int judged = 0, moves = 0;
        for (int i = 0; i < 300; i++)
        {
            var board = SolverReferenceTests.RandomBoard(random, kind);
            var layout = new BoardLayout(board);
            var bound = new SearchBound(layout, board.GoalKind, board.GoalNumber);
            var (content, count, met) = Pack(board);
            // Loaded once per board: every move below is estimated against this same parent, so
            // EstimateMove must leave it usable for the next.
            bound.Load(content, count, met);
            int before = bound.EstimateLoaded();
            Assert.Equal(Estimate(board), before);
            foreach (var (from, to) in PuzzleRules.LegalMoves(board))
            {
                var after = PuzzleRules.Move(board, from, to).After;
                var (childContent, childCount, childMet) = Pack(after);
                int estimate = bound.EstimateMove(content, count, met, childContent, childCount, childMet, from, to);
                moves++;
                Assert.Equal(Estimate(after), estimate);
                // A false answer promises nothing, so only moves judged harmless are held to the
                // check below.
                if (!bound.CannotLower(content[from], count[from], from, content[to], count[to], to)) continue;
                judged++;
                // A parent already estimated as Dead is exempt from the comparison.
                Assert.True(before == SearchBound.Dead || estimate >= before, $"{board}, {from}-{to}: {before} fell to {estimate}");
            }
        }
        // Without this floor, a CannotLower that always answered false would pass the test
        // unnoticed.
        Assert.True(judged > moves / 10, $"only {judged} of {moves} moves were judged harmless");
    }
}
