using System;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine;
using NimbrelGame.Enemy;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// Frames of the crowded arena with the long-narrative boss in it, its output chain rising and falling under the
/// player's shots and its HUD panel following, against the same frames with the boss's encounter switched off (the
/// boss still walks and takes the hits). The boss is given health enough to outlive the measurement; the encounter
/// should add no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BossFightBenchmark
{
    private const int Frames = 300;

    private GameArena _arena = null!;

    [Params(false, true)]
    public bool EncounterRunning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(60);
        var spawner = GameObject.FindFirst<EnemySpawner>() ?? throw new InvalidOperationException("no spawner");
        spawner.SpawnBoss("CHR_BOSS_010");
        var boss = GameObject.FindFirst<BossController>() ?? throw new InvalidOperationException("no boss");
        boss.Enemy!.OverrideRuntimeHealth(1e12f);
        boss.Enabled = EncounterRunning;
        // Through a refill and the chain's whole range before measuring.
        _arena.Session.Step(1800);
    }

    [IterationSetup]
    public void RefillCrowd() => _arena.TopUp();

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark]
    public void ArenaFrames() => _arena.Session.Step(Frames);
}
