using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;

namespace NimbrelGame.Core.Runs;

/// <summary>
/// The resolved rules of one run: its <see cref="RunDefinition"/> plus the questions the rest of the game asks
/// about it (score multiplier, active modifiers, per-wave enemy scaling).
/// </summary>
public sealed class RunRules
{
    /// <summary>Stored as "progress_version" at every run start.</summary>
    public const int ProgressVersion = 2;

    /// <summary>Stored catalogue indices of the two challenge-mode modifiers (defaults 0 and 1).</summary>
    public const string ChallengeModifierAKey = "challenge_modifier_a";
    public const string ChallengeModifierBKey = "challenge_modifier_b";

    /// <summary>Seconds a challenge run lasts.</summary>
    public const int ChallengeDurationSeconds = 360;

    private const int DailySeedSalt = 7919;

    private static readonly string[] _bossRushSequence =
    {
        "CHR_BOSS_001", "CHR_BOSS_002", "CHR_BOSS_003", "CHR_BOSS_004", "CHR_BOSS_005",
        "CHR_BOSS_006", "CHR_BOSS_007", "CHR_BOSS_008", "CHR_BOSS_009", "CHR_BOSS_010",
    };

    private static readonly string[] _storyBossSequence =
    {
        "CHR_BOSS_001", "CHR_BOSS_002", "CHR_BOSS_003", "CHR_BOSS_008", "CHR_BOSS_009", "CHR_BOSS_010",
    };

    private static readonly int[] _storyVersionTargets = { 2, 3, 4, 5, 6 };

    private static readonly float[] _difficultyScoreFactors = { 1.0f, 1.35f, 1.7f };

    public readonly RunDefinition definition;

    public RunRules(RunDefinition definition) => this.definition = definition;

    /// <summary>The ten bosses of a boss rush, in order.</summary>
    public static IReadOnlyList<string> BossRushSequence => _bossRushSequence;

    /// <summary>Story bosses; the boss of chapter c is entry min(c, 4).</summary>
    public static IReadOnlyList<string> StoryBossSequence => _storyBossSequence;

    /// <summary>Model levels the story grants after its successive bosses.</summary>
    public static IReadOnlyList<int> StoryVersionTargets => _storyVersionTargets;

    /// <summary>Difficulty factor × the product of every modifier's multiplier (each at least 1).</summary>
    public float ScoreMultiplier
    {
        get
        {
            var multiplier = _difficultyScoreFactors[GameConfig.DifficultyIndex(definition.difficulty)];
            foreach (var modifier in definition.modifiers)
            {
                multiplier *= MathF.Max(modifier.scoreMultiplier, 1f);
            }

            return multiplier;
        }
    }

    public bool HasModifier(RunModifierType type)
    {
        foreach (var modifier in definition.modifiers)
        {
            if (modifier.type == type) return true;
        }

        return false;
    }

    /// <summary>Enemy health growth per wave (endless only), × 1.2 under capability inflation.</summary>
    public float EnemyHealthMultiplierForWave(int wave)
    {
        var multiplier = definition.mode == GameModeType.Endless ? 1f + 0.12f * Math.Max(wave, 0) : 1f;
        return HasModifier(RunModifierType.CapabilityInflation) ? multiplier * 1.2f : multiplier;
    }

    /// <summary>Spawn speed growth per wave (endless only, capped at 2), × 1.2 under the tool storm.</summary>
    public float SpawnSpeedMultiplierForWave(int wave)
    {
        var multiplier = definition.mode == GameModeType.Endless ? MathF.Min(1f + 0.06f * Math.Max(wave, 0), 2f) : 1f;
        return HasModifier(RunModifierType.ToolStorm) ? multiplier * 1.2f : multiplier;
    }

    /// <summary>
    /// Builds the rules of a new run. Without <paramref name="beijingDate"/>, today's date in Beijing (UTC+8,
    /// whatever the device's time zone) is used. The daily challenge's seed and modifier pair depend only on
    /// that date and the difficulty; other modes are seeded from the millisecond tick count.
    /// </summary>
    public static RunRules Resolve(GameModeType mode, DifficultyType difficulty, DateOnly? beijingDate = null)
    {
        var date = beijingDate ?? BeijingToday();
        var seed = mode == GameModeType.DailyChallenge
            ? DailySeed(date)
            : unchecked((int)Clock.TickCountMs);

        var definition = new RunDefinition
        {
            mode = mode,
            difficulty = difficulty,
            seed = seed,
            targetDurationSeconds = mode == GameModeType.Challenge ? ChallengeDurationSeconds : 0,
            bossSequence = mode == GameModeType.BossRush ? (string[])_bossRushSequence.Clone() : Array.Empty<string>(),
            modifiers = mode switch
            {
                GameModeType.DailyChallenge => DailyModifiers(seed, difficulty),
                GameModeType.Challenge => ChallengeModifiers(
                    Prefs.GetInt(ChallengeModifierAKey, 0), Prefs.GetInt(ChallengeModifierBKey, 1)),
                _ => Array.Empty<RunModifierDefinition>(),
            },
        };
        return new RunRules(definition);
    }

    /// <summary>The calendar date in Beijing now.</summary>
    public static DateOnly BeijingToday() => DateOnly.FromDateTime(Clock.UtcNow.AddHours(8));

    /// <summary>The eight-digit daily seed: year × 10000 + month × 100 + day.</summary>
    public static int DailySeed(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>Two different modifiers drawn from the daily seed salted by the difficulty.</summary>
    internal static RunModifierDefinition[] DailyModifiers(int seed, DifficultyType difficulty)
    {
        var random = new SplitMix64(seed ^ (((int)difficulty + 1) * DailySeedSalt));
        var first = random.NextInt(RunModifierCatalog.Count);
        var second = random.NextInt(RunModifierCatalog.Count - 1);
        if (second >= first) second += 1;
        return new[] { RunModifierCatalog.All[first], RunModifierCatalog.All[second] };
    }

    /// <summary>The two stored challenge choices, clamped; a repeated choice is replaced by the next modifier.</summary>
    internal static RunModifierDefinition[] ChallengeModifiers(int storedA, int storedB)
    {
        var last = RunModifierCatalog.Count - 1;
        var a = Math.Clamp(storedA, 0, last);
        var b = Math.Clamp(storedB, 0, last);
        if (a == b) b = (a + 1) % RunModifierCatalog.Count;
        return new[] { RunModifierCatalog.All[a], RunModifierCatalog.All[b] };
    }
}
