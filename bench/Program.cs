/*
 * Picks one run from the first command-line argument: a recognised word starts its probe and
 * returns, and all other arguments reach BenchmarkDotNet's switcher unchanged.
 */
using BenchmarkDotNet.Running;
using App.GameScene.Libs.Solver;
using Benchmarks.Game;

if (args is ["hint-latency", ..])
{
    // "hint-latency proof-only" spends the whole hint budget on proving, as a pure shortest-win search.
    HintLatencyProbe.Run(Console.Out, args is [_, "proof-only", ..] ? SolverBudget.Hint with { ProofTime = null } : SolverBudget.Hint);
    return;
}
if (args is ["deal-time", ..])
{
    DealTimeProbe.Run(Console.Out);
    return;
}
// The pattern needs a second argument, so "hint-slow" alone falls through to the switcher, while a
// stage that is no integer makes int.Parse throw.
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
// Here the second argument is passed on as text, unparsed.
if (args is ["hint-dump", var dumpPath, ..])
{
    DumpProbe.Run(dumpPath);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
