using System.Collections;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Routines;

/// <summary>
/// Resumes routines on the frame loop. Async waits (<see cref="NextFrame"/>, <see cref="Delay"/>,
/// <see cref="WaitUntil"/>) resume in the update-wait phase; component routines (enumerators) step in the
/// routine phase; continuations posted to the frame loop's synchronization context run after each phase.
/// </summary>
public sealed class RoutineScheduler
{
    private struct Waiter
    {
        public WaitKind Kind;
        public double Seconds;
        public double Start;
        public bool Unscaled;
        public Func<bool>? Condition;
        public CancellationToken Token;
        public Component? Owner;
        public Action Continuation;
        public int Frame;
        public int Generation;
        public bool Persistent;
    }

    private readonly World _world;
    private List<Waiter> _waiters = new(64);
    private List<Waiter> _keep = new(64);
    private readonly List<Waiter> _ready = new(64);
    private readonly List<Routine> _routines = new(32);
    private readonly List<Routine> _routineSnapshot = new(32);

    internal RoutineScheduler(World world)
    {
        _world = world;
        Context = new FrameSynchronizationContext(world);
    }

    internal FrameSynchronizationContext Context { get; }

    /// <summary>Waits pending in the update phase (for tests and diagnostics).</summary>
    public int PendingWaits => _waiters.Count;

    public int RunningRoutines => _routines.Count;

    /// <summary>Resumes in the next frame's update phase.</summary>
    public FrameAwaitable NextFrame(CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.NextFrame, 0, false, null, token, owner);

    /// <summary>
    /// Resumes in the next frame that runs, without asking for one: for an endless loop that polls what
    /// input and the other parts change, so that it does not keep an idle world drawing.
    /// </summary>
    public FrameAwaitable NextFrameWhenAwake(CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.WhenAwake, 0, false, null, token, owner);

    /// <summary>Resumes once the given milliseconds of scaled (or unscaled) game time have passed, tested in the update phase.</summary>
    public FrameAwaitable Delay(int milliseconds, bool unscaled = false, CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.Delay, milliseconds / 1000.0, unscaled, null, token, owner);

    public FrameAwaitable Delay(TimeSpan span, bool unscaled = false, CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.Delay, span.TotalSeconds, unscaled, null, token, owner);

    /// <summary>Resumes when the condition holds; tested now, then once per frame.</summary>
    public FrameAwaitable WaitUntil(Func<bool> condition, CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.Until, 0, false, condition ?? throw new ArgumentNullException(nameof(condition)), token, owner);

    /// <summary>Resumes when the condition no longer holds; tested now, then once per frame.</summary>
    public FrameAwaitable WaitWhile(Func<bool> condition, CancellationToken token = default, Component? owner = null) =>
        new(this, WaitKind.While, 0, false, condition ?? throw new ArgumentNullException(nameof(condition)), token, owner);

    internal void Register(WaitKind kind, double seconds, bool unscaled, Func<bool>? condition, CancellationToken token, Component? owner, Action continuation)
    {
        var t = _world.Time;
        _waiters.Add(new Waiter
        {
            Kind = kind,
            Seconds = seconds,
            Start = unscaled ? t.RawUnscaledTime : t.RawTime,
            Unscaled = unscaled,
            Condition = condition,
            Token = token,
            Owner = owner,
            Continuation = continuation,
            Frame = t.RawFrameCount,
            Generation = _world.Scenes.Active.Generation,
            Persistent = RoutineScope.IsPersistent || (owner?.SceneObject.SurvivesSceneLoad ?? false),
        });
    }

    /// <summary>The update-wait phase: resumes every wait that is due, in registration order.</summary>
    internal void RunWaits()
    {
        if (_waiters.Count == 0) return;
        var t = _world.Time;
        int frame = t.RawFrameCount;
        _keep.Clear();
        _ready.Clear();
        foreach (var w in _waiters)
        {
            if (w.Owner is { IsDestroyed: true }) continue; // its owner is gone: drop quietly
            bool due = w.Token.IsCancellationRequested || (frame > w.Frame && w.Kind switch
            {
                WaitKind.NextFrame or WaitKind.WhenAwake => true,
                WaitKind.Delay => (w.Unscaled ? t.RawUnscaledTime : t.RawTime) - w.Start >= w.Seconds - 1e-6, // float frame times fall a hair short
                WaitKind.Until => Check(w.Condition!, expected: true),
                WaitKind.While => Check(w.Condition!, expected: false),
                _ => true,
            });
            if (due) _ready.Add(w); else _keep.Add(w);
        }
        (_waiters, _keep) = (_keep, _waiters);
        foreach (var w in _ready) Resume(w.Continuation);
        _ready.Clear();
    }

    /// <summary>Whether a wait resumes in the next frame by itself: a frame wait or a condition tested each frame.</summary>
    internal bool HasFrameWaits()
    {
        foreach (var w in _waiters)
            if (w.Kind is WaitKind.NextFrame or WaitKind.Until or WaitKind.While || w.Token.IsCancellationRequested) return true;
        return false;
    }

