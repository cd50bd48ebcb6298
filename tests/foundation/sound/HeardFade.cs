using FusionTubes.Testing;

namespace Plinth.Tests.Sound;

/// <summary>
/// One fade of a steady tone as heard: the recording's level over windows of ten whole cycles (10 ms), from a
/// little before the stop to a little after the last volume traced, relative to the tone's steady level
/// before the stop, beside the volumes the trace has for the fade's voice moved by the output's latency and
/// a shift of the caller's.
/// <para>
/// A starved sound server plays nothing of the game for a moment and goes on in time after it. A window in
/// which the tone falls to the floor for half a cycle while the trace says it sounds is set aside as lost;
/// each other window's level is the median of it and its kept neighbours, which leaves a fade (never rising)
/// as it is and takes out a lone window's dip shorter than that half cycle.
/// </para>
/// </summary>
internal sealed class HeardFade
{
    /// <summary>The level below which the trace's volume counts as silence, where the floor may show.</summary>
    public const double Sounding = 0.05;

    private readonly SoundRecording _recording;
    private readonly double _latency;
    private readonly int _window;
    private readonly int _halfCycle;
    private readonly int[] _windows;
    private readonly double[] _heard;
    private double[] _level;

    public HeardFade(SoundRecording recording, TracedVolume volume, double stop, double latency, int toneHz)
    {
        _recording = recording;
        Volume = volume;
        Stop = stop;
        _latency = latency;
        _window = recording.Rate / 100;
        _halfCycle = recording.Rate / toneHz / 2;
        Full = Median(WindowsBetween(volume.Play.Time + latency + 0.02, stop + latency - 0.01).Select(a => recording.Rms(a, _window)));
        double end = volume.Changes.Count > 0 ? volume.Changes[^1].Time : stop;
        _windows = [.. WindowsBetween(stop + latency - 0.05, end + latency + 0.05)];
        _heard = [.. _windows.Select(a => recording.Rms(a, _window) / Full)];
        _level = Smoothed([.. Enumerable.Range(0, _windows.Length)]);
    }

    public TracedVolume Volume { get; }

    public double Stop { get; }

    /// <summary>The steady tone's level before the stop: the median of its windows.</summary>
    public double Full { get; }

    public int Count => _windows.Length;

    /// <summary>The windows set aside as lost by <see cref="SetAsideLost"/>.</summary>
    public ISet<int> Lost { get; } = new HashSet<int>();

    /// <summary>The longest run of lost windows, in seconds.</summary>
    public double LongestLoss
    {
        get
        {
            int longest = 0, run = 0;
            for (int i = 0; i < _windows.Length; i++) longest = Math.Max(longest, run = Lost.Contains(i) ? run + 1 : 0);
            return longest * WindowSeconds;
        }
    }

    /// <summary>The length of one window.</summary>
    public double WindowSeconds => _window / (double)_recording.Rate;

    /// <summary>The window's own level, relative to <see cref="Full"/>.</summary>
    public double Heard(int i) => _heard[i];

    /// <summary>The window's level as judged: the median with its kept neighbours.</summary>
    public double Level(int i) => _level[i];

    /// <summary>The window's middle, in seconds after the stop as the trace has it, with the traced volumes moved by <paramref name="shift"/>.</summary>
    public double Moment(int i, double shift) => _recording.TimeAt(_windows[i] + (_window / 2)) - _latency - shift - Stop;

    /// <summary>The lowest and highest volume traced while the window could have been made, <paramref name="slack"/> either way.</summary>
    public (double Low, double High) Band(int i, double shift, double slack)
    {
        var (from, to) = Span(i, shift, slack);
        return Volume.Range(from, to);
    }

    /// <summary>The level the traced volumes give the window, moved by <paramref name="shift"/>.</summary>
    public double Expected(int i, double shift)
    {
        var (from, to) = Span(i, shift, 0);
        return Math.Sqrt(Volume.MeanSquare(from, to));
    }

    /// <summary>How far the kept windows' levels lie from those the traced volumes give them, moved by <paramref name="shift"/> (the sum of squares).</summary>
    public double Misfit(double shift)
    {
        double sum = 0;
        for (int i = 0; i < _windows.Length; i++)
            if (!Lost.Contains(i)) sum += Math.Pow(_level[i] - Expected(i, shift), 2);
        return sum;
    }

    /// <summary>Sets aside the windows where the tone drops to the floor for half a cycle while, <paramref name="slack"/> either way, the traced volume sounds.</summary>
    public void SetAsideLost(double shift, double slack)
    {
        Lost.Clear();
        for (int i = 0; i < _windows.Length; i++)
            if (Band(i, shift, slack).Low >= Sounding && _recording.LowestRms(_windows[i], _window, _halfCycle) <= 3 * SoundServer.FloorSteps) Lost.Add(i);
        _level = Smoothed([.. Enumerable.Range(0, _windows.Length).Where(i => !Lost.Contains(i))]);
    }

    private (double From, double To) Span(int i, double shift, double slack) =>
        (_recording.TimeAt(_windows[i]) - _latency - shift - slack, _recording.TimeAt(_windows[i] + _window) - _latency - shift + slack);

    private double[] Smoothed(int[] kept)
    {
        var level = (double[])_heard.Clone();
        for (int k = 1; k + 1 < kept.Length; k++)
            level[kept[k]] = Median([_heard[kept[k - 1]], _heard[kept[k]], _heard[kept[k + 1]]]);
        return level;
    }

    private IEnumerable<int> WindowsBetween(double from, double to)
    {
        for (int at = _recording.IndexAt(from); _recording.TimeAt(at) < to; at += _window) yield return at;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
