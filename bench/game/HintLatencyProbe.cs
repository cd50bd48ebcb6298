/*
 * Times hint answers, solver searches and stage deals one by one with a stopwatch, and writes the
 * figures as text. Most of the static classes here stand alone: a Run method takes its boards from
 * HintPositions or GeneratedShapes, collects a duration per board, then sorts or groups the
 * durations to print them. The latency report is also called by HintLatencyBenchmark, so its list
 * format serves two callers. Dealing draws from the process-wide SharedRandom source, which is set
 * before a deal and cleared after it. Numbers are formatted with the invariant culture, so output
 * from different machines can be compared as text.
 */
using System.Diagnostics;
using System.Globalization;
using App.GameScene.Libs.Solver;
using App.Tests.Model;
using Engine.Core;

namespace Benchmarks.Game;

/// <summary>
/// Hint latency over the whole position set, one answer at a time: median, worst and the share within a
/// frame, with the verdicts. Run as <c>Benchmarks hint-latency</c>; the benchmark class measures the same set.
/// </summary>
internal static class HintLatencyProbe
{
    public static void Run(TextWriter output, SolverBudget budget)
    {
        var positions = HintPositions.All();
        var hints = new HintService(budget);
        // Warm the solver's code paths first, as a running game has.
        foreach (var (_, board) in positions.Take(200)) hints.Solve(board);

        var times = new List<(double Ms, int Stage, HintAnswer Answer)>();
        foreach (var (stage, board) in positions)
        {
            var clock = Stopwatch.StartNew();
            var answer = hints.Solve(board);
            // The elapsed time is read while the tuple is built, before the list can grow, so the
            // cost of storing the result stays out of the figure.
            times.Add((clock.Elapsed.TotalMilliseconds, stage, answer));
        }
        Report(output, times);
    }

    /// <summary>
    /// Needs at least one entry, because the median and the worst are read by index from the sorted
    /// times. With 200 entries the median is index 100, the upper of the middle two, and the 99th
    /// percentile is index 198, the second slowest.
    /// </summary>
    public static void Report(TextWriter output, List<(double Ms, int Stage, HintAnswer Answer)> times)
    {
        var ms = times.Select(t => t.Ms).Order().ToArray();
        // The cast keeps the division from being an integer one, which would give 0 for any share
        // below the whole.
        double within = ms.Count(m => m <= 16.0) / (double)ms.Length;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"positions {ms.Length}; median {ms[ms.Length / 2]:F3} ms; p99 {ms[(int)(ms.Length * 0.99)]:F2} ms; worst {ms[^1]:F1} ms; within 16 ms {within:P2}; within 250 ms {ms.Count(m => m <= 250) / (double)ms.Length:P2}"));
        // Groups come out in the order their verdict first appears in the list, so the order of
        // these lines follows the order of the positions.
        foreach (var group in times.GroupBy(t => t.Answer.Verdict))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {group.Key}: {group.Count()}, proved {group.Count(t => t.Answer.Proved)}"));
        foreach (var group in times.GroupBy(t => t.Stage).OrderBy(g => g.Key))
        {
            // A group holds at least one entry, so the median and worst lookups below cannot run
            // off an empty array.
            var s = group.Select(t => t.Ms).Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  stage {group.Key,2}: {s.Length,4} positions, median {s[s.Length / 2],7:F3} ms, worst {s[^1],7:F1} ms, over 16 ms {s.Count(m => m > 16)}, best found {group.Count(t => !t.Answer.Proved)}, gave up {group.Count(t => t.Answer.Verdict == HintVerdict.GaveUp)}, lost {group.Count(t => t.Answer.Verdict == HintVerdict.Lost)}"));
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
            // Only parametric stages are timed; the others print no line.
            if (!config.IsParametric) continue;
            var times = new List<double>();
            int redeals = 0;
            for (int d = 0; d < 60; d++)
            {
                // The seed depends on the stage and the round alone, so every run repeats the same
                // draws: stage 3, round 5 uses 3005. HintPositions.ByDeal seeds its deals by the
                // same formula.
                var random = new Random((k * 1000) + d);
                // The source must be in place before the clock starts, since SharedRandom.Range
                // draws from it during the deal.
                global::Engine.Core.SharedRandom.SetSource((min, max) => random.Next(min, max));
                var clock = Stopwatch.StartNew();
                var deal = StageBoards.DealPlayable(config, k, SharedRandom.Range);
                times.Add(clock.Elapsed.TotalMilliseconds);
                global::Engine.Core.SharedRandom.SetSource(null);
                // Counts only the deals beyond the first, so a board that took three adds 2. The
                // total can therefore pass the 60 rounds it is printed against.
                redeals += deal.Deals - 1;
            }
            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {k,2}: median {times[times.Count / 2]:F2} ms, worst {times[^1]:F1} ms, deals again {redeals}/60"));
        }
    }
}

