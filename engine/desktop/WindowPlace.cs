namespace Engine.Desktop;

/// <summary>
/// Where the window was, and how large, before it went full screen, and for a few frames after it comes
/// back, what to set so it is there again: some window managers place a window coming back from full
/// screen themselves and ignore the first request, so the place is asked for again while it is wrong.
/// </summary>
internal sealed class WindowPlace
{
    /// <summary>How many frames after coming back the place is checked: a fifth of a second at 50 frames a second.</summary>
    public const int Frames = 10;

    private (int X, int Y, int Width, int Height)? _saved;
    private int _left;

    /// <summary>The window's place and size as it goes full screen.</summary>
    public void Save(int x, int y, int width, int height)
    {
        _saved = (x, y, width, height);
        _left = 0;
    }

    /// <summary>The window has left full screen: its place is watched for the next <see cref="Frames"/> frames.</summary>
    public void CameBack() => _left = _saved is null ? 0 : Frames;

    /// <summary>Once a frame: the place and size to set, or null when the window is where it was (or no longer watched).</summary>
    public (int X, int Y, int Width, int Height)? Correct(int x, int y, int width, int height)
    {
        if (_left <= 0 || _saved is not { } saved) return null;
        _left--;
        return saved == (x, y, width, height) ? null : saved;
    }
}
