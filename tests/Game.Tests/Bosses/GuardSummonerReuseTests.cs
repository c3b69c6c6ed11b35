using System;
using System.Linq;
using NimbrelGame.Enemy;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>A guard called back into a rested guard's objects takes back its summoner, set up as a new one.</summary>
public sealed class GuardSummonerReuseTests
{
    [Fact]
    public void A_guard_called_back_takes_the_last_guard_summoner_as_new_and_allocates_nothing()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        if (fight.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        fight.Popups.Capacity = 1024;
        BossSummonText.Get(BossEncounterController.TeamGuardLabel, 1, false);
        fight.EnterPhase(1);
        // Only the fallen guards' shells rest, so the guard called back comes in one of theirs.
        BossMinionShell.Clear();
        var first = fight.Spawned(BossEncounterController.TeamGuardLabel);
        var summoners = first.Select(g => g.GetComponent<EliteSummoner>()!).ToArray();
        foreach (var summoner in summoners)
        {
            summoner.summonInterval = 3f;
            summoner.minionLabel = "changed";
        }
        foreach (var guard in first) guard.TakeDamage(1e6f, false);
        fight.Seconds(25.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var called = fight.Boss.TryResummonGuards();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(called);
        var guardAgain = Assert.Single(fight.Spawned(BossEncounterController.TeamGuardLabel));
        var again = guardAgain.GetComponent<EliteSummoner>();
        Assert.NotNull(again);
        Assert.Contains(summoners, s => ReferenceEquals(s, again));
        Assert.Equal((EliteSummoner.DefaultMinionLabel, 9f, 0), (again.minionLabel, again.summonInterval, again.OwnAlive));
        Assert.Equal(0, allocated);
    }
}
