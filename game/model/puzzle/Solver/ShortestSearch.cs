using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>How one <see cref="ShortestSearch"/> ended.</summary>
internal enum SearchEnd
{
    /// <summary>A shortest win was found (the first win taken from the open list is a shortest one).</summary>
    Won,
    /// <summary>Every reachable position was searched: no win is left.</summary>
    Lost,
    /// <summary>The search held as many positions as it may before it could tell.</summary>
    Full,
    /// <summary>Stopped from outside.</summary>
    Stopped,
}

/// <summary>
/// An A* search for a shortest win that learns as it goes. A path costs its length and then the rank of its first
/// move, the root's moves ranked by a fixed order of their own (<see cref="OrderRootMoves"/>), so the win it finds
/// is the shortest one whose first move ranks first: the hint depends on the position alone, not on what the
/// table happened to know. Besides the counting bound of <see cref="SearchBound"/> it reads the deal's
/// <see cref="DistanceTable"/>: a position known lost is pruned, a known lower bound raises the estimate, and a
/// position whose distance is known exactly counts as a win that far away. A position's moves are taken in parts:
/// only those whose positions estimate no more than the position itself is queued at; the others wait until the
/// search gets that far, and those that surely cannot lower the bound are not even worked out then
/// (<see cref="SearchBound.CannotLower"/>). What a search proves is written back: the exact distance of every
/// position on the win it found, a lower bound for every position it reached (no win from such a position is
/// shorter than the rest of the win found, or the search would have found a shorter one), and, when no win is
/// left, that every position it reached is lost. Nothing depends on the clock, so it answers the same on every
/// machine and under any load.
/// </summary>
internal sealed class ShortestSearch
{
    private const int CheckInterval = 128;
    private const ushort Dead = ushort.MaxValue;
    private const int Unknown = Dead - 1;
    // The rank of the root, which no move reached.
    private const byte RootRank = PuzzleBoard.MaxTubes * PuzzleBoard.MaxTubes;

    private readonly PuzzleBoard _shape;
    private readonly BoardLayout _layout;
    private readonly SearchBound _bound;
    private readonly DistanceTable _table;
    private readonly int _maxStored;
    private readonly List<RankedBucket> _open = [];
    private StateStore _store;
    private ushort[] _estimate = new ushort[1024];
    private bool[] _exactEstimate = new bool[1024];
    // The rank of the first move of the best path to each position; the root has none.
    private byte[] _rank = new byte[1024];
    // The estimate each open position is queued at: a position whose moves are taken in parts is queued again.
    private ushort[] _queuedAt = new ushort[1024];
    private readonly ulong[] _rootContent;
    private readonly int[] _rootCount;
    private int _rootMet;
    private readonly List<(int From, int To)> _rootMoves = [];
    private readonly int[] _canonicalOf;
    private readonly ulong[] _content;
    private readonly int[] _count;
    private readonly ulong[] _childContent;
    private readonly int[] _childCount;
    private readonly int[] _origin;
    private readonly int[] _twinOf;
    private readonly ulong[] _key;
    private int _lowestOpen;

    /// <param name="shape">Any position of the deal: the shape, the goals and how the stage is cleared.</param>
    /// <param name="maxStored">The most positions one search may hold.</param>
    public ShortestSearch(PuzzleBoard shape, BoardLayout layout, DistanceTable table, int maxStored)
    {
        _shape = shape;
        _layout = layout;
        _bound = new SearchBound(layout, shape.GoalKind, shape.GoalNumber);
        _table = table;
        _maxStored = maxStored;
        int n = layout.TubeCount;
        _content = new ulong[n];
        _count = new int[n];
        _rootContent = new ulong[n];
        _rootCount = new int[n];
        _childContent = new ulong[n];
        _childCount = new int[n];
        _origin = new int[n];
        _twinOf = new int[n];
        _canonicalOf = new int[n];
        _key = new ulong[layout.KeyWidth];
        _store = new StateStore(layout.KeyWidth);
    }


    /// <summary>Positions expanded by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>Positions the last search held.</summary>
    public int Stored => _store.Count;

    /// <summary>The length of the win the last search found.</summary>
    public int Length { get; private set; }

    /// <summary>The first move of the win the last search found, in record indices.</summary>
    public (int From, int To) FirstMove { get; private set; }

