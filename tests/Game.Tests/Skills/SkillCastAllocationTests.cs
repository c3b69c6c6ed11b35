using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Progression;
using NimbrelGame.UI.Hud;
using NimbrelGame.Skills;
using Xunit;
using Xunit.Abstractions;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Skills;

/// <summary>
/// Once a skill has been cast, casting it again costs the frame thread nothing: its effects come from pools built
/// with the arena, its buffers, brands and texts are kept. A crowd stands around the player, so every cast reaches
/// rivals: the storm strikes them, the shock brands them, the line executes them; the crowd is made whole again
/// between casts, outside the measured frames. Even a first cast over a full crowd builds no effect object.
/// </summary>
public sealed class SkillCastAllocationTests(ITestOutputHelper output)
{
    private const int Rivals = 60;
    private const int MeasuredCasts = 3;

    // Past the longest thing a cast leaves behind: a brand and its mark (6 s).
    private const float SettleSeconds = 7f;

    [Theory]
    [InlineData(SkillFactory.MoE)]
    [InlineData(SkillFactory.OpenSource)]
    [InlineData(SkillFactory.KillLine)]
    [InlineData(SkillFactory.PriceImpact)]
    [InlineData(SkillFactory.TokenFlood)]
    [InlineData(SkillFactory.CacheHit)]
    [InlineData(SkillFactory.MillionContext)]
    [InlineData(SkillFactory.PostTraining)]
    public void Casting_a_skill_again_after_its_first_cast_allocates_nothing(string id)
    {
        using var arena = SkillArena.Start();
        var skill = SkillOf(arena, id);
        // Cast by the test alone: an auto-cast skill would cast itself again whenever ready.
        skill.cooldown = 30f;
        var finished = 0;
        skill.CastFinished += (_, _) => finished++;
        var crowd = new List<EnemyUnit>();
        QuietTheWorld();
        Restore(arena, crowd);
        Cast(arena, skill);

        long bytes = 0;
        for (var i = 0; i < MeasuredCasts; i++)
        {
            Restore(arena, crowd);
            var before = ThreadAllocations.Begin();
            Cast(arena, skill);
            bytes += ThreadAllocations.Since(before);
        }

        output.WriteLine($"{id}: {bytes} B over {MeasuredCasts} casts");
        Assert.Equal((1 + MeasuredCasts, 1 + MeasuredCasts), (skill.Casts, finished));
        Assert.Equal(0L, bytes);
    }

    // The first cast of a run comes mid-fight: it makes neither its query buffers (they come with the skill, at arena
    // set-up) nor the enemy layer's mask, and its shots' first return to the pool makes no physics scratch list. (The
    // line is left out: its first execution of the fixture's own rival, which is not on the roster, makes its caption.)
    [Theory]
    [InlineData(SkillFactory.MoE)]
    [InlineData(SkillFactory.PriceImpact)]
    [InlineData(SkillFactory.OpenSource)]
    [InlineData(SkillFactory.TokenFlood)]
    [InlineData(SkillFactory.CacheHit)]
    [InlineData(SkillFactory.MillionContext)]
    [InlineData(SkillFactory.PostTraining)]
    public void A_first_cast_allocates_nothing(string id)
    {
        using var arena = SkillArena.Start();
        var skill = SkillOf(arena, id);
        skill.cooldown = 30f;
        var crowd = new List<EnemyUnit>();
        QuietTheWorld();
        Restore(arena, crowd);

        var before = ThreadAllocations.Begin();
        Cast(arena, skill);
        var bytes = ThreadAllocations.Since(before);

        output.WriteLine($"{id}: {bytes} B on the first cast");
        Assert.Equal(1, skill.Casts);
        Assert.Equal(0L, bytes);
    }

