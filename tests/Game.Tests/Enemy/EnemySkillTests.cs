/*
 * Checks special skills from the cast to the end of their effect, on the caster, its summons, its
 * shots and the player. A freshly spawned caster casts on its first frame, so most tests set up
 * data, target and popup recorder first, run one frame, then look at the result. Tests that need
 * control over the moment spawn a caster with no skill and call CastSkill themselves. Time is then
 * advanced to just before and just after an expected end, which pins durations without depending
 * on an exact frame. Shots are pooled, so a spent one is recognised by its IsDestroyed flag.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;
using static NimbrelGame.Tests.Enemy.EnemyMovementTests;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>Special skills: their cooldowns, what they do to the caster and the player, and how they end.</summary>
public sealed partial class EnemySkillTests
{
    /// <summary>Records the hub's popups while alive.</summary>
    private sealed class Popups : IDisposable
    {
        /// <summary>
        /// Kept in a field so that Dispose removes the very delegate that was added. The event is
        /// static: a handler left behind would go on recording during later tests.
        /// </summary>
        private readonly Action<string, Vector3, Color, int> _handler;

        public Popups()
        {
            _handler = (text, position, _, _) => Shown.Add((text, position));
            GameManager.OnShowPopup += _handler;
        }

        public List<(string Text, Vector3 Position)> Shown { get; } = new();

        /// <summary>
        /// Matches the whole text exactly, so "-5" is not found in "-50".
        /// </summary>
        public bool Has(string text) => Shown.Exists(p => p.Text == text);

        public void Dispose() => GameManager.OnShowPopup -= _handler;
    }

    /// <summary>
    /// The defaults give the numbers the tests below rely on: capability 40, with a price of 30 and
    /// a health of 20 coming from Moving.
    /// </summary>
    private static EnemyData Caster(EnemySpecialSkill skill, EnemyBehaviorType behaviour = EnemyBehaviorType.RangedAttack,
        float capability = 40f)
        => Moving(behaviour, capability, skill: skill);

    /// <summary>Gives the test player a body, a collider and the hit gate, as the real player has.</summary>
    private static PlayerController ArmPlayer(EnemyArena arena)
    {
        var obj = arena.Player.GameObject;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return obj.AddComponent<PlayerController>();
    }

    /// <summary>
    /// The cooldown is read without running a frame, so no cast takes place. The None row pins the
    /// value of an enemy without a skill, 5 s.
    /// </summary>
    [Theory]
    [InlineData(EnemySpecialSkill.FakeBenchmark, 6f)]
    [InlineData(EnemySpecialSkill.NextGenPreview, 8f)]
    [InlineData(EnemySpecialSkill.DemoFraud, 8f)]
    [InlineData(EnemySpecialSkill.SummonMinions, 10f)]
    [InlineData(EnemySpecialSkill.Throttle, 8f)]
    [InlineData(EnemySpecialSkill.Queue, 6f)]
    [InlineData(EnemySpecialSkill.PriceAdjust, 9f)]
    [InlineData(EnemySpecialSkill.BrandShield, 5f)]
    [InlineData(EnemySpecialSkill.ClosedSourceShield, 5f)]
    [InlineData(EnemySpecialSkill.Deadlock, 7f)]
    [InlineData(EnemySpecialSkill.CodeReuse, 10f)]
    [InlineData(EnemySpecialSkill.ToolCall, 5f)]
    [InlineData(EnemySpecialSkill.EnergySalvo, 5f)]
    [InlineData(EnemySpecialSkill.None, 5f)]
    public void Each_skill_has_its_cooldown(EnemySpecialSkill skill, float seconds)
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Caster(skill), new Vector3(3f, 0f, 0f), register: false);
        Assert.Equal(seconds, enemy.GetSkillCooldown());
    }

    [Fact]
    public void A_fresh_enemy_casts_on_its_first_frame_and_again_after_its_cooldown()
    {
        using var arena = EnemyArena.Start();
        using var popups = new Popups();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.FakeBenchmark), new Vector3(3f, 0f, 0f));
        arena.Host.Frames(1);
        // The heal of 5 is not clamped to the maximum: 20 becomes 25, and the next cast makes it
        // 30.
        Assert.Equal(25f, enemy.currentHealth); // above the maximum of 20
        Assert.Contains(popups.Shown, p => p.Text == "虚假基准! 恢复生命" && p.Position == enemy.Transform.Position + Vector3.UnitY);

        // 5.9 s is still short of the 6 s cooldown; the further 0.2 s passes it, so exactly one
        // more heal is expected.
        arena.Host.Seconds(5.9f);
        Assert.Equal(25f, enemy.currentHealth);
        arena.Host.Seconds(0.2f);
        Assert.Equal(30f, enemy.currentHealth);
    }

    [Fact]
    public void A_skill_tint_gives_way_to_the_kill_state_tint_when_it_ends()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.FakeBenchmark), new Vector3(3f, 0f, 0f));
        var sprite = enemy.GetComponent<SpriteRenderer>()!;
        arena.Host.Frames(1);
        Assert.Equal(new Color(1f, 0.84f, 0f, 1f), sprite.Color);

        // The state changes meanwhile; the restore shows the new state's tint.
        arena.Player.SetLevel(8);
        arena.KillLine.ForceRefreshAll();
        // Just over the two seconds the gold tint lasts, and well before the next cast at 6 s,
        // which would turn the sprite gold again.
        arena.Host.Seconds(2.1f);
        Assert.Equal(EnemyUnit.TintFor(enemy.KillState, enemy.data!.spriteColor), sprite.Color);
    }

    [Fact]
    public void An_enemy_with_an_authored_picture_returns_to_its_untinted_picture()
    {
        using var arena = EnemyArena.Start();
        var data = Caster(EnemySpecialSkill.FakeBenchmark);
        // With a picture of its own the body is not tinted by kill state, so the colour to go back
        // to is plain white. The picture must be set before the spawn.
        data.combatSprite = SpriteFactory.CreateRadialSprite(128, 100f);
        var enemy = arena.Spawn(data, new Vector3(3f, 0f, 0f));
        var sprite = enemy.GetComponent<SpriteRenderer>()!;
        arena.Host.Frames(1);
        Assert.Equal(new Color(1f, 0.84f, 0f, 1f), sprite.Color);
        arena.Host.Seconds(2.1f);
        Assert.Equal(Color.White, sprite.Color);
    }

    [Fact]
    public void A_slowdown_enemy_never_casts_while_it_walks_its_own_row_but_does_once_drained()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Moving(EnemyBehaviorType.Slowdown, skill: EnemySpecialSkill.FakeBenchmark), new Vector3(30f, 0f, 0f));
        // Ten seconds exceed the 6 s cooldown, so an unchanged health of 20 proves that no cast
        // happened, not even the usual one on the first frame.
        arena.Host.Seconds(10f);
        Assert.Equal(20f, enemy.currentHealth);

        var devourer = arena.Spawn(Moving(EnemyBehaviorType.DirectCharge, capability: 50f), new Vector3(-30f, 0f, 0f));
        Assert.True(devourer.DistillTransfer(enemy, 0.2f));
        // Read after the transfer, so that whatever the drain did to health is not mistaken for
        // part of the heal.
        var drained = enemy.currentHealth;
        // Its cooldown was held at 3 s by the slowdown row; drained, it counts down and casts.
        arena.Host.Seconds(3.1f);
        Assert.Equal(drained + EnemyUnit.FakeBenchmarkHeal, enemy.currentHealth);
    }

    [Fact]
    public void Demo_fraud_shrugs_off_ordinary_damage_for_a_moment_but_not_an_execution()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.DemoFraud), new Vector3(3f, 0f, 0f));
        arena.Host.Frames(1);
        Assert.True(enemy.IsDemoFraudActive);
        // While the effect lasts, ordinary damage is refused outright: the call returns false and
        // health stays at 20. Once 1.5 s have passed, the same hit takes 5.
        Assert.False(enemy.TakeDamage(5f, false));
        Assert.Equal(20f, enemy.currentHealth);

        arena.Host.Seconds(1.5f);
        Assert.False(enemy.IsDemoFraudActive);
        enemy.TakeDamage(5f, false);
        Assert.Equal(15f, enemy.currentHealth);

        // A second caster is needed because the first one's effect has run out. Its weak
        // capability of 10 keeps it out of the EliteSurvivor state, which the check below confirms
        // before the execution is tried.
        var other = arena.Spawn(Caster(EnemySpecialSkill.DemoFraud, capability: 10f), new Vector3(-3f, 0f, 0f));
        arena.Host.Frames(1);
        Assert.True(other.IsDemoFraudActive);
        Assert.NotEqual(EnemyKillState.EliteSurvivor, other.KillState);
        Assert.True(other.TakeDamage(1f, isExecution: true));
    }

    [Fact]
    public void Next_gen_preview_boosts_capability_and_later_divides_what_it_then_has()
    {
        using var arena = EnemyArena.Start();
        // Spawned without a skill, so the only boost is the one cast by hand and its 8 s start at
        // a known moment.
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.None, capability: 40f), new Vector3(3f, 0f, 0f));
        var prey = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, capability: 20f), new Vector3(3f, 2f, 0f), register: false);
        arena.Host.Frames(1);
        enemy.CastSkill(EnemySpecialSkill.NextGenPreview);
        Assert.Equal(50f, enemy.RuntimeCapability, 3);

        // The transfer takes a share of the prey's capability: 20 × 0.2 = 4, so 50 becomes 54.
        // When the boost ends the whole sum is divided, 54 / 1.25 = 43.2, so the 4 gained
        // meanwhile shrinks to 3.2.
        Assert.True(enemy.DistillTransfer(prey, 0.2f)); // +4
        arena.Host.Seconds(7.9f);
        Assert.Equal(54f, enemy.RuntimeCapability, 3);
        arena.Host.Seconds(0.15f);
        Assert.Equal(54f / 1.25f, enemy.RuntimeCapability, 3);
    }

    // × 1.25 then ÷ 1.25 misses these in single precision, the first three landing below where they started.
    [Theory]
    [InlineData(13.200001f, 1)] // 11 × 1.2
    [InlineData(13.22f, 1)]
    [InlineData(15.11f, 2)]
    [InlineData(95f, 2)]
    public void Next_gen_preview_on_an_enemy_left_alone_ends_exactly_where_it_started(float capability, int casts)
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.None, capability: capability), new Vector3(3f, 0f, 0f));
        var prey = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, capability: 20f), new Vector3(3f, 2f, 0f), register: false);
        arena.Host.Frames(1);
        var before = enemy.RuntimeCapability;
        // With two casts the second comes 1 s after the first, while that boost still runs, so two
        // overlapping boosts have to unwind to the same start value.
        for (var i = 0; i < casts; i++)
        {
            enemy.CastSkill(EnemySpecialSkill.NextGenPreview);
            arena.Host.Seconds(1f);
        }
        // Proves that a boost is active before the wait; without it the equality below would also
        // hold if the skill did nothing.
        Assert.True(enemy.RuntimeCapability > before);

        arena.Host.Seconds(8.1f);

        // Compared without a tolerance on purpose. A result even one rounding step below the base
        // would fail the next check and could make the enemy count as drained, which the transfer
        // at the end rules out.
        Assert.Equal(before, enemy.RuntimeCapability);
        Assert.True(enemy.RuntimeCapability >= enemy.BaseCapability);
        Assert.True(enemy.DistillTransfer(prey, 0.2f)); // not taken for a drained enemy
    }

    [Fact]
    public void Price_adjust_raises_the_price_for_good_and_the_shield_skills_do_nothing()
    {
        using var arena = EnemyArena.Start();
        var trader = arena.Spawn(Caster(EnemySpecialSkill.PriceAdjust), new Vector3(3f, 0f, 0f));
        var shielded = arena.Spawn(Caster(EnemySpecialSkill.BrandShield), new Vector3(-3f, 0f, 0f));
        arena.Host.Frames(1);
        // Each cast multiplies the current price by 1.3: 30 becomes 39, and the cast after the 9 s
        // cooldown makes it 39 × 1.3 = 50.7. Nothing is taken back in between.
        Assert.Equal(39f, trader.RuntimePrice, 3);
        arena.Host.Seconds(9.1f);
        Assert.Equal(50.7f, trader.RuntimePrice, 2);

        // By now the shield caster has passed its 5 s cooldown as well, so repeated casts have
        // left shield, price and capability alone.
        Assert.False(shielded.HasUnbrokenShield);
        Assert.Equal(30f, shielded.RuntimePrice);
        Assert.Equal(40f, shielded.RuntimeCapability);
    }

    [Theory]
    [InlineData(EnemySpecialSkill.Throttle, -0.3f, 0f, "限流! 攻速降低")]
    [InlineData(EnemySpecialSkill.Queue, 0f, -0.2f, "排队! 移速降低")]
    [InlineData(EnemySpecialSkill.Deadlock, 0f, -0.8f, "死锁! 行动受阻")]
    public void Player_debuffs_last_three_seconds_and_are_undone_even_after_the_caster_died(
        EnemySpecialSkill skill, float attackSpeed, float moveSpeed, string text)
    {
        using var arena = EnemyArena.Start();
        using var popups = new Popups();
        var enemy = arena.Spawn(Caster(skill), new Vector3(3f, 0f, 0f));
        arena.Host.Frames(1);
        Assert.Equal(attackSpeed, arena.Player.AttackSpeedChange, 4);
        Assert.Equal(moveSpeed, arena.Player.MoveSpeedChange, 4);
        Assert.Contains(popups.Shown, p => p.Text == text && p.Position == arena.Player.Position + new Vector3(0f, 2f, 0f));

        // Far more than its 20 health, so the caster is dead for the rest of the debuff. The
        // give-back must therefore not depend on the caster's own updates.
        enemy.TakeDamage(1000f, false);
        arena.Host.Seconds(2.9f);
        Assert.Equal(attackSpeed, arena.Player.AttackSpeedChange, 4);
        // 2.9 s plus 0.2 s steps over the 3 s mark, and all three cooldowns are longer, so even a
        // living caster would not have cast again.
        arena.Host.Seconds(0.2f);
        Assert.Equal(0f, arena.Player.AttackSpeedChange, 4);
        Assert.Equal(0f, arena.Player.MoveSpeedChange, 4);
    }

    [Fact]
    public void A_throttle_on_the_real_player_lowers_its_attack_speed_and_gives_it_back()
    {
        using var arena = EnemyArena.Start();
        var stats = new GameObject("RealPlayer") { Tag = "Player" }.AddComponent<PlayerStats>();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.Throttle), new Vector3(3f, 0f, 0f), register: false);
        // The debuff goes to the caster's target, so this has to come before the first frame, when
        // the cast happens.
        enemy.SetTarget(stats.GameObject);
        var before = stats.AttackSpeed;
        arena.Host.Frames(1);
        Assert.Equal(before - 0.3f, stats.AttackSpeed, 4);
        arena.Host.Seconds(3.1f);
        Assert.Equal(before, stats.AttackSpeed, 4);
    }

    [Fact]
    public void A_throttle_is_still_given_back_when_the_player_was_switched_off_and_on_meanwhile()
    {
        using var arena = EnemyArena.Start();
        var stats = new GameObject("RealPlayer") { Tag = "Player" }.AddComponent<PlayerStats>();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.Throttle), new Vector3(3f, 0f, 0f), register: false);
        enemy.SetTarget(stats.GameObject);
        var before = stats.AttackSpeed;
        arena.Host.Frames(1);
        enemy.TakeDamage(1000f, false);
        // With the caster dead and the player inactive for a second, the timer may rest on neither
        // of them. In total 3.2 s pass, a little over the 3 s duration.
        stats.GameObject.SetActive(false);
        arena.Host.Seconds(1f);
        stats.GameObject.SetActive(true);
        arena.Host.Seconds(2.2f);
        Assert.Equal(before, stats.AttackSpeed, 4);
    }

    [Fact]
    public void A_deadlock_held_up_by_the_speed_floor_gives_back_only_what_it_took()
    {
        using var arena = EnemyArena.Start();
        var stats = new GameObject("RealPlayer") { Tag = "Player" }.AddComponent<PlayerStats>();
        var enemy = arena.Spawn(Caster(EnemySpecialSkill.Deadlock), new Vector3(3f, 0f, 0f), register: false);
        enemy.SetTarget(stats.GameObject);
        Assert.Equal(1f, stats.SpeedMultiplier);
        arena.Host.Frames(1);
        // 1 - 0.8 would be 0.2, but the floor holds the multiplier at 0.3, so only 0.7 was really
        // lost. Adding the full 0.8 back to 0.3 would leave the player at 1.1, faster than before.
        Assert.Equal(0.3f, stats.SpeedMultiplier, 4); // the floor, not 0.2
        arena.Host.Seconds(3.1f);
        Assert.Equal(1f, stats.SpeedMultiplier, 4);
    }

    [Fact]
    public void Summoned_minions_appear_around_the_caster_and_one_caster_keeps_at_most_six()
    {
        using var arena = EnemyArena.Start();
        using var popups = new Popups();
        var caster = arena.Spawn(Caster(EnemySpecialSkill.SummonMinions), new Vector3(20f, 20f, 0f));
        arena.Host.Frames(1);
        Assert.True(popups.Has("召唤小怪!"));

        var minions = LivingEnemies();
        // The list of living enemies includes the caster, which has to go before the summons are
        // counted.
        minions.Remove(caster);
        Assert.Equal(2, minions.Count);
        foreach (var minion in minions)
        {
            Assert.Equal(EnemyUnit.MinionObjectName, minion.GameObject.Name);
            Assert.Equal("账单小怪", minion.data!.displayName);
            Assert.Equal(EnemyUnit.MinionId, minion.data.enemyId);
            Assert.Equal(EnemyBehaviorType.Wander, minion.data.behaviorType);
            Assert.Equal((12f, 8f, 15f, 2.5f), (minion.RuntimeCapability, minion.RuntimePrice, minion.RuntimeMaxHealth, minion.RuntimeMoveSpeed));
            // Minions are placed about 1.5 units from the caster; the margin of 0.2 allows for
            // movement within the frame.
            Assert.InRange(Vector3.Distance(minion.Transform.Position, caster.Transform.Position), 1.3f, 1.7f);
            // The definition is one shared object, not a fresh one for each minion, so changing a
            // minion's data would change its siblings too.
            Assert.Same(caster.CreateMinionData(), minion.data);
            Assert.Same(arena.Player.GameObject, minion.Target);
            Assert.Contains(minion, arena.KillLine.GetActiveEnemies());
            Assert.Equal(EnemyUnit.BodyDiameter(12f, false) / minion.GetComponent<SpriteRenderer>()!.Sprite!.Size.X,
                minion.Transform.LocalScale.X, 3);
        }

        // Four more casts: never more than six of its own alive at once.
        for (var cast = 0; cast < 4; cast++)
        {
            // Two are alive already, so the counts run 4, 6, 6, 6: the last two casts add nothing.
            caster.CastSkill(EnemySpecialSkill.SummonMinions);
            Assert.InRange(caster.SummonedAlive, 2, EnemyUnit.MaxSummonsPerCaster);
        }
        Assert.Equal(EnemyUnit.MaxSummonsPerCaster, caster.SummonedAlive);
    }

    [Fact]
    public void Code_reuse_makes_one_copy_next_to_the_caster_from_the_split_definition()
    {
        using var arena = EnemyArena.Start();
        var data = Caster(EnemySpecialSkill.CodeReuse);
        // Set before the spawn, because the copy made on the first frame takes its object name and
        // its display name from it.
        data.displayName = "复用者";
        var caster = arena.Spawn(data, new Vector3(20f, 20f, 0f));
        arena.Host.Frames(1);

        var copies = LivingEnemies();
        copies.Remove(caster);
        var copy = Assert.Single(copies);
        Assert.Equal("Copy_复用者", copy.GameObject.Name);
        Assert.Same(caster.CreateSplitData(), copy.data);
        Assert.Equal("复用者(分身)", copy.data!.displayName);
        // The copy has 0.6 of the caster's capability: 40 × 0.6 = 24.
        Assert.Equal(24f, copy.RuntimeCapability, 3);
        var offset = copy.Transform.Position - new Vector3(20f, 20f, 0f);
        // The copy appears within one unit on either axis; the extra 0.1 covers its first
        // movement.
        Assert.InRange(offset.X, -1.1f, 1.1f);
        Assert.InRange(offset.Y, -1.1f, 1.1f);
    }

    [Fact]
    public void A_tool_call_shot_flies_at_the_player_and_hits_it_through_the_hit_gate()
    {
        using var arena = EnemyArena.Start();
        var controller = ArmPlayer(arena);
        using var popups = new Popups();
        var caster = arena.Spawn(Caster(EnemySpecialSkill.ToolCall, capability: 47f), new Vector3(4f, 0f, 0f));
        arena.Host.Frames(1);

        var shot = Assert.Single(Shots());
        Assert.Equal(EnemyUnit.ToolShotName, shot.GameObject.Name);
        // The damage is a fifth of the caster's capability, 47 × 0.2 = 9.4, rounded to a whole
        // number.
        Assert.Equal(9f, shot.damage); // 9.4 rounded
        // The shot starts one unit from the caster towards the player, at x = 3, and may already
        // have flown for one frame.
        Assert.InRange(shot.Transform.Position.X, 2.8f, 3.001f);

        Assert.True(arena.Host.Until(() => arena.Player.Hits > 0, 1f));
        Assert.Equal(9, arena.Player.DamageTaken);
        Assert.True(controller.IsInvincible);
        Assert.True(popups.Has("-9"));
        arena.Host.Frames(1);
        Assert.Empty(Shots());
        Assert.False(caster.IsDead);

        // Spent shots wait in the effect pool; the next cast flies the same object again.
        Assert.Equal(1, EffectPool.PooledCount(EnemyUnit.ToolShotName));
        // The wait covers a full 5 s cooldown. Part of it has passed during the first flight, so
        // the second cast must fall within it.
        Assert.True(arena.Host.Until(() => Shots().Count > 0, 5f));
        var again = Assert.Single(Shots());
        // Being the same object, the shot must have its spent flag cleared and its position set
        // anew, or Shots would skip it or the range below would fail.
        Assert.Same(shot, again);
        Assert.InRange(again.Transform.Position.X, 2.8f, 3.001f);
        Assert.Equal(0, EffectPool.PooledCount(EnemyUnit.ToolShotName));
    }

    [Fact]
    public void A_shot_passes_through_an_invincible_player_and_a_big_one_deals_at_most_fifteen()
    {
        using var arena = EnemyArena.Start();
        var controller = ArmPlayer(arena);
        controller.GrantInvincibility(0.5f);
        BossProjectile.Spawn("TestShot", new Vector3(-0.6f, 0f, 0f), new Vector2(6f, 0f), Color.White, 0.3f, 3, 0.2f, 40f, 3f);
        var heavy = BossProjectile.Spawn("TestShot", new Vector3(-4f, 0f, 0f), new Vector2(6f, 0f), Color.White, 0.3f, 3, 0.2f, 40f, 3f);
        // In 0.4 s both shots cover 2.4 units: the near one goes from -0.6 to 1.8, right across
        // the player, while the far one is only at -1.6. The invincibility of 0.5 s is still on at
        // this check.
        arena.Host.Seconds(0.4f);
        // The first went straight through; the second arrived after the invincibility and hit.
        Assert.Equal(0, arena.Player.DamageTaken);
        Assert.True(arena.Host.Until(() => heavy.IsDestroyed, 1f));
        Assert.Equal(BossProjectile.MaxDamage, arena.Player.DamageTaken);
        // One hit in total: the shot that passed through does not count later, when the
        // invincibility has ended.
        Assert.Equal(1, arena.Player.Hits);

        arena.Host.Seconds(3f);
        Assert.Empty(Shots()); // the one that missed is gone after its lifetime
    }

    [Fact]
    public void An_energy_salvo_fans_five_shots_around_the_aim()
    {
        using var arena = EnemyArena.Start();
        var caster = arena.Spawn(Caster(EnemySpecialSkill.EnergySalvo, capability: 40f), new Vector3(0f, 4f, 0f));
        arena.Host.Frames(1);

        var angles = new List<float>();
        foreach (var shot in Shots())
        {
            Assert.Equal(EnemyUnit.SalvoShotName, shot.GameObject.Name);
            // Each shot carries 0.15 of the caster's capability, 40 × 0.15 = 6.
            Assert.Equal(6f, shot.damage, 3);
            var d = shot.Transform.Position - caster.Transform.Position;
            Assert.InRange(new Vector2(d.X, d.Y).Length(), 0.99f, 1.2f);
            // Measured from straight down, the direction of the player, since the caster stands
            // above it. Doubling, rounding and halving snaps to the nearest half degree: 12.48
            // becomes 24.96, then 25, then 12.5.
            angles.Add(MathF.Round(MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI * 2f) / 2f);
        }
        // The search gives no order to rely on, so the angles are sorted before the comparison.
        angles.Sort();
        Assert.Equal(new[] { -25f, -12.5f, 0f, 12.5f, 25f }, angles);

        // Missed shots last three seconds, then wait in the pool.
        arena.Host.Seconds(2.9f);
        Assert.Equal(5, Shots().Count);
        arena.Host.Seconds(0.2f);
        Assert.Empty(Shots());
        Assert.Equal(5, EffectPool.PooledCount(EnemyUnit.SalvoShotName));
    }

    private static List<BossProjectile> Shots()
    {
        var shots = new List<BossProjectile>();
        GameObject.FindAll(shots);
        // A spent shot can still be found while it waits in the pool, so it is filtered out by its
        // flag and only shots in flight are returned.
        shots.RemoveAll(static s => s.IsDestroyed);
        return shots;
    }
}
