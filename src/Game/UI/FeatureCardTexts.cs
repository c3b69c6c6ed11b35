/*
 * Turns a feature's category and effect into the short strings its card prints, and wraps its
 * quote in brackets. The two lookups are plain switches with a fallback, while the quotes go
 * through one shared dictionary that gains an entry per distinct quote. FeatureSelectionUI asks
 * for the pool's quotes at start, so filling a card later finds them ready.
 */
using System;
using System.Collections.Generic;
using NimbrelGame.Progression;

namespace NimbrelGame.UI;

/// <summary>The fixed texts a feature card shows besides the feature's own: its category tag and its icon glyph.</summary>
public static class FeatureCardTexts
{
    public const string Title = "模型迭代 · 选择一项强化";
    public const string KeyHints = "1 / 2 / 3 选择 · 十字键 / 鼠标 聚焦 · Enter / A 确认";
    public const string UnknownGlyph = "✦";

    private static readonly Dictionary<string, string> Quips = new(StringComparer.Ordinal);

    /// <summary>A feature's quote as its card shows it, in corner brackets; made once per quote.</summary>
    public static string Quip(string? quote)
    {
        // A dictionary key cannot be null, so a null quote shares the entry of the empty one.
        quote ??= string.Empty;
        if (!Quips.TryGetValue(quote, out var quip))
        {
            quip = "「" + quote + "」";
            Quips[quote] = quip;
        }
        return quip;
    }

    /// <summary>
    /// A category without its own arm leaves the card's tag chip blank.
    /// </summary>
    public static string TagOf(FeatureCategory category) => category switch
    {
        FeatureCategory.Performance => "性能强化",
        FeatureCategory.Cost => "成本优化",
        FeatureCategory.Universal => "通用强化",
        _ => string.Empty,
    };

    /// <summary>
    /// SetUpCard draws a glyph longer than one character, such as "MoE", at a smaller size, so a
    /// new entry may be longer without further changes.
    /// </summary>
    public static string GlyphOf(FeatureEffect effect) => effect switch
    {
        FeatureEffect.AddPerformance => "性",
        FeatureEffect.ReduceCost => "省",
        FeatureEffect.AddAttackDamage => "攻",
        FeatureEffect.AddAttackSpeed => "速",
        FeatureEffect.ReduceCooldown => "冷",
        FeatureEffect.AddRange => "程",
        FeatureEffect.AddMoveSpeed => "移",
        FeatureEffect.AddCritRate => "暴",
        FeatureEffect.AddTargets => "多",
        FeatureEffect.AddXpMultiplier => "训",
        FeatureEffect.ReduceDamageTaken => "御",
        FeatureEffect.MoEProcChance => "MoE",
        FeatureEffect.AutoLockMulti => "锁",
        FeatureEffect.ExecuteHealPercent => "愈",
        FeatureEffect.ExecuteSplash => "爆",
        FeatureEffect.ExecutionGoldBonus => "金",
        FeatureEffect.AddComboWindow => "连",
        _ => UnknownGlyph,
    };
}
