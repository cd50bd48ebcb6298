using System.Globalization;

namespace App.GameScene.Libs.Rules;

/// <summary>Why a move, an undo or a redo does not happen; <see cref="None"/> for one that does.</summary>
/// <remarks>Judged in this order for a move; <see cref="PuzzleGame.Explain"/> holds the words for each.</remarks>
public enum MoveRefusal
{
    None = 0,
    /// <summary>A tube index outside the board.</summary>
    NoSuchTube,
    /// <summary>The stage is already cleared: play is over, and a clear is not taken back.</summary>
    StageCleared,
    /// <summary>The source tube's goal is met: it has left play and cannot be lifted from.</summary>
    SourceFinished,
    /// <summary>The source tube holds no ball.</summary>
    EmptySource,
    /// <summary>Source and destination are the same tube: the ball goes back.</summary>
    SameTube,
    /// <summary>The destination tube's goal is met: it has left play and takes no ball.</summary>
    DestinationFinished,
    /// <summary>The destination is full and its top ball differs from the lifted one.</summary>
    DestinationFull,
    /// <summary>An undo with no move made.</summary>
    NothingToUndo,
    /// <summary>A redo with no move undone since the last one made.</summary>
    NothingToRedo,
}

/// <summary>
/// One stage being played: the board as it stands, the moves made from the start and those undone since.
/// The only place a move is decided: every way of playing (the window's taps and keys, the command line,
/// scripts, the benchmark player) goes through <see cref="TryMove"/>, <see cref="Undo"/> and
/// <see cref="Redo"/>, and what they return is what the scene then shows. Nothing here knows of time: an
/// outcome is the whole move at once.
/// </summary>
public sealed class PuzzleGame
{
    // The moves in the order played, and those undone since, the last undone last.
    private readonly List<MoveOutcome> _done = [];
    private readonly List<MoveOutcome> _undone = [];

    /// <param name="start">The position play starts from: a stage's deal, or any board (a shared position, a replay).</param>
    public PuzzleGame(PuzzleBoard start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Start = start;
        Board = start;
    }

    /// <summary>The position play started from.</summary>
    public PuzzleBoard Start { get; }

    /// <summary>The position now.</summary>
    public PuzzleBoard Board { get; private set; }

    /// <summary>Moves made from the start: an undo takes one back, a redo makes it again.</summary>
    public int MoveCount => _done.Count;

    /// <summary>The moves that led from <see cref="Start"/> to <see cref="Board"/>, in order.</summary>
    public IReadOnlyList<MoveOutcome> Moves => _done;

    /// <summary>The moves undone since the last move made, the one undone last at the end.</summary>
    public IReadOnlyList<MoveOutcome> Undone => _undone;

    /// <summary>
    /// Whether a move has cleared the stage: play is over. The clear test runs after a move, so a start that
    /// already meets its clear condition is not cleared yet: it plays, and its first move clears it.
    /// </summary>
    public bool IsCleared => _done.Count > 0 && _done[^1].StageCleared;

    public bool CanUndo => UndoRefusal == MoveRefusal.None;

    public bool CanRedo => RedoRefusal == MoveRefusal.None;

    /// <summary>Why <see cref="Undo"/> would do nothing now; None when it would take a move back.</summary>
    public MoveRefusal UndoRefusal => IsCleared ? MoveRefusal.StageCleared : _done.Count == 0 ? MoveRefusal.NothingToUndo : MoveRefusal.None;

    /// <summary>Why <see cref="Redo"/> would do nothing now; None when it would make a move again.</summary>
    public MoveRefusal RedoRefusal => IsCleared ? MoveRefusal.StageCleared : _undone.Count == 0 ? MoveRefusal.NothingToRedo : MoveRefusal.None;

    /// <summary>Raised after every change of <see cref="Board"/> or of what can be undone or redone.</summary>
    public event Action? Changed;

    /// <summary>Why moving tube <paramref name="from"/>'s top ball onto tube <paramref name="to"/> would be refused; None when it would be made.</summary>
    public MoveRefusal Judge(int from, int to) => PuzzleRules.Judge(Board, from, to, IsCleared);

    /// <summary>Whether tube <paramref name="from"/>'s top ball can be lifted to start a move.</summary>
    public bool CanLift(int from) => PuzzleRules.CanLift(Board, from, IsCleared);

