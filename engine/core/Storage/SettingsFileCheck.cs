namespace Engine.Storage;

/// <summary>
/// Decides, before anything is opened, whether the settings file is one the store may read: a plain file
/// of a sane size in its folder. A pipe, a device, a folder or a link that leads nowhere or out of the
/// folder is refused with the reason, so nothing can block the start or feed it without end.
/// </summary>
internal static class SettingsFileCheck
{
    /// <summary>Far more than saved settings ever take (a few kilobytes); a larger file is not ours.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public enum Verdict
    {
        Missing,
        Readable,
        Refused,
    }

    /// <param name="ReadPath">The file to read: the path itself, or where a link inside the folder leads.</param>
    /// <param name="IsFolder">The refused thing is a folder itself (not a link to one): it is moved aside as a folder.</param>
    /// <param name="Length">The length of the file to read.</param>
    public readonly record struct Result(Verdict Verdict, string ReadPath, string? Reason = null, bool IsFolder = false, long Length = 0);

    public static Result Inspect(string path)
    {
        try
        {
            return InspectUnguarded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file changed or vanished while it was looked at, or its folder cannot be searched.
            return Refused(path, $"it could not be looked at ({e.Message})");
        }
    }

    private static Result InspectUnguarded(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        var info = new FileInfo(path);
        string readPath = path;
        bool isLink = false;
        try
        {
            if (info.LinkTarget is { } linkTarget)
            {
                FileSystemInfo? final = info.ResolveLinkTarget(returnFinalTarget: true);
                if (final is null || !(final.Exists || Directory.Exists(final.FullName)))
                {
                    return Refused(path, $"it is a link to \"{linkTarget}\", which does not exist");
                }

                if (!IsInside(final.FullName, folder))
                {
                    return Refused(path, $"it is a link to \"{final.FullName}\", outside the game's data folder");
                }

                readPath = final.FullName;
                isLink = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(path, $"it is a link that cannot be followed ({e.Message})");
        }

        if (Directory.Exists(readPath))
        {
            return new Result(Verdict.Refused, path, "it is a folder, not a file", IsFolder: !isLink);
        }

        var file = new FileInfo(readPath);
        if (!file.Exists)
        {
            return new Result(Verdict.Missing, path);
        }

        // Pipes, devices and sockets have no length: they are never opened, so none can block the start.
        if (file.Length == 0)
        {
            return Refused(path, "it is empty, or a pipe or device rather than a file");
        }

        return file.Length > MaxBytes
            ? Refused(path, FormattableString.Invariant($"it holds {file.Length} bytes, more than the {MaxBytes / (1024 * 1024)} MiB saved settings can take"))
            : new Result(Verdict.Readable, readPath, Length: file.Length);
    }

    /// <summary>At most <see cref="MaxBytes"/> of the file, or null when it has grown past that since it was looked at.</summary>
    public static byte[]? ReadCapped(string readPath, long expectedLength)
    {
        using var stream = new FileStream(readPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var buffer = new byte[(int)Math.Clamp(expectedLength + 1, 1, MaxBytes + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxBytes)
                {
                    return null;
                }

                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBytes + 1));
            }

            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                return buffer[..total];
            }

            total += read;
        }
    }

    private static Result Refused(string path, string reason) => new(Verdict.Refused, path, reason);

    private static bool IsInside(string target, string folder)
    {
        string full = Path.GetFullPath(target);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
