using Engine.Hosting;

namespace FusionTubes.Testing;

/// <summary>Waits on a headless host for work done off the frame loop (a search on a worker, a file written).</summary>
public static class HostWaits
{
    /// <summary>
    /// Ticks frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time pass.
    /// A frame count alone would give a worker no time on a busy machine; a millisecond between frames does.
    /// </summary>
    public static bool RunUntilAnswered(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            host.Tick();
            Thread.Sleep(1);
        }
        return condition();
    }
}
