using System;
using System.Collections.Generic;
using System.Linq;
using Nimbrel.Engine;
using NimbrelGame.Enemy;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>
/// A guard called back into a rested guard's objects takes back its summoner, set up as a new one; the guards' own
/// minions come back in rested objects too, and one whose objects now serve someone else no longer counts as theirs.
/// </summary>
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

        var before = ThreadAllocations.Begin();
        var called = fight.Boss.TryResummonGuards();
        var allocated = ThreadAllocations.Since(before);

        Assert.True(called);
        var guardAgain = Assert.Single(fight.Spawned(BossEncounterController.TeamGuardLabel));
        var again = guardAgain.GetComponent<EliteSummoner>();
        Assert.NotNull(again);
        Assert.Contains(summoners, s => ReferenceEquals(s, again));
        Assert.Equal((EliteSummoner.DefaultMinionLabel, 9f, 0), (again.minionLabel, again.summonInterval, again.OwnAlive));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Guard_minions_come_back_in_rested_objects_and_leave_the_count_when_those_serve_another()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        if (fight.Host.Find<HUDController>() is { } hud) hud.Enabled = false;
        fight.EnterPhase(1);
        BossMinionShell.Clear();
        Assert.True(fight.Host.Until(() => EliteSummoner.GlobalAlive == 2, 8f));
        KillLunas();

        // The next call of each guard comes in the objects of the minions that fell.
        Assert.True(fight.Host.Until(() => EliteSummoner.GlobalAlive == 2, 12f));
        Assert.All(Lunas(), luna => Assert.True(luna.GameObject.Life > 0));
        KillLunas();
        fight.Seconds(4f);

        // The boss's own minions take those objects now; the guards' count lets them go.
        var minis = fight.Boss.SummonMinions(BossEncounterController.Gpt55MiniLabel, 2, 70f, 90f, 3.6f, Color.White,
            EnemyBehaviorType.DirectCharge, EnemySpecialSkill.None, 1f);
        Assert.Equal(2, minis.Count);
        Assert.All(minis, m => Assert.True(m.GameObject.Life > 1));
        Assert.Equal(0, EliteSummoner.GlobalAlive);

        void KillLunas()
        {
            foreach (var luna in Lunas()) luna.TakeDamage(1e6f, false);
            fight.Frames(2);
        }
    }

    private static List<NimbrelGame.Enemy.Enemy> Lunas()
    {
        var all = new List<NimbrelGame.Enemy.Enemy>();
        GameObject.FindAll(all);
        return all.FindAll(e => !e.IsDead && e.data?.displayName == EliteSummoner.DefaultMinionLabel);
    }
}
