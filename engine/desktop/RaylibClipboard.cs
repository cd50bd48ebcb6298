using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop's clipboard through the window library (X11's CLIPBOARD selection on Linux), read and written
/// on the frame loop's thread while the window is open.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        if (!Raylib.IsWindowReady()) return null;
        string? text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
