using System.Diagnostics;
using System.Globalization;
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace Benchmarks.Game;

/// <summary>
/// Hints from the solver of each deal (<see cref="ShortestSolver"/>), on the positions the hint benchmark draws
/// (every shipped stage's deals and random walks from them) plus, for every generated stage, 100 deals by ID with
/// 10 random positions each (each the end of its own random walk of 1 to 30 moves). Every deal is prepared first
/// (its start solved, as behind the curtain), then its positions are asked one after another, as a player would
/// ask them; each answer is timed alone. Run as <c>Benchmarks deal-hint-latency</c> (add <c>loaded</c> to run it
/// again beside a busy loop on every core and compare the answers).
/// </summary>
internal static class DealHintLatency
{
    private const int GeneratedDeals = 100;
    private const int PositionsPerDeal = 10;
    private const int LongestWalk = 30;

    public sealed record Deal(int Stage, PuzzleBoard Start, List<PuzzleBoard> Positions);

    public sealed record Answer(int Stage, double Ms, HintAnswer Hint);

    public sealed record Run(List<Answer> Answers, List<(int Stage, double Ms)> Preparations);

    /// <summary>The deals and positions, the same on every run.</summary>
    public static List<Deal> Deals()
    {
        var deals = new List<Deal>();
        for (int k = 1; k <= HintPositions.LastStageNo(); k++)
        {
            deals.AddRange(HintPositions.ByDeal(k).Select(d => new Deal(k, d.Start, d.Positions)));
            var config = HintPositions.LoadStage(k);
            if (!config.IsParametric) continue;
            var random = new Random(k * 104_729);
            for (int d = 0; d < GeneratedDeals; d++)
            {
                var id = DealId.Generated(k, random.Next(DealId.SeedCount), StageDeals.Fingerprint(config));
                var start = StageBoards.FromBalls(config, StageDeals.Deal(config, id).Balls);
                var positions = new List<PuzzleBoard>();
                while (positions.Count < PositionsPerDeal)
                {
                    var end = HintPositions.Walks(start, random, 1, random.Next(1, LongestWalk + 1)).LastOrDefault();
                    if (end is not null) positions.Add(end);
                }
                deals.Add(new Deal(k, start, positions));
            }
        }
        return deals;
    }

    /// <summary>Prepares every deal's solver and asks each of its positions, timing both.</summary>
    public static Run Measure(IEnumerable<Deal> deals)
    {
        var answers = new List<Answer>();
        var preparations = new List<(int, double)>();
        foreach (var deal in deals)
        {
            var clock = Stopwatch.StartNew();
            var solver = new ShortestSolver(deal.Start);
            solver.Prepare();
            preparations.Add((deal.Stage, clock.Elapsed.TotalMilliseconds));
            foreach (var board in deal.Positions)
            {
                clock.Restart();
                var hint = solver.Hint(board);
                answers.Add(new Answer(deal.Stage, clock.Elapsed.TotalMilliseconds, hint));
            }
        }
        return new Run(answers, preparations);
    }

