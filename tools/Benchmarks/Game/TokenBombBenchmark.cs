using System;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine;
using NimbrelGame;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// A token bomb's whole life in the crowded arena: the throw, its flight with the trail puffs, the blast with its
/// flash, ring, embers, shake and damage, against the same number of frames without a bomb. The difference in
/// allocation is what the bomb costs once its pooled objects exist; it should be none.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TokenBombBenchmark
{
    // The simulator's mouse rests at the screen's top-left corner, about 20 units from the player: 1.7 s of flight,
    // then 1.5 s until the last of the blast's effects goes back to its pool.
    private const int FramesPerBomb = 200;

    private GameArena _arena = null!;
    private TokenBombSystem _bomb = null!;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(150);
        _bomb = GameObject.FindFirst<TokenBombSystem>() ?? throw new InvalidOperationException("the player has no token bomb");
        _bomb.cooldown = 0f;
        // Warm the bomb's pools outside the measurement.
        for (var i = 0; i < 3; i++) ThrowAndFly();
    }

    [IterationSetup]
    public void RefillCrowd() => _arena.TopUp();

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark(Baseline = true)]
    public void FramesWithoutBomb() => _arena.Session.Step(FramesPerBomb);

    [Benchmark]
    public void ThrowAndFly()
    {
        _bomb.ThrowBomb();
        _arena.Session.Step(FramesPerBomb);
    }
}
