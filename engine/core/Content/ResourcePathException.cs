namespace Engine.Content;

/// <summary>A resource path was refused because it could reach outside the content root or is malformed.</summary>
public sealed class ResourcePathException : ArgumentException
{
    public ResourcePathException(string resourcePath, string reason)
        : base($"Resource path {Excerpt.Quote(resourcePath, Excerpt.PathLength)} was refused: {reason}.", nameof(resourcePath))
    {
        ResourcePath = resourcePath;
        Reason = reason;
    }

    /// <summary>The path as the caller gave it.</summary>
    public string ResourcePath { get; }

    /// <summary>Why it was refused, e.g. "it contains a \"..\" segment".</summary>
    public string Reason { get; }
}
