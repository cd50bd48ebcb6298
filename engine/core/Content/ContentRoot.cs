namespace Engine.Content;

/// <summary>The directory the game's data files (configurations, pictures, sounds) are loaded from.</summary>
/// <remarks>
/// Resource paths are relative and '/'-separated, without extension, such as "StageConfigs/Stage1".
/// A path is refused with <see cref="ResourcePathException"/> when it is empty, absolute, names a drive,
/// contains a backslash, a control character, an empty segment or a segment made only of dots
/// ("..", "."), or when the file it finds lies outside the root, including through symbolic links. A file
/// that is there but that the system will not let the readers read gives <see cref="ContentFileException"/>.
/// A path that is well formed but names no file gives null, never an exception.
/// </remarks>
public sealed class ContentRoot
{
    // Symbolic links followed while checking one path; beyond this it is taken to be a loop.
    private const int MaxLinkHops = 40;

    private static readonly StringComparison s_pathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static readonly char[] s_separators = ['/', '\\'];

    /// <param name="rootDirectory">The content directory; it need not exist yet.</param>
    public ContentRoot(string rootDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootDirectory);
        RootDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
    }

    /// <summary>The root as a full path without a trailing separator.</summary>
    public string RootDirectory { get; }

    /// <summary>The "content" folder next to the game's executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The full path of the first existing file "&lt;root&gt;/&lt;resourcePath&gt;&lt;extension&gt;", trying
    /// <paramref name="extensions"/> in order (such as ".json"); with no extensions, the path as given.
    /// </summary>
    /// <returns>The file's path, or null when none of the candidates exists.</returns>
    /// <exception cref="ResourcePathException">The path is refused; see the class remarks.</exception>
    /// <exception cref="ArgumentException">An extension is not empty or "." followed by a name.</exception>
    public string? FindFile(string resourcePath, params string[] extensions)
    {
        var found = Locate(resourcePath, extensions);
        if (found.LinksOut) throw new ResourcePathException(resourcePath, OutsideLinkReason);
        return found.Path;
    }

    /// <summary>What <see cref="Locate"/> found: a file (its path as asked for and as it really is), nothing, or a link out.</summary>
    private readonly record struct Found(string? Path, string? RealPath, string Extension, bool LinksOut);

    private Found Locate(string resourcePath, string[] extensions)
    {
        Validate(resourcePath);
        ArgumentNullException.ThrowIfNull(extensions);
        foreach (string extension in extensions)
        {
            ValidateExtension(extension);
        }

        string basePath = Path.GetFullPath(Path.Combine(RootDirectory, resourcePath));
        if (!IsInside(basePath, RootDirectory))
        {
            throw new ResourcePathException(resourcePath, "it lies outside the content root");
        }

        string? realRoot = null;
        foreach (string extension in extensions.Length == 0 ? [""] : extensions)
        {
            string candidate = basePath + extension;
            if (!File.Exists(candidate))
            {
                continue;
            }

            // Null from either means a link loop, which leaves nothing that can be read.
            realRoot ??= RealPath(RootDirectory);
            string? real = RealPath(candidate);
            if (realRoot is null || real is null)
            {
                continue;
            }

            if (!IsInside(real, realRoot))
            {
                return new Found(null, null, extension, LinksOut: true);
            }

            // File.Exists counts a dangling link as a file; its resolved target tells the truth.
            if (File.Exists(real))
            {
                return new Found(candidate, real, extension, LinksOut: false);
            }
        }

        return default;
    }

    /// <summary>
    /// What keeps the root itself from being used: it does not exist, is a file, or cannot be listed.
    /// Null when it is a folder that can be read (which says nothing about the files in it).
    /// </summary>
    public string? FindProblem()
    {
        if (File.Exists(RootDirectory))
        {
            return $"the content folder {Excerpt.Quote(RootDirectory, Excerpt.PathLength)} is a file, not a folder";
        }

        if (!Directory.Exists(RootDirectory))
        {
            return $"the content folder {Excerpt.Quote(RootDirectory, Excerpt.PathLength)} does not exist";
        }

        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(RootDirectory).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the content folder {Excerpt.Quote(RootDirectory, Excerpt.PathLength)} cannot be read ({IoReason.Of(e)})";
        }

        return null;
    }

    /// <summary>
    /// The text of the file <see cref="FindFile"/> finds, decoded as UTF-8 unless it has another byte-order
    /// mark; null when there is none. See <see cref="ReadBytes"/> for what is not read.
    /// </summary>
    /// <exception cref="ResourcePathException">The path is refused; see the class remarks.</exception>
    /// <exception cref="ContentFileException">The file is there but cannot be read.</exception>
    public string? ReadText(string resourcePath, params string[] extensions) =>
        Read(resourcePath, extensions, File.ReadAllText, "");

    /// <summary>
    /// The bytes of the file <see cref="FindFile"/> finds, or null when there is none. A file that the system
    /// says holds nothing is not opened: it reads as empty. That is also what a pipe or a device says, so
    /// one of those in the content folder reads as empty at once instead of blocking the game.
    /// </summary>
    /// <exception cref="ResourcePathException">The path is refused; see the class remarks (this includes a link out of the root).</exception>
    /// <exception cref="ContentFileException">The file is there but the system will not let it be read; its reason is given.</exception>
    public byte[]? ReadBytes(string resourcePath, params string[] extensions) =>
        Read(resourcePath, extensions, File.ReadAllBytes, []);

    /// <summary>
    /// Why the file <see cref="FindFile"/> finds cannot be handed to another program to read: a link out of the
    /// root, a file the system will not open (with its reason), or one that holds nothing (which is also what
    /// a pipe or a device says, and those would keep a reader waiting). Null when it can, or when there is none.
    /// </summary>
    /// <exception cref="ResourcePathException">The path is malformed.</exception>
    public ContentFileException? FindReadProblem(string resourcePath, params string[] extensions)
    {
        try
        {
            var found = Locate(resourcePath, extensions);
            if (found.LinksOut) return LinksOut(resourcePath, found.Extension);
            if (found.Path is null) return null;
            if (IsEmpty(found.RealPath!)) return new ContentFileException(resourcePath, resourcePath + found.Extension, EmptyReason);
            File.OpenHandle(found.Path, FileMode.Open, FileAccess.Read, FileShare.Read).Dispose();
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(resourcePath, FileName(resourcePath, extensions), e);
        }
    }

    /// <summary>Applies the checks that need no file system, as <see cref="FindFile"/> does first.</summary>
    /// <exception cref="ResourcePathException">The path is refused; see the class remarks.</exception>
    public static void Validate(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        string? reason = FindFault(resourcePath);
        if (reason is not null)
        {
            throw new ResourcePathException(resourcePath, reason);
        }
    }

    private static string? FindFault(string resourcePath)
    {
        if (resourcePath.Length == 0)
        {
            return "it is empty";
        }

        if (resourcePath.Contains('\\', StringComparison.Ordinal))
        {
            return "it contains a backslash; folders are separated by '/'";
        }

        if (resourcePath[0] == '/' || Path.IsPathRooted(resourcePath))
        {
            return "it is absolute; resource paths are relative to the content root";
        }

        if (resourcePath.Contains(':', StringComparison.Ordinal))
        {
            return "it contains ':', which would name a drive or a stream on Windows";
        }

        if (resourcePath.Any(char.IsControl))
        {
            return "it contains a control character";
        }

        foreach (string segment in resourcePath.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "it has an empty segment";
            }

            if (segment.All(c => c == '.'))
            {
                return $"it contains a \"{segment}\" segment";
            }
        }

        return null;
    }

    private static void ValidateExtension(string extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        if (extension.Length > 0
            && (extension[0] != '.' || extension.Length == 1 || extension.IndexOfAny([.. s_separators, ':']) >= 0))
        {
            throw new ArgumentException($"\"{extension}\" is not a file extension such as \".json\".", nameof(extension));
        }
    }

    private T? Read<T>(string resourcePath, string[] extensions, Func<string, T> read, T empty)
        where T : class
    {
        var found = Locate(resourcePath, extensions);
        if (found.LinksOut) throw new ResourcePathException(resourcePath, OutsideLinkReason);
        if (found.Path is null)
        {
            return null;
        }

        try
        {
            return IsEmpty(found.RealPath!) ? empty : read(found.Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Removed between finding and reading: as missing as if it had never been there.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(resourcePath, resourcePath + found.Extension, e);
        }
    }

    /// <summary>What is said of a file that holds nothing to read.</summary>
    public const string EmptyReason = "it is empty, or it is not a plain file (such as a pipe)";

    // Asked of the file's real path without opening it: opening a pipe would wait for a writer.
    private static bool IsEmpty(string realPath) => new FileInfo(realPath).Length == 0;

    private const string OutsideLinkReason = "a symbolic link takes it outside the content root";

    private static ContentFileException LinksOut(string resourcePath, string extension) =>
        new(resourcePath, resourcePath + extension, OutsideLinkReason);

    private static ContentFileException Refused(string resourcePath, string file, Exception e) =>
        new(resourcePath, file, IoReason.Of(e), e);

    private static string FileName(string resourcePath, string[] extensions) =>
        resourcePath + (extensions.Length > 0 ? extensions[0] : "");

    private static bool IsInside(string path, string root)
    {
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, s_pathComparison);
    }

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link resolved, one component at a time so
    /// that a ".." inside a link target applies to where the link really points; null for a loop.
    /// </summary>
    internal static string? RealPath(string fullPath)
    {
        string current = Path.GetPathRoot(fullPath)!;
        var pending = new Stack<string>(Segments(fullPath[current.Length..]).Reverse());
        int hops = 0;
        while (pending.TryPop(out string? segment))
        {
            if (segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Combine(current, segment);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            foreach (string part in Segments(target).Reverse())
            {
                pending.Push(part);
            }
        }

        return current;
    }

    private static string[] Segments(string path) => path.Split(s_separators, StringSplitOptions.RemoveEmptyEntries);
}
