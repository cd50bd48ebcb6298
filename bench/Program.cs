using BenchmarkDotNet.Running;
using Benchmarks.Game;

if (args is ["hint-latency", ..])
{
    HintLatencyProbe.Run(Console.Out);
    return;
}
if (args is ["deal-time", ..])
{
    DealTimeProbe.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
