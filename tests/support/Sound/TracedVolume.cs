namespace FusionTubes.Testing;

/// <summary>
/// The volume one voice had over time, as the sound trace tells it: the play's volume from the play on,
/// each volume set from its moment until the next, nothing before the play nor after the voice's stop
/// (or the next play on the voice).
/// </summary>
public sealed class TracedVolume
{
    private readonly double[] _times;
    private readonly double[] _levels;

    public TracedVolume(IReadOnlyList<SoundEvent> events, SoundEvent play)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(play);
        Play = play;
        var times = new List<double> { play.Time };
        var levels = new List<double> { play.Volume };
        var changes = new List<SoundEvent>();
        int start = events.ToList().IndexOf(play);
        if (start < 0) throw new ArgumentException("the play is not one of the events", nameof(play));
        for (int i = start + 1; i < events.Count; i++)
        {
            var e = events[i];
            if (e.What == "lost" || (e.Voice == play.Voice && e.What is "play" or "stop"))
            {
                times.Add(e.Time);
                levels.Add(0);
                End = e.Time;
                break;
            }
            if (e.Voice != play.Voice || e.What != "volume") continue;
            times.Add(e.Time);
            levels.Add(e.Volume);
            changes.Add(e);
        }
        _times = [.. times];
        _levels = [.. levels];
        Changes = changes;
    }

    public SoundEvent Play { get; }

    /// <summary>The volumes set on the voice after its play, in order.</summary>
    public IReadOnlyList<SoundEvent> Changes { get; }

    /// <summary>When the voice stopped (or its next play came), or infinity if the trace does not say.</summary>
    public double End { get; } = double.PositiveInfinity;

    /// <summary>The volume in effect at <paramref name="time"/>.</summary>
    public double At(double time)
    {
        int i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1;
        return i < 0 ? 0 : _levels[i];
    }

    /// <summary>The lowest and highest volume in effect between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public (double Low, double High) Range(double from, double to)
    {
        double low = At(from), high = low;
        for (int i = 0; i < _times.Length; i++)
        {
            if (_times[i] <= from || _times[i] >= to) continue;
            low = Math.Min(low, _levels[i]);
            high = Math.Max(high, _levels[i]);
        }
        return (low, high);
    }

    /// <summary>The mean of the squared volume from <paramref name="from"/> to <paramref name="to"/>: what a level measured over that span weighs.</summary>
    public double MeanSquare(double from, double to)
    {
        if (to <= from) return At(from) * At(from);
        double sum = 0, at = from;
        for (int i = 0; i < _times.Length && at < to; i++)
        {
            if (_times[i] <= at) continue;
            double until = Math.Min(_times[i], to), level = At(at);
            sum += level * level * (until - at);
            at = until;
        }
        if (at < to) sum += At(at) * At(at) * (to - at);
        return sum / (to - from);
    }
}
