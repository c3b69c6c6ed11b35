/*
 * Checks what a kill pays in experience, gold and score, and how the kill chain scales and
 * announces it. UpgradeArena runs a game in which rivals with chosen rewards are killed or
 * executed, and each test compares the player's totals before and after. Kills close together
 * raise the chain count, which selects a factor and triggers milestone popups; simulated time has
 * to be advanced to let the chain lapse or sparks return to their pool. The allocation tests skip
 * the kill itself and pass a prepared defeat event straight to the upgrade system.
 */
using System;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Progression;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class KillRewardTests
{
    /// <summary>
    /// The execution bonus multiplies on top of the execution factor: 4 gold gives 4 × 1.5 = 6, and
    /// with a bonus of 0.5 it gives 6 × 1.5 = 9, not 4 × 2 = 8. Experience takes the chain factor
    /// only, so an execution leaves it unchanged.
    /// </summary>
    [Theory]
    // chain position, xp reward, gold reward, executed, execution gold bonus → experience, gold
    [InlineData(1, 3, 2, false, 0f, 3, 2)]
    [InlineData(1, 5, 4, true, 0f, 5, 6)]
    [InlineData(1, 5, 4, true, 0.5f, 5, 9)]
    [InlineData(4, 5, 5, false, 0f, 5, 5)]
    [InlineData(5, 5, 5, false, 0f, 6, 6)]      // ×1.1: 5.5 rounds to the even 6
    [InlineData(10, 2, 6, false, 0f, 2, 8)]     // ×1.25: 2.5 rounds to the even 2, 7.5 to 8
    [InlineData(20, 3, 3, true, 0f, 4, 6)]      // ×1.5: 4.5 → 4 experience; gold 4 × 1.5 = 6
    [InlineData(40, 10, 0, false, 0f, 15, 0)]
    public void A_kill_pays_its_rewards_scaled_by_the_chain_and_executions_pay_more_gold(
        int chainPosition, int xpReward, int goldReward, bool executed, float bonus, int expectedXp, int expectedGold)
    {
        using var arena = UpgradeArena.Start();
        if (bonus > 0f)
        {
            arena.Player.ApplyFeature(new ModelFeature { effectType = FeatureEffect.ExecutionGoldBonus, effectValue = bonus });
        }
        // One kill fewer than the position, so the rival below takes exactly that place in the
        // chain. The totals are read only afterwards, which keeps the earlier kills' pay out of
        // the difference.
        arena.BuildChain(chainPosition - 1);
        var xp = arena.Player.CurrentXP;
        var gold = arena.Player.Gold;
        // Killable at level 1 (capability below 20, price above 37.5), so the execution is honoured.
        var rival = arena.Spawn(capability: 10f, price: 40f, xp: xpReward, gold: goldReward);

        if (executed) Assert.True(rival.Execute(ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal));
        else UpgradeArena.Kill(rival);

        Assert.Equal(expectedXp, arena.Player.CurrentXP - xp);
        // The combo counter pays its own streak gold at every fifth kill.
        Assert.Equal(expectedGold + ComboSystem.GoldFor(chainPosition), arena.Player.Gold - gold);
        Assert.Equal(chainPosition, arena.Upgrades.ChainCount);
    }

    [Fact]
    public void The_fifth_kill_of_a_chain_announces_it_once_and_a_pause_longer_than_the_window_restarts_the_chain()
    {
        using var arena = UpgradeArena.Start();
        for (var i = 0; i < 4; i++)
        {
            UpgradeArena.Kill(arena.Spawn());
            // The four pauses add up to 8 s, far beyond one window, so the chain lives only
            // because each kill restarts the window.
            arena.Host.Seconds(2f); // inside the 2.25 s window each time
        }
        Assert.Empty(UpgradeArena.Popups("连斩"));

        UpgradeArena.Kill(arena.Spawn());
        var popups = UpgradeArena.Popups("连斩");
        var popup = Assert.Single(popups);
        Assert.Equal("5连斩! 奖励×1.10", popup.Text);
        Assert.Equal(26, popup.FontSize);
        Assert.Equal(ModelUpgradeSystem.MilestoneColor, popup.CurrentColor);

        // The sixth kill lies between milestones: the count rises but no second popup appears.
        UpgradeArena.Kill(arena.Spawn());
        Assert.Single(UpgradeArena.Popups("连斩"));
        Assert.Equal(6, arena.Upgrades.ChainCount);

        // 2.4 s exceeds the window, and the count drops to zero by time alone, before another kill
        // arrives.
        arena.Host.Seconds(2.4f);
        Assert.Equal(0, arena.Upgrades.ChainCount);
        UpgradeArena.Kill(arena.Spawn());
        Assert.Equal(1, arena.Upgrades.ChainCount);
    }

    [Fact]
    public void The_twentieth_kill_announces_in_red_with_the_chains_new_factor()
    {
        using var arena = UpgradeArena.Start();
        arena.BuildChain(20);
        var twenty = Assert.Single(UpgradeArena.Popups("20连斩"));
        Assert.Equal("20连斩! 奖励×1.50", twenty.Text);
        Assert.Equal(ModelUpgradeSystem.BigMilestoneColor, twenty.CurrentColor);
        // The popup for ten is still there next to the one for twenty, so passing a higher
        // milestone does not replace a lower one.
        Assert.Single(UpgradeArena.Popups("10连斩! 奖励×1.25"));
    }

    [Fact]
    public void A_boss_shows_what_it_paid_and_a_shielded_rival_adds_the_shield_bonus_to_the_score()
    {
        using var arena = UpgradeArena.Start();
        var boss = arena.Spawn(capability: 30f, price: 30f, xp: 60, gold: 40, boss: true);
        UpgradeArena.Kill(boss);
        var popup = Assert.Single(UpgradeArena.Popups("XP"));
        // The boss is the first kill of its chain, so the factor is 1 and the text shows its raw
        // rewards.
        Assert.Equal("+60 XP +40金", popup.Text);
        Assert.Equal(22, popup.FontSize);

        var score = arena.Manager.CurrentScore;
        UpgradeArena.Kill(arena.Spawn(shield: true));
        // 10 for the kill plus 90 for the shield; the unshielded kill below earns the 10 alone.
        Assert.Equal(10 + 90, arena.Manager.CurrentScore - score);

        score = arena.Manager.CurrentScore;
        UpgradeArena.Kill(arena.Spawn());
        Assert.Equal(10, arena.Manager.CurrentScore - score);
    }

    [Fact]
    public void Gold_sparks_show_at_most_once_per_three_tenths_of_a_second()
    {
        using var arena = UpgradeArena.Start();
        UpgradeArena.Kill(arena.Spawn(gold: 20));
        // No time passes between the two kills, so the second pays but raises no sparks.
        UpgradeArena.Kill(arena.Spawn(gold: 20));
        Assert.Equal(1, CountSparks());
        // 0.35 s is just past the limit, and short enough for the first burst to be still showing
        // when the second is counted.
        arena.Host.Seconds(0.35f);
        UpgradeArena.Kill(arena.Spawn(gold: 20));
        Assert.Equal(2, CountSparks());
        Assert.Equal(7, GoldEffect.ParticleCountFor(20));
        // The count grows slowly with the gold: 25 times as much as in the case above adds only
        // three particles.
        Assert.Equal(10, GoldEffect.ParticleCountFor(500));
        Assert.Equal(3, GoldEffect.ParticleCountFor(4));
    }

    [Fact]
    public void A_paying_kill_allocates_nothing_once_its_effect_is_pooled()
    {
        using var arena = UpgradeArena.Start();
        // Turned off so that HUD work caused by the changing totals stays out of the measurement.
        arena.Host.Find<HUDController>()!.Enabled = false;
        UpgradeArena.Kill(arena.Spawn(xp: 1, gold: 3));
        arena.Host.Seconds(2f); // the sparks go back to their pool
        var rival = arena.Spawn(xp: 1, gold: 3);
        // The rival stays alive; calling the handler with this event measures the payout alone,
        // without the cost of a kill.
        var defeat = new EnemyDefeatedEvent(rival.GameObject, false, ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal);
        var upgrades = arena.Upgrades;
        // An unmeasured first pass through the same path, followed by enough time for its sparks
        // to be pooled again.
        upgrades.HandleEnemyDefeated(defeat);
        arena.Host.Seconds(2f);

        var before = ThreadAllocations.Begin();
        upgrades.HandleEnemyDefeated(defeat);
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Paying_kills_as_often_as_sparks_come_take_bursts_made_with_the_arena()
    {
        using var arena = UpgradeArena.Start();
        arena.Host.Find<HUDController>()!.Enabled = false;
        var rival = arena.Spawn(xp: 1, gold: 3);
        var defeat = new EnemyDefeatedEvent(rival.GameObject, false, ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal);
        var upgrades = arena.Upgrades;
        upgrades.HandleEnemyDefeated(defeat);

        long allocated = 0;
        // Starts at 1 because the call above already raised the first burst, so the total reaches
        // MaxAlive.
        for (var i = 1; i < GoldEffect.MaxAlive; i++)
        {
            // The extra 0.02 s puts each call safely past the spark interval, and the wait lies
            // outside the measured stretch.
            arena.Host.Seconds(ModelUpgradeSystem.GoldEffectInterval + 0.02f);
            var before = ThreadAllocations.Begin();
            upgrades.HandleEnemyDefeated(defeat);
            allocated += ThreadAllocations.Since(before);
        }

        // Without this, zero allocations could simply mean that the sparks were held back. One
        // burst may already have ended.
        Assert.True(CountSparks() >= GoldEffect.MaxAlive - 1, "each kill raised its sparks");
        Assert.Equal(0, allocated);
    }

    private static int CountSparks()
    {
        var all = new System.Collections.Generic.List<Nimbrel.Engine.Rendering.ParticleBurst>();
        Nimbrel.Engine.GameObject.FindAll(all);
        // Pooled bursts remain as inactive objects, so only active ones count as showing.
        return all.FindAll(b => b.GameObject.ActiveSelf && b.GameObject.Name == "GoldEffect").Count;
    }
}
