using BenchmarkDotNet.Attributes;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One whole headless frame of the real game scene: every component's update (game manager, waves, spawner,
/// enemies, player, weapon, projectiles, kill line, effects, popups) and the physics steps, with
/// <see cref="Enemies"/> enemies chasing a circling player and the projectile pool busy. 150 is the spawner's
/// cap; 500 and 1000 are placed by the benchmark to show how the cost grows with the crowd.
/// Every iteration starts from a fresh arena brought to the same point: left running, the crowd devours itself
/// into ever more elites and evolved bosses, and later iterations would measure a different arena.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 12)]
public class GameFrameBenchmark
{
    // About 17 s of play per iteration.
    private const int FramesPerIteration = 1000;

    private GameArena? _arena;

    [Params(150, 500, 1000)]
    public int Enemies { get; set; }

    [IterationSetup]
    public void FreshArena()
    {
        _arena?.Dispose();
        _arena = new GameArena(Enemies);
    }

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => _arena!.Session.Step();
}
