using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// The frame loop's synchronization context: an <c>await</c> on a task resumes here, never on the thread
/// pool. Posts from any thread are queued and run on the frame loop at the end of each phase; a post from
/// another thread wakes an idle loop.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly record struct Item(SendOrPostCallback Callback, object? State, int Generation, bool Persistent);

    private readonly World _world;
    private readonly object _gate = new();
    private List<Item> _queue = new(32);
    private List<Item> _running = new(32);

    public FrameSynchronizationContext(World world) => _world = world;

    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    /// <summary>Posted callbacks run since the world began.</summary>
    public long Ran { get; private set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        bool fromLoop = Environment.CurrentManagedThreadId == MainThreadId;
        var item = new Item(d, state, fromLoop ? _world.Scenes.Active.Generation : -1, !fromLoop || RoutineScope.IsPersistent);
        lock (_gate) _queue.Add(item);
        if (!fromLoop) _world.Idle.Wake();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything posted so far, and what that posts in turn, up to a bound.</summary>
    public void Drain()
    {
        for (int round = 0; round < 1000; round++)
        {
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                (_queue, _running) = (_running, _queue);
            }
            Ran += _running.Count;
            foreach (var item in _running)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, "posted continuation");
                }
            }
            _running.Clear();
        }
        _world.Log.Warning("Posted continuations kept posting more; the rest runs next frame.");
    }

    public void DropScene(int generation)
    {
        lock (_gate) _queue.RemoveAll(i => i.Generation == generation && !i.Persistent);
    }
}
