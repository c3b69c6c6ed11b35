/*
 * Checks that enemies summoned by a caster can be pooled and reused without carrying anything over
 * from their earlier life. The spawner is switched off, casters are placed with SpawnAt and cast
 * through CastSkill, and the new summons are found by comparing the kill-line registry's list
 * before and after the cast. Between lives a test waits until the object has been destroyed and
 * has rested long enough to be handed out again, then casts once more and compares identity,
 * definitions and counts.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Spawning;

public sealed class SummonPoolTests
{
    // Casters cast only when told, so nothing prunes or summons behind the test's back.
    private static EnemyData Caster(float capability = 40f) => new()
    {
        enemyId = "CHR_ENEMY_CASTER", displayName = "Caster", brandText = "C", capability = capability, price = 40f,
        maxHealth = 100f, moveSpeed = 0f, spriteColor = new Color(0.2f, 0.4f, 0.9f, 1f),
    };

    /// <summary>
    /// The wait covers the delay from death to destruction, then the shell's rest, with 0.2 seconds
    /// to spare.
    /// </summary>
    private static void WaitUntilPooled(SpawnArena arena) =>
        arena.Host.Seconds(EnemyUnit.DestroyDelaySeconds + EnemySpawner.ShellRestSeconds + 0.2f);

    /// <summary>
    /// Takes the entries from index before onward as the new ones, which relies on registrations
    /// going to the end of the list and on nothing leaving it after the count was taken. With 1
    /// caster and 2 minions, before is 1 and entries 1 and 2 are returned.
    /// </summary>
    private static List<EnemyUnit> Summons(SpawnArena arena, int before)
    {
        var all = arena.KillLine.GetActiveEnemies();
        var added = new List<EnemyUnit>();
        for (var i = before; i < all.Count; i++) added.Add((EnemyUnit)all[i]);
        return added;
    }

    private static string Describe(EnemyUnit enemy)
    {
        var p = enemy.Transform.Position;
        return EnemyPoolTests.Describe(enemy, new Vector2(p.X, p.Y), EnemyPoolTests.RandomTimers);
    }

    [Theory]
    [InlineData(EnemySpecialSkill.SummonMinions)]
    [InlineData(EnemySpecialSkill.CodeReuse)]
    public void A_summon_back_from_the_pool_is_indistinguishable_from_a_new_one(EnemySpecialSkill skill)
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var caster = arena.Spawner.SpawnAt(Caster(), new Vector2(20f, 20f));
        arena.Host.Frames(2);

        var count = arena.KillLine.GetActiveEnemies().Count;
        caster.CastSkill(skill);
        var first = Summons(arena, count);
        Assert.NotEmpty(first);
        var lives = new List<int>();
        foreach (var s in first)
        {
            lives.Add(s.GameObject.Life);
            s.Die(false);
        }
        WaitUntilPooled(arena);
        Assert.Equal(first.Count, arena.Spawner.PooledSummonShellCount);
        Assert.Equal(0, arena.Spawner.PooledShellCount);

        count = arena.KillLine.GetActiveEnemies().Count;
        caster.CastSkill(skill);
        var reused = Summons(arena, count);
        count = arena.KillLine.GetActiveEnemies().Count;
        // The second cast used up the rested shells, so this one has to build new summons, giving
        // a fresh set to compare with the reused one.
        caster.CastSkill(skill);
        var fresh = Summons(arena, count);

        Assert.Equal(first.Count, reused.Count);
        Assert.Equal(first.Count, fresh.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Shells may come back in another order, so each is matched to its own earlier life
            // number.
            var was = first.IndexOf(reused[i]);
            Assert.True(was >= 0, "a summon was built anew while a rested shell waited");
            Assert.Equal(lives[was] + 1, reused[i].GameObject.Life);
            Assert.DoesNotContain(fresh[i], first);
            Assert.Same(fresh[i].data, reused[i].data);
            Assert.Equal(Describe(fresh[i]), Describe(reused[i]));
        }
        Assert.Equal(2 * first.Count, caster.SummonedAlive);
    }

    [Fact]
    public void A_casters_count_ignores_a_summon_whose_object_went_on_to_a_new_life()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var a = arena.Spawner.SpawnAt(Caster(), new Vector2(20f, 20f));
        var b = arena.Spawner.SpawnAt(Caster(), new Vector2(-20f, 20f));
        arena.Host.Frames(2);

        var count = arena.KillLine.GetActiveEnemies().Count;
        a.CastSkill(EnemySpecialSkill.SummonMinions);
        var mine = Summons(arena, count);
        Assert.Equal(2, mine.Count);
        // Removed without dying; its caster does not look in until the object lives again as another's.
        GameObject.Destroy(mine[0].GameObject);
        WaitUntilPooled(arena);

        count = arena.KillLine.GetActiveEnemies().Count;
        b.CastSkill(EnemySpecialSkill.SummonMinions);
        var theirs = Summons(arena, count);
        Assert.Same(mine[0], theirs[0]);
        Assert.False(mine[0].IsDestroyed || mine[0].IsDead);

        // Of a's two minions one was removed and now lives as b's, so a counts 1 although that
        // object is alive; b counts it plus one built anew, 2.
        Assert.Equal(1, a.SummonedAlive);
        Assert.Equal(2, b.SummonedAlive);
    }

    [Fact]
    public void A_reused_caster_never_changes_the_definition_its_last_lifes_copies_still_use()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var caster = arena.Spawner.SpawnAt(Caster(40f), new Vector2(20f, 20f));
        arena.Host.Frames(2);
        var count = arena.KillLine.GetActiveEnemies().Count;
        caster.CastSkill(EnemySpecialSkill.CodeReuse);
        var copy = Assert.Single(Summons(arena, count));
        var oldData = copy.data!;
        // A copy gets 60% of its caster's capability: 40 gives 24 here, and 100 gives 60 after the
        // reuse.
        Assert.Equal(24f, oldData.capability, 3);

        // Only the caster dies; its copy stays alive, still holding the definition that the next
        // cast must leave alone.
        caster.Die(false);
        WaitUntilPooled(arena);
        var next = arena.Spawner.SpawnAt(Caster(100f), new Vector2(20f, 20f));
        Assert.Same(caster, next);
        count = arena.KillLine.GetActiveEnemies().Count;
        next.CastSkill(EnemySpecialSkill.CodeReuse);
        var nextCopy = Assert.Single(Summons(arena, count));

        Assert.NotSame(oldData, nextCopy.data);
        Assert.Same(oldData, copy.data);
        Assert.Equal(24f, oldData.capability, 3);
        Assert.Equal(60f, nextCopy.data!.capability, 3);
        Assert.Equal(24f, copy.RuntimeCapability, 3);
    }
}
