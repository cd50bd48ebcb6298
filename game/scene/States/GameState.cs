using System.Numerics;
using System.Runtime.CompilerServices;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.States;
using App.GameScene.Libs.TestTubes;
using App.Libs.Vibrations;
using Engine;
using Plinth.Extensions;
using Plinth.Sounds;

namespace App.GameScene.States;

/// <summary>
/// Play: the first tap lifts a tube's top ball, the second carries it to another tube, where equal balls
/// fuse down the tube. After each move the destination's goal and the whole stage are checked.
/// </summary>
public sealed class GameState : AbstractState
{
    /// <summary>Seconds the picked ball takes to rise to its tube's entrance.</summary>
    public const float LiftSeconds = 0.2f;

    /// <summary>Seconds a ball takes to fly to another tube's entrance, or back into its own slot.</summary>
    public const float MoveSeconds = 0.3f;

    /// <summary>Milliseconds of scaled time a carried ball waits over the destination before it falls.</summary>
    public const int PauseBeforeFallMs = 50;

    /// <summary>Per-frame growth of the fall's step, per second of frame time (the step is a distance per frame).</summary>
    public const float FallAcceleration = -0.981f;

    /// <summary>The fall's acceleration is multiplied by this once, when the fusing balls first touch.</summary>
    public const float DeformSlowdown = 0.5f;

    /// <summary>Gap between the falling ball and its partner at which both start to squash: two radii.</summary>
    public const float DeformDistance = 0.6f;

    /// <summary>Height of the squashed balls at contact; they grow from 1 towards it as the gap closes.</summary>
    public const float DeformPeakScale = 1.2f;

    /// <summary>How far below <see cref="DeformPeakScale"/> the squash starts, at a gap of <see cref="DeformDistance"/>.</summary>
    public const float DeformStretch = 0.2f;

    /// <summary>Where the growing next-number ball sits, as a fraction of the gap, beyond the falling ball.</summary>
    public const float EffectBallOffset = 0.2f;

    /// <summary>Degrees per second of scaled time that the end-of-move bounce turns through.</summary>
    public const float BounceDegreesPerSecond = 1800f;

    /// <summary>The bounce ends at this angle: wide and flat up to 90°, back at 180°, slightly tall until here.</summary>
    public const float BounceEndDegrees = 210f;

    /// <summary>How much wider the bouncing ball grows at the top of the wobble.</summary>
    public const float BounceWiden = 0.2f;

    /// <summary>How much flatter the bouncing ball gets at the top of the wobble.</summary>
    public const float BounceFlatten = 0.1f;

    /// <summary>Seconds a tube that refuses the ball shakes; over before the ball is back in its slot.</summary>
    public const float RefusalShakeSeconds = 0.25f;

    /// <summary>How far, in world units, the refusing tube swings to either side at first.</summary>
    public const float RefusalShakeDistance = 0.09f;

    /// <summary>Side-to-side swings of the refusing tube, dying away.</summary>
    public const float RefusalShakeCycles = 3f;

    /// <summary>The factor the bounce's degrees are turned into radians with.</summary>
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Where the fusion partner is taken to be when there is none: far below every tube.</summary>
    private static readonly Vector3 s_noPartner = new(0, -1000, 0);

    public enum State
    {
        SelectSource = 0,
        SelectDest = 1,
        PickupBall = 2,
        Back = 3,
        Move = 4,
        Clear = 5,
        /// <summary>An undone move is being taken back: the ball flies home, fused balls split.</summary>
        Undo = 6,
    }

    /// <summary>The most undo and redo presses kept while a move or an undo is still being shown.</summary>
    public const int MaxQueuedSteps = 16;

    /// <summary>Seconds the balls a fusion made take to grow back to full size when an undo splits them.</summary>
    public const float SplitSeconds = 0.2f;

