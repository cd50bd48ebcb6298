using System.Numerics;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// The fixed shape of a board and the packed form of its positions. A tube is a count and its balls as
/// four-bit numbers (value − 1), bottom in the low bits; a position key holds every tube's count and balls
/// and one bit per tube for a met goal. Tubes without a goal and of the same capacity are interchangeable:
/// the canonical key writes their contents in sorted order, so positions that differ only by such a swap
/// share one key.
/// </summary>
internal sealed class BoardLayout
{
    private const int CountBits = 5;
    private const int BitsPerBall = 4;

    private readonly int[] _bitOffset;
    private readonly int _metOffset;
    // Each class lists the tubes that may trade contents, in record order; _classOf is -1 for the others.
    private readonly int[][] _classes;
    private readonly int[] _classOf;
    private readonly int[] _sortBuffer;

    public BoardLayout(PuzzleBoard board)
    {
        var tubes = board.Tubes;
        TubeCount = tubes.Count;
        Capacities = new int[TubeCount];
        Goals = new int[TubeCount];
        _bitOffset = new int[TubeCount];
        int bit = 0;
        for (int t = 0; t < TubeCount; t++)
        {
            Capacities[t] = tubes[t].Capacity;
            Goals[t] = tubes[t].Goal is { } goal ? (int)goal : 0;
            if (Goals[t] > 0)
            {
                GoalCount++;
                GoalMask |= 1 << t;
            }
            _bitOffset[t] = bit;
            bit += CountBits + (BitsPerBall * tubes[t].Capacity);
        }
        _metOffset = bit;
        KeyWidth = (bit + TubeCount + 63) / 64;
        _classOf = new int[TubeCount];
        _classes = BuildClasses(tubes, _classOf);
        _sortBuffer = new int[TubeCount];
    }

    public int TubeCount { get; }

    public int[] Capacities { get; }

    /// <summary>Each tube's goal number, 0 for a tube without a goal.</summary>
    public int[] Goals { get; }

    /// <summary>The tubes with a goal, one bit per tube.</summary>
    public int GoalMask { get; }

    public int GoalCount { get; }

    /// <summary>Ulongs per packed position.</summary>
    public int KeyWidth { get; }

    public static int Top(ulong content, int count) => (int)((content >> (BitsPerBall * (count - 1))) & 0xF) + 1;

    public static int Ball(ulong content, int slot) => (int)((content >> (BitsPerBall * slot)) & 0xF) + 1;

    public static ulong Pop(ulong content, int count) => content & ~(0xFUL << (BitsPerBall * (count - 1)));

    public static ulong Pack(IReadOnlyList<BallNumber> balls)
    {
        ulong content = 0;
        for (int i = 0; i < balls.Count; i++) content |= (ulong)((int)balls[i] - 1) << (BitsPerBall * i);
        return content;
    }

    /// <summary>
    /// Writes the canonical key of a position. <paramref name="origin"/>[t] receives the tube whose contents
    /// the key holds at tube t.
    /// </summary>
    public void Encode(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met, Span<ulong> key, Span<int> origin)
    {
        key.Clear();
        for (int t = 0; t < TubeCount; t++) origin[t] = t;
        foreach (var members in _classes)
        {
            int n = members.Length;
            for (int i = 0; i < n; i++) _sortBuffer[i] = members[i];
            // Classes hold ten tubes at most: insertion sort, stable.
            for (int i = 1; i < n; i++)
            {
                int item = _sortBuffer[i];
                int j = i - 1;
                for (; j >= 0 && Greater(content, count, _sortBuffer[j], item); j--) _sortBuffer[j + 1] = _sortBuffer[j];
                _sortBuffer[j + 1] = item;
            }
            for (int i = 0; i < n; i++) origin[members[i]] = _sortBuffer[i];
        }
        for (int t = 0; t < TubeCount; t++)
        {
            int from = origin[t];
            Write(key, _bitOffset[t], (ulong)count[from], CountBits);
            Write(key, _bitOffset[t] + CountBits, content[from], BitsPerBall * Capacities[t]);
        }
        for (int t = 0; t < TubeCount; t++)
            if ((met & (1 << t)) != 0) key[(_metOffset + t) >> 6] |= 1UL << ((_metOffset + t) & 63);
    }

