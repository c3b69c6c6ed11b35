/*
 * Checks the enemy assets as data: that every definition loads and is consistent, that regular
 * enemies become killable at the expected model versions, and that logos are not plain discs.
 * LoadAll reads the assets through the default resource store, and Regulars filters and sorts them
 * so that a list position can serve as the roster index. StateOf runs the real kill rule for one
 * enemy at one version; the kill-line test and the VersionTable report both go through it. The
 * report goes to the xUnit output and decides no assertion.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Nimbrel.Engine.Content;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Runs;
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

    /// <summary>
    /// Sorts by ordinal id so that the order depends on neither the load order nor the culture. The
    /// expected array in the kill-line test and the ranges read by Bands are both matched by
    /// position, so a new id that sorts into the middle shifts every later entry.
    /// </summary>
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
        // Sixteen regulars plus ten bosses make 26, so adding or removing an asset fails here
        // first.
        Assert.Equal(RegularCount + 10, all.Length);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in all)
        {
            // HashSet.Add returns false for an id already present, which makes this the uniqueness
            // check; the id doubles as the failure message.
            Assert.True(ids.Add(d.enemyId), d.enemyId);
            Assert.False(string.IsNullOrWhiteSpace(d.displayName));
            Assert.True(d.capability > 0f && d.price > 0f && d.maxHealth > 0f && d.moveSpeed > 0f, d.enemyId);
            // FindProblem returns null for a sound definition; otherwise its result is appended to
            // the failure message.
            Assert.True(EnemyDataCheck.FindProblem(d) is null, d.enemyId + ": " + EnemyDataCheck.FindProblem(d));
            Assert.Equal(1f, d.spriteColor.A);
            // The flag and the id prefix must agree in both directions: a boss without the prefix
            // fails, and so does a regular enemy with it.
            Assert.True(d.isBoss == d.enemyId.StartsWith("CHR_BOSS_", StringComparison.Ordinal), d.enemyId);
        }

        var store = ResourceStore.CreateDefault();
        for (var i = 1; i <= 10; i++)
        {
            // Three-digit padding gives CHR_BOSS_001 up to CHR_BOSS_010, the names the bosses are
            // loaded by.
            var id = "CHR_BOSS_" + i.ToString("000", CultureInfo.InvariantCulture);
            var boss = store.LoadJson<EnemyData>("EnemyData/" + id);
            Assert.NotNull(boss);
            Assert.True(boss!.isBoss);
            // A boss without a catalogue entry passes; where an entry exists, its display name
            // must match the asset's.
            if (BossEncounterCatalog.Get(id) is { } encounter) Assert.Equal(encounter.displayName, boss.displayName);
        }

        Assert.Equal(RegularCount, Regulars().Count);
        var shielded = store.LoadJson<EnemyData>("EnemyData/CHR_ENEMY_007")!;
        Assert.True(shielded.hasBrandShield);
        Assert.Equal(EnemySpecialSkill.BrandShield, shielded.specialSkill);
        Assert.Equal(new Nimbrel.Engine.Color(0.88f, 0.72f, 0.95f, 1f), shielded.spriteColor);
    }

    /// <summary>
    /// The version at which each regular enemy first becomes executable (shields down), by the real rule; 0 for
    /// never. Each upgrade must push part of the roster across the line, and the early bands must be reachable.
    /// The test output holds the roster table per version, as met in play (shields up) and once they are broken.
    /// </summary>
    [Fact]
    public void Each_model_version_pushes_a_share_of_the_roster_across_the_kill_line()
    {
        var regulars = Regulars();
        var versions = GameConfig.ModelVersionCount;
        // Zero doubles as "not yet killable", which works because versions count from 1. The
        // per-version arrays have one extra slot so they can be indexed by version, and slot 0
        // stays zero as the base for the comparison at version 1.
        var firstKillable = new int[regulars.Count];
        var killablePerVersion = new int[versions + 1];
        var newPerVersion = new int[versions + 1];
        for (var i = 0; i < regulars.Count; i++)
        {
            for (var v = 1; v <= versions; v++)
            {
                if (StateOf(regulars[i], v, shieldUp: false) != EnemyKillState.Killable) continue;
                // Counted before the first-time check, so this holds everyone killable at v, while
                // newPerVersion holds only those reaching that state for the first time.
                killablePerVersion[v]++;
                if (firstKillable[i] != 0) continue;
                firstKillable[i] = v;
                newPerVersion[v]++;
            }
        }
        // Written before the assertions so that the table is still in the output when one of them
        // fails.
        _output.WriteLine(VersionTable(regulars));

        // Listed in sorted id order. Versions 1 to 6 add 2, 2, 2, 2, 3 and 2 enemies, 13 in all;
        // the three zeros are enemies that no version can execute even with shields down.
        Assert.Equal(new[] { 1, 1, 2, 0, 2, 3, 3, 4, 4, 5, 5, 5, 6, 0, 0, 6 }, firstKillable);
        for (var v = 1; v <= versions; v++)
        {
            // An enemy that was killable at v - 1 but not at v would leave the total short: with 2
            // at version 1 and 2 new at version 2, the count must be 4, and one dropout would make
            // it 3.
            Assert.True(newPerVersion[v] >= 2, $"V{v} adds {newPerVersion[v]}");
            // Nobody drops back out of reach: each version executes everything the last one did, and more.
            Assert.Equal(killablePerVersion[v - 1] + newPerVersion[v], killablePerVersion[v]);
        }
    }

    [Fact]
    public void Every_rival_and_boss_logo_carries_a_procedural_pattern()
    {
        var baseColor = new Nimbrel.Engine.Color(0.2f, 0.3f, 0.4f, 1f);
        foreach (var d in LoadAll())
        {
            // Counts samples whose colour differs from the base in any way. The two loops step
            // from 0.05 to about 0.95, giving a 10 by 10 grid over the disc's unit square, and
            // three differing samples are enough to pass.
            var lightened = 0;
            for (var u = 0.05f; u < 1f; u += 0.1f)
            {
                for (var v = 0.05f; v < 1f; v += 0.1f)
                {
                    if (Core.Presentation.CircleLogoFactory.GetPatternColor(d.brandText, u, v, 0f, baseColor) != baseColor) lightened++;
                }
            }
            Assert.True(lightened >= 3, $"{d.enemyId} ({d.brandText}) shows a plain disc");
        }
    }

    /// <summary>
    /// Either kind of shield counts as the same single flag for the rule. With shieldUp false the
    /// enemy's shield fields are ignored, which gives the state after the shield is broken.
    /// </summary>
    private static EnemyKillState StateOf(EnemyData d, int version, bool shieldUp)
    {
        var shielded = shieldUp && (d.hasBrandShield || d.hasClosedSourceShield);
        var input = new KillStateInput(GameConfig.GetPerformanceIndex(version), GameConfig.GetUsageCost(version), d.capability, d.price, shielded);
        return KillStateEvaluator.Evaluate(input).State;
    }

    /// <summary>Per version: who is executable, too capable, too cheap or merely safe, by roster index and band.</summary>
    private static string VersionTable(List<EnemyData> regulars)
    {
        var table = new StringBuilder();
        table.AppendLine("| version | performance / cost | kill line | Killable | EliteSurvivor | CheapSurvivor | Safe |");
        table.AppendLine("|---|---|---|---|---|---|---|");
        for (var v = 1; v <= GameConfig.ModelVersionCount; v++)
        {
            var perf = GameConfig.GetPerformanceIndex(v);
            var cost = GameConfig.GetUsageCost(v);
            // One list per state column, in the order of the header above; the switch below must
            // keep that same order.
            var cells = new[] { new List<string>(), new List<string>(), new List<string>(), new List<string>() };
            for (var i = 0; i < regulars.Count; i++)
            {
                var d = regulars[i];
                var met = StateOf(d, v, shieldUp: true);
                var broken = StateOf(d, v, shieldUp: false);
                // The last three characters of the id are its number, so CHR_ENEMY_007 is shown as
                // 007.
                var label = string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2})", d.enemyId[^3..], d.displayName, Bands(i));
                // Enemies are filed under their state with the shield broken; the mark shows that
                // a raised shield would give a different state at this version.
                if (met != broken) label += " [shield]";
                var column = broken switch
                {
                    EnemyKillState.Killable => 0,
                    EnemyKillState.EliteSurvivor => 1,
                    EnemyKillState.CheapSurvivor => 2,
                    _ => 3,
                };
                cells[column].Add(label);
            }
            table.Append(CultureInfo.InvariantCulture, $"| {GameConfig.GetModelName(v)} | {perf} / {cost} | {GameConfig.CalculateKillLine(perf, cost)} |");
            foreach (var cell in cells) table.Append(' ').Append(cell.Count).Append(": ").Append(string.Join("; ", cell)).Append(" |");
            table.AppendLine();
        }
        return table.ToString();
    }

    /// <summary>The chapters (1-based) whose difficulty band holds roster index <paramref name="index"/>.</summary>
    private static string Bands(int index)
    {
        var chapters = new List<string>();
        // Stops before the last entry of the ranges, so that entry never appears in a label.
        for (var c = 0; c < EnemySpawner.ChapterEnemyRanges.Length - 1; c++)
        {
            var (lo, hi) = EnemySpawner.ChapterEnemyRanges[c];
            // Both ends are inclusive and ranges may overlap, so one index can list several
            // chapters, as in "ch 1,2"; an index in no range gives just "ch ".
            if (index >= lo && index <= hi) chapters.Add((c + 1).ToString(CultureInfo.InvariantCulture));
        }
        return "ch " + string.Join(",", chapters);
    }

    private static string Short(EnemyKillState state) => state switch
    {
        EnemyKillState.Killable => "**K**",
        EnemyKillState.EliteSurvivor => "elite",
        EnemyKillState.CheapSurvivor => "cheap",
        _ => "safe",
    };
}
