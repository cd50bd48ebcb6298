using App.Configurations;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.Tests.Content;

namespace App.Tests.Model;

/// <summary>What a move does on a board: refusals, fusions, landing slot, goals met and the clear.</summary>
[Collection(SharedRandomCollection.Name)]
public sealed class MoveRulesTests
{
    [Theory]
    [InlineData("4,2|2", 0, 2, MoveRefusal.NoSuchTube)]
    [InlineData("4,2|2", -1, 0, MoveRefusal.NoSuchTube)]
    [InlineData("|2", 0, 1, MoveRefusal.EmptySource)]
    [InlineData("4,2|2", 0, 0, MoveRefusal.SameTube)]
    [InlineData("4,8,2|4", 1, 0, MoveRefusal.DestinationFull)]   // full, top 2 differs from 4
    [InlineData("G8:8|4,4", 0, 1, MoveRefusal.SourceFinished)]
    [InlineData("G8:8|4,2", 1, 0, MoveRefusal.DestinationFinished)]
    [InlineData("32|2", 1, 0, MoveRefusal.StageCleared)]           // a stage cleared at once
    public void A_refused_move_says_why_and_leaves_the_board_as_it_was(string layout, int from, int to, MoveRefusal refusal)
    {
        var board = layout.StartsWith("32", StringComparison.Ordinal)
            ? BoardText.Fill(3, layout)
            : BoardText.Reduce(BallNumber.N16, 3, layout);

        var outcome = PuzzleRules.Move(board, from, to);

        Assert.False(outcome.Accepted);
        Assert.Equal(refusal, outcome.Refusal);
        Assert.Same(board, outcome.After);
        Assert.Empty(outcome.Fusions);
        Assert.Null(outcome.Ball);
        Assert.DoesNotContain((from, to), PuzzleRules.LegalMoves(board));
    }

    public static TheoryData<PuzzleBoard, int, int> ClearedStarts => new()
    {
        { BoardText.Fill(3, "32|2"), 1, 0 },                       // FillTestTube without goal tubes
        { BoardText.Fill(3, "G8:8|4,2|"), 1, 2 },                  // its only goal met as the tubes were filled
        { BoardText.Reduce(BallNumber.N8, 3, "8||"), 0, 1 },       // ReduceToOne, starting with the single goal ball
    };

    [Theory]
    [MemberData(nameof(ClearedStarts))]
    public void A_start_that_meets_its_clear_condition_plays_and_its_first_move_clears_it(PuzzleBoard start, int from, int to)
    {
        var outcome = PuzzleRules.Move(start, from, to, playOver: false);

        Assert.True(outcome.Accepted, outcome.Refusal.ToString());
        Assert.True(outcome.StageCleared);
        Assert.Contains((from, to), PuzzleRules.LegalMoves(start, playOver: false));
        Assert.True(PuzzleRules.HasLegalMove(start, playOver: false));
        // Once a move has cleared the stage, play is over and every move is refused as such.
        Assert.Equal(MoveRefusal.StageCleared, PuzzleRules.Move(outcome.After, to, from, playOver: true).Refusal);
        Assert.Empty(PuzzleRules.LegalMoves(outcome.After, playOver: true));
    }

    [Fact]
    public void Play_over_refuses_even_a_move_the_tubes_would_take()
    {
        var board = BoardText.Reduce(BallNumber.N16, 3, "4,2|2|");

        Assert.Equal(MoveRefusal.StageCleared, PuzzleRules.Move(board, 1, 0, playOver: true).Refusal);
        Assert.True(PuzzleRules.Move(board, 1, 0, playOver: false).Accepted);
        Assert.Equal(PuzzleRules.LegalMoves(board), PuzzleRules.LegalMoves(board, playOver: false));
    }

