namespace Plinth.Navigators;

/// <summary>The scenes visited through the navigator, the current one on top.</summary>
public sealed class NavigationHistory
{
    private readonly Stack<Navigation> _stack = new();

    public int Depth => _stack.Count;

    public bool IsEmpty => Depth == 0;

    /// <summary>The top entry; when the history is empty, a fresh entry with no scene that is not stored.</summary>
    public Navigation Latest => _stack.TryPeek(out var top) ? top : new Navigation();

    public void Push(string? sceneName, object? parameter) => _stack.Push(new Navigation(sceneName, parameter));

    /// <summary>Removes up to <paramref name="depth"/> entries from the top; 0 or less removes nothing.</summary>
    public void Pop(int depth = 1)
    {
        for (int i = 0; i < depth && _stack.Count > 0; i++) _stack.Pop();
    }

    public void Clear() => _stack.Clear();
}
