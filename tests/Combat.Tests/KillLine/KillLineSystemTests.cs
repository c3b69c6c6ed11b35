using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using Xunit;

namespace NimbrelGame.Combat.Tests.KillLine;

public sealed class KillLineSystemTests
{
    /// <summary>
    /// The manager is put into Playing before the system exists, so its refresh can run from the
    /// first frame. The caller owns the returned host and disposes it; player is null exactly when
    /// withPlayer is false.
    /// </summary>
    private static (TestHost Host, KillLineSystem System, GameManager Manager) Arena(bool withPlayer, out FakePlayer? player)
    {
        var host = TestHost.Empty();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.SetState(GameState.Playing);
        var system = new GameObject("KillLine").AddComponent<KillLineSystem>();
        player = withPlayer ? new GameObject("Nimbrel").AddComponent<FakePlayer>() : null;
        return (host, system, manager);
    }

    [Fact]
    public void Registration_evaluates_at_once_keeps_one_entry_and_waits_for_a_player()
    {
        var (host, system, _) = Arena(withPlayer: false, out _);
        using var _h = host;
        var early = FakeTarget.Spawn("early", 10f, 40f);
        system.RegisterEnemy(early);
        system.RegisterEnemy(early);
        Assert.Equal(1, system.RegisteredCount);
        // With no player there are no figures to judge against, so registration stores the target
        // but leaves it unevaluated.
        Assert.Equal(0, early.Evaluations);

        new GameObject("Nimbrel").AddComponent<FakePlayer>();
        var late = FakeTarget.Spawn("late", 10f, 40f);
        system.RegisterEnemy(late);
        Assert.Equal(EnemyKillState.Killable, late.KillState);
        Assert.Equal(1, late.Evaluations);

        // 0.55 s spans one half-second refresh, which is how a target registered before the player
        // existed gets its state.
        host.Seconds(0.55f);
        Assert.Equal(EnemyKillState.Killable, early.KillState);
    }

    [Fact]
    public void Refreshes_twice_a_second_only_while_playing_and_keeps_its_timer_through_a_pause()
    {
        var (host, system, manager) = Arena(withPlayer: true, out _);
        using var _h = host;
        var target = FakeTarget.Spawn("t", 10f, 40f);
        system.RegisterEnemy(target);
        var afterRegistration = target.Evaluations;

        host.Seconds(2.0f);
        // Four refreshes fit in 2.0 s at best; frame steps can push the last one past the end,
        // hence 3 or 4.
        Assert.InRange(target.Evaluations - afterRegistration, 3, 4);

        var beforePause = target.Evaluations;
        host.Seconds(0.3f);
        manager.SetState(GameState.Paused);
        host.Seconds(10f);
        Assert.Equal(beforePause, target.Evaluations);

        manager.SetState(GameState.Playing);
        host.Frames(host.Host.FramesFor(0.15f));
        Assert.Equal(beforePause, target.Evaluations);
        // Playing time since the last refresh adds up to 0.3 + 0.15 + 0.1 = 0.55 s, just past the
        // interval. A timer reset by the pause would stand at 0.25 s here and give no evaluation.
        host.Seconds(0.1f);
        Assert.Equal(beforePause + 1, target.Evaluations);
    }

    [Fact]
    public void Snapshot_drops_dead_and_inactive_entries_and_reuses_one_list()
    {
        var (host, system, _) = Arena(withPlayer: true, out _);
        using var _h = host;
        var a = FakeTarget.Spawn("a", 10f, 40f);
        var b = FakeTarget.Spawn("b", 10f, 40f);
        var c = FakeTarget.Spawn("c", 10f, 40f);
        system.RegisterEnemy(a);
        system.RegisterEnemy(b);
        system.RegisterEnemy(c);
        GameObject.Destroy(a.GameObject);
        c.GameObject.SetActive(false);

        // No frame runs between the destroy and this call, so the snapshot itself has to filter
        // out the dead and the inactive entry.
        var first = system.GetActiveEnemies();
        Assert.Equal(new ICombatTarget[] { b }, first);
        // The returned list is refilled by the next call, so a caller that needs the contents for
        // longer has to copy them.
        Assert.Same(first, system.GetActiveEnemies());
        system.UnregisterEnemy(b);
        Assert.Empty(system.GetActiveEnemies());
    }

    [Fact]
    public void Version_shock_reports_only_non_bosses_that_just_crossed_into_killable()
    {
        var (host, system, _) = Arena(withPlayer: true, out var player);
        using var _h = host;
        // V1 (25, 25) → V2 (40, 20): capability below 32 and price above 30 is killable after the upgrade.
        var already = FakeTarget.Spawn("already", 10f, 40f);
        var crosses = FakeTarget.Spawn("crosses", 28f, 32f);
        var boss = FakeTarget.Spawn("boss", 28f, 32f, boss: true);
        var shielded = FakeTarget.Spawn("shielded", 28f, 32f, shielded: true);
        var stays = FakeTarget.Spawn("stays", 50f, 10f);
        foreach (var t in new[] { already, crosses, boss, shielded, stays }) system.RegisterEnemy(t);
        Assert.Equal(EnemyKillState.Killable, already.KillState);
        Assert.Equal(EnemyKillState.Safe, crosses.KillState);

        // Raising the figures alone changes no target's state; the capture re-evaluates them and
        // compares old with new. At (28, 32) a target passes both V2 limits, 28 < 32 and 32 > 30,
        // while (50, 10) passes neither.
        player!.PerformanceIndex = GameConfig.GetPerformanceIndex(2);
        player.UsageCost = GameConfig.GetUsageCost(2);
        var shock = system.CaptureVersionShockTargets();

        Assert.Equal(new ICombatTarget[] { crosses }, shock.Targets);
        Assert.Equal(1, shock.NewlyKillableCount);
        Assert.Equal(EnemyKillState.Killable, boss.KillState);
        // The first capture stored the new states, so a repeat with the same figures finds nothing
        // that crosses.
        Assert.Equal(0, system.CaptureVersionShockTargets().NewlyKillableCount);
    }

    [Fact]
    public void Without_a_player_capture_is_empty_and_a_second_registry_removes_itself()
    {
        var (host, system, _) = Arena(withPlayer: false, out _);
        using var _h = host;
        system.RegisterEnemy(FakeTarget.Spawn("t", 10f, 40f));
        Assert.Equal(0, system.CaptureVersionShockTargets().NewlyKillableCount);

        var second = new GameObject("Second").AddComponent<KillLineSystem>();
        // The duplicate is gone once frames have run, and the first instance keeps the static slot
        // until it is destroyed itself.
        host.Frames();
        Assert.True(second.IsDestroyed);
        Assert.Same(system, KillLineSystem.Instance);
        GameObject.Destroy(system.GameObject);
        host.Frames();
        Assert.Null(KillLineSystem.Instance);
    }
}
