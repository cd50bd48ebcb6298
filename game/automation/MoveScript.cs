using System.Globalization;
using App.GameScene.Controllers;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.States;

namespace App.Automation;

/// <summary>
/// Scripted moves ("0-1,2-3": tube a to tube b, 0-based in record order) as both hosts read, check and
/// report them: both hand the taps in to play and print the same lines. The game judges each step first;
/// a step that cannot be played is not tried: its line says it was refused and why, in the game's words,
/// and still ends with the board, which is unchanged.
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
    /// Why <paramref name="step"/> cannot be played on the game as it stands, in the game's words, or null
    /// when it can: a move the rules refuse, an undo or redo with nothing to take, anything once the stage
    /// is cleared. Asked only on a settled board.
    /// </summary>
    public static string? Refusal(PuzzleGame game, (int From, int To) step)
    {
        ArgumentNullException.ThrowIfNull(game);
        var refusal = IsUndo(step) ? game.UndoRefusal : IsRedo(step) ? game.RedoRefusal : game.Judge(step.From, step.To);
        return refusal == MoveRefusal.None ? null : PuzzleGame.Explain(refusal, step.From, step.To, game.Board.Tubes.Count);
    }

    /// <summary>
    /// Whether the game scene is ready for the next step of a script: play waits for a tap with nothing
    /// under way, or the stage is cleared and play is over.
    /// </summary>
    public static bool IsAtRest(GameSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return controller.CurrentState is GameState { IsSettled: true } or ClearState;
    }

    /// <summary>The line printed first: the ID that deals the board again ("deal: 8-K3F9Q2", "deal: 3").</summary>
    public static string DealLine(DealId deal) => "deal: " + deal.ToString();

    /// <summary>The line printed before the first move.</summary>
    public static string StartLine(PuzzleBoard board) => "start: " + Board(board);

    /// <summary>
    /// The lines of <c>--solve</c>: "solution: a-b,c-d,..." (moves from 0 in record order, as <c>--moves</c>
    /// reads them), or "solution: none"; then "solution length: N (shortest)", "(maybe not the shortest)" on a
    /// board too large to prove, or "solution length: none (why)".
    /// </summary>
    public static IEnumerable<string> SolutionLines(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var ci = CultureInfo.InvariantCulture;
        if (result.IsWin)
        {
            yield return "solution: " + string.Join(",", result.Moves.Select(m => string.Create(ci, $"{m.From}-{m.To}")));
            yield return string.Create(ci, $"solution length: {result.Moves.Count} ({(result.IsProvedShortest ? "shortest" : "maybe not the shortest")})");
            yield break;
        }
        yield return "solution: none";
        yield return result.Outcome switch
        {
            SolveOutcome.Lost => "solution length: none (no win is left)",
            SolveOutcome.NoMove => "solution length: none (no move is left)",
            _ => "solution length: none (the search gave up)",
        };
    }

    /// <summary>"move a-b: BOARD", or "move a-b: refused (why): BOARD" for a move that did not happen.</summary>
    public static string MoveLine((int From, int To) move, string? refusal, PuzzleBoard board) =>
        IsUndo(move) || IsRedo(move)
            ? (refusal is null ? $"{StepName(move)}: {Board(board)}" : $"{StepName(move)}: refused ({refusal}): {Board(board)}")
            : refusal is null
            ? string.Create(CultureInfo.InvariantCulture, $"move {move.From}-{move.To}: {Board(board)}")
            : string.Create(CultureInfo.InvariantCulture, $"move {move.From}-{move.To}: refused ({refusal}): {Board(board)}");

    private static string StepName((int From, int To) step) => IsUndo(step) ? "undo" : "redo";

    /// <summary>
    /// The lines of a hint for the board as it stands: "hint: a-b" (or "hint: none") and whether it can
    /// still be won: "winnable: yes, in N moves (shortest)" or "(best found)", "winnable: no (why)",
    /// "winnable: unknown (the search gave up)", or "winnable: cleared".
    /// </summary>
    public static IEnumerable<string> HintLines(HintAnswer answer, bool cleared)
    {
        var ci = CultureInfo.InvariantCulture;
        yield return answer.HasMove ? string.Create(ci, $"hint: {answer.From}-{answer.To}") : "hint: none";
        yield return cleared ? "winnable: cleared" : answer.Verdict switch
        {
            HintVerdict.Winnable => string.Create(ci, $"winnable: yes, in {answer.MovesToWin} {(answer.MovesToWin == 1 ? "move" : "moves")} ({(answer.Proved ? "shortest" : "best found")})"),
            HintVerdict.Lost => "winnable: no (no win is left)",
            HintVerdict.NoLegalMove => "winnable: no (no move is left)",
            _ => "winnable: unknown (the search gave up)",
        };
    }

    /// <summary>The line printed after the last move.</summary>
    public static string ResultLine(PuzzleGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.IsCleared ? "result: cleared" : "result: playing";
    }

    /// <summary>The tubes in order, each one's balls bottom first by face value: "2 4 |  | 8".</summary>
    public static string Board(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return string.Join(" | ", board.Tubes.Select(t => string.Join(" ", t.Balls.Select(b => b.GetNumber().ToString(CultureInfo.InvariantCulture)))));
    }
}
