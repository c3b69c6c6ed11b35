/*
 * Checks how RunRules turns a mode, difficulty and date into a run definition, and how that
 * definition yields score, enemy health and spawn speed multipliers. Tests of seeds, daily pairs
 * and stored choices go through RunRules.Resolve, which may read the clock or preferences; most
 * multiplier tests use the Rules helper to build a definition directly with chosen modifiers.
 * Preferences are in memory for each test, and tests that depend on the current time or tick count
 * override the clock first.
 */
using System;
using Nimbrel.Engine;
using NimbrelGame.Core.Runs;
using NimbrelGame.Core.Tests.Support;
using Xunit;

namespace NimbrelGame.Core.Tests.Runs;

public sealed class RunRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every theory row starts
    /// with empty preferences and Dispose restores the engine defaults after it.
    /// </summary>
    private readonly EngineServices _services = new();

    public void Dispose() => _services.Dispose();

    // Pinned: every player's daily pair comes from this generator; a change here changes everyone's challenge.
    [Theory]
    [InlineData(2026, 1, 1, DifficultyType.Normal, RunModifierType.ZeroShotBuild, RunModifierType.ClosedSourceDoubleShield)]
    [InlineData(2026, 1, 1, DifficultyType.Hard, RunModifierType.CapabilityInflation, RunModifierType.ShortContext)]
    [InlineData(2026, 1, 1, DifficultyType.Nightmare, RunModifierType.CapabilityInflation, RunModifierType.ClosedSourceDoubleShield)]
    [InlineData(2026, 12, 23, DifficultyType.Normal, RunModifierType.ClosedSourceDoubleShield, RunModifierType.TokenInflation)]
    [InlineData(2026, 12, 23, DifficultyType.Hard, RunModifierType.ToolStorm, RunModifierType.ZeroShotBuild)]
    [InlineData(2027, 2, 28, DifficultyType.Nightmare, RunModifierType.TokenInflation, RunModifierType.CapabilityInflation)]
    [InlineData(2030, 6, 15, DifficultyType.Hard, RunModifierType.ShortContext, RunModifierType.ToolStorm)]
    public void Daily_pairs_are_pinned(int year, int month, int day, DifficultyType difficulty, RunModifierType first, RunModifierType second)
    {
        // The date is passed in, so the clock plays no part in the result.
        var rules = RunRules.Resolve(GameModeType.DailyChallenge, difficulty, new DateOnly(year, month, day));

        // The seed is the date written as digits: 1 January 2026 gives 20260000 + 100 + 1 =
        // 20260101. Difficulty is not part of it, yet the three rows for that day expect different
        // pairs, so difficulty must enter the pick separately.
        Assert.Equal(year * 10000 + month * 100 + day, rules.definition.seed);
        // The comparison is ordered, so swapping the first and second modifier also fails.
        Assert.Equal(new[] { first, second }, Array.ConvertAll(rules.definition.modifiers, m => m.type));
    }

    [Fact]
    public void Splitmix_matches_the_reference_sequence()
    {
        // First output of SplitMix64 from state 0, as published with the algorithm.
        Assert.Equal(0xE220A8397B1DCDAFUL, new SplitMix64(0).NextUInt64());
    }

    [Fact]
    public void Daily_pairs_are_always_two_different_modifiers_and_repeat_on_the_same_day()
    {
        var counts = new int[RunModifierCatalog.Count];
        // The span runs from 1 January 2026 to 1 January 2027 inclusive; with three difficulties
        // and two picks each, that makes 366 × 3 × 2 = 2196 picks.
        for (var d = 0; d < 366; d++)
        {
            var date = new DateOnly(2026, 1, 1).AddDays(d);
            foreach (var difficulty in new[] { DifficultyType.Normal, DifficultyType.Hard, DifficultyType.Nightmare })
            {
                // Resolving twice with the same inputs shows that no state carries over from one
                // call to the next.
                var a = RunRules.Resolve(GameModeType.DailyChallenge, difficulty, date).definition;
                var b = RunRules.Resolve(GameModeType.DailyChallenge, difficulty, date).definition;
                Assert.Equal(2, a.modifiers.Length);
                Assert.NotEqual(a.modifiers[0].type, a.modifiers[1].type);
                Assert.Equal(a.modifiers, b.modifiers);
                Assert.Equal(a.seed, b.seed);
                // The enum value serves as the array index, which relies on the modifier types
                // being numbered from 0 to Count - 1.
                counts[(int)a.modifiers[0].type]++;
                counts[(int)a.modifiers[1].type]++;
            }
        }

        // The dates are fixed, so the counts are identical on each run and the band cannot fail by
        // chance; it catches a pick that favours or starves one modifier.
        Assert.All(counts, c => Assert.InRange(c, 250, 480)); // 2196 picks over 6 modifiers ≈ 366 each
    }

    /// <summary>
    /// Beijing is UTC+8, so its date changes at 16:00 UTC: 15:59 is still 23:59 on 1 March, 16:00
    /// is midnight on 2 March, and 23:30 is 07:30 on 2 March.
    /// </summary>
    [Theory]
    [InlineData(23, 30, 2026, 3, 2)]
    [InlineData(15, 59, 2026, 3, 1)]
    [InlineData(16, 0, 2026, 3, 2)]
    public void Without_a_date_the_Beijing_calendar_date_is_used(int hour, int minute, int year, int month, int day)
    {
        using var clock = Clock.Override(new DateTime(2026, 3, 1, hour, minute, 0, DateTimeKind.Utc), 0);

        var rules = RunRules.Resolve(GameModeType.DailyChallenge, DifficultyType.Normal);

        Assert.Equal(year * 10000 + month * 100 + day, rules.definition.seed);
        Assert.Equal(new DateOnly(year, month, day), RunRules.BeijingToday());
    }

    [Fact]
    public void Other_modes_are_seeded_from_the_tick_count_and_carry_their_mode_data()
    {
        // The tick count is wider than 32 bits on purpose, to show what happens when it is
        // narrowed to the int seed.
        using var clock = Clock.Override(null, () => 0x1_2345_6789L);

        var story = RunRules.Resolve(GameModeType.Story, DifficultyType.Hard).definition;
        var rush = RunRules.Resolve(GameModeType.BossRush, DifficultyType.Normal).definition;
        var challenge = RunRules.Resolve(GameModeType.Challenge, DifficultyType.Normal).definition;

        // Only the low 32 bits survive: 0x1_2345_6789 loses its leading 1.
        Assert.Equal(0x2345_6789, story.seed);
        Assert.Equal(DifficultyType.Hard, story.difficulty);
        Assert.Empty(story.modifiers);
        Assert.Empty(story.bossSequence);
        Assert.Equal(0, story.targetDurationSeconds);
        Assert.Equal(RunRules.BossRushSequence, rush.bossSequence);
        Assert.Equal(360, challenge.targetDurationSeconds);

        // Writing to the returned array must leave the shared table untouched, so each definition
        // needs its own copy of the sequence.
        rush.bossSequence[0] = "changed";
        Assert.Equal("CHR_BOSS_001", RunRules.BossRushSequence[0]);
    }

    /// <summary>
    /// Indices are clamped to 0 to 5, so -2 and 9 become 0 and 5. If both are equal, the second
    /// moves on by one and wraps at the end: 3, 3 gives 3 and 4, while 5, 5 gives 5 and 0. With
    /// nothing stored, the result is 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, RunModifierType.TokenInflation, RunModifierType.CapabilityInflation)]
    [InlineData(3, 3, RunModifierType.ToolStorm, RunModifierType.ShortContext)]
    [InlineData(5, 5, RunModifierType.ZeroShotBuild, RunModifierType.TokenInflation)]
    [InlineData(-2, 9, RunModifierType.TokenInflation, RunModifierType.ZeroShotBuild)]
    [InlineData(4, 2, RunModifierType.ShortContext, RunModifierType.ClosedSourceDoubleShield)]
    public void Challenge_modifiers_come_from_the_stored_indices(int? a, int? b, RunModifierType first, RunModifierType second)
    {
        // A null row value leaves the key unwritten, which exercises the default instead of a
        // stored 0.
        if (a is { } storedA) _services.Prefs.SetInt(RunRules.ChallengeModifierAKey, storedA);
        if (b is { } storedB) _services.Prefs.SetInt(RunRules.ChallengeModifierBKey, storedB);

        var rules = RunRules.Resolve(GameModeType.Challenge, DifficultyType.Normal, new DateOnly(2026, 1, 1));

        Assert.Equal(new[] { first, second }, Array.ConvertAll(rules.definition.modifiers, m => m.type));
    }

    /// <summary>
    /// With no modifiers the result is the difficulty factor alone. Hard contributes 1.35, so the
    /// third row's two modifiers multiply to 1.5: 1.35 × 1.5 = 2.025.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Nightmare, new RunModifierType[0], 1.7f)]
    [InlineData(DifficultyType.Normal, new RunModifierType[0], 1.0f)]
    [InlineData(DifficultyType.Hard, new[] { RunModifierType.ShortContext, RunModifierType.ToolStorm }, 2.025f)]
    [InlineData(DifficultyType.Normal, new[] { RunModifierType.TokenInflation, RunModifierType.ZeroShotBuild }, 1.288f)]
    public void Score_multiplier_is_difficulty_times_modifiers(DifficultyType difficulty, RunModifierType[] types, float expected)
    {
        var rules = Rules(GameModeType.DailyChallenge, difficulty, types);
        Assert.Equal(expected, rules.ScoreMultiplier, 4);
    }

    [Fact]
    public void A_modifier_below_one_never_lowers_the_score()
    {
        // The definition is built by hand to get a 0.5 factor. Multiplying it in would give 0.675,
        // but a factor below one must count as 1, leaving the Hard value of 1.35.
        var rules = new RunRules(new RunDefinition
        {
            difficulty = DifficultyType.Hard,
            modifiers = new[] { new RunModifierDefinition(RunModifierType.ToolStorm, "x", "y", 0.5f) },
        });
        Assert.Equal(1.35f, rules.ScoreMultiplier);
    }

    /// <summary>
    /// In Endless, wave 10 gives 2.2, and CapabilityInflation multiplies that by 1.2 to reach 2.64.
    /// Waves of zero or below add nothing, and other modes ignore the wave but still apply the
    /// modifier.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Endless, 0, false, 1f)]
    [InlineData(GameModeType.Endless, -4, false, 1f)]
    [InlineData(GameModeType.Endless, 10, false, 2.2f)]
    [InlineData(GameModeType.Endless, 10, true, 2.64f)]
    [InlineData(GameModeType.Story, 10, false, 1f)]
    [InlineData(GameModeType.Challenge, 10, true, 1.2f)]
    public void Enemy_health_grows_per_wave_in_endless(GameModeType mode, int wave, bool inflation, float expected)
    {
        var rules = Rules(mode, DifficultyType.Normal, inflation ? new[] { RunModifierType.CapabilityInflation } : Array.Empty<RunModifierType>());
        Assert.Equal(expected, rules.EnemyHealthMultiplierForWave(wave), 4);
    }

    /// <summary>
    /// Wave growth stops at 2.0 and ToolStorm's 1.2 applies after that cap, so wave 30 can reach
    /// 2.4. Clamping the final product instead would break that row.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Endless, 5, false, 1.3f)]
    [InlineData(GameModeType.Endless, 30, false, 2.0f)]
    [InlineData(GameModeType.Endless, 30, true, 2.4f)]
    [InlineData(GameModeType.Endless, -1, false, 1f)]
    [InlineData(GameModeType.BossRush, 30, true, 1.2f)]
    public void Spawn_speed_grows_per_wave_in_endless_up_to_double(GameModeType mode, int wave, bool storm, float expected)
    {
        var rules = Rules(mode, DifficultyType.Normal, storm ? new[] { RunModifierType.ToolStorm } : Array.Empty<RunModifierType>());
        Assert.Equal(expected, rules.SpawnSpeedMultiplierForWave(wave), 4);
    }

    [Fact]
    public void HasModifier_looks_at_the_runs_modifiers_only()
    {
        var rules = Rules(GameModeType.Challenge, DifficultyType.Normal, new[] { RunModifierType.ShortContext });
        Assert.True(rules.HasModifier(RunModifierType.ShortContext));
        Assert.False(rules.HasModifier(RunModifierType.ZeroShotBuild));
        // Story resolves with no modifiers, so the lookup must also cope with an empty list.
        Assert.False(RunRules.Resolve(GameModeType.Story, DifficultyType.Normal).HasModifier(RunModifierType.ShortContext));
    }

    /// <summary>
    /// Bypasses Resolve, so the modifiers are exactly those given, in order, whatever the mode, and
    /// neither clock nor preferences matter. Seed and boss sequence are left unset, so use it only
    /// for tests that don't read them.
    /// </summary>
    private static RunRules Rules(GameModeType mode, DifficultyType difficulty, RunModifierType[] types)
        => new(new RunDefinition
        {
            mode = mode,
            difficulty = difficulty,
            modifiers = Array.ConvertAll(types, RunModifierCatalog.Get),
        });
}
