/*
 * Checks that popups tell only what took effect: the damage really dealt, and no summon text when
 * nothing was summoned. The recorder, the player set-up and the caster data come from the other
 * half of this partial class. A recorder is opened just before the action under test, so
 * announcements made while setting up are not counted.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Enemy;
using Xunit;
using static NimbrelGame.Tests.Enemy.EnemyMovementTests;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

// What the skills announce: only what actually happened.
public sealed partial class EnemySkillTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_heavy_shot_hits_for_fifteen_and_its_number_reads_fifteen_or_nothing(bool damageNumbers)
    {
        using var arena = EnemyArena.Start();
        ArmPlayer(arena);
        GameOptions.DamageNumbers = damageNumbers;
        using var popups = new Popups();
        // At 6 units per second the shot covers its 3 units in 0.5 s, well inside the 1 s limit
        // below. Its damage of 50 is capped at 15, and the popup must show the capped value.
        var shot = BossProjectile.Spawn("TestShot", new Vector3(-3f, 0f, 0f), new Vector2(6f, 0f), Color.White, 0.3f, 3, 0.2f, 50f, 3f);

        Assert.True(arena.Host.Until(() => shot.IsDestroyed, 1f));

        Assert.Equal(BossProjectile.MaxDamage, arena.Player.DamageTaken);
        Assert.False(popups.Has("-50"));
        Assert.Equal(damageNumbers, popups.Has("-15"));
    }

    /// <summary>
    /// The last number is how many casts reach six: minions come in pairs, 3 × 2, copies singly, 6
    /// × 1. The automatic cast counts as the first, so the loop starts at 1.
    /// </summary>
    [Theory]
    [InlineData(EnemySpecialSkill.SummonMinions, "召唤小怪!", 3)]
    [InlineData(EnemySpecialSkill.CodeReuse, "代码复用! 复制分身", 6)]
    public void A_caster_with_six_of_its_own_alive_summons_nothing_and_says_nothing(EnemySpecialSkill skill, string text, int castsToFill)
    {
        using var arena = EnemyArena.Start();
        var caster = arena.Spawn(Caster(skill), new Vector3(20f, 20f, 0f));
        arena.Host.Frames(1); // the first cast comes at once
        for (var i = 1; i < castsToFill; i++) caster.CastSkill(skill);
        Assert.Equal(EnemyUnit.MaxSummonsPerCaster, caster.SummonedAlive);
        var alive = LivingEnemies().Count;

        using var popups = new Popups();
        caster.CastSkill(skill);

        Assert.False(popups.Has(text));
        Assert.Equal(alive, LivingEnemies().Count);
    }

    [Theory]
    [InlineData(EnemySpecialSkill.SummonMinions, "召唤小怪!")]
    [InlineData(EnemySpecialSkill.CodeReuse, "代码复用! 复制分身")]
    public void In_a_full_arena_a_summon_says_nothing(EnemySpecialSkill skill, string text)
    {
        using var arena = EnemyArena.Start();
        var caster = arena.Spawn(Caster(EnemySpecialSkill.None), new Vector3(20f, 20f, 0f));
        // Starting from the registered count leaves room for the caster already there. Integer
        // division lays out rows of 15: i = 17 lands at x = -28, y = -29.
        for (var i = arena.KillLine.RegisteredCount; i < GameConfig.MaxEnemies; i++)
            arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, 40f), new Vector3(-30f + i % 15, -30f + i / 15, 0f));
        arena.Host.Frames(1);

        using var popups = new Popups();
        caster.CastSkill(skill);

        Assert.False(popups.Has(text));
        // Zero summons of its own shows that the arena's limit stopped the cast, not the limit per
        // caster.
        Assert.Equal(0, caster.SummonedAlive);
    }
}
