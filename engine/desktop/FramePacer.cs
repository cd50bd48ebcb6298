using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Paces frames at the world's target rate and measures each frame's time: the real time since the
/// previous frame began, less any span the host slept through while the world was idle (that span passes
/// on the clocks on its own), capped so that a stall is not one huge step.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Longest frame the world is told about, so a stall (a drag of the window) is not one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly bool _uncapped;
    private int _appliedRate = -1;
    private long _frameStart;
    private long _frameEnd;
    private double _slept;

    public FramePacer(bool uncapped) => _uncapped = uncapped;

    /// <summary>Follows changes of the target rate; uncapped runs never wait.</summary>
    public void Apply(int targetFrameRate)
    {
        int rate = _uncapped ? 0 : Math.Max(0, targetFrameRate);
        if (rate == _appliedRate) return;
        _appliedRate = rate;
        Raylib.SetTargetFPS(rate);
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

    /// <summary>The frame has been drawn (and the pacing wait is over).</summary>
    public void EndFrame() => _frameEnd = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the last frame ended.</summary>
    public double SinceFrameEnd => _frameEnd == 0 ? 0 : Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;

    /// <summary>The host slept this long between two frames: it is not part of the next frame's time.</summary>
    public void Slept(double seconds) => _slept += Math.Max(0, seconds);

    public static float Clamp(float seconds) =>
        float.IsNaN(seconds) || seconds < 0 ? 0 : Math.Min(seconds, MaxFrameSeconds);
}
