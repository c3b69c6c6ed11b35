/*
 * Exercises SpawnBoss and the health given to bosses, using a small arena that holds a player, a
 * spawner, wave state and a kill line. The tests spawn a boss by id and read the resulting enemy,
 * or let time pass and look at the logo cache. Health is checked from both sides: a boss too weak
 * for the player's damage is raised, and one already strong enough keeps its authored value.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Tests.Spawning;

public sealed class BossSpawnTests
{
    public static IEnumerable<object[]> EveryBossOfEveryMode()
    {
        // The set removes ids that occur in several sequences, and ordinal sorting gives the cases
        // a stable order whatever the culture.
        var ids = new SortedSet<string>(System.StringComparer.Ordinal);
        foreach (var id in RunRules.StoryBossSequence) ids.Add(id);
        foreach (var id in RunRules.BossRushSequence) ids.Add(id);
        // The 000 format pads the number, so 1 becomes CHR_BOSS_001 and 10 becomes CHR_BOSS_010.
        for (var i = 1; i <= 10; i++) ids.Add($"CHR_BOSS_{i:000}");
        foreach (var id in ids) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(EveryBossOfEveryMode))]
    public void EveryBossIdSpawnsAboveThePlayerAndStartsTheFight(string bossId)
    {
        using var arena = SpawnArena.Start(GameModeType.Endless);
        arena.Player.Transform.Position = new System.Numerics.Vector3(3f, -2f, 0f);
        arena.Spawner.SpawnBoss(bossId);

        var boss = Assert.Single(arena.Enemies());
        Assert.Equal(bossId, boss.data!.enemyId);
        Assert.True(boss.IsBoss);
        // The boss takes the player's x and appears 6 units higher: -2 + 6 = 4. An off-centre
        // player shows that the position is relative and not fixed.
        Assert.Equal(new System.Numerics.Vector3(3f, 4f, 0f), boss.Transform.Position);
        Assert.Same(arena.Player.GameObject, boss.Target);
        Assert.Equal(1, arena.KillLine.RegisteredCount);
        Assert.Equal(1, arena.Spawner.GetActiveEnemyCount());
        Assert.Equal(WavePhase.BossCombat, arena.Waves.Phase);
    }

    [Theory]
    [InlineData(GameModeType.Story)]
    [InlineData(GameModeType.Endless)]
    public void TheLogosOfTheBossesARunCanMeetAreDrawnOverItsFirstSecondsWithoutABossInSight(GameModeType mode)
    {
        // The logo cache is static and outlives an arena, so logos left by an earlier test would
        // break the check below that none is cached yet.
        NimbrelGame.Core.Presentation.CircleLogoFactory.ClearCacheOnReload();
        using var arena = SpawnArena.Start(mode);
        var bosses = new List<string>();
        arena.Waves.CollectReachableBosses(bosses);
        Assert.NotEmpty(bosses);
        Assert.All(bosses, id => Assert.False(IsLogoCached(id), id));

        arena.Host.Seconds(6f);

        Assert.All(bosses, id => Assert.True(IsLogoCached(id), id));
        Assert.DoesNotContain(arena.Enemies(), e => e.IsBoss);
    }

    private static bool IsLogoCached(string bossId)
    {
        var data = Nimbrel.Engine.Content.Resources.LoadJson<NimbrelGame.Enemy.EnemyData>(NimbrelGame.Enemy.EnemyData.ResourceFolder + "/" + bossId)!;
        // A null result is read as "already cached". The key values come from the boss's own data,
        // so the look-up is for that boss's logo.
        return NimbrelGame.Core.Presentation.CircleLogoFactory.BeginCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss) is null;
    }

    [Fact]
    public void AnUnknownBossIsReportedAndNothingSpawns()
    {
        using var arena = SpawnArena.Start();
        arena.Spawner.SpawnBoss("CHR_BOSS_404");

        Assert.Empty(arena.Enemies());
        Assert.Equal(1, arena.Host.CountLogs(LogLevel.Warning, "Boss数据未找到: CHR_BOSS_404"));
    }

    [Theory]
    [InlineData("CHR_BOSS_010", 100f)]
    [InlineData("CHR_BOSS_001", 45f)]
    public void AWeakBossIsRaisedToHalfItsTargetFightAtThePlayersDamage(string bossId, float targetSeconds)
    {
        using var arena = SpawnArena.Start();
        var weapon = arena.AddWeapon(new WeaponData { damage = 5000f, fireRate = 2f });
        arena.Spawner.SpawnBoss(bossId);

        var boss = Assert.Single(arena.Enemies());
        // The floor is half the target fight at the weapon's estimated DPS: 50 seconds of damage
        // for the 100 second boss and 22.5 for the 45 second one.
        Assert.Equal(weapon.GetEstimatedDPS() * targetSeconds * 0.5f, boss.RuntimeMaxHealth, 1);
        // Current health must rise together with the maximum, or the boss would enter the fight
        // already wounded.
        Assert.Equal(1f, boss.HealthFraction);
    }

    [Fact]
    public void AStrongBossKeepsItsHealth()
    {
        using var arena = SpawnArena.Start();
        // Such low damage keeps the floor under the authored health, so only the data's multiplier
        // and the run's difficulty apply.
        arena.AddWeapon(new WeaponData { damage = 0.5f, fireRate = 3f });
        arena.Spawner.SpawnBoss("CHR_BOSS_001");

        var boss = Assert.Single(arena.Enemies());
        var data = boss.data!;
        Assert.Equal(data.maxHealth * data.bossHealthMultiplier * arena.Manager.DifficultyHealthMult, boss.RuntimeMaxHealth, 2);
    }
}
