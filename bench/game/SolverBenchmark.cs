using System.Text.Json;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Game;

/// <summary>A shortest win for one deal of stage 16, five tubes of three reduced to one N128.</summary>
[MemoryDiagnoser]
public class SolverBenchmark
{
    private const int StageNo = 16;
    private readonly StageSolver _solver = new();
    private PuzzleBoard _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "StageConfigs", $"Stage{StageNo}.json");
        var config = JsonSerializer.Deserialize<StageConfig>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true })
            ?? throw new InvalidOperationException($"{path} holds no stage record.");
        // The first deal the content check makes for this stage, so the figures match a known board.
        var random = new Random(StageNo * 1000);
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        _board = StageBoards.Build(config, StageNo, SharedRandom.Range);
        SharedRandom.SetSource(null);
    }

    [Benchmark]
    public SolveResult Solve() => _solver.Solve(_board);
}
