/*
 * Checks when an enemy counts as killable: how shields hold it Safe, how the kill line refreshes
 * that state, and which enemies an upgrade's version shock picks. KillState is a cached result, so
 * a broken shield or a changed player level shows only after a timed refresh, ForceRefreshAll or
 * CaptureVersionShockTargets.
 */
using System.Collections.Generic;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class EnemyKillLineTests
{
    [Fact]
    public void Shields_keep_an_enemy_safe_until_broken_then_the_next_refresh_frees_it()
    {
        using var arena = EnemyArena.Start();
        var brand = arena.Spawn(EnemyArena.Data(10f, 40f, brandShield: true));
        var closed = arena.Spawn(EnemyArena.Data(10f, 40f, closedShield: true));
        Assert.Equal(EnemyKillState.Safe, brand.KillState);
        Assert.Equal(EnemyKillState.Safe, closed.KillState);
        Assert.True(brand.HasEliteShield);

        brand.BreakShield();
        Assert.Equal(EnemyKillState.Safe, brand.KillState);
        // Just over one refresh interval of half a second. BreakShield alone leaves KillState at
        // Safe, as the assertion before it shows.
        arena.Host.Seconds(0.55f);
        Assert.Equal(EnemyKillState.Killable, brand.KillState);
        Assert.Equal(EnemyKillState.Safe, closed.KillState);
    }

    /// <summary>
    /// The modifiers raise capability from 10 to 11.5 and health from 20 to 24, and give the
    /// non-boss both shields. Breaking only the brand flag leaves it protected; BreakShield clears
    /// both.
    /// </summary>
    [Fact]
    public void The_run_double_shield_covers_non_bosses_only_and_breaks_all_at_once()
    {
        // Challenge with closed-source double shield (catalogue 2) and capability inflation (1).
        using var arena = EnemyArena.Start(challengeModifiers: (2, 1));
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, brandShield: true));
        var boss = arena.Spawn(EnemyArena.Data(10f, 40f, boss: true));
        Assert.False(enemy.isBrandShieldBroken);
        Assert.False(enemy.isClosedSourceShieldBroken);
        Assert.True(enemy.HasUnbrokenShield);
        Assert.False(boss.HasUnbrokenShield);
        Assert.Equal(11.5f, enemy.BaseCapability, 4);
        Assert.Equal(1.2f * 20f, enemy.RuntimeMaxHealth, 3);

        enemy.isBrandShieldBroken = true;
        Assert.True(enemy.HasUnbrokenShield);
        enemy.BreakShield();
        Assert.False(enemy.HasUnbrokenShield);
        arena.KillLine.ForceRefreshAll();
        Assert.Equal(EnemyKillState.Killable, enemy.KillState);
    }

    [Fact]
    public void The_registry_refreshes_twice_a_second_and_reports_the_version_shock_of_an_upgrade()
    {
        using var arena = EnemyArena.Start();
        var changes = new List<EnemyKillState>();
        // Roster numbers: V1 cannot execute these two, V2 can.
        var crossing = arena.Spawn(EnemyArena.Data(26f, 34f));
        var other = arena.Spawn(EnemyArena.Data(28f, 32f));
        var boss = arena.Spawn(EnemyArena.Data(28f, 32f, boss: true));
        var already = arena.Spawn(EnemyArena.Data(14f, 42f));
        crossing.OnStateChanged += changes.Add;
        Assert.Equal(EnemyKillState.Safe, crossing.KillState);

        // Figures changing between refreshes show up within half a second, and no sooner than the next refresh.
        arena.Player.SetLevel(6);
        arena.Host.Seconds(0.6f);
        Assert.Equal(EnemyKillState.Killable, crossing.KillState);
        arena.Player.SetLevel(1);
        arena.Host.Seconds(0.55f);
        Assert.Equal(EnemyKillState.Safe, crossing.KillState);
        Assert.Equal(new[] { EnemyKillState.Killable, EnemyKillState.Safe }, changes);

        arena.Player.SetLevel(2);
        // Capturing also refreshes, since no frame has run since SetLevel. It returns those that
        // this upgrade made killable: the boss is left out despite having the same numbers as
        // other, and already was killable before.
        var shock = arena.KillLine.CaptureVersionShockTargets();
        Assert.Equal(new ICombatTarget[] { crossing, other }, shock.Targets);
        Assert.Equal(EnemyKillState.Killable, boss.KillState);
        Assert.Equal(EnemyKillState.Killable, already.KillState);

        foreach (var target in shock.Targets) Assert.True(target.Execute(ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock));
        Assert.Equal(new ICombatTarget[] { boss, already }, arena.KillLine.GetActiveEnemies());
        arena.Host.Seconds(1f);
        // The third change is the capture turning crossing Killable. Neither its execution nor the
        // second that follows adds another.
        Assert.Equal(3, changes.Count);
    }
}
