using System.Diagnostics;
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
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Longest frame the world is told about, so a stall (a drag of the window) is not one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly bool _uncapped;
    private readonly Action? _pollEvents;
    private int _rate;
    private int _raylibRate = -1;
    private long _frameStart;
    private long _frameEnd;
    private double _slept;

    /// <param name="uncapped">Never wait (benchmarks).</param>
    /// <param name="pollEvents">The window library's poll; null leaves the pacing to Raylib.</param>
    public FramePacer(bool uncapped, Action? pollEvents)
    {
        _uncapped = uncapped;
        _pollEvents = pollEvents;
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

    /// <summary>Waits out the rest of the frame's share of a second at the target rate, then takes in the events.</summary>
    public void WaitForNextFrame()
    {
        if (_rate > 0 && _pollEvents is not null)
        {
            double left = 1.0 / _rate - Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
            if (left > 0)
            {
                Raylib.WaitTime(left);
                _pollEvents();
            }
        }
        _frameEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// A frame begins: its game time (capped) and the real time since the previous frame began, without
    /// the span slept in between. The first frame has none.
    /// </summary>
    public (float FrameSeconds, double RealSeconds) BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double real = _frameStart == 0 ? 0 : Math.Max(0, Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds - _slept);
        _frameStart = now;
        _slept = 0;
        return (Clamp((float)real), real);
    }

    /// <summary>Seconds since the last frame ended.</summary>
    public double SinceFrameEnd => _frameEnd == 0 ? 0 : Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;

    /// <summary>The host slept this long between two frames: it is not part of the next frame's time.</summary>
    public void Slept(double seconds) => _slept += Math.Max(0, seconds);

    public static float Clamp(float seconds) =>
        float.IsNaN(seconds) || seconds < 0 ? 0 : Math.Min(seconds, MaxFrameSeconds);
}
