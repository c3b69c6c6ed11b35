/*
 * Follows the shield of one boss through its cycle: the player's hits fill the output chain, a
 * full chain breaks the shield for eight seconds, and a refill every fifteen seconds restores
 * strength unless it is interrupted. Each test starts a BossArena, runs one frame and then
 * combines HitSteadily, which keeps hitting for a time, with Seconds, which lets time pass without
 * hits. The waits are chosen around the refill at 15 s, so changing one moves the refill into or
 * out of the part under test. Outcomes are read from the boss's properties and from how often a
 * popup appeared.
 */
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>The long-narrative boss's context shield: sustained output breaks it, bursts do not.</summary>
public sealed class ContextShieldTests
{
    private const string Fable = "CHR_BOSS_010";

    [Fact]
    public void An_intact_shield_lets_a_quarter_of_each_hit_through_and_a_broken_one_all_of_it()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        Assert.True(GameManager.Instance!.MetFableBossThisRun); // the run's report will carry its figures
        // Hit returns the health actually lost: 8 comes through as 2 behind the shield, and as the
        // full 8 once it is broken.
        Assert.Equal(2f, arena.Hit(8f), 3);

        arena.HitSteadily(10.5f);
        Assert.False(arena.Boss.ContextShieldActive);
        Assert.Equal(8f, arena.Hit(8f), 3);
    }

    [Fact]
    public void About_ten_seconds_of_unbroken_output_break_the_shield_and_open_an_eight_second_window()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.HitSteadily(9.5f);
        Assert.True(arena.Boss.ContextShieldActive);
        // After 9.5 s the chain has grown by about ten a second and stands just short of the
        // break, which the next second brings.
        Assert.InRange(arena.Boss.OutputChain, 90f, 99.9f);

        arena.HitSteadily(1f);
        Assert.Equal(1, arena.Boss.ContextShieldBreaks);
        Assert.False(arena.Boss.ContextShieldActive);
        Assert.Equal(0f, arena.Boss.ContextShieldStrength);
        // The break falls somewhere within the last second of hitting, so up to one of the eight
        // seconds may be used already.
        Assert.InRange(arena.Boss.ShieldBreakWindowRemaining, 7f, 8f);
        Assert.Equal(1, arena.Count("上下文护盾击破 · 8秒完整输出窗口"));
    }

    [Fact]
    public void Bursts_with_pauses_between_them_never_fill_the_chain()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        var highest = 0f;
        for (var burst = 0; burst < 8; burst++)
        {
            arena.HitSteadily(1f, 0.25f, 2f);
            // Read straight after the burst, when the chain is at its highest, because the three
            // quiet seconds that follow let it drain.
            highest = System.MathF.Max(highest, arena.Boss.OutputChain);
            arena.Seconds(3f);
        }

        Assert.Equal(0, arena.Boss.ContextShieldBreaks);
        Assert.True(arena.Boss.ContextShieldActive);
        // The lower bound shows that the bursts do feed the chain; they just never come near a
        // break.
        Assert.InRange(highest, 5f, 30f);
        Assert.InRange(arena.Boss.OutputUptimeRatio, 0.2f, 0.9f);
    }

    [Fact]
    public void Hits_from_other_enemies_do_not_feed_the_chain()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        // Twenty-four hits half a second apart last 12 s, longer than the player's own hits need
        // to break the shield.
        for (var i = 0; i < 24; i++)
        {
            arena.Enemy.TakeNonPlayerDamage(1f);
            arena.Seconds(0.5f);
        }

        Assert.Equal(0f, arena.Boss.OutputChain);
        Assert.Equal(0f, arena.Boss.OutputUptimeRatio);
        Assert.True(arena.Boss.ContextShieldActive);
    }

    [Fact]
    public void An_uninterrupted_refill_drains_the_chain_and_ends_a_break_window_early()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.HitSteadily(10.5f);
        Assert.False(arena.Boss.ContextShieldActive);

        // The refill comes 15 s into the fight, inside the eight-second window, and nobody touches the boss.
        arena.Seconds(4.8f);
        Assert.True(arena.Boss.IsRefillingContext);
        Assert.Equal(1, arena.Count("上下文回填 · F炸弹或持续伤害打断"));
        // The clock reaches 17.5 s, past the end of the refill. The window opened at about 10 s
        // and would have run to about 18 s, so a shield standing now was raised by the refill and
        // not by the window running out.
        arena.Seconds(2.2f);

        Assert.False(arena.Boss.IsRefillingContext);
        Assert.True(arena.Boss.ContextShieldActive);
        Assert.InRange(arena.Boss.ContextShieldStrength, 0.3f, 0.33f); // then it regrows slowly while nobody hits
        Assert.Equal(0f, arena.Boss.ShieldBreakWindowRemaining);
        Assert.Equal(1, arena.Count("上下文 +30% · 输出链 -40"));
        // This popup belongs to a window that ran its full length, so it must not appear here.
        Assert.Equal(0, arena.Count("上下文护盾重建"));
        Assert.Equal(0, arena.Boss.ContextRefillInterrupts);
        // The countdown to the next refill has started again from 15 s.
        Assert.InRange(arena.Boss.ContextRefillRemaining, 14f, 15f);
    }

    [Fact]
    public void A_window_that_runs_out_rebuilds_the_shield_at_thirty_percent()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.Seconds(12f); // let the first refill come early, so the window below runs its full length
        arena.HitSteadily(7f);
        // At 19 s the refill that began at 15 s may still be running or may have been stopped by
        // the steady hits; either will do, as long as it came before the break.
        Assert.True(arena.Boss.IsRefillingContext || arena.Boss.ContextRefillInterrupts == 1);
        arena.HitSteadily(4f);
        Assert.Equal(1, arena.Boss.ContextShieldBreaks);

        // A little more than the full eight seconds, so the window is over whenever within the
        // last stretch of hits it opened.
        arena.Seconds(8.2f);
        Assert.True(arena.Boss.ContextShieldActive);
        Assert.Equal(1, arena.Count("上下文护盾重建"));
        // Rebuilt at 0.3, with some room for the slow regrowth since then.
        Assert.InRange(arena.Boss.ContextShieldStrength, 0.3f, 0.36f);
    }

    [Fact]
    public void A_refill_under_way_finishes_while_an_upgrade_freezes_the_rest_of_the_fight()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.Seconds(15.2f);
        Assert.True(arena.Boss.IsRefillingContext);

        arena.Manager.SetState(GameState.Upgrading);
        // Read after the switch to Upgrading, so any later change would mean that the attack timer
        // runs on during the upgrade. The refill must finish in the same 2.2 s.
        var nextAttack = arena.Boss.AttackTimerRemaining;
        arena.Seconds(2.2f);

        Assert.False(arena.Boss.IsRefillingContext);
        Assert.Equal(1, arena.Count("上下文 +30% · 输出链 -40"));
        Assert.Equal(nextAttack, arena.Boss.AttackTimerRemaining);
    }

    [Fact]
    public void Steady_output_through_a_refill_interrupts_it()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.Seconds(14.5f);
        // The hits begin half a second before the refill at 15 s and go on to 18 s, so they cover
        // it from its first moment.
        arena.HitSteadily(3.5f);

        Assert.False(arena.Boss.IsRefillingContext);
        Assert.Equal(1, arena.Boss.ContextRefillInterrupts);
        Assert.Equal(1, arena.Count("持续输出覆盖 · 回填失败"));
        Assert.Equal(0, arena.Count("上下文 +30% · 输出链 -40"));
    }

    [Fact]
    public void A_token_bomb_near_the_boss_interrupts_the_refill_and_feeds_the_chain_one_far_away_does_nothing()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.Seconds(15.2f);
        Assert.True(arena.Boss.IsRefillingContext);
        var at = arena.Enemy.Transform.Position;

        TokenBombSystem.RaiseExploded(at + new System.Numerics.Vector3(9f, 0f, 0f), 3f);
        Assert.True(arena.Boss.IsRefillingContext);
        Assert.Equal(0f, arena.Boss.OutputChain);

        // Both explosions pass the same 3 and differ only in distance: 9 units away does nothing,
        // 3.5 units away still reaches the boss.
        TokenBombSystem.RaiseExploded(at + new System.Numerics.Vector3(3.5f, 0f, 0f), 3f);
        Assert.False(arena.Boss.IsRefillingContext);
        Assert.Equal(1, arena.Boss.ContextRefillInterrupts);
        // Nobody has hit the boss in this test, so the chain's 20 comes from the bomb alone.
        Assert.Equal(20f, arena.Boss.OutputChain);
        Assert.Equal(1, arena.Count("Token Bomb 打断回填"));
    }

    [Fact]
    public void Crossing_into_a_new_phase_raises_a_fresh_shield_at_once()
    {
        using var arena = BossArena.Start(Fable);
        arena.Frames(1);
        arena.SetHealth(0.65f);
        // The phase follows from the health on the next frame: 65 percent gives phase 1, and 45
        // percent gives phase 2 further down.
        arena.Frames(1);
        Assert.Equal(1, arena.Boss.currentPhase);
        arena.HitSteadily(10.5f);
        Assert.False(arena.Boss.ContextShieldActive);

        arena.SetHealth(0.45f);
        arena.Frames(1);
        Assert.Equal(2, arena.Boss.currentPhase);
        Assert.True(arena.Boss.ContextShieldActive);
        // A new phase brings the shield back at full strength, unlike the 30 percent after a
        // refill or a finished window, and it also closes the open window, empties the chain and
        // restarts the refill countdown.
        Assert.Equal(1f, arena.Boss.ContextShieldStrength);
        Assert.Equal(2, arena.Boss.ContextShieldStage);
        Assert.Equal(0f, arena.Boss.ShieldBreakWindowRemaining);
        Assert.InRange(arena.Boss.OutputChain, 0f, 0.5f);
        Assert.InRange(arena.Boss.ContextRefillRemaining, 14.9f, 15f);
    }

    [Fact]
    public void A_short_context_run_closes_the_hit_window_after_one_second()
    {
        using var arena = BossArena.Start(Fable, GameModeType.Challenge, shortContext: true);
        arena.Frames(1);
        // Hits 1.25 s apart keep a 1.5 s window open but leave gaps in a 1.0 s one.
        for (var i = 0; i < 8; i++)
        {
            arena.Hit(1f);
            arena.Seconds(1.25f);
        }
        // Each hit counts for 1 s of every 1.25 s, a share of 0.8. With a window of 1.5 s the
        // share would be close to 1 and fall outside this range.
        Assert.InRange(arena.Boss.OutputUptimeRatio, 0.7f, 0.82f);
    }
}
