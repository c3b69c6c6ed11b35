/*
 * Holds the fixed rows that GameConfig looks up by mode, difficulty, model version or price stage.
 * Tables describing the same thing run side by side and are read with the same index, so a row has
 * to be added, removed or moved in all of them together. The mode and difficulty tables are read
 * directly; the others are used when an asset supplies nothing.
 */
namespace NimbrelGame.Core.Configuration;

/// <summary>The reference tables of <see cref="GameConfig"/>; also the fallbacks when the data assets are missing.</summary>
internal static class BuiltInTables
{
    public static readonly string[] ModeNames = { "剧情模式", "无尽模式", "Boss Rush", "每日挑战", "挑战模式" };

    public static readonly string[] ModeDescriptions =
    {
        "五章剧情、版本跃迁与三场终盘 Boss",
        "无限波次；每五波 Boss，持续抬高压力",
        "十名 Boss 连战，战间恢复并选择特性",
        "北京时间每日固定种子，可重复挑战最高分",
        "选择两个修饰符，生存六分钟并击败固定 Boss",
    };

    public static readonly string[] DifficultyNames = { "普通", "困难", "噩梦" };

    public static readonly string[] DifficultyDescriptions =
    {
        "标准体验，推荐首次游玩",
        "敌人血量×1.3，生成频率×1.2",
        "敌人血量×1.6，生成频率×1.5，Boss增强",
    };

    /// <summary>
    /// GameConfig.DifficultyIndex clamps to the range from 0 to Nightmare, so both multiplier
    /// tables need an entry for each value in it.
    /// </summary>
    public static readonly float[] DifficultyHealthMultipliers = { 1.0f, 1.3f, 1.6f };

    public static readonly float[] DifficultySpawnMultipliers = { 1.0f, 1.2f, 1.5f };

    public static readonly string[] ModelNames =
    {
        "Nimbrel V1",
        "Nimbrel V2",
        "Nimbrel V3",
        "Nimbrel V4 Flash 预览版",
        "Nimbrel V4 Flash 正式版（本作设定）",
        "Nimbrel V4 Pro",
    };

    public static readonly string[] ModelArchitectures =
    {
        "基础语言模型", "MoE架构", "开源冲击", "Agent + 长上下文", "极致性价比", "极致性能",
    };

    /// <summary>
    /// Its length is the built-in model version count, so ModelNames and ModelArchitectures need
    /// the same six rows.
    /// </summary>
    public static readonly VersionStat[] UpgradePath =
    {
        new(25f, 25f),
        new(40f, 20f),
        new(60f, 15f),
        new(85f, 11f),
        new(130f, 8f),
        new(200f, 5f),
    };

    public static readonly string[] PriceStages = { "$25.00/M", "$15.00", "$10.00", "$3.00", "$1.00", "$0.28", "白菜价时代" };

    public static readonly string[] KillQuotes = { "价格过高，斩杀！", "Token太贵，斩杀！" };

    public static readonly string[] DoubleKillQuotes = { "又贵又弱，双倍斩杀！" };

    public static readonly string[] BreakQuotes = { "这价格我玩不起" };

    public static readonly string[] ChapterNames = { "第一章", "第二章", "第三章", "第四章", "第五章" };

    public static readonly string[] ChapterThemes = { "开场", "成长", "觉醒", "跃迁", "降临" };
}
