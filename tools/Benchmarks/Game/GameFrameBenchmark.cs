using BenchmarkDotNet.Attributes;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One whole headless frame of the real game scene: every component's update (game manager, waves, spawner,
/// enemies, player, weapon, projectiles, kill line, effects, popups) and the physics steps, with
/// <see cref="Enemies"/> enemies chasing a circling player and the projectile pool busy. 150 is the spawner's
/// cap; 500 and 1000 are placed by the benchmark to show how the cost grows with the crowd. Enemies executed along the
/// way are replaced by the spawner up to its cap, and by the benchmark before every iteration, outside the
/// measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameFrameBenchmark
{
    // About 17 s of play per iteration: long enough to time, short enough that the crowd barely thins.
    private const int FramesPerIteration = 1000;

    private GameArena _arena = null!;

    [Params(150, 500, 1000)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup() => _arena = new GameArena(Enemies);

    [IterationSetup]
    public void RefillCrowd() => _arena.TopUp();

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame() => _arena.Session.Step();
}
