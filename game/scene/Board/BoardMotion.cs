using System.Numerics;
using System.Runtime.CompilerServices;
using App.GameScene.Entities;
using App.GameScene.Libs.Rules;
using App.Libs.Vibrations;
using Engine.Core;
using Plinth.Extensions;
using Plinth.Sounds;

namespace App.GameScene.Board;

/// <summary>
/// How the board moves, with every length and strength of it named here: the lift, the flight, the fall
/// that speeds up frame by frame, the squash of two fusing balls with the next number growing over them,
/// the bounce that ends a move, the shake of a tube that refuses a ball and a finished tube's flight off
/// the screen. Fall and bounce are stepped once a frame, so their speed follows the frame rate.
/// </summary>
internal sealed class BoardMotion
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

    /// <summary>Seconds the balls a fusion made take to grow back to full size when an undo splits them.</summary>
    public const float SplitSeconds = 0.2f;

    /// <summary>Seconds a finished tube takes to fly off, once its goal's stars are over.</summary>
    public const float FlyOffSeconds = 1f;

    /// <summary>How far above the top edge of the screen a finished tube flies, in pixels.</summary>
    public const float FlyOffMargin = 50f;

    /// <summary>The factor the bounce's degrees are turned into radians with.</summary>
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Where the fusion partner is taken to be when there is none: far below every tube.</summary>
    private static readonly Vector3 s_noPartner = new(0, -1000, 0);

    private readonly World _world;
    private readonly SoundManager _sound;
    private Ball? _effectBall;

    public BoardMotion(World world, SoundManager sound)
    {
        _world = world;
        _sound = sound;
    }

    public void PlaySe(string name) => _sound.Play(SoundKind.Se, name, 0);

    /// <summary>A short side-to-side shake of <paramref name="tube"/>, dying away and ending exactly where it began.</summary>
    public async Task Shake(TestTube tube)
    {
        var t = tube.Transform;
        var rest = t.LocalPosition;
        float elapsed = 0f;
        while (elapsed < RefusalShakeSeconds)
        {
            float k = elapsed / RefusalShakeSeconds;
            float offset = RefusalShakeDistance * (1f - k) * MathF.Sin(k * RefusalShakeCycles * 2f * MathF.PI);
            t.LocalPosition = rest + new Vector3(offset, 0f, 0f);
            await _world.Routines.NextFrame();
            if (!tube.IsAlive) return;
            elapsed += _world.Time.DeltaTime;
        }
        t.LocalPosition = rest;
    }

    /// <summary>
    /// Drops <paramref name="top"/> onto <paramref name="target"/>, its step growing every frame; when it
    /// carries the number of <paramref name="second"/>, both squash as they near and the next number grows
    /// over them, and the landing sounds the fusion. The ball lands at unit scale: the caller gives it its
    /// resting scale in the same frame (a fusion's new number, or the bounce's first step).
    /// </summary>
    // The steps of a move (the fall, the bounce) come from a pool and resume the move at once when they end,
    // always on the frame loop: a fusion allocates nothing, and the move goes on in the same frame as before.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask FallDown(Ball top, Ball? second, Vector3 target, float velocity)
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
            velocity += accel * _world.Time.DeltaTime;
            await _world.Routines.NextFrame();
        }
    }

    /// <summary>The wobble of the ball that ended a move: wider and flatter, back, then slightly tall.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask Bounce(Ball a)
    {
        float theta = 0;
        a.SetScale(1, 1);
        await _world.Routines.NextFrame();
        while (true)
        {
            theta += _world.Time.DeltaTime * BounceDegreesPerSecond;
            if (theta >= BounceEndDegrees)
            {
                a.SetScale(1, 1);
                return;
            }
            float s = MathF.Sin(theta * DegreesToRadians);
            a.SetScale(1 + BounceWiden * s, 1 - BounceFlatten * s);
            await _world.Routines.NextFrame();
        }
    }

    /// <summary>Grows a ball that an undo split back out of a fusion from half size to its resting size.</summary>
    public void GrowBack(Ball ball) =>
        _world.Tweens.Progress(k =>
        {
            float s = 0.5f + (0.5f * k);
            ball.SetScale(s, s);
        }, SplitSeconds, ball.SceneObject);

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
            _effectBall.SetNumber(PuzzleRules.Fuse(top.Number));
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
}
