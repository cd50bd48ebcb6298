using Engine.Core;

namespace Brindle.Effects;

/// <summary>
/// A stack of reusable elements: <see cref="Get"/> hands out the one released last (or a new one),
/// <see cref="Release"/> takes one back. Main thread only.
/// </summary>
public sealed class UIEffectObjectPool<T> where T : class, new()
{
    /// <summary>Logged when an element is released while it is already the pool's top element.</summary>
    public const string DoubleReleaseMessage = "Error Interno. Intentando destruir el objeto que ya se ha lanzado de la piscina.";

    private readonly Stack<T> _stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    /// <param name="actionOnGet">Run on each element handed out; may be null.</param>
    /// <param name="actionOnRelease">Run on each element taken back; may be null.</param>
    public UIEffectObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    // The counts keep the names the pool's callers know them by.
#pragma warning disable IDE1006
    /// <summary>Elements ever created by this pool.</summary>
    public int countAll { get; private set; }

    /// <summary>Elements handed out and not yet returned.</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Elements waiting in the pool.</summary>
    public int countInactive => _stack.Count;
#pragma warning restore IDE1006

    public T Get()
    {
        T element;
        if (_stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = _stack.Pop();
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>
    /// Takes <paramref name="item"/> back. Releasing the element that is already on top is reported and
    /// otherwise ignored: pushing it again would hand the same element out twice.
    /// </summary>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_stack.Count > 0 && ReferenceEquals(_stack.Peek(), item))
        {
            if (World.TryGetCurrent(out var world)) world.Log.Error(DoubleReleaseMessage);
            else Console.Error.WriteLine(DoubleReleaseMessage);
            return;
        }
        _actionOnRelease?.Invoke(item);
        _stack.Push(item);
    }
}
