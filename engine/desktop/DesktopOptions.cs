using Engine.Core;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>How the desktop host runs: the world's options plus the automation switches of the command line.</summary>
public sealed class DesktopOptions
{
    public WorldOptions World { get; init; } = new();

    public string Title { get; init; } = "Fusion Tubes";

    /// <summary>
    /// The window's X class: the instance and class names, the latter what the desktop entry's
    /// StartupWMClass says, so that the task bar shows the window under the game's entry and icon.
    /// </summary>
    public string WindowInstance { get; init; } = "fusion-tubes";

    /// <inheritdoc cref="WindowInstance"/>
    public string WindowClass { get; init; } = "FusionTubes";

    /// <summary>The window's icon, one picture per size: PNG resources of the content folder, without the extension.</summary>
    public IReadOnlyList<string> IconResources { get; init; } =
        ["Images/Icons/Icon16", "Images/Icons/Icon32", "Images/Icons/Icon48", "Images/Icons/Icon64", "Images/Icons/Icon128"];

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
