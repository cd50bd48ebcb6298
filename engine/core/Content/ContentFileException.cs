namespace Engine.Content;

/// <summary>
/// A content file that is there but cannot be used: the system refuses to open it (permissions), reading
/// it fails, or a symbolic link takes it outside the content folder. Missing files are not errors (the
/// readers give null); this is what is left.
/// </summary>
public sealed class ContentFileException : IOException
{
    public ContentFileException(string resourcePath, string file, string reason, Exception? innerException = null)
        : base($"{Excerpt.Quote(file, Excerpt.PathLength)} cannot be read: {reason}.", innerException)
    {
        ResourcePath = resourcePath;
        File = file;
        Reason = reason;
    }

    public ContentFileException()
    {
        ResourcePath = "";
        File = "";
        Reason = "";
    }

    public ContentFileException(string message) : base(message)
    {
        ResourcePath = "";
        File = "";
        Reason = message;
    }

    public ContentFileException(string message, Exception innerException) : base(message, innerException)
    {
        ResourcePath = "";
        File = "";
        Reason = message;
    }

    /// <summary>The resource path that was asked for, such as "Images/Balls/Ball2".</summary>
    public string ResourcePath { get; }

    /// <summary>The file as the content's author knows it: relative to the content folder, such as "Images/Balls/Ball2.png".</summary>
    public string File { get; }

    /// <summary>Why, in the system's words where it gave some, such as "Permission denied".</summary>
    public string Reason { get; }
}
