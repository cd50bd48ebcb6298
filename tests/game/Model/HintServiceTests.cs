using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

public sealed class HintServiceTests
{
    private static readonly HintService s_hints = new(new SolverBudget(200_000));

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
        var board = BoardText.Fill(4, "g16:8,4|g8:|4,2,2,4");
        int promised = s_hints.Solve(board).MovesToWin;
        int moves = 0;
        while (!board.IsCleared)
        {
            var answer = s_hints.Solve(board);
            Assert.True(answer.HasMove);
            board = PuzzleRules.Move(board, answer.From, answer.To).After;
            Assert.True(++moves <= promised);
        }
        Assert.Equal(promised, moves);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_gives_up_honestly()
    {
        var hints = new HintService(new SolverBudget(1));
        var answer = hints.Solve(BoardText.Fill(4, "g16:8,4|g8:|4,2,2,4"));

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
        await first.Completion.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(second.IsDone);
        Assert.Equal(hints.Solve(board), second.Answer);
        Assert.Same(board, second.Board);
        Assert.False(first.IsDone);
        Assert.Null(first.Answer);
        Assert.True(first.IsCancelled);
    }

    [Fact]
    public async Task A_new_request_cancels_the_one_before_it()
    {
        var hints = new HintService(new SolverBudget(200_000));
        var first = hints.Request(BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|"));
        var second = hints.Request(BoardText.Reduce(BallNumber.N8, 3, "4,2|2"));
        await Task.WhenAll(first.Completion, second.Completion).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(first.IsCancelled);
        Assert.Null(first.Answer);
        Assert.Equal(new HintAnswer(HintVerdict.Winnable, 1, 0, 1, true), second.Answer);
    }
}