    /// <summary>
    /// Searches from the packed position, in record order, for its shortest win whose first move ranks first.
    /// The position must not be cleared and must allow a move.
    /// </summary>
    /// <param name="stop">Asked now and then; true stops the search.</param>
    public SearchEnd Run(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met, Func<bool> stop)
    {
        Reset();
        content.CopyTo(_rootContent);
        count.CopyTo(_rootCount);
        _rootMet = met;
        _layout.Encode(_rootContent, _rootCount, met, _key, _origin);
        for (int p = 0; p < _origin.Length; p++) _canonicalOf[_origin[p]] = p;
        int root = _store.FindOrAdd(_key, BoardSearch.Hash(_key), out _);
        int known = Recall(root);
        int bound = _bound.Estimate(_rootContent, _rootCount, met);
        if (known == Dead || bound == SearchBound.Dead) return SearchEnd.Lost;
        int rootEstimate = known == Unknown ? bound : Math.Max(known, bound);
        _estimate[root] = (ushort)rootEstimate;
        // The root is expanded even when its distance is known: which first move is the hint still needs the search.
        _exactEstimate[root] = false;
        _rank[root] = RootRank;
        OrderRootMoves();
        Queue(root, 0, RootRank, rootEstimate);

        while (Pop(out int index, out int depth, out int rank, out int f))
        {
            if (_store.IsClosed(index) || _store.Depth(index) != depth || _rank[index] != rank || _queuedAt[index] != f) continue;
            int met2 = index == root ? met : _layout.Decode(_store.Key(index), _content, _count);
            if (index != root && (_exactEstimate[index] || BoardSearch.IsCleared(_shape, _layout, _content, _count, met2)))
            {
                Length = f;
                FirstMove = _rootMoves[rank];
                LearnFromWin(index, f);
                return SearchEnd.Won;
            }
            if (_store.Count >= _maxStored) return SearchEnd.Full;
            if (Expanded % CheckInterval == 0 && stop()) return SearchEnd.Stopped;
            Expanded++;
            int next = index == root ? ExpandRoot(root, f) : Expand(index, depth, rank, met2, f);
            // Moves whose positions estimate past this one wait until the search gets that far.
            if (next == int.MaxValue) _store.Close(index);
            else Queue(index, depth, rank, next);
        }
        LearnLost();
        return SearchEnd.Lost;
    }

    private void Reset()
    {
        if (!_store.TryReset(_layout.KeyWidth)) _store = new StateStore(_layout.KeyWidth);
        foreach (var bucket in _open) bucket.Clear();
        _lowestOpen = 0;
        Expanded = 0;
        Length = 0;
    }

    /// <summary>
    /// Orders the root's moves, and so the ranks that label the paths they start: the moves whose position the
    /// counting bound rates nearest a win first, and among those record order (source, then destination). The
    /// order depends on the position alone. Moves to positions that cannot be won are left out.
    /// </summary>
    private void OrderRootMoves()
    {
        _rootMoves.Clear();
        var estimates = new List<int>();
        _bound.Load(_rootContent, _rootCount, _rootMet);
        foreach (var (from, to, ball) in new PackedMoves(_layout, _rootContent, _rootCount, _rootMet, []))
        {
            _rootContent.CopyTo(_childContent, 0);
            _rootCount.CopyTo(_childCount, 0);
            int childMet = BoardSearch.Apply(_layout, _childContent, _childCount, _rootMet, from, to, ball);
            int bound = _bound.EstimateMove(_rootContent, _rootCount, _rootMet, _childContent, _childCount, childMet, from, to);
            if (bound == SearchBound.Dead) continue;
            _rootMoves.Add((from, to));
            estimates.Add(bound);
        }
        // A stable sort: record order within each estimate.
        var order = Enumerable.Range(0, _rootMoves.Count).OrderBy(i => estimates[i]).ToArray();
        var sorted = order.Select(i => _rootMoves[i]).ToArray();
        _rootMoves.Clear();
        _rootMoves.AddRange(sorted);
    }

