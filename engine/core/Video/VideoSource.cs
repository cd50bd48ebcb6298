namespace Engine;

/// <summary>
/// A clip's address after it was checked: a file inside the content root, or an http or https address.
/// Nothing else is handed to a decoder, so an address can never name a file outside the content or
/// another protocol of the decoder's.
/// </summary>
public sealed class VideoSource
{
    /// <summary>Extensions tried, in order, for a resource path given without one.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = [".webm", ".mp4", ".mkv", ".mov", ".ogv"];

    private static readonly string[] s_extensions = [.. FileExtensions];

    private VideoSource(string address, string? filePath, Uri? webAddress)
    {
        Address = address;
        FilePath = filePath;
        WebAddress = webAddress;
    }

    /// <summary>The address as the player was given it; also what messages name.</summary>
    public string Address { get; }

    /// <summary>The clip's full file path, when it is a resource.</summary>
    public string? FilePath { get; }

    /// <summary>The web address, when the clip is streamed.</summary>
    public Uri? WebAddress { get; }

    /// <summary>
    /// Checks <paramref name="address"/>: "http://…" and "https://…" stay web addresses; anything else is a
    /// resource path (such as "Movies/Movie_Intro", with or without its extension) found under
    /// <paramref name="root"/>.
    /// </summary>
    /// <param name="error">Why there is nothing to play, when the result is null.</param>
    public static VideoSource? Resolve(ContentRoot root, string? address, out string? error)
    {
        ArgumentNullException.ThrowIfNull(root);
        error = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            error = "No clip to play: the video address is empty.";
            return null;
        }

        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new VideoSource(address, null, uri);
            error = $"Cannot play \"{address}\": only http and https addresses and clips in the content folder are played.";
            return null;
        }

        try
        {
            bool hasExtension = HasVideoExtension(address);
            string[] extensions = hasExtension ? [] : s_extensions;
            string? path = root.FindFile(address, extensions);
            // The decoder would wait on a pipe for good and say little of a file it may not open: refused here, with the reason.
            if (path is not null && root.FindReadProblem(address, extensions) is { } problem)
            {
                error = $"Cannot play {Excerpt.Quote(address, Excerpt.PathLength)}: {problem.Reason}.";
                return null;
            }
            if (path is not null) return new VideoSource(address, path, null);
            error = hasExtension
                ? $"Cannot play \"{address}\": there is no such file in the content folder."
                : $"Cannot play \"{address}\": there is no such clip in the content folder (looked for {string.Join(", ", s_extensions)}).";
            return null;
        }
        catch (ResourcePathException e)
        {
            error = $"Cannot play \"{address}\": {e.Reason}.";
            return null;
        }
    }

    private static bool HasVideoExtension(string path)
    {
        foreach (var extension in s_extensions)
            if (path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => Address;
}
