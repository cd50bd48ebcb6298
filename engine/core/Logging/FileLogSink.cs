using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Appends log lines to a file as "2024-05-01T12:34:56.789Z [warn] message", flushing after each
/// line so the tail survives a crash.
/// </summary>
/// <remarks>
/// Never throws from <see cref="Write"/>: when the file cannot be opened or written the line is
/// dropped and the file is reopened on a later line once <c>retryDelay</c> has passed, so a full or
/// vanished disk costs log lines, not the game.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly TimeSpan s_defaultRetryDelay = TimeSpan.FromSeconds(5);
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _retryDelayMs;
    private StreamWriter? _writer;
    private long _nextAttemptAt;
    private bool _disposed;

    /// <summary>Logs to <paramref name="filePath"/>; its directory is created on the first line.</summary>
    public FileLogSink(string filePath)
        : this(filePath, s_defaultRetryDelay)
    {
    }

    internal FileLogSink(string filePath, TimeSpan retryDelay)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _retryDelayMs = (long)retryDelay.TotalMilliseconds;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {ConsoleLogSink.Prefix(level)} {message}");

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                StreamWriter? writer = _writer ?? TryOpen();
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
        if (Environment.TickCount64 < _nextAttemptAt)
        {
            return null;
        }

        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, s_utf8);
        return _writer;
    }

    private void CloseAfterFailure()
    {
        _nextAttemptAt = Environment.TickCount64 + _retryDelayMs;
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
