/*
 * Puts ShortestSolver's answers beside independent ones: the plain search in SolverReferenceTests,
 * the moves PuzzleRules accepts, and a newly built solver asked the same question. A solver is
 * constructed from the start of a deal and may then be asked about that start or positions reached
 * from it. Hint, Distance, IsLost and Solution must tell one consistent story about a position.
 * Prepare and Ponder do work ahead of a question, and the tests require that this leaves the
 * answers unchanged. Random boards and games use fixed seeds, so a failure can be repeated.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

/// <summary>
/// The solver of a deal against breadth-first search over the rules alone: distances, lost positions, hints
/// on a shortest win and whole solutions; and that a hint depends on the position alone, not on what was
/// asked before, nor on the thread or the load.
/// </summary>
public sealed class ShortestSolverTests
{
    /// <summary>Random small boards with their breadth-first distance (-1: no win), cleared boards left out.</summary>
    private static IEnumerable<(PuzzleBoard Board, int Shortest)> ReferenceBoards(GoalKind kind, int seed, int count)
    {
        // The count is the number of boards drawn, not yielded, since some are skipped below.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var board = SolverReferenceTests.RandomBoard(random, kind);
            // A null from the reference search skips the board, while -1 passes the pattern and is
            // yielded as a board without a win.
            if (board.IsCleared || SolverReferenceTests.Shortest(board) is not { } shortest) continue;
            yield return (board, shortest);
        }
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, 11)]
    [InlineData(GoalKind.ReduceToOne, 12)]
    [InlineData(GoalKind.FillTestTube, 13)]
    [InlineData(GoalKind.FillTestTube, 14)]
    public void Distances_hints_and_solutions_agree_with_breadth_first_search(GoalKind kind, int seed)
    {
        int won = 0, lost = 0;
        foreach (var (board, shortest) in ReferenceBoards(kind, seed, 120))
        {
            var solver = new ShortestSolver(board);
            var hint = solver.Hint(board);
            // Proof is demanded of lost boards too, so a solver that merely failed to find a win
            // does not pass.
            Assert.True(hint.Proved, $"{board}: {hint}");
            if (shortest < 0)
            {
                lost++;
                Assert.True(solver.IsLost(board), $"{board}: no win exists, but the solver says {hint}");
                Assert.Null(solver.Distance(board));
                Assert.False(hint.HasMove);
                Assert.True(solver.Solution(board).IsProvedLost);
                continue;
            }
            won++;
            Assert.Equal(HintVerdict.Winnable, hint.Verdict);
            Assert.Equal(shortest, hint.MovesToWin);
            Assert.Equal(shortest, solver.Distance(board));
            Assert.False(solver.IsLost(board));

            // The hinted move leaves a win one move shorter, by the plain search too.
            var after = PuzzleRules.Move(board, hint.From, hint.To);
            Assert.True(after.Accepted);
            // When one move is enough, the expected distance afterwards is 0, the cleared board
            // itself.
            Assert.Equal(shortest - 1, SolverReferenceTests.Shortest(after.After));

            var solution = solver.Solution(board);
            Assert.Equal(SolveOutcome.Shortest, solution.Outcome);
            Assert.Equal(shortest, solution.Moves.Count);
            // The right number of moves does not show that they work, so the solution is replayed
            // through the rules and must end on a cleared board.
            var played = board;
            foreach (var move in solution.Moves)
            {
                var outcome = PuzzleRules.Move(played, move.From, move.To);
                Assert.True(outcome.Accepted, $"{played}: {move} is refused ({outcome.Refusal})");
                played = outcome.After;
            }
            Assert.True(played.IsCleared);
        }
        // Skipped boards could leave little to compare, so a minimum of won boards is required,
        // and for FillTestTube at least one lost board as well.
        Assert.True(won > 20, $"only {won} won boards were compared");
        if (kind == GoalKind.FillTestTube) Assert.True(lost > 0, "no lost board was compared");
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, 21)]
    [InlineData(GoalKind.FillTestTube, 22)]
    public void The_hint_of_a_position_is_the_same_whatever_was_asked_before(GoalKind kind, int seed)
    {
        var random = new Random(seed);
        // The distance is dropped, so boards without a win take part and their hints are compared
        // too.
        foreach (var (start, _) in ReferenceBoards(kind, seed, 60))
        {
            // One solver follows a random game, prepared, pondering and asked at every step; each position is
            // also asked of a solver that knows nothing yet.
            var played = new ShortestSolver(start);
            played.Prepare();
            var board = start;
            for (int step = 0; step < 8 && !board.IsCleared; step++)
            {
                var legal = PuzzleRules.LegalMoves(board).ToList();
                if (legal.Count == 0) break;
                // Pondering is given the board before the random move, while the hint is asked for
                // the board after it.
                played.Ponder(board, CancellationToken.None);
                var (from, to) = legal[random.Next(legal.Count)];
                board = PuzzleRules.Move(board, from, to).After;
                if (board.IsCleared) break;
                // The fresh solver is built from the start, not from the current board, so both
                // solvers serve the same deal and differ only in what they were asked before. The
                // whole answer is compared, not just the move.
                Assert.Equal(new ShortestSolver(start).Hint(board), played.Hint(board));
            }
        }
    }

    [Fact]
    public void The_hint_and_solution_of_a_hand_made_stage_are_pinned()
    {
        // Stage 10, as shipped: the first move and the fewest moves, on every machine.
        var board = BoardText.Fill(4, "g32:16,8 | g16:4,2 | g8:4 | 8,4,2,8");
        var solver = new ShortestSolver(board);

        // Prepare returns the solution of the position the solver was built with.
        var solution = solver.Prepare();

        Assert.Equal(SolveOutcome.Shortest, solution.Outcome);
        Assert.Equal(solver.Distance(board), solution.Moves.Count);
        // Hint and Solution must agree on the first move, even where several shortest wins exist.
        Assert.Equal(new SolverMove(solver.Hint(board).From, solver.Hint(board).To), solution.Moves[0]);
        // A second solver that was never prepared has to arrive at the same moves in the same
        // order.
        Assert.Equal(solution.Moves, new ShortestSolver(board).Solution(board).Moves);
    }

    public static TheoryData<PuzzleBoard> ClearedStarts => new()
    {
        BoardText.Fill(3, "2 | 4"),                        // FillTestTube without goal tubes
        BoardText.Fill(3, "G8:8 | 4,2 | "),                // every goal met as the tubes were filled
        BoardText.Reduce(BallNumber.N8, 3, "8 | | "),      // ReduceToOne, starting with the single goal ball
    };

    [Theory]
    [MemberData(nameof(ClearedStarts))]
    public void A_start_that_already_meets_its_clear_condition_is_won_by_its_first_move(PuzzleBoard start)
    {
        var solver = new ShortestSolver(start);

        var hint = solver.Hint(start);
        var solution = solver.Solution(start);

        // The ends are copied from the answer itself, so this line fixes the verdict, the distance
        // of 1 and the proof; the rules check the move below.
        Assert.Equal(new HintAnswer(HintVerdict.Winnable, hint.From, hint.To, 1, true), hint);
        Assert.True(hint.HasMove);
        // With playOver left out, a board that already meets its condition would refuse the move
        // as StageCleared.
        var move = PuzzleRules.Move(start, hint.From, hint.To, playOver: false);
        Assert.True(move.Accepted);
        Assert.True(move.StageCleared);
        Assert.Equal(1, solver.Distance(start));
        Assert.Equal([new SolverMove(hint.From, hint.To)], solution.Moves);
    }

    [Fact]
    public void A_cleared_start_with_no_move_at_all_has_no_win()
    {
        // With a single tube, any move would have the same tube at both ends. The goal ball is
        // there, but a win takes a move, so the start counts as lost.
        var start = BoardText.Reduce(BallNumber.N8, 3, "8");

        Assert.Equal(HintVerdict.NoLegalMove, new ShortestSolver(start).Hint(start).Verdict);
        Assert.True(new ShortestSolver(start).IsLost(start));
    }

    [Fact]
    public void A_board_too_large_for_the_search_gets_a_win_that_says_it_may_not_be_the_shortest()
    {
        var board = BoardText.Fill(4, "g64:8,2 | g32:2,16,2 | g16:8,4 | 16,4,2,4 | 2,4 | 2,4 | 2,4,2 | 2,16,2,4");
        // The low maxStored keeps the solver from proving its answer on this board, so it must
        // fall back to a win marked as unproved.
        var solver = new ShortestSolver(board, maxStored: 2_000);

        var hint = solver.Hint(board);
        var solution = solver.Solution(board);

        Assert.Equal(HintVerdict.Winnable, hint.Verdict);
        Assert.False(hint.Proved);
        Assert.True(PuzzleRules.Move(board, hint.From, hint.To).Accepted);
        Assert.Equal(SolveOutcome.BestFound, solution.Outcome);
        // Only the lower limit of 14 is checked, so a fallback that finds a shorter win than
        // before still passes.
        Assert.True(solution.Moves.Count >= 14, $"a win of {solution.Moves.Count} moves, but none has fewer than 14");
    }

    [Fact]
    public void A_cancelled_question_gives_up_and_names_no_move()
    {
        var board = BoardText.Fill(4, "g64:8,2 | g32:2,16,2 | g16:8,4 | 16,4,2,4 | 2,4 | 2,4 | 2,4,2 | 2,16,2,4");
        using var cancel = new CancellationTokenSource();
        // Cancelling before the question is asked keeps the result independent of timing.
        cancel.Cancel();

        var hint = new ShortestSolver(board).Hint(board, cancel.Token);

        Assert.Equal(HintVerdict.GaveUp, hint.Verdict);
        Assert.False(hint.HasMove);
        // The same cancellation is reported as GaveUp by a hint and as Cancelled by a solution.
        Assert.Equal(SolveOutcome.Cancelled, new ShortestSolver(board).Solution(board, cancel.Token).Outcome);
    }

    [Fact]
    public void A_board_of_another_shape_is_refused()
    {
        var solver = new ShortestSolver(BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|"));

        // The balls stay the same in these three boards. The first has capacity 4 instead of 3,
        // the second the goal 32 instead of 16, and the third a goal tube under the other goal
        // kind.
        Assert.Throws<ArgumentException>(() => solver.Hint(BoardText.Reduce(BallNumber.N16, 4, "2,8|4,2|")));
        Assert.Throws<ArgumentException>(() => solver.Hint(BoardText.Reduce(BallNumber.N32, 3, "2,8|4,2|")));
        Assert.Throws<ArgumentException>(() => solver.Hint(BoardText.Fill(3, "g16:2,8|4,2|")));
    }

    [Fact]
    public async Task Questions_asked_while_it_ponders_on_other_threads_get_the_answers_of_a_fresh_solver()
    {
        var start = BoardText.Fill(4, "g32:16,8 | g16:4,2 | g8:4 | 8,4,2,8");
        var positions = new List<PuzzleBoard> { start };
        var random = new Random(3);
        for (int i = 0; i < 12; i++)
        {
            var legal = PuzzleRules.LegalMoves(positions[^1]).ToList();
            var (from, to) = legal[random.Next(legal.Count)];
            var next = PuzzleRules.Move(positions[^1], from, to).After;
            // Stopping at a position without moves keeps the list of legal moves non-empty for the
            // next draw, which would otherwise index into nothing.
            if (next.IsCleared || !PuzzleRules.HasLegalMove(next)) break;
            positions.Add(next);
        }
        var shared = new ShortestSolver(start);
        using var stop = new CancellationTokenSource();
        // ToArray starts the tasks at once; a lazy query would not ponder until it was enumerated,
        // after the hints.
        var pondering = positions.Select(p => Task.Run(() => shared.Ponder(p, stop.Token))).ToArray();

        // WhenAll returns the answers in the order of the positions, whichever finishes first, so
        // they can be compared as a sequence.
        var answers = await Task.WhenAll(positions.Select(p => Task.Run(() => shared.Hint(p))));
        // Pondering is stopped only once every answer is in, so it can run alongside the
        // questions. Its tasks are then awaited, so none outlives the test or its token source.
        await stop.CancelAsync();
        await Task.WhenAll(pondering);

        Assert.Equal(positions.Select(p => new ShortestSolver(start).Hint(p)), answers);
    }

    [Fact]
    public void A_hint_service_of_a_deal_answers_with_the_deal_s_solver()
    {
        var board = BoardText.Fill(4, "g32:16,8 | g16:4,2 | g8:4 | 8,4,2,8");
        var service = new HintService(new ShortestSolver(board));

        // The service has a solver of its own, so equality with a separate one shows that it
        // passes the answer on unchanged.
        Assert.Equal(new ShortestSolver(board).Hint(board), service.Solve(board));
    }
}
