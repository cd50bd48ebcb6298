namespace Engine.Logging;

/// <summary>Fans log lines out to every attached sink.</summary>
public sealed class Log
{
    private readonly object _gate = new();

    // Replaced, never mutated, so writers can iterate without holding the lock.
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Detaches <paramref name="sink"/>; does nothing if it was never added.</summary>
    public void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index >= 0)
            {
                _sinks = [.. _sinks[..index], .. _sinks[(index + 1)..]];
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs <paramref name="error"/> as a single error entry carrying its type, message, stack trace
    /// and inner exceptions, prefixed by <paramref name="context"/> when one is given.
    /// </summary>
    public void Exception(Exception error, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        string details = error.ToString();
        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? details : $"{context}: {details}");
    }

    private void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (ILogSink sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must neither crash the caller nor starve the other sinks.
            }
        }
    }
}
