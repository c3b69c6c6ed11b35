using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Nimbrel.Engine.Content;
using NimbrelGame.Core;
using NimbrelGame.Enemy;
using Xunit;
using Xunit.Abstractions;

namespace NimbrelGame.Tests.Enemy;

public sealed class RosterTests
{
    // The spawner's difficulty bands reach index 15, so the regular roster must have exactly sixteen entries.
    private const int RegularCount = 16;

    private readonly ITestOutputHelper _output;

    public RosterTests(ITestOutputHelper output) => _output = output;

    private static EnemyData[] LoadAll() => ResourceStore.CreateDefault().LoadAllJson<EnemyData>(EnemyData.ResourceFolder);

    private static List<EnemyData> Regulars()
    {
        var list = new List<EnemyData>();
        foreach (var d in LoadAll()) if (d.IsRegular) list.Add(d);
        list.Sort(static (a, b) => string.CompareOrdinal(a.enemyId, b.enemyId));
        return list;
    }

    [Fact]
    public void Every_asset_loads_with_a_sound_definition_and_the_ten_bosses_resolve_by_id()
    {
        var all = LoadAll();
        Assert.Equal(RegularCount + 10, all.Length);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in all)
        {
            Assert.True(ids.Add(d.enemyId), d.enemyId);
            Assert.False(string.IsNullOrWhiteSpace(d.displayName));
            Assert.True(d.capability > 0f && d.price > 0f && d.maxHealth > 0f && d.moveSpeed > 0f, d.enemyId);
            Assert.Equal(1f, d.spriteColor.A);
            Assert.True(d.isBoss == d.enemyId.StartsWith("CHR_BOSS_", StringComparison.Ordinal), d.enemyId);
        }

        var store = ResourceStore.CreateDefault();
        for (var i = 1; i <= 10; i++)
        {
            var id = "CHR_BOSS_" + i.ToString("000", CultureInfo.InvariantCulture);
            var boss = store.LoadJson<EnemyData>("EnemyData/" + id);
            Assert.NotNull(boss);
            Assert.True(boss!.isBoss);
            if (BossEncounterCatalog.Get(id) is { } encounter) Assert.Equal(encounter.displayName, boss.displayName);
        }

        Assert.Equal(RegularCount, Regulars().Count);
        var shielded = store.LoadJson<EnemyData>("EnemyData/CHR_ENEMY_007")!;
        Assert.True(shielded.hasBrandShield);
        Assert.Equal(EnemySpecialSkill.BrandShield, shielded.specialSkill);
        Assert.Equal(new Nimbrel.Engine.Color(0.95f, 0.55f, 0.3f, 1f), shielded.spriteColor);
    }

    /// <summary>
    /// The version at which each regular enemy first becomes executable (shields down), by the real rule; 0 for
    /// never. Each upgrade must push part of the roster across the line, and the early bands must be reachable.
    /// </summary>
    [Fact]
    public void Each_model_version_pushes_a_share_of_the_roster_across_the_kill_line()
    {
        var regulars = Regulars();
        var versions = GameConfig.ModelVersionCount;
        var table = new StringBuilder();
        table.Append("| # | id | name | cap | price | shield |");
        for (var v = 1; v <= versions; v++) table.Append(" V").Append(v).Append(" |");
        table.AppendLine();

        var firstKillable = new int[regulars.Count];
        var newPerVersion = new int[versions + 1];
        for (var i = 0; i < regulars.Count; i++)
        {
            var d = regulars[i];
            var shield = d.hasBrandShield ? "brand" : d.hasClosedSourceShield ? "closed" : "";
            table.Append(CultureInfo.InvariantCulture, $"| {i} | {d.enemyId} | {d.displayName} | {d.capability} | {d.price} | {shield} |");
            for (var v = 1; v <= versions; v++)
            {
                var input = new KillStateInput(GameConfig.GetPerformanceIndex(v), GameConfig.GetUsageCost(v), d.capability, d.price, false);
                var state = KillStateEvaluator.Evaluate(input).State;
                if (state == EnemyKillState.Killable && firstKillable[i] == 0)
                {
                    firstKillable[i] = v;
                    newPerVersion[v]++;
                }
                table.Append(' ').Append(Short(state)).Append(" |");
            }
            table.AppendLine();
        }
        _output.WriteLine(table.ToString());

        Assert.Equal(new[] { 1, 1, 2, 0, 2, 3, 3, 4, 4, 5, 5, 5, 6, 0, 0, 6 }, firstKillable);
        for (var v = 1; v <= versions; v++) Assert.True(newPerVersion[v] >= 2, $"V{v} adds {newPerVersion[v]}");
    }

    private static string Short(EnemyKillState state) => state switch
    {
        EnemyKillState.Killable => "**K**",
        EnemyKillState.EliteSurvivor => "elite",
        EnemyKillState.CheapSurvivor => "cheap",
        _ => "safe",
    };
}
