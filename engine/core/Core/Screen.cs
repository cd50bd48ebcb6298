namespace Engine.Core;

/// <summary>Which way up the device is held; <see cref="Unknown"/> while it cannot tell.</summary>
public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}

/// <summary>A rectangle on the screen in pixels, origin at the bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
}

/// <summary>
/// The drawing surface: its size in pixels, as the host reports it, and what a phone adds to that — the
/// safe area clear of notches and rounded corners, the display's resolution and the device's orientation.
/// Hosts without notches or a turning device (the desktop window, the headless host) leave those unset:
/// the safe area is then the whole surface, the resolution is the surface's size, and the orientation
/// follows the surface's shape, portrait when it is taller than wide and landscape otherwise.
/// </summary>
public sealed class ScreenInfo
{
    private ScreenRect? _safeArea;
    private DeviceOrientation? _orientation;
    private (int Width, int Height)? _resolution;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>Pixels per logical point on high-density displays.</summary>
    public float Scale { get; set; } = 1f;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>The part of the display nothing covers, in pixels of <see cref="Resolution"/>.</summary>
    public ScreenRect SafeArea => _safeArea ?? new ScreenRect(0, 0, Width, Height);

    /// <summary>The display's current resolution in pixels.</summary>
    public (int Width, int Height) Resolution => _resolution ?? (Width, Height);

    public DeviceOrientation Orientation => _orientation ?? (Height > Width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>A host that knows the covered parts of its display reports the rest here; null is the whole surface.</summary>
    public void SetSafeArea(ScreenRect? area) => _safeArea = area;

    /// <summary>A host whose display differs from its drawing surface reports it here; null follows the surface.</summary>
    public void SetResolution((int Width, int Height)? resolution) =>
        _resolution = resolution is { } r ? (Math.Max(1, r.Width), Math.Max(1, r.Height)) : null;

    /// <summary>A host that reads the device's sensors reports the orientation here; null follows the surface's shape.</summary>
    public void SetOrientation(DeviceOrientation? orientation) => _orientation = orientation;
}
