/*
 * Pins the run catalogues and sequence tables to exact values, so an accidental edit to game data
 * fails here. The modifier test ties list position to enum value, the boss tests split ids into
 * three scripted encounters and ids that find nothing, and the last test checks table lengths and
 * selected entries. All reads go to static tables, so the tests need no set-up or order.
 */
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Core.Tests.Runs;

public sealed class CatalogTests
{
    [Fact]
    public void Modifier_catalogue_is_indexed_by_type()
    {
        for (var i = 0; i < RunModifierCatalog.Count; i++)
        {
            Assert.Equal((RunModifierType)i, RunModifierCatalog.All[i].type);
        }

        // The loop above would pass on an empty catalogue, so the count is pinned separately.
        Assert.Equal(6, RunModifierCatalog.Count);
        Assert.Equal("短上下文", RunModifierCatalog.Get(RunModifierType.ShortContext).displayName);
        Assert.Equal(1.22f, RunModifierCatalog.Get(RunModifierType.ClosedSourceDoubleShield).scoreMultiplier);
        // 42 lies outside the valid values 0 to 5, and the lookup must then fall back to
        // TokenInflation instead of throwing.
        Assert.Equal(RunModifierType.TokenInflation, RunModifierCatalog.Get((RunModifierType)42).type);
    }

    [Theory]
    [InlineData("CHR_BOSS_008", "GPT-5.5 · 深思协议", 900f, 60f, BossMechanicType.DeepThinking)]
    [InlineData("CHR_BOSS_009", "GPT-5.6 Sol · 工具太阳", 1150f, 75f, BossMechanicType.ToolSolar)]
    [InlineData("CHR_BOSS_010", "Claude Fable 5 · 长程叙事体", 1500f, 100f, BossMechanicType.SustainedNarrative)]
    public void Scripted_bosses_are_found_by_id(string id, string name, float health, float duration, BossMechanicType mechanic)
    {
        var boss = BossEncounterCatalog.Get(id);

        Assert.NotNull(boss);
        Assert.Equal(name, boss.displayName);
        Assert.Equal(health, boss.baseHealth);
        Assert.Equal(duration, boss.targetDurationSeconds);
        Assert.Equal(mechanic, boss.mechanic);
        Assert.Equal((0.7f, 0.5f), (boss.phaseOneThreshold, boss.phaseTwoThreshold));
        Assert.True(boss.immuneToExecution);
    }

    [Theory]
    [InlineData("CHR_BOSS_001")]
    [InlineData("chr_boss_008")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_ids_have_no_scripted_encounter(string? id)
    {
        // Both lookups must agree on a miss, and "chr_boss_008" shows that ids are case-sensitive.
        Assert.Null(BossEncounterCatalog.Get(id));
        Assert.False(BossEncounterCatalog.TryGet(id, out _));
    }

    [Fact]
    public void Story_tables()
    {
        Assert.Equal(6, RunRules.StoryBossSequence.Count);
        Assert.Equal("CHR_BOSS_008", RunRules.StoryBossSequence[3]);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, RunRules.StoryVersionTargets);
        Assert.Equal(10, RunRules.BossRushSequence.Count);
        Assert.Equal("CHR_BOSS_010", RunRules.BossRushSequence[9]);
    }
}
