using System.Collections.Generic;
using System.Globalization;

namespace NimbrelGame.Core.Configuration;

/// <summary>The clamping and parsing rules shared by the built-in tables and the <see cref="ModelVersionData"/> asset.</summary>
internal static class VersionLookup
{
    public const string UnknownName = "Unknown";

    /// <summary>Index of 1-based <paramref name="level"/>: the first entry below 1, the last beyond the table.</summary>
    public static int VersionIndex(int level, int count)
    {
        if (level < 1 || count <= 1) return 0;
        return level - 1 < count - 1 ? level - 1 : count - 1;
    }

    /// <summary>Index of a 0-based price stage, clamped the same way.</summary>
    public static int StageIndex(int stageIndex, int count)
    {
        if (stageIndex < 0 || count <= 1) return 0;
        return stageIndex < count - 1 ? stageIndex : count - 1;
    }

    public static string Text(IReadOnlyList<string>? values, int level)
    {
        if (values is null || values.Count == 0) return UnknownName;
        return values[VersionIndex(level, values.Count)] ?? UnknownName;
    }

    public static VersionStat Stat(IReadOnlyList<VersionStat>? stats, int level)
    {
        if (stats is null || stats.Count == 0) return default;
        return stats[VersionIndex(level, stats.Count)];
    }

    public static string PriceLabel(IReadOnlyList<string>? stages, int stageIndex)
    {
        if (stages is null || stages.Count == 0) return string.Empty;
        return stages[StageIndex(stageIndex, stages.Count)] ?? string.Empty;
    }

    /// <summary>The number in a price label ("$0.28" → 0.28); the last stage is a label only and reads 0.</summary>
    public static float PriceValue(IReadOnlyList<string>? stages, int stageIndex)
    {
        if (stages is null || stageIndex >= stages.Count - 1) return 0f;
        var label = PriceLabel(stages, stageIndex).Replace("$", string.Empty).Replace("/M", string.Empty);
        return float.TryParse(label, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : 0f;
    }
}
