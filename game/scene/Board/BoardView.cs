using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.Libs.Vibrations;
using Engine.Core;
using Engine.Tweens;
using Plinth.Sounds;

namespace App.GameScene.Board;

/// <summary>
/// The stage's tubes and balls as a view of its <see cref="PuzzleGame"/>: it decides nothing, and shows
/// what the game decided, from the board before to the board after — a ball lifted and put back, a move
/// with its fall, fusions, bounce and the goal it meets, and an undo, which runs the same way backwards.
/// Each show ends with the tubes holding exactly the game's board.
/// </summary>
internal sealed class BoardView
{
    private readonly World _world;
    private readonly Stage _stage;
    private readonly BoardMotion _motion;

    public BoardView(World world, Stage stage, SoundManager sound)
    {
        _world = world;
        _stage = stage;
        _motion = new BoardMotion(world, sound);
    }

    /// <summary>Raises the top ball of <paramref name="tube"/> to its entrance; <paramref name="lifted"/> runs when it is there.</summary>
    public void Lift(TestTube tube, Action lifted)
    {
        var ball = tube.Peek(0)!;
        Jolt(tube);
        _world.Tweens.MoveY(ball.Transform, tube.Entrance.Y, BoardMotion.LiftSeconds).OnComplete(lifted);
    }

    /// <summary>A ball left or came into <paramref name="tube"/>: its padlock, if it hangs there, swings.</summary>
    private static void Jolt(TestTube tube) => tube.GetComponent<TestTubeGoal>()?.Padlock?.Jolt();

    /// <summary>Puts the lifted ball of <paramref name="source"/> back into its slot.</summary>
    public async Task PutBack(TestTube source)
    {
        var ball = source.Peek(0)!;
        await _world.Tweens.Move(ball.Transform, source.GetBallPosition(source.NumBalls - 1, Ball.Radius), BoardMotion.MoveSeconds).SetEase(Ease.InCirc);
        Jolt(source);
        _motion.PlaySe(ConstValue.SoundId.Deselect);
    }

    /// <summary>The tube that refused the lifted ball says no while the ball goes home.</summary>
    public Task ShowRefusal(TestTube refusing) => _motion.Shake(refusing);

    /// <summary>
    /// Shows <paramref name="move"/>, which the game made: the flight from the lifted ball's place, the fall,
    /// each fusion in its order, the goal met at the push that meets it, the bounce, then the finished
    /// tube's flight off the screen.
    /// </summary>
    public async Task ShowMove(MoveOutcome move)
    {
        var tubes = _stage.TestTubes;
        var source = tubes[move.From];
        var dest = tubes[move.To];
        var sourceBall = source.Peek(0)!;
        sourceBall.SetPriority(Ball.Priority.Moving);
        await _world.Tweens.Move(sourceBall.Transform, dest.Entrance, BoardMotion.MoveSeconds).SetEase(Ease.InCirc);
        await _world.Routines.Delay(BoardMotion.PauseBeforeFallMs);
        sourceBall.SetPriority(Ball.Priority.Normal);

        var destBall = dest.Peek(0);
        // The first fusion, when there is one, is the lifted ball with the top it lands on.
        bool isSameNumber = move.Fusions.Count > 0;
        await _motion.FallDown(sourceBall, destBall, dest.GetBallPosition(move.LandingSlot, Ball.Radius), 0f).ConfigureAwait(false);

        if (isSameNumber)
        {
            dest.Remove();
            sourceBall.IncrementNumber();
            sourceBall.ShowFusionEffect();
            destBall!.DestroySelf();
        }
        else
        {
            _motion.PlaySe(ConstValue.SoundId.Deselect);
        }
        source.Remove();
        dest.Push(sourceBall);
        Jolt(dest);

        // The rest of the chain, down the tube: each top ball drops into the slot of the ball under it.
        var top = dest.Peek(0)!;
        for (int k = 1; k < move.Fusions.Count; k++)
        {
            var second = dest.Peek(1)!;
            await _motion.FallDown(top, second, dest.GetBallPosition(move.Fusions[k].Slot, Ball.Radius), 0f).ConfigureAwait(false);
            dest.Remove();
            dest.Remove();
            second.DestroySelf();
            top.IncrementNumber();
            top.ShowFusionEffect();
            dest.Push(top);
        }
        // The last push met it: the padlock falls while the ball still bounces.
        if (move.GoalMet) dest.GetComponent<TestTubeGoal>()?.Accomplish();

        await _motion.Bounce(top).ConfigureAwait(false);
        if (move.GoalMet) _stage.RemoveTestTube(dest);
    }

