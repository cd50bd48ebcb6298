using System.Diagnostics;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// One A* search over canonical packed positions: cheapest bound first, and among equals the position
/// reached last (so the search dives towards a win). The bound never overestimates and never drops by more
/// than one per move, so the first cleared position taken from the open list is reached by a shortest win.
/// Every move and goal decision follows <see cref="PuzzleRules"/>.
/// </summary>
internal sealed class BoardSearch
{
    private const int CheckInterval = 128;
    private const int StoredPerExpanded = 16;

    private readonly PuzzleBoard _board;
    private readonly BoardLayout _layout;
    private readonly SearchBound _bound;
    private readonly StateStore _store;
    private readonly int _maxExpanded;
    private readonly TimeSpan? _maxTime;
    private readonly int _weight;
    private readonly CancellationToken _token;
    // Searches on one thread take turns with one store and one open list, so a hint after the first
    // allocates next to nothing.
    [ThreadStatic] private static StateStore? s_store;
    [ThreadStatic] private static List<OpenBucket>? s_open;

    private readonly List<OpenBucket> _open;
    private readonly ulong[] _content;
    private readonly int[] _count;
    private readonly ulong[] _childContent;
    private readonly int[] _childCount;
    private readonly int[] _origin;
    private readonly int[] _twinOf;
    private readonly ulong[] _key;
    private int _lowestOpen;

    /// <param name="weight">
    /// 1 for a shortest win. Above 1 the bound counts that many times over: the search heads for a win
    /// far sooner but cannot tell whether it is the shortest (still, an exhausted search proves a loss).
    /// </param>
    public BoardSearch(PuzzleBoard board, int maxExpanded, TimeSpan? maxTime, int weight, CancellationToken token)
    {
        _maxExpanded = maxExpanded;
        _maxTime = maxTime;
        _weight = weight;
        _board = board;
        _layout = new BoardLayout(board);
        _bound = new SearchBound(_layout, board.GoalKind, board.GoalNumber);
        _store = s_store is { } store && store.TryReset(_layout.KeyWidth) ? store : (s_store = new StateStore(_layout.KeyWidth));
        _open = s_open ??= [];
        foreach (var bucket in _open) bucket.Clear();
        _token = token;
        int n = _layout.TubeCount;
        _content = new ulong[n];
        _count = new int[n];
        _childContent = new ulong[n];
        _childCount = new int[n];
        _origin = new int[n];
        _twinOf = new int[n];
        _key = new ulong[_layout.KeyWidth];
    }

    public SolveResult Run()
    {
        var clock = Stopwatch.StartNew();
        int met = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            var tube = _board.Tubes[t];
            _content[t] = BoardLayout.Pack(tube.Balls);
            _count[t] = tube.Count;
            if (tube.GoalMet) met |= 1 << t;
        }
        if (IsCleared(_content, _count, met)) return new SolveResult(SolveOutcome.Shortest, [], 0, 0, clock.Elapsed);
        if (!PuzzleRules.HasLegalMove(_board)) return new SolveResult(SolveOutcome.NoMove, [], 0, 0, clock.Elapsed);

        int startBound = _bound.Estimate(_content, _count, met);
        if (startBound == SearchBound.Dead) return new SolveResult(SolveOutcome.Lost, [], 0, 0, clock.Elapsed);

        _layout.Encode(_content, _count, met, _key, _origin);
        var startOrigin = (int[])_origin.Clone();
        int start = _store.FindOrAdd(_key, Hash(_key), out _);
        Push(start, 0, _weight * startBound);

