using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The second row of the header while a stage is played: undo and redo with the move count under them on
/// the left, hint, the stage select and the key help on the right, and under those the deal's retry and
/// its solution. Part of the in-play screen, so it goes
/// with the in-play buttons when the stage is cleared.
/// </summary>
public static class PlayBar
{
    public const float LabelSize = 20f;

    public sealed record Parts(BrinButton Undo, BrinButton Redo, BrinButton Hint, BrinButton Stages, BrinButton Help, Text Moves, Text Note, StuckNotice.Parts Stuck)
    {
        /// <summary>Plays the same deal again from its start; under Restart, which deals anew.</summary>
        public BrinButton? Retry { get; init; }

        /// <summary>Shows the solver's shortest win, move by move.</summary>
        public BrinButton? Solve { get; init; }
    }

    public static Parts Build(Transform inPlay)
    {
        var undo = Button("UndoButton", inPlay, new Vector2(0, 1), new Vector2(20, -80), 72, "Undo");
        var redo = Button("RedoButton", inPlay, new Vector2(0, 1), new Vector2(98, -80), 72, "Redo");
        var help = Button("HelpButton", inPlay, new Vector2(1, 1), new Vector2(-20, -80), 44, "?");
        var stages = Button("StagesButton", inPlay, new Vector2(1, 1), new Vector2(-70, -80), 92, "Stages");
        var hint = Button("HintButton", inPlay, new Vector2(1, 1), new Vector2(-168, -80), 70, "Hint");
        // A row of their own under the right-hand buttons: the row of Restart has no room left.
        var solve = Button("SolutionButton", inPlay, new Vector2(1, 1), new Vector2(-20, -130), 100, "Solution");
        var retry = Button("RetryButton", inPlay, new Vector2(1, 1), new Vector2(-126, -130), 76, "Retry");
        var moves = UiBuilder.Text(UiBuilder.Rect("Moves", inPlay, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -130), new Vector2(160, 30), new Vector2(0, 1)),
            MovesText(0), 22f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        moves.Wrap = false;
        // What a hint says, over the line of play tips at the foot of the screen.
        var note = UiBuilder.Text(UiBuilder.Rect("HintNote", inPlay, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 56), new Vector2(-40, 52), new Vector2(0.5f, 0)),
            "", 20f, Color.White, TextAnchor.LowerCenter, FontStyle.Bold);
        // Two lines at most, growing upwards: a refused deal ID is said in one sentence, which may be long.
        note.Wrap = true;
        note.SceneObject.SetActive(false);
        var stuck = StuckNotice.Build(inPlay);
        foreach (var b in (ReadOnlySpan<BrinButton>)[undo, redo, hint, stages, help, solve, retry])
        {
            b.ClickSound = ScreenStyle.ClickSound;
            // Quick enough for a run of undos; each press still counts once.
            b.ClickSensitivity = BrinButton.Sensitivity.Sensitive;
        }
        return new Parts(undo, redo, hint, stages, help, moves, note, stuck) { Retry = retry, Solve = solve };
    }

    /// <summary>"Moves 0", "Moves 12": the moves made on this stage.</summary>
    public static string MovesText(int moves) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Moves {moves}");

    private static BrinButton Button(string name, Transform parent, Vector2 anchor, Vector2 position, float width, string label) =>
        UiBuilder.Button(UiBuilder.Rect(name, parent, anchor, anchor, position, new Vector2(width, 44), anchor), label, Color.White, ScreenStyle.Ink, LabelSize);
}