    /// <summary>
    /// Real seconds until the earliest delay comes due, a scaled one counted at <paramref name="timeScale"/>
    /// (never, while scaled time stands still); null when no delay waits.
    /// </summary>
    internal double? SecondsToNextDelay(float timeScale)
    {
        var t = _world.Time;
        double? next = null;
        foreach (var w in _waiters)
        {
            if (w.Kind != WaitKind.Delay) continue;
            double left;
            if (w.Unscaled) left = w.Start + w.Seconds - t.RawUnscaledTime;
            else if (timeScale > 0) left = (w.Start + w.Seconds - t.RawTime) / timeScale;
            else continue;
            if (next is null || left < next) next = left;
        }
        return next;
    }

    /// <summary>Whether a running routine asked for the next frame (not one waiting for a task, another routine or a wake).</summary>
    internal bool HasFrameRoutines()
    {
        foreach (var r in _routines) if (r.IsRunning && r.WantsFrame) return true;
        return false;
    }

    private bool Check(Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "wait condition");
            return true;
        }
    }

    private void Resume(Action continuation)
    {
        try
        {
            continuation();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "routine");
        }
    }

    /// <summary>Drops the waits that belonged to an unloaded scene.</summary>
    internal void DropScene(int generation)
    {
        _waiters.RemoveAll(w => w.Generation == generation && !w.Persistent && w.Owner is null);
        _waiters.RemoveAll(w => w.Owner is { IsDestroyed: true });
        Context.DropScene(generation);
    }

    /// <summary>Starts an enumerator routine; the first step runs at once.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var routine = new Routine(this, body, owner);
        _routines.Add(routine);
        routine.Step(_world.Time.RawFrameCount);
        return routine;
    }

    /// <summary>The routine phase: every running routine takes one step, unless it started this frame.</summary>
    internal void RunRoutines()
    {
        if (_routines.Count == 0) return;
        _routineSnapshot.AddRange(_routines);
        int frame = _world.Time.RawFrameCount;
        foreach (var r in _routineSnapshot)
            if (r.IsRunning && r.LastStepFrame < frame) r.Step(frame);
        _routineSnapshot.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner?.SceneObject == obj) r.Stop();
    }

    internal void ReportError(Exception e, Routine routine) => _world.Log.Exception(e, $"routine of {routine.Owner?.ToString() ?? "(no owner)"}");

    internal World World => _world;
}

/// <summary>
/// A frame routine: an enumerator stepped once per frame. Yield <c>null</c> to wait a frame, another
/// enumerator or <see cref="Routine"/> to wait for it to finish, or a <see cref="Task"/> to wait for its completion.
/// </summary>
public sealed class Routine
{
    private readonly RoutineScheduler _scheduler;
    private readonly Stack<IEnumerator> _stack = new();
    private List<Action>? _onDone;
    private Task? _waitingTask;
    private Routine? _waitingRoutine;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component? owner)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(body);
        IsRunning = true;
    }

    /// <summary>
    /// Yield it for one frame without asking for it: the routine steps in the next frame that runs, and
    /// does not keep an idle world drawing (an endless loop that only polls).
    /// </summary>
    public static object NextFrameWhenAwake { get; } = new();

    public Component? Owner { get; }
    public bool IsRunning { get; private set; }

    /// <summary>Its last step asked for the next frame.</summary>
    internal bool WantsFrame { get; private set; }
    internal int LastStepFrame { get; private set; } = -1;

    public void Stop() => Finish();

    internal void Step(int frame)
    {
        LastStepFrame = frame;
        if (_waitingTask is { IsCompleted: false } || _waitingRoutine is { IsRunning: true }) return;
        WantsFrame = false;
        _waitingTask = null;
        _waitingRoutine = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _scheduler.ReportError(e, this);
                Finish();
                return;
            }
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                continue; // the enclosing enumerator goes on in this same step
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    _waitingRoutine = other;
                    return;
                case Task task:
                    _waitingTask = task;
                    // Often a worker's: its end must wake an idle loop.
                    if (!task.IsCompleted) _scheduler.World.Idle.WakeWhenDone(task);
                    return;
                default:
                    // null or anything else: one frame
                    WantsFrame = !ReferenceEquals(top.Current, NextFrameWhenAwake);
                    return;
            }
        }
        if (_stack.Count == 0) Finish();
    }

    private void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        var done = _onDone;
        _onDone = null;
        if (done is null) return;
        foreach (var a in done) a();
    }

    /// <summary>Lets async code await the routine's end (its stop included).</summary>
    public RoutineAwaiter GetAwaiter() => new(this);

    internal void OnDone(Action a)
    {
        if (!IsRunning) { a(); return; }
        (_onDone ??= []).Add(a);
    }

    public readonly struct RoutineAwaiter : System.Runtime.CompilerServices.INotifyCompletion
    {
        private readonly Routine _r;
        internal RoutineAwaiter(Routine r) => _r = r;
        public bool IsCompleted => !_r.IsRunning;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => _r.OnDone(continuation);
    }
}
