/*
 * Checks what spawned enemies do once they are in a fight: one test lets the player's weapon
 * execute a killable enemy, the other lets elite summoners fill their shared quota. Both switch
 * the spawner component off and call its CreateEnemyObject directly, so the enemies under test are
 * placed by hand while the arena's clock runs.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame.Combat;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;

namespace NimbrelGame.Tests.Spawning;

public sealed class SpawnedEnemyCombatTests
{
    private static Projectile MakeTemplate()
    {
        var obj = new GameObject("Projectile");
        // Inactive, so the template itself does not fly or collide while the weapon uses it as a
        // pattern.
        obj.SetActive(false);
        obj.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        obj.AddComponent<CircleCollider2D>().Radius = 0.15f;
        return obj.AddComponent<Projectile>();
    }

    [Fact]
    public void AProjectileExecutesAKillableSpawnedEnemyAndTheKillIsReportedOnce()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        // With a million health and a weapon damage of 1, ordinary hits cannot kill within three
        // seconds, so a death here has to be an execution. Zero speed keeps the enemy 4 units
        // away, inside the player's range of 8.
        var data = new EnemyData { enemyId = "CHR_ENEMY_TEST", capability = 1f, price = 1000f, maxHealth = 1e6f, moveSpeed = 0f };
        var enemy = arena.Spawner.CreateEnemyObject(data, new Vector2(4f, 0f));
        EnemySpawner.RegisterEnemy(enemy, arena.Player.GameObject);
        Assert.Equal(EnemyKillState.Killable, enemy.KillState);

        var weapon = arena.Player.GameObject.AddComponent<WeaponController>();
        weapon.projectileTemplate = MakeTemplate();
        weapon.primaryWeapon = new WeaponData { damage = 1f };
        var kills = 0;
        var executions = 0;
        void OnKilled(GameObject _) => kills++;
        void OnExecuted(GameObject _) => executions++;
        // These events are static and outlive the arena, so the handlers are removed even when the
        // run throws.
        GameManager.OnEnemyKilled += OnKilled;
        GameManager.OnEnemyExecuted += OnExecuted;
        try
        {
            arena.Host.Seconds(3f);
        }
        finally
        {
            GameManager.OnEnemyKilled -= OnKilled;
            GameManager.OnEnemyExecuted -= OnExecuted;
        }

        Assert.True(enemy.IsDead);
        Assert.Equal(1, kills);
        Assert.Equal(1, executions);
        Assert.Equal(1, arena.Manager.TotalKillExecutions);
        Assert.Equal(0, arena.KillLine.RegisteredCount);
    }

    [Fact]
    public void SummonersCallInLunasUpToTheirOwnAndTheSharedCap()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        new GameObject("Model").AddComponent<PlayerStats>();
        var guard = new EnemyData { enemyId = "CHR_ENEMY_GUARD", capability = 300f, price = 1f, maxHealth = 1e6f, moveSpeed = 0f };
        var summoners = new EliteSummoner[3];
        for (var i = 0; i < summoners.Length; i++)
        {
            var enemy = arena.Spawner.CreateEnemyObject(guard, new Vector2(-20f + 20f * i, 20f));
            summoners[i] = enemy.GameObject.AddComponent<EliteSummoner>();
        }

        arena.Host.Seconds(5f);
        // No Luna may exist at 5 seconds and three must at 6, which puts the first summons between
        // those two marks.
        Assert.Equal(0, EliteSummoner.GlobalAlive);
        arena.Host.Seconds(1f);
        Assert.Equal(3, EliteSummoner.GlobalAlive);
        arena.Host.Seconds(30f);
        Assert.Equal(EliteSummoner.GlobalLunaCap, EliteSummoner.GlobalAlive);
        Assert.All(summoners, s => Assert.InRange(s.OwnAlive, 1, 2));
    }
}
