/*
 * Searches for a move list that clears a board, within limits on expansions, stored positions and
 * time. Run packs the start into a canonical key, then keeps popping the cheapest open position,
 * closes it, and lets Expand try its moves and push the children. The store keeps each position's
 * depth, parent and move, from which Replay rebuilds the answer in the board's own tube numbers.
 * The _slots and _counts buffers hold the position being expanded, while the child buffers,
 * _origin and _key are scratch that each move overwrites. Store and buckets are not reset, so an
 * instance serves one Run.
 */
using System.Diagnostics;
using System.Numerics;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// One A* search over canonical positions, cheapest bound first and deepest first among equals. Every
/// move and every goal and clear decision goes through <see cref="PuzzleRules"/>.
/// </summary>
internal sealed class BoardSearch
{
    private const int TimeCheckInterval = 256;
    /// <summary>
    /// Caps memory: with maxExpanded at 1000, the search gives up once 16000 positions are stored.
    /// </summary>
    private const int StoredPerExpanded = 16;

    private readonly SolverBoard _board;
    private readonly BoardLayout _layout;
    private readonly SearchBound _bound;
    private readonly StateStore _store;
    private readonly int _maxExpanded;
    private readonly TimeSpan _budget;
    private readonly int _goalCount;
    /// <summary>
    /// Buckets indexed by estimate, that is depth plus bound. Each entry packs a store index and
    /// the depth it was pushed with.
    /// </summary>
    private readonly List<List<long>> _open = [];
    private readonly BallNumber[] _slots;
    private readonly int[] _counts;
    private readonly BallNumber[] _childSlots;
    private readonly int[] _childCounts;
    private readonly int[] _origin;
    private readonly int[] _twinOf;
    private readonly ulong[] _key;
    private readonly CancellationToken _token;
    /// <summary>
    /// Buckets below this one are empty. Push lowers it and Pop raises it, so Pop need not scan
    /// from zero.
    /// </summary>
    private int _lowestOpen;

    public BoardSearch(SolverBoard board, int maxExpanded, TimeSpan budget, CancellationToken token = default)
    {
        _token = token;
        _board = board;
        _layout = new BoardLayout(board);
        _bound = new SearchBound(_layout, board.GoalKind, board.GoalNumber);
        _store = new StateStore(_layout.KeyWidth);
        _maxExpanded = maxExpanded;
        _budget = budget;
        foreach (var tube in board.Tubes)
            if (tube.Goal is not null) _goalCount++;
        _slots = new BallNumber[_layout.SlotCount];
        _counts = new int[_layout.TubeCount];
        _childSlots = new BallNumber[_layout.SlotCount];
        _childCounts = new int[_layout.TubeCount];
        _origin = new int[_layout.TubeCount];
        _twinOf = new int[_layout.TubeCount];
        _key = new ulong[_layout.KeyWidth];
    }

    public SolverResult Run()
    {
        var clock = Stopwatch.StartNew();
        int met = LoadStart();
        _layout.Canonicalize(_childSlots, _childCounts, _origin);
        // Cloned because each later Canonicalize overwrites _origin, and Replay needs the start's
        // own sort.
        var startOrigin = (int[])_origin.Clone();
        _layout.Encode(_childSlots, met, _key);
        int start = _store.FindOrAdd(_key, out _);
        int expanded = 0;

        int startBound = _bound.Estimate(_childSlots, _childCounts, met);
        // Dead is int.MaxValue, so it must not reach Push, which would add buckets up to that
        // index.
        if (startBound == SearchBound.Dead && !IsCleared(_childSlots, _childCounts, met))
            return Result(SolverStatus.Unsolvable, [], expanded, clock);
        Push(start, 0, IsCleared(_childSlots, _childCounts, met) ? 0 : startBound);

        while (Pop(out int index, out int depth))
        {
            // A position reached again by a shorter path is pushed again and its old entry stays
            // behind. If it was pushed at depth 5 and then at 4, the depth 5 entry no longer
            // matches the store and is dropped here.
            if (_store.IsClosed(index) || _store.Depth(index) != depth) continue;
            _store.Close(index);
            int parentMet = _layout.Decode(_store.Key(index), _slots, _counts);
            // Tested when a position is popped, not when it is pushed, so entries with a lower
            // estimate get their turn first. It also precedes the limits, so a cleared position
            // still counts when they are reached.
            if (IsCleared(_slots, _counts, parentMet))
                return Result(SolverStatus.Solved, Replay(index, startOrigin), expanded, clock);
            if (expanded >= _maxExpanded || _store.Count >= (long)_maxExpanded * StoredPerExpanded)
                return Result(SolverStatus.GaveUp, [], expanded, clock);
            // Holds at expanded = 0 too, so a token cancelled beforehand stops the search before
            // its first expansion.
            if (expanded % TimeCheckInterval == 0 && (clock.Elapsed > _budget || _token.IsCancellationRequested))
                return Result(SolverStatus.GaveUp, [], expanded, clock);
            expanded++;
            Expand(index, depth, parentMet);
        }
        // The buckets ran dry: what could be reached was expanded or closed as dead, and none of
        // it was cleared.
        return Result(SolverStatus.Unsolvable, [], expanded, clock);
    }