    [Theory]
    [InlineData(SkillFactory.KillLine)]
    [InlineData(SkillFactory.OpenSource)]
    [InlineData(SkillFactory.MoE)]
    public void A_cast_over_a_full_crowd_takes_every_effect_from_the_pools_built_with_the_arena(string id)
    {
        using var arena = SkillArena.Start();
        var skill = SkillOf(arena, id);
        var at = arena.At;
        var crowd = new List<EnemyUnit>();
        for (var i = 0; i < GameConfig.MaxEnemies; i++)
        {
            // Two in three withstand the line, so it slashes every one of them as well as the fifty it executes.
            var spot = at + new Vector2(-28f + i % 15 * 4f, -18f + i / 15 * 4f);
            crowd.Add(arena.Spawn(spot, capability: i % 3 == 0 ? 28f : 1000f));
        }
        arena.Host.Frames();
        var built = SkillEffectObjects();

        skill.isUnlocked = true;
        Assert.True(skill.TryActivate());
        arena.Host.Frames();
        if (skill is SkillOpenSource open)
        {
            // Every branded rival dies at once: a chain, with its glow and ring, from each.
            foreach (var rival in crowd) rival.TakeDamage(1e9f, false);
            Assert.Equal(GameConfig.MaxEnemies, open.PendingChains);
        }
        arena.Host.Seconds(SettleSeconds);

        Assert.Equal(built, SkillEffectObjects());
    }

    private static SkillBase SkillOf(SkillArena arena, string id) => id switch
    {
        SkillFactory.MoE => arena.Skill<SkillMoE>(),
        SkillFactory.OpenSource => arena.Skill<SkillOpenSource>(),
        SkillFactory.KillLine => arena.Skill<SkillKillLine>(),
        SkillFactory.PriceImpact => arena.Skill<SkillPriceImpact>(),
        SkillFactory.TokenFlood => arena.Skill<SkillTokenFlood>(),
        SkillFactory.CacheHit => arena.Skill<SkillCacheHit>(),
        SkillFactory.MillionContext => arena.Skill<SkillMillionContext>(),
        SkillFactory.PostTraining => arena.Skill<SkillPostTraining>(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such skill"),
    };

    private static void Cast(SkillArena arena, SkillBase skill)
    {
        skill.isUnlocked = true;
        skill.currentCooldown = 0f;
        Assert.True(skill.TryActivate());
        arena.Host.Seconds(SettleSeconds);
    }

    private static readonly string[] SkillEffectKeys =
    {
        SkillEffects.AreaKey, SkillEffects.ShockwaveKey, SkillEffects.AuraKey, CrossSlashFX.PoolKey, JudgmentLineFX.PoolKey,
        OpenSourceMarkFX.PoolKey, MoEBeamFX.PoolKey,
    };

    // Idle or showing, every object the skills' effect pools own.
    private static int SkillEffectObjects()
    {
        var effects = new List<PooledEffect>();
        GameObject.FindAll(effects, includeInactive: true);
        return effects.Count(e => Array.IndexOf(SkillEffectKeys, e.PoolKey) >= 0);
    }

    // Three rings within the reach of every skill that aims (the storm searches 14 units around the player); the
    // dead are replaced from the spawner's pool.
    private static void Restore(SkillArena arena, List<EnemyUnit> crowd)
    {
        var at = arena.At;
        for (var i = 0; i < Rivals; i++)
        {
            if (i < crowd.Count && crowd[i] is { IsDead: false, IsDestroyed: false }) continue;
            var angle = i * 2.399963f;
            var r = 3f + 3f * (i % 3);
            var rival = arena.Spawn(at + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r));
            if (i < crowd.Count) crowd[i] = rival;
            else crowd.Add(rival);
        }
        arena.Host.Frames();
    }

    // The systems that answer a kill or a buff with texts and rewards of their own (combo milestones, achievements,
    // the HUD's figures) are not what this test measures; without rewards, no level-up stops play either.
    private static void QuietTheWorld()
    {
        if (GameObject.FindFirst<ModelUpgradeSystem>() is { } upgrades) upgrades.Enabled = false;
        if (GameObject.FindFirst<AchievementSystem>() is { } achievements) achievements.Enabled = false;
        if (GameObject.FindFirst<HUDController>() is { } hud) hud.Enabled = false;
    }
}
