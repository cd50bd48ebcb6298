using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The sorting orders of the overlay canvases drawn over the game, in one place, since what is drawn on
/// top is also what takes input first (<see cref="InputLayerStack"/>): the platform's banners, then the
/// tools over the game (the debug panel), then the platform's own full-screen screens, which a tool may
/// open and which must therefore come above it. The last three are the highest orders there are, so no
/// canvas of the game, whatever order it claims, comes between them or above them.
/// </summary>
public static class OverlayOrder
{
    /// <summary>A banner laid over the foot of the game.</summary>
    public const int Banner = 32000;

    /// <summary>Tools over the game and its banners: the debug panel.</summary>
    public const int Tools = int.MaxValue - 2;

    /// <summary>The platform's own diagnostics screen (the advertisement SDK's debugger).</summary>
    public const int PlatformDebugger = int.MaxValue - 1;

    /// <summary>A full-screen advertisement: over everything, the debugger that showed it included.</summary>
    public const int FullScreenAdvertisement = int.MaxValue;
}
