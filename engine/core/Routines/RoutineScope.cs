namespace Engine.Routines;

/// <summary>
/// Frame waits and tweens made while a scene is loaded end with that scene: their continuations are
/// dropped, quietly, when it is unloaded. Work that must outlive scene loads runs inside a persistent scope.
/// </summary>
public static class RoutineScope
{
    private static readonly AsyncLocal<bool> s_persistent = new();

    public static bool IsPersistent => s_persistent.Value;

    /// <summary>Starts <paramref name="routine"/> so that its waits survive scene loads.</summary>
    public static Task RunPersistent(Func<Task> routine)
    {
        bool previous = s_persistent.Value;
        s_persistent.Value = true;
        try
        {
            return routine();
        }
        finally
        {
            s_persistent.Value = previous;
        }
    }
}
