using System.Diagnostics;
using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// The solver of one deal: built once for its start and asked about every position met later, from any thread.
/// Every answer is proved: a distance is the fewest moves any win takes, a hint is a move on such a win, and
/// a lost position has no win at all. Searches are bounded by the positions they hold, never by time, and
/// what each proves is kept (see <see cref="DistanceTable"/>), so later questions about nearby positions, an
/// undo or the next move are answered at once.
/// <para>
/// A hint is, among the first moves of all shortest wins, the one whose position the counting bound rates nearest
/// a win, and of those the first in record order (source tube, then destination): the same position gets the same
/// hint whatever was asked before, on every machine.
/// </para>
/// <para>
/// The questions are about positions where play goes on. A cleared position is then a start that already
/// meets its clear condition: the clear test runs after a move, so any move clears it (one move to win).
/// </para>
/// <para>
/// A board too large for a search to hold (none of the shipped stages is) gets a win that may not be the
/// shortest: its answers say they are not proved.
/// </para>
/// </summary>
public sealed class ShortestSolver
{
    /// <summary>The most positions one search holds before it settles for a win that may not be the shortest.</summary>
    public const int DefaultMaxStored = 2_000_000;

    /// <summary>The most positions the solver remembers facts about.</summary>
    public const int DefaultMaxRemembered = 1_000_000;

    // How many times over the quick search counts the bound, for a win on a board too large to prove.
    private const int QuickWeight = 3;
    private const int QuickLeast = 10_000;

    private readonly Lock _gate = new();
    private readonly BoardLayout _layout;
    private readonly DistanceTable _table;
    private readonly ShortestSearch _search;
    private readonly int _maxStored;
    private readonly ulong[] _content;
    private readonly int[] _count;
    private readonly int[] _origin;
    private readonly ulong[] _key;
    private int _waiting;

