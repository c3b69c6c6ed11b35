using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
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
/// between casts, outside the measured frames.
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
        WarmTheWorld(arena, crowd);
        Restore(arena, crowd);
        Cast(arena, skill);

        long bytes = 0;
        for (var i = 0; i < MeasuredCasts; i++)
        {
            Restore(arena, crowd);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Cast(arena, skill);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        output.WriteLine($"{id}: {bytes} B over {MeasuredCasts} casts");
        Assert.Equal((1 + MeasuredCasts, 1 + MeasuredCasts), (skill.Casts, finished));
        Assert.Equal(0L, bytes);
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

    // The arena as a run past its first seconds has it: every idle popup shown once (a popup gets its canvas rect
    // the first time) and every pooled shot flown once. The systems that answer a kill or a buff with texts and
    // rewards of their own (combo milestones, achievements, the HUD's figures) are not what this test measures,
    // and without rewards no level-up stops play.
    private static void WarmTheWorld(SkillArena arena, List<EnemyUnit> crowd)
    {
        foreach (var quiet in new Component?[]
                 {
                     GameObject.FindFirst<ModelUpgradeSystem>(), GameObject.FindFirst<AchievementSystem>(),
                     GameObject.FindFirst<HUDController>(),
                 })
        {
            if (quiet is not null) quiet.Enabled = false;
        }
        for (var i = 0; i < DamagePopup.MaxReusable; i++) DamagePopup.Create(arena.Player.Position, "·", DamagePopup.DamageColor, 14);
        Restore(arena, crowd);
        var from = arena.Player.Transform.Position;
        for (var i = 0; i < GameConfig.ProjectilePoolSize; i++)
        {
            var shot = Projectile.Spawn(from, 0f);
            if (shot is null) break;
            var angle = i * 2.399963f;
            shot.Lifetime = SkillTokenFlood.ShotLifetime;
            shot.Initialize(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0f, false, 0f, 0f, 0f);
        }
        arena.Host.Seconds(SettleSeconds);
    }
}
