// The trace measures real time from the launch, beside the frame clock, on purpose.
#pragma warning disable RS0030
using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Engine.Logging;

/// <summary>
/// Where start-up time goes: with the environment variable <see cref="Variable"/> set, the host marks its
/// phases and times a few kinds of first work (records, textures, text), then prints them on standard error
/// as milliseconds from process start. The value may be the launch time in Unix nanoseconds
/// (<c>FUSIONTUBES_STARTUP_TRACE=$(date +%s%N)</c>) for a sharper origin than the process start time, which
/// the system keeps in hundredths of a second. Unset, every call is one flag test.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "FUSIONTUBES_STARTUP_TRACE";

    private const int MaxMarks = 16;

    /// <summary>
    /// The kinds of work timed as a total over the traced span. Font discovery (asking fontconfig, rasterising
    /// printable ASCII) runs on a thread of its own while the window opens; font wait is how long drawing waited for it.
    /// </summary>
    public enum Work { Records, Textures, Text, FontDiscovery, FontWait }

    private static readonly string?[] s_names = new string?[MaxMarks];
    private static readonly long[] s_at = new long[MaxMarks];
    private static readonly double[] s_jitMs = new double[MaxMarks];
    private static readonly long[] s_workTicks = new long[5];
    private static readonly int[] s_workCount = new int[5];
    private static readonly DateTime s_originUtc;
    private static readonly long s_originTimestamp;
    private static int s_marks;
    private static string? s_pendingMark;
    private static int s_pendingFrames;
    private static int s_frames;
    private static long s_lastFrame;

    static StartupTrace()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        IsOn = !string.IsNullOrEmpty(value);
        if (!IsOn) return;
        s_originTimestamp = Stopwatch.GetTimestamp();
        s_originUtc = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ns) && ns > 0
            ? DateTime.UnixEpoch.AddTicks(ns / 100)
            : Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // The clock read above is "now": shift it so that timestamps count from the origin.
        s_originTimestamp -= (long)((DateTime.UtcNow - s_originUtc).TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Tracing was asked for.</summary>
    public static bool IsOn { get; }

    /// <summary>Notes that the phase <paramref name="name"/> has just ended.</summary>
    public static void Mark(string name)
    {
        if (!IsOn || s_marks >= MaxMarks) return;
        s_names[s_marks] = name;
        s_at[s_marks] = Stopwatch.GetTimestamp();
        s_jitMs[s_marks] = JitInfo.GetCompilationTime().TotalMilliseconds;
        s_marks++;
    }

    /// <summary>
    /// Marks <paramref name="name"/> once the frame now running, and <paramref name="framesLater"/> more,
    /// have been drawn (the host says so).
    /// </summary>
    public static void MarkWhenDrawn(string name, int framesLater = 0)
    {
        if (!IsOn || s_pendingMark is not null) return;
        s_pendingMark = name;
        s_pendingFrames = framesLater;
    }

    /// <summary>The host has drawn a frame: a mark waiting for it is made now.</summary>
    public static void FrameDrawn()
    {
        if (!IsOn) return;
        s_frames++;
        s_lastFrame = Stopwatch.GetTimestamp();
        if (s_pendingMark is not { } name || s_pendingFrames-- > 0) return;
        s_pendingMark = null;
        Mark(name);
    }

    /// <summary>A start time for <see cref="End"/> (0 when not tracing).</summary>
    public static long Begin() => IsOn ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="begin"/> to <paramref name="work"/>.</summary>
    public static void End(Work work, long begin)
    {
        if (!IsOn) return;
        // Font discovery ends on a thread of its own.
        Interlocked.Add(ref s_workTicks[(int)work], Stopwatch.GetTimestamp() - begin);
        Interlocked.Increment(ref s_workCount[(int)work]);
    }

    /// <summary>Prints the trace on standard error (nothing when not tracing).</summary>
    public static void Report()
    {
        if (!IsOn) return;
        var error = Console.Error;
        error.WriteLine("startup trace: ms from process start, and ms spent compiling methods (JIT) by then");
        for (int i = 0; i < s_marks; i++)
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Ms(s_at[i] - s_originTimestamp),8:F1}  {s_names[i],-22} jit {s_jitMs[i],6:F1}"));
        if (s_frames > 0) error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Ms(s_lastFrame - s_originTimestamp),8:F1}  last of {s_frames} frames drawn"));
        foreach (var work in (ReadOnlySpan<Work>)[Work.Records, Work.Textures, Work.Text, Work.FontDiscovery, Work.FontWait])
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Ms(Volatile.Read(ref s_workTicks[(int)work])),8:F1}  {Name(work)} ({Volatile.Read(ref s_workCount[(int)work])} calls, in total)"));
    }

    private static string Name(Work work) => work switch
    {
        Work.FontDiscovery => "font discovery (thread)",
        Work.FontWait => "font wait",
        _ => work.ToString().ToLowerInvariant(),
    };

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
