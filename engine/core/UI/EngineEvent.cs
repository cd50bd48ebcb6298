using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A list of listeners that can be kept with a template (each clone gets its own copy of the list) and
/// added to at run time. Listeners run in the order they were added; one that throws is logged and the
/// rest still run. Adding or removing during <see cref="Invoke"/> takes effect from the next call.
/// </summary>
public abstract class EngineEventBase<TAction> : ICloneableSetting where TAction : Delegate
{
    private TAction[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(TAction listener)
    {
        var next = new TAction[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(TAction listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0) return;
        var next = new TAction[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, next.Length - at);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The listeners as they stand; the array is never changed in place.</summary>
    protected TAction[] Snapshot => _listeners;

    protected static void Report(Exception e) => World.CurrentOrNull?.Log.Exception(e, "event listener");

    object ICloneableSetting.CloneSetting()
    {
        var copy = (EngineEventBase<TAction>)MemberwiseClone();
        return copy; // the listener array is immutable, so sharing it is a copy
    }
}

/// <summary>An event without arguments.</summary>
public sealed class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            try { listener(); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class EngineEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Report(e); }
        }
    }
}
