using System.Diagnostics;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Game;

/// <summary>
/// Hint latency on the positions random play reaches on every shipped stage (about 7,900 of them), with the
/// live hint budget. The benchmark measures answering all of them; the setup also times each one alone and
/// prints the median, the 99th percentile, the worst and the share answered within a 16 ms frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HintLatencyBenchmark
{
    private List<(int Stage, PuzzleBoard Board)> _positions = null!;
    private HintService _hints = null!;

    [GlobalSetup]
    public void Setup()
    {
        _positions = HintPositions.All();
        _hints = new HintService(SolverBudget.Hint);
        foreach (var (_, board) in _positions) _hints.Solve(board);
        var times = new List<(double Ms, int Stage, HintAnswer Answer)>(_positions.Count);
        foreach (var (stage, board) in _positions)
        {
            var clock = Stopwatch.StartNew();
            var answer = _hints.Solve(board);
            times.Add((clock.Elapsed.TotalMilliseconds, stage, answer));
        }
        HintLatencyProbe.Report(Console.Out, times);
    }

    [Benchmark]
    public int HintEveryPosition()
    {
        int moves = 0;
        foreach (var (_, board) in _positions) moves += _hints.Solve(board).MovesToWin;
        return moves;
    }
}

/// <summary>
/// Hints from the solver of each deal on the positions of <see cref="DealHintLatency"/> (the set above plus 1,000
/// random positions on 100 deals of every generated stage): every deal prepared, then its positions asked in
/// turn. The setup times every answer alone and prints the figures, then again beside a busy loop on every core,
/// checking that the answers are the same.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class DealHintLatencyBenchmark
{
    private List<DealHintLatency.Deal> _deals = null!;

    [GlobalSetup]
    public void Setup()
    {
        _deals = DealHintLatency.Deals();
        DealHintLatency.Measure(_deals.Take(200));
        var run = DealHintLatency.Measure(_deals);
        DealHintLatency.Report(Console.Out, run);
        var loaded = DealHintLatency.MeasureLoaded(_deals);
        Console.WriteLine($"// beside a busy loop on each of {Environment.ProcessorCount} cores:");
        DealHintLatency.Report(Console.Out, loaded);
        Console.WriteLine(DealHintLatency.SameAnswers(run, loaded) ? "// the same answers as without the load" : "// ANSWERS DIFFER from those without the load");
    }

    [Benchmark]
    public int PrepareEachDealAndHintEveryPosition()
    {
        int moves = 0;
        foreach (var deal in _deals)
        {
            var solver = new ShortestSolver(deal.Start);
            solver.Prepare();
            foreach (var board in deal.Positions) moves += solver.Hint(board).MovesToWin;
        }
        return moves;
    }
}

/// <summary>A hint on the first deal of generated boards of five tubes of five and ten tubes of three, with the live hint budget.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GeneratedShapeHintBenchmark
{
    private const int Deals = 10;
    private PuzzleBoard[] _boards = null!;
    private readonly HintService _hints = new(SolverBudget.Hint);

    [ParamsSource(nameof(Shapes))]
    public string Shape { get; set; } = "";

    public static IEnumerable<string> Shapes => GeneratedShapes.All.Select(s => s.Name);

    [GlobalSetup]
    public void Setup()
    {
        var config = GeneratedShapes.All.First(s => s.Name == Shape).Config;
        _boards = Enumerable.Range(0, Deals).Select(d => HintPositions.Deal(config, 100 + d, d)).ToArray();
        var verdicts = _boards.Select(b => _hints.Solve(b)).ToList();
        Console.WriteLine($"// {Shape}: {verdicts.Count(v => v.Verdict == HintVerdict.Winnable)} of {Deals} won ({verdicts.Count(v => v.Proved && v.Verdict == HintVerdict.Winnable)} proved shortest), {verdicts.Count(v => v.Verdict == HintVerdict.GaveUp)} gave up");
    }

    [Benchmark]
    public int HintEachDeal()
    {
        int moves = 0;
        foreach (var board in _boards) moves += _hints.Solve(board).MovesToWin;
        return moves;
    }
}