    /// <summary>The root's moves in their order, each child starting a path labelled with the move's rank.</summary>
    /// <returns>The lowest estimate of a move left for later, or int.MaxValue.</returns>
    private int ExpandRoot(int root, int f)
    {
        _rootContent.CopyTo(_content, 0);
        _rootCount.CopyTo(_count, 0);
        _bound.Load(_content, _count, _rootMet);
        int bound = _bound.EstimateLoaded();
        int next = int.MaxValue;
        for (int rank = 0; rank < _rootMoves.Count; rank++)
        {
            var (from, to) = _rootMoves[rank];
            if (f <= bound && _bound.CannotLower(_content[from], _count[from], from, _content[to], _count[to], to))
            {
                next = Math.Min(next, 1 + bound);
                continue;
            }
            int ball = BoardLayout.Top(_content[from], _count[from]);
            next = Math.Min(next, Child(root, 0, rank, _rootMet, from, to, ball, _canonicalOf[from], _canonicalOf[to], f));
        }
        return next;
    }

    /// <returns>The lowest estimate of a move left for later, or int.MaxValue.</returns>
    private int Expand(int index, int depth, int rank, int met, int f)
    {
        int next = int.MaxValue;
        _layout.FindTwins(_content, _count, _twinOf);
        _bound.Load(_content, _count, met);
        // Expanded at its own bound for the first time: a move that cannot lower the bound leads past f, so it
        // waits without being worked out.
        int bound = _bound.EstimateLoaded();
        bool firstPass = f - depth <= bound;
        foreach (var (from, to, ball) in new PackedMoves(_layout, _content, _count, met, _twinOf))
        {
            if (firstPass && _bound.CannotLower(_content[from], _count[from], from, _content[to], _count[to], to))
            {
                next = Math.Min(next, depth + 1 + bound);
                continue;
            }
            next = Math.Min(next, Child(index, depth, rank, met, from, to, ball, from, to, f));
        }
        return next;
    }

    /// <summary>
    /// Reaches the position the move leads to, when its estimate is no more than <paramref name="f"/>;
    /// <paramref name="canonicalFrom"/> and <paramref name="canonicalTo"/> are the move in the parent's canonical tube positions.
    /// </summary>
    /// <returns>The estimate of a move left for later; int.MaxValue when the move was taken or leads nowhere.</returns>
    private int Child(int index, int depth, int rank, int met, int from, int to, int ball, int canonicalFrom, int canonicalTo, int f)
    {
        _content.CopyTo(_childContent, 0);
        _count.CopyTo(_childCount, 0);
        int childMet = BoardSearch.Apply(_layout, _childContent, _childCount, met, from, to, ball);
        int bound = _bound.EstimateMove(_content, _count, met, _childContent, _childCount, childMet, from, to);
        if (bound == SearchBound.Dead) return int.MaxValue;
        int estimate = depth + 1 + bound;
        if (estimate > f) return estimate;

        _layout.Encode(_childContent, _childCount, childMet, _key, _origin);
        int child = _store.FindOrAdd(_key, BoardSearch.Hash(_key), out bool added);
        if (!added && (_store.Depth(child) < depth + 1 || (_store.Depth(child) == depth + 1 && _rank[child] <= rank))) return int.MaxValue;
        int h = added ? Recall(child) : _estimate[child];
        if (added)
        {
            if (h == Dead)
            {
                // Known lost: every later arrival skips it.
                _store.SetParent(child, index, canonicalFrom, canonicalTo, depth + 1);
                _store.Close(child);
                _estimate[child] = Dead;
                return int.MaxValue;
            }
            h = h == Unknown ? bound : Math.Max(h, bound);
            _estimate[child] = (ushort)h;
        }
        else if (h == Dead) return int.MaxValue;
        // Reached by a better path than before: searched again from there.
        if (!added) _store.Open(child);
        _rank[child] = (byte)rank;
        _store.SetParent(child, index, canonicalFrom, canonicalTo, depth + 1);
        Queue(child, depth + 1, rank, depth + 1 + h);
        return int.MaxValue;
    }

    private void Queue(int index, int depth, int rank, int estimate)
    {
        _queuedAt[index] = (ushort)estimate;
        while (_open.Count <= estimate) _open.Add(new RankedBucket());
        // A position of known distance is a win that far away: taken before anything else of its estimate and rank.
        _open[estimate].Push(index, depth, rank, _exactEstimate[index]);
        if (estimate < _lowestOpen) _lowestOpen = estimate;
    }

