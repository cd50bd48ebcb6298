using App.GameScene.Libs.Balls;
using Plinth.Libs;

namespace App.GameScene.Libs;

/// <summary>Splits goal numbers into balls, deals them over tubes and breaks up equal neighbours.</summary>
public sealed class DistributeBallService
{
    private readonly XorShift? _rand;
    private readonly Random? _random;
    private readonly List<int> _candidates = new(64);

    public DistributeBallService(XorShift random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _rand = random;
    }

    public DistributeBallService(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _random = random;
    }

    /// <summary>
    /// Splits balls (one into two of the next lower number, side by side) until there are
    /// <paramref name="numDivision"/> rounded down to even; the face values keep their sum.
    /// </summary>
    /// <exception cref="InvalidOperationException">The numbers cannot be split that far.</exception>
    public BallNumber[] Divide(IList<BallNumber> numbers, int numDivision)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        var list = new List<BallNumber>(Math.Max(numbers.Count, numDivision));
        list.AddRange(numbers);
        int target = numDivision & ~1;
        while (list.Count < target)
        {
            // The candidates, in list order: every entry that can still be halved.
            _candidates.Clear();
            for (int i = 0; i < list.Count; i++)
                if (list[i] > BallNumber.N2) _candidates.Add(i);
            if (_candidates.Count == 0)
                throw new InvalidOperationException($"{numbers.Count} goal numbers cannot be split into {target} balls.");

            int index = Sample(_candidates);
            var half = list[index] - 1;
            list[index] = half;
            list.Insert(index, half);
        }
        return list.ToArray();
    }

    /// <summary>Deals a shuffled copy of <paramref name="balls"/> in runs over the tubes, then breaks up equal neighbours.</summary>
    /// <param name="shuffle">
    /// What the deal's shuffle draws from. The game hands it the engine's shared, unseeded generator, so a
    /// stage's balls are the same on every run and their arrangement is not; a seeded source deals the same
    /// way every time.
    /// </param>
    public BallNumber[][] Distribute(BallNumber[] balls, int numTubes, RandomDraw shuffle)
    {
        ArgumentNullException.ThrowIfNull(balls);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numTubes);
        var shuffled = Shuffling.InPlace((BallNumber[])balls.Clone(), shuffle);
        int per = (numTubes + balls.Length - 1) / numTubes;
        var tubes = new BallNumber[numTubes][];
        for (int i = 0; i < numTubes; i++)
        {
            int start = Math.Min(i * per, shuffled.Length);
            tubes[i] = shuffled.AsSpan(start, Math.Min(per, shuffled.Length - start)).ToArray();
        }
        Normalize(tubes);
        return tubes;
    }

    /// <summary>
    /// For each tube in turn, swaps the upper ball of its first equal pair with the middle of the first
    /// run of three balls (in any tube) that all differ from it, until the tube is clean or no run is left.
    /// </summary>
    internal static void Normalize(BallNumber[][] tubes)
    {
        for (int s = 0; s < tubes.Length; s++)
        {
            // Each swap moves the tube's first pair strictly upwards, so this ends.
            while (FindSameBallSeries(tubes[s], out int idx) && FindBall(tubes, s, idx, out int t, out int k))
                (tubes[s][idx], tubes[t][k]) = (tubes[t][k], tubes[s][idx]);
        }
    }

    private static bool FindSameBallSeries(BallNumber[] balls, out int index)
    {
        for (int i = 1; i < balls.Length; i++)
        {
            if (balls[i] != balls[i - 1]) continue;
            index = i;
            return true;
        }
        index = -1;
        return false;
    }

    private static bool FindBall(BallNumber[][] tubes, int srcTubeIndex, int srcBallIndex, out int tubeIndex, out int ballIndex)
    {
        var target = tubes[srcTubeIndex][srcBallIndex];
        for (int t = 0; t < tubes.Length; t++)
        {
            var tube = tubes[t];
            for (int k = 0; k + 2 < tube.Length; k++)
            {
                if (tube[k] == target || tube[k + 1] == target || tube[k + 2] == target) continue;
                tubeIndex = t;
                ballIndex = k + 1;
                return true;
            }
        }
        tubeIndex = -1;
        ballIndex = -1;
        return false;
    }

    private int Sample(List<int> sequence) => sequence[GetRandomRange(0, sequence.Count)];

    private int GetRandomRange(int min, int max) => _rand is not null ? _rand.Range(min, max - 1) : _random!.Next(min, max);
}
