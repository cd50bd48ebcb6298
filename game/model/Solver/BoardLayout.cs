using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// The fixed shape of a board and its packed positions. A position is every slot of every tube, five bits
/// each (0 is an empty slot), followed by one bit per tube for a met goal. Tubes without a goal and of the
/// same capacity are interchangeable: the canonical form sorts their contents, so positions that differ only
/// by such a swap share one key.
/// </summary>
internal sealed class BoardLayout
{
    private const int BitsPerBall = 5;
    private const uint BallMask = (1u << BitsPerBall) - 1;

    private readonly int[] _offsets;
    // Each class lists the tubes that may trade contents, in configuration order.
    private readonly int[][] _classes;
    private readonly (UInt128 Code, int Tube)[] _sortBuffer;
    private readonly BallNumber[] _slotBuffer;
    private readonly int[] _countBuffer;

    public BoardLayout(SolverBoard board)
    {
        var tubes = board.Tubes;
        TubeCount = tubes.Count;
        Capacities = new int[TubeCount];
        Goals = new BallNumber?[TubeCount];
        _offsets = new int[TubeCount];
        int slots = 0;
        for (int t = 0; t < TubeCount; t++)
        {
            Capacities[t] = tubes[t].Capacity;
            Goals[t] = tubes[t].Goal;
            _offsets[t] = slots;
            slots += tubes[t].Capacity;
        }
        SlotCount = slots;
        KeyWidth = ((slots * BitsPerBall) + TubeCount + 63) / 64;
        _classes = BuildClasses(tubes);
        _sortBuffer = new (UInt128, int)[TubeCount];
        _slotBuffer = new BallNumber[slots];
        _countBuffer = new int[TubeCount];
    }

    public int TubeCount { get; }

    public int SlotCount { get; }

    /// <summary>Ulongs per packed position.</summary>
    public int KeyWidth { get; }

    public int[] Capacities { get; }

    public BallNumber?[] Goals { get; }

    public Span<BallNumber> Tube(Span<BallNumber> slots, int tube) => slots.Slice(_offsets[tube], Capacities[tube]);

    public void Encode(ReadOnlySpan<BallNumber> slots, int metMask, Span<ulong> key)
    {
        key.Clear();
        int bit = 0;
        foreach (var ball in slots)
        {
            Write(key, bit, (uint)ball);
            bit += BitsPerBall;
        }
        for (int t = 0; t < TubeCount; t++, bit++)
            if ((metMask & (1 << t)) != 0) key[bit >> 6] |= 1UL << (bit & 63);
    }

    /// <summary>Unpacks a position; <paramref name="counts"/> receives each tube's ball count.</summary>
    /// <returns>The met-goal mask, one bit per tube.</returns>
    public int Decode(ReadOnlySpan<ulong> key, Span<BallNumber> slots, Span<int> counts)
    {
        int bit = 0;
        for (int i = 0; i < slots.Length; i++, bit += BitsPerBall) slots[i] = (BallNumber)Read(key, bit);
        for (int t = 0; t < TubeCount; t++)
        {
            var tube = Tube(slots, t);
            int n = 0;
            while (n < tube.Length && tube[n] != 0) n++;
            counts[t] = n;
        }
        int mask = 0;
        for (int t = 0; t < TubeCount; t++, bit++)
            if ((key[bit >> 6] & (1UL << (bit & 63))) != 0) mask |= 1 << t;
        return mask;
    }

    /// <summary>
    /// Sorts the contents of interchangeable tubes in place. <paramref name="origin"/>[t] receives the tube whose
    /// contents now stand in tube t.
    /// </summary>
    public void Canonicalize(Span<BallNumber> slots, Span<int> counts, Span<int> origin)
    {
        for (int t = 0; t < TubeCount; t++) origin[t] = t;
        foreach (var members in _classes)
        {
            int n = members.Length;
            for (int i = 0; i < n; i++) _sortBuffer[i] = (Code(Tube(slots, members[i])), members[i]);
            // Classes hold ten tubes at most: insertion sort, stable, so equal tubes keep their places.
            for (int i = 1; i < n; i++)
            {
                var item = _sortBuffer[i];
                int j = i - 1;
                for (; j >= 0 && _sortBuffer[j].Code > item.Code; j--) _sortBuffer[j + 1] = _sortBuffer[j];
                _sortBuffer[j + 1] = item;
            }
            bool moved = false;
            for (int i = 0; i < n; i++) moved |= _sortBuffer[i].Tube != members[i];
            if (!moved) continue;

            slots.CopyTo(_slotBuffer);
            counts.CopyTo(_countBuffer);
            for (int i = 0; i < n; i++)
            {
                int to = members[i], from = _sortBuffer[i].Tube;
                _slotBuffer.AsSpan(_offsets[from], Capacities[from]).CopyTo(Tube(slots, to));
                counts[to] = _countBuffer[from];
                origin[to] = from;
            }
        }
    }

    /// <summary>
    /// Marks each tube whose contents equal those of the tube before it in its class; moves from or to such a
    /// twin lead to the same canonical positions as moves from or to the first of them.
    /// </summary>
    public void FindTwins(Span<BallNumber> slots, Span<int> twinOf)
    {
        twinOf.Fill(-1);
        foreach (var members in _classes)
        {
            var previous = Code(Tube(slots, members[0]));
            for (int i = 1; i < members.Length; i++)
            {
                var code = Code(Tube(slots, members[i]));
                if (code == previous) twinOf[members[i]] = members[i - 1];
                previous = code;
            }
        }
    }

    private static UInt128 Code(ReadOnlySpan<BallNumber> tube)
    {
        UInt128 code = 0;
        foreach (var ball in tube) code = (code << BitsPerBall) | (uint)ball;
        return code;
    }

    private static int[][] BuildClasses(IReadOnlyList<SolverTube> tubes)
    {
        var classes = new Dictionary<int, List<int>>();
        for (int t = 0; t < tubes.Count; t++)
        {
            if (tubes[t].Goal is not null) continue;
            if (!classes.TryGetValue(tubes[t].Capacity, out var members)) classes[tubes[t].Capacity] = members = [];
            members.Add(t);
        }
        return classes.Values.Where(m => m.Count > 1).Select(m => m.ToArray()).ToArray();
    }

    private static void Write(Span<ulong> key, int bit, uint value)
    {
        int word = bit >> 6, shift = bit & 63;
        key[word] |= (ulong)value << shift;
        if (shift > 64 - BitsPerBall) key[word + 1] |= (ulong)value >> (64 - shift);
    }

    private static uint Read(ReadOnlySpan<ulong> key, int bit)
    {
        int word = bit >> 6, shift = bit & 63;
        ulong value = key[word] >> shift;
        if (shift > 64 - BitsPerBall) value |= key[word + 1] << (64 - shift);
        return (uint)value & BallMask;
    }
}