    private State _state;
    private TestTube? _source;
    private TestTube? _dest;
    private Ball? _effectBall;
    private TestTubeFinder _finder = null!;
    private SoundManager _sound = null!;
    // The moves of this stage, in the order played, and those undone since, the last undone last. Neither
    // outlives the play state: a restart or a new stage starts both empty, and nothing of them is saved.
    private readonly List<PlayedMove> _done = [];
    private readonly List<PlayedMove> _undone = [];
    // Undo (true) and redo (false) presses waiting for the board to settle.
    private readonly Queue<bool> _queuedSteps = new();
    private bool _redoing;
    private HintPresenter _hints = null!;
    private TubeCursor _cursor = null!;
    // The tube Enter or Space tapped at the cursor this frame, read by the tap of this frame.
    private (bool Tapped, TestTube? Tube) _cursorTap;
    private PuzzleBoard? _start;

    /// <summary>The inner state of play.</summary>
    public State Current => _state;

    /// <summary>Moves made on this stage: an undo takes one back, a redo makes it again.</summary>
    public int MoveCount => _done.Count;

    /// <summary>Whether there is a move to take back: a made one, or one under way (the undo waits for it).</summary>
    public bool CanUndo => _done.Count > 0 || _state == State.Move;

    public bool CanRedo => _undone.Count > 0;

    /// <summary>Whether undo or redo presses wait for the board to settle.</summary>
    public bool HasQueuedSteps => _queuedSteps.Count > 0;

    /// <summary>Whether play waits for a tap with nothing under way and nothing queued.</summary>
    public bool IsSettled => _state == State.SelectSource && _queuedSteps.Count == 0;

    /// <summary>Raised when the move count or what can be undone or redone changes.</summary>
    public event Action? HistoryChanged;

    private World World => Controller.World;

    public override void Start()
    {
        UiController.ShowInPlayScreen(true, OnRestartStage);
        _cursor = new TubeCursor(World, Controller.Stage);
        _hints = new HintPresenter(World, Controller.Stage, UiController, new HintService(HintBudget ?? SolverBudget.Hint));
        // A restart or a new stage drops the board: its search has nobody to answer.
        var hints = _hints;
        Controller.DestroyCancellationToken.Register(hints.CancelSearch);
        UiController.SetPlayActions(RequestUndo, RequestRedo, RequestHint);
        // A picked stage is played without touching the saved progress, as a restart is.
        UiController.SetStagePicker(Controller.LoadStage);
        _start = Controller.Stage.ToBoard();
        HistoryChanged += () => UiController.SetMoves(MoveCount, CanUndo, CanRedo);
        UiController.SetMoves(0, false, false);
        _sound = SoundManager.Instance;
        _state = State.SelectSource;
        _finder = new TestTubeFinder(World.Rendering.MainCamera!);
    }

    /// <summary>The hint search's budget in place of the usual one, for checks of a search that gives up.</summary>
    internal static SolverBudget? HintBudget { get; set; }

    /// <summary>The hint and the stuck notice of this stage.</summary>
    internal HintPresenter Hints => _hints;

    /// <summary>The keyboard's tube cursor.</summary>
    internal TubeCursor Cursor => _cursor;

    public override void Update()
    {
        _hints.Update();
        var tapped = _cursor.Update(UiController.IsBoardCovered, UiController.HasWindowFocus, out bool didTap);
        _cursorTap = (didTap, tapped);
        switch (_state)
        {
            case State.SelectSource:
                if (!TakeQueuedStep()) SelectSource();
                break;
            case State.SelectDest:
                // An undo or redo asked for while a ball is lifted: the ball goes home first.
                if (_queuedSteps.Count > 0)
                {
                    MoveBack().Forget();
                    _state = State.Back;
                }
                else
                {
                    SelectDestination();
                }
                break;
            case State.Clear:
                UiController.ShowInPlayScreen(false, null);
                UiController.SetPlayActions(null, null, null);
                UiController.SetStagePicker(null);
                _cursor.Stop();
                _hints.Stop();
                // The ball that ended the winning move: the clear state makes it pulse.
                ChangeState(new ClearState { ClearedBall = _dest?.Peek(0), MovesUsed = MoveCount, BestForDeal = SearchBestForDeal() });
                break;
        }
    }

