using System;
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
        var label = PriceLabel(stages, stageIndex);
        // PERF: read on every model upgrade; the signs are dropped in a buffer rather than by two new strings.
        Span<char> digits = label.Length <= 64 ? stackalloc char[64] : new char[label.Length];
        var n = WithoutPriceSigns(label, digits);
        return float.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : 0f;
    }

    // The label without any "$", then without any "/M" (in that order, as two ordinal replacements would).
    private static int WithoutPriceSigns(string label, Span<char> into)
    {
        var n = 0;
        foreach (var c in label)
        {
            if (c != '$') into[n++] = c;
        }
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            if (into[i] == '/' && i + 1 < n && into[i + 1] == 'M')
            {
                i++;
                continue;
            }
            into[kept++] = into[i];
        }
        return kept;
    }
}
