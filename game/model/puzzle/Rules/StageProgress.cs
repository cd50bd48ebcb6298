namespace App.GameScene.Libs.Rules;

/// <summary>
/// What clearing a stage does to the saved stage, and which stage comes next. Replays never skip: clearing a
/// stage other than the saved one (picked in the stage select, or the stage after such a replay) leaves the
/// saved stage where it is, so a hard stage cannot be passed by clearing an easier one.
/// </summary>
/// <param name="Saved">The saved stage after the clear.</param>
/// <param name="Next">The stage the clear screen goes on to.</param>
public readonly record struct StageProgress(int Saved, int Next)
{
    /// <summary>
    /// After clearing <paramref name="cleared"/> with <paramref name="saved"/> saved: the saved stage moves on past
    /// the cleared one only when it was the saved one; the next stage is the cleared one's next either way.
    /// </summary>
    public static StageProgress AfterClear(int saved, int cleared) =>
        new(cleared == saved ? Math.Max(saved, After(cleared)) : saved, After(cleared));

    /// <summary>
    /// After clearing a stage jumped to from the debug panel: play goes on from the saved stage plus one, which
    /// is saved, whatever the stage cleared.
    /// </summary>
    public static StageProgress AfterDebugClear(int saved) => new(After(saved), After(saved));

    // The last stage number there is stays where it is instead of wrapping round.
    private static int After(int stage) => stage == int.MaxValue ? stage : stage + 1;
}
