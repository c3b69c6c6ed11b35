using System;
using System.Text.Json;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;

namespace NimbrelGame.Skills;

/// <summary>
/// The player's skills as authored in "Skills/SkillSet": every skill's name, quote and cooldown, the three manual
/// slots and the auto-cast list by skill id, and the levels that unlock them. A missing or malformed asset (or one
/// naming an unknown skill) logs one error and <see cref="BuiltIn"/> applies.
/// </summary>
public sealed class SkillSetDefinition
{
    public const string ResourcePath = "Skills/SkillSet";

    public SkillDefinition[] skills = Array.Empty<SkillDefinition>();
    public string[] slots = Array.Empty<string>();
    public int[] slotUnlockLevels = { 2, 3, 5 };
    public string[] autoCast = Array.Empty<string>();
    public int[] autoCastUnlockLevels = { 2, 3, 4, 5, 6 };

    /// <summary>The skill of <paramref name="id"/>, or none.</summary>
    public SkillDefinition? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (var i = 0; i < skills.Length; i++)
        {
            if (skills[i] is { } s && string.Equals(s.id, id, StringComparison.Ordinal)) return s;
        }
        return null;
    }

    /// <summary>Why the set cannot be used, or null when every reference resolves to a known skill.</summary>
    public string? Validate()
    {
        if (skills is null || slots is null || slotUnlockLevels is null || autoCast is null || autoCastUnlockLevels is null)
            return "缺少字段";
        foreach (var skill in skills)
        {
            if (skill is null || !SkillFactory.IsKnown(skill.id)) return "未知技能: " + skill?.id;
            if (!float.IsFinite(skill.cooldownSeconds) || skill.cooldownSeconds < 0f) return "冷却无效: " + skill.id;
        }
        if (slots.Length > SkillController.SlotCount) return "手动槽位超过3个";
        foreach (var id in slots)
        {
            if (!string.IsNullOrEmpty(id) && Find(id) is null) return "槽位引用了未定义的技能: " + id;
        }
        foreach (var id in autoCast)
        {
            if (Find(id) is null) return "自动释放列表引用了未定义的技能: " + id;
        }
        return null;
    }

    /// <summary>The shipped set, or the built-in one with one logged error when the asset cannot be used.</summary>
    public static SkillSetDefinition Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Error("[技能] 缺少数据 " + ResourcePath + "，使用内置技能配置");
            return BuiltIn();
        }
        SkillSetDefinition? set;
        try
        {
            set = JsonSerializer.Deserialize<SkillSetDefinition>(text, ResourceStore.DefaultJsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error("[技能] 数据 " + ResourcePath + " 格式错误 (" + e.Message + ")，使用内置技能配置");
            return BuiltIn();
        }
        var problem = set is null ? "内容为空" : set.Validate();
        if (problem is not null)
        {
            Log.Error("[技能] 数据 " + ResourcePath + " 无效: " + problem + "，使用内置技能配置");
            return BuiltIn();
        }
        return set!;
    }

    /// <summary>The assignment the game ships with, used when the asset is missing or broken.</summary>
    public static SkillSetDefinition BuiltIn() => new()
    {
        skills = new[]
        {
            Skill(SkillFactory.MoE, "MoE路由风暴", "专家们，一起上!", 10f),
            Skill(SkillFactory.OpenSource, "开源冲击", "权重全放出，护城河没了!", 18f),
            Skill(SkillFactory.KillLine, "斩杀线裁决", "低于这条线的，统统下岗!", 30f),
            Skill(SkillFactory.PriceImpact, "价格屠夫", "每百万token只要一块钱!", 9f),
            Skill(SkillFactory.TokenFlood, "Token洪流", "上下文窗口，管够!", 7f),
            Skill(SkillFactory.CacheHit, "缓存命中", "命中缓存，价格打一折!", 16f),
            Skill(SkillFactory.MillionContext, "百万上下文", "整个代码库，一口吞下!", 18f),
            Skill(SkillFactory.PostTraining, "后训练强化", "再对齐一下，分数又涨了!", 20f),
        },
        slots = new[] { SkillFactory.MoE, SkillFactory.OpenSource, SkillFactory.KillLine },
        slotUnlockLevels = new[] { 2, 3, 5 },
        autoCast = new[]
        {
            SkillFactory.PriceImpact, SkillFactory.TokenFlood, SkillFactory.CacheHit, SkillFactory.MillionContext,
            SkillFactory.PostTraining,
        },
        autoCastUnlockLevels = new[] { 2, 3, 4, 5, 6 },
    };

    private static SkillDefinition Skill(string id, string name, string quote, float cooldownSeconds) =>
        new() { id = id, skillName = name, memeQuote = quote, cooldownSeconds = cooldownSeconds };
}
