/*
 * Pins the built-in tables and formulas that GameConfig uses when no asset is supplied: model
 * versions, prices, experience, kill line, difficulty, mode unlocking and display texts. Expected
 * values are written out as literals, so a change of balance or wording must be made here as well.
 * Most lookups accept out-of-range input, but they treat it differently: some clamp to the nearest
 * entry, experience uses a fixed figure and mode unlocking says no.
 */
using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;
using NimbrelGame.Core.Tests.Support;
using Xunit;

namespace NimbrelGame.Core.Tests.Configuration;

public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these services are built and disposed
    /// around every one.
    /// </summary>
    private readonly EngineServices _services = new();

    public void Dispose() => _services.Dispose();

    /// <summary>
    /// Levels 1 to 6 are real, and anything outside takes the nearer end. int.MinValue guards the
    /// order of the arithmetic: subtracting 1 for the index before clamping would wrap round to
    /// int.MaxValue and pick the last version.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "Nimbrel V1", "基础语言模型", 25f, 25f)]
    [InlineData(0, "Nimbrel V1", "基础语言模型", 25f, 25f)]
    [InlineData(1, "Nimbrel V1", "基础语言模型", 25f, 25f)]
    [InlineData(4, "Nimbrel V4 Flash 预览版", "Agent + 长上下文", 85f, 11f)]
    [InlineData(5, "Nimbrel V4 Flash 正式版（本作设定）", "极致性价比", 130f, 8f)]
    [InlineData(6, "Nimbrel V4 Pro", "极致性能", 200f, 5f)]
    [InlineData(9, "Nimbrel V4 Pro", "极致性能", 200f, 5f)]
    [InlineData(int.MaxValue, "Nimbrel V4 Pro", "极致性能", 200f, 5f)]
    public void Built_in_versions_clamp_the_level_into_the_table(
        int level, string name, string architecture, float performance, float cost)
    {
        Assert.Equal(name, GameConfig.GetModelName(level));
        Assert.Equal(architecture, GameConfig.GetArchitecture(level));
        Assert.Equal(performance, GameConfig.GetPerformanceIndex(level));
        Assert.Equal(cost, GameConfig.GetUsageCost(level));
        Assert.Equal(6, GameConfig.ModelVersionCount);
    }

    /// <summary>
    /// Stage 6 has a label without a number, so its value is 0, and stage 40 is clamped to it.
    /// </summary>
    [Theory]
    [InlineData(0, "$25.00/M", 25f)]
    [InlineData(1, "$15.00", 15f)]
    [InlineData(4, "$1.00", 1f)]
    [InlineData(5, "$0.28", 0.28f)]
    [InlineData(6, "白菜价时代", 0f)]
    [InlineData(40, "白菜价时代", 0f)]
    public void Price_stages_give_label_and_number(int stage, string label, float value)
    {
        Assert.Equal(label, GameConfig.GetPriceStage(stage));
        Assert.Equal(value, GameConfig.GetPriceNumericValue(stage));
        Assert.Equal(7, GameConfig.PriceStageCount);
    }

    /// <summary>
    /// Not a clamp: levels below 1 cost 1300, the same as level 5 and up, not the 300 of level 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 1300)]
    [InlineData(0, 1300)]
    [InlineData(1, 300)]
    [InlineData(2, 450)]
    [InlineData(3, 700)]
    [InlineData(4, 1000)]
    [InlineData(5, 1300)]
    [InlineData(6, 1300)]
    public void Experience_curve(int level, int xp) => Assert.Equal(xp, GameConfig.GetXpRequired(level));

    /// <summary>
    /// 200 / 5 = 40. A cost of zero or less gives float.MaxValue, so the result is never infinite
    /// or negative.
    /// </summary>
    [Theory]
    [InlineData(200f, 5f, 40f)]
    [InlineData(85f, 11f, 85f / 11f)]
    [InlineData(25f, 0f, float.MaxValue)]
    [InlineData(25f, -1f, float.MaxValue)]
    public void Kill_line_is_performance_over_cost(float performance, float cost, float expected)
        => Assert.Equal(expected, GameConfig.CalculateKillLine(performance, cost));

    /// <summary>
    /// -1 is treated as Normal and 9 as Nightmare, the two ends of the table.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Normal, 1.0f, 1.0f)]
    [InlineData(DifficultyType.Hard, 1.3f, 1.2f)]
    [InlineData(DifficultyType.Nightmare, 1.6f, 1.5f)]
    [InlineData((DifficultyType)(-1), 1.0f, 1.0f)]
    [InlineData((DifficultyType)9, 1.6f, 1.5f)]
    public void Difficulty_multipliers_clamp_unknown_values(DifficultyType difficulty, float health, float spawn)
    {
        Assert.Equal(health, GameConfig.GetDifficultyHealthMult(difficulty));
        Assert.Equal(spawn, GameConfig.GetDifficultySpawnMult(difficulty));
    }

    [Fact]
    public void Modes_other_than_story_and_daily_open_with_the_true_ending()
    {
        var all = (GameModeType[])Enum.GetValues(typeof(GameModeType));
        // FindAll keeps the enum's order, so the comparison fixes that order as well as the two
        // modes open from the start.
        Assert.Equal(new[] { GameModeType.Story, GameModeType.DailyChallenge }, Array.FindAll(all, GameConfig.IsModeUnlocked));

        // Only a stored 1 counts as the ending reached; 2 leaves the modes locked.
        _services.Prefs.SetInt(GameConfig.StoryTrueEndingKey, 2);
        Assert.False(GameConfig.IsModeUnlocked(GameModeType.Endless));

        _services.Prefs.SetInt(GameConfig.StoryTrueEndingKey, 1);
        Assert.True(Array.TrueForAll(all, GameConfig.IsModeUnlocked));
        // An undefined mode stays locked even after everything else has opened.
        Assert.False(GameConfig.IsModeUnlocked((GameModeType)7));
    }

    [Fact]
    public void Display_tables_match_the_enums()
    {
        // The lists are indexed by the enum's number, so reordering either side alone would show
        // the wrong text.
        Assert.Equal("Boss Rush", GameConfig.ModeNames[(int)GameModeType.BossRush]);
        Assert.Equal("选择两个修饰符，生存六分钟并击败固定 Boss", GameConfig.ModeDescriptions[(int)GameModeType.Challenge]);
        Assert.Equal("噩梦", GameConfig.DifficultyNames[(int)DifficultyType.Nightmare]);
        Assert.Equal("敌人血量×1.3，生成频率×1.2", GameConfig.DifficultyDesc[(int)DifficultyType.Hard]);
        Assert.Equal(5, GameConfig.ModeNames.Count);
        Assert.Equal(3, GameConfig.DifficultyDesc.Count);
    }

    [Fact]
    public void Without_a_text_asset_quotes_come_from_the_built_in_pools_via_the_seeded_generator()
    {
        using var runtime = new EngineRuntime(seed: 5);
        var seen = new System.Collections.Generic.HashSet<string>();
        // The seed makes the 64 draws repeatable, and the set reduces them to the distinct quotes,
        // which must be exactly the two in the pool.
        for (var i = 0; i < 64; i++) seen.Add(GameConfig.GetRandomKillQuote());

        Assert.Equal(new[] { "Token太贵，斩杀！", "价格过高，斩杀！" }, Sorted(seen));
        Assert.Equal("又贵又弱，双倍斩杀！", GameConfig.GetRandomDoubleKillQuote());
        Assert.Equal("这价格我玩不起", GameConfig.GetRandomBreakQuote());
        Assert.Equal(new[] { "第一章", "第二章", "第三章", "第四章", "第五章" }, GameConfig.ChapterNames);
        Assert.Equal("降临", GameConfig.ChapterThemes[4]);

        // Seeding alike before both draws must give the same quote, which shows that the choice
        // comes from GameRandom.
        GameRandom.InitState(11);
        var first = GameConfig.GetRandomKillQuote();
        GameRandom.InitState(11);
        Assert.Equal(first, GameConfig.GetRandomKillQuote());
    }

    private static string[] Sorted(System.Collections.Generic.IEnumerable<string> values)
    {
        var list = new System.Collections.Generic.List<string>(values);
        // A set has no promised order, and ordinal sorting does not depend on the machine's
        // culture.
        list.Sort(StringComparer.Ordinal);
        return list.ToArray();
    }
}
