using Engine.Content;

namespace Engine.Video;

/// <summary>
/// A clip's address after it was checked: a plain file inside the content root, or an http or https
/// address. Nothing else is handed to a decoder, so an address can never name a file outside the content,
/// a special file (a pipe, a device) or another protocol of the decoder's. Decoders read only plain media
/// containers (<see cref="ContainerFormats"/>), never a playlist or another format that names more files.
/// </summary>
public sealed class VideoSource
{
    /// <summary>Extensions tried, in order, for a resource path given without one.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = [".webm", ".mp4", ".mkv", ".mov", ".ogv"];

    /// <summary>
    /// The containers a decoder may read a clip in, by the demuxer names of ffmpeg: MP4 and QuickTime,
    /// Matroska and WebM, Ogg. None of them names other files (QuickTime's external references stay off).
    /// </summary>
    public const string ContainerFormats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,ogg";

    private static readonly string[] s_extensions = [.. FileExtensions];

    private VideoSource(string address, string? filePath, Uri? webAddress)
    {
        Address = address;
        FilePath = filePath;
        WebAddress = webAddress;
    }

    /// <summary>The address as the player was given it; also what messages name.</summary>
    public string Address { get; }

    /// <summary>The clip's full file path with every symbolic link resolved, when it is a resource.</summary>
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
            if (path is not null)
            {
                // The file the links lead to (inside the root: FindFile checked), handed over as such. The
                // decoder would wait on a pipe for good and say little of a file it may not open: both are
                // refused here, with the reason.
                string real = ContentRoot.RealPath(path) ?? path;
                string? problem = root.FindReadProblem(address, extensions)?.Reason ?? PlainFileProblem(real);
                if (problem is not null)
                {
                    error = $"Cannot play {Excerpt.Quote(address, Excerpt.PathLength)}: {problem}.";
                    return null;
                }
                return new VideoSource(address, real, null);
            }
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

    // Pipes, sockets and devices report no length: a decoder opening one could wait for ever, or read
    // without end. An empty file holds no clip either. Found without opening the file.
    private static string? PlainFileProblem(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return "there is no such file in the content folder";
            if (file.Length == 0) return ContentRoot.EmptyReason;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message.TrimEnd('.')})";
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
