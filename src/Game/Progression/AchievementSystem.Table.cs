using System;
using System.Globalization;
using Nimbrel.Engine.Storage;

namespace NimbrelGame.Progression;

// The fixed table of the twelve achievements and the stored flags, readable without an instance (the codex reads
// them in the main menu).
public sealed partial class AchievementSystem
{
    public const string StorageKeyFormat = "Achievement_{0}";

    private static readonly string[] Names =
    {
        "初次斩杀", "斩杀十连", "百杀大师", "千杀狂魔", "双倍斩杀", "全类型斩杀",
        "V2上线", "V3时代", "Flash已斩大模型", "规则制定者", "白菜价时代", "无伤Boss",
    };

    private static readonly string[] Descriptions =
    {
        "首次斩杀敌人", "单波内连续斩杀10个", "累计斩杀100个敌人", "累计斩杀1000个敌人", "首次触发双倍斩杀",
        "击杀过7种不同敌人类型", "首次迭代到V2", "迭代到V3", "迭代到V4 Flash", "迭代到V4 Pro",
        "行业价格降到$0.28以下", "不掉血击杀Boss",
    };

    private static readonly int[] RewardGold = { 10, 50, 100, 500, 50, 200, 20, 50, 100, 200, 200, 300 };

    private static readonly string[] TapTapIds =
    {
        "ach_first_execute", "ach_execute_streak10", "ach_kill_100", "ach_kill_1000", "ach_double_kill",
        "ach_kill_all_types", "ach_model_v2", "ach_model_v3", "ach_model_v4flash", "ach_model_v4pro",
        "ach_price_bottom", "ach_boss_no_damage",
    };

    public static int DefinitionCount => Names.Length;

    /// <summary>Name, description and gold of achievement <paramref name="idx"/>; false (and empty values) outside the table.</summary>
    public static bool GetDefinition(int idx, out string name, out string description, out int rewardGold)
    {
        if (idx < 0 || idx >= Names.Length)
        {
            name = description = string.Empty;
            rewardGold = 0;
            return false;
        }
        name = Names[idx];
        description = Descriptions[idx];
        rewardGold = RewardGold[idx];
        return true;
    }

    public static string StorageKey(int idx) => idx >= 0 && idx < StorageKeys.Length
        ? StorageKeys[idx]
        : string.Format(CultureInfo.InvariantCulture, StorageKeyFormat, idx);

    // PERF: an unlock's key and announcement are made with the table, not on the frame it unlocks.
    private static readonly string[] StorageKeys = Each(i => string.Format(CultureInfo.InvariantCulture, StorageKeyFormat, i));

    private static readonly string[] UnlockTexts =
        Each(i => string.Format(CultureInfo.InvariantCulture, UnlockTextFormat, Names[i], RewardGold[i]));

    private static string[] Each(Func<int, string> text)
    {
        var texts = new string[Names.Length];
        for (var i = 0; i < texts.Length; i++) texts[i] = text(i);
        return texts;
    }

    /// <summary>True when the device has stored achievement <paramref name="idx"/> as unlocked.</summary>
    public static bool IsUnlockedPersisted(int idx) =>
        idx >= 0 && idx < Names.Length && Prefs.GetInt(StorageKey(idx), 0) == 1;

    /// <summary>The platform id of achievement <paramref name="idx"/>, or none outside the id table.</summary>
    public static string? GetTapTapId(int idx) => idx >= 0 && idx < TapTapIds.Length ? TapTapIds[idx] : null;

    public static bool TryGetTapTapId(string? name, out string id)
    {
        id = GetTapTapId(GetAchievementIndex(name)) ?? string.Empty;
        return id.Length > 0;
    }

    /// <summary>The index of the achievement called <paramref name="name"/>, or -1.</summary>
    public static int GetAchievementIndex(string? name)
    {
        if (name is null) return -1;
        return Array.IndexOf(Names, name);
    }
}
