/*
 * Checks how an enemy is classified from the player's performance and cost and the enemy's own
 * capability and price, then the rules that build on this: double kills, version shock, benchmark
 * replay and reward presets. The evaluator is tested for the order of its rules, for values
 * exactly on a threshold and for divisors of zero or less. Double kill and benchmark replay use
 * the same killable limits through calls of their own, so a changed limit has to reach them too.
 */
using NimbrelGame.Core.KillRules;
using Xunit;

namespace NimbrelGame.Core.Tests.KillRules;

public sealed class KillStateEvaluatorTests
{
    private const float Max = float.MaxValue;

    /// <summary>
    /// Against 25 and 25, killable means capability below 20 (80%) and price above 37.5 (150%),
    /// both at once. Elite means capability above 37.5, and cheap means price below 7.5 (30%). A
    /// shield overrides everything, and elite goes before cheap: capability 38 at price 1 meets
    /// both and comes out elite.
    /// </summary>
    [Theory]
    [InlineData(19f, 38f, false, EnemyKillState.Killable, KillReason.CapabilityGap)]
    [InlineData(20f, 38f, false, EnemyKillState.Safe, KillReason.Safe)]
    [InlineData(19f, 37.5f, false, EnemyKillState.Safe, KillReason.Safe)]
    [InlineData(10f, 7f, false, EnemyKillState.CheapSurvivor, KillReason.CheapSurvivor)]
    [InlineData(10f, 7.5f, false, EnemyKillState.Safe, KillReason.Safe)]
    [InlineData(38f, 1f, false, EnemyKillState.EliteSurvivor, KillReason.EliteAdvantage)]
    [InlineData(37.5f, 100f, false, EnemyKillState.Safe, KillReason.Safe)]
    [InlineData(1f, 1000f, true, EnemyKillState.Safe, KillReason.Shielded)]
    [InlineData(500f, 0.01f, true, EnemyKillState.Safe, KillReason.Shielded)]
    [InlineData(5f, 20f, false, EnemyKillState.Safe, KillReason.Safe)]
    [InlineData(30f, 100f, false, EnemyKillState.Safe, KillReason.Safe)]
    public void Rules_apply_in_order_against_a_V1_player(
        float capability, float price, bool shielded, EnemyKillState state, KillReason reason)
    {
        var result = KillStateEvaluator.Evaluate(new KillStateInput(25f, 25f, capability, price, shielded));

        Assert.Equal(state, result.State);
        // Safe can come from a shield or from no rule matching, so only the reason tells them
        // apart.
        Assert.Equal(reason, result.PrimaryReason);
    }

    // Values exactly on a threshold: single-precision products such as 15 × 0.3f land just above it.
    [Theory]
    [InlineData(60f, 15f, 10f, 4.5f, EnemyKillState.Safe)]
    [InlineData(60f, 15f, 10f, 4.4999995f, EnemyKillState.CheapSurvivor)]
    [InlineData(60f, 15f, 48f, 30f, EnemyKillState.Safe)]
    [InlineData(60f, 15f, 47.999996f, 30f, EnemyKillState.Killable)]
    [InlineData(60f, 15f, 40f, 22.5f, EnemyKillState.Safe)]
    [InlineData(60f, 15f, 90f, 30f, EnemyKillState.Safe)]
    [InlineData(60f, 15f, 90.00001f, 30f, EnemyKillState.EliteSurvivor)]
    [InlineData(130f, 8f, 104f, 13f, EnemyKillState.Safe)]
    [InlineData(130f, 8f, 20f, 2.4f, EnemyKillState.Safe)]
    public void Thresholds_compare_strictly_at_their_exact_values(
        float performance, float cost, float capability, float price, EnemyKillState state)
        => Assert.Equal(state, KillStateEvaluator.Evaluate(new KillStateInput(performance, cost, capability, price, false)).State);

    [Fact]
    public void Ratios_are_always_filled_in()
    {
        // The shield settles the state at once, yet the ratios must still be calculated.
        var result = KillStateEvaluator.Evaluate(new KillStateInput(25f, 25f, 19f, 38f, true));

        Assert.Equal(19f / 25f, result.CapabilityRatio);
        Assert.Equal(38f / 25f, result.PriceRatio);
        // The value ratio is the enemy's capability per price, 19 / 38 = 0.5, over the player's
        // performance per cost, here 1.
        Assert.Equal(19f / 38f / 1f, result.ValueRatio);
    }

    /// <summary>
    /// Each ratio guards its own divisor. With performance 0 the price ratio is still 40 / 25 =
    /// 1.6, but the value ratio is at the maximum because the player's own value is 0. With cost 0
    /// the player's value is itself the maximum, so 0.25 is divided by it and nearly vanishes.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, 10f, 40f, Max, 1.6f, Max)]
    [InlineData(-5f, 25f, 10f, 40f, Max, 1.6f, Max)]
    [InlineData(25f, 0f, 10f, 40f, 0.4f, Max, 0.25f / Max)]
    [InlineData(25f, 25f, 10f, 0f, 0.4f, 0f, Max)]
    public void Zero_or_negative_divisors_give_the_max_ratio(
        float performance, float cost, float capability, float price, float capRatio, float priceRatio, float valueRatio)
    {
        var result = KillStateEvaluator.Evaluate(new KillStateInput(performance, cost, capability, price, false));

        Assert.Equal(capRatio, result.CapabilityRatio);
        Assert.Equal(priceRatio, result.PriceRatio);
        Assert.Equal(valueRatio, result.ValueRatio);
    }