    /// <summary>
    /// A tap on a tube this frame: a pointer release the interface did not take, or a number key
    /// (1 to 9, 0 for the tenth tube) standing for a release over that tube. None while the board is covered.
    /// </summary>
    private bool TryTap(out TestTube? tube)
    {
        tube = null;
        // The one rule for every way of playing the board: nothing reaches it while a window covers it.
        if (UiController.IsBoardCovered) return false;
        var input = World.Input;
        if (input.PrimaryReleasedInWorld)
        {
            var p = input.PointerPosition;
            tube = _finder.Hit(new Vector3(p.X, p.Y, 0));
            return true;
        }
        if (_cursorTap.Tapped)
        {
            tube = _cursorTap.Tube;
            return true;
        }
        int key = PressedTubeKey(input);
        if (key < 0) return false;
        var tubes = Controller.Stage.TestTubes;
        if (key < tubes.Count && tubes[key].IsHittable) tube = tubes[key];
        return true;
    }

    private static int PressedTubeKey(InputState input)
    {
        for (int i = 0; i < 10; i++)
        {
            var key = i == 9 ? Key.Digit0 : Key.Digit1 + i;
            if (input.WasKeyPressed(key)) return i;
        }
        return -1;
    }

    private void SelectSource()
    {
        if (!TryTap(out var tube) || tube is null || tube.NumBalls == 0) return;
        PlaySe(ConstValue.SoundId.Select);
        Vibration.Vibrate(Vibration.Kind.Light);
        _source = tube;
        _state = State.PickupBall;
        var ball = tube.Peek(0)!;
        World.Tweens.MoveY(ball.Transform, tube.Entrance.Y, LiftSeconds).OnComplete(() => _state = State.SelectDest);
    }

    private void SelectDestination()
    {
        if (!TryTap(out var tube) || tube is null) return;
        if (tube == _source)
        {
            MoveBack().Forget();
            _state = State.Back;
            return;
        }
        PlaySe(ConstValue.SoundId.Select);
        Vibration.Vibrate(Vibration.Kind.Light);
        // The rules decide what the move does; the routines below only show it.
        var move = PuzzleRules.Move(Controller.Stage.ToBoard(), IndexOf(_source!), IndexOf(tube));
        if (move.Accepted)
        {
            _dest = tube;
            _state = State.Move;
            _hints.PositionChanged();
            HistoryChanged?.Invoke();
            MoveBall(move).Forget();
        }
        else
        {
            MoveBack().Forget();
            _state = State.Back;
            // Beside the return, not part of it: the tube says no while the ball goes home.
            ShakeRefusal(tube).Forget();
        }
    }

    /// <summary>A short side-to-side shake of <paramref name="tube"/>, dying away and ending exactly where it began.</summary>
    private async Task ShakeRefusal(TestTube tube)
    {
        var t = tube.Transform;
        var rest = t.LocalPosition;
        float elapsed = 0f;
        while (elapsed < RefusalShakeSeconds)
        {
            float k = elapsed / RefusalShakeSeconds;
            float offset = RefusalShakeDistance * (1f - k) * MathF.Sin(k * RefusalShakeCycles * 2f * MathF.PI);
            t.LocalPosition = rest + new Vector3(offset, 0f, 0f);
            await World.Routines.NextFrame();
            if (!tube.IsAlive) return;
            elapsed += World.Time.DeltaTime;
        }
        t.LocalPosition = rest;
    }

    private async Task MoveBack()
    {
        var source = _source!;
        var ball = source.Peek(0)!;
        await World.Tweens.Move(ball.Transform, source.GetBallPosition(source.NumBalls - 1, Ball.Radius), MoveSeconds).SetEase(Ease.InCirc);
        PlaySe(ConstValue.SoundId.Deselect);
        _source = null;
        _state = State.SelectSource;
    }

