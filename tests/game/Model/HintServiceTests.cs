/*
 * Checks hints and the solver's quick search on small text boards and two hard ones.
 * HintServiceTests calls Solve directly for the verdicts, then Request and HintTicket for answers
 * that arrive through a Completion task. QuickSearchTests gives the solver no proof time and
 * compares its result with a full search and with the hint made from the same budget. In the
 * layouts tubes are split by a bar and balls run bottom first, so the last number is the top.
 */
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

public sealed class HintServiceTests
{
    /// <summary>
    /// Only Solve is called on this shared service. Tests that call Request make their own, because
    /// a request cancels the one before it on the same service.
    /// </summary>
    private static readonly HintService s_hints = new(new SolverBudget(200_000));

    /// <summary>
    /// The number is the length of a shortest win, or 0 when there is no move to hint. In the first
    /// row the 8 goes to the empty tube, the 2 left behind drops on 4,2 and fuses up to 8, and the
    /// two 8s make 16: three moves.
    /// </summary>
    public static TheoryData<PuzzleBoard, HintVerdict, int> Verdicts => new()
    {
        { BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|"), HintVerdict.Winnable, 3 },
        { BoardText.Fill(4, "g16:8,4|g8:|4,2,2,4"), HintVerdict.Winnable, 4 },
        { BoardText.Reduce(BallNumber.N8, 2, "8|"), HintVerdict.Winnable, 0 },             // cleared already
        { BoardText.Fill(2, "g4:|8,2"), HintVerdict.Lost, 0 },                              // one N2 never makes an N4
        { BoardText.Reduce(BallNumber.N16, 2, "4,2|2,8"), HintVerdict.NoLegalMove, 0 },     // full, different tops
        { BoardText.Fill(3, "G8:8|4,2,2"), HintVerdict.Winnable, 0 },                       // every goal met
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_hint_names_the_first_move_of_a_shortest_win_or_says_why_there_is_none(PuzzleBoard board, HintVerdict verdict, int movesToWin)
    {
        var answer = s_hints.Solve(board);

        Assert.Equal(verdict, answer.Verdict);
        Assert.Equal(movesToWin, answer.MovesToWin);
        Assert.True(answer.Proved);
        // A cleared board is Winnable in 0 moves, so it belongs with the lost and stuck boards in
        // the branch that expects no move.
        if (verdict == HintVerdict.Winnable && movesToWin > 0)
        {
            // The hinted move is legal and leaves a win one move shorter.
            var outcome = PuzzleRules.Move(board, answer.From, answer.To);
            Assert.True(outcome.Accepted);
            var next = s_hints.Solve(outcome.After);
            Assert.Equal(HintVerdict.Winnable, next.Verdict);
            Assert.Equal(movesToWin - 1, next.MovesToWin);
        }
        else
        {
            Assert.False(answer.HasMove);
        }
    }

    [Fact]
    public void Following_the_hints_clears_the_board_in_the_promised_number_of_moves()
    {
        // Four moves are needed: the top 4 completes the 16 (4+4=8, 8+8=16), then 2, 2 and 4 go
        // one by one into the g8 tube and fuse to 8.
        var board = BoardText.Fill(4, "g16:8,4|g8:|4,2,2,4");
        int promised = s_hints.Solve(board).MovesToWin;
        int moves = 0;
        while (!board.IsCleared)
        {
            var answer = s_hints.Solve(board);
            Assert.True(answer.HasMove);
            board = PuzzleRules.Move(board, answer.From, answer.To).After;
            // A refused move returns the same board, so this bound also keeps the loop from
            // running forever if a hint is bad.
            Assert.True(++moves <= promised);
        }
        Assert.Equal(promised, moves);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_gives_up_honestly()
    {
        var hints = new HintService(new SolverBudget(1));
        var answer = hints.Solve(BoardText.Fill(4, "g16:8,4|g8:|4,2,2,4"));

        // Running out of budget must stay distinct from Lost: this board can be won, so a Lost
        // verdict here would be false.
        Assert.Equal(HintVerdict.GaveUp, answer.Verdict);
        Assert.False(answer.Proved);
        Assert.False(answer.HasMove);
    }

    [Fact]
    public async Task A_requested_hint_arrives_on_its_ticket_and_a_cancelled_one_never_does()
    {
        var hints = new HintService(new SolverBudget(200_000));
        var board = BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|");

        var first = hints.Request(board);
        first.Cancel();
        var second = hints.Request(board);
        await second.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        // A cancelled ticket's Completion still ends, and without throwing. Waiting for it means
        // the null answer below is read after the work has ended, not merely too early.
        await first.Completion.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(second.IsDone);
        Assert.Equal(hints.Solve(board), second.Answer);
        Assert.Same(board, second.Board);
        Assert.False(first.IsDone);
        Assert.Null(first.Answer);
        Assert.True(first.IsCancelled);
    }

    [Fact]
    public async Task A_search_that_fails_is_done_with_a_gave_up_answer_and_its_error()
    {
        var ticket = new HintTicket(BoardText.Reduce(BallNumber.N8, 3, "4,2|2"));
        ticket.Start(_ => throw new InvalidOperationException("broken search"));
        // The failure shows up twice: awaiting Completion rethrows it, while the ticket itself
        // still ends with an answer and keeps the exception. A timeout would raise a different
        // exception type and fail here.
        await Assert.ThrowsAsync<InvalidOperationException>(() => ticket.Completion.WaitAsync(TimeSpan.FromSeconds(10)));

        Assert.True(ticket.IsDone);
        Assert.Equal(HintVerdict.GaveUp, ticket.Answer!.Value.Verdict);
        Assert.False(ticket.Answer!.Value.Proved);
        Assert.Equal("broken search", ticket.Error!.Message);
    }

    [Fact]
    public async Task A_new_request_cancels_the_one_before_it()
    {
        var hints = new HintService(new SolverBudget(200_000));
        // Both boards can be won, so a null answer on the first ticket comes from the cancellation
        // and not from the search.
        var first = hints.Request(BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|"));
        var second = hints.Request(BoardText.Reduce(BallNumber.N8, 3, "4,2|2"));
        await Task.WhenAll(first.Completion, second.Completion).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(first.IsCancelled);
        Assert.Null(first.Answer);
        // The fields are verdict, from, to, moves to win and proved. Moving the 2 from tube 1 to
        // tube 0 gives 2+2=4 and 4+4=8, the goal, in one move.
        Assert.Equal(new HintAnswer(HintVerdict.Winnable, 1, 0, 1, true), second.Answer);
    }
}

public sealed class QuickSearchTests
{
    public static TheoryData<string> HardBoards => new()
    {
        // Eight tubes of four, random play on a hand-made stage: a shortest win of 14 moves takes thousands of positions to prove.
        "g64:8,2 | g32:2,16,2 | g16:8,4 | 16,4,2,4 | 2,4 | 2,4 | 2,4,2 | 2,16,2,4",
        "g64:8 | g32:2,16,2 | g16:8,16,8 | 16,4,2,4 | 2,16 | 4 | 2 | 2",
    };

    [Theory]
    [MemberData(nameof(HardBoards))]
    public void Out_of_proof_time_the_solver_settles_for_a_win_it_says_is_not_proved_shortest(string layout)
    {
        var board = BoardText.Fill(4, layout);
        // This proved length is the yardstick for the quick result, so the range checks below mean
        // something only once its outcome is Shortest.
        var shortest = new StageSolver(new SolverBudget(2_000_000)).Solve(board);
        // No time at all to prove: the quick search answers.
        var quick = new StageSolver(new SolverBudget(2_000_000, TimeSpan.FromSeconds(30), TimeSpan.Zero)).Solve(board);

        Assert.Equal(SolveOutcome.Shortest, shortest.Outcome);
        Assert.Equal(SolveOutcome.BestFound, quick.Outcome);
        // With a shortest win of 14 moves, the quick win may take 14 to 28.
        Assert.InRange(quick.Moves.Count, shortest.Moves.Count, shortest.Moves.Count * 2);
        // A lower bound above the proved shortest length would rule out a win that exists.
        Assert.InRange(quick.LowerBound, 0, shortest.Moves.Count);
        var played = board;
        foreach (var move in quick.Moves)
        {
            var outcome = PuzzleRules.Move(played, move.From, move.To);
            Assert.True(outcome.Accepted, outcome.Refusal.ToString());
            played = outcome.After;
        }
        Assert.True(played.IsCleared);

        var hint = new HintService(new SolverBudget(2_000_000, TimeSpan.FromSeconds(30), TimeSpan.Zero)).Solve(board);
        // Compares two separate searches, so it also relies on the quick search giving the same
        // first move and length for the same board each time.
        Assert.Equal(new HintAnswer(HintVerdict.Winnable, quick.Moves[0].From, quick.Moves[0].To, quick.Moves.Count, false), hint);
    }

    [Fact]
    public void The_quick_search_still_proves_a_lost_board_lost()
    {
        var board = BoardText.Fill(2, "g4:|8,2");
        // The 8 and the 2 can never fuse, so no 4 can appear. Even without proof time the answer
        // must be Lost, not an unproved give-up.
        var result = new StageSolver(new SolverBudget(2_000_000, TimeSpan.FromSeconds(30), TimeSpan.Zero)).Solve(board);

        Assert.Equal(SolveOutcome.Lost, result.Outcome);
    }
}
