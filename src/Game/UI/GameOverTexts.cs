using System;
using System.Globalization;
using System.Text;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;

namespace NimbrelGame.UI;

/// <summary>The texts of the end-of-run panel: the title by outcome, the run's statistics and the market report.</summary>
public static class GameOverTexts
{
    public const string TrueEndingTitle = "真结局 · 长程叙事已斩断";
    public const string VictoryTitle = "市场格局已重塑";
    public const string DefeatTitle = "模型已停止运行";
    public const string NewRecordMark = "  ★新纪录!";
    public const string FallbackModelName = "Nimbrel V1";

    public static readonly Color VictoryColor = new(0f, 0.85f, 1f, 1f);
    public static readonly Color DefeatColor = new(1f, 0.3f, 0.3f, 1f);

    private static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    /// <summary>The title of a finished run; without a result the run counts as stopped.</summary>
    public static string Title(RunResult? result) => result switch
    {
        { trueEnding: true } => TrueEndingTitle,
        { victory: true } => VictoryTitle,
        _ => DefeatTitle,
    };

    /// <summary>The title's colour follows the victory flag alone, so a true ending that is a victory reads as one.</summary>
    public static Color TitleColor(RunResult? result) => result is { victory: true } ? VictoryColor : DefeatColor;

    /// <summary>The statistics block: mode, model, survival time, wave, kills, score and records.</summary>
    public static string Stats(GameManager manager, PlayerStats? stats, RunResult? result)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var t = MathF.Max(manager.GameTimer, 0f);
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        int score;
        string scoreLine;
        int best;
        if (result is not null)
        {
            score = result.finalScore;
            scoreLine = Format("最终分数: {0}", score) + (result.isNewRecord ? NewRecordMark : string.Empty);
            best = Math.Max(score, result.previousBest);
        }
        else
        {
            score = manager.CurrentScore;
            scoreLine = Format("最终分数: {0}", score);
            best = GameManager.GetBestScore(manager.CurrentMode);
        }

        var text = new StringBuilder(256)
            .Append("模式: ").Append(ModeName(manager.CurrentMode))
            .Append("\n最终模型: ").Append(stats?.ModelName ?? FallbackModelName).Append('\n')
            .Append(Format("模型等级: Lv.{0}\n", stats?.ModelLevel ?? 1))
            .Append(string.Format(Numbers, "存活时间: {0}:{1:00}\n", minutes, seconds))
            .Append(Format("波次: {0}\n", manager.CurrentWave + 1))
            .Append(Format("击杀数: {0}\n", manager.TotalKills))
            .Append(Format("斩杀数: {0}\n", manager.TotalKillExecutions))
            .Append(Format("Boss: {0}\n", result?.bossKills ?? manager.TotalBossKills))
            .Append(Format("最高连击: {0}\n", result?.highestCombo ?? 0))
            .Append(scoreLine).Append('\n')
            .Append(Format("历史最高: {0}\n", best))
            .Append(Format("获得金币: {0}", stats?.Gold ?? 0));
        return text.ToString();
    }

    /// <summary>
    /// The market report: the model's price stage and economics, and what the run eliminated; the long-context
    /// boss's three figures only for a run that met that boss.
    /// </summary>
    public static string MarketReport(PlayerStats? stats, int executions, int kills, RunResult? result, bool metFableBoss = true)
    {
        var stageCount = Math.Max(GameConfig.PriceStageCount, 1);
        var stage = Math.Clamp(stats?.PriceStageIndex ?? 0, 0, stageCount - 1);
        var text = new StringBuilder(256)
            .Append("═══ 模型市场报告 ═══\n\n行业均价: ").Append(GameConfig.GetPriceStage(stage)).Append('\n')
            .Append(Format("性能指数: {0}\n", stats?.PerformanceIndex ?? 0f))
            .Append(Format("使用成本: {0}\n", stats?.UsageCost ?? 0f))
            .Append(string.Format(Numbers, "斩杀线: {0:F2}\n\n", stats?.KillLine ?? 0f))
            .Append(Format("本轮已淘汰模型: {0}\n", executions))
            .Append(Format("总击杀: {0}", kills));
        if (!metFableBoss) return text.ToString();
        text.Append('\n')
            .Append("Fable 输出链维持率: ").Append(WholePercent(result?.fableOutputUptime ?? 0f)).Append('\n')
            .Append(Format("回填打断: {0}\n", result?.fableRefillInterrupts ?? 0))
            .Append(Format("护盾击破: {0}", result?.fableShieldBreaks ?? 0));
        return text.ToString();
    }

    /// <summary>A ratio as a whole percentage without the space an invariant "P0" would put before the sign.</summary>
    public static string WholePercent(float ratio)
    {
        var value = float.IsFinite(ratio) ? Math.Round(ratio * 100.0, MidpointRounding.AwayFromZero) : 0.0;
        return value.ToString("0", Numbers) + "%";
    }

    public static string ModeName(GameModeType mode)
    {
        var names = GameConfig.ModeNames;
        var i = (int)mode;
        return i >= 0 && i < names.Count ? names[i] : string.Empty;
    }

    private static string Format(string format, int value) => string.Format(Numbers, format, value);

    private static string Format(string format, float value) => string.Format(Numbers, format, value);
}
