using Engine.Logging;

namespace Engine.Desktop;

/// <summary>
/// The one warning per font file (or per pattern no file serves) that could not be used, so a player
/// whose text fell back to the built-in font can read why in the log. Warnings raised before the log is
/// attached wait for it.
/// </summary>
internal sealed class FontWarnings
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<string> _pending = [];
    private Log? _log;

    public void Attach(Log log)
    {
        _log = log;
        foreach (var message in _pending) log.Warning(message);
        _pending.Clear();
    }

    /// <summary>A file that was found but could not be read or loaded.</summary>
    public void FileFailed(string path, string reason) =>
        Report(path, $"Font file \"{path}\" could not be loaded ({reason}); its text uses the built-in font instead.");

    /// <summary>A pattern that no installed file serves.</summary>
    public void NotFound(string pattern, string reason) =>
        Report("pattern:" + pattern, $"No font file for \"{pattern}\" ({reason}); its text uses the built-in font instead.");

    private void Report(string subject, string message)
    {
        if (!_reported.Add(subject)) return;
        if (_log is null) _pending.Add(message);
        else _log.Warning(message);
    }

    /// <summary>Why opening or reading a font file failed, in a few words.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the file is missing",
        _ => e.Message,
    };
}
