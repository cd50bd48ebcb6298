/*
 * Moves components from awake to destruction, using flags on each one (Awoken, EnabledCalled,
 * Started, IsDestroyed) to keep a step from repeating. Adding, activating or enabling a component
 * leads to Awake and Enable; Enable queues it for RunStarts, and the update phases pass over it
 * until Started is set. RunStarts must therefore come before RunUpdates for a new component to
 * update in the same frame. RequestDestroy only queues, and ProcessDestroys later carries the
 * requests out, whereas DestroyNow acts at once.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// Keeps the world's components and calls their lifecycle methods at the right moments. Lists are
/// iterated by index over the count at the start of a phase, so components added during a phase wait
/// for the next frame; destroyed entries are nulled and compacted at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Filled by Awake in waking order. Disabling leaves the entry in place, and Run skips it.
    /// </summary>
    private readonly List<Component?> _updaters = new(128);
    private readonly List<Component?> _lateUpdaters = new(32);
    /// <summary>
    /// May hold a component twice: enabled, disabled and enabled again before the start phase gives
    /// two entries, and Started makes RunStarts skip the second.
    /// </summary>
    private readonly List<Component> _toStart = new(64);
    private readonly List<Component> _startBatch = new(64);
    private readonly List<Component> _awakeBatch = new(64);
    private readonly Queue<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _batchDepth;
    private int _sequence;
    private bool _needsCompaction;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> s_overrides = new();

    public Lifecycle(World world) => _world = world;

    public int UpdaterCount => _updaters.Count;

    /// <summary>Defers Awake and OnEnable of components added until the outermost batch ends.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Indexing rather than foreach, because an Awake that opens and ends its own batch drains
        // and clears this same list.
        for (int i = 0; i < _awakeBatch.Count; i++)
        {
            var c = _awakeBatch[i];
            // A component on an inactive object leaves the batch unwoken; OnActiveChanged wakes it
            // once the object is activated.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Awake(c);
            if (c.Enabled) Enable(c);
        }
        _awakeBatch.Clear();
    }

    public void OnComponentAdded(Component c)
    {
        c.Sequence = ++_sequence;
        if (c.SceneObject.IsTemplate) return;
        if (_batchDepth > 0) { _awakeBatch.Add(c); return; }
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled && !c.IsDestroyed) Enable(c);
    }

    /// <summary>
    /// Handles only the object's own components and does not descend to children.
    /// </summary>
    public void OnActiveChanged(SceneObject obj, bool active)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (_batchDepth > 0 && !c.Awoken) continue; // the batch wakes it
                Awake(c);
                if (c.Enabled) Enable(c);
            }
            else
            {
                Disable(c);
            }
        }
        // Comes after the OnDisable calls, so routines started there are stopped too.
        if (!active) _world.Routines.StopOwnedBy(obj);
    }

    public void OnEnabledChanged(Component c)
    {
        // Before Awake or on an inactive object only the flag changes; the later wake or
        // activation reads Enabled and acts on it.
        if (!c.Awoken || !c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Enable(c); else Disable(c);
    }

    private void Awake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so a reentrant activation cannot run Awake twice and an Awake that
        // throws is not retried.
        c.Awoken = true;
        var type = c.GetType();
        // The lookup comes first because the argument of GetOrAdd is evaluated even on a hit,
        // which would repeat the reflection.
        if (!s_overrides.TryGetValue(type, out var overrides)) overrides = s_overrides.GetOrAdd(type, FindOverrides(type));
        var (update, late) = overrides;
        if (update) _updaters.Add(c);
        if (late) _lateUpdaters.Add(c);
        Invoke(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed) return;
        c.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
        if (!c.Started) _toStart.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        // Components enabled by another component's Start also start in this frame.
        while (_toStart.Count > 0)
        {
            _startBatch.AddRange(_toStart);
            _toStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // A component that is inactive or disabled by now is dropped from the queue; its
                // next Enable queues it again.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
            _startBatch.Clear();
        }
    }

    public void RunUpdates() => Run(_updaters, static c => c.Update(), "Update");

    public void RunLateUpdates() => Run(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    private void Run(List<Component?> list, Action<Component> call, string phase)
    {
        // With three entries at the start, a component woken by an Update lands at index 3 and is
        // not reached in this pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
            Invoke(c, call, phase);
        }
    }

    private void Invoke(Component c, Action<Component> call, string phase)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{c} {phase}");
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroying) return;
        // Marks the whole subtree at once, so a later request for a child is ignored: it goes down
        // with its parent.
        MarkDestroying(obj);
        _destroyQueue.Enqueue(obj);
    }

    public void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        foreach (var child in obj.Transform.Children) MarkDestroying(child.SceneObject);
    }

    /// <summary>Destroys what was requested this frame (and whatever their OnDestroy requests in turn).</summary>
    public void ProcessDestroys()
    {
        // Each link in a chain of component requests takes one round, so 64 rounds bound a chain
        // that never ends. A 65th link stays queued for the next call.
        for (int guard = 0; guard < 64 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            while (_destroyQueue.Count > 0) DestroyNow(_destroyQueue.Dequeue());
            if (_componentDestroyQueue.Count > 0)
            {
                // Copied and cleared first, since OnDestroy may request further components while
                // the batch is walked.
                var batch = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in batch) DestroyComponentNow(c);
            }
        }
        if (_needsCompaction)
        {
            _updaters.RemoveAll(static c => c is null || c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c is null || c.IsDestroyed);
            _needsCompaction = false;
        }
    }

    /// <summary>Destroys an object and its children at once (end of frame, or a scene unload).</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroying = true;
        var children = obj.Transform.Children;
        // Backwards, because each destroyed child removes itself from this list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].SceneObject);

        var comps = obj.ComponentList;
        // Two passes, so every OnDisable on the object runs before the first OnDestroy.
        for (int i = 0; i < comps.Count; i++) if (!comps[i].IsDestroyed) Disable(comps[i]);
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);

        _world.Routines.StopOwnedBy(obj);
        obj.IsDestroyed = true;
        obj.Transform.Parent?.Children.Remove(obj.Transform);
        _world.HierarchyChanged();
        _world.Scenes.RemoveRoot(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        FinishComponent(c);
        c.SceneObject.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets no OnDestroy.
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        // Set before the token is cancelled, so a cancellation callback that reads
        // DestroyCancellationToken gets a cancelled token instead of creating a new source.
        c.IsDestroyed = true;
        _world.HierarchyChanged();
        c.CancelDestroyToken();
        _world.Routines.StopOwnedBy(c);
        _needsCompaction = true;
    }

    private static (bool, bool) FindOverrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An override anywhere below Component counts, inherited ones included. Empty parameter
        // types keep overloads with arguments from matching.
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Overrides(nameof(Component.Update)), Overrides(nameof(Component.LateUpdate)));
    }
}