    /// <summary>
    /// Expects _slots and _counts to hold the decoded position of index, as Run leaves them.
    /// </summary>
    private void Expand(int index, int depth, int met)
    {
        // With equal tubes 1, 2 and 3 in one class the marks are -1, 1 and 2. Balls then leave
        // only tube 1, and a move from 1 may land on 2 but skips 3.
        _layout.FindTwins(_slots, _twinOf);
        for (int from = 0; from < _layout.TubeCount; from++)
        {
            if (_counts[from] == 0 || IsOut(met, from) || _twinOf[from] >= 0) continue;
            var ball = _layout.Tube(_slots, from)[_counts[from] - 1];
            for (int to = 0; to < _layout.TubeCount; to++)
            {
                if (to == from || IsOut(met, to)) continue;
                // A move onto a twin of another tube is the move onto that tube, unless that tube is the source.
                if (_twinOf[to] >= 0 && _twinOf[to] != from) continue;
                if (!PuzzleRules.Accepts(_counts[to], _layout.Capacities[to], Top(_slots, _counts, to), ball)) continue;

                // Apply and Canonicalize work in place, so each move starts from a fresh copy of
                // the parent.
                _slots.CopyTo(_childSlots, 0);
                _counts.CopyTo(_childCounts, 0);
                int childMet = Apply(_childSlots, _childCounts, met, from, to);
                _layout.Canonicalize(_childSlots, _childCounts, _origin);
                _layout.Encode(_childSlots, childMet, _key);
                int child = _store.FindOrAdd(_key, out bool added);
                if (!added && (_store.IsClosed(child) || _store.Depth(child) <= depth + 1)) continue;

                // The move is stored in the parent's canonical tube numbers, from before the child
                // was sorted; Replay translates it.
                _store.SetParent(child, index, from, to, depth + 1);
                int bound = _bound.Estimate(_childSlots, _childCounts, childMet);
                if (bound == SearchBound.Dead)
                {
                    // Closing a dead position makes the check above drop it at once when another
                    // path reaches it.
                    _store.Close(child);
                    continue;
                }
                Push(child, depth + 1, depth + 1 + bound);
            }
        }
    }

    /// <summary>Moves the top ball of <paramref name="from"/> onto <paramref name="to"/>; returns the new met-goal mask.</summary>
    private int Apply(BallNumber[] slots, int[] counts, int met, int from, int to)
    {
        var source = _layout.Tube(slots, from);
        var ball = source[--counts[from]];
        // The vacated slot must be zeroed: Encode packs every slot and Decode counts balls up to
        // the first zero.
        source[counts[from]] = 0;

        var dest = _layout.Tube(slots, to);
        int count = counts[to];
        // Throws if the tube refuses the ball, so callers check Accepts first. Dropping N4 on N8,
        // N4 (bottom first) fuses to N8, then to N16, leaving one ball and a stale N8 above it.
        PuzzleRules.Drop(dest, ref count, ball);
        // Fusion frees slots above the new top.
        dest[count..].Clear();
        counts[to] = count;
        // A drop leaves at least one ball, so count - 1 is in range. Only the receiving tube is
        // tested, since a goal is met by a push alone.
        if (_layout.Goals[to] is { } goal && PuzzleRules.IsGoalMet(count, dest[count - 1], goal)) met |= 1 << to;
        return met;
    }

