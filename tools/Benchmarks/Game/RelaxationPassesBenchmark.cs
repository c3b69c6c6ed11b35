using System;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// The cap arena's frame with two or four relaxation passes per step, and how deep the pressing crowd overlaps
/// with each (printed after every iteration as "overlap passes=… mean=… max=…").
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 1, iterationCount: 8)]
public class RelaxationPassesBenchmark
{
    private const int FramesPerIteration = 1000;

    private CapArena? _arena;

    [Params(2, 4)]
    public int Passes { get; set; }

    [IterationSetup]
    public void FreshArena()
    {
        _arena?.Dispose();
        _arena = new CapArena(150);
        Physics2D.World.RelaxationPasses = Passes;
    }

    [IterationCleanup]
    public void ReportOverlap()
    {
        var (mean, max, pairs) = CrowdOverlap.Measure();
        Console.WriteLine($"overlap passes={Passes} pairs={pairs} mean={mean:F3} max={max:F3}");
    }

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => _arena!.Frame();
}
