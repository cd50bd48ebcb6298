namespace App.GameScene.Libs.Solver;

/// <summary>
/// What the searches of one deal have proved about its positions, kept from search to search: the exact
/// number of moves a position still needs (with a move that keeps to it), a lower bound on it, or that no win
/// is left. Keyed by the canonical packed position. Everything here is a proved fact, so it only ever makes
/// a later search shorter; a full table is emptied and filled again.
/// </summary>
internal sealed class DistanceTable
{
    /// <summary>No exact distance is known.</summary>
    public const int Unknown = -1;

    private const byte NoExact = 0;
    private const byte LostMark = byte.MaxValue;
    private const int InitialCapacity = 1024;

    private readonly int _width;
    private readonly int _maxEntries;
    private StateStore _keys;
    // Exact distance + 1, 0 when unknown, LostMark when no win is left.
    private byte[] _exact = new byte[InitialCapacity];
    private byte[] _lower = new byte[InitialCapacity];
    private byte[] _next = new byte[InitialCapacity];

    /// <param name="width">Ulongs per packed position.</param>
    /// <param name="maxEntries">The most positions kept; a table that would hold more starts again empty.</param>
    public DistanceTable(int width, int maxEntries)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxEntries);
        _width = width;
        _maxEntries = maxEntries;
        _keys = new StateStore(width, InitialCapacity);
    }

    public int Count => _keys.Count;

    /// <summary>How many times the table filled up and started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>The entry of a position, or -1 when nothing is known of it.</summary>
    public int Find(ReadOnlySpan<ulong> key, ulong hash) => _keys.Find(key, hash);

    public bool IsLost(int entry) => _exact[entry] == LostMark;

    /// <summary>The exact distance, or <see cref="Unknown"/>.</summary>
    public int Exact(int entry) => _exact[entry] is NoExact or LostMark ? Unknown : _exact[entry] - 1;

    /// <summary>A proved lower bound on the distance; 0 when none.</summary>
    public int Lower(int entry) => _lower[entry];

    /// <summary>For an exact entry more than 0 moves from a win: a move, in the entry's canonical tube positions, to a position one move nearer.</summary>
    public (int From, int To) Next(int entry) => (_next[entry] >> 4, _next[entry] & 0xF);

    /// <summary>Whether <paramref name="count"/> more entries fit before the table starts again.</summary>
    public bool HasRoomFor(int count) => Count + count <= _maxEntries;

    /// <summary>Records the exact distance and a move that keeps to it.</summary>
    public void SetExact(ReadOnlySpan<ulong> key, ulong hash, int distance, int from, int to)
    {
        int entry = FindOrAdd(key, hash);
        _exact[entry] = (byte)(Math.Min(distance, LostMark - 2) + 1);
        _next[entry] = (byte)((from << 4) | to);
        _lower[entry] = (byte)Math.Min(distance, byte.MaxValue);
    }

    public void SetLost(ReadOnlySpan<ulong> key, ulong hash) => _exact[FindOrAdd(key, hash)] = LostMark;

    /// <summary>Raises the lower bound; a position whose distance is known exactly keeps it.</summary>
    public void RaiseLower(ReadOnlySpan<ulong> key, ulong hash, int bound)
    {
        int entry = FindOrAdd(key, hash);
        if (_exact[entry] != NoExact) return;
        if (bound > _lower[entry]) _lower[entry] = (byte)Math.Min(bound, byte.MaxValue);
    }

    public void Clear()
    {
        _keys = new StateStore(_width, InitialCapacity);
        _exact = new byte[InitialCapacity];
        _lower = new byte[InitialCapacity];
        _next = new byte[InitialCapacity];
    }

    private int FindOrAdd(ReadOnlySpan<ulong> key, ulong hash)
    {
        int found = _keys.Find(key, hash);
        if (found >= 0) return found;
        if (Count >= _maxEntries)
        {
            Clear();
            Restarts++;
        }
        int fresh = _keys.FindOrAdd(key, hash, out _);
        if (fresh >= _exact.Length)
        {
            int size = _exact.Length * 2;
            Array.Resize(ref _exact, size);
            Array.Resize(ref _lower, size);
            Array.Resize(ref _next, size);
        }
        return fresh;
    }
}
