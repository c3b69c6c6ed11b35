/*
 * Checks what the attack skills do to rivals: the strikes of SkillMoE, the brands of
 * SkillOpenSource with their chains, SkillPriceImpact and the shots of SkillTokenFlood. Each test
 * places rivals at chosen offsets in its own SkillArena, steps a frame, casts, and reads lost
 * health or component state. The brand tests also follow one OpenSourceBrand through expiry, the
 * death of its rival and reuse, since brands and rivals are both recycled.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Enemy;
using NimbrelGame.Skills;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Skills;

public sealed class CombatSkillTests
{
    /// <summary>
    /// Health of a rival spawned without a health argument, high enough to survive the skills, so
    /// that damage reads as Full minus current health. Floats of this size are about 0.008 apart,
    /// hence the two decimals in the comparisons.
    /// </summary>
    private const float Full = 1e5f;

    [Fact]
    public void The_storm_strikes_the_densest_cluster_and_chargers_take_two_and_a_quarter_times_the_damage()
    {
        using var arena = SkillArena.Start();
        var moe = arena.Ready<SkillMoE>();
        // With a single strike all damage falls within TryActivate, so the health can be read
        // without stepping the arena.
        moe.strikeCount = 1;
        var at = arena.At;
        var lone = arena.Spawn(at + new Vector2(-8f, 0f));
        var swarm = new[] { arena.Spawn(at + new Vector2(8f, 0f)), arena.Spawn(at + new Vector2(9f, 0.6f)) };
        var charger = arena.Spawn(at + new Vector2(8.6f, -0.8f), behavior: EnemyBehaviorType.DirectCharge);
        arena.Host.Frames();
        var damage = arena.Player.GetFinalDamage();

        moe.TryActivate();

        Assert.Equal(Full, lone.currentHealth);
        Assert.All(swarm, e => Assert.Equal(Full - 1.5f * damage, e.currentHealth, 2));
        // The charger takes the strike's factor of 1.5 and a further 1.5 on top: 1.5 × 1.5 = 2.25.
        Assert.Equal(Full - 2.25f * damage, charger.currentHealth, 2);
    }

    [Fact]
    public void A_strike_hurts_at_most_ten_and_with_nobody_near_the_three_strikes_land_above_the_player()
    {
        using var arena = SkillArena.Start();
        var moe = arena.Ready<SkillMoE>();
        moe.strikeCount = 1;
        var at = arena.At + new Vector2(6f, 0f);
        var crowd = new List<EnemyUnit>();
        // All 14 stand within 0.15 × 4 = 0.6 of the centre, so it is the limit of ten and not
        // distance that spares four of them.
        for (var i = 0; i < 14; i++) crowd.Add(arena.Spawn(at + new Vector2(MathF.Cos(i * 0.45f), MathF.Sin(i * 0.45f)) * (0.15f * (i % 5))));
        arena.Host.Frames();
        moe.TryActivate();
        Assert.Equal(10, crowd.Count(e => e.currentHealth < Full));

        foreach (var e in crowd) GameObject.Destroy(e.GameObject);
        arena.Host.Frames();
        moe.strikeCount = 3;
        moe.currentCooldown = 0f;
        moe.TryActivate();
        // Strikes after the first are spread over time, so the arena has to run until none is
        // left. The centre checked below is that of the last strike.
        arena.Host.Seconds(0.6f);
        Assert.Equal(0, moe.StrikesLeft);
        var expected = arena.Player.Position + new Vector3(0f, 2f, 0f);
        Assert.Equal(expected.X, moe.LastStrikeCentre.X, 3);
        Assert.Equal(expected.Y, moe.LastStrikeCentre.Y, 3);
    }

    [Fact]
    public void A_branded_death_chains_to_its_neighbours_which_are_hurt_and_branded_after_the_interval()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var at = arena.At + new Vector2(10f, 0f);
        var first = arena.Spawn(at, health: 10f);
        var neighbour = arena.Spawn(at + new Vector2(2f, 0f));
        var far = arena.Spawn(at + new Vector2(0f, 8f));
        arena.Host.Frames();
        open.TryActivate();
        // The shock brands all three, including the far one, so the later difference between
        // neighbour and far comes from the chain's reach alone.
        Assert.Equal(3, open.LastBrandCount);
        Assert.Single(arena.Popups("开源烙印×3!"));
        var neighbourExpiry = neighbour.GetComponent<OpenSourceBrand>()!.ExpireAt;
        arena.Host.Seconds(1f);

        first.TakeDamage(1000f, false);
        arena.Host.Seconds(0.2f);
        // The chain waits for an interval after the death: nothing has happened at 0.2 s, and at
        // 0.55 s the neighbour 2 units away is hurt while the one 8 units away is not.
        Assert.Equal(Full, neighbour.currentHealth);
        arena.Host.Seconds(0.35f);

        Assert.Equal(Full - 0.25f * arena.Player.GetFinalDamage(), neighbour.currentHealth, 2);
        Assert.Equal(Full, far.currentHealth);
        // Already branded: the chain's brand is refused and the old expiry stands.
        Assert.Equal(neighbourExpiry, neighbour.GetComponent<OpenSourceBrand>()!.ExpireAt);
        Assert.True(neighbour.GetComponent<OpenSourceBrand>()!.IsBranded);
    }

    [Fact]
    public void A_chain_brands_unbranded_neighbours_and_the_brand_runs_out()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var at = arena.At + new Vector2(10f, 0f);
        var first = arena.Spawn(at, health: 10f);
        arena.Host.Frames();
        open.TryActivate();
        var late = arena.Spawn(at + new Vector2(0f, 2f));   // arrives after the shock
        arena.Host.Frames();
        Assert.Null(late.GetComponent<OpenSourceBrand>());

        first.TakeDamage(1000f, false);
        arena.Host.Seconds(0.5f);
        Assert.True(late.GetComponent<OpenSourceBrand>()!.IsBranded);
        arena.Host.Seconds(6.2f);
        // The component stays on the rival after the brand has run out, so code must ask IsBranded
        // and not whether a brand component exists.
        Assert.False(late.GetComponent<OpenSourceBrand>()!.IsBranded);
    }

    [Fact]
    public void A_brand_whose_rival_has_gone_serves_the_next_rival_branded_without_allocating()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var at = arena.At + new Vector2(10f, 0f);
        var gone = arena.Spawn(at, health: 10f);
        // Twenty units away, so the chain set off by the first death cannot brand this rival
        // before the measured call does.
        var next = arena.Spawn(at + new Vector2(0f, 20f));
        arena.Host.Frames();
        Assert.Equal(1, open.ApplyBrand(gone));
        var brand = gone.GetComponent<OpenSourceBrand>()!;
        gone.TakeDamage(1000f, false);
        // The brand becomes free for another rival once its own is destroyed, which happens only
        // after the delay that follows death.
        arena.Host.Seconds(EnemyUnit.DestroyDelaySeconds + 0.2f);
        Assert.True(gone.IsDestroyed);

        var before = ThreadAllocations.Begin();
        var branded = open.ApplyBrand(next);
        var bytes = ThreadAllocations.Since(before);

        // Bytes are read before any assertion runs, because the assertions themselves may
        // allocate. The pair checks that the brand was applied and that it cost nothing.
        Assert.Equal((1, 0L), (branded, bytes));
        Assert.Same(brand, next.GetComponent<OpenSourceBrand>());
        Assert.True(brand.IsBranded);
    }

    [Fact]
    public void A_pooled_rival_in_a_new_life_gets_its_old_brand_back_and_its_death_chains_once()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var at = arena.At + new Vector2(10f, 0f);
        var first = arena.Spawn(at, health: 10f);
        var neighbour = arena.Spawn(at + new Vector2(2f, 0f));
        arena.Host.Frames();
        Assert.Equal(1, open.ApplyBrand(first));
        var brand = first.GetComponent<OpenSourceBrand>()!;
        first.TakeDamage(1000f, false);
        // Waits out both the removal of the dead rival and the rest its shell takes before it can
        // be spawned again.
        arena.Host.Seconds(EnemyUnit.DestroyDelaySeconds + EnemySpawner.ShellRestSeconds + 0.2f);
        var chainDamage = 0.25f * arena.Player.GetFinalDamage();
        Assert.Equal(Full - chainDamage, neighbour.currentHealth, 2);

        // Older shells come back first; the decoys take them, far from the chain.
        for (var i = arena.Spawner.PooledShellCount; i > 1; i--) arena.Spawn(at + new Vector2(0f, 20f + i));
        var again = arena.Spawn(at, health: 10f);
        Assert.Same(first, again);
        // A new life starts without a brand, although the shell carried one when it died; branding
        // it attaches the same object again.
        Assert.Null(again.GetComponent<OpenSourceBrand>());
        Assert.Equal(1, open.ApplyBrand(again));
        Assert.Same(brand, again.GetComponent<OpenSourceBrand>());
        Assert.True(brand.IsBranded);

        again.TakeDamage(1000f, false);
        arena.Host.Seconds(0.5f);
        // One chain per death makes two in total. If the recycled brand reacted twice to the
        // second death, the loss would be three times the chain damage.
        Assert.Equal(Full - 2f * chainDamage, neighbour.currentHealth, 2);
    }

    [Fact]
    public void A_brand_that_ran_out_sets_off_nothing_and_branding_again_reuses_it_without_allocating()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var at = arena.At + new Vector2(10f, 0f);
        var first = arena.Spawn(at, health: 10f);
        var neighbour = arena.Spawn(at + new Vector2(0f, 2f));
        arena.Host.Frames();
        Assert.Equal(1, open.ApplyBrand(first));
        // Longer than a brand lasts, so it lapses while its rival is still alive.
        arena.Host.Seconds(6.2f);
        Assert.False(first.GetComponent<OpenSourceBrand>()!.IsBranded);

        var before = ThreadAllocations.Begin();
        var branded = open.ApplyBrand(first);
        var bytes = ThreadAllocations.Since(before);
        Assert.Equal((1, 0L), (branded, bytes));
        arena.Host.Seconds(6.2f);

        first.TakeDamage(1000f, false);
        arena.Host.Seconds(0.6f);
        // The neighbour is near enough for a chain and 0.6 s is longer than its interval, so full
        // health means that the lapsed brand set off none, even after being renewed once.
        Assert.Equal(Full, neighbour.currentHealth);
    }

    [Fact]
    public void The_shock_takes_a_whole_crowd_breaks_a_boss_shield_and_slows_it_but_never_brands_a_boss()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        var boss = arena.Spawn(arena.At + new Vector2(0f, 12f), boss: true, shield: true);
        var crowd = new List<EnemyUnit>();
        // Fills a grid of 15 columns and 10 rows, 5 units apart: x runs from -35 to 35 and y from
        // -21.5 to 23.5. The integer division i / 15 picks the row.
        for (var i = 0; i < 150; i++) crowd.Add(arena.Spawn(arena.At + new Vector2(-35f + (i % 15) * 5f, -24f + (i / 15) * 5f + 2.5f)));
        arena.Host.Frames();
        Assert.True(boss.HasUnbrokenShield);

        open.TryActivate();

        Assert.False(boss.HasUnbrokenShield);
        Assert.True(boss.SlowFactor < 1f);
        Assert.Null(boss.GetComponent<OpenSourceBrand>());
        Assert.All(crowd, e => Assert.True(e.SlowFactor < 1f));
        // The count equals the crowd alone: the boss is slowed and loses its shield but is not
        // counted as branded.
        Assert.Equal(150, open.LastBrandCount);
    }

    [Fact]
    public void A_shock_with_nobody_to_brand_says_so()
    {
        using var arena = SkillArena.Start();
        var open = arena.Ready<SkillOpenSource>();
        open.TryActivate();
        Assert.Single(arena.Popups(SkillOpenSource.NothingBrandedText));
    }

    /// <summary>
    /// The limit itself does not double: a price of 50 gives a factor of 1 and 51 gives 2. The 50
    /// in the damage formula below is the skill's base damage and has nothing to do with the price
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(51f, 2f)]
    public void Price_impact_doubles_only_above_a_price_of_fifty(float price, float factor)
    {
        using var arena = SkillArena.Start();
        var impact = arena.Ready<SkillPriceImpact>();
        var rival = arena.Spawn(arena.At + new Vector2(4f, 0f), price: price);
        arena.Host.Frames();

        impact.TryActivate();

        Assert.Equal(Full - factor * (50f + arena.Player.GetFinalDamage()), rival.currentHealth, 2);
    }

    [Fact]
    public void Token_flood_fires_twenty_four_pooled_shots_fifteen_degrees_apart_from_plus_x()
    {
        using var arena = SkillArena.Start();
        var flood = arena.Ready<SkillTokenFlood>();
        var before = ActiveShots();

        flood.TryActivate();

        // Shots already in flight before the cast are taken out, so that only the skill's own are
        // counted.
        var shots = ActiveShots().Except(before).ToList();
        Assert.Equal(24, shots.Count);
        // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder moves that to 0 to
        // 360, so -15 becomes 345. Sorted, shot i must then lie at 15 × i, from 0 up to 345.
        var angles = shots.Select(s => (MathF.Atan2(s.Direction.Y, s.Direction.X) * 180f / MathF.PI + 360f) % 360f).OrderBy(a => a).ToArray();
        for (var i = 0; i < 24; i++) Assert.Equal(15f * i, angles[i], 2);
        Assert.All(shots, s => Assert.False(s.HasSplash));
        Assert.All(shots, s => Assert.Equal(15f + arena.Player.GetFinalDamage(), s.Damage, 3));
    }

    /// <summary>
    /// Collects the shots now in flight. A pooled shot at rest still exists as an object, so the
    /// filter goes by whether its game object is active.
    /// </summary>
    private static List<Projectile> ActiveShots()
    {
        var all = new List<Projectile>();
        GameObject.FindAll(all);
        return all.Where(p => p.GameObject.ActiveInHierarchy).ToList();
    }
}