    public static TheoryData<string, int, int, string, int, string, bool, bool> Moves => new()
    {
        // layout, from, to, board after, landing slot, fusions as "number>into@slot", goal met, cleared
        { "4,2|2|", 1, 2, "4,2||2", 0, "", false, false },
        { "8,4,2|2|", 1, 0, "16||", 2, "2>4@2 4>8@1 8>16@0", false, true },           // the chain runs down to the bottom
        { "4,8,2|2|", 1, 0, "4,8,4||", 2, "2>4@2", false, false },                   // a full tube takes an equal top
        { "2,2|4|", 1, 0, "2,2,4||", 2, "", false, false },                          // only the two top balls are compared
        { "g8:4|4|2", 1, 0, "G8:8||2", 0, "4>8@0", true, true },                    // a fusion down to one ball meets the last goal
        { "g8:|8|4,4|g4:", 1, 0, "G8:8||4,4|g4:", 0, "", true, false },             // a goal met by a push into an empty tube
        { "g8:2|4|2", 0, 2, "g8:|4|4", 0, "2>4@0", false, false },                  // lifting from a goal tube
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_accepted_move_reports_its_landing_fusions_goal_and_clear(string layout, int from, int to, string after, int landing,
        string fusions, bool goalMet, bool cleared)
    {
        var board = layout.StartsWith('g') ? BoardText.Fill(3, layout) : BoardText.Reduce(BallNumber.N16, 3, layout);
        var expected = layout.StartsWith('g') ? BoardText.Fill(3, after) : BoardText.Reduce(BallNumber.N16, 3, after);

        var outcome = PuzzleRules.Move(board, from, to);

        Assert.True(outcome.Accepted);
        Assert.Equal(expected, outcome.After);
        Assert.Equal(board.Tubes[from].Top, outcome.Ball);
        Assert.Equal(landing, outcome.LandingSlot);
        Assert.Equal(fusions, string.Join(' ', outcome.Fusions.Select(f => $"{f.Number.GetNumber()}>{f.Into.GetNumber()}@{f.Slot}")));
        Assert.Equal(goalMet, outcome.GoalMet);
        Assert.Equal(cleared, outcome.StageCleared);
        Assert.Equal(cleared, PuzzleRules.IsCleared(outcome.After));
        Assert.Contains((from, to), PuzzleRules.LegalMoves(board));
    }

    [Theory]
    [InlineData("8,4,2|2||g16:")]
    [InlineData("G8:8|4,4|4,2,2|")]
    [InlineData("4,8,2|2,4,8|8,2,4")]   // every tube full, no equal tops
    public void The_legal_moves_are_exactly_the_moves_the_rules_accept(string layout)
    {
        var board = BoardText.Fill(3, layout);
        var accepted = new List<(int, int)>();
        for (int from = 0; from < board.Tubes.Count; from++)
            for (int to = 0; to < board.Tubes.Count; to++)
                if (PuzzleRules.Move(board, from, to).Accepted) accepted.Add((from, to));

        Assert.Equal(accepted, PuzzleRules.LegalMoves(board));
        Assert.Equal(accepted.Count > 0, PuzzleRules.HasLegalMove(board));
    }

    [Theory]
    [InlineData("g2048:|1024|", 1, 0)]          // one ball, of another number
    [InlineData("g2048:1024|2048|", 1, 0)]      // two balls, one of them the goal's
    [InlineData("g2048:2048|2048|", 1, 0)]      // the goal's ball fuses on past it
    [InlineData("g8:8,4,2|4|", 0, 1)]           // taking balls out leaves one goal ball, but no push did
    public void A_goal_is_met_only_by_a_push_that_leaves_exactly_one_ball_of_its_number(string layout, int from, int to)
    {
        var board = BoardText.Fill(4, layout);

        var outcome = PuzzleRules.Move(board, from, to);
        var again = PuzzleRules.Move(outcome.After, from, to);

        Assert.True(outcome.Accepted);
        Assert.False(outcome.GoalMet);
        Assert.False(outcome.After.Tubes[0].GoalMet);
        // Lifting the last ball above the goal's out of the tube meets nothing either.
        if (again.Accepted) Assert.False(again.After.Tubes[0].GoalMet);
    }

    [Fact]
    public void A_goal_met_while_filling_is_met_by_any_push_on_the_way()
    {
        Assert.True(PuzzleRules.IsMetWhileFilling([BallNumber.N16, BallNumber.N4, BallNumber.N2], BallNumber.N16));
        Assert.False(PuzzleRules.IsMetWhileFilling([BallNumber.N4, BallNumber.N16], BallNumber.N16));
        Assert.False(PuzzleRules.IsMetWhileFilling([], BallNumber.N16));
    }

    /// <summary>
    /// Random legal moves on every shipped stage, made by the built stage's game and shown on its tubes, and
    /// through the rules alone: the game's board, the tubes and the rules' board agree after every move.
    /// </summary>
    [Fact]
    public void Random_play_on_every_shipped_stage_keeps_the_built_stage_and_the_rules_in_step()
    {
        int last;
        using (var config = new ModelHost()) last = GameConfigRepository.Load()?.LastStageNo ?? 0;
        Assert.True(last > 0, "the game record names no stages");
        var random = new Random(12);
        int played = 0;
        for (int stageNo = 1; stageNo <= last; stageNo++)
        {
            using var stageModel = new ModelHost();
            stageModel.Initialize(stageNo);
            var board = stageModel.Stage.Shown();
            Assert.Equal(board, stageModel.Stage.Board);
            for (int step = 0; step < 40; step++)
            {
                var legal = PuzzleRules.LegalMoves(board).ToList();
                if (legal.Count == 0) break;
                var (from, to) = legal[random.Next(legal.Count)];
                var outcome = PuzzleRules.Move(board, from, to);
                Assert.True(outcome.Accepted);
                StagePlayer.Play(stageModel, [new SolverMove(from, to)]);
                board = outcome.After;
                played++;
                Assert.Equal(board, stageModel.Stage.Shown());
                Assert.Equal(board, stageModel.Stage.Board);
                Assert.Equal(outcome.StageCleared, stageModel.Stage.DidClear());
            }
        }
        Assert.True(played > last * 10, $"only {played} moves were played");
    }
}
