using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Plinth.Libs;

namespace Benchmarks.Game;

/// <summary>The data side of generating a stage: ten tubes of five from one N8192 goal.</summary>
[MemoryDiagnoser]
public class StageGenerationBenchmark
{
    private const int Tubes = 10;
    private const int Capacity = 5;
    private readonly BallNumber[] _goals = [BallNumber.N8192];
    private int _seed;

    [Benchmark]
    public BallNumber[][] Generate()
    {
        // A new seed each time, as each stage number gives its own split.
        var rand = new XorShift();
        rand.Skip((++_seed & 63) + 1);
        var service = new DistributeBallService(rand);
        var balls = service.Divide(_goals, Tubes * Capacity);
        return service.Distribute(balls, Tubes, SharedRandom.Range);
    }
}