    [Fact]
    public void Derived_input_ratios_guard_against_zero()
    {
        Assert.Equal(Max, new KillStateInput(25f, 25f, 10f, 0f, false).CostPerformanceRatio);
        Assert.Equal(Max, new KillStateInput(25f, 0f, 10f, 5f, false).PlayerKillLine);
        // The kill line is performance over cost: 60 / 15 = 4.
        Assert.Equal(4f, new KillStateInput(60f, 15f, 10f, 5f, false).PlayerKillLine);
    }

    /// <summary>
    /// Same limits as killable, 20 and 37.5, both strict. The call takes no shield flag, so a
    /// shield cannot affect the answer.
    /// </summary>
    [Theory]
    [InlineData(19f, 38f, true)]
    [InlineData(20f, 38f, false)]
    [InlineData(19f, 37.5f, false)]
    public void Double_kill_uses_the_two_killable_tests_only(float capability, float price, bool expected)
        => Assert.Equal(expected, KillStateEvaluator.IsDoubleKillEligible(capability, price, 25f, 25f));

    /// <summary>
    /// Only a change into Killable counts, from any other state; an enemy that was already killable
    /// is not counted again, and a boss never is.
    /// </summary>
    [Theory]
    [InlineData(EnemyKillState.Safe, EnemyKillState.Killable, false, true)]
    [InlineData(EnemyKillState.CheapSurvivor, EnemyKillState.Killable, false, true)]
    [InlineData(EnemyKillState.EliteSurvivor, EnemyKillState.Killable, false, true)]
    [InlineData(EnemyKillState.Killable, EnemyKillState.Killable, false, false)]
    [InlineData(EnemyKillState.Safe, EnemyKillState.Killable, true, false)]
    [InlineData(EnemyKillState.Safe, EnemyKillState.EliteSurvivor, false, false)]
    public void Version_shock_counts_fresh_crossings_of_non_bosses(
        EnemyKillState previous, EnemyKillState current, bool isBoss, bool expected)
        => Assert.Equal(expected, VersionShockRules.CrossedIntoKillable(previous, current, isBoss));

    /// <summary>
    /// The preview model (85, 11) executes below capability 68 and above price 16.5, the release
    /// (130, 8) below 104 and above 12. So (70, 13) is new, (60, 20) was already killable, (110,
    /// 20) is too capable for both, and (70, 12) sits exactly on the price limit and fails.
    /// </summary>
    [Theory]
    [InlineData(70f, 13f, true)]
    [InlineData(60f, 20f, false)]
    [InlineData(110f, 20f, false)]
    [InlineData(60f, 14f, true)]
    [InlineData(70f, 12f, false)]
    [InlineData(103.9f, 30f, true)]
    public void Benchmark_replay_finds_enemies_the_release_model_newly_executes(float capability, float price, bool expected)
        => Assert.Equal(expected, BenchmarkReplayRules.IsPreviewToReleaseCrossing(capability, price));

    [Fact]
    public void Benchmark_replay_agrees_with_the_evaluator_for_preview_and_release_models()
    {
        // The steps are exact in binary, so the sweep does not drift, and capability lands exactly
        // on the limits 68 and 104. It also runs beyond 195, where the release model meets elites.
        for (var capability = 0.5f; capability < 220f; capability += 1.5f)
        {
            for (var price = 0.25f; price < 40f; price += 0.5f)
            {
                var preview = KillStateEvaluator.Evaluate(new KillStateInput(85f, 11f, capability, price, false)).State;
                var release = KillStateEvaluator.Evaluate(new KillStateInput(130f, 8f, capability, price, false)).State;
                // Any preview state other than Killable counts as not yet executed, including
                // cheap and elite survivors.
                var crossed = preview != EnemyKillState.Killable && release == EnemyKillState.Killable;
                Assert.True(
                    crossed == BenchmarkReplayRules.IsPreviewToReleaseCrossing(capability, price),
                    $"capability {capability}, price {price}");
            }
        }
    }

    [Fact]
    public void Reward_presets()
    {
        Assert.Equal(new ExecutionRewardPolicy(true, true, true, true), ExecutionRewardPolicy.Normal);
        // Version shock keeps the second and fourth rewards of the normal policy and drops the
        // first and third. The flags are positional, so reordering the parameters would change
        // what both presets mean.
        Assert.Equal(new ExecutionRewardPolicy(false, true, false, true), ExecutionRewardPolicy.VersionShock);
    }
}
