/*
 * Checks how an enemy takes damage, is executed, dies, is slowed and has its health overridden.
 * Tests start an EnemyArena, spawn enemies built by EnemyArena.Data, call the enemy's methods
 * directly and then read its state. Where reporting matters, a HubRecorder is created after the
 * arena and collects what GameManager's events announce. Those events are static, so the recorder
 * must be disposed; as a later using declaration it unsubscribes before the arena is torn down.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class EnemyCombatTests
{
    /// <summary>
    /// Collects hub events in arrival order, so a test can check both their content and their
    /// count. Without Dispose, the handlers would stay attached to the static events and keep the
    /// lists alive after the test.
    /// </summary>
    private sealed class HubRecorder : System.IDisposable
    {
        public readonly List<EnemyDefeatedEvent> Defeats = new();
        public readonly List<CombatDamageEvent> Damage = new();
        public readonly List<string> Popups = new();

        public HubRecorder()
        {
            GameManager.OnEnemyDefeatedDetailed += Defeats.Add;
            GameManager.OnCombatDamage += Damage.Add;
            GameManager.OnShowPopup += OnPopup;
        }

        private void OnPopup(string text, System.Numerics.Vector3 position, Color color, int size) => Popups.Add(text);

        public void Dispose()
        {
            // Removal works although Defeats.Add creates a new delegate here: delegates are equal
            // when target and method match, so the list instances must stay the same ones the
            // constructor subscribed, which readonly ensures.
            GameManager.OnEnemyDefeatedDetailed -= Defeats.Add;
            GameManager.OnCombatDamage -= Damage.Add;
            GameManager.OnShowPopup -= OnPopup;
        }
    }

    /// <summary>
    /// One point of damage against 500 health cannot kill, so the death must come from the
    /// execution flag. The second hit and the direct Execute return false on the dead enemy, and
    /// the single defeat, death callback and execution count show that they report nothing. An
    /// execution raises no damage event either.
    /// </summary>
    [Fact]
    public void A_killable_enemy_hit_with_the_execution_flag_is_executed_and_reported_once()
    {
        using var arena = EnemyArena.Start();
        using var hub = new HubRecorder();
        var enemy = arena.Spawn(EnemyArena.Data(capability: 10f, price: 40f, health: 500f));
        Assert.Equal(EnemyKillState.Killable, enemy.KillState);
        var deaths = 0;
        enemy.OnDeath += _ => deaths++;

        Assert.True(enemy.TakeDamage(1f, isExecution: true));
        Assert.False(enemy.TakeDamage(1f, isExecution: true));
        Assert.False(enemy.Execute(ExecutionSource.Skill, ExecutionRewardPolicy.Normal));

        var defeat = Assert.Single(hub.Defeats);
        Assert.True(defeat.WasExecuted);
        Assert.Equal(ExecutionSource.NormalCombat, defeat.Source);
        Assert.Equal(ExecutionRewardPolicy.Normal, defeat.RewardPolicy);
        Assert.Equal(1, deaths);
        Assert.Equal(1, arena.Manager.TotalKillExecutions);
        Assert.Empty(hub.Damage);
        Assert.Equal(0f, enemy.currentHealth);
        var captions = new List<DamagePopup>();
        GameObject.FindAll(captions);
        var caption = Assert.Single(captions, p => p.Text == "斩杀 · 测试敌人");
        Assert.Equal(new Color(1f, 0.14f, 0.1f, 1f), caption.CurrentColor);
        Assert.Equal(18f, caption.FontSize);
        Assert.Equal(1f, caption.Transform.Position.Y, 2); // max(worldSize × 0.55, 1) above the enemy at the origin

        // The 0.08 s hit-stop freezes scaled time, then play resumes.
        Assert.Equal(0f, Time.TimeScale);
        // Measured against unscaled time because scaled time is frozen during the hit-stop.
        // Advancing the host by 0.1 s passes the 0.08 s mark and brings the scale back to 1.
        Assert.Equal(0.08f, CameraShake.Instance!.HitStopUntil - Time.UnscaledTime, 3);
        arena.Host.Seconds(0.1f);
        Assert.Equal(1f, Time.TimeScale);

        // Death has two stages: the enemy leaves the kill line and its sprite and name tag are
        // hidden early, while the object itself lingers. It still exists after 0.1 + 1.8 = 1.9 s
        // of host time and is gone after a further 0.3 s.
        Assert.Empty(arena.KillLine.GetActiveEnemies());
        Assert.False(enemy.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!.Enabled);
        Assert.False(enemy.Transform.Find(EnemyHealthBar.NameTagObjectName)!.GameObject.ActiveSelf);
        arena.Host.Seconds(1.8f);
        Assert.False(enemy.GameObject.IsDestroyed);
        arena.Host.Seconds(0.3f);
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The source passed to Execute decides the hit-stop: Skill starts one, VersionShock and
    /// StoryReplay do not. The policy is paired with the source here and must arrive unchanged in
    /// the defeat event.
    /// </summary>
    [Theory]
    [InlineData(ExecutionSource.VersionShock, false)]
    [InlineData(ExecutionSource.StoryReplay, false)]
    [InlineData(ExecutionSource.Skill, true)]
    public void Direct_executions_keep_their_source_and_policy_and_only_combat_and_skills_hit_stop(ExecutionSource source, bool hitStop)
    {
        using var arena = EnemyArena.Start();
        using var hub = new HubRecorder();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f));
        var policy = source == ExecutionSource.VersionShock ? ExecutionRewardPolicy.VersionShock : ExecutionRewardPolicy.Normal;

        Assert.True(enemy.Execute(source, policy));

        var defeat = Assert.Single(hub.Defeats);
        Assert.Equal(source, defeat.Source);
        Assert.Equal(policy, defeat.RewardPolicy);
        Assert.Equal(hitStop, CameraShake.Instance!.IsHitStopRunning);
    }

    /// <summary>
    /// Being Killable is not enough for a boss: its 20 health becomes 100 at run time, and a
    /// flagged hit of 30 only lowers that to 70. The elite goes from 50 to 30 and then to 0, so
    /// only its second hit returns true. The three hits give three damage events; the two refused
    /// Execute calls add none, and the one defeat is not marked as executed.
    /// </summary>
    [Fact]
    public void Bosses_and_elite_survivors_turn_an_execution_request_into_ordinary_damage()
    {
        using var arena = EnemyArena.Start();
        using var hub = new HubRecorder();
        var boss = arena.Spawn(EnemyArena.Data(10f, 40f, health: 20f, boss: true));
        Assert.Equal(100f, boss.RuntimeMaxHealth);
        Assert.Equal(EnemyKillState.Killable, boss.KillState);
        Assert.False(boss.TakeDamage(30f, isExecution: true));
        Assert.Equal(70f, boss.currentHealth);
        Assert.False(boss.Execute(ExecutionSource.Skill, ExecutionRewardPolicy.Normal));

        var elite = arena.Spawn(EnemyArena.Data(100f, 40f, health: 50f));
        Assert.Equal(EnemyKillState.EliteSurvivor, elite.KillState);
        Assert.False(elite.Execute(ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal));
        Assert.False(elite.TakeDamage(20f, isExecution: true));
        Assert.True(elite.TakeDamage(30f, isExecution: true));

        Assert.False(Assert.Single(hub.Defeats).WasExecuted);
        Assert.Equal(3, hub.Damage.Count);
        Assert.All(hub.Damage, d => Assert.Equal(CombatDamageSource.PlayerWeapon, d.Source));
    }

    /// <summary>
    /// The refused hit of 100 would have killed 5 health many times over, so the unchanged health
    /// proves immunity. The later hit of 1 kills only because the execution flag goes around that
    /// immunity.
    /// </summary>
    [Fact]
    public void Demo_fraud_refuses_ordinary_damage_but_not_an_execution()
    {
        using var arena = EnemyArena.Start();
        using var hub = new HubRecorder();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, health: 5f));
        enemy.IsDemoFraudActive = true;
        Assert.False(enemy.TakeDamage(100f, false));
        Assert.Equal(5f, enemy.currentHealth);
        Assert.Contains("免疫!", hub.Popups);
        Assert.True(enemy.TakeDamage(1f, true));
        Assert.True(Assert.Single(hub.Defeats).WasExecuted);
    }

    /// <summary>
    /// Credit is decided per hit. Health runs 10 - 4 = 6, then 6 - 3 = 3, and the last 5 from
    /// another enemy kills. The middle hit is again reported as PlayerWeapon, so the enemy source
    /// does not stick, yet the death itself yields no defeat event and no kill count.
    /// </summary>
    [Fact]
    public void A_kill_by_another_enemy_grants_nothing_and_a_survived_one_restores_the_credit()
    {
        using var arena = EnemyArena.Start();
        using var hub = new HubRecorder();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, health: 10f));
        Assert.False(enemy.TakeNonPlayerDamage(4f));
        Assert.Equal(CombatDamageSource.Enemy, hub.Damage[0].Source);
        Assert.True(enemy.TakeDamage(3f, false) == false);
        Assert.Equal(CombatDamageSource.PlayerWeapon, hub.Damage[1].Source);
        Assert.True(enemy.TakeNonPlayerDamage(5f));
        Assert.True(enemy.IsDead);
        Assert.Empty(hub.Defeats);
        Assert.Equal(0, arena.Manager.TotalKills);
    }

    /// <summary>
    /// The override scales current health with the maximum: 75 of 100 becomes 300 of 400, and an
    /// override of 0 is ignored. Slows merge by the smaller factor and the longer time: 0.5 for 1 s
    /// and 0.8 for 2 s act as 0.5 for 2 s, so the slow still holds at 1.5 s and has ended at 2.1 s.
    /// </summary>
    [Fact]
    public void Health_override_keeps_the_fraction_and_slows_keep_the_strongest_and_longest()
    {
        using var arena = EnemyArena.Start();
        var enemy = arena.Spawn(EnemyArena.Data(10f, 40f, health: 100f));
        enemy.TakeDamage(25f, false);
        enemy.OverrideRuntimeHealth(400f);
        Assert.Equal(300f, enemy.currentHealth);
        Assert.Equal(0.75f, enemy.HealthFraction);
        enemy.OverrideRuntimeHealth(0f);
        Assert.Equal(400f, enemy.RuntimeMaxHealth);

        enemy.ApplySlow(0.5f, 1f);
        enemy.ApplySlow(0.8f, 2f);
        Assert.Equal(0.5f, enemy.SlowFactor);
        arena.Host.Seconds(1.5f);
        Assert.Equal(0.5f, enemy.SlowFactor);
        arena.Host.Seconds(0.6f);
        Assert.Equal(1f, enemy.SlowFactor);
    }
}
