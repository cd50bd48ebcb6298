/*
 * Turns the world's unscaled game time into a clock with timers. Creating or changing a timer
 * works out its due tick and puts it in one shared list; Run compares that list with the clock and
 * calls back what is due, so a timer fires only inside Run. SecondsToNextTimer reads the same list
 * to tell how long the wait is.
 */
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// A <see cref="TimeProvider"/> on the world's unscaled game time, for libraries that take one (stream
/// operators such as throttles). Its timers fire on the frame loop, in the update-wait phase, so tests
/// control them by ticking frames.
/// </summary>
public sealed class FrameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly World _world;
    private readonly List<FrameTimer> _timers = [];
    private readonly List<FrameTimer> _due = [];

    internal FrameTimeProvider(World world) => _world = world;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Counted in TimeSpan ticks, so due times and periods add to it without conversion.
    /// </summary>
    public override long GetTimestamp() => (long)(_world.Time.RawUnscaledTime * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => s_epoch.AddTicks(GetTimestamp());

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public int ActiveTimers => _timers.Count;

    internal void Run()
    {
        if (_timers.Count == 0) return;
        long now = GetTimestamp();
        _due.Clear();
        // Collected first, since a callback may add or remove timers, and changing a list while
        // enumerating it throws.
        foreach (var t in _timers) if (t.DueAt <= now) _due.Add(t);
        foreach (var t in _due) t.Fire(now);
        _due.Clear();
    }

    /// <summary>Seconds of unscaled time until the earliest timer fires; null when none is set.</summary>
    internal double? SecondsToNextTimer()
    {
        if (_timers.Count == 0) return null;
        long first = long.MaxValue;
        foreach (var t in _timers) first = Math.Min(first, t.DueAt);
        // Negative when the earliest timer is already overdue.
        return first == long.MaxValue ? null : (first - GetTimestamp()) / (double)TimeSpan.TicksPerSecond;
    }

    private void Schedule(FrameTimer t)
    {
        // Changing an armed timer only moves its due time; a second entry would fire it twice in
        // one Run.
        if (!_timers.Contains(t)) _timers.Add(t);
    }

    private void Unschedule(FrameTimer t) => _timers.Remove(t);

    private sealed class FrameTimer : ITimer
    {
        private readonly FrameTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        /// <summary>
        /// Ticks between firings; -1 for a timer that fires once.
        /// </summary>
        private long _period = -1;

        public FrameTimer(FrameTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public long DueAt { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = long.MaxValue;
                _owner.Unschedule(this);
                return true;
            }
            // A zero or negative delay is due at the next Run that collects timers.
            DueAt = _owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.Ticks;
            _owner.Schedule(this);
            return true;
        }

        public void Fire(long now)
        {
            // Set before the callback, so a Change made inside it wins. The period counts from
            // now, not the missed due time: due at 1.00 s with a 0.10 s period but run at 1.25 s,
            // it fires once and is next due at 1.35 s.
            if (_period > 0) DueAt = now + _period;
            else { DueAt = long.MaxValue; _owner.Unschedule(this); }
            try { _callback(_state); }
            catch (Exception e) { _owner._world.Log.Exception(e, "timer"); }
        }

        public void Dispose() => _owner.Unschedule(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
