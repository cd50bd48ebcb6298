using System.Diagnostics;
using System.Globalization;
using App.GameScene.Libs.Solver;

namespace Benchmarks.Game;

/// <summary>
/// Hint latency over the whole position set, one answer at a time: median, worst and the share within a
/// frame, with the verdicts. Run as <c>Benchmarks hint-latency</c>; the benchmark class measures the same set.
/// </summary>
internal static class HintLatencyProbe
{
    public static void Run(TextWriter output)
    {
        var positions = HintPositions.All();
        var hints = new HintService(SolverBudget.Hint);
        // Warm the solver's code paths first, as a running game has.
        foreach (var (_, board) in positions.Take(200)) hints.Solve(board);

        var times = new List<(double Ms, int Stage, HintAnswer Answer)>();
        foreach (var (stage, board) in positions)
        {
            var clock = Stopwatch.StartNew();
            var answer = hints.Solve(board);
            times.Add((clock.Elapsed.TotalMilliseconds, stage, answer));
        }
        Report(output, times);
    }

    public static void Report(TextWriter output, List<(double Ms, int Stage, HintAnswer Answer)> times)
    {
        var ms = times.Select(t => t.Ms).Order().ToArray();
        double within = ms.Count(m => m <= 16.0) / (double)ms.Length;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"positions {ms.Length}; median {ms[ms.Length / 2]:F3} ms; p99 {ms[(int)(ms.Length * 0.99)]:F2} ms; worst {ms[^1]:F1} ms; within 16 ms {within:P2}; within 250 ms {ms.Count(m => m <= 250) / (double)ms.Length:P2}"));
        foreach (var group in times.GroupBy(t => t.Answer.Verdict))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {group.Key}: {group.Count()}"));
        foreach (var group in times.GroupBy(t => t.Stage).OrderBy(g => g.Key))
        {
            var s = group.Select(t => t.Ms).Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  stage {group.Key,2}: {s.Length,4} positions, median {s[s.Length / 2],7:F3} ms, worst {s[^1],7:F1} ms, over 16 ms {s.Count(m => m > 16)}, gave up {group.Count(t => t.Answer.Verdict == HintVerdict.GaveUp)}, lost {group.Count(t => t.Answer.Verdict == HintVerdict.Lost)}"));
        }
    }
}

/// <summary>How long a generated stage takes to deal a playable board, per stage: <c>Benchmarks deal-time</c>.</summary>
internal static class DealTimeProbe
{
    public static void Run(TextWriter output)
    {
        for (int k = 1; k <= HintPositions.LastStageNo(); k++)
        {
            var config = HintPositions.LoadStage(k);
            if (!config.IsParametric) continue;
            var times = new List<double>();
            int redeals = 0;
            for (int d = 0; d < 60; d++)
            {
                var random = new Random((k * 1000) + d);
                global::Engine.SharedRandom.SetSource((min, max) => random.Next(min, max));
                var clock = Stopwatch.StartNew();
                var deal = StageBoards.DealPlayable(config, k);
                times.Add(clock.Elapsed.TotalMilliseconds);
                global::Engine.SharedRandom.SetSource(null);
                redeals += deal.Deals - 1;
            }
            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {k,2}: median {times[times.Count / 2]:F2} ms, worst {times[^1]:F1} ms, deals again {redeals}/60"));
        }
    }
}
