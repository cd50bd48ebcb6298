namespace Engine.Desktop;

/// <summary>How the desktop host runs: the world's options plus the automation switches of the command line.</summary>
public sealed class DesktopOptions
{
    public WorldOptions World { get; init; } = new();

    public string Title { get; init; } = "Fusion Tubes";

    /// <summary>Write a PNG of the window here after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Draw this many frames without pacing, print the mean frame time and exit; 0 is off.</summary>
    public int BenchFrames { get; init; }

    /// <summary>
    /// Seconds each frame advances the world by, in place of the measured frame time; 0 uses the measured
    /// time. A benchmark sets it so that every frame plays the same part of an animation however fast it runs.
    /// </summary>
    public float FixedFrameSeconds { get; init; }

    /// <summary>Input added after the player's each frame (scripted play for demos and screenshots).</summary>
    public IInputSource? ScriptedInput { get; init; }
}
