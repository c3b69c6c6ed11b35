/*
 * Checks what a projectile does from launch to its end: piercing, splash, execution, homing,
 * feedback and return to the pool. Shots come from Arena.Shoot, which copies the template and
 * destroys with the hit, or from the static pool, which takes them back. Targets record each hit
 * as damage plus an execution flag, so the tests run simulated time and compare those records. The
 * flag is read from the target's kill state at impact.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Combat.Tests.Weapons.Support;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using Xunit;

namespace NimbrelGame.Combat.Tests.Weapons;

public sealed class ProjectileTests
{
    [Fact]
    public void APiercingShotHitsThreeEnemiesOnceEachAndSplashesOnlyOnTheLast()
    {
        using var arena = Arena.Create();
        var line = new[] { arena.AddEnemy(2f, 0f), arena.AddEnemy(5f, 0f), arena.AddEnemy(8f, 0f), arena.AddEnemy(11f, 0f) };
        // At 1.2 off the line the neighbours are out of direct reach, since the radii add up to
        // 0.4 + 0.15 = 0.55. A hit on them can come from splash alone.
        var besideFirst = arena.AddEnemy(2f, 1.2f);
        var besideThird = arena.AddEnemy(8f, 1.2f);
        var projectile = arena.Shoot(Vector2.Zero, Vector2.UnitX, 10f, pierce: 2, splash: true);
        arena.Host.Seconds(1.5f);

        // A pierce count of 2 means two enemies passed through and a third that stops the shot, so
        // the fourth stays untouched.
        for (var i = 0; i < 3; i++) Assert.Equal((10f, false), Assert.Single(line[i].Hits));
        Assert.Empty(line[3].Hits);
        Assert.Empty(besideFirst.Hits);
        // Splash deals half: 10 × 0.5 = 5. The neighbour of the first enemy gets none because that
        // hit did not end the flight.
        Assert.Equal((5f, false), Assert.Single(besideThird.Hits));
        Assert.True(projectile.IsDestroyed);
    }

    [Fact]
    public void AKillableEnemyIsExecutedOnceWhateverItsHealth()
    {
        using var arena = Arena.Create();
        var killable = arena.AddEnemy(3f, 0f, health: 1e6f, state: EnemyKillState.Killable);
        var executions = 0;
        var kills = 0;
        void OnExecuted(GameObject _) => executions++;
        void OnKilled(GameObject _) => kills++;
        // These events are static, so the handlers must come off again even when the shots throw,
        // or they would go on counting in other tests.
        GameManager.OnEnemyExecuted += OnExecuted;
        GameManager.OnEnemyKilled += OnKilled;
        try
        {
            arena.Shoot(Vector2.Zero, Vector2.UnitX, 1f);
            // A second shot right beside the first reaches an enemy that is already dead and must
            // not add a hit, death or event.
            arena.Shoot(new Vector2(0f, 0.1f), Vector2.UnitX, 1f);
            arena.Host.Seconds(1f);
        }
        finally
        {
            GameManager.OnEnemyExecuted -= OnExecuted;
            GameManager.OnEnemyKilled -= OnKilled;
        }

        // The damage of 1 is far below the health of 1,000,000, so the death comes from the
        // execution flag.
        Assert.Equal((1f, true), Assert.Single(killable.Hits));
        Assert.Equal(1, killable.Deaths);
        Assert.Equal(1, executions);
        Assert.Equal(1, kills);
        Assert.Equal(1, arena.Manager.TotalKillExecutions);
    }

    [Theory]
    [InlineData(EnemyKillState.Safe, false)]
    [InlineData(EnemyKillState.CheapSurvivor, false)]
    [InlineData(EnemyKillState.Killable, true)]
    public void TheExecutionFlagFollowsTheKillStateAtImpact(EnemyKillState state, bool executes)
    {
        using var arena = Arena.Create();
        var target = arena.AddEnemy(3f, 0f, state: state);
        arena.Shoot(Vector2.Zero, Vector2.UnitX, 7f);
        arena.Host.Seconds(1f);

        // The damage stays 7 in each case; the kill state changes just the flag.
        Assert.Equal((7f, executes), Assert.Single(target.Hits));
    }

    [Fact]
    public void HitsShowTheirDamageNumberAndAnExecutionShoutsItsQuote()
    {
        using var arena = Arena.Create();
        var safe = arena.AddEnemy(3f, 0f);
        var killable = arena.AddEnemy(3f, 4f, state: EnemyKillState.Killable);
        arena.Shoot(Vector2.Zero, Vector2.UnitX, 7f);
        // The direction normalises to (0.6, 0.8), which leads straight to the enemy at (3, 4),
        // five units away.
        arena.Shoot(Vector2.Zero, Vector2.Normalize(new Vector2(3f, 4f)), 7f);
        arena.Host.Seconds(0.6f);
        Assert.Single(safe.Hits);
        Assert.Single(killable.Hits);

        var popups = new List<DamagePopup>();
        GameObject.FindAll(popups);
        var texts = new List<string>();
        foreach (var p in popups) texts.Add(p.Text);
        Assert.Contains("7", texts);
        // The prefix is compared alone because the quote after it can vary.
        Assert.Contains(texts, t => t.StartsWith(CombatFeedback.KillPrefix, System.StringComparison.Ordinal));
        DamagePopup.HideAllPopups();
    }

    [Fact]
    public void AShotWithoutAHitReturnsToThePoolAtTheEndOfItsLifetime()
    {
        using var arena = Arena.Create();
        Projectile.InitPool(arena.Template, 4, null);
        var pool = Projectile.Pool!;
        var projectile = Projectile.Spawn(Vector3.Zero, 0f)!;
        projectile.Initialize(Vector2.UnitX, 1f, false, 1f, 1f, 1f);
        Assert.Equal(3, pool.IdleCount);

        // 2.9 s and 3.1 s bracket a lifetime of three seconds with room for frame steps. Coming
        // back from the pool restores four idle and none active.
        arena.Host.Seconds(2.9f);
        Assert.True(projectile.GameObject.ActiveSelf);
        arena.Host.Seconds(0.2f);
        Assert.False(projectile.GameObject.ActiveSelf);
        Assert.Equal(4, pool.IdleCount);
        Assert.Equal(0, pool.ActiveCount);
    }

    [Fact]
    public void AHomingShotFliesStraightWithNoEnemyNearAndTurnsTowardsOne()
    {
        using var arena = Arena.Create();
        var straight = arena.Shoot(Vector2.Zero, Vector2.UnitX, 1f, homing: true);
        arena.Host.Seconds(0.5f);
        Assert.Equal(Vector2.UnitX, straight.Direction);

        // Placed 3 ahead and 5 up, the enemy is about 5.8 units away, so a turn towards it has to
        // raise the Y part.
        arena.AddEnemy(straight.Transform.Position.X + 3f, 5f);
        arena.Host.Seconds(0.1f);
        Assert.True(straight.Direction.Y > 0.3f);
        // Steering must keep the direction at unit length, or the shot would change speed as it
        // turns.
        Assert.Equal(1f, straight.Direction.Length(), 3);
    }
}
