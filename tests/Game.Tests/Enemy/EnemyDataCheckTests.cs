/*
 * Covers the check that refuses enemy data with impossible numbers, first on its own and then
 * through the spawner. Both tests feed JSON from an in-memory ResourceStore, so no asset files are
 * needed. The spawner test installs its store globally and must put it back afterwards.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.TestKit;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class EnemyDataCheckTests
{
    /// <summary>
    /// Each row sets one field and leaves the others at EnemyData's defaults, so those defaults
    /// must themselves pass the check or the wrong field would be named.
    /// </summary>
    [Theory]
    [InlineData("{\"maxHealth\":-5}", "maxHealth = -5")]
    [InlineData("{\"maxHealth\":0}", "maxHealth = 0")]
    [InlineData("{\"moveSpeed\":1e30}", "moveSpeed = 1E+30")]
    [InlineData("{\"moveSpeed\":-1}", "moveSpeed = -1")]
    [InlineData("{\"worldSize\":0}", "worldSize = 0")]
    [InlineData("{\"capability\":0}", "capability = 0")]
    [InlineData("{\"price\":-2}", "price = -2")]
    [InlineData("{\"spriteSize\":{\"x\":0,\"y\":0.5}}", "spriteSize = (0, 0.5)")]
    [InlineData("{\"goldReward\":-1}", "goldReward = -1")]
    public void A_rival_with_impossible_numbers_is_refused_naming_the_field(string json, string problem)
    {
        var data = ResourceStore.FromDictionary(new Dictionary<string, string> { ["EnemyData/X.json"] = json })
            .LoadJson<EnemyData>("EnemyData/X")!;
        Assert.Equal(problem, EnemyDataCheck.FindProblem(data));
    }

    [Fact]
    public void The_spawner_skips_a_refused_rival_with_one_line_and_keeps_the_rest()
    {
        // The store has to be in place before the spawner is added, because AddComponent alone is
        // enough to fill availableEnemies. One valid record between refusals would be kept; here
        // the first is kept and the other two each log one warning.
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>
        {
            ["EnemyData/CHR_ENEMY_001.json"] = "{\"enemyId\":\"CHR_ENEMY_001\",\"maxHealth\":30}",
            ["EnemyData/CHR_ENEMY_002.json"] = "{\"enemyId\":\"CHR_ENEMY_002\",\"maxHealth\":-5}",
            ["EnemyData/CHR_ENEMY_003.json"] = "{\"enemyId\":\"CHR_ENEMY_003\",\"moveSpeed\":1e30}",
        }));
        try
        {
            using var host = TestHost.Empty();
            var spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();

            Assert.Single(spawner.availableEnemies);
            Assert.Equal("CHR_ENEMY_001", spawner.availableEnemies[0].enemyId);
            Assert.Equal(1, host.CountLogs(LogLevel.Warning, "CHR_ENEMY_002 refused: maxHealth = -5"));
            Assert.Equal(1, host.CountLogs(LogLevel.Warning, "CHR_ENEMY_003 refused: moveSpeed"));
        }
        finally
        {
            Resources.Use(null);
        }
    }
}