    /// <param name="start">The deal's first position; every board asked about must have its tubes and goals.</param>
    /// <param name="maxStored">The most positions one search holds; see <see cref="DefaultMaxStored"/>.</param>
    /// <param name="maxRemembered">The most positions kept between searches.</param>
    public ShortestSolver(PuzzleBoard start, int maxStored = DefaultMaxStored, int maxRemembered = DefaultMaxRemembered)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxStored);
        Start = start;
        _maxStored = maxStored;
        _layout = new BoardLayout(start);
        _table = new DistanceTable(_layout.KeyWidth, maxRemembered);
        _search = new ShortestSearch(start, _layout, _table, maxStored);
        int n = _layout.TubeCount;
        _content = new ulong[n];
        _count = new int[n];
        _origin = new int[n];
        _key = new ulong[_layout.KeyWidth];
    }

    public PuzzleBoard Start { get; }

    /// <summary>Positions the solver remembers a proved fact about.</summary>
    public int Remembered => Asked(() => _table.Count);

    /// <summary>Positions expanded by all searches so far.</summary>
    public long Expanded { get; private set; }

    /// <summary>The most positions one search has held so far.</summary>
    public int MostStored { get; private set; }

    /// <summary>
    /// Solves the start: its shortest win, move by move, as <see cref="Solution"/> gives it. Run it on a worker
    /// while the stage opens; every position on that win is then answered at once.
    /// </summary>
    public SolveResult Prepare(CancellationToken token = default) => Solution(Start, token);

    /// <summary>The fewest moves that win from <paramref name="board"/>; null when no win is left or none is known.</summary>
    public int? Distance(PuzzleBoard board, CancellationToken token = default)
    {
        CheckShape(board);
        var (known, distance) = Asked(() => Recall(board));
        if (known) return distance;
        var answer = Hint(board, token);
        return answer.Verdict == HintVerdict.Winnable ? answer.MovesToWin : null;
    }

    /// <summary>Whether no win is left from <paramref name="board"/>: every sequence of moves fails, or no move is allowed.</summary>
    public bool IsLost(PuzzleBoard board, CancellationToken token = default)
    {
        CheckShape(board);
        var (known, distance) = Asked(() => Recall(board));
        if (known) return distance is null;
        return Hint(board, token).Verdict is HintVerdict.Lost or HintVerdict.NoLegalMove;
    }

    /// <summary>
    /// The hint for <paramref name="board"/>: the first move of a shortest win (see the class remarks for which),
    /// with the win's length; or that no win is left, or no move allowed. Proved is false only for a board too
    /// large to prove, whose win may not be the shortest. A cancelled question answers GaveUp.
    /// </summary>
    public HintAnswer Hint(PuzzleBoard board, CancellationToken token = default)
    {
        CheckShape(board);
        return Asked(() => HintLocked(board, () => token.IsCancellationRequested));
    }

    /// <summary>Runs a question under the solver's lock; a search pondering meanwhile stops for it.</summary>
    private T Asked<T>(Func<T> question)
    {
        Interlocked.Increment(ref _waiting);
        lock (_gate)
        {
            Interlocked.Decrement(ref _waiting);
            return question();
        }
    }

    /// <summary>
    /// A shortest win from <paramref name="board"/>, move by move: each move is the hint of the position it is
    /// played in, so the whole list is the same whatever was asked before. Outcome Shortest (or BestFound on a
    /// board too large to prove), Lost, NoMove or Cancelled.
    /// </summary>
    public SolveResult Solution(PuzzleBoard board, CancellationToken token = default)
    {
        CheckShape(board);
        var clock = Stopwatch.StartNew();
        long expandedBefore = Expanded;
        var moves = new List<SolverMove>();
        bool proved = true;
        var position = board;
        bool first = true;
        while (first || !position.IsCleared)
        {
            first = false;
            var hint = Hint(position, token);
            if (hint.Verdict != HintVerdict.Winnable || !hint.HasMove)
            {
                var outcome = hint.Verdict switch
                {
                    HintVerdict.Lost => SolveOutcome.Lost,
                    HintVerdict.NoLegalMove => SolveOutcome.NoMove,
                    _ when token.IsCancellationRequested => SolveOutcome.Cancelled,
                    _ => SolveOutcome.GaveUp,
                };
                // A later position cannot be lost when the first one was won: only the first one's verdict stands.
                if (moves.Count > 0 && outcome is SolveOutcome.Lost or SolveOutcome.NoMove) outcome = SolveOutcome.GaveUp;
                return new SolveResult(outcome, [], 0, (int)(Expanded - expandedBefore), clock.Elapsed);
            }
            proved &= hint.Proved;
            moves.Add(new SolverMove(hint.From, hint.To));
            position = PuzzleRules.Move(position, hint.From, hint.To, playOver: false).After;
        }
        return new SolveResult(proved ? SolveOutcome.Shortest : SolveOutcome.BestFound, moves, proved ? moves.Count : 0,
            (int)(Expanded - expandedBefore), clock.Elapsed);
    }

    /// <summary>
    /// Works ahead while the player thinks: proves the distance and the hint of every position one move from
    /// <paramref name="board"/>, so whichever move comes next, its hint is ready. Gives way to every question
    /// asked meanwhile; returns when done or cancelled.
    /// </summary>
    public void Ponder(PuzzleBoard board, CancellationToken token)
    {
        CheckShape(board);
        foreach (var (from, to) in PuzzleRules.LegalMoves(board, playOver: false).ToList())
        {
            var next = PuzzleRules.Move(board, from, to, playOver: false).After;
            if (next.IsCleared) continue;
            while (!token.IsCancellationRequested)
            {
                // A hint asked for meanwhile takes the lock first.
                var spin = default(SpinWait);
                while (Volatile.Read(ref _waiting) > 0 && !token.IsCancellationRequested) spin.SpinOnce();
                HintAnswer answer;
                lock (_gate)
                {
                    answer = HintLocked(next, () => token.IsCancellationRequested || Volatile.Read(ref _waiting) > 0);
                }
                if (answer.Verdict != HintVerdict.GaveUp || !answer.Proved) break;
            }
            if (token.IsCancellationRequested) return;
        }
    }

    // Stopped searches answer GaveUp with Proved set, so a caller can tell them from a board too large.
    private static HintAnswer Stopped => new(HintVerdict.GaveUp, HintAnswer.NoTube, HintAnswer.NoTube, 0, true);

    private static HintAnswer None(HintVerdict verdict) => new(verdict, HintAnswer.NoTube, HintAnswer.NoTube, 0, true);

    private HintAnswer HintLocked(PuzzleBoard board, Func<bool> stop)
    {
        if (board.IsCleared)
        {
            // A start that meets its clear condition: the first move clears it.
            foreach (var (from, to) in PuzzleRules.LegalMoves(board, playOver: false)) return new HintAnswer(HintVerdict.Winnable, from, to, 1, true);
            return None(HintVerdict.NoLegalMove);
        }
        if (!PuzzleRules.HasLegalMove(board)) return None(HintVerdict.NoLegalMove);

        int met = Pack(board, _content, _count);
        _layout.Encode(_content, _count, met, _key, _origin);
        int entry = _table.Find(_key, BoardSearch.Hash(_key));
        if (entry >= 0 && _table.IsLost(entry)) return None(HintVerdict.Lost);

        var end = _search.Run(_content, _count, met, stop);
        Expanded += _search.Expanded;
        MostStored = Math.Max(MostStored, _search.Stored);
        return end switch
        {
            SearchEnd.Won => new HintAnswer(HintVerdict.Winnable, _search.FirstMove.From, _search.FirstMove.To, _search.Length, true),
            SearchEnd.Lost => None(HintVerdict.Lost),
            SearchEnd.Full => Quick(board),
            _ => Stopped,
        };
    }

    /// <summary>The distance from the table alone: (true, d) when known, (true, null) when lost, (false, _) when unknown.</summary>
    private (bool Known, int? Distance) Recall(PuzzleBoard board)
    {
        if (board.IsCleared || !PuzzleRules.HasLegalMove(board)) return (false, null);
        int met = Pack(board, _content, _count);
        _layout.Encode(_content, _count, met, _key, _origin);
        int entry = _table.Find(_key, BoardSearch.Hash(_key));
        if (entry < 0) return (false, null);
        if (_table.IsLost(entry)) return (true, null);
        return _table.Exact(entry) is var exact and >= 0 ? (true, exact) : (false, null);
    }

    /// <summary>
    /// A win on a board too large to prove shortest, from a weighted search: it expands as many positions as the
    /// proof may hold, a sixteenth of them at the least (it keeps up to sixteen times as many).
    /// </summary>
    private HintAnswer Quick(PuzzleBoard board)
    {
        var result = new BoardSearch(board, Math.Max(QuickLeast, _maxStored / 16), null, QuickWeight, CancellationToken.None).Run();
        return result.Outcome switch
        {
            SolveOutcome.BestFound or SolveOutcome.Shortest => new HintAnswer(HintVerdict.Winnable, result.Moves[0].From, result.Moves[0].To, result.Moves.Count, false),
            SolveOutcome.Lost => None(HintVerdict.Lost),
            _ => new HintAnswer(HintVerdict.GaveUp, HintAnswer.NoTube, HintAnswer.NoTube, 0, false),
        };
    }

    /// <summary>Packs a board in record order; returns its met-goal mask.</summary>
    private static int Pack(PuzzleBoard board, Span<ulong> content, Span<int> count)
    {
        int met = 0;
        for (int t = 0; t < board.Tubes.Count; t++)
        {
            var tube = board.Tubes[t];
            content[t] = BoardLayout.Pack(tube.Balls);
            count[t] = tube.Count;
            if (tube.GoalMet) met |= 1 << t;
        }
        return met;
    }

    private void CheckShape(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        bool same = board.GoalKind == Start.GoalKind && board.GoalNumber == Start.GoalNumber && board.Tubes.Count == Start.Tubes.Count;
        for (int t = 0; same && t < board.Tubes.Count; t++)
            same = board.Tubes[t].Capacity == Start.Tubes[t].Capacity && board.Tubes[t].Goal == Start.Tubes[t].Goal;
        if (!same) throw new ArgumentException($"The board {board} is not of this deal's shape ({Start}).", nameof(board));
    }
}
