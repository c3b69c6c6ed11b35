/*
 * Checks how a feature pool deals offers, withdraws chosen features and repeats its offers in
 * seeded runs. The earlier tests build a bare pool under an empty host with PoolOf, so the
 * catalogue and its unlock levels are known exactly; the last two start a FeatureArena and use the
 * pool it provides. Offers are random, so a rule is checked over many rolls and not just one. The
 * host or arena is created before any pool, since a pool needs a GameObject to live on, and the
 * using declaration disposes it at the end.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Features;

public sealed class FeaturePoolTests
{
    /// <summary>
    /// The catalogue is set in the initializer, before AddComponent attaches the pool, so the
    /// features are already there when the component starts up.
    /// </summary>
    private static FeaturePool PoolOf(params ModelFeature[] features) =>
        new GameObject("Pool").AddComponent(new FeaturePool { allFeatures = features });

    /// <summary>
    /// Ids run F0, F1 and so on, with one unlock level for the whole set. ToArray fixes the
    /// instances: a lazy query would build new features at each enumeration, and the tests compare
    /// features they hold with those the pool returns.
    /// </summary>
    private static ModelFeature[] Catalogue(int count, int unlockLevel = 1) =>
        Enumerable.Range(0, count).Select(i => FeatureArena.Feature("F" + i, unlockLevel: unlockLevel)).ToArray();

    /// <summary>
    /// The expected length is the smaller of the two numbers: 2 eligible features for a count of 3
    /// give an offer of 2, with no card repeated to fill the gap.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(5, 1, 1)]
    public void An_offer_holds_distinct_eligible_features_up_to_the_count(int eligible, int count, int expected)
    {
        using var host = TestHost.Empty();
        var pool = PoolOf(Catalogue(eligible));
        for (var roll = 0; roll < 20; roll++)
        {
            var offer = pool.RollFeatures(count, 1);
            Assert.Equal(expected, offer.Length);
            Assert.Equal(expected, offer.Distinct().Count());
        }
        // Rolling alone removes nothing from the pool, and each call moves RollIndex on by one.
        Assert.Equal(20, pool.RollIndex);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void A_feature_is_offered_only_from_its_unlock_level(int level, bool offered)
    {
        using var host = TestHost.Empty();
        var late = FeatureArena.Feature("LATE", unlockLevel: 3);
        // Three other features can fill a three-card offer without LATE, so a single roll could
        // miss it even when it is eligible; the 40 rolls below collect any sighting.
        var pool = PoolOf(FeatureArena.Feature("A"), FeatureArena.Feature("B"), FeatureArena.Feature("C"), late);
        var seen = false;
        for (var roll = 0; roll < 40; roll++) seen |= pool.RollFeatures(3, level).Contains(late);
        Assert.Equal(offered, seen);
    }

    [Fact]
    public void A_chosen_feature_leaves_the_pool_for_the_rest_of_the_run_and_a_reset_brings_it_back()
    {
        using var host = TestHost.Empty();
        var catalogue = Catalogue(4);
        catalogue[1].category = FeatureCategory.Cost;
        var pool = PoolOf(catalogue);
        var announced = new List<ModelFeature>();
        pool.OnFeatureSelected += announced.Add;

        pool.SelectFeature(catalogue[1]);
        // A null selection must neither raise the event nor add an entry, so the lists below hold
        // just the one feature.
        pool.SelectFeature(null);

        Assert.Equal(new[] { catalogue[1] }, announced);
        Assert.Equal(new[] { catalogue[1] }, pool.selectedFeatures);
        Assert.Equal(1, pool.GetSelectedCount(FeatureCategory.Cost));
        Assert.Equal(0, pool.GetSelectedCount(FeatureCategory.Performance));
        // Level 6 rules out the unlock level as the reason for the absence.
        for (var roll = 0; roll < 30; roll++) Assert.DoesNotContain(catalogue[1], pool.RollFeatures(3, 6));

        pool.ResetPool();
        Assert.Empty(pool.selectedFeatures);
        // The reset restores the catalogue's own order too, because the comparison is by sequence.
        Assert.Equal(catalogue, pool.availablePool);
        Assert.Equal(0, pool.RollIndex);
    }

    [Fact]
    public void An_empty_or_exhausted_pool_offers_nothing()
    {
        using var host = TestHost.Empty();
        var pool = PoolOf(Catalogue(2, unlockLevel: 4));
        // Both features are still in the pool, but they unlock at 4 and the roll is made at level
        // 3.
        Assert.Empty(pool.RollFeatures(3, 3));
        // Index 0 is used twice on purpose: the first selection removes its entry, so the other
        // feature moves to the front.
        pool.SelectFeature(pool.availablePool[0]);
        pool.SelectFeature(pool.availablePool[0]);
        Assert.Empty(pool.RollFeatures(3, 6));
    }

    [Fact]
    public void The_game_catalogue_loads_every_feature_with_unique_ids_and_effects_the_player_applies()
    {
        using var arena = FeatureArena.Start();
        var all = arena.Pool.allFeatures!;
        Assert.True(all.Length >= 12, $"only {all.Length} features");
        Assert.Equal(all.Length, all.Select(f => f.featureId).Distinct().Count());
        // An untouched pool holds the whole catalogue in the same order.
        Assert.Equal(all, arena.Pool.availablePool);
        Assert.Contains(all, f => f.unlockLevel == 1);
        foreach (var category in Enum.GetValues<FeatureCategory>()) Assert.Contains(all, f => f.category == category);
        foreach (var feature in all)
        {
            // An enum variable can hold a number that has no named member, which IsDefined
            // rejects. The id is passed as the message so a failure names the feature.
            Assert.True(Enum.IsDefined(feature.effectType), feature.featureId);
            Assert.False(string.IsNullOrWhiteSpace(feature.displayName) || string.IsNullOrWhiteSpace(feature.description), feature.featureId);
            // The features are applied one after another to the same player, so their effects pile
            // up; the reason is shown if one is refused.
            Assert.True(arena.Player.TryApplyFeature(feature, out var reason), reason);
        }
    }

    [Theory]
    [InlineData(GameModeType.DailyChallenge, true)]
    [InlineData(GameModeType.Challenge, true)]
    [InlineData(GameModeType.Endless, false)]
    public void Seeded_runs_offer_the_same_cards_whatever_else_draws_from_the_random_generator(GameModeType mode, bool seeded)
    {
        // Looked up by type, so reordering the modifier catalogue does not change which modifier
        // the runs get.
        var zeroShot = RunModifierCatalog.All.ToList().FindIndex(m => m.type == RunModifierType.ZeroShotBuild);
        // Plays one fresh run and returns the ids of its four offers. The extra draws come before
        // each roll, so 7 means 28 additional draws over the run.
        string[][] Offers(int otherDraws)
        {
            using var arena = FeatureArena.Start(mode, challengeModifier: zeroShot);
            // The same index is passed in each mode, but a Challenge run must carry the modifier
            // and an Endless run must not.
            if (mode != GameModeType.DailyChallenge)
            {
                Assert.Equal(mode == GameModeType.Challenge, arena.Manager.CurrentRunRules!.HasModifier(RunModifierType.ZeroShotBuild));
            }
            var offers = new List<string[]>();
            for (var i = 0; i < 4; i++)
            {
                for (var d = 0; d < otherDraws; d++) GameRandom.Range(0, 100);
                var offer = arena.Pool.RollFeatures(3, 6);
                offers.Add(offer.Select(f => f.featureId).ToArray());
                // Taking the first card shrinks the pool, so later offers depend on the earlier
                // ones, as in play.
                arena.Pool.SelectFeature(offer[0]);
            }
            return offers.ToArray();
        }

        var plain = Offers(0);
        // Identical runs repeat even in Endless; only the extra draws below separate seeded modes
        // from unseeded ones.
        Assert.Equal(plain, Offers(0));
        Assert.Equal(seeded, plain.SequenceEqual(Offers(7), new OfferComparer()));
        // Consecutive offers differ even from the same pool.
        Assert.NotEqual(plain[0], plain[1]);
    }

    /// <summary>
    /// Compares the ids inside each offer. Without it SequenceEqual would compare the inner arrays
    /// by reference and two runs would never match.
    /// </summary>
    private sealed class OfferComparer : IEqualityComparer<string[]>
    {
        public bool Equals(string[]? x, string[]? y) => x is not null && y is not null && x.SequenceEqual(y);

        /// <summary>
        /// Equal sequences have equal lengths, so this agrees with Equals.
        /// </summary>
        public int GetHashCode(string[] obj) => obj.Length;
    }
}
