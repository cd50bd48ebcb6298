namespace Engine.Logging;

/// <summary>A destination for log lines.</summary>
/// <remarks>
/// Implementations must tolerate calls from any thread and should not throw: logging is how
/// failures get reported, so a sink that fails has nowhere to report its own failure.
/// </remarks>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
