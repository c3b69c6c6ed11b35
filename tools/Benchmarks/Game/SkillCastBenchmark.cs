using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using NimbrelGame.Skills;

namespace Nimbrel.Benchmarks.Game;

/// <summary>
/// One cast of one skill in the crowded arena, followed by its frame: the cooldown is cleared, the skill cast and
/// the frame run. After warm-up a cast should allocate nothing (effects, shots and queues come from pools).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SkillCastBenchmark
{
    private const int CastsPerIteration = 200;

    private GameArena? _arena;
    private SkillBase? _skill;

    [Params(SkillFactory.MoE, SkillFactory.OpenSource, SkillFactory.KillLine, SkillFactory.PriceImpact,
        SkillFactory.TokenFlood, SkillFactory.CacheHit)]
    public string Skill { get; set; } = SkillFactory.MoE;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new GameArena(150);
        var player = _arena.Session.Player!;
        var skills = new List<SkillBase>();
        player.GameObject.GetComponents(skills);
        foreach (var skill in skills)
        {
            if (skill.GetType().Name == Skill) _skill = skill;
        }
        if (_skill is null) throw new InvalidOperationException($"no skill '{Skill}' on the player");
        _skill.isUnlocked = true;
        for (var i = 0; i < 60; i++) Cast();
    }

    [IterationSetup]
    public void Refill() => _arena!.TopUp();

    [GlobalCleanup]
    public void Cleanup() => _arena?.Dispose();

    [Benchmark]
    [InvocationCount(CastsPerIteration)]
    public void Cast()
    {
        _skill!.currentCooldown = 0f;
        _skill.TryActivate();
        _arena!.Session.Step();
    }
}
