using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using NimbrelGame.Skills;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One cast of one skill in the crowded arena (150 enemies), on its own: between casts the arena plays 1.5 s, as
/// a short cooldown would, so the effects of the last cast have gone back to their pools. After warm-up a cast
/// should allocate nothing: effects, shots and queues come from pools and its texts are made once.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 30, invocationCount: 1)]
public class SkillCastBenchmark
{
    private const int FramesBetweenCasts = 90;

    private GameArena? _arena;
    private SkillBase? _skill;

    [Params(SkillFactory.MoE, SkillFactory.OpenSource, SkillFactory.KillLine, SkillFactory.PriceImpact,
        SkillFactory.TokenFlood, SkillFactory.CacheHit)]
    public string Skill { get; set; } = SkillFactory.MoE;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(150);
        var skills = new List<SkillBase>();
        _arena.Session.Player!.GameObject.GetComponents(skills);
        foreach (var skill in skills)
        {
            if (skill.GetType().Name == Skill) _skill = skill;
        }
        if (_skill is null) throw new InvalidOperationException($"no skill '{Skill}' on the player");
        _skill.isUnlocked = true;
        for (var i = 0; i < 20; i++)
        {
            Between();
            Cast();
        }
    }

    [IterationSetup]
    public void Between()
    {
        _arena!.Session.Step(FramesBetweenCasts);
        _arena.TopUp();
        _arena.Session.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    public bool Cast()
    {
        _skill!.currentCooldown = 0f;
        return _skill.TryActivate();
    }
}
