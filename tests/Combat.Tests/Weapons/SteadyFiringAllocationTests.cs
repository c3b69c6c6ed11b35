/*
 * Measures the bytes allocated while weapons fire and executions are celebrated. Each test sets up
 * an arena with a camera and a canvas, warms the pools, runs the same work once unmeasured and
 * then measures it through AllocatedOver. The order matters: compilation, pool building and list
 * growth must all be over before the measured stretch, because a single byte fails the test.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat.Tests.Weapons.Support;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

/// <summary>
/// Once its pools are made, firing allocates nothing per shot, hit or kill: not the volley, the shots' flight and
/// return, the contacts they report, the crescent, the damage numbers nor an execution's slash and shout.
/// </summary>
public sealed class SteadyFiringAllocationTests
{
    private static WeaponData Card(ProjectileType type, int count) =>
        new() { weaponId = "GPU_TEST_001", projectileType = type, projectileCount = count, damage = 10f, fireRate = 8f };

    /// <summary>
    /// Popups need the canvas to be drawn on, so they are warmed after it has been added.
    /// </summary>
    private static Arena ArenaWithCanvas()
    {
        var arena = Arena.Create();
        new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 10f });
        new GameObject("HUD").AddComponent<Canvas>();
        DamagePopup.Warm();
        return arena;
    }

    /// <summary>
    /// The delegate is created by the caller before the count begins, so its own allocation is not
    /// included.
    /// </summary>
    private static long AllocatedOver(Action frames)
    {
        var before = ThreadAllocations.Begin();
        frames();
        return ThreadAllocations.Since(before);
    }

    [Theory]
    [InlineData(ProjectileType.Spread, 5)]
    [InlineData(ProjectileType.OmniDirectional, 8)]
    [InlineData(ProjectileType.Homing, 3)]
    public void Frames_of_a_weapon_firing_into_a_crowd_allocate_nothing_once_warm(ProjectileType type, int count)
    {
        using var arena = ArenaWithCanvas();
        for (var i = 0; i < 12; i++)
        {
            // Twelve targets stand 30 degrees apart on a circle of radius 4, inside the player's
            // default range of 6. For example, i = 3 gives (0, 4).
            var angle = i * MathF.Tau / 12f;
            var target = arena.AddEnemy(4f * MathF.Cos(angle), 4f * MathF.Sin(angle), health: 1e9f);
            // Room for 16,384 hits keeps the recording list from growing while bytes are counted.
            target.Hits.Capacity = 1 << 14;
        }
        arena.AddPlayer(Card(type, count), p => p.Extra = 2);
        arena.Host.Seconds(5f);

        var bytes = AllocatedOver(() => arena.Host.Seconds(5f));

        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Once_warm_execution_slashes_shouts_and_crescents_take_pooled_pieces_and_allocate_nothing()
    {
        using var arena = ArenaWithCanvas();
        CombatFeedback.Warm();
        Assert.Equal(CombatFeedback.WarmExecutions, EffectPool.PooledCount("ExecutionSlash"));
        Assert.Equal(2 * CombatFeedback.WarmExecutions, EffectPool.PooledCount("ExecutionParticles"));
        // The first burst compiles the paths and starts the pooled pieces; it builds none of them.
        Burst(CombatFeedback.WarmExecutions);
        // Two seconds let the pieces finish and go back; the next burst needs the full pool again.
        arena.Host.Seconds(2f);
        Assert.Equal(CombatFeedback.WarmExecutions, EffectPool.PooledCount("ExecutionSlash"));

        var bytes = AllocatedOver(() =>
        {
            Burst(CombatFeedback.WarmExecutions);
            arena.Host.Seconds(2f);
        });

        Assert.Equal(0L, bytes);
        // Full pools after the measured burst show that the pieces were returned and no extra ones
        // were added.
        Assert.Equal(CombatFeedback.WarmExecutions, EffectPool.PooledCount("ExecutionSlash"));
        Assert.Equal(CombatFeedback.WarmCrescents, EffectPool.PooledCount("CrescentSlash"));
    }

    /// <summary>
    /// Asks for no more crescents than were warmed, since one beyond the pool would have to be
    /// built. Double kills fall on i = 0, 3, 6 and crits on even i, so both variants are exercised.
    /// </summary>
    private static void Burst(int executions)
    {
        for (var i = 0; i < executions; i++)
        {
            var at = new Vector3(i * 0.5f, 0f, 0f);
            CombatFeedback.CelebrateExecution(at, doubleKill: i % 3 == 0);
            if (i < CombatFeedback.WarmCrescents) CombatFeedback.Crescent(at, i * 30f, 1f, isCrit: i % 2 == 0);
        }
    }
}
