namespace Engine.Desktop.Tests;

/// <summary>
/// The pacing of the window's frames on a clock of the test's own: frames behind the closed curtain run
/// at once and still count a whole step, a bounded number of them; every other frame waits for its turn.
/// </summary>
public sealed class FramePacerTests
{
    private const int Rate = 50;
    private const double Step = 1.0 / Rate;

    private sealed class ManualClock : TimeProvider
    {
        public long Ticks = 1_000_000;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
        public void Advance(double seconds) => Ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    private readonly ManualClock _clock = new();
    private readonly List<double> _waits = [];
    private int _polls;
    private readonly FramePacer _pacer;

    public FramePacerTests()
    {
        _pacer = new FramePacer(uncapped: false, () => _polls++, _clock, seconds =>
        {
            _waits.Add(seconds);
            _clock.Advance(seconds);
        });
        _pacer.Apply(Rate);
    }

    /// <summary>A frame that takes <paramref name="work"/> seconds, then the wait after it; returns the frame's step and real time.</summary>
    private (float Step, double Real) Frame(double work, bool hidden)
    {
        var times = _pacer.BeginFrame();
        _clock.Advance(work);
        _pacer.WaitForNextFrame(hidden);
        return times;
    }

    [Fact]
    public void Frames_behind_the_closed_curtain_do_not_wait_and_the_next_counts_a_whole_step_of_the_real_time_that_passed()
    {
        Frame(0.002, hidden: true);
        Assert.Empty(_waits);
        var (step, real) = Frame(0.030, hidden: true); // a slow frame behind the curtain keeps its own length
        Assert.Equal((float)Step, step, 5);
        Assert.Equal(0.002, real, 6);
        Assert.Empty(_waits);
        Assert.Equal(0, _polls);
        (step, real) = Frame(0.002, hidden: false);
        Assert.Equal(0.030f, step, 5);
        Assert.Equal(0.030, real, 6);

        // The curtain opens: its frames keep the pace.
        (step, _) = Frame(0.002, hidden: false);
        Assert.Equal([Step - 0.002, Step - 0.002], _waits, new Tolerance(1e-6));
        Assert.Equal(2, _polls);
        Assert.Equal((float)Step, step, 5);
    }

    [Fact]
    public void A_long_wait_behind_the_curtain_is_paced_again_after_a_bounded_run_until_a_frame_shows_something()
    {
        for (int i = 0; i < FramePacer.MaxHiddenFramesInARow; i++) Frame(0.001, hidden: true);
        Assert.Empty(_waits);
        for (int i = 0; i < 5; i++) Frame(0.001, hidden: true);
        Assert.Equal(5, _waits.Count);

        Frame(0.001, hidden: false);
        _waits.Clear();
        for (int i = 0; i < FramePacer.MaxHiddenFramesInARow; i++) Frame(0.001, hidden: true);
        Assert.Empty(_waits);
    }

    [Fact]
    public void Work_handed_to_the_wait_runs_in_the_first_wait_and_shortens_it()
    {
        int ran = 0;
        void Work()
        {
            ran++;
            _clock.Advance(0.005);
        }
        _pacer.BeginFrame();
        _pacer.WaitForNextFrame(hidden: true, Work);
        Assert.Equal(0, ran); // the next frame runs at once: nothing may delay it
        _pacer.BeginFrame();
        _clock.Advance(0.002);
        _pacer.WaitForNextFrame(hidden: false, Work);
        Assert.Equal(1, ran);
        Assert.Equal([Step - 0.007], _waits, new Tolerance(1e-6));
    }

    [Fact]
    public void Without_a_target_rate_nothing_waits_and_frames_count_their_real_time()
    {
        _pacer.Apply(0);
        Frame(0.001, hidden: false);
        var (step, real) = Frame(0.004, hidden: true);
        var (next, _) = Frame(0.001, hidden: false);
        Assert.Empty(_waits);
        Assert.Equal((0.001f, 0.004f), (step, next));
        Assert.Equal(0.001, real, 6);
    }

    private sealed class Tolerance(double epsilon) : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) <= epsilon;
        public int GetHashCode(double value) => 0;
    }
}