    /// <summary>
    /// Makes the move when the rules allow it: the board becomes the outcome's <see cref="MoveOutcome.After"/>
    /// and nothing is left to redo. A refused move changes nothing and says why.
    /// </summary>
    public MoveOutcome TryMove(int from, int to)
    {
        var outcome = PuzzleRules.Move(Board, from, to, IsCleared);
        if (!outcome.Accepted) return outcome;
        _undone.Clear();
        Apply(outcome);
        return outcome;
    }

    /// <summary>Takes the last move back: the board is its <see cref="MoveOutcome.Before"/> again.</summary>
    /// <returns>The move taken back; null when <see cref="UndoRefusal"/> says why not.</returns>
    public MoveOutcome? Undo()
    {
        if (!CanUndo) return null;
        var move = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        _undone.Add(move);
        Board = move.Before;
        Changed?.Invoke();
        return move;
    }

    /// <summary>Makes the move undone last again, through the rules, as it was made.</summary>
    /// <returns>The move made; null when <see cref="RedoRefusal"/> says why not.</returns>
    public MoveOutcome? Redo()
    {
        if (!CanRedo) return null;
        var undone = _undone[^1];
        var again = PuzzleRules.Move(Board, undone.From, undone.To, IsCleared);
        // The board is the one the move was undone to, so the rules make it the same way.
        if (!again.Accepted) throw new InvalidOperationException($"The undone move {undone.From}-{undone.To} is refused ({again.Refusal}) on the board it was undone to.");
        _undone.RemoveAt(_undone.Count - 1);
        Apply(again);
        return again;
    }

    /// <summary>A game on <paramref name="start"/> with <paramref name="moves"/> made in turn.</summary>
    /// <exception cref="ArgumentException">A move is refused; the message says which and why.</exception>
    public static PuzzleGame Replay(PuzzleBoard start, IEnumerable<(int From, int To)> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var game = new PuzzleGame(start);
        int n = 0;
        foreach (var (from, to) in moves)
        {
            n++;
            var outcome = game.TryMove(from, to);
            if (!outcome.Accepted)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Move {n} ({from}-{to}) is refused: {Explain(outcome)}."), nameof(moves));
        }
        return game;
    }

    /// <summary>The words for why <paramref name="outcome"/> was refused; empty for a move that was made.</summary>
    public static string Explain(MoveOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return Explain(outcome.Refusal, outcome.From, outcome.To, outcome.Before.Tubes.Count);
    }

    /// <summary>
    /// The one table of refusals in words, as the command line and the window's scripted moves print them:
    /// "tube 3 is full and its top ball differs". Tubes are named by their index from 0, in record order.
    /// </summary>
    /// <param name="tubeCount">How many tubes the board has, for a tube that does not exist.</param>
    public static string Explain(MoveRefusal refusal, int from, int to, int tubeCount)
    {
        var ci = CultureInfo.InvariantCulture;
        return refusal switch
        {
            MoveRefusal.None => "",
            MoveRefusal.NoSuchTube => string.Create(ci, $"tube {((uint)from >= (uint)tubeCount ? from : to)} does not exist; the stage has tubes 0 to {tubeCount - 1}"),
            MoveRefusal.StageCleared => "the stage is already cleared",
            MoveRefusal.SourceFinished => string.Create(ci, $"tube {from} is finished"),
            MoveRefusal.EmptySource => string.Create(ci, $"tube {from} is empty"),
            MoveRefusal.SameTube => string.Create(ci, $"tube {from} is both ends of the move"),
            MoveRefusal.DestinationFinished => string.Create(ci, $"tube {to} is finished"),
            MoveRefusal.DestinationFull => string.Create(ci, $"tube {to} is full and its top ball differs"),
            MoveRefusal.NothingToUndo => "there is no move to undo",
            MoveRefusal.NothingToRedo => "there is no undone move to redo",
            _ => throw new ArgumentOutOfRangeException(nameof(refusal), refusal, "No such refusal."),
        };
    }

    private void Apply(MoveOutcome outcome)
    {
        _done.Add(outcome);
        Board = outcome.After;
        Changed?.Invoke();
    }
}