        int expanded = 0;
        int reached = startBound;
        while (Pop(out int index, out int depth, out int estimate))
        {
            if (_store.IsClosed(index) || _store.Depth(index) != depth) continue;
            // Popped cheapest first, so no win is shorter than this bound; a weighted bound proves nothing past the start's.
            if (_weight == 1) reached = estimate;
            int parentMet = _layout.Decode(_store.Key(index), _content, _count);
            if (IsCleared(_content, _count, parentMet))
            {
                return _weight == 1
                    ? new SolveResult(SolveOutcome.Shortest, Replay(index, startOrigin), depth, expanded, clock.Elapsed)
                    : new SolveResult(SolveOutcome.BestFound, Replay(index, startOrigin), startBound, expanded, clock.Elapsed);
            }
            if (expanded >= _maxExpanded || _store.Count >= (long)_maxExpanded * StoredPerExpanded)
                return Stopped(SolveOutcome.GaveUp, reached, expanded, clock);
            if (expanded % CheckInterval == 0)
            {
                if (_token.IsCancellationRequested) return Stopped(SolveOutcome.Cancelled, reached, expanded, clock);
                if (_maxTime is { } limit && clock.Elapsed > limit) return Stopped(SolveOutcome.GaveUp, reached, expanded, clock);
            }
            _store.Close(index);
            expanded++;
            Expand(index, depth, parentMet);
        }
        return new SolveResult(SolveOutcome.Lost, [], 0, expanded, clock.Elapsed);
    }

    private void Expand(int index, int depth, int met)
    {
        _layout.FindTwins(_content, _count, _twinOf);
        foreach (var (from, to, ball) in new PackedMoves(_layout, _content, _count, met, _twinOf))
        {
            _content.CopyTo(_childContent, 0);
            _count.CopyTo(_childCount, 0);
            int childMet = Apply(_childContent, _childCount, met, from, to, ball);
            _layout.Encode(_childContent, _childCount, childMet, _key, _origin);
            int child = _store.FindOrAdd(_key, Hash(_key), out bool added);
            if (!added && _store.Depth(child) <= depth + 1) continue;

            int bound = _bound.Estimate(_childContent, _childCount, childMet);
            if (bound == SearchBound.Dead)
            {
                // No win from here by any path: every later arrival skips it.
                _store.SetParent(child, index, from, to, 0);
                _store.Close(child);
                continue;
            }
            // Reached by a shorter path than before: searched again from there.
            if (!added) _store.Open(child);
            _store.SetParent(child, index, from, to, depth + 1);
            Push(child, depth + 1, depth + 1 + (_weight * bound));
        }
    }

    private int Apply(ulong[] content, int[] count, int met, int from, int to, int ball) => Apply(_layout, content, count, met, from, to, ball);

    /// <summary>Moves the top ball of <paramref name="from"/> onto <paramref name="to"/>; returns the new met-goal mask.</summary>
    internal static int Apply(BoardLayout layout, Span<ulong> content, Span<int> count, int met, int from, int to, int ball)
    {
        content[from] = BoardLayout.Pop(content[from], count[from]);
        count[from]--;
        var stack = new PackedStack(content[to], count[to], layout.Capacities[to]);
        PuzzleRules.Drop(ref stack, (BallNumber)ball, []);
        content[to] = stack.Content;
        count[to] = stack.Count;
        int goal = layout.Goals[to];
        if (goal > 0 && PuzzleRules.IsGoalMet(stack.Count, (BallNumber)BoardLayout.Top(stack.Content, stack.Count), (BallNumber)goal))
            met |= 1 << to;
        return met;
    }

    private bool IsCleared(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met) =>
        IsCleared(_board, _layout, content, count, met);

    /// <summary>Whether a packed position of <paramref name="board"/>'s shape is cleared.</summary>
    internal static bool IsCleared(PuzzleBoard board, BoardLayout layout, ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met)
    {
        int goalMask = layout.GoalMask;
        if (board.GoalKind == GoalKind.FillTestTube) return (met & goalMask) == goalMask;
        int total = 0;
        BallNumber? lastBall = null;
        for (int t = 0; t < layout.TubeCount; t++)
        {
            total += count[t];
            if (lastBall is null && count[t] > 0) lastBall = (BallNumber)BoardLayout.Top(content[t], count[t]);
        }
        return PuzzleRules.IsCleared(board.GoalKind, board.GoalNumber, total, lastBall, layout.GoalCount, BoardLayout.MetCount(met & goalMask));
    }

    /// <summary>
    /// The moves from the start to <paramref name="index"/> in record indices: replays the path, following
    /// which tube's contents stand where after each canonical sort.
    /// </summary>
    private List<SolverMove> Replay(int index, int[] startOrigin)
    {
        var path = new List<int>();
        for (int i = index; _store.Parent(i) >= 0; i = _store.Parent(i)) path.Add(i);
        path.Reverse();

        var tubeAt = startOrigin;
        var moves = new List<SolverMove>(path.Count);
        foreach (int step in path)
        {
            var (from, to) = _store.MoveFromParent(step);
            moves.Add(new SolverMove(tubeAt[from], tubeAt[to]));
            int met = _layout.Decode(_store.Key(_store.Parent(step)), _childContent, _childCount);
            int ball = BoardLayout.Top(_childContent[from], _childCount[from]);
            met = Apply(_childContent, _childCount, met, from, to, ball);
            _layout.Encode(_childContent, _childCount, met, _key, _origin);
            var next = new int[tubeAt.Length];
            for (int p = 0; p < next.Length; p++) next[p] = tubeAt[_origin[p]];
            tubeAt = next;
        }
        return moves;
    }

    internal static ulong Hash(ReadOnlySpan<ulong> key)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (var word in key) h = BoardLayout.Mix(h ^ word);
        return h;
    }

    private void Push(int index, int depth, int estimate)
    {
        while (_open.Count <= estimate) _open.Add(new OpenBucket());
        _open[estimate].Push(index, depth);
        if (estimate < _lowestOpen) _lowestOpen = estimate;
    }

    private bool Pop(out int index, out int depth, out int estimate)
    {
        for (; _lowestOpen < _open.Count; _lowestOpen++)
        {
            if (!_open[_lowestOpen].TryPop(out index, out depth)) continue;
            estimate = _lowestOpen;
            return true;
        }
        index = depth = estimate = -1;
        return false;
    }

    /// <summary>
    /// The open positions of one bound, by depth: the deepest comes out first (its bound rests most on
    /// moves already made), the last reached among equals.
    /// </summary>
    internal sealed class OpenBucket
    {
        private readonly List<List<int>> _byDepth = [];
        private int _deepest = -1;

        public void Clear()
        {
            foreach (var stack in _byDepth) stack.Clear();
            _deepest = -1;
        }

        public void Push(int index, int depth)
        {
            while (_byDepth.Count <= depth) _byDepth.Add([]);
            _byDepth[depth].Add(index);
            if (depth > _deepest) _deepest = depth;
        }

        public bool TryPop(out int index, out int depth)
        {
            for (; _deepest >= 0; _deepest--)
            {
                var stack = _byDepth[_deepest];
                if (stack.Count == 0) continue;
                index = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                depth = _deepest;
                return true;
            }
            index = depth = -1;
            return false;
        }
    }

    private SolveResult Stopped(SolveOutcome outcome, int lowerBound, int expanded, Stopwatch clock) =>
        new(outcome, [], lowerBound, expanded, clock.Elapsed);
}
