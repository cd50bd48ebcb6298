using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Paces frames at the world's target rate and hands out the measured frame time.</summary>
internal sealed class FramePacer
{
    /// <summary>Longest frame the world is told about, so a stall (a drag of the window) is not one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly bool _uncapped;
    private int _appliedRate = -1;

    public FramePacer(bool uncapped) => _uncapped = uncapped;

    /// <summary>Follows changes of the target rate; uncapped runs never wait.</summary>
    public void Apply(int targetFrameRate)
    {
        int rate = _uncapped ? 0 : Math.Max(0, targetFrameRate);
        if (rate == _appliedRate) return;
        _appliedRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    public static float FrameSeconds => Clamp(Raylib.GetFrameTime());

    public static float Clamp(float seconds) =>
        float.IsNaN(seconds) || seconds < 0 ? 0 : Math.Min(seconds, MaxFrameSeconds);
}
