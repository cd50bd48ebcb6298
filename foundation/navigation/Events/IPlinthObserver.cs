namespace Plinth.Events;

/// <summary>Receives the messages of a <see cref="PlinthSubject{T}"/> it is subscribed to.</summary>
public interface IPlinthObserver<in T>
{
    void Notify(T eventData);
}
