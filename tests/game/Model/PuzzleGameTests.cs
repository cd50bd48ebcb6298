/*
 * Drives PuzzleGame through TryMove, Undo, Redo and Replay on boards that BoardText parses from
 * text, with no host or scene involved. Tests on the common deal call Start(), which parses a new
 * board each time, so comparisons with it are by value. The expected boards are written out by
 * hand in the same notation, tubes separated by bars and balls bottom first. The later tests cover
 * the wording of refusals and which refusal wins when several apply.
 */
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.Tests.Model;

/// <summary>A stage being played on plain values: moves, undo and redo, the refusals and their words.</summary>
public sealed class PuzzleGameTests
{
    // Tube 0 holds 8 and 4 (bottom first), tube 1 a 4, tube 2 is empty; the goal is one 16.
    private static PuzzleBoard Start() => BoardText.Reduce(BallNumber.N16, 3, "8,4|4|");

    [Fact]
    public void A_move_advances_the_board_and_the_history_and_a_refused_one_changes_nothing()
    {
        var game = new PuzzleGame(Start());
        int changes = 0;
        game.Changed += () => changes++;

        // The refused move goes first, so the single Changed call counted below can only come from
        // the accepted one.
        var refused = game.TryMove(0, 0);
        // The 4 lands on the 4 of tube 0 and makes 8, which fuses with the 8 below it into 16.
        // That leaves one ball of the goal number, so this single move also clears the stage.
        var made = game.TryMove(1, 0);

        Assert.Equal(MoveRefusal.SameTube, refused.Refusal);
        Assert.True(made.Accepted);
        Assert.Equal(BoardText.Reduce(BallNumber.N16, 3, "16||"), game.Board);
        Assert.Equal([made], game.Moves);
        Assert.Equal(1, game.MoveCount);
        Assert.Equal(1, changes);
        Assert.True(game.IsCleared);
        Assert.Equal(Start(), game.Start);
    }

    [Fact]
    public void Undo_and_redo_walk_the_history_and_a_new_move_drops_what_could_be_redone()
    {
        var game = new PuzzleGame(Start());
        var first = game.TryMove(0, 2);   // 8 | 4 | 4
        var second = game.TryMove(1, 2);  // 8 |  | 8

        // Undo hands back the same outcome object that TryMove returned, newest move first.
        Assert.Same(second, game.Undo());
        Assert.Same(first, game.Undo());
        Assert.Equal(Start(), game.Board);
        Assert.Null(game.Undo());
        Assert.Equal(MoveRefusal.NothingToUndo, game.UndoRefusal);
        // Undone runs in the order the moves were taken back, second then first, so the next move
        // to redo is its last entry.
        Assert.Equal([first, second], game.Undone.Reverse());

        // Only the first move is made again here; the second stays undone, which is why CanRedo
        // still holds.
        var again = game.Redo();
        Assert.Equal(first.After, again!.After);
        Assert.Equal((first.From, first.To), (again.From, again.To));
        Assert.True(game.CanRedo);

        // This has the same ends as the undone second move, yet it counts as a new move and
        // empties the redo list.
        game.TryMove(1, 2); // a new move: the undone second move is gone
        Assert.False(game.CanRedo);
        Assert.Equal(MoveRefusal.NothingToRedo, game.RedoRefusal);
        Assert.Null(game.Redo());
    }

    [Fact]
    public void A_cleared_stage_takes_nothing_back_and_makes_nothing_more()
    {
        var game = new PuzzleGame(Start());
        game.TryMove(1, 0);
        Assert.True(game.IsCleared);

        // The history does hold a move, but a cleared stage is reported before the history is
        // considered.
        Assert.Equal(MoveRefusal.StageCleared, game.UndoRefusal);
        Assert.Null(game.Undo());
        // Tube 0 holds the 16 and tube 1 is empty, so nothing but the clear stands in the way of
        // this move.
        Assert.Equal(MoveRefusal.StageCleared, game.Judge(0, 1));
        Assert.False(game.CanLift(0));
    }

    [Fact]
    public void A_replay_reaches_the_board_the_moves_reach_and_names_a_move_that_is_refused()
    {
        // The first move puts a 4 into the empty tube 2 and the second fuses another 4 onto it,
        // leaving two separate 8s and no clear.
        var game = PuzzleGame.Replay(Start(), [(0, 2), (1, 2)]);

        Assert.Equal(BoardText.Reduce(BallNumber.N16, 3, "8||8"), game.Board);
        Assert.Equal(2, game.MoveCount);
        // Tube 2 has received a 4 by the second move, so the refusal is for equal ends and not for
        // an empty source. The message counts moves from one but tubes from zero.
        var error = Assert.Throws<ArgumentException>(() => PuzzleGame.Replay(Start(), [(0, 2), (2, 2)]));
        Assert.StartsWith("Move 2 (2-2) is refused: tube 2 is both ends of the move.", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(MoveRefusal.NoSuchTube, 0, 5, "tube 5 does not exist; the stage has tubes 0 to 2")]
    [InlineData(MoveRefusal.NoSuchTube, -1, 0, "tube -1 does not exist; the stage has tubes 0 to 2")]
    [InlineData(MoveRefusal.StageCleared, 0, 1, "the stage is already cleared")]
    [InlineData(MoveRefusal.SourceFinished, 0, 1, "tube 0 is finished")]
    [InlineData(MoveRefusal.EmptySource, 2, 1, "tube 2 is empty")]
    [InlineData(MoveRefusal.SameTube, 1, 1, "tube 1 is both ends of the move")]
    [InlineData(MoveRefusal.DestinationFinished, 1, 0, "tube 0 is finished")]
    [InlineData(MoveRefusal.DestinationFull, 0, 1, "tube 1 is full and its top ball differs")]
    [InlineData(MoveRefusal.NothingToUndo, 0, 0, "there is no move to undo")]
    [InlineData(MoveRefusal.NothingToRedo, 0, 0, "there is no undone move to redo")]
    [InlineData(MoveRefusal.None, 0, 1, "")]
    public void Every_refusal_has_its_words(MoveRefusal refusal, int from, int to, string words)
    {
        // The last argument is the number of tubes, which gives the "0 to 2" in the words for a
        // missing tube. No board is passed, so the rows need not describe reachable positions.
        Assert.Equal(words, PuzzleGame.Explain(refusal, from, to, 3));
    }

    [Fact]
    public void Every_refusal_in_the_table_has_words()
    {
        // Walking the enum itself makes a newly added refusal fail here until Explain has words
        // for it.
        foreach (var refusal in Enum.GetValues<MoveRefusal>().Where(r => r != MoveRefusal.None))
            Assert.False(string.IsNullOrEmpty(PuzzleGame.Explain(refusal, 0, 1, 3)), $"{refusal} has no words");
    }

    [Theory]
    [InlineData("4,2|2", 0, 5, MoveRefusal.NoSuchTube)]
    [InlineData("|2", 0, 0, MoveRefusal.EmptySource)]      // an empty tube is empty before it is both ends
    [InlineData("G8:8|4", 0, 7, MoveRefusal.NoSuchTube)]   // a tube that does not exist comes before a finished one
    public void A_move_is_judged_in_one_order(string layout, int from, int to, MoveRefusal refusal)
    {
        var game = new PuzzleGame(BoardText.Reduce(BallNumber.N16, 3, layout));

        // Judge must foresee the refusal that TryMove then gives, and neither may add to the
        // history.
        Assert.Equal(refusal, game.Judge(from, to));
        Assert.Equal(refusal, game.TryMove(from, to).Refusal);
        Assert.Equal(0, game.MoveCount);
    }
}
