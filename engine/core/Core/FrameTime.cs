namespace Engine;

/// <summary>The frame's clock. The host injects each frame's duration; nothing here reads a real clock.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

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

    internal void Advance(float frameSeconds)
    {
        if (frameSeconds < 0 || float.IsNaN(frameSeconds)) frameSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = frameSeconds;
        DeltaTime = frameSeconds * _timeScale;
        UnscaledTime += frameSeconds;
        Time += DeltaTime;
    }
}
