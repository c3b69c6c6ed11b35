using System;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using NimbrelGame.Enemy;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// Frames of the crowded arena with the long-narrative boss in it, against the same frames with the boss's
/// encounter switched off (the boss still walks and takes the hits). <see cref="BossFightCase.Encounter"/> holds
/// the attack clock, so only the phases, the output chain and its HUD panel run; <see cref="BossFightCase.Patterns"/>
/// lets the boss attack in its last phase, whose rotation has every routine of the archetype: rings, aimed shots,
/// false safe zones, the narrative spiral and the chapter finale, with their pooled shots and markers. The boss is
/// given health enough to outlive the measurement; neither case should add allocation to the off run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BossFightBenchmark
{
    private const int Frames = 300;

    private GameArena _arena = null!;

    public enum BossFightCase
    {
        Off,
        Encounter,
        Patterns,
    }

    [Params(BossFightCase.Off, BossFightCase.Encounter, BossFightCase.Patterns)]
    public BossFightCase Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(60);
        var spawner = GameObject.FindFirst<EnemySpawner>() ?? throw new InvalidOperationException("no spawner");
        spawner.SpawnBoss("CHR_BOSS_010");
        var boss = GameObject.FindFirst<BossController>() ?? throw new InvalidOperationException("no boss");
        boss.Enemy!.OverrideRuntimeHealth(1e12f);
        boss.Enabled = Case != BossFightCase.Off;
        if (Case == BossFightCase.Patterns) boss.SwitchToPhase(2);
        else boss.DelayNextAttack(1e9f);
        // Through a refill, the chain's whole range, the rebuild's invulnerability and every routine before measuring.
        _arena.Session.Step(1800);
    }

    // The headless audio log keeps growing its list until it holds its limit; cleared before each run, it stays at
    // its warm size, so no case is charged for a growth step that happened to fall inside its measured frames.
    [IterationSetup]
    public void RefillCrowd()
    {
        _arena.TopUp();
        (Audio.Backend as NullAudioBackend)?.ClearRecords();
    }

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark]
    public void ArenaFrames() => _arena.Session.Step(Frames);
}
