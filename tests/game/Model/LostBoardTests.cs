using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

/// <summary>
/// How a lost position is told. First by counting, with no search: balls never shrink and fusion keeps their sum
/// below the largest number, so the counts of each number fix every fusion a win needs; a count that cannot be
/// paired off (odd, or short), a sum that differs from the goals, a ball past every goal, or a finished tube
/// holding a ball that must still move, leave no win. Failing that, by trying every position the board reaches.
/// Both are checked here against a plain breadth-first search: neither may call a winnable board lost.
/// </summary>
public sealed class LostBoardTests
{
    public static TheoryData<PuzzleBoard, string> CountedLost => new()
    {
        { BoardText.Fill(2, "g8:|4,2"), "the balls add up to 6, short of the 8 the goal wants" },
        { BoardText.Fill(3, "g16:8,4|g8:|4,2,2"), "the balls add up to 20, short of the 24 the goals want" },
        { BoardText.Fill(2, "g8:|g8:|16"), "the balls add up to the goals, so all end in them, but the N16 is past both" },
        { BoardText.Reduce(BallNumber.N16, 3, "8,4|2|"), "the sum is 14, not 16" },
        { BoardText.Reduce(BallNumber.N8, 3, "16|4,2|"), "a ball past the goal never shrinks" },
        { BoardText.Reduce(BallNumber.N8, 3, "G8:8|4|"), "a ball is left beside the finished tube, which never takes it" },
    };

    [Theory]
    [MemberData(nameof(CountedLost))]
    public void A_count_that_cannot_come_out_tells_a_lost_board_without_a_search(PuzzleBoard board, string why)
    {
        Assert.True(SearchBoundTests.Estimate(board) == SearchBound.Dead, why);
        var solver = new ShortestSolver(board);
        Assert.True(solver.IsLost(board), why);
        Assert.Equal(0, solver.Expanded);
        Assert.Equal(-1, SolverReferenceTests.Shortest(board));
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, 31)]
    [InlineData(GoalKind.FillTestTube, 32)]
    [InlineData(GoalKind.FillTestTube, 33)]
    public void Neither_the_counting_nor_the_search_calls_a_winnable_board_lost(GoalKind kind, int seed)
    {
        var random = new Random(seed);
        int lost = 0, counted = 0, winnable = 0;
        for (int i = 0; i < 150; i++)
        {
            var start = SolverReferenceTests.RandomBoard(random, kind);
            // The board and the positions a few random moves reach from it.
            var board = start;
            for (int step = 0; step < 6 && !board.IsCleared; step++)
            {
                if (SolverReferenceTests.Shortest(board) is { } shortest)
                {
                    bool dead = SearchBoundTests.Estimate(board) == SearchBound.Dead;
                    bool isLost = new ShortestSolver(start).IsLost(board);
                    Assert.Equal(shortest < 0, isLost);
                    Assert.False(dead && shortest >= 0, $"{board}: the counting calls it lost, but it is won in {shortest}");
                    if (shortest < 0) lost++;
                    else winnable++;
                    if (dead) counted++;
                }
                var legal = PuzzleRules.LegalMoves(board).ToList();
                if (legal.Count == 0) break;
                var (from, to) = legal[random.Next(legal.Count)];
                board = PuzzleRules.Move(board, from, to).After;
            }
        }
        Assert.True(lost > 10 && winnable > 10 && counted > 0, $"{lost} lost ({counted} by counting) and {winnable} winnable positions");
    }

    [Fact]
    public void A_deal_lost_from_its_start_is_told_before_a_move_and_once_proved_at_once()
    {
        // The counts come out (2 + 2 + 4 = 8), but the full tube's N4 and the lone N2 can only trade places.
        var start = BoardText.Reduce(BallNumber.N8, 2, "2,4|2");
        Assert.NotEqual(SearchBound.Dead, SearchBoundTests.Estimate(start));
        Assert.Equal(-1, SolverReferenceTests.Shortest(start));
        var solver = new ShortestSolver(start);

        Assert.Equal(SolveOutcome.Lost, solver.Prepare().Outcome);
        long expanded = solver.Expanded;
        Assert.True(solver.IsLost(start));
        Assert.Null(solver.Distance(start));
        Assert.Equal(expanded, solver.Expanded);
    }
}
