namespace Brindle.Effects;

/// <summary>Lists lent out by one shared pool per element type; a returned list comes back empty.</summary>
public static class UIEffectListPool<T>
{
    private static readonly UIEffectObjectPool<List<T>> s_listPool = new(null, static list => list.Clear());

    /// <summary>The pool behind <see cref="Get"/> and <see cref="Release"/>, for its counts.</summary>
    public static UIEffectObjectPool<List<T>> Pool => s_listPool;

    public static List<T> Get() => s_listPool.Get();

    public static void Release(List<T> aRelease) => s_listPool.Release(aRelease);
}