    /// <summary>Shows <paramref name="move"/>, which the rules have accepted: the flight, the fall, each fusion in its order, the bounce, then the goal and the clear it meets.</summary>
    private async Task MoveBall(MoveOutcome move)
    {
        var source = _source!;
        var dest = _dest!;
        var sourceBall = source.Peek(0)!;
        sourceBall.SetPriority(Ball.Priority.Moving);
        await World.Tweens.Move(sourceBall.Transform, dest.Entrance, MoveSeconds).SetEase(Ease.InCirc);
        await World.Routines.Delay(PauseBeforeFallMs);
        sourceBall.SetPriority(Ball.Priority.Normal);

        var destBall = dest.Peek(0);
        // The first fusion, when there is one, is the lifted ball with the top it lands on.
        bool isSameNumber = move.Fusions.Count > 0;
        await FallDown(sourceBall, destBall, dest.GetBallPosition(move.LandingSlot, Ball.Radius), 0f).ConfigureAwait(false);

        if (isSameNumber)
        {
            dest.Remove();
            sourceBall.IncrementNumber();
            sourceBall.ShowFusionEffect();
            destBall!.DestroySelf();
        }
        else
        {
            PlaySe(ConstValue.SoundId.Deselect);
        }
        source.Remove();
        dest.Push(sourceBall);

        // The rest of the chain, down the tube: each top ball drops into the slot of the ball under it.
        var top = dest.Peek(0)!;
        for (int k = 1; k < move.Fusions.Count; k++)
        {
            var second = dest.Peek(1)!;
            await FallDown(top, second, dest.GetBallPosition(move.Fusions[k].Slot, Ball.Radius), 0f).ConfigureAwait(false);
            dest.Remove();
            dest.Remove();
            second.DestroySelf();
            top.IncrementNumber();
            top.ShowFusionEffect();
            dest.Push(top);
        }

        await Bounce(top).ConfigureAwait(false);
        var stage = Controller.Stage;
        if (move.GoalMet) stage.RemoveTestTube(dest);
        Remember(move);
        _state = move.StageCleared ? State.Clear : State.SelectSource;
        if (!move.StageCleared) _hints.Watch();
    }

    /// <summary>
    /// The fewest moves for this deal, from its start, for the clear screen: a longer search on a worker,
    /// begun with the clear so that play itself never pays for it; the clear screen's pause covers it.
    /// </summary>
    private Task<SolveResult>? SearchBestForDeal()
    {
        if (_start is not { } start) return null;
        var token = Controller.DestroyCancellationToken;
        // The clear screen polls it: an idle window must wake when it is done.
        return World.Idle.WakeWhenDone(Task.Run(() => new StageSolver(SolverBudget.Best).Solve(start, token), CancellationToken.None));
    }

    /// <summary>Asks the solver for the next move of a shortest win from the board as it stands; nothing moves.</summary>
    public void RequestHint()
    {
        // Only on a board at rest: a move under way is about to change the position.
        if (_state is State.SelectSource or State.SelectDest) _hints.Ask();
    }

    /// <summary>Asks for the last move to be taken back, as soon as the board has settled.</summary>
    public void RequestUndo() => QueueStep(true);

    /// <summary>Asks for the last undone move to be made again, as soon as the board has settled.</summary>
    public void RequestRedo() => QueueStep(false);

    private void QueueStep(bool undo)
    {
        // A cleared stage stays cleared: its clear screen has begun.
        if (_state == State.Clear || _queuedSteps.Count >= MaxQueuedSteps) return;
        _queuedSteps.Enqueue(undo);
    }

    private void Remember(MoveOutcome move)
    {
        _done.Add(new PlayedMove(move.From, move.To, move.Before, move.After));
        // A new move has a future of its own; a redone one keeps the rest of the undone ones.
        if (!_redoing) _undone.Clear();
        _redoing = false;
        HistoryChanged?.Invoke();
    }

