namespace Engine.Logging;

/// <summary>Writes log lines to standard error as "[info] ...", "[warn] ..." or "[error] ...".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _writer;

    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to <paramref name="writer"/> instead of standard error.</summary>
    internal ConsoleLogSink(TextWriter writer)
    {
        _writer = writer;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            try
            {
                // Looked up per line so a redirected Console.Error is honoured.
                TextWriter writer = _writer ?? Console.Error;
                writer.WriteLine($"{Prefix(level)} {message}");
            }
            catch (IOException)
            {
                // A closed or broken standard error is not worth crashing for.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => $"[{level}]",
    };
}