    /// <summary>
    /// Takes <paramref name="move"/> back on the tubes, which show its <see cref="MoveOutcome.After"/>: a tube
    /// it finished comes back with its padlock, the balls a fusion made split into the balls it took, and the
    /// moved ball goes home the way a move goes: up out of the tube, across, and down into its slot.
    /// </summary>
    public async Task ShowUndo(MoveOutcome move)
    {
        var tubes = _stage.TestTubes;
        var before = move.Before;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i].Clear && !before.Tubes[i].GoalMet) _stage.ReturnTestTube(tubes[i]);

        for (int i = 0; i < tubes.Count; i++)
            if (i != move.From && !Holds(tubes[i], before.Tubes[i].Balls)) Rebuild(tubes[i], before.Tubes[i].Balls, move.After.Tubes[i].Balls);

        // The source lost only its top ball: it is made again just above the balls its destination keeps.
        var source = tubes[move.From];
        var dest = tubes[move.To];
        var stack = before.Tubes[move.From].Balls;
        var balls = new List<Ball>(stack.Count);
        for (int i = 0; i < source.NumBalls; i++) balls.Add(source.Peek(source.NumBalls - 1 - i)!);
        var flier = _stage.CreateBall(stack[^1], dest.GetBallPosition(before.Tubes[move.To].Count, Ball.Radius));
        flier.SetPriority(Ball.Priority.Moving);
        balls.Add(flier);
        source.ReplaceBalls(balls);

        Jolt(dest);
        await _world.Tweens.MoveY(flier.Transform, dest.Entrance.Y, BoardMotion.LiftSeconds);
        await _world.Tweens.Move(flier.Transform, source.Entrance, BoardMotion.MoveSeconds).SetEase(Ease.InCirc);
        await _world.Routines.Delay(BoardMotion.PauseBeforeFallMs);
        flier.SetPriority(Ball.Priority.Normal);
        await _motion.FallDown(flier, null, source.GetBallPosition(stack.Count - 1, Ball.Radius), 0f).ConfigureAwait(false);
        Jolt(source);
        _motion.PlaySe(ConstValue.SoundId.Deselect);
        await _motion.Bounce(flier).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives <paramref name="tube"/> the balls of <paramref name="wanted"/> again. The balls under the first
    /// difference from <paramref name="now"/> are the same balls as before; the ones a fusion took grow back.
    /// </summary>
    private void Rebuild(TestTube tube, IReadOnlyList<BallNumber> wanted, IReadOnlyList<BallNumber> now)
    {
        int same = 0;
        while (same < wanted.Count && same < now.Count && wanted[same] == now[same] && same < tube.NumBalls) same++;
        var balls = new List<Ball>(wanted.Count);
        for (int i = 0; i < same; i++) balls.Add(tube.Peek(tube.NumBalls - 1 - i)!);
        for (int i = same; i < tube.NumBalls; i++) tube.Peek(tube.NumBalls - 1 - i)!.DestroySelf();
        for (int i = same; i < wanted.Count; i++)
        {
            var ball = _stage.CreateBall(wanted[i], tube.GetBallPosition(i, Ball.Radius));
            balls.Add(ball);
            _motion.GrowBack(ball);
        }
        tube.ReplaceBalls(balls);
    }

    /// <summary>Whether <paramref name="tube"/> holds <paramref name="balls"/>, bottom first.</summary>
    private static bool Holds(TestTube tube, IReadOnlyList<BallNumber> balls)
    {
        if (tube.NumBalls != balls.Count) return false;
        for (int j = 0; j < balls.Count; j++)
            if (tube.Peek(tube.NumBalls - 1 - j)!.Number != balls[j]) return false;
        return true;
    }

    /// <summary>The feedback of a tap that starts or aims a move: the select sound and a light buzz.</summary>
    public void Selected()
    {
        _motion.PlaySe(ConstValue.SoundId.Select);
        Vibration.Vibrate(Vibration.Kind.Light);
    }
}
