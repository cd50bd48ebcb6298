/*
 * Picks one run from the first command-line argument: a known word starts its probe and returns,
 * so a single call never runs two. A word that needs a second argument, such as hint-slow without
 * a stage, matches no pattern and falls through to BenchmarkDotNet's switcher, which gets the
 * arguments unchanged.
 */
using App.GameScene.Libs.Solver;
using BenchmarkDotNet.Running;
using Benchmarks.Game;

if (args is ["hint-latency", ..])
{
    // "hint-latency proof-only" spends the whole hint budget on proving, as a pure shortest-win search.
    HintLatencyProbe.Run(Console.Out, args is [_, "proof-only", ..] ? SolverBudget.Hint with { ProofTime = null } : SolverBudget.Hint);
    return;
}
if (args is ["deal-hint-latency", ..])
{
    // Built once and shared by both measurements, because SameAnswers compares hints position by
    // position and needs the same boards in the same order.
    var deals = DealHintLatency.Deals();
    // Warm the solver's code paths first, as a running game has.
    DealHintLatency.Measure(deals.Take(200));
    var run = DealHintLatency.Measure(deals);
    DealHintLatency.Report(Console.Out, run);
    if (args.Contains("loaded"))
    {
        Console.WriteLine($"again, beside a busy loop on each of {Environment.ProcessorCount} cores:");
        var loaded = DealHintLatency.MeasureLoaded(deals);
        DealHintLatency.Report(Console.Out, loaded);
        Console.WriteLine(DealHintLatency.SameAnswers(run, loaded) ? "the same answers as without the load" : "ANSWERS DIFFER from those without the load");
    }
    // Runs with or without "loaded", after the spinning threads have been joined, so these times
    // are taken without that load.
    DealHintLatency.ReportLost(Console.Out, DealHintLatency.LostPositions());
    return;
}
if (args is ["deal-time", ..])
{
    DealTimeProbe.Run(Console.Out);
    return;
}
if (args is ["hint-slow", var stage, ..])
{
    SlowPositionsProbe.Run(Console.Out, int.Parse(stage, System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args is ["hint-deep", var deepStage, ..])
{
    DeepProbe.Run(Console.Out, int.Parse(deepStage, System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args is ["hint-one", ..])
{
    OneBoardProbe.Run(Console.Out);
    return;
}
if (args is ["shapes", ..])
{
    ShapesProbe.Run(Console.Out, SolverBudget.Best);
    ShapesProbe.Run(Console.Out, SolverBudget.Hint);
    return;
}
if (args is ["hint-dump", var dumpPath, ..])
{
    DumpProbe.Run(dumpPath);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
