using System.Numerics;
using System.Runtime.CompilerServices;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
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
    }

    private State _state;
    private TestTube? _source;
    private TestTube? _dest;
    private Ball? _effectBall;
    private TestTubeFinder _finder = null!;
    private SoundManager _sound = null!;

    /// <summary>The inner state of play.</summary>
    public State Current => _state;

    private World World => Controller.World;

    public override void Start()
    {
        UiController.ShowInPlayScreen(true, OnRestartStage);
        _sound = SoundManager.Instance;
        _state = State.SelectSource;
        _finder = new TestTubeFinder(World.Rendering.MainCamera!);
    }

    public override void Update()
    {
        switch (_state)
        {
            case State.SelectSource: SelectSource(); break;
            case State.SelectDest: SelectDestination(); break;
            case State.Clear:
                UiController.ShowInPlayScreen(false, null);
                // The ball that ended the winning move: the clear state makes it pulse.
                ChangeState(new ClearState { ClearedBall = _dest?.Peek(0) });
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
        var ball = _source!.Peek(0)!;
        if (PuzzleRules.Accepts(tube.NumBalls, tube.Capacity, tube.Peek(0)?.Number, ball.Number))
        {
            _dest = tube;
            _state = State.Move;
            MoveBall().Forget();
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

    private async Task MoveBall()
    {
        var source = _source!;
        var dest = _dest!;
        var sourceBall = source.Peek(0)!;
        sourceBall.SetPriority(Ball.Priority.Moving);
        await World.Tweens.Move(sourceBall.Transform, dest.Entrance, MoveSeconds).SetEase(Ease.InCirc);
        await World.Routines.Delay(PauseBeforeFallMs);
        sourceBall.SetPriority(Ball.Priority.Normal);

        var destBall = dest.Peek(0);
        bool isSameNumber = sourceBall.IsSameNumber(destBall);
        int slot = isSameNumber && destBall is not null ? dest.NumBalls - 1 : dest.NumBalls;
        await FallDown(sourceBall, destBall, dest.GetBallPosition(slot, Ball.Radius), 0f).ConfigureAwait(false);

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

        var top = dest.Peek(0);
        var second = dest.Peek(1);
        while (top is not null && top.IsSameNumber(second))
        {
            await FallDown(top, second, dest.GetBallPosition(dest.NumBalls - 2, Ball.Radius), 0f).ConfigureAwait(false);
            dest.Remove();
            dest.Remove();
            second!.DestroySelf();
            top.IncrementNumber();
            top.ShowFusionEffect();
            dest.Push(top);
            second = dest.Peek(1);
        }

        await Bounce(top!).ConfigureAwait(false);
        var stage = Controller.Stage;
        if (stage.DidClear(dest)) stage.RemoveTestTube(dest);
        _state = stage.DidClear() ? State.Clear : State.SelectSource;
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

    private void OnRestartStage() => Controller.LoadStage(GameSceneContext.StageNo);

    private void PlaySe(string name) => _sound.Play(SoundKind.Se, name, 0);
}
