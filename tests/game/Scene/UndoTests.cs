/*
 * Plays moves on small boards, takes them back and makes them again, and checks the balls, the
 * move count and the motion on the way. An undo is shown as a motion over many frames, so most
 * tests press keys through a helper that waits until play has settled; tests of what happens
 * during a motion queue the key on the host and tick for themselves. The first class covers
 * ordinary tubes and compares whole boards as text, and the second covers goal tubes, which fly
 * off once their goal is met.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.States;
using App.Tests.Model;
using Engine.Hosting;
using Engine.Input;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class UndoTests : IDisposable
{
    // Tube 0 holds 8 and 4 (bottom first), tube 1 a single 4, tube 2 is empty; tube 3 is full with a different top.
    private const string Board = "[8,4] [4] [] [2,8]";
    /// <summary>
    /// The first argument is the capacity. At 2, tubes 0 and 3 are both full, yet tube 0 still
    /// takes a 4, because it fuses with the 4 on top. The tubes must stay in step with the Board
    /// text.
    /// </summary>
    private GameWorld _game = new GameWorld(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8])).Start();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private GameState Play => _game.Play!;

    /// <summary>
    /// Writes the tubes in the form of Board, bottom ball first and an empty tube as [], so one
    /// comparison covers the whole position.
    /// </summary>
    private string Faces() => string.Join(" ", Enumerable.Range(0, _game.Tubes.Count).Select(i => "[" + string.Join(",", _game.Faces(i)) + "]"));

    /// <summary>
    /// A missing play state or a cleared stage also ends the wait, so a winning move does not run
    /// out the 500 frames.
    /// </summary>
    private void Settle() =>
        Assert.True(Host.RunUntil(() => _game.Play is null or { IsSettled: true } or { Current: GameState.State.Clear }, 500), "play never settled");

    /// <summary>
    /// The held keys go down before the key and come up after it, so the key arrives with its
    /// modifiers down. The tick lets play take the input before Settle looks; otherwise play could
    /// still count as settled from before the press.
    /// </summary>
    private void Press(Key key, params Key[] held)
    {
        foreach (var k in held) Host.Input.Enqueue(i => i.PressKey(k));
        Host.PressKey(key);
        foreach (var k in held) Host.Input.Enqueue(i => i.ReleaseKey(k));
        Host.Tick();
        Settle();
    }

    public static TheoryData<Key, Key[]> UndoKeys => new()
    {
        { Key.U, [] },
        { Key.Backspace, [] },
        { Key.Z, [Key.LeftControl] },
        { Key.Z, [Key.RightControl] },
    };

    [Theory]
    [MemberData(nameof(UndoKeys))]
    public void An_undo_key_splits_a_fusion_chain_back_into_the_balls_it_took(Key key, Key[] held)
    {
        // The 4 lands on tube 0's 4 and makes 8, which meets the 8 below and makes 16: two
        // fusions, but one move and so one undo.
        _game.Move(1, 0);
        // Without tube 3 the same fusion would clear the stage; with its 2 and 8 still standing,
        // play goes on and the move can be undone.
        Assert.Equal("[16] [] [] [2,8]", Faces());
        Assert.Equal(1, Play.MoveCount);
        Press(key, held);
        Assert.Equal(Board, Faces());
        Assert.Equal(0, Play.MoveCount);
        Assert.Equal("Moves 0", _game.Ui.PlayBar!.Moves.Content);
        // Every ball stands in its own slot, at its resting size, in the tube it belongs to.
        for (int t = 0; t < _game.Tubes.Count; t++)
        {
            var tube = _game.Tubes[t];
            for (int i = 0; i < tube.NumBalls; i++)
            {
                // Peek counts from the top and GetBallPosition from the bottom, so the index is
                // turned round: in a tube of two balls, slot 0 is Peek(1).
                var ball = tube.Peek(tube.NumBalls - 1 - i)!;
                Assert.Equal(tube.GetBallPosition(i, Ball.Radius), ball.Transform.Position);
                Assert.Equal(Ball.BaseScale, ball.Transform.LocalScale.X, 4);
                // A ball attached to another tube could stand in the right place now and still
                // move with the wrong tube later.
                Assert.Same(tube.Transform, ball.Transform.Parent);
            }
        }
        // The board plays on from there as it did at first.
        _game.Move(1, 0);
        Assert.Equal("[16] [] [] [2,8]", Faces());
    }

    public static TheoryData<Key, Key[]> RedoKeys => new()
    {
        { Key.Y, [Key.LeftControl] },
        { Key.Z, [Key.LeftControl, Key.LeftShift] },
    };

    [Theory]
    [MemberData(nameof(RedoKeys))]
    public void A_redo_key_makes_the_undone_moves_again_in_order(Key key, Key[] held)
    {
        // The first move puts tube 0's 4 into the empty tube 2, and the second fuses tube 1's 4
        // with it into 8. Redo must pass through the middle position, not jump to the last.
        _game.Move(0, 2);
        _game.Move(1, 2);
        var after = new[] { "[8] [4] [4] [2,8]", "[8] [] [8] [2,8]" };
        Assert.Equal(after[1], Faces());
        Press(Key.U);
        Press(Key.U);
        Assert.Equal(Board, Faces());
        Assert.True(Play.CanRedo);
        Press(key, held);
        Assert.Equal(after[0], Faces());
        Assert.Equal(1, Play.MoveCount);
        Press(key, held);
        Assert.Equal(after[1], Faces());
        Assert.Equal(2, Play.MoveCount);
        Assert.False(Play.CanRedo);
        Assert.False(_game.Ui.PlayBar!.Redo.Interactable);
    }

    [Fact]
    public void A_new_move_drops_what_could_be_redone_and_nothing_to_undo_does_nothing()
    {
        Press(Key.U);
        Assert.Equal(Board, Faces());
        Assert.False(_game.Ui.PlayBar!.Undo.Interactable);
        _game.Move(0, 2);
        Press(Key.U);
        Assert.True(Play.CanRedo);
        // This move starts from the restored board, so the undone move no longer follows from the
        // position and can't be redone; the redo keys below must leave the count at 1.
        _game.Move(1, 2);
        Assert.False(Play.CanRedo);
        Press(Key.Y, Key.LeftControl);
        Assert.Equal("[8,4] [] [4] [2,8]", Faces());
        Assert.Equal(1, Play.MoveCount);
    }

    [Fact]
    public void Undo_pressed_while_a_move_is_shown_waits_for_it_and_is_never_half_applied()
    {
        // The taps are made one by one so that the test can stop while the ball is in flight.
        _game.TapTube(1);
        Host.RunUntil(() => Play.Current == GameState.State.SelectDest, 100);
        _game.TapTube(0);
        Host.RunFrames(5); // the ball is in flight
        Assert.Equal(GameState.State.Move, Play.Current);
        Host.PressKey(Key.U);
        Host.PressKey(Key.U); // one more than there are moves: nothing more to take back
        Assert.Equal(GameState.State.Move, Play.Current);
        Settle();
        Assert.Equal(Board, Faces());
        Assert.Equal(0, Play.MoveCount);
        // A move to redo shows that the first move was finished and then taken back, not broken
        // off in the air.
        Assert.True(Play.CanRedo);
    }

    [Fact]
    public void An_undone_ball_goes_home_the_way_a_move_goes_up_out_of_the_tube_across_and_down()
    {
        _game.Move(0, 2); // tube 0's 4 into the empty tube 2
        var dest = _game.Tubes[2];
        var source = _game.Tubes[0];
        Host.PressKey(Key.U);
        // Waits only for the undo's motion to begin, so that the path is recorded from its start.
        Assert.True(Host.RunUntil(() => Play.Current == GameState.State.Undo, 10), "the undo never began");
        var ball = source.Peek(0)!; // made again for tube 0, where the move left it
        var path = new List<Vector3>();
        while (Play.Current == GameState.State.Undo && path.Count < 500)
        {
            path.Add(ball.Transform.Position);
            Host.Tick();
        }

        // Straight up out of tube 2 to its mouth ...
        int leaves = path.FindIndex(p => MathF.Abs(p.X - dest.Transform.Position.X) > 1e-3f);
        // FindIndex gives -1 when X never changes, which fails here too. Otherwise path[leaves -
        // 1] is the last position still in line with tube 2, where the ball must have reached the
        // mouth.
        Assert.True(leaves > 1, "the ball left tube 2 sideways");
        Assert.Equal(dest.GetBallPosition(0, Ball.Radius).Y, path[0].Y, 3);
        Assert.Equal(dest.Entrance.Y, path[leaves - 1].Y, 3);
        // ... across above the mouths, never through the glass ...
        int arrives = path.FindIndex(leaves, p => MathF.Abs(p.X - source.Transform.Position.X) < 1e-3f);
        Assert.True(arrives > leaves, "the ball never reached tube 0");
        // The range leaves out the frame at arrives, since from there on the ball may sink below
        // the mouths.
        Assert.All(path[leaves..arrives], p => Assert.True(p.Y >= dest.Entrance.Y - 1e-3f, $"through the glass at {p}"));
        // ... and down into its own slot, where it rests.
        Assert.True(path[^1].Y < source.Entrance.Y);
        // Slot 1, because the 8 that never moved holds slot 0.
        Assert.Equal(source.GetBallPosition(1, Ball.Radius), ball.Transform.Position);
        Assert.Equal(Ball.BaseScale, ball.Transform.LocalScale.X, 4);
        Assert.Equal(Board, Faces());
    }

    [Fact]
    public void Undo_with_a_ball_lifted_puts_it_home_first_then_takes_the_last_move_back()
    {
        // Tube 1's lifted 4 is not yet a move, so a single key press has to cancel the lift and
        // also take back the move from tube 0 to tube 2.
        _game.Move(0, 2);
        _game.TapTube(1);
        Host.RunUntil(() => Play.Current == GameState.State.SelectDest, 100);
        Press(Key.U);
        Assert.Equal(Board, Faces());
        Assert.Equal(_game.Tubes[1].GetBallPosition(0, Ball.Radius), _game.Tubes[1].Peek(0)!.Transform.Position);
    }

    [Fact]
    public void Undo_never_touches_the_saved_stage_and_restart_forgets_every_move()
    {
        _game.World.Settings.SetInt("GameData.StageNo", 1);
        _game.Move(0, 2);
        Press(Key.U);
        Press(Key.Y, Key.LeftControl);
        Assert.Equal(1, _game.World.Settings.GetInt("GameData.StageNo"));
        Host.PressKey(Key.R);
        // The redone move left only the 8 in tube 0, so two balls there mean that the restart has
        // dealt the board again.
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource } && _game.Faces(0).Count == 2, 300));
        Assert.False(Play.CanUndo);
        Assert.False(Play.CanRedo);
        Assert.Equal("Moves 0", _game.Ui.PlayBar!.Moves.Content);
    }

    [Fact]
    public void Random_moves_undone_and_redone_walk_the_same_positions_back_and_forth()
    {
        // A fixed seed repeats the same choices on each run, so a failure can be replayed.
        var random = new Random(12);
        // The entry at index i is the board after i moves, with the opening board at 0.
        var positions = new List<App.GameScene.Libs.Rules.PuzzleBoard> { _game.Controller.Stage.Shown() };
        for (int n = 0; n < 12; n++)
        {
            var legal = LegalMoves();
            if (legal.Count == 0) break;
            var (from, to) = legal[random.Next(legal.Count)];
            _game.Move(from, to);
            if (_game.Play is not { Current: GameState.State.SelectSource }) break;
            positions.Add(_game.Controller.Stage.Shown());
        }
        Assert.True(positions.Count > 3);
        // The board already shows the last entry, so the walk back starts one before it: 13
        // positions take 12 undos, from index 11 down to 0.
        for (int i = positions.Count - 2; i >= 0; i--)
        {
            Press(Key.U);
            Assert.True(positions[i].Equals(_game.Controller.Stage.Shown()), $"undo to position {i}: {Faces()}");
        }
        for (int i = 1; i < positions.Count; i++)
        {
            Press(Key.Y, Key.LeftControl);
            Assert.True(positions[i].Equals(_game.Controller.Stage.Shown()), $"redo to position {i}: {Faces()}");
        }
    }

    /// <summary>
    /// Pairs each tube with each other one and keeps the pairs the rules accept, reading the tubes
    /// on the board. The source's ball count is tested before its top ball is read, since an empty
    /// tube has none; an empty destination passes null as its top number.
    /// </summary>
    private List<(int, int)> LegalMoves()
    {
        var tubes = _game.Tubes;
        var list = new List<(int, int)>();
        for (int a = 0; a < tubes.Count; a++)
            for (int b = 0; b < tubes.Count; b++)
                if (a != b && tubes[a].IsHittable && tubes[b].IsHittable && tubes[a].NumBalls > 0
                    && App.GameScene.Libs.Rules.PuzzleRules.Accepts(tubes[b].NumBalls, tubes[b].Capacity, tubes[b].Peek(0)?.Number, tubes[a].Peek(0)!.Number))
                    list.Add((a, b));
        return list;
    }
}

/// <summary>
/// Undo here must restore more than balls: the tube's place, its unmet goal and its padlock. The
/// tests differ mainly in when the key comes: after the flight, before it, or once the whole stage
/// is cleared.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class GoalUndoTests : IDisposable
{
    // Two goal tubes of 8, each met by one move; a third tube feeds them.
    private readonly GameWorld _game = new GameWorld("""
        { "Method": "Specify", "GoalKind": "FillTestTube", "GoalNumber": "N2", "TestTubeCapacity": 3,
          "TestTubes": [ { "HasGoal": true, "GoalNumber": "N8", "Numbers": [] },
                         { "HasGoal": true, "GoalNumber": "N8", "Numbers": [] },
                         { "HasGoal": false, "Numbers": ["N8", "N8"] } ],
          "ColorScheme": "StageDefault" }
        """).Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_goal_tube_that_flew_off_comes_back_padlocked_with_its_goal_display()
    {
        var tube = _game.Tubes[0];
        var home = tube.Transform.Position;
        var goal = tube.GetComponent<TestTubeGoal>()!;
        _game.Move(2, 0);
        _game.Host.RunFrames(150); // the stars end and the tube flies away
        Assert.True(tube.Clear);
        Assert.NotEqual(home, tube.Transform.Position);
        Assert.False(tube.IsHittable);

        _game.Host.PressKey(Key.U);
        // The move count is part of the condition because play may already be waiting for a source
        // before the undo is handled.
        Assert.True(_game.Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectSource && _game.Play.MoveCount == 0, 200));
        _game.Host.RunFrames(150); // nothing flies it off again
        Assert.Equal(home, tube.Transform.Position);
        Assert.False(goal.IsAccomplished);
        Assert.True(tube.IsHittable);
        Assert.Empty(_game.Faces(0));
        Assert.Equal([8, 8], _game.Faces(2));
        var padlock = goal.Padlock!;
        Assert.True(padlock.IsAlive);
        Assert.False(padlock.IsDropping);
        Assert.True(padlock.SceneObject.ActiveInHierarchy);
        Assert.Equal("ClearCondition", padlock.Transform.Parent!.SceneObject.Name);

        // And it is met again, the same way, by the same move.
        _game.Move(2, 0);
        Assert.True(goal.IsAccomplished);
        // One of the two goals is still unmet, so the stage must not count as cleared yet.
        Assert.False(_game.Controller.Stage.DidClear());
        _game.Move(2, 1);
        Assert.True(_game.Controller.Stage.DidClear());
    }

    [Fact]
    public void Undo_just_after_the_goal_was_met_stops_the_flight_before_it_starts()
    {
        var tube = _game.Tubes[0];
        var home = tube.Transform.Position;
        _game.Move(2, 0);
        _game.Host.PressKey(Key.U);
        // The test above finds the tube gone after 150 frames, so a flight still pending would
        // show within these 200.
        _game.Host.RunFrames(200);
        Assert.Equal(home, tube.Transform.Position);
        Assert.False(tube.Clear);
    }

    [Fact]
    public void A_cleared_stage_cannot_be_undone()
    {
        _game.Move(2, 0);
        _game.Move(2, 1);
        _game.Host.PressKey(Key.U);
        _game.Host.RunFrames(10);
        Assert.IsType<ClearState>(_game.Controller.CurrentState);
        Assert.True(_game.Controller.Stage.DidClear());
        // The 8 is still in tube 1, so the winning move was not taken back.
        Assert.Equal([8], _game.Faces(1));
    }
}
