using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Paces frames at the world's target rate and measures each frame's time: the real time since the
/// previous frame began, less any span the host slept through while the world was idle (that span passes
/// on the clocks on its own), capped so that a stall is not one huge step. Where the window library's
/// event poll can be reached, the wait for the next frame is the host's (Raylib's own pacing is off): it
/// follows the drawn frame, so the frame is on screen before it, a run's last frame does not wait at all,
/// and the events that came during the wait are taken in after it, fresh for the next frame. Elsewhere
/// Raylib paces, waiting inside the drawn frame.
/// <para>
/// A frame that showed only the closed curtain, as the one before it did, is not waited after: the
/// player would see the same picture for the wait. The next frame runs at once and still counts the
/// step it would have had at the target rate, so whatever the curtain hides (a scene loading, a stage
/// being built, the first step of the curtain's opening) takes as many frames and as much game time as
/// when paced, and the opening itself, whose frames differ, is paced. Real time counts what really
/// passed. At most <see cref="MaxHiddenFramesInARow"/> run so: a longer wait behind the curtain is paced
/// again, so it neither spins the processor nor runs the game's clock far ahead of the wall's.
/// </para>
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Longest frame the world is told about, so a stall (a drag of the window) is not one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Frames in a row that run without waiting while the curtain is closed.</summary>
    public const int MaxHiddenFramesInARow = 10;

    private readonly bool _uncapped;
    private readonly Action? _pollEvents;
    private readonly TimeProvider _clock;
    private readonly Action<double> _wait;
    private int _rate;
    private int _raylibRate = -1;
    private long? _frameStart;
    private long? _frameEnd;
    private double _slept;
    private int _hiddenRun;
    private bool _early;

    /// <param name="uncapped">Never wait (benchmarks).</param>
    /// <param name="pollEvents">The window library's poll; null leaves the pacing to Raylib.</param>
    /// <param name="clock">The real clock (the system's unless a test hands in its own).</param>
    /// <param name="wait">Waits so many seconds (Raylib's wait unless a test hands in its own).</param>
    public FramePacer(bool uncapped, Action? pollEvents, TimeProvider? clock = null, Action<double>? wait = null)
    {
        _uncapped = uncapped;
        _pollEvents = pollEvents;
        _clock = clock ?? TimeProvider.System;
        _wait = wait ?? Raylib.WaitTime;
    }

    /// <summary>Follows changes of the target rate; uncapped runs never wait.</summary>
    public void Apply(int targetFrameRate)
    {
        _rate = _uncapped ? 0 : Math.Max(0, targetFrameRate);
        int raylibRate = _pollEvents is null ? _rate : 0;
        if (raylibRate == _raylibRate) return;
        _raylibRate = raylibRate;
        Raylib.SetTargetFPS(raylibRate);
    }

    /// <summary>
    /// Waits out the rest of the frame's share of a second at the target rate, then takes in the events;
    /// after a frame that showed only the closed curtain (<paramref name="hidden"/>), not at all.
    /// <paramref name="beforeWaiting"/> runs first unless the next frame runs at once: work done there
    /// shortens the wait instead of delaying a frame.
    /// </summary>
    public void WaitForNextFrame(bool hidden = false, Action? beforeWaiting = null)
    {
        bool paced = _rate > 0 && _pollEvents is not null;
        _early = paced && hidden && _hiddenRun < MaxHiddenFramesInARow;
        if (!hidden) _hiddenRun = 0;
        else if (_early) _hiddenRun++;
        if (!_early) beforeWaiting?.Invoke();
        if (paced && !_early && _frameStart is { } start)
        {
            double left = 1.0 / _rate - _clock.GetElapsedTime(start).TotalSeconds;
            if (left > 0)
            {
                _wait(left);
                _pollEvents!();
            }
        }
        _frameEnd = _clock.GetTimestamp();
    }

    /// <summary>
    /// A frame begins: its game time (capped) and the real time since the previous frame began, without
    /// the span slept in between. The first frame has none. A frame run early behind the curtain has at
    /// least the step of the target rate.
    /// </summary>
    public (float FrameSeconds, double RealSeconds) BeginFrame()
    {
        long now = _clock.GetTimestamp();
        double real = _frameStart is not { } start ? 0 : Math.Max(0, _clock.GetElapsedTime(start, now).TotalSeconds - _slept);
        _frameStart = now;
        _slept = 0;
        float frame = Clamp((float)real);
        if (_early && _rate > 0) frame = Math.Max(frame, 1f / _rate);
        return (frame, real);
    }

    /// <summary>Seconds since the last frame ended.</summary>
    public double SinceFrameEnd => _frameEnd is not { } end ? 0 : _clock.GetElapsedTime(end).TotalSeconds;

    /// <summary>The host slept this long between two frames: it is not part of the next frame's time.</summary>
    public void Slept(double seconds) => _slept += Math.Max(0, seconds);

    public static float Clamp(float seconds) =>
        float.IsNaN(seconds) || seconds < 0 ? 0 : Math.Min(seconds, MaxFrameSeconds);
}
