using System.Numerics;
using Nimbrel.Engine.Content;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Spawning;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>The deep-thinking boss's damage reduction while its mechanic nodes live.</summary>
public sealed class MechanicShieldTests
{
    /// <summary>A boss layer whose living nodes a test sets directly, standing in for the ones its attacks raise.</summary>
    private sealed class NodeCountingBoss : BossEncounterController
    {
        public void SetNodes(int count) => ActiveMechanicNodes = count;
    }

    [Theory]
    [InlineData("CHR_BOSS_008", 0, 10f)]
    [InlineData("CHR_BOSS_008", 1, 4.5f)]
    [InlineData("CHR_BOSS_008", 3, 4.5f)]
    [InlineData("CHR_BOSS_009", 2, 10f)]
    [InlineData("CHR_BOSS_001", 2, 10f)]
    public void While_a_node_lives_the_deep_thinking_boss_takes_forty_five_percent(string bossId, int nodes, float taken)
    {
        using var arena = SpawnArena.Start();
        var data = Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + bossId)!;
        var enemy = arena.Spawner.SpawnAt(data, new Vector2(0f, 10f));
        var boss = enemy.GameObject.AddComponent<NodeCountingBoss>();
        boss.bossData = data;
        boss.InitializeBoss();
        boss.SetNodes(nodes);

        var before = enemy.currentHealth;
        enemy.TakeDamage(10f, false);
        Assert.Equal(taken, before - enemy.currentHealth, 3);

        boss.SetNodes(-4);
        Assert.Equal(0, boss.ActiveMechanicNodes);
    }
}
