/*
 * Checks the boss's damage to the player on a simulated clock: the warning marker or line, the
 * moment the strike lands, and the health it costs. A test calls one attack, advances time to just
 * before and just after the expected moment, and compares the two states. Strikes records each
 * landing with its label and whether it reached the player, while Struck holds the damage dealt,
 * so a strike can reach the player and still deal nothing. Markers and lines are looked up in
 * their pools, where an active one means the warning is still showing.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using Xunit;

namespace NimbrelGame.Tests.Bosses;

/// <summary>The area strikes and direct hits on the player: where they land, what they deal, and when.</summary>
public sealed class BossStrikeTests
{
    /// <summary>
    /// The player either stays on the marker or moves six units away after the first 0.6 s. The
    /// marker does not follow, so leaving must turn the same strike into a miss.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_false_safe_zone_strikes_where_it_was_drawn(bool leaves, bool hit)
    {
        using var fight = BossFight.Start("CHR_BOSS_010");
        var hp = fight.Player.CurrentHP;
        fight.Boss.CreateFalseSafeZone();
        var marker = Assert.Single(fight.Active(BossEncounterController.AreaMarkerPoolKey));
        Assert.Equal(0.5f, marker.GetComponent<SpriteRenderer>()!.Color.A, 3);

        fight.Seconds(0.6f);
        if (leaves) fight.Player.Transform.Position = BossFight.PlayerSpot + new Vector3(6f, 0f, 0f);
        fight.Seconds(0.7f);
        // Turned red, still standing, nothing struck yet.
        Assert.Equal(0.8f, marker.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Empty(fight.Strikes);

        fight.Seconds(0.5f);
        // The landing is recorded in both cases; only the flag tells a hit from a miss. It comes
        // between 1.3 s and 1.8 s after the marker was drawn.
        Assert.Equal(("假安全区", hit), Assert.Single(fight.Strikes));
        Assert.Equal(hit ? hp - 10 : hp, fight.Player.CurrentHP);
        Assert.Empty(fight.Active(BossEncounterController.AreaMarkerPoolKey));
    }

    [Fact]
    public void An_invincible_player_takes_nothing_and_the_strike_does_not_renew_the_invincibility()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        var hp = fight.Player.CurrentHP;
        fight.Boss.ComputerUseClick();
        fight.Seconds(1.8f);
        // Granted at 1.8 s, this lasts until 2.1 s and so covers the click, which lands at about 2
        // s.
        fight.Controller.GrantInvincibility(0.3f);
        fight.Seconds(0.25f);

        Assert.Equal(("Computer Use 点击", true), Assert.Single(fight.Strikes));
        Assert.Equal(hp, fight.Player.CurrentHP);
        Assert.Empty(fight.Struck);
        fight.Seconds(0.2f);
        // The clock stands at 2.25 s, past the granted time. Had the strike started another 0.3 s
        // at its landing, the player would still be invincible here.
        Assert.False(fight.Controller.IsInvincible);
    }

    [Fact]
    public void A_strike_pending_across_a_pause_lands_only_after_it()
    {
        using var fight = BossFight.Start("CHR_BOSS_009");
        fight.Boss.ComputerUseClick();
        fight.Seconds(1f);
        fight.Manager.SetState(GameState.Paused);
        // Paused time must not count towards the click. One second was played before the pause,
        // and 0.9 s after it makes 1.9 s, still too early; the last 0.2 s reaches 2.1 s and the
        // strike lands.
        fight.Seconds(5f);
        Assert.Empty(fight.Strikes);
        Assert.Single(fight.Active(BossEncounterController.AreaMarkerPoolKey));

        fight.Manager.SetState(GameState.Playing);
        fight.Seconds(0.9f);
        Assert.Empty(fight.Strikes);
        fight.Seconds(0.2f);
        Assert.Single(fight.Strikes);
    }

    [Theory]
    [InlineData("CHR_BOSS_002")]
    [InlineData("CHR_BOSS_008")]
    [InlineData("CHR_BOSS_009")]
    [InlineData("CHR_BOSS_010")]
    public void No_boss_hit_deals_more_than_fifteen(string bossId)
    {
        using var fight = BossFight.Start(bossId);
        fight.EnterPhase(2);
        // Asks for 40 to show that the cap is applied inside DamagePlayer, whatever amount an
        // attack passes in.
        fight.Boss.DamagePlayer(40, "test");
        Assert.Equal(15, Assert.Single(fight.Struck));

        // The last phase at close range for twenty seconds: every drop of health is one capped hit.
        fight.Enemy.Transform.Position = BossFight.PlayerSpot + new Vector3(0f, 5f, 0f);
        fight.Boss.DelayNextAttack(0f);
        var largest = 0;
        var before = fight.Player.CurrentHP;
        for (var frame = 0; frame < 1200; frame++)
        {
            // Frames are taken one at a time with a full heal after each, so a drop is the loss of
            // a single frame and the player lasts the 1200 frames, which are twenty seconds.
            fight.Frames();
            var hp = fight.Player.CurrentHP;
            largest = System.Math.Max(largest, before - hp);
            fight.Player.Heal(1000);
            before = fight.Player.CurrentHP;
        }
        // The lower bound matters as well: with no hit at all the largest drop would be 0 and the
        // cap would not have been tested.
        Assert.InRange(largest, 1, 15);
        foreach (var dealt in fight.Struck) Assert.InRange(dealt, 1, 15);
    }

    [Fact]
    public void The_chapter_finale_strikes_three_times_round_the_player()
    {
        using var fight = BossFight.Start("CHR_BOSS_010");
        fight.EnterPhase(1);
        fight.Boss.CastChapterFinale();
        fight.Seconds(5f);
        // Compares the whole list, so the three strikes must come in this order with no other
        // strike among them.
        Assert.Equal(new[] { "落幕 1/3", "落幕 2/3", "落幕 3/3" }, fight.Strikes.ConvertAll(s => s.Label).ToArray());
        Assert.Contains("章末高潮 · 三段落幕", fight.Popups);
        Assert.Empty(fight.Active(BossEncounterController.AreaMarkerPoolKey));
    }

    [Fact]
    public void A_thinking_trajectory_shows_a_line_before_each_shot_along_it()
    {
        using var fight = BossFight.Start("CHR_BOSS_008");
        fight.Boss.FireThinkingTrajectory(3, 0.8f);
        var line = Assert.Single(fight.Active(BossEncounterController.LineTelegraphPoolKey));
        Assert.Equal(0, fight.Boss.ShotsFired);
        fight.Seconds(0.85f);
        Assert.Equal(1, fight.Boss.ShotsFired);
        // The first line is gone once its shot is out, and the next one has not been drawn yet.
        Assert.Empty(fight.Active(BossEncounterController.LineTelegraphPoolKey));

        fight.Seconds(3f);
        Assert.Equal(3, fight.Boss.ShotsFired);
        Assert.Equal(0, fight.Boss.RunningRoutines);
        // The reference taken at the start still points to the pooled line, which must be switched
        // off when the routine has ended.
        Assert.False(line.ActiveSelf);
    }
}