    private int IndexOf(TestTube tube)
    {
        var tubes = Controller.Stage.TestTubes;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i] == tube) return i;
        throw new InvalidOperationException($"'{tube.Name}' is not a tube of this stage.");
    }

    /// <summary>Starts the next queued undo or redo that can be made; false when there is none.</summary>
    private bool TakeQueuedStep()
    {
        while (_queuedSteps.TryDequeue(out bool undo))
        {
            if (undo && _done.Count > 0)
            {
                var move = _done[^1];
                _done.RemoveAt(_done.Count - 1);
                _undone.Add(move);
                _state = State.Undo;
                _hints.PositionChanged();
                HistoryChanged?.Invoke();
                TakeBack(move).Forget();
                return true;
            }
            if (!undo && _undone.Count > 0)
            {
                var move = _undone[^1];
                _undone.RemoveAt(_undone.Count - 1);
                var tubes = Controller.Stage.TestTubes;
                // The same move through the same rules and routine as the player's: the same result, shown the same way.
                var again = PuzzleRules.Move(Controller.Stage.ToBoard(), move.From, move.To);
                if (!again.Accepted) continue;
                _source = tubes[move.From];
                _dest = tubes[move.To];
                _redoing = true;
                _state = State.Move;
                _hints.PositionChanged();
                MoveBall(again).Forget();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts the board back as it was before <paramref name="move"/>: a tube the move finished comes back with
    /// its padlock, the balls a fusion made split into the balls it took, and the moved ball flies home.
    /// </summary>
    private async Task TakeBack(PlayedMove move)
    {
        var stage = Controller.Stage;
        var tubes = stage.TestTubes;
        var before = move.Before;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i].Clear && !before.Tubes[i].GoalMet) stage.ReturnTestTube(tubes[i]);

        var dest = tubes[move.To];
        var from = dest.Peek(0)?.Transform.Position ?? dest.Entrance;
        for (int i = 0; i < tubes.Count; i++)
            if (i != move.From && !Holds(tubes[i], before.Tubes[i].Balls)) Rebuild(stage, tubes[i], before.Tubes[i].Balls, move.After.Tubes[i].Balls);

        // The source lost only its top ball: that ball flies back from where the move left it.
        var source = tubes[move.From];
        var stack = before.Tubes[move.From].Balls;
        var balls = new List<Ball>(stack.Count);
        for (int i = 0; i < source.NumBalls; i++) balls.Add(source.Peek(source.NumBalls - 1 - i)!);
        var flier = stage.CreateBall(stack[^1], from);
        flier.SetPriority(Ball.Priority.Moving);
        balls.Add(flier);
        source.ReplaceBalls(balls);
        await World.Tweens.Move(flier.Transform, source.GetBallPosition(stack.Count - 1, Ball.Radius), MoveSeconds).SetEase(Ease.InCirc);
        flier.SetPriority(Ball.Priority.Normal);
        PlaySe(ConstValue.SoundId.Deselect);
        _state = State.SelectSource;
        _hints.Watch();
    }

    /// <summary>
    /// Gives <paramref name="tube"/> the balls of <paramref name="wanted"/> again. The balls under the first
    /// difference from <paramref name="now"/> are the same balls as before; the ones a fusion took grow back.
    /// </summary>
    private void Rebuild(Stage stage, TestTube tube, IReadOnlyList<BallNumber> wanted, IReadOnlyList<BallNumber> now)
    {
        int same = 0;
        while (same < wanted.Count && same < now.Count && wanted[same] == now[same] && same < tube.NumBalls) same++;
        var balls = new List<Ball>(wanted.Count);
        for (int i = 0; i < same; i++) balls.Add(tube.Peek(tube.NumBalls - 1 - i)!);
        for (int i = same; i < tube.NumBalls; i++) tube.Peek(tube.NumBalls - 1 - i)!.DestroySelf();
        for (int i = same; i < wanted.Count; i++)
        {
            var ball = stage.CreateBall(wanted[i], tube.GetBallPosition(i, Ball.Radius));
            balls.Add(ball);
            World.Tweens.Progress(k =>
            {
                float s = 0.5f + (0.5f * k);
                ball.SetScale(s, s);
            }, SplitSeconds, ball.SceneObject);
        }
        tube.ReplaceBalls(balls);
    }

    // The steps of a move (the fall, the bounce) come from a pool and resume the move at once when they end,
    // always on the frame loop: a fusion allocates nothing, and the move goes on in the same frame as before.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask FallDown(Ball top, Ball? second, Vector3 target, float velocity)
    {
        var t = top.Transform;
        var pos = t.Position;
        bool shouldFusion = top.IsSameNumber(second);
        var fusion = shouldFusion ? second!.Transform.Position : s_noPartner;
        var effectBall = shouldFusion ? TakeEffectBall(top) : null;
        bool isDeforming = false;
        float targetY = target.Y;
        float accel = FallAcceleration;

        while (true)
        {
            float y0 = pos.Y;
            float y1 = y0 + velocity;
            if (CrossThePoint(y0, y1, targetY))
            {
                if (effectBall is not null && effectBall.IsAlive)
                {
                    PlaySe(ConstValue.SoundId.Fusion);
                    Vibration.Vibrate(Vibration.Kind.Heavy);
                    effectBall.SceneObject.SetActive(false);
                }
                t.LocalScale = Vector3.One;
                t.Position = target;
                return;
            }
            pos.Y = y1;
            t.Position = pos;
            if (shouldFusion && DeformBalls(pos, fusion, top, second!, effectBall!) && !isDeforming)
            {
                isDeforming = true;
                accel *= DeformSlowdown;
            }
            velocity += accel * World.Time.DeltaTime;
            await World.Routines.NextFrame();
        }
    }

    /// <summary>
    /// The growing next-number ball of a fusion, hidden until the balls touch. One is made per play and
    /// hidden again after each fusion, so a fall does not copy a whole ball every time.
    /// </summary>
    private Ball TakeEffectBall(Ball top)
    {
        if (_effectBall is not { IsAlive: true })
        {
            _effectBall = top.CreateNextNumberBall();
            _effectBall.SetPriority(Ball.Priority.Effect);
        }
        else
        {
            // The same number a fresh copy of the falling ball would carry.
            _effectBall.SetNumber(top.Number < BallNumber.Max ? top.Number + 1 : BallNumber.Max);
        }
        _effectBall.SceneObject.SetActive(false);
        return _effectBall;
    }

    private static bool CrossThePoint(float y0, float y1, float y) => (y0 - y) * (y1 - y) <= 0;

    private static bool DeformBalls(Vector3 pos, Vector3 secondPos, Ball top, Ball second, Ball effect)
    {
        float d = Vector3Extension.Distance(pos, secondPos);
        if (d > DeformDistance) return false;
        float r = d / DeformDistance;
        effect.SetScale((1 - r) * (1 - r), (1 - r) * (1 - r));
        effect.SetPosition(pos - EffectBallOffset * (secondPos - pos));
        effect.SceneObject.SetActive(true);
        float s = DeformPeakScale - DeformStretch * r;
        top.SetScale(1, s);
        second.SetScale(1, s);
        return true;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask Bounce(Ball a)
    {
        float theta = 0;
        a.SetScale(1, 1);
        await World.Routines.NextFrame();
        while (true)
        {
            theta += World.Time.DeltaTime * BounceDegreesPerSecond;
            if (theta >= BounceEndDegrees)
            {
                a.SetScale(1, 1);
                return;
            }
            float s = MathF.Sin(theta * DegreesToRadians);
            a.SetScale(1 + BounceWiden * s, 1 - BounceFlatten * s);
            await World.Routines.NextFrame();
        }
    }

    /// <summary>Whether <paramref name="tube"/> holds <paramref name="balls"/>, bottom first.</summary>
    private static bool Holds(TestTube tube, IReadOnlyList<BallNumber> balls)
    {
        if (tube.NumBalls != balls.Count) return false;
        for (int j = 0; j < balls.Count; j++)
            if (tube.Peek(tube.NumBalls - 1 - j)!.Number != balls[j]) return false;
        return true;
    }

    /// <summary>One move as played: its tubes and the board just before and just after it.</summary>
    private readonly record struct PlayedMove(int From, int To, PuzzleBoard Before, PuzzleBoard After);

    private void OnRestartStage() => Controller.LoadStage(GameSceneContext.StageNo);

    private void PlaySe(string name) => _sound.Play(SoundKind.Se, name, 0);
}
