using System;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine;
using NimbrelGame.UI;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One upgrade celebration in the crowded arena, from its start to its last frame, against the same number of
/// frames without one. The difference in allocation is what a celebration costs: its caption and its three effect
/// objects, made once per upgrade; the frames in between should add nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UpgradeAnimationBenchmark
{
    // 1.4 s at 60 frames a second, and a frame to spare.
    private const int FramesPerCelebration = 85;

    private GameArena _arena = null!;
    private UpgradeAnimation _celebration = null!;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(150);
        _celebration = GameObject.FindFirst<UpgradeAnimation>()
                       ?? throw new InvalidOperationException("the game scene has no upgrade celebration");
        for (var i = 0; i < 3; i++) Celebrate();
    }

    [IterationSetup]
    public void RefillCrowd() => _arena.TopUp();

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark(Baseline = true)]
    public void FramesWithoutCelebration() => _arena.Session.Step(FramesPerCelebration);

    [Benchmark]
    public void Celebrate()
    {
        _celebration.PlayUpgradeAnimation(2);
        _arena.Session.Step(FramesPerCelebration);
    }
}
