using System;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Features;
using Xunit;
using Xunit.Abstractions;

namespace NimbrelGame.Tests.Progression;

/// <summary>
/// An upgrade after the first: its sequence, the feature choice it opens, the pick by key and the play it returns
/// to. Once one upgrade has run, the next allocates nothing: the routines, the card arrays and every text they show
/// were made with the scene or by the first.
/// </summary>
public sealed class UpgradeFlowAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Key.D1)]
    [InlineData(Key.D3)]
    public void An_upgrade_its_choice_and_the_pick_allocate_nothing_once_one_has_run(Key card)
    {
        using var arena = FeatureArena.Start();
        // Achievements store what they unlock; they have their own allocation budget and tests.
        if (arena.Host.Find<AchievementSystem>() is { } achievements) GameObject.Destroy(achievements.GameObject);
        arena.Host.Frames();
        Upgrade(arena, card);

        // Two upgrades measured, the fewer bytes taken: what an upgrade itself makes shows in both, while a one-off
        // of the process (seen once in many loaded runs, a few hundred bytes) cannot fail the test on its own.
        var bytes = long.MaxValue;
        for (var i = 0; i < 2; i++)
        {
            var before = ThreadAllocations.Begin();
            var opened = Upgrade(arena, card);
            var upgrade = ThreadAllocations.Since(before);
            output.WriteLine($"{upgrade} B");
            Assert.True(opened);
            bytes = Math.Min(bytes, upgrade);
        }

        Assert.Equal(4, arena.Player.ModelLevel);
        Assert.Equal(3, arena.Pool.selectedFeatures.Count);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Equal(0, bytes);
    }

    // One upgrade played through: false when its choice never opened.
    private static bool Upgrade(FeatureArena arena, Key card)
    {
        arena.Player.VersionUpgrade();
        var opened = false;
        for (var frame = 0; frame < 600 && !(opened = arena.Screen.IsShowing); frame++) arena.Host.Frames();
        arena.Settle();
        arena.Tap(card);
        arena.FinishPick();
        arena.Host.Seconds(1f);
        return opened;
    }
}