    /// <summary>
    /// What the table knows of a position just added to the store (whose key is in <see cref="_key"/>): Dead when
    /// it is lost, its exact distance (marked), a lower bound, or Unknown when nothing.
    /// </summary>
    private int Recall(int index)
    {
        if (index >= _estimate.Length)
        {
            int size = Math.Max(index + 1, _estimate.Length * 2);
            Array.Resize(ref _estimate, size);
            Array.Resize(ref _exactEstimate, size);
            Array.Resize(ref _rank, size);
            Array.Resize(ref _queuedAt, size);
        }
        _exactEstimate[index] = false;
        int entry = _table.Find(_key, BoardSearch.Hash(_key));
        if (entry < 0) return Unknown;
        if (_table.IsLost(entry)) return Dead;
        if (_table.Exact(entry) is var exact and >= 0)
        {
            _exactEstimate[index] = true;
            return exact;
        }
        return _table.Lower(entry) > 0 ? _table.Lower(entry) : Unknown;
    }

    /// <summary>
    /// Writes what a win of <paramref name="length"/> moves proves: every position reached needs at least the
    /// rest of it from where it was reached, and every position on it exactly the rest.
    /// </summary>
    private void LearnFromWin(int end, int length)
    {
        // A shorter way on from a position reached would have made a shorter win.
        for (int i = 0; i < _store.Count; i++)
        {
            var key = _store.Key(i);
            if (_estimate[i] == Dead) _table.SetLost(key, BoardSearch.Hash(key));
            else if (length - _store.Depth(i) > _estimate[i]) _table.RaiseLower(key, BoardSearch.Hash(key), length - _store.Depth(i));
        }

        var path = new List<int>();
        for (int i = end; i >= 0; i = _store.Parent(i)) path.Add(i);
        path.Reverse();
        // A chain of exact entries must stay whole: make room first, so the table does not start again halfway.
        if (!_table.HasRoomFor(path.Count)) _table.Clear();
        for (int p = 0; p + 1 < path.Count; p++)
        {
            var key = _store.Key(path[p]);
            var (from, to) = _store.MoveFromParent(path[p + 1]);
            _table.SetExact(key, BoardSearch.Hash(key), length - p, from, to);
        }
    }

    /// <summary>No win from the start: none from any position it reaches.</summary>
    private void LearnLost()
    {
        for (int i = 0; i < _store.Count; i++)
        {
            var key = _store.Key(i);
            _table.SetLost(key, BoardSearch.Hash(key));
        }
    }

    private bool Pop(out int index, out int depth, out int rank, out int estimate)
    {
        for (; _lowestOpen < _open.Count; _lowestOpen++)
        {
            if (!_open[_lowestOpen].TryPop(out index, out depth, out rank)) continue;
            estimate = _lowestOpen;
            return true;
        }
        index = depth = rank = estimate = -1;
        return false;
    }

    /// <summary>
    /// The open positions of one estimate: the lowest first-move rank first; within it positions of known
    /// distance (wins already), then the deepest.
    /// </summary>
    private sealed class RankedBucket
    {
        private const int Ranks = RootRank + 1;
        private readonly BoardSearch.OpenBucket?[] _byRank = new BoardSearch.OpenBucket?[Ranks];
        private readonly List<(int Index, int Depth)>?[] _known = new List<(int, int)>?[Ranks];
        private int _lowest = Ranks;

        public void Clear()
        {
            foreach (var bucket in _byRank) bucket?.Clear();
            foreach (var list in _known) list?.Clear();
            _lowest = Ranks;
        }

        public void Push(int index, int depth, int rank, bool known)
        {
            if (known) (_known[rank] ??= []).Add((index, depth));
            else (_byRank[rank] ??= new BoardSearch.OpenBucket()).Push(index, depth);
            if (rank < _lowest) _lowest = rank;
        }

        public bool TryPop(out int index, out int depth, out int rank)
        {
            for (; _lowest < Ranks; _lowest++)
            {
                if (_known[_lowest] is { Count: > 0 } known)
                {
                    (index, depth) = known[^1];
                    known.RemoveAt(known.Count - 1);
                }
                else if (_byRank[_lowest] is not { } bucket || !bucket.TryPop(out index, out depth)) continue;
                rank = _lowest;
                return true;
            }
            index = depth = rank = -1;
            return false;
        }
    }
}
