namespace App.GameScene.Libs;

/// <summary>An event without arguments; listeners run in the order they were added.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        // A listener may add or remove listeners; this raise goes to the ones there were.
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
