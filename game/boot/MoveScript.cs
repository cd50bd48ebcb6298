using System.Globalization;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.States;

namespace App;

/// <summary>
/// Scripted moves ("0-1,2-3": tube a to tube b, 0-based in record order) as both hosts read, check and
/// report them: the window plays them with the tube keys, the command line with taps, and both print the
/// same lines. A move that cannot be played is not tried: its line says it was refused and why, and still
/// ends with the board, which is unchanged.
/// </summary>
internal static class MoveScript
{
    /// <summary>A step "u" of the list: undo the last move. Held in both ends of the step.</summary>
    public const int UndoStep = -1;

    /// <summary>A step "y" of the list: redo the move undone last.</summary>
    public const int RedoStep = -2;

    public static bool IsUndo((int From, int To) step) => step.From == UndoStep;

    public static bool IsRedo((int From, int To) step) => step.From == RedoStep;

    /// <summary>Parses "0-1,2-3" into moves; the text must hold at least one.</summary>
    public static bool TryParse(string text, out List<(int From, int To)> moves, out string? error)
    {
        moves = [];
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no moves given; write moves as a-b,c-d with tube indices from 0";
            return false;
        }
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (part is "u" or "U")
            {
                moves.Add((UndoStep, UndoStep));
                continue;
            }
            if (part is "y" or "Y")
            {
                moves.Add((RedoStep, RedoStep));
                continue;
            }
            var ends = part.Split('-');
            if (ends.Length != 2
                || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b))
            {
                error = $"\"{part}\" is not a move; write moves as a-b,c-d with tube indices from 0";
                return false;
            }
            moves.Add((a, b));
        }
        return true;
    }

    /// <summary>
    /// Why <paramref name="move"/> cannot be played on the stage as it stands, or null when it can: a tube
    /// that does not exist, the same tube twice, an empty or finished source, a finished destination, a
    /// full destination whose top ball differs, or a stage already cleared. Asked only on a settled board.
    /// </summary>
    public static string? Check(GameSceneController controller, (int From, int To) move)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.CurrentState is ClearState or GameState { Current: GameState.State.Clear }) return "the stage is already cleared";
        if (IsUndo(move)) return controller.CurrentState is GameState { CanUndo: true } ? null : "there is no move to undo";
        if (IsRedo(move)) return controller.CurrentState is GameState { CanRedo: true } ? null : "there is no undone move to redo";
        var tubes = controller.Stage.TestTubes;
        foreach (int index in (ReadOnlySpan<int>)[move.From, move.To])
            if (index < 0 || index >= tubes.Count) return $"tube {index} does not exist; the stage has tubes 0 to {tubes.Count - 1}";
        if (move.From == move.To) return $"tube {move.From} is both ends of the move";
        var source = tubes[move.From];
        var dest = tubes[move.To];
        if (Unplayable(source, move.From) is { } sourceFault) return sourceFault;
        if (source.IsEmpty) return $"tube {move.From} is empty";
        if (Unplayable(dest, move.To) is { } destFault) return destFault;
        if (!PuzzleRules.Accepts(dest.NumBalls, dest.Capacity, dest.Peek(0)?.Number, source.Peek(0)!.Number))
            return $"tube {move.To} is full and its top ball differs";
        return null;
    }

    /// <summary>The line printed before the first move.</summary>
    public static string StartLine(IReadOnlyList<TestTube> tubes) => "start: " + Board(tubes);

    /// <summary>"move a-b: BOARD", or "move a-b: refused (why): BOARD" for a move that did not happen.</summary>
    public static string MoveLine((int From, int To) move, string? refusal, IReadOnlyList<TestTube> tubes) =>
        IsUndo(move) || IsRedo(move)
            ? (refusal is null ? $"{StepName(move)}: {Board(tubes)}" : $"{StepName(move)}: refused ({refusal}): {Board(tubes)}")
            : refusal is null
            ? string.Create(CultureInfo.InvariantCulture, $"move {move.From}-{move.To}: {Board(tubes)}")
            : string.Create(CultureInfo.InvariantCulture, $"move {move.From}-{move.To}: refused ({refusal}): {Board(tubes)}");

    private static string StepName((int From, int To) step) => IsUndo(step) ? "undo" : "redo";

    /// <summary>
    /// The lines of a hint for the board as it stands: "hint: a-b" (or "hint: none") and whether it can
    /// still be won: "winnable: yes, in N moves (shortest)" or "(best found)", "winnable: no (why)",
    /// "winnable: unknown (the search gave up)", or "winnable: cleared".
    /// </summary>
    public static IEnumerable<string> HintLines(App.GameScene.Libs.Solver.HintAnswer answer, bool cleared)
    {
        var ci = CultureInfo.InvariantCulture;
        yield return answer.HasMove ? string.Create(ci, $"hint: {answer.From}-{answer.To}") : "hint: none";
        yield return cleared ? "winnable: cleared" : answer.Verdict switch
        {
            App.GameScene.Libs.Solver.HintVerdict.Winnable => string.Create(ci, $"winnable: yes, in {answer.MovesToWin} {(answer.MovesToWin == 1 ? "move" : "moves")} ({(answer.Proved ? "shortest" : "best found")})"),
            App.GameScene.Libs.Solver.HintVerdict.Lost => "winnable: no (no win is left)",
            App.GameScene.Libs.Solver.HintVerdict.NoLegalMove => "winnable: no (no move is left)",
            _ => "winnable: unknown (the search gave up)",
        };
    }

    /// <summary>The line printed after the last move.</summary>
    public static string ResultLine(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.DidClear() ? "result: cleared" : "result: playing";
    }

    /// <summary>The tubes in order, each one's balls bottom first by face value: "2 4 |  | 8".</summary>
    public static string Board(IReadOnlyList<TestTube> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        return string.Join(" | ", tubes.Select(Balls));
    }

    private static string? Unplayable(TestTube tube, int index)
    {
        if (tube.Clear) return $"tube {index} is finished";
        return tube.IsHittable ? null : $"tube {index} cannot be tapped";
    }

    private static string Balls(TestTube tube)
    {
        var faces = new string[tube.NumBalls];
        for (int i = 0; i < faces.Length; i++)
            faces[i] = tube.Peek(tube.NumBalls - 1 - i)!.Number.GetNumber().ToString(CultureInfo.InvariantCulture);
        return string.Join(" ", faces);
    }
}
