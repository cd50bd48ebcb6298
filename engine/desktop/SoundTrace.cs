using System.Diagnostics;
using System.Globalization;
using Engine.Logging;

namespace Engine.Desktop;

/// <summary>
/// With the environment variable <see cref="Variable"/> naming a file, the audio backend writes there one
/// line for every sound it starts, every volume it sets and every stop, each with the time on the system's
/// monotonic clock in seconds: "12.345678 play 3 Select 1.0000", "12.400000 volume 3 0.8000",
/// "12.500000 stop 3", and "12.600000 lost" when the output device went away. A recording of the output can
/// so be set against what the game played. Unset, every call is one test.
/// </summary>
internal sealed class SoundTrace : IDisposable
{
    public const string Variable = "FUSIONTUBES_SOUND_TRACE";

    private readonly StreamWriter? _writer;

    private SoundTrace(StreamWriter? writer) => _writer = writer;

    /// <summary>The trace the environment asks for; one that writes nothing when unset or when the file cannot be made.</summary>
    public static SoundTrace FromEnvironment(Log log)
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return new SoundTrace(null);
        try
        {
            return new SoundTrace(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The sound trace \"{path}\" could not be written: {e.Message}");
            return new SoundTrace(null);
        }
    }

    public void Play(int voice, string clip, float volume)
    {
        if (_writer is not null) Write(string.Create(CultureInfo.InvariantCulture, $"play {voice} {clip} {volume:F4}"));
    }

    public void Volume(int voice, float volume)
    {
        if (_writer is not null) Write(string.Create(CultureInfo.InvariantCulture, $"volume {voice} {volume:F4}"));
    }

    public void Stop(int voice)
    {
        if (_writer is not null) Write(string.Create(CultureInfo.InvariantCulture, $"stop {voice}"));
    }

    public void Lost()
    {
        if (_writer is not null) Write("lost");
    }

    private void Write(string what)
    {
        double seconds = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        try
        {
            _writer!.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds:F6} {what}"));
        }
        catch (IOException)
        {
            // A trace that cannot be written costs the trace, not the sound.
        }
    }

    public void Dispose() => _writer?.Dispose();
}