    /// <summary>Runs the measurement while every core spins in a busy loop.</summary>
    public static Run MeasureLoaded(IEnumerable<Deal> deals)
    {
        bool stop = false;
        var spinners = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            long spins = 0;
            while (!Volatile.Read(ref stop)) spins++;
            GC.KeepAlive(spins);
        })
        { IsBackground = true }).ToList();
        foreach (var spinner in spinners) spinner.Start();
        try
        {
            return Measure(deals);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            foreach (var spinner in spinners) spinner.Join();
        }
    }

    public static void Report(TextWriter output, Run run)
    {
        var ms = run.Answers.Select(a => a.Ms).Order().ToArray();
        int proved = run.Answers.Count(a => a.Hint.Proved && a.Hint.Verdict is not HintVerdict.GaveUp);
        var prep = run.Preparations.Select(p => p.Ms).Order().ToArray();
        output.WriteLine(Line($"answers {ms.Length}; proved {proved} ({proved / (double)ms.Length:P2}); median {ms[ms.Length / 2]:F3} ms; p99 {Percentile(ms, 0.99):F2} ms; worst {ms[^1]:F1} ms; within 16 ms {Share(ms, 16):P2}; within 250 ms {Share(ms, 250):P2}"));
        output.WriteLine(Line($"preparation of {prep.Length} deals: median {prep[prep.Length / 2]:F2} ms; p99 {Percentile(prep, 0.99):F1} ms; worst {prep[^1]:F1} ms"));
        foreach (var group in run.Answers.GroupBy(a => a.Hint.Verdict))
            output.WriteLine(Line($"  {group.Key}: {group.Count()}"));
        foreach (var stage in run.Answers.GroupBy(a => a.Stage).OrderBy(g => g.Key))
        {
            var s = stage.Select(a => a.Ms).Order().ToArray();
            var p = run.Preparations.Where(x => x.Stage == stage.Key).Select(x => x.Ms).Order().ToArray();
            output.WriteLine(Line($"  stage {stage.Key,2}: {s.Length,4} answers, median {s[s.Length / 2],7:F3} ms, p99 {Percentile(s, 0.99),7:F2} ms, worst {s[^1],6:F1} ms, over 16 ms {s.Count(m => m > 16),3}; {p.Length,3} deals prepared in median {p[p.Length / 2],6:F2} ms, worst {p[^1],6:F1} ms"));
        }
    }

    /// <summary>Whether two runs gave the same answers, position by position.</summary>
    public static bool SameAnswers(Run a, Run b) => a.Answers.Select(x => x.Hint).SequenceEqual(b.Answers.Select(x => x.Hint));

    /// <summary>
    /// Lost positions random play reaches on every shipped stage: from each deal, walks of up to 60 moves, each
    /// move uniform over the legal ones or, in "careless" walks, nine times in ten one that fuses nothing and
    /// lands on the fullest tube it can. A position counts as lost when the exact win check
    /// (<see cref="StageDeals.CannotBeWon"/>, a different search) finds no win; the walk ends there.
    /// </summary>
    public static List<(int Stage, PuzzleBoard Start, PuzzleBoard Lost)> LostPositions()
    {
        var found = new List<(int, PuzzleBoard, PuzzleBoard)>();
        for (int k = 1; k <= HintPositions.LastStageNo(); k++)
        {
            var config = HintPositions.LoadStage(k);
            var random = new Random(k * 7_717);
            int deals = config.IsParametric ? GeneratedDeals : 1, walks = config.IsParametric ? 8 : 400;
            for (int d = 0; d < deals; d++)
            {
                var id = config.IsParametric ? DealId.Generated(k, random.Next(DealId.SeedCount), StageDeals.Fingerprint(config)) : DealId.HandMade(k);
                var start = StageBoards.FromBalls(config, StageDeals.Deal(config, id).Balls);
                for (int w = 0; w < walks; w++)
                {
                    bool careless = w % 2 == 1;
                    var board = start;
                    for (int s = 0; s < 60; s++)
                    {
                        var legal = PuzzleRules.LegalMoves(board).ToList();
                        if (legal.Count == 0) break;
                        var pick = legal;
                        if (careless && random.Next(10) < 9)
                        {
                            var quiet = legal.Where(m => board.Tubes[m.To].Top != board.Tubes[m.From].Top).ToList();
                            if (quiet.Count > 0)
                            {
                                int fullest = quiet.Max(m => board.Tubes[m.To].Count);
                                pick = quiet.Where(m => board.Tubes[m.To].Count == fullest).ToList();
                            }
                        }
                        var (from, to) = pick[random.Next(pick.Count)];
                        board = PuzzleRules.Move(board, from, to).After;
                        if (board.IsCleared) break;
                        if (!StageDeals.CannotBeWon(board)) continue;
                        found.Add((k, start, board));
                        break;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>How long a prepared deal solver takes to tell each lost position lost.</summary>
    public static void ReportLost(TextWriter output, List<(int Stage, PuzzleBoard Start, PuzzleBoard Lost)> lost)
    {
        var times = new List<(int Stage, double Ms, bool Told)>();
        foreach (var (stage, start, board) in lost)
        {
            var solver = new ShortestSolver(start);
            solver.Prepare();
            var clock = Stopwatch.StartNew();
            bool told = solver.IsLost(board);
            times.Add((stage, clock.Elapsed.TotalMilliseconds, told));
        }
        if (times.Count == 0)
        {
            output.WriteLine("lost positions found by random play: none");
            return;
        }
        var ms = times.Select(t => t.Ms).Order().ToArray();
        output.WriteLine(Line($"lost positions found by random play: {times.Count}, told lost {times.Count(t => t.Told)}; median {ms[ms.Length / 2]:F3} ms; p99 {Percentile(ms, 0.99):F2} ms; worst {ms[^1]:F1} ms; within 250 ms {Share(ms, 250):P2}"));
        foreach (var stage in times.GroupBy(t => t.Stage).OrderBy(g => g.Key))
            output.WriteLine(Line($"  stage {stage.Key,2}: {stage.Count(),4} lost, worst {stage.Max(t => t.Ms),6:F2} ms"));
    }

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    private static double Share(double[] values, double most) => values.Count(m => m <= most) / (double)values.Length;

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
