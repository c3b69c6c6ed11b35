/*
 * Turns a run's tally and the player's figures into JSON blocks, and gives progress events of the
 * timeline their values. Both public methods write into an object the caller has already opened
 * and leave it open. They only read the tally, which ProgressTally fills from game events during
 * the run, so totals are final only once the run is over. Property names and their order are fixed
 * by the order of the calls here.
 */
using System;
using System.Globalization;
using System.Text.Json;
using NimbrelGame.Enemy;
using NimbrelGame.Player;

namespace Nimbrel.Sim;

/// <summary>The report's progress blocks, written before <c>perf</c>: experience, gold, features, upgrades, the
/// rivals' activity and the player's final figures.</summary>
public static class ProgressReport
{
    /// <summary>
    /// A null tally leaves out every block but "player"; a null player still gets that block, with
    /// zeros, so its shape stays the same.
    /// </summary>
    public static void Write(Utf8JsonWriter json, ProgressTally? tally, PlayerStats? player)
    {
        if (tally is not null)
        {
            json.WriteStartObject("xp");
            json.WriteNumber("earned", tally.KillExperience + tally.ItemExperience);
            json.WriteNumber("kills", tally.KillExperience);
            json.WriteNumber("items", tally.ItemExperience);
            json.WriteEndObject();

            json.WriteStartObject("gold");
            // Read from the player, while "earned" is summed from the tally, so the two need not
            // agree.
            json.WriteNumber("final", player?.Gold ?? 0);
            // EarnedGold adds up exactly the six sources below, so a new source there needs its
            // own line here. "events" is signed: kills 50 and events -20 give earned 30.
            json.WriteNumber("earned", tally.EarnedGold);
            json.WriteNumber("kills", tally.KillGold);
            json.WriteNumber("executions", tally.ExecutionGold);
            json.WriteNumber("combo", tally.ComboGold);
            json.WriteNumber("replay", tally.ReplayGold);
            json.WriteNumber("achievements", tally.AchievementGold);
            json.WriteNumber("events", tally.EventGold);
            json.WriteEndObject();

            json.WriteStartArray("features");
            foreach (var id in tally.Chosen) json.WriteStringValue(id);
            json.WriteEndArray();

            json.WriteStartArray("upgrades");
            foreach (var s in tally.Sequences)
            {
                json.WriteStartObject();
                json.WriteNumber("level", s.Level);
                json.WriteNumber("versionShockExecutions", s.VersionShockExecutions);
                json.WriteNumber("replayExecutions", s.ReplayExecutions);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            WriteEnemies(json, tally);
        }

        json.WriteStartObject("player");
        WriteFixed(json, "attackSpeed", player?.AttackSpeed ?? 0f);
        WriteFixed(json, "damageMultiplier", player?.DamageMultiplier ?? 0f);
        WriteFixed(json, "moveSpeedMultiplier", player?.SpeedMultiplier ?? 0f);
        WriteFixed(json, "rangeMultiplier", player?.RangeMultiplier ?? 0f);
        WriteFixed(json, "cooldownMultiplier", player?.CooldownMultiplier ?? 0f);
        json.WriteEndObject();
    }

    private static void WriteEnemies(Utf8JsonWriter json, ProgressTally tally)
    {
        json.WriteStartObject("enemies");
        json.WriteStartObject("casts");
        // The enum's names become the keys, so renaming a skill renames its property. Casts is
        // sized by the largest skill value, which gives each named skill a slot.
        foreach (var skill in Enum.GetValues<EnemySpecialSkill>())
        {
            if (skill == EnemySpecialSkill.None) continue;
            json.WriteNumber(Camel(skill.ToString()), tally.Casts[(int)skill]);
        }
        json.WriteEndObject();
        // Casts are missing from these counts because the tally books them per skill and leaves
        // Activities untouched.
        json.WriteNumber("devours", tally.Count(EnemyActivity.Devour));
        json.WriteNumber("starvations", tally.Count(EnemyActivity.Starvation));
        json.WriteNumber("promotions", tally.Count(EnemyActivity.Promotion));
        json.WriteNumber("demotions", tally.Count(EnemyActivity.Demotion));
        json.WriteNumber("evolutions", tally.Count(EnemyActivity.Evolution));
        json.WriteNumber("splits", tally.Count(EnemyActivity.Split));
        json.WriteNumber("minions", tally.Count(EnemyActivity.Minion));
        json.WriteNumber("hostileShots", tally.Count(EnemyActivity.HostileShot));
        json.WriteNumber("playerHits", tally.Count(EnemyActivity.PlayerHit));
        json.WriteEndObject();
    }

    /// <summary>Writes a progress event of the timeline; false for a kind that is not one of them.</summary>
    public static bool TryWriteEvent(Utf8JsonWriter json, TimelineEvent e, ProgressTally? tally)
    {
        // The default case returns before writing anything, so on false the caller can still write
        // the event its own way.
        switch (e.Kind)
        {
            case TimelineEvent.UpgradeSequence:
                json.WriteStartObject("value");
                json.WriteNumber("level", e.Number);
                // The event carries only the two parts, so the total is made here: 3 version shock
                // and 2 replay give 5.
                json.WriteNumber("executions", e.Number2 + e.Number3);
                json.WriteNumber("versionShock", e.Number2);
                json.WriteNumber("replay", e.Number3);
                json.WriteEndObject();
                return true;
            case TimelineEvent.FeatureOffered:
                // The event holds only a start (Number2) and a count (Number) into the tally's id
                // list: 6 and 3 pick entries 6, 7 and 8. Without a tally the array is still
                // written, empty.
                json.WriteStartArray("value");
                if (tally is not null)
                {
                    foreach (var id in tally.OfferedIds(e)) json.WriteStringValue(id);
                }
                json.WriteEndArray();
                return true;
            case TimelineEvent.ChainMilestone:
                json.WriteNumber("value", e.Number);
                return true;
            case TimelineEvent.Elite or TimelineEvent.Evolved:
                json.WriteStartObject("value");
                json.WriteString("id", e.Text ?? string.Empty);
                json.WriteString("name", e.Text2 ?? string.Empty);
                json.WriteEndObject();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Lowers only the first letter, so HostileShot becomes hostileShot; the name must not be
    /// empty.
    /// </summary>
    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static void WriteFixed(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        // Keeps three decimals, so 1.5 prints as 1.500. The text goes out unchecked, so it must
        // already be valid JSON: the invariant culture ensures a decimal point, and the value has
        // to be finite.
        json.WriteRawValue(value.ToString("F3", CultureInfo.InvariantCulture), skipInputValidation: true);
    }
}
