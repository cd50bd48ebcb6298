using BenchmarkDotNet.Attributes;
using Plinth.Libs;

namespace Benchmarks.Foundation;

/// <summary>Seeding a stage's generator: the jump ahead by the stage number.</summary>
[MemoryDiagnoser]
public class XorShiftSkipBenchmark
{
    [Params(30, 1_000_000, int.MaxValue)]
    public int Count { get; set; }

    [Benchmark]
    public ulong Skip()
    {
        var rand = new XorShift();
        rand.Skip(Count);
        return rand.GetNext();
    }
}

/// <summary>The same seeding by plain single steps, for comparison (the largest count takes seconds a call).</summary>
[MemoryDiagnoser]
public class XorShiftSteppingBenchmark
{
    [Params(30, 1_000_000)]
    public int Count { get; set; }

    [Benchmark]
    public ulong Stepped()
    {
        var rand = new XorShift();
        for (var i = 0; i < Count; i++) rand.GetNext();
        return rand.GetNext();
    }
}
