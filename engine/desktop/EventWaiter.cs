namespace Engine.Desktop;

/// <summary>
/// Sleeps until the window has an event (input, expose, resize, focus) or a span runs out, and wakes
/// that sleep from any thread, through the window library's own wait and empty event. Raylib's event
/// waiting has no time limit, so these are called in the window library directly.
/// </summary>
internal sealed unsafe class EventWaiter
{
    private const string WaitTimeout = "glfwWaitEventsTimeout";
    private const string PostEmpty = "glfwPostEmptyEvent";
    private const string PollEvents = "glfwPollEvents";

    /// <summary>The longest single sleep; a wake after it with nothing to do costs one frame.</summary>
    public const double MaxSleepSeconds = 3600;

    private readonly delegate* unmanaged[Cdecl]<double, void> _wait;
    private readonly delegate* unmanaged[Cdecl]<void> _post;
    private readonly delegate* unmanaged[Cdecl]<void> _poll;
    private readonly Lock _gate = new();
    private bool _closed;

    private EventWaiter(Dictionary<string, nint> functions)
    {
        _wait = (delegate* unmanaged[Cdecl]<double, void>)functions[WaitTimeout];
        _post = (delegate* unmanaged[Cdecl]<void>)functions[PostEmpty];
        _poll = (delegate* unmanaged[Cdecl]<void>)functions[PollEvents];
    }

    /// <summary>The waiter of the open window; null, with the reason, when the window library cannot be reached.</summary>
    public static EventWaiter? TryCreate(out string reason) =>
        GlfwFunctions.TryFind([WaitTimeout, PostEmpty, PollEvents], out var functions, out reason) ? new EventWaiter(functions) : null;

    /// <summary>On the window's thread: sleeps until an event comes or <paramref name="seconds"/> (at most <see cref="MaxSleepSeconds"/>) pass.</summary>
    public void Wait(double? seconds)
    {
        double span = Math.Clamp(seconds ?? MaxSleepSeconds, 0, MaxSleepSeconds);
        if (span > 0) _wait(span);
    }

    /// <summary>
    /// On the window's thread: takes in the events that came since the last look, without waiting (input
    /// reaches Raylib's state and our queue as in its own poll, which still runs once a frame).
    /// </summary>
    public void Poll() => _poll();

    /// <summary>From any thread: ends the sleep under way, or the next one at once. Nothing once closed.</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (!_closed) _post();
        }
    }

    /// <summary>The window is about to close: wakes from other threads must no longer reach it.</summary>
    public void Close()
    {
        lock (_gate) _closed = true;
    }
}
