using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.UI;
using Plinth.Events;
using Plinth.Navigators;

namespace Brindle.UserInterfaces;

/// <summary>
/// Switches the interface's pointer input (<see cref="EventDispatcher.InputEnabled"/>) on and off with a
/// stack of saved states, so that modal dialogs opened over one another each restore what was in force
/// before them. The stack survives scene loads; the dispatcher, which belongs to its scene, is looked up
/// again whenever the cached one has gone.
/// </summary>
public sealed class EventSystemManager : IPlinthObserver<Navigator.SceneChangeData>
{
    // One manager per world; the game runs a single world, so this is the process-wide instance.
    private static readonly ConditionalWeakTable<World, EventSystemManager> s_instances = new();
    private static readonly object s_relayLock = new();
    private static NavigatorRelay? s_relay;

    private readonly World _world;
    private readonly Stack<bool> _enableState = new();
    private EventDispatcher? _eventSystem;

    private EventSystemManager(World world) => _world = world;

    /// <summary>
    /// The current world's manager, created with an empty stack on first use and told of the navigator's
    /// scene changes from then on.
    /// </summary>
    public static EventSystemManager Instance => s_instances.GetValue(World.Current, static w =>
    {
        ListenToNavigator();
        return new EventSystemManager(w);
    });

    /// <summary>
    /// The navigator lives for the whole process, and so would anything it holds. It holds one relay, which
    /// passes each notice to the manager of the world running on the notifying thread (the navigator moves
    /// that world's scenes), so a world that has ended is not kept alive by its manager's subscription.
    /// </summary>
    private static void ListenToNavigator()
    {
        lock (s_relayLock)
        {
            if (s_relay is not null) return;
            s_relay = new NavigatorRelay();
            Navigator.AddObserver(s_relay);
        }
    }

    private sealed class NavigatorRelay : IPlinthObserver<Navigator.SceneChangeData>
    {
        public void Notify(Navigator.SceneChangeData eventData)
        {
            if (World.CurrentOrNull is { } world && s_instances.TryGetValue(world, out var manager)) manager.Notify(eventData);
        }
    }

    /// <summary>Saved states on the stack.</summary>
    public int StateCount => _enableState.Count;

    /// <summary>Saves whether input is on now, then sets it to <paramref name="enabled"/>.</summary>
    public void PushState(bool enabled)
    {
        var dispatcher = GetEventSystem();
        // Without a dispatcher there is no input to switch; input counts as on, so the stack stays balanced.
        _enableState.Push(dispatcher?.InputEnabled ?? true);
        if (dispatcher is not null) dispatcher.InputEnabled = enabled;
    }

    /// <summary>Restores the state saved last; does nothing on an empty stack.</summary>
    public void PopState()
    {
        if (_enableState.Count == 0) return;
        bool enabled = _enableState.Pop();
        if (GetEventSystem() is { } dispatcher) dispatcher.InputEnabled = enabled;
    }

    /// <summary>Sets the state without touching the stack.</summary>
    public void OverwriteState(bool enabled)
    {
        if (GetEventSystem() is { } dispatcher) dispatcher.InputEnabled = enabled;
    }

    /// <summary>Forgets every saved state; input keeps its current state.</summary>
    public void ClearStates() => _enableState.Clear();

    /// <summary>A scene is about to unload: its dispatcher goes with it, and the next scene has its own.</summary>
    public void OnBeforeSceneUnload() => _eventSystem = null;

    /// <summary>The navigator's notice: before a scene unloads the cached dispatcher is forgotten; after a load nothing changes.</summary>
    public void Notify(Navigator.SceneChangeData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Kind == Navigator.SceneChangeData.EventKind.BeforeSceneUnload) OnBeforeSceneUnload();
    }

    private EventDispatcher? GetEventSystem()
    {
        if (_eventSystem is null || !_eventSystem.IsAlive)
            _eventSystem = _world.Interface.Dispatcher ?? _world.FindFirst<EventDispatcher>();
        return _eventSystem;
    }
}
