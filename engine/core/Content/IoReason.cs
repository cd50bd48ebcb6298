namespace Engine.Content;

/// <summary>The system's own words for a failed file operation, for messages that name the file themselves.</summary>
public static class IoReason
{
    /// <summary>
    /// "Permission denied", "Read-only file system", "No space left on device": the access exception's inner
    /// reason where it has one (its own sentence repeats the full path), else the message, without its full stop.
    /// </summary>
    public static string Of(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string reason = (error is UnauthorizedAccessException && error.InnerException is { } inner ? inner.Message : error.Message).TrimEnd('.', ' ');
        return reason.Length == 0 ? error.GetType().Name : Excerpt.Of(reason, Excerpt.PathLength);
    }
}
