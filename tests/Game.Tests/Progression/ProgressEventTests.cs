/*
 * Checks three events that report progress as data: the end of an upgrade sequence, the chain
 * milestones and the opening of a feature choice. Each test subscribes a collector, drives the
 * arena through the action and compares what was collected with the arena's own state. Handlers
 * are removed in a finally block, before the arena is disposed.
 */
using System;
using System.Collections.Generic;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Features;
using Xunit;

namespace NimbrelGame.Tests.Progression;

/// <summary>The plain events readers of a run (the simulator) use instead of the popup texts.</summary>
public sealed class ProgressEventTests
{
    // Each rival is safe before the upgrade and executable after it (level 2: 40/20, level 5: 130/8).
    [Theory]
    [InlineData(2, 25f, 35f, 0)]
    [InlineData(5, 90f, 13f, 16)]
    public void A_finished_sequence_reports_its_level_and_its_executions_by_kind(int level, float capability, float price, int replayed)
    {
        using var arena = UpgradeArena.Start();
        // Set one level below the target without a sequence, so that VersionUpgrade produces the
        // only summary.
        arena.Player.InitializeModelLevelSilently(level - 1);
        var crossing = arena.Spawn(capability: capability, price: price);
        arena.Host.Frames();
        var summaries = new List<UpgradeSequenceSummary>();
        Action<UpgradeSequenceSummary> onFinished = summaries.Add;
        arena.Upgrades.OnSequenceFinished += onFinished;
        try
        {
            arena.Player.VersionUpgrade();
            // The sequence plays out over time, and its summary arrives only when it has finished.
            arena.Host.Seconds(5f);
        }
        finally
        {
            arena.Upgrades.OnSequenceFinished -= onFinished;
        }

        var summary = Assert.Single(summaries);
        Assert.Equal(level, summary.Level);
        Assert.Equal(replayed, summary.ReplayExecutions);
        Assert.True(crossing.IsDead);
        Assert.Equal(1, summary.VersionShockExecutions);
        // The two kinds add up to the total: at level 5 that is 1 by the shock and 16 replayed, 17
        // in all.
        Assert.Equal(arena.Upgrades.LastShockExecutions, summary.VersionShockExecutions + summary.ReplayExecutions);
    }

    [Fact]
    public void Chain_milestones_are_reported_once_each_with_the_chain_count()
    {
        using var arena = UpgradeArena.Start();
        var counts = new List<int>();
        Action<int> onMilestone = counts.Add;
        arena.Upgrades.OnChainMilestone += onMilestone;
        try
        {
            // Twelve kills pass the milestones 5 and 10 and stop short of the next.
            arena.BuildChain(12);
        }
        finally
        {
            arena.Upgrades.OnChainMilestone -= onMilestone;
        }

        Assert.Equal(new[] { 5, 10 }, counts);
    }

    [Fact]
    public void An_opened_choice_reports_the_cards_it_offers_left_to_right()
    {
        using var arena = FeatureArena.Start();
        var offers = new List<string[]>();
        Action<IReadOnlyList<ModelFeature>> onOpened = cards =>
        {
            var ids = new string[cards.Count];
            // The ids are copied while the event is raised, so later changes to the offered list
            // cannot alter the record.
            for (var i = 0; i < ids.Length; i++) ids[i] = cards[i].featureId;
            offers.Add(ids);
        };
        arena.Screen.OnChoiceOpened += onOpened;
        try
        {
            arena.OpenAndSettle();
        }
        finally
        {
            arena.Screen.OnChoiceOpened -= onOpened;
        }

        var offered = Assert.Single(offers);
        var shown = new List<string>();
        foreach (var f in arena.Screen.CurrentChoices) shown.Add(f.featureId);
        // Order matters here: the reported ids must match the screen's choices position by
        // position.
        Assert.Equal(shown, offered);
        Assert.Equal(3, offered.Length);
    }
}
