using Engine.Routines;

namespace Engine.Core;

/// <summary>What kept a frame from being idle; none of these means nothing moved.</summary>
[Flags]
public enum FrameActivity
{
    None = 0,
    /// <summary>The player pressed, released, moved the pointer or turned the wheel.</summary>
    Input = 1 << 0,
    /// <summary>Code read the clock: it may be waiting for a time.</summary>
    Clock = 1 << 1,
    Tweens = 1 << 2,
    /// <summary>A component routine asked for the next frame.</summary>
    Routines = 1 << 3,
    /// <summary>An async routine waits for the next frame or for a condition tested each frame.</summary>
    FrameWaits = 1 << 4,
    /// <summary>Particles fly, or interface tints fade.</summary>
    Effects = 1 << 5,
    /// <summary>The frame drew something else than the frame before.</summary>
    Drawing = 1 << 6,
    /// <summary>Work posted to the frame loop ran, or a scene was loaded.</summary>
    Work = 1 << 7,
    /// <summary>The advertisement SDK has a timer running.</summary>
    Ads = 1 << 8,
    /// <summary>A component asked for another frame (<see cref="IdleWatch.KeepAwake"/>).</summary>
    KeptAwake = 1 << 9,
    /// <summary>Quiet, but not yet for as many frames in a row as idling needs.</summary>
    Settling = 1 << 10,
}

/// <summary>
/// Tells the host when the world has nothing to show: no input, nothing that moves or waits frame by
/// frame, the same picture drawn twice running. The host may then stop drawing and sleep until an input
/// or window event, the next due wait or timer (<see cref="SecondsToNextDue"/>), or a wake from another
/// thread (<see cref="WakeRequested"/>); it hands the slept span to <see cref="World.PassIdleTime"/>.
/// Per-frame code that only reacts to input or to other parts (an update that polls the keys, an
/// endless polling routine on <see cref="RoutineScheduler.NextFrameWhenAwake"/>) lets the world idle;
/// code that reads the clock, asks for the next frame or draws something new keeps it awake.
/// </summary>
public sealed class IdleWatch
{
    /// <summary>Quiet frames in a row before the world counts as idle.</summary>
    public const int QuietFramesToIdle = 2;

    private readonly World _world;
    private int _quietFrames;
    private bool _keepAwake;
    private volatile bool _wakePending;

    internal IdleWatch(World world) => _world = world;

    /// <summary>
    /// Whether frames are watched at all (the desktop host turns it on; a world that never idles skips
    /// keeping the last picture to compare with).
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>After the last frame: nothing moves, and nothing happens until input, a due time or a wake.</summary>
    public bool IsIdle { get; private set; }

    /// <summary>What the last frame did that keeps the world awake; <see cref="FrameActivity.None"/> when idle.</summary>
    public FrameActivity Activity { get; private set; }

    /// <summary>
    /// Real seconds from the end of the last frame to the earliest wait or timer that comes due (a delay
    /// on scaled time counted at the present time scale); null when nothing waits for a time.
    /// </summary>
    public double? SecondsToNextDue { get; private set; }

    /// <summary>Something asked for a frame since the last one began (from any thread).</summary>
    public bool WakePending => _wakePending;

    /// <summary>Raised, on the thread that asked, when something wants the frame loop to run again.</summary>
    public event Action? WakeRequested;

    /// <summary>This frame needs a next one: for a component that waits on something it cannot show or time otherwise.</summary>
    public void KeepAwake() => _keepAwake = true;

    /// <summary>From any thread: run a frame soon (work finished on a worker, a notice came in).</summary>
    public void Wake()
    {
        _wakePending = true;
        WakeRequested?.Invoke();
    }

    /// <summary>Wakes the frame loop when <paramref name="task"/> ends, for a frame that polls it; returns the task.</summary>
    public T WakeWhenDone<T>(T task) where T : Task
    {
        if (task.IsCompleted) Wake();
        else task.ContinueWith(static (_, watch) => ((IdleWatch)watch!).Wake(), this, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>The frame loop begins a frame: wakes asked for until now are being answered.</summary>
    internal void BeginFrame()
    {
        _wakePending = false;
        _keepAwake = false;
    }

    /// <summary>The frame is over: decides whether the world is idle and when it must wake.</summary>
    internal void EndFrame(FrameActivity activity)
    {
        if (_keepAwake) activity |= FrameActivity.KeptAwake;
        _quietFrames = activity == FrameActivity.None ? _quietFrames + 1 : 0;
        if (activity == FrameActivity.None && _quietFrames < QuietFramesToIdle) activity = FrameActivity.Settling;
        Activity = activity;
        IsIdle = activity == FrameActivity.None;
        SecondsToNextDue = IsIdle ? NextDue() : null;
    }

    private double? NextDue()
    {
        var time = _world.Time;
        double? due = _world.Routines.SecondsToNextDelay(time.TimeScale);
        if (_world.TimeProvider.SecondsToNextTimer() is { } timer && (due is null || timer < due)) due = timer;
        return due is { } d ? Math.Max(0, d) : null;
    }
}