    /// <summary>Unpacks a position.</summary>
    /// <returns>The met-goal mask, one bit per tube.</returns>
    public int Decode(ReadOnlySpan<ulong> key, Span<ulong> content, Span<int> count)
    {
        for (int t = 0; t < TubeCount; t++)
        {
            count[t] = (int)Read(key, _bitOffset[t], CountBits);
            content[t] = Read(key, _bitOffset[t] + CountBits, BitsPerBall * Capacities[t]);
        }
        int mask = 0;
        for (int t = 0; t < TubeCount; t++)
            if ((key[(_metOffset + t) >> 6] & (1UL << ((_metOffset + t) & 63))) != 0) mask |= 1 << t;
        return mask;
    }

    /// <summary>Whether tubes <paramref name="a"/> and <paramref name="b"/> may trade contents.</summary>
    public bool Interchangeable(int a, int b) => _classOf[a] >= 0 && _classOf[a] == _classOf[b];

    /// <summary>
    /// Marks each tube whose contents equal those of an earlier tube of its class: moves from or to such a
    /// twin lead to the same positions as moves from or to that earlier tube.
    /// </summary>
    public void FindTwins(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, Span<int> twinOf)
    {
        twinOf.Fill(-1);
        foreach (var members in _classes)
        {
            for (int i = 1; i < members.Length; i++)
            {
                int t = members[i];
                for (int j = 0; j < i; j++)
                {
                    int u = members[j];
                    if (twinOf[u] >= 0 || content[u] != content[t] || count[u] != count[t]) continue;
                    twinOf[t] = u;
                    break;
                }
            }
        }
    }

    private static bool Greater(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int a, int b) =>
        count[a] != count[b] ? count[a] > count[b] : content[a] > content[b];

    private static int[][] BuildClasses(IReadOnlyList<PuzzleTube> tubes, int[] classOf)
    {
        Array.Fill(classOf, -1);
        var byCapacity = new Dictionary<int, List<int>>();
        for (int t = 0; t < tubes.Count; t++)
        {
            if (tubes[t].Goal is not null) continue;
            if (!byCapacity.TryGetValue(tubes[t].Capacity, out var members)) byCapacity[tubes[t].Capacity] = members = [];
            members.Add(t);
        }
        var classes = byCapacity.Values.Where(m => m.Count > 1).Select(m => m.ToArray()).ToArray();
        for (int c = 0; c < classes.Length; c++)
            foreach (int t in classes[c]) classOf[t] = c;
        return classes;
    }

    private static void Write(Span<ulong> key, int bit, ulong value, int width)
    {
        if (width == 0) return;
        int word = bit >> 6, shift = bit & 63;
        key[word] |= value << shift;
        if (shift + width > 64) key[word + 1] |= value >> (64 - shift);
    }

    private static ulong Read(ReadOnlySpan<ulong> key, int bit, int width)
    {
        if (width == 0) return 0;
        int word = bit >> 6, shift = bit & 63;
        ulong value = key[word] >> shift;
        if (shift + width > 64) value |= key[word + 1] << (64 - shift);
        return width == 64 ? value : value & ((1UL << width) - 1);
    }

    internal static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>The number of set bits of a met mask.</summary>
    public static int MetCount(int met) => BitOperations.PopCount((uint)met);
}

/// <summary>A packed tube the rules' fusion chain runs on.</summary>
internal struct PackedStack(ulong content, int count, int capacity) : IBallStack
{
    public ulong Content = content;

    public int Count { get; private set; } = count;

    public readonly int Capacity => capacity;

    public readonly BallNumber Top => (BallNumber)BoardLayout.Top(Content, Count);

    public readonly BallNumber Second => (BallNumber)BoardLayout.Ball(Content, Count - 2);

    public void Push(BallNumber ball)
    {
        Content |= (ulong)((int)ball - 1) << (4 * Count);
        Count++;
    }

    public void Pop()
    {
        Content = BoardLayout.Pop(Content, Count);
        Count--;
    }

    public void SetTop(BallNumber ball)
    {
        int shift = 4 * (Count - 1);
        Content = (Content & ~(0xFUL << shift)) | ((ulong)((int)ball - 1) << shift);
    }
}
