/*
 * Runs the simulator with command-line style arguments and checks the skill block and timeline of
 * the JSON report it prints. SimJson.Run gives back the output and exit code. The idle bot,
 * invulnerability and a fixed seed keep the runs repeatable, so the second test can compare two
 * whole reports once their perf part is removed.
 */
using System.Linq;
using System.Text.Json;
using Nimbrel.Sim;
using NimbrelGame.Tests.Sim;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class SkillSimTests
{
    [Fact]
    public void A_boss_rush_unlocks_and_casts_every_equipped_skill_and_reports_them_before_perf()
    {
        var (output, code) = SimJson.Run("--mode", "BossRush", "--bot", "idle", "--invulnerable", "--seed", "1", "--seconds", "60");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        SimJson.AssertBlocksBeforePerf(root, SkillTally.BlockName);

        var skills = root.GetProperty(SkillTally.BlockName).EnumerateArray().ToList();
        // The order of the block matters here: the manual slots 1 to 3 come first, then the five
        // auto-cast skills. The timeline checks below index into it by position.
        Assert.Equal(["1", "2", "3", "auto", "auto", "auto", "auto", "auto"], skills.Select(s => s.GetProperty("slot").GetString()));
        Assert.All(skills, s => Assert.Equal(0.0, s.GetProperty("unlockedAt").GetDouble()));
        Assert.All(skills, s => Assert.True(s.GetProperty("casts").GetInt32() > 0, s.GetProperty("skill").GetString()));

        var timeline = root.GetProperty("timeline").EnumerateArray().ToList();
        var unlocks = timeline.Where(e => e.GetProperty("kind").GetString() == SkillTally.Unlocked).ToList();
        // Three manual and five auto-cast skills give eight unlock events, and index 2 is the
        // event for slot 3.
        Assert.Equal(8, unlocks.Count);
        Assert.Equal("3", unlocks[2].GetProperty("value").GetProperty("slot").GetString());
        var judgment = timeline.First(e => e.GetProperty("kind").GetString() == SkillTally.Cast
                                           && e.GetProperty("value").GetProperty("skill").GetString() == skills[2].GetProperty("name").GetString());
        // Zero executions is allowed. What can fail is the property being absent or not an
        // integer, since GetProperty and GetInt32 throw then.
        Assert.True(judgment.GetProperty("value").GetProperty("executions").GetInt32() >= 0);
    }

    [Fact]
    public void Without_skill_keys_the_manual_slots_never_cast_and_equal_seeds_print_equal_reports()
    {
        string[] args = ["--mode", "BossRush", "--bot", "idle", "--invulnerable", "--seed", "1", "--seconds", "30", "--skills", "none"];
        var (first, _) = SimJson.Run(args);
        var (second, _) = SimJson.Run(args);
        Assert.Equal(SimJson.WithoutPerf(first), SimJson.WithoutPerf(second));

        using var doc = JsonDocument.Parse(first);
        var casts = doc.RootElement.GetProperty(SkillTally.BlockName).EnumerateArray()
            .Select(s => s.GetProperty("casts").GetInt32()).ToList();
        // Turning the skill keys off stops the first three entries only; the auto-cast skills
        // after them must still fire within the 30 seconds.
        Assert.Equal([0, 0, 0], casts.Take(3));
        Assert.True(casts.Skip(3).All(c => c > 0));
    }
}
