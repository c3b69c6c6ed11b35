using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>A boss the run has prepared arrives without building anything on its frame, the first and the next.</summary>
public sealed class BossArrivalAllocationTests
{
    [Theory]
    [InlineData("CHR_BOSS_002", null)]
    [InlineData("CHR_BOSS_008", null)]
    [InlineData("CHR_BOSS_010", null)]
    [InlineData("CHR_BOSS_002", "CHR_BOSS_008")]
    [InlineData("CHR_BOSS_009", "CHR_BOSS_010")]
    public void A_prepared_boss_arrives_allocating_nothing(string bossId, string? after)
    {
        using var arena = QuietArena.Open(7, _ => { });
        if (arena.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        var spawner = arena.Spawner;
        Prepare(spawner, bossId);
        if (after is not null) Prepare(spawner, after);
        arena.Host.Frames(2);
        if (after is not null)
        {
            // The first boss comes and falls; the next one arrives in its objects.
            spawner.SpawnBoss(bossId);
            var first = arena.Host.Find<BossController>()!;
            first.Enemy!.TakeDamage(1e12f, false);
            arena.Host.Seconds(3f);
            bossId = after;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        spawner.SpawnBoss(bossId);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var boss = arena.Host.Find<BossController>();
        Assert.NotNull(boss);
        Assert.True(boss.IsActive);
        Assert.Equal(bossId, boss.bossData!.enemyId);
        Assert.Equal(0, allocated);
    }

    // As the run does at its start: the boss's fight built ahead, and its logo drawn (the spawner draws it in slices).
    private static void Prepare(EnemySpawner spawner, string bossId)
    {
        var data = spawner.PrepareBoss(bossId)!;
        CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
    }
}