/// <summary>The slowest positions of one stage with the search's figures: <c>Benchmarks hint-slow STAGE</c>.</summary>
internal static class SlowPositionsProbe
{
    public static void Run(TextWriter output, int stageNo)
    {
        var solver = new StageSolver(SolverBudget.Hint);
        var rows = new List<(double Ms, string Text)>();
        foreach (var board in HintPositions.ForStage(stageNo))
        {
            var clock = Stopwatch.StartNew();
            var result = solver.Solve(board);
            double ms = clock.Elapsed.TotalMilliseconds;
            // The text is built after the time is taken, so formatting is not measured. The floor
            // of 0.001 ms keeps the rate finite: 50 states in 0 ms print as 50000/ms.
            rows.Add((ms, string.Create(CultureInfo.InvariantCulture,
                $"{ms,7:F1} ms {result.ExpandedStates,7} expanded ({result.ExpandedStates / Math.Max(ms, 0.001):F0}/ms) {result}: {board}")));
        }
        foreach (var row in rows.OrderByDescending(r => r.Ms).Take(12)) output.WriteLine(row.Text);
    }
}

/// <summary>The slowest positions of one stage searched again with a large budget: <c>Benchmarks hint-deep STAGE</c>.</summary>
internal static class DeepProbe
{
    public static void Run(TextWriter output, int stageNo)
    {
        var quick = new StageSolver(SolverBudget.Hint);
        var deep = new StageSolver(new SolverBudget(20_000_000, TimeSpan.FromSeconds(60)));
        var outcomes = new Dictionary<string, int>();
        foreach (var board in HintPositions.ForStage(stageNo))
        {
            // The quick search acts as a filter: only boards it gave up on reach the deep one,
            // which may spend up to a minute on each. It runs before the clock starts, so the
            // printed seconds are the deep search's alone.
            if (quick.Solve(board).Outcome != SolveOutcome.GaveUp) continue;
            var clock = Stopwatch.StartNew();
            var result = deep.Solve(board);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds,6:F1} s {result.ExpandedStates,9} expanded {result}: {board}"));
        }
    }
}

/// <summary>One hard position solved over and over, for the search's cost per position: <c>Benchmarks hint-one</c>.</summary>
internal static class OneBoardProbe
{
    public static void Run(TextWriter output)
    {
        var board = BoardText.Fill(4, "g64:8,2 | g32:2,16,2 | g16:8,4 | 16,4,2,4 | 2,4 | 2,4 | 2,4,2 | 2,16,2,4");
        var solver = new StageSolver(new SolverBudget(2_000_000));
        for (int round = 0; round < 3; round++)
        {
            var clock = Stopwatch.StartNew();
            SolveResult result = null!;
            for (int i = 0; i < 10; i++) result = solver.Solve(board);
            // The divisor must match the number of solves in the loop above: 250 ms for ten prints
            // as 25 ms. The state count comes from the last solve only, which makes the rate one
            // of states per solve over time per solve.
            double ms = clock.Elapsed.TotalMilliseconds / 10;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms, {result.ExpandedStates} expanded, {result.ExpandedStates / ms:F0}/ms: {result}"));
        }
    }
}

/// <summary>Generated boards of larger shapes, twenty deals each: <c>Benchmarks shapes</c>.</summary>
internal static class ShapesProbe
{
    public static void Run(TextWriter output, SolverBudget budget)
    {
        var solver = new StageSolver(budget);
        foreach (var (name, config) in GeneratedShapes.All)
        {
            var outcomes = new Dictionary<SolveOutcome, int>();
            var ms = new List<double>();
            for (int d = 0; d < 20; d++)
            {
                // The stage number is 100 + d and the random seed is d, the same pairs
                // GeneratedShapeHintBenchmark uses, so its ten boards are the first ten here.
                var board = HintPositions.Deal(config, 100 + d, d);
                var clock = Stopwatch.StartNew();
                var result = solver.Solve(board);
                ms.Add(clock.Elapsed.TotalMilliseconds);
                // An outcome not seen yet counts as 0, so its first board stores 1.
                outcomes[result.Outcome] = outcomes.GetValueOrDefault(result.Outcome) + 1;
            }
            ms.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: median {ms[ms.Count / 2]:F1} ms, worst {ms[^1]:F0} ms; {string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}"))}"));
        }
    }
}

/// <summary>Writes the hint positions as text, one a line (kind, goal number, capacity, tubes): <c>Benchmarks hint-dump FILE</c>.</summary>
internal static class DumpProbe
{
    public static void Run(string path)
    {
        // Replaces an existing file at the path; disposal at the end of the method flushes the
        // last lines.
        using var file = new StreamWriter(path);
        foreach (var (stage, board) in HintPositions.All())
            file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{stage};{board.GoalKind};{(int)board.GoalNumber};{board.Tubes[0].Capacity};{board}"));
    }
}
