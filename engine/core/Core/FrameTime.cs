namespace Engine.Core;

/// <summary>
/// The frame's clock. The host injects each frame's duration, and the real time that passed with it;
/// nothing here reads a real clock. Reading the clock marks the frame: code that looks at the time may be
/// waiting for one, so the frame loop does not fall idle after it (<see cref="IdleWatch"/>).
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private double _time;
    private double _unscaledTime;
    private double _realTime;
    private int _frameCount;

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public float DeltaTime { get { Observed = true; return _deltaTime; } }

    public float UnscaledDeltaTime { get { Observed = true; return _unscaledDeltaTime; } }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double Time { get { Observed = true; return _time; } }

    public double UnscaledTime { get { Observed = true; return _unscaledTime; } }

    /// <summary>
    /// Seconds of real time since start, as the host measured them: neither scaled nor cut short when a
    /// frame stalls (frame times are capped; this is not), nor stretched when the host runs frames behind
    /// the closed curtain without waiting (they count a whole frame's step of game time each). The
    /// headless host counts its fixed frames unless a test hands it the real time as well.
    /// </summary>
    public double RealTime { get { Observed = true; return _realTime; } }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get { Observed = true; return _frameCount; } }

    /// <summary>Multiplies every scaled duration; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the host paces to.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Step of the fixed physics update, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Whether anything read the clock since the frame began.</summary>
    internal bool Observed { get; set; }

    // The engine's own bookkeeping reads these: a tween or a wait says by itself that it needs frames.
    internal float RawDeltaTime => _deltaTime;
    internal float RawUnscaledDeltaTime => _unscaledDeltaTime;
    internal double RawTime => _time;
    internal double RawUnscaledTime => _unscaledTime;
    internal int RawFrameCount => _frameCount;

    internal void Advance(float frameSeconds, double realSeconds)
    {
        if (frameSeconds < 0 || float.IsNaN(frameSeconds)) frameSeconds = 0;
        if (!(realSeconds >= 0)) realSeconds = 0; // also NaN
        Observed = false;
        _frameCount++;
        _unscaledDeltaTime = frameSeconds;
        _deltaTime = frameSeconds * _timeScale;
        _unscaledTime += frameSeconds;
        _time += _deltaTime;
        _realTime += realSeconds;
    }

    /// <summary>
    /// A span in which no frame ran because nothing moved: every clock moves on by it (scaled time by the
    /// time scale), so a wait or a timer comes due as it would have frame by frame, but no frame counts it
    /// as its own duration and nothing that moves sees it as one long step.
    /// </summary>
    internal void Pass(double seconds)
    {
        if (!(seconds > 0)) return;
        _unscaledTime += seconds;
        _time += seconds * _timeScale;
        _realTime += seconds;
    }
}
