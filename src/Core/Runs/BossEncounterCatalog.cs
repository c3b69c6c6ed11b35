/*
 * Keeps the scripted final-boss encounters as shared records and finds one by id with a linear
 * scan, which Get wraps to turn a miss into null.
 */
using System.Collections.Generic;

namespace NimbrelGame.Core.Runs;

/// <summary>The three scripted final bosses, by boss id.</summary>
public static class BossEncounterCatalog
{
    public static readonly BossEncounterDefinition Gpt55 =
        new("CHR_BOSS_008", "GPT-5.5 · 深思协议", 900f, 0.7f, 0.5f, 60f, true, BossMechanicType.DeepThinking);

    public static readonly BossEncounterDefinition Gpt56Sol =
        new("CHR_BOSS_009", "GPT-5.6 Sol · 工具太阳", 1150f, 0.7f, 0.5f, 75f, true, BossMechanicType.ToolSolar);

    public static readonly BossEncounterDefinition Fable5 =
        new("CHR_BOSS_010", "Claude Fable 5 · 长程叙事体", 1500f, 0.7f, 0.5f, 100f, true, BossMechanicType.SustainedNarrative);

    /// <summary>
    /// Must stay below the three fields: static initializers run in textual order, so an array
    /// placed above them would be filled with nulls.
    /// </summary>
    private static readonly BossEncounterDefinition[] _all = { Gpt55, Gpt56Sol, Fable5 };

    public static IReadOnlyList<BossEncounterDefinition> All => _all;

    /// <summary>The encounter of boss <paramref name="stableId"/>, or null for bosses without a script.</summary>
    public static BossEncounterDefinition? Get(string? stableId)
        => TryGet(stableId, out var encounter) ? encounter : null;

    /// <summary>
    /// Ids are compared exactly, case included, and a null id matches no entry.
    /// </summary>
    public static bool TryGet(string? stableId, out BossEncounterDefinition encounter)
    {
        foreach (var candidate in _all)
        {
            if (candidate.stableId == stableId)
            {
                encounter = candidate;
                return true;
            }
        }

        // After a false result the out value is null despite its non-nullable type.
        encounter = null!;
        return false;
    }
}
