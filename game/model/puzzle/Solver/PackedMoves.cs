namespace App.GameScene.Libs.Solver;

/// <summary>
/// The moves worth trying from a packed position, source by source and destination by destination: every move
/// the rules allow, less, when the tubes' twins are given, the moves that lead where another one leads (from or
/// onto a twin of an earlier tube, and a lone ball onto an empty tube it may trade places with).
/// </summary>
internal ref struct PackedMoves
{
    private readonly BoardLayout _layout;
    private readonly ReadOnlySpan<ulong> _content;
    private readonly ReadOnlySpan<int> _count;
    private readonly int _met;
    private readonly ReadOnlySpan<int> _twinOf;
    private int _from;
    private int _to = -1;
    private int _ball;

    /// <param name="twinOf">From <see cref="BoardLayout.FindTwins"/>; empty to try every move, in record order.</param>
    public PackedMoves(BoardLayout layout, ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met, ReadOnlySpan<int> twinOf)
    {
        _layout = layout;
        _content = content;
        _count = count;
        _met = met;
        _twinOf = twinOf;
    }

    /// <summary>The move: its source, its destination and the ball it lifts (value − 1 as packed, plus one).</summary>
    public readonly (int From, int To, int Ball) Current => (_from, _to, _ball);

    public readonly PackedMoves GetEnumerator() => this;

    public bool MoveNext()
    {
        int n = _layout.TubeCount;
        bool symmetric = !_twinOf.IsEmpty;
        while (_from < n)
        {
            if (_to < 0)
            {
                if (_count[_from] == 0 || IsOut(_from) || (symmetric && _twinOf[_from] >= 0))
                {
                    _from++;
                    continue;
                }
                _ball = BoardLayout.Top(_content[_from], _count[_from]);
            }
            if (++_to >= n)
            {
                _from++;
                _to = -1;
                continue;
            }
            if (_to == _from || IsOut(_to)) continue;
            int toCount = _count[_to];
            if (symmetric)
            {
                // A move onto a twin of another tube is the move onto that tube, unless that tube is the source.
                if (_twinOf[_to] >= 0 && _twinOf[_to] != _from) continue;
                // A lone ball moved to an empty tube it may trade places with leaves the same position.
                if (_count[_from] == 1 && toCount == 0 && _layout.Interchangeable(_from, _to)) continue;
            }
            if (toCount >= _layout.Capacities[_to] && (toCount == 0 || BoardLayout.Top(_content[_to], toCount) != _ball)) continue;
            return true;
        }
        return false;
    }

    private readonly bool IsOut(int tube) => (_met & (1 << tube)) != 0;
}
