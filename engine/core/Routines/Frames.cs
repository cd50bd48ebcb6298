using Engine.Core;

namespace Engine.Routines;

/// <summary>Frame waits on the current world, for code that has no component at hand.</summary>
public static class Frames
{
    public static FrameAwaitable NextFrame(CancellationToken token = default) => World.Current.Routines.NextFrame(token);

    public static FrameAwaitable Delay(int milliseconds, bool unscaled = false, CancellationToken token = default) =>
        World.Current.Routines.Delay(milliseconds, unscaled, token);

    public static FrameAwaitable WaitUntil(Func<bool> condition, CancellationToken token = default) =>
        World.Current.Routines.WaitUntil(condition, token);

    public static FrameAwaitable WaitWhile(Func<bool> condition, CancellationToken token = default) =>
        World.Current.Routines.WaitWhile(condition, token);
}

public static class TaskExtension
{
    /// <summary>
    /// Lets a routine run on by itself. An error ends only that routine and is logged; cancellation ends it quietly.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted) { Report(task, World.CurrentOrNull); return; }
        var world = World.CurrentOrNull;
        task.ContinueWith(static (t, w) => Report(t, (World?)w), world, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, World? world)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (error is OperationCanceledException) return;
        if (world is not null) world.Log.Exception(error, "routine");
        else Console.Error.WriteLine(error);
    }
}