    private bool IsCleared(BallNumber[] slots, int[] counts, int met)
    {
        int total = 0;
        BallNumber? lastBall = null;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            total += counts[t];
            lastBall ??= Top(slots, counts, t);
        }
        return PuzzleRules.IsCleared(_board.GoalKind, _board.GoalNumber, total, lastBall, _goalCount, BitOperations.PopCount((uint)met));
    }

    private BallNumber? Top(BallNumber[] slots, int[] counts, int tube) =>
        counts[tube] == 0 ? null : _layout.Tube(slots, tube)[counts[tube] - 1];

    /// <summary>
    /// A tube whose goal is met neither gives nor takes balls. With one bit per tube, an int mask
    /// has room for 32 tubes.
    /// </summary>
    private static bool IsOut(int met, int tube) => (met & (1 << tube)) != 0;

    /// <summary>
    /// Fills the child buffers, relying on their fresh arrays being zero above the balls. A GoalMet
    /// flag on a tube without a goal is ignored.
    /// </summary>
    private int LoadStart()
    {
        int met = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            var tube = _board.Tubes[t];
            var slots = _layout.Tube(_childSlots, t);
            for (int i = 0; i < tube.Balls.Count; i++) slots[i] = tube.Balls[i];
            _childCounts[t] = tube.Balls.Count;
            if (tube.GoalMet && tube.Goal is not null) met |= 1 << t;
        }
        return met;
    }

    /// <summary>
    /// The moves from the start to <paramref name="index"/> in configuration indices: replays the path,
    /// following which tube's contents stand where after each canonical sort.
    /// </summary>
    private List<SolverMove> Replay(int index, int[] startOrigin)
    {
        var path = new List<int>();
        // Stops at the start, whose parent is negative, so the path holds only positions reached
        // by a move.
        for (int i = index; _store.Parent(i) >= 0; i = _store.Parent(i)) path.Add(i);
        path.Reverse();

        var tubeAt = startOrigin;
        var moves = new List<SolverMove>(path.Count);
        foreach (int step in path)
        {
            var (from, to) = _store.MoveFromParent(step);
            // tubeAt[p] is the board's tube whose contents stand at place p. With tubeAt = 0, 2,
            // 1, a stored move from 1 to 0 is reported as 2 to 0.
            moves.Add(new SolverMove(tubeAt[from], tubeAt[to]));
            // The store keeps no sort order, so the move is made again from the parent to get the
            // same _origin as in the search.
            int met = _layout.Decode(_store.Key(_store.Parent(step)), _childSlots, _childCounts);
            Apply(_childSlots, _childCounts, met, from, to);
            _layout.Canonicalize(_childSlots, _childCounts, _origin);
            var next = new int[tubeAt.Length];
            // Chains the new sort onto the earlier ones: _origin[p] is the place before this sort,
            // and tubeAt turns that into a board tube.
            for (int p = 0; p < next.Length; p++) next[p] = tubeAt[_origin[p]];
            tubeAt = next;
        }
        return moves;
    }

    private void Push(int index, int depth, int estimate)
    {
        while (_open.Count <= estimate) _open.Add([]);
        // Depth takes the low 16 bits and so must stay below 65536. Index 3 at depth 5 packs to
        // 196613, which Pop splits back into 3 and 5.
        _open[estimate].Add(((long)index << 16) | (uint)depth);
        if (estimate < _lowestOpen) _lowestOpen = estimate;
    }

    private bool Pop(out int index, out int depth)
    {
        for (; _lowestOpen < _open.Count; _lowestOpen++)
        {
            var bucket = _open[_lowestOpen];
            if (bucket.Count == 0) continue;
            // Taking the newest entry favours the line just being followed and removes it without
            // shifting the rest.
            long entry = bucket[^1];
            bucket.RemoveAt(bucket.Count - 1);
            index = (int)(entry >> 16);
            depth = (int)(entry & 0xFFFF);
            return true;
        }
        index = -1;
        depth = -1;
        return false;
    }

    private static SolverResult Result(SolverStatus status, IReadOnlyList<SolverMove> moves, int expanded, Stopwatch clock) =>
        new(status, moves, expanded, clock.Elapsed);
}
