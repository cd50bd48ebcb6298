using System.Text;
using Engine.Content;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// What the window shows after an error escaped a frame: the error's text on a dark red page, until the
/// window is closed, instead of a frozen or black window.
/// </summary>
internal sealed class ErrorScreen
{
    /// <summary>
    /// Characters of the error shown: more than a window holds, and few enough that wrapping them is quick
    /// whatever the error carries (standard error and the log have it whole).
    /// </summary>
    public const int MaxCharacters = 4000;

    private const int FontSize = 18;
    private const int Margin = 16;
    private readonly string _message;
    private string[] _lines = [];
    private int _wrappedFor = -1;

    public ErrorScreen(Exception error) => _message = Shown(error);

    /// <summary>The text the screen lays out.</summary>
    internal string Message => _message;

    private static string Shown(Exception error)
    {
        string text = "The game stopped because of an error.\n\n" + error;
        return text.Length <= MaxCharacters ? text : Excerpt.Of(text, MaxCharacters) + "\n(The rest is on standard error.)";
    }

    public void Draw()
    {
        int width = Raylib.GetScreenWidth();
        if (width != _wrappedFor)
        {
            _lines = Wrap(_message, width - 2 * Margin);
            _wrappedFor = width;
        }
        Raylib.ClearBackground(new Raylib_cs.Color(70, 14, 18, 255));
        int y = Margin;
        foreach (var line in _lines)
        {
            if (y > Raylib.GetScreenHeight()) break;
            Raylib.DrawText(line, Margin, y, FontSize, Raylib_cs.Color.RayWhite);
            y += FontSize + 4;
        }
    }

    private static string[] Wrap(string text, int maxWidth)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = new StringBuilder();
            foreach (char ch in raw)
            {
                line.Append(ch);
                if (Raylib.MeasureText(line.ToString(), FontSize) <= maxWidth) continue;
                line.Length--;
                lines.Add(line.ToString());
                line.Clear().Append(ch);
            }
            lines.Add(line.ToString());
        }
        return [.. lines];
    }
}
