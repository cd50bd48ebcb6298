using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Appends log lines to a file as "2024-05-01T12:34:56.789Z [warn] message", flushing after each
/// line so the tail survives a crash. The file is kept under a size cap: once it has reached
/// <see cref="DefaultMaxBytes"/> (when it is opened, or when a line is to be written) it is renamed to the previous
/// file, "log.1.txt" beside "log.txt", replacing the one before, and a fresh file begins. Two files at
/// most are ever kept.
/// </summary>
/// <remarks>
/// Never throws from <see cref="Write"/>: when the file cannot be opened or written the line is
/// dropped and the file is reopened on a later line once <c>retryDelay</c> has passed, so a full or
/// vanished disk costs log lines, not the game. A line longer than <see cref="LongestLine"/> characters
/// is cut, with its length said, so one huge message cannot fill the file by itself.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>
    /// 1 MiB: a start of the game writes a few kilobytes, so this holds the last few hundred starts,
    /// and the two files together stay under 2 MiB on the smallest disk.
    /// </summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The most characters of one message written; a stack trace fits many times over.</summary>
    public const int LongestLine = 64 * 1024;

    private static readonly TimeSpan s_defaultRetryDelay = TimeSpan.FromSeconds(5);
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _retryDelayMs;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _nextAttemptAt;
    private bool _disposed;

    /// <summary>Logs to <paramref name="filePath"/>; its directory is created on the first line.</summary>
    public FileLogSink(string filePath)
        : this(filePath, s_defaultRetryDelay)
    {
    }

    internal FileLogSink(string filePath, TimeSpan retryDelay, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.GetFullPath(filePath);
        PreviousFilePath = PreviousOf(FilePath);
        _retryDelayMs = (long)retryDelay.TotalMilliseconds;
        _maxBytes = maxBytes;
    }

    public string FilePath { get; }

    /// <summary>Where the file goes when it reaches the cap: "log.1.txt" for "log.txt".</summary>
    public string PreviousFilePath { get; }

    public void Write(LogLevel level, string message)
    {
        if (message.Length > LongestLine)
        {
            message = string.Create(CultureInfo.InvariantCulture, $"{message.AsSpan(0, LongestLine)}… (cut: {message.Length} characters in all)");
        }

        // A log line is stamped with the wall clock: it is read beside other programs' logs.
#pragma warning disable RS0030
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {ConsoleLogSink.Prefix(level)} {message}");
#pragma warning restore RS0030

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                StreamWriter? writer = _writer ?? TryOpen();
                if (writer is not null && writer.BaseStream.Length >= _maxBytes)
                {
                    Rotate();
                    writer = TryOpen();
                }

                if (writer is null)
                {
                    return;
                }

                writer.WriteLine(line);
                writer.Flush();
            }
            catch (Exception)
            {
                // Whatever the file system throws, the caller must not see it.
                CloseAfterFailure();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                _writer?.Dispose();
            }
            catch (Exception)
            {
                // Flushing the last buffered bytes may fail the same way a write can.
            }

            _writer = null;
        }
    }

    private StreamWriter? TryOpen()
    {
        // The retry waits real time: logging goes on outside frames, and a stopped game clock must not stop it.
#pragma warning disable RS0030
        if (Environment.TickCount64 < _nextAttemptAt)
#pragma warning restore RS0030
        {
            return null;
        }

        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= _maxBytes)
        {
            try
            {
                File.Move(FilePath, PreviousFilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A previous file that cannot be replaced must not cost the log: go on appending.
            }
        }

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, s_utf8);
        return _writer;
    }

    /// <summary>Closes the full file and moves it to the previous file's name, before the line that finds it full.</summary>
    private void Rotate()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        writer?.Dispose();
        File.Move(FilePath, PreviousFilePath, overwrite: true);
    }

    private static string PreviousOf(string path)
    {
        string extension = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".1" + extension);
    }

    private void CloseAfterFailure()
    {
#pragma warning disable RS0030 // real time, as in TryOpen
        _nextAttemptAt = Environment.TickCount64 + _retryDelayMs;
#pragma warning restore RS0030
        StreamWriter? writer = _writer;
        _writer = null;
        if (writer is null)
        {
            return;
        }

        try
        {
            writer.Dispose();
        }
        catch (Exception)
        {
            // The stream is already broken; closing it is best effort.
        }
    }
}
