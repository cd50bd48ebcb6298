namespace Plinth.Events;

/// <summary>
/// An ordered list of observers, each told every message in the order they subscribed. The same observer
/// may be subscribed more than once and is then told once per subscription. Subscribing or unsubscribing
/// from inside <see cref="Notify"/> is not supported; an observer that throws stops the delivery and the
/// exception reaches the caller of <see cref="Notify"/>.
/// </summary>
public sealed class PlinthSubject<T>
{
    private readonly List<IPlinthObserver<T>> _observers = [];

    public int ObserverCount => _observers.Count;

    public void Subscribe(IPlinthObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers.Add(observer);
    }

    /// <summary>Removes the first subscription of <paramref name="observer"/>, if there is one.</summary>
    public void Unsubscribe(IPlinthObserver<T> observer) => _observers.Remove(observer);

    public void Notify(T message)
    {
        for (int i = 0; i < _observers.Count; i++) _observers[i].Notify(message);
    }
}
