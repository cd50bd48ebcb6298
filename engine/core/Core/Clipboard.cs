namespace Engine.Core;

/// <summary>The system's clipboard for text. Hosts give one; without one, a world keeps its own in memory.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none (or something that is not text).</summary>
    string? GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard in memory that records every text put on it: the headless host's, and a world's without a host clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>What the clipboard holds now; tests may set it as another program would.</summary>
    public string? Text { get; set; }

    /// <summary>Every text put on it, oldest first.</summary>
    public List<string> Written { get; } = [];

    public string? GetText() => Text;

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Written.Add(text);
        return true;
    }
}
