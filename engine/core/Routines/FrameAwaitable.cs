using System.Runtime.CompilerServices;
using Engine.SceneGraph;

namespace Engine.Routines;

internal enum WaitKind : byte { NextFrame, Delay, Until, While, WhenAwake }

/// <summary>
/// Something an async routine awaits on the frame loop: the next frame's update phase, a span of game
/// time, or a condition tested once per frame. The continuation always resumes on the frame loop in the
/// update phase; a cancelled token makes the await throw <see cref="OperationCanceledException"/>.
/// </summary>
public readonly struct FrameAwaitable
{
    private readonly RoutineScheduler _scheduler;
    private readonly WaitKind _kind;
    private readonly double _seconds;
    private readonly bool _unscaled;
    private readonly Func<bool>? _condition;
    private readonly CancellationToken _token;
    private readonly Component? _owner;

    internal FrameAwaitable(RoutineScheduler scheduler, WaitKind kind, double seconds, bool unscaled, Func<bool>? condition, CancellationToken token, Component? owner)
    {
        _scheduler = scheduler;
        _kind = kind;
        _seconds = seconds;
        _unscaled = unscaled;
        _condition = condition;
        _token = token;
        _owner = owner;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameAwaitable _a;

        internal Awaiter(FrameAwaitable a) => _a = a;

        public bool IsCompleted => !_a._token.IsCancellationRequested && _a._kind switch
        {
            WaitKind.Until => _a._condition!(),
            WaitKind.While => !_a._condition!(),
            _ => false,
        };

        public void GetResult() => _a._token.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) =>
            _a._scheduler.Register(_a._kind, _a._seconds, _a._unscaled, _a._condition, _a._token, _a._owner, continuation);
    }
}
