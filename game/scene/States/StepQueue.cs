using App.GameScene.Libs.Rules;

namespace App.GameScene.States;

/// <summary>Undo and redo presses that wait for the board to settle, taken in the order they came.</summary>
internal sealed class StepQueue
{
    /// <summary>The most presses kept while a move or an undo is still being shown.</summary>
    public const int MaxQueued = 16;

    // Undo (true) and redo (false).
    private readonly Queue<bool> _steps = new();

    public int Count => _steps.Count;

    /// <summary>Keeps an undo (true) or redo (false) press while there is room.</summary>
    public void Add(bool undo)
    {
        if (_steps.Count < MaxQueued) _steps.Enqueue(undo);
    }

    /// <summary>Takes presses until one the game can act on and acts on it; null when none is left.</summary>
    /// <param name="undo">Whether the step returned was an undo (its move taken back) or a redo (its move made again).</param>
    public MoveOutcome? Take(PuzzleGame game, out bool undo)
    {
        while (_steps.TryDequeue(out undo))
            if ((undo ? game.Undo() : game.Redo()) is { } step) return step;
        undo = false;
        return null;
    }
}
