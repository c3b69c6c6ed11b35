/*
 * Tests how one enemy devours another through DistillTransfer, and what follows from it:
 * starvation, promotion to elite, demotion, evolution into a boss, and hunting. Most tests place
 * two enemies, call DistillTransfer by hand and compare capability and health on both sides
 * without advancing time. The later ones run the host, so that elites, neighbours and wanderers
 * start devouring on their own. Static GameManager and Enemy events are subscribed inside tests
 * and released in finally blocks, so a failed assertion cannot leak a handler into the next test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using Xunit;
using static NimbrelGame.Tests.Enemy.EnemyMovementTests;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>Devouring: the transfer, starvation, elites and evolution.</summary>
public sealed class EnemyDevourTests
{
    /// <summary>
    /// These enemies keep their place only while no frames run or when register is false, which
    /// leaves them without a target. A registered RangedAttack enemy farther than 5 units from the
    /// player walks towards it.
    /// </summary>
    private static EnemyUnit Still(EnemyArena arena, float capability, Vector3 position, float health = 20f, bool register = true)
        => arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, capability, health: health), position, register);

    /// <summary>
    /// With a ratio of 0.2, capability moves 20 × 0.2 = 4 and health moves 10 × 0.2 = 2. The
    /// devourer's maximum health rises together with its current health, from 30 to 32, while
    /// BaseCapability stays at 40 as the reference for what it started with.
    /// </summary>
    [Fact]
    public void A_devour_moves_a_fifth_of_capability_and_health_and_resizes_both()
    {
        using var arena = EnemyArena.Start();
        var devourer = Still(arena, 40f, new Vector3(30f, 0f, 0f), health: 30f);
        var prey = Still(arena, 20f, new Vector3(31f, 0f, 0f), health: 10f);
        var preyScale = prey.Transform.LocalScale.X;

        Assert.True(devourer.DistillTransfer(prey, GameConfig.DistillCapTransferRatio));
        Assert.Equal((44f, 16f), (devourer.RuntimeCapability, prey.RuntimeCapability));
        Assert.Equal(4f, devourer.DevouredCapability, 4);
        Assert.Equal(1, devourer.DistillCount);
        Assert.Equal((32f, 32f, 8f), (devourer.currentHealth, devourer.RuntimeMaxHealth, prey.currentHealth));
        Assert.True(prey.Transform.LocalScale.X < preyScale);
        Assert.Equal(40f, devourer.BaseCapability);
    }

    /// <summary>
    /// A fifth of 1.1 would leave 0.88 health, so the drain is held at a floor of 1. Capability
    /// falls only from 20 to 16, well above 1, so the starvation rule stays out of this case.
    /// </summary>
    [Fact]
    public void Devouring_never_leaves_the_prey_below_one_health()
    {
        using var arena = EnemyArena.Start();
        var devourer = Still(arena, 40f, new Vector3(30f, 0f, 0f));
        var prey = Still(arena, 20f, new Vector3(31f, 0f, 0f), health: 1.1f);
        Assert.True(devourer.DistillTransfer(prey, 0.2f));
        Assert.Equal(1f, prey.currentHealth);
        Assert.False(prey.IsDead);
    }

    /// <summary>
    /// Capability drops from 1.2 to 0.96, which is below 1, so the prey dies and its remainder
    /// moves too: 0.24 + 0.96 = 1.2 in all. Health goes 20 + 2 + 8 = 30. The death must not raise
    /// OnEnemyKilled, because the player did not cause it.
    /// </summary>
    [Fact]
    public void A_prey_drained_below_capability_one_is_consumed_without_any_credit_to_the_player()
    {
        using var arena = EnemyArena.Start();
        var kills = 0;
        Action<GameObject> onKilled = _ => kills++;
        GameManager.OnEnemyKilled += onKilled;
        try
        {
            var devourer = Still(arena, 40f, new Vector3(30f, 0f, 0f));
            var prey = Still(arena, 1.2f, new Vector3(31f, 0f, 0f), health: 10f);
            Assert.True(devourer.DistillTransfer(prey, 0.2f));

            Assert.True(prey.IsDead);
            Assert.Equal(0, kills);
            Assert.Equal(41.2f, devourer.RuntimeCapability, 3);
            Assert.Equal(1.2f, devourer.DevouredCapability, 3);
            // A fifth of its health, then the 8 it still had.
            Assert.Equal(30f, devourer.currentHealth, 3);
            Assert.Equal(30f, devourer.RuntimeMaxHealth, 3);
            Assert.DoesNotContain(prey, arena.KillLine.GetActiveEnemies());
        }
        finally
        {
            GameManager.OnEnemyKilled -= onKilled;
        }
    }

    [Fact]
    public void An_immune_prey_that_survives_starvation_gives_the_devourer_only_what_it_lost()
    {
        using var arena = EnemyArena.Start();
        var devourer = Still(arena, 40f, new Vector3(30f, 0f, 0f));
        var prey = Still(arena, 1.2f, new Vector3(31f, 0f, 0f), health: 10f);
        prey.IsDemoFraudActive = true;

        Assert.True(devourer.DistillTransfer(prey, 0.2f));

        // The fifth of its health and capability moved; the killing blow was refused, so nothing more.
        Assert.False(prey.IsDead);
        Assert.Equal(8f, prey.currentHealth, 3);
        Assert.Equal(0.96f, prey.RuntimeCapability, 3);
        Assert.Equal((22f, 22f), (devourer.currentHealth, devourer.RuntimeMaxHealth));
        Assert.Equal(40.24f, devourer.RuntimeCapability, 3);
        Assert.Equal(0.24f, devourer.DevouredCapability, 3);

        // Once the shield drops, the next devour consumes it whole, and the total is what it had.
        prey.IsDemoFraudActive = false;
        // The second bite starts from 0.96 capability and 8 health. Whatever the split between
        // bite and remainder, the devourer ends at 40.24 + 0.96 = 41.2 and 22 + 8 = 30, the same
        // totals as when an unprotected prey is consumed in one go.
        Assert.True(devourer.DistillTransfer(prey, 0.2f));
        Assert.True(prey.IsDead);
        Assert.Equal(30f, devourer.currentHealth, 3);
        Assert.Equal(41.2f, devourer.RuntimeCapability, 3);
    }

    /// <summary>
    /// Refusals are return values, not exceptions, even for null or the devourer itself. The order
    /// matters: b must lose capability to a before it counts as drained, and a must be refused the
    /// elite before the elite feeds on a. The last call shows that even an elite cannot devour a
    /// dead enemy.
    /// </summary>
    [Fact]
    public void Drained_enemies_bosses_elites_and_the_dead_are_refused()
    {
        using var arena = EnemyArena.Start();
        var a = Still(arena, 40f, new Vector3(10f, 0f, 0f));
        var b = Still(arena, 40f, new Vector3(12f, 0f, 0f));
        Assert.False(a.DistillTransfer(a, 0.2f));
        Assert.False(a.DistillTransfer(null, 0.2f));

        var boss = arena.Spawn(EnemyArena.Data(40f, 30f, boss: true), new Vector3(-10f, 0f, 0f));
        Assert.False(a.DistillTransfer(boss, 0.2f));

        Assert.True(a.DistillTransfer(b, 0.2f));
        Assert.False(b.DistillTransfer(a, 0.2f)); // b is drained now

        var elite = Still(arena, 100f, new Vector3(0f, 10f, 0f));
        elite.PromoteToElite();
        Assert.False(a.DistillTransfer(elite, 0.2f));
        Assert.True(elite.DistillTransfer(a, 0.2f)); // an elite may devour anyone

        b.TakeDamage(1000f, false);
        Assert.False(elite.DistillTransfer(b, 0.2f));
    }

    /// <summary>
    /// The transfer brings 70 + 50 × 0.2 = 80, so reaching the threshold exactly is enough. Health
    /// first grows from 20 to 22 and is then doubled to 44, which shows that the bonus applies
    /// after the transfer.
    /// </summary>
    [Fact]
    public void Reaching_capability_eighty_makes_an_elite_with_doubled_health_once()
    {
        using var arena = EnemyArena.Start();
        var devourer = Still(arena, 70f, new Vector3(30f, 0f, 0f), health: 20f);
        var prey = Still(arena, 50f, new Vector3(31f, 0f, 0f), health: 10f);
        var popups = new List<string>();
        // Kept in a variable so that the same delegate instance can be removed in the finally
        // block; a second, identical lambda would not match it.
        Action<string, Vector3, Nimbrel.Engine.Color, int> onPopup = (text, _, _, _) => popups.Add(text);
        GameManager.OnShowPopup += onPopup;
        try
        {
            Assert.True(devourer.DistillTransfer(prey, 0.2f));
        }
        finally
        {
            GameManager.OnShowPopup -= onPopup;
        }

        Assert.True(devourer.IsElite);
        Assert.Equal(80f, devourer.RuntimeCapability, 3);
        Assert.Equal((44f, 44f), (devourer.currentHealth, devourer.RuntimeMaxHealth));
        Assert.Contains("⚠ 测试敌人 能力膨胀 · 觉醒体", popups);
        Assert.Equal(new Nimbrel.Engine.Color(1f, 0.55f, 0.1f, 1f), devourer.GetComponent<EnemyHealthBar>()!.NameText!.Color);

        // Demoted and promoted again: no second bonus.
        devourer.DemoteFromElite();
        Assert.False(devourer.IsElite);
        // The promotion bonus belongs to the enemy's lifetime, not to each promotion. If it were
        // paid again, the maximum would read 88 here.
        devourer.PromoteToElite();
        Assert.Equal(44f, devourer.RuntimeMaxHealth);
    }

    /// <summary>
    /// The victim loses 90 × 0.2 = 18 and falls to 72, under the elite threshold. Demotion also
    /// clears its HuntTarget. Both are promoted by hand first, because an ordinary enemy may not
    /// devour an elite.
    /// </summary>
    [Fact]
    public void An_elite_drained_below_eighty_by_another_elite_is_demoted()
    {
        using var arena = EnemyArena.Start();
        var hunter = Still(arena, 150f, new Vector3(30f, 0f, 0f));
        var victim = Still(arena, 90f, new Vector3(31f, 0f, 0f));
        hunter.PromoteToElite();
        victim.PromoteToElite();
        Assert.True(hunter.DistillTransfer(victim, 0.2f));
        Assert.False(victim.IsElite);
        Assert.Null(victim.HuntTarget);
    }

    /// <summary>
    /// Evolution needs both high capability and enough devoured. The first bite gives 245 + 8 = 253
    /// but only 8 devoured. Each further bite takes a fifth of what is left: 6.4, 5.12, 4.096 and
    /// about 3.28, for totals of 14.4, 19.52, 23.62 and 26.89. With a minimum of 25, the fifth bite
    /// therefore triggers it.
    /// </summary>
    [Fact]
    public void Capability_250_with_25_devoured_evolves_into_a_boss_that_chases_and_casts_its_tier_skills()
    {
        using var arena = EnemyArena.Start();
        var appeared = new List<EnemyUnit>();
        var removed = new List<EnemyUnit>();
        Action<EnemyUnit> onAppeared = appeared.Add;
        Action<EnemyUnit> onRemoved = removed.Add;
        EnemyUnit.OnEvolvedBossAppeared += onAppeared;
        EnemyUnit.OnEvolvedBossRemoved += onRemoved;
        try
        {
            var devourer = Still(arena, 245f, new Vector3(30f, 0f, 0f), health: 100f);
            var prey = Still(arena, 40f, new Vector3(31f, 0f, 0f), health: 100f, register: false);

            // Capability 253 after the first bite, but only 8 devoured: an elite, not yet evolved.
            Assert.True(devourer.DistillTransfer(prey, 0.2f));
            Assert.True(devourer.IsElite);
            Assert.False(devourer.HasEvolved);
            while (devourer.DevouredCapability < GameConfig.EvolveBossDevouredMin)
            {
                var hadEvolved = devourer.HasEvolved;
                Assert.True(devourer.DistillTransfer(prey, 0.2f));
                // No bite may start on an already evolved devourer, which pins evolution to the
                // very bite that crosses the minimum and not an earlier one.
                Assert.False(hadEvolved);
            }

            Assert.True(devourer.HasEvolved);
            Assert.Equal(new[] { devourer }, appeared);
            Assert.Contains(devourer, EnemyUnit.EvolvedBossRegistry);
            // An evolved enemy is tracked by HasEvolved and EvolvedBossRegistry while IsBoss stays
            // false, so code that tests only IsBoss does not see it.
            Assert.False(devourer.IsBoss);
            Assert.Equal(devourer.currentHealth, devourer.RuntimeMaxHealth);

            // It comes for the player at 1.1 × its speed (the tier skills fire alongside).
            arena.Host.Frames(1);
            var before = devourer.Transform.Position.X;
            arena.Host.Seconds(0.5f);
            Assert.Equal(Speed * 1.1f * 0.5f, before - devourer.Transform.Position.X, 3);

            // Death must undo the registration as well: the removed event fires once and the
            // static registry lets go of the enemy.
            devourer.TakeDamage(1e6f, false);
            Assert.Equal(new[] { devourer }, removed);
            Assert.DoesNotContain(devourer, EnemyUnit.EvolvedBossRegistry);
        }
        finally
        {
            EnemyUnit.OnEvolvedBossAppeared -= onAppeared;
            EnemyUnit.OnEvolvedBossRemoved -= onRemoved;
        }
    }

    /// <summary>
    /// Has to equal the constant of the same name in EnemyMovementTests, since Moving gives enemies
    /// that speed and the distances expected here are computed from this one.
    /// </summary>
    private const float Speed = 2f;

    /// <summary>
    /// Destroying the object bypasses TakeDamage, so the registry must also be cleaned up on this
    /// path. The frame after Destroy gives the engine time to carry it out. EvolveIntoBoss is
    /// called directly and does not ask for any devoured capability.
    /// </summary>
    [Fact]
    public void An_evolved_enemy_whose_object_is_destroyed_leaves_the_registry()
    {
        using var arena = EnemyArena.Start();
        var evolved = Still(arena, 300f, new Vector3(30f, 0f, 0f), health: 100f);
        evolved.EvolveIntoBoss();
        Assert.Contains(evolved, EnemyUnit.EvolvedBossRegistry);
        GameObject.Destroy(evolved.GameObject);
        arena.Host.Frames(1);
        Assert.DoesNotContain(evolved, EnemyUnit.EvolvedBossRegistry);
    }

    /// <summary>
    /// The prey lies 5 units from the elite and the other enemy 20, so only the first is in biting
    /// range. Both are spawned unregistered, to leave them without a target, and then listed by
    /// hand, because the elite finds prey through the kill line.
    /// </summary>
    [Fact]
    public void An_elite_ignores_the_player_and_hunts_the_nearest_prey_within_reach()
    {
        using var arena = EnemyArena.Start();
        var elite = arena.Spawn(Moving(EnemyBehaviorType.DirectCharge, 120f, health: 100f), new Vector3(20f, 0f, 0f));
        elite.PromoteToElite();
        // Prey without a target of their own stand still (but are listed, so they can be found).
        var prey = Still(arena, 30f, new Vector3(25f, 0f, 0f), register: false);
        var farther = Still(arena, 30f, new Vector3(20f, 20f, 0f), register: false);
        arena.KillLine.RegisterEnemy(prey);
        arena.KillLine.RegisterEnemy(farther);

        arena.Host.Frames(1);
        Assert.Same(prey, elite.HuntTarget);
        Assert.True(prey.RuntimeCapability < 30f, "prey within 6 units is bitten at once");
        Assert.Equal(30f, farther.RuntimeCapability);

        // It walks at the prey (away from the player at the origin) and stops 1.2 units short.
        arena.Host.Seconds(3f);
        Assert.True(elite.Transform.Position.X > 20f);
        Assert.InRange(Vector3.Distance(elite.Transform.Position, prey.Transform.Position), 1.1f, 1.3f);
    }

    /// <summary>
    /// The clock is read on both sides of each deadline: nothing at 3.9 s, a skill by 4.1 s, and
    /// the next one awaited between 10.8 s and 11.3 s, around 4 + 7 = 11 s. The distance check
    /// allows 3.9 × 2 × 0.71 ≈ 5.5 units, just above the wander speed of seven tenths; a full
    /// charge would cover 7.8.
    /// </summary>
    [Fact]
    public void A_lone_elite_wanders_and_fires_an_elite_skill_four_seconds_in_then_every_seven()
    {
        using var arena = EnemyArena.Start();
        var elite = arena.Spawn(Moving(EnemyBehaviorType.DirectCharge, 120f, health: 100f), new Vector3(20f, 0f, 0f));
        elite.PromoteToElite();
        var shots = new List<BossProjectile>();
        int CountShots()
        {
            // Emptied before each scan, so that the list holds only the shots found now and the
            // name check below looks at the same set that was counted.
            shots.Clear();
            GameObject.FindAll(shots);
            return shots.Count;
        }

        arena.Host.Seconds(3.9f);
        Assert.Equal(0, CountShots());
        // Wandering, not charging: it has not come 3.9 × 2 units closer to the player.
        Assert.True(elite.Transform.Position.Length() > 20f - 3.9f * 2f * 0.71f);
        arena.Host.Seconds(0.2f);
        var first = CountShots();
        Assert.Contains(first, new[] { 1, 5 }); // a tool call or a salvo
        Assert.All(shots, s => Assert.Contains(s.GameObject.Name, new[] { EnemyUnit.ToolShotName, EnemyUnit.SalvoShotName }));
        arena.Host.Seconds(6.7f);
        Assert.True(arena.Host.Until(() => CountShots() > 0, 0.5f));
    }

    /// <summary>
    /// IsBoss alone must not freeze an enemy. It covers 2 × 0.5 = 1 unit towards the player, its
    /// plain move speed without the 1.1 factor of an evolved enemy.
    /// </summary>
    [Fact]
    public void A_boss_without_its_encounter_layer_moves_by_its_own_behaviour()
    {
        using var arena = EnemyArena.Start();
        var data = EnemyArena.Data(40f, 30f, boss: true);
        data.moveSpeed = Speed;
        var boss = arena.Spawn(data, new Vector3(20f, 0f, 0f));
        arena.Host.Frames(1);
        var before = boss.Transform.Position.X;
        arena.Host.Seconds(0.5f);
        Assert.Equal(Speed * 0.5f, before - boss.Transform.Position.X, 3);
    }

    /// <summary>
    /// Nothing calls DistillTransfer here; the enemies' own random checks do. Twenty seconds leave
    /// room for about seven checks each, so a streak of failed draws is unlikely to fail the test.
    /// The wait ends at the first devour, which makes the one with a zero count the victim.
    /// </summary>
    [Fact]
    public void Neighbours_devour_each_other_now_and_then_and_the_devoured_one_then_rushes()
    {
        using var arena = EnemyArena.Start();
        var a = Still(arena, 40f, new Vector3(20f, 0f, 0f));
        var b = Still(arena, 40f, new Vector3(20f, 3f, 0f));
        Assert.True(arena.Host.Until(() => a.DistillCount + b.DistillCount > 0, 20f));
        // Each check is a 45 % draw every 2 ± 0.6 s; once drained, the victim can no longer devour back.
        var victim = a.DistillCount > 0 ? b : a;
        Assert.True(victim.RuntimeCapability < victim.BaseCapability);
        arena.Host.Seconds(10f);
        Assert.Equal(0, victim.DistillCount);
    }

    /// <summary>
    /// Contact drives this devour, so colliders and dynamic bodies are added by hand and the two
    /// start 0.3 units apart, overlapping. The bumped enemy is unregistered and has no target to
    /// walk to. At 0.5 s the one-second cooldown still blocks a second bite.
    /// </summary>
    [Fact]
    public void A_wanderer_bumping_into_another_enemy_devours_it_at_most_once_a_second()
    {
        using var arena = EnemyArena.Start();
        var wanderer = arena.Spawn(Moving(EnemyBehaviorType.Wander, 40f), new Vector3(20f, 0f, 0f));
        var bumped = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, 40f), new Vector3(20.3f, 0f, 0f), register: false);
        foreach (var e in new[] { wanderer, bumped })
        {
            e.GameObject.AddComponent<CircleCollider2D>();
            e.GameObject.AddComponent<Rigidbody2D>().BodyType = BodyType.Dynamic;
            e.ApplyDynamicScale();
        }

        arena.Host.Frames(2);
        Assert.Equal(1, wanderer.DistillCount);
        Assert.True(bumped.RuntimeCapability < 40f);
        arena.Host.Seconds(0.5f);
        Assert.Equal(1, wanderer.DistillCount);
        // Bumped into again once the cooldown is over, the wanderer hears the contact and feeds again.
        arena.Host.Seconds(0.6f);
        // Put back on top of the wanderer to bring about a new contact, since the two may have
        // drifted apart during the 1.1 s that have passed.
        bumped.Transform.Position = wanderer.Transform.Position + new Vector3(0.3f, 0f, 0f);
        arena.Host.Frames(2);
        Assert.Equal(2, wanderer.DistillCount);
    }
}
