using System;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Nimbrel.Benchmarks.Physics;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One headless frame of the game arena held at its cap (<see cref="CapArena"/>: the rivals refilled as they die,
/// 100 shots in flight, their damage numbers live), beside the bare grid of the same scene in the same run: the
/// frame's cost against the plainest physics of its workload, and how both grow with the crowd.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// A fresh arena per iteration costs seconds at 2 000 rivals, so fewer iterations than the default.
[SimpleJob(warmupCount: 1, iterationCount: 8)]
public class CapFrameBenchmark
{
    private const int FramesPerIteration = 1000;

    private static readonly TimeSpan CodeWarmUp = TimeSpan.FromSeconds(4);

    private CapArena? _arena;
    private BareGrid? _grid;

    [Params(150, 2000)]
    public int Enemies { get; set; }

    [IterationSetup(Target = nameof(Frame))]
    public void FreshArena()
    {
        _arena?.Dispose();
        _arena = new CapArena(Enemies);
    }

    [GlobalSetup(Target = nameof(BareGridProbe))]
    public void GridOfScene()
    {
        using var arena = new CapArena(Enemies);
        // Building the arena just compiled the whole game at the first tier, and the runtime puts off optimising
        // while that goes on: stepped at once, the grid ran its unoptimised code for its first few thousand steps,
        // about three times slower, and the iterations split between the two speeds. A copy of the same scene is
        // stepped first, long enough for the optimised code to arrive, so the measured grid starts as before.
        var warm = arena.BareGridOfScene();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < CodeWarmUp) warm.Step(1f / 60f);
        _grid = arena.BareGridOfScene();
        for (var i = 0; i < 600; i++) _grid.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => _arena!.Frame();

    [Benchmark(Baseline = true)]
    [InvocationCount(FramesPerIteration)]
    public int BareGridProbe()
    {
        _grid!.Step(1f / 60f);
        return _grid.Found;
    }
}
