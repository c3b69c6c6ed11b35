/*
 * Checks what follows a model upgrade: the version shock that executes rivals which have just
 * become executable, its rewards, the kill chain, and the benchmark replay on reaching level 5.
 * Each test places its own rivals in an UpgradeArena, triggers the upgrade, then advances the host
 * clock and reads states, defeats and popups at chosen moments. Rivals are given a frame before
 * the upgrade so that their kill state is known at the old level. A sequence moves the run from
 * Playing to Upgrading and back, and queued upgrades take turns.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class UpgradeSequenceTests
{
    [Fact]
    public void Enough_experience_from_a_kill_upgrades_the_model_and_the_version_shock_executes_exactly_the_rivals_that_crossed()
    {
        using var arena = UpgradeArena.Start();
        // Level 1 is 25/25, level 2 is 40/20: executable needs capability below 0.8 × performance and price above
        // 1.5 × cost, so 25/35 crosses; 10/40 was executable already; 45/35 stays too capable; a boss and a
        // shielded rival never cross.
        var crossing = arena.Spawn(capability: 25f, price: 35f, gold: 4);
        // The limits are 20 and 37.5 at level 1, then 32 and 30 at level 2. This rival meets both
        // pairs (10 < 20, 40 > 37.5), so it does not cross and the shock passes it by.
        var already = arena.Spawn(capability: 10f, price: 40f);
        var tooStrong = arena.Spawn(capability: 45f, price: 35f);
        var boss = arena.Spawn(capability: 25f, price: 35f, boss: true);
        var shielded = arena.Spawn(capability: 25f, price: 35f, shield: true);
        // Lets the kill states settle at level 1; a crossing is the change from there.
        arena.Host.Frames();
        Assert.Equal(EnemyKillState.Safe, crossing.KillState);
        Assert.Equal(EnemyKillState.Killable, already.KillState);

        // The rival itself (40/5) is not executable, so this is a plain kill. Its 300 experience
        // buys exactly one level and leaves 0.
        UpgradeArena.Kill(arena.Spawn(xp: 300));

        Assert.Equal(2, arena.Player.ModelLevel);
        Assert.Equal(0, arena.Player.CurrentXP);
        Assert.Equal(GameState.Upgrading, arena.Manager.State);
        Assert.False(crossing.IsDead); // the shock waits a moment before it strikes
        // Read after the kill, so the differences below hold only what the shock pays.
        var gold = arena.Player.Gold;
        var xp = arena.Player.CurrentXP;

        arena.Host.Seconds(1f);

        Assert.True(crossing.IsDead);
        Assert.False(already.IsDead);
        Assert.False(tooStrong.IsDead);
        Assert.False(boss.IsDead);
        Assert.False(shielded.IsDead);
        Assert.Equal(new[] { GameState.Upgrading, GameState.Playing }, arena.States);
        Assert.Equal(1, arena.Upgrades.LastShockExecutions);

        var shock = arena.Defeats[^1];
        Assert.Same(crossing.GameObject, shock.Enemy);
        Assert.Equal(ExecutionSource.VersionShock, shock.Source);
        Assert.True(shock.WasExecuted);
        // Gold as an execution (4 × 1.5), no experience, and the chain of the one earlier kill is not extended.
        Assert.Equal(6, arena.Player.Gold - gold);
        Assert.Equal(xp, arena.Player.CurrentXP);
        Assert.Equal(1, arena.Upgrades.ChainCount);
        Assert.Single(UpgradeArena.Popups("版本震荡 · 1 模型跨越斩杀线"));
    }

    [Fact]
    public void A_version_shock_execution_counts_score_but_pays_no_experience_and_leaves_the_chain_alone()
    {
        using var arena = UpgradeArena.Start();
        arena.BuildChain(2);
        // Runs most of the chain's time down without ending it, so a refreshed timer would be easy
        // to tell from an untouched one.
        arena.Host.Seconds(2f);
        var timer = arena.Upgrades.ChainTimer;
        var rival = arena.Spawn(capability: 10f, price: 40f, xp: 50, gold: 4);
        var score = arena.Manager.CurrentScore;
        var gold = arena.Player.Gold;

        Assert.True(rival.Execute(ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock));

        Assert.Equal(0, arena.Player.CurrentXP);
        // 4 × 1.5 = 6; a chain of two is below the first step at five and adds nothing.
        Assert.Equal(6, arena.Player.Gold - gold);
        Assert.Equal(20, arena.Manager.CurrentScore - score);
        Assert.Equal(2, arena.Upgrades.ChainCount);
        // Exact equality works because no frame has run since the timer was read.
        Assert.Equal(timer, arena.Upgrades.ChainTimer);
        arena.Host.Seconds(0.3f);
        // The chain lapses on its old schedule. Had the execution renewed the timer, the chain
        // would have lasted at least two more seconds.
        Assert.Equal(0, arena.Upgrades.ChainCount);
    }

    [Fact]
    public void Two_upgrades_in_a_row_play_one_sequence_after_the_other_each_with_its_own_crossings()
    {
        using var arena = UpgradeArena.Start();
        // Crosses at level 2 (40/20) only; the second crosses at level 3 (60/15: below 48, above 22.5) only.
        var first = arena.Spawn(capability: 25f, price: 35f);
        // At level 2 it is still too capable (40 is not below 32). At level 3 both limits are met:
        // 40 < 48 and 25 > 22.5.
        var second = arena.Spawn(capability: 40f, price: 25f);
        arena.Host.Frames();

        arena.Player.VersionUpgrade();
        arena.Player.VersionUpgrade();
        // The first upgrade is already being played, so only the second counts as pending.
        Assert.Equal(1, arena.Upgrades.PendingUpgradeCount);

        arena.Host.Seconds(0.5f);
        Assert.True(first.IsDead);
        Assert.False(second.IsDead);
        Assert.Equal(GameState.Upgrading, arena.Manager.State);

        arena.Host.Seconds(1f);
        Assert.True(second.IsDead);
        // The run passes through Playing between the two sequences instead of staying in
        // Upgrading.
        Assert.Equal(new[] { GameState.Upgrading, GameState.Playing, GameState.Upgrading, GameState.Playing }, arena.States);
        Assert.False(arena.Upgrades.IsProcessingUpgrades);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void A_crossing_rival_that_dies_before_its_turn_is_skipped_and_not_counted()
    {
        using var arena = UpgradeArena.Start();
        var first = arena.Spawn(capability: 25f, price: 35f);
        // All three cross at level 2 only. Even the dearest, at 37, stays under the level 1 price
        // limit of 37.5.
        var second = arena.Spawn(capability: 24f, price: 36f);
        var third = arena.Spawn(capability: 23f, price: 37f);
        arena.Host.Frames();

        arena.Player.VersionUpgrade();
        // One frame starts the sequence but not the shock, so the next two lines remove rivals
        // while they wait for it.
        arena.Host.Frames();
        GameObject.Destroy(second.GameObject);
        UpgradeArena.Kill(third);
        arena.Host.Seconds(1f);

        Assert.True(first.IsDead);
        Assert.Equal(1, arena.Upgrades.LastShockExecutions);
        // Filtered by source because the plain kill of the third rival is recorded in Defeats too.
        Assert.Single(arena.Defeats, d => d.Source == ExecutionSource.VersionShock);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void A_defeat_of_something_that_is_no_rival_pays_nothing_and_does_not_count_toward_the_chain()
    {
        using var arena = UpgradeArena.Start();
        // Carries the enemy tag but no Enemy component, so there is no reward data to pay from.
        var stranger = new GameObject("Stranger") { Tag = "Enemy" };
        var gold = arena.Player.Gold;

        GameManager.NotifyEnemyKilled(stranger, true);

        Assert.Equal(0, arena.Player.CurrentXP);
        Assert.Equal(gold, arena.Player.Gold);
        Assert.Equal(0, arena.Upgrades.ChainCount);
    }

    [Fact]
    public void An_upgrade_with_nothing_to_execute_still_returns_to_play_without_a_shock_popup()
    {
        using var arena = UpgradeArena.Start();
        // 45 is above the level 2 limit of 32, so it is not executable before or after the
        // upgrade.
        var safe = arena.Spawn(capability: 45f, price: 35f);
        arena.Player.VersionUpgrade();
        arena.Host.Seconds(1f);
        Assert.False(safe.IsDead);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Empty(UpgradeArena.Popups("版本震荡"));
        Assert.Equal(0, arena.Upgrades.LastShockExecutions);
    }

    /// <summary>
    /// The upgrade is held, not dropped: two seconds in another state change nothing, and one frame
    /// of Playing starts the sequence, which still finds its crossing rival.
    /// </summary>
    [Theory]
    [InlineData(GameState.Shopping)]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.FeatureSelect)]
    public void An_upgrade_that_arrives_outside_play_waits_until_play_resumes(GameState modal)
    {
        using var arena = UpgradeArena.Start();
        var crossing = arena.Spawn(capability: 25f, price: 35f);
        arena.Host.Frames();
        arena.Manager.SetState(modal);

        arena.Player.VersionUpgrade();
        arena.Host.Seconds(2f);
        Assert.Equal(modal, arena.Manager.State);
        Assert.False(crossing.IsDead);

        arena.Manager.SetState(GameState.Playing);
        arena.Host.Frames();
        Assert.Equal(GameState.Upgrading, arena.Manager.State);
        arena.Host.Seconds(1f);
        Assert.True(crossing.IsDead);
        Assert.Equal(GameState.Playing, arena.Manager.State);
    }

    [Fact]
    public void A_run_that_ends_during_the_sequence_stays_over()
    {
        using var arena = UpgradeArena.Start();
        var crossing = arena.Spawn(capability: 25f, price: 35f);
        arena.Host.Frames();
        arena.Player.VersionUpgrade();
        // Ends the run before a single frame of the sequence has passed. The shock must then not
        // strike, and the sequence must finish without putting Playing over GameOver.
        arena.Manager.CompleteRun(false, false);

        arena.Host.Seconds(1f);

        Assert.Equal(GameState.GameOver, arena.Manager.State);
        Assert.False(crossing.IsDead);
        Assert.False(arena.Upgrades.IsProcessingUpgrades);
    }

    [Fact]
    public void The_formal_release_replays_the_benchmark_executing_sixteen_of_eighteen_projections()
    {
        using var arena = UpgradeArena.Start();
        // Starts from level 4 so that the next upgrade reaches level 5, the one that plays the
        // replay.
        arena.Player.InitializeModelLevelSilently(4);
        var gold = arena.Player.Gold;
        var score = arena.Manager.CurrentScore;

        arena.Player.VersionUpgrade();
        arena.Host.Seconds(0.5f);

        var projections = new List<BenchmarkProjection>();
        GameObject.FindAll(projections);
        // Kept in a list now, because the later checks need the same objects after they are
        // switched off and destroyed.
        Assert.Equal(18, projections.Count);
        Assert.Equal(16, projections.FindAll(p => p.CrossesReleaseLine).Count);
        Assert.Contains(projections, p => p.GameObject.Name == "BenchmarkProjection_GitHub Copilot" && p.CrossesReleaseLine);
        Assert.Contains(projections, p => p.GameObject.Name == "BenchmarkProjection_Token 吞金怪" && !p.CrossesReleaseLine);
        Assert.Single(UpgradeArena.Popups("基准回放 · 预览版斩杀线"));

        // 1.7 s in: the figures are shown and the crossing projections are marked, but none has
        // been struck yet.
        arena.Host.Seconds(1.2f);
        Assert.Single(UpgradeArena.Popups("性能 85 → 130  ·  成本 11 → 8"));
        var gpt2 = projections.Find(p => p.ModelName == "GPT-2")!;
        Assert.Equal("可斩杀\nGPT-2", gpt2.LabelText);
        Assert.Equal(BenchmarkProjection.KillableColor, gpt2.CurrentRingColor);
        var token = projections.Find(p => p.ModelName == "Token 吞金怪")!;
        // One of the two that do not cross, so its label never gains the killable line.
        Assert.Equal("Token 吞金怪", token.LabelText);

        arena.Host.Seconds(0.5f);
        Assert.Single(UpgradeArena.Popups("斩 · GPT-2"));
        // A struck projection is only switched off at first; all of them are destroyed by the end
        // of the replay.
        Assert.False(gpt2.GameObject.ActiveSelf);

        arena.Host.Seconds(1.8f);
        Assert.Equal(GameState.Playing, arena.Manager.State);
        Assert.Equal(16, arena.Upgrades.LastShockExecutions);
        // No rivals were placed, so the 16 executions account for everything: 2 gold and 20 score
        // each.
        Assert.Equal(32, arena.Player.Gold - gold);
        Assert.Equal(320, arena.Manager.CurrentScore - score);
        Assert.Single(UpgradeArena.Popups("版本震荡 · 16 模型跨越斩杀线"));
        Assert.Empty(UpgradeArena.Popups("斩 · Token"));
        Assert.All(projections, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void The_replay_shows_projections_built_before_it_and_allocates_nothing_to_bring_them_in()
    {
        using var arena = UpgradeArena.Start();
        arena.Player.InitializeModelLevelSilently(4);
        var ready = new List<BenchmarkProjection>();
        // Inactive objects have to be asked for, since the projections stay switched off until the
        // replay.
        GameObject.FindAll(ready, includeInactive: true);
        Assert.Equal(18, ready.Count);
        Assert.All(ready, p => Assert.False(p.GameObject.ActiveSelf));

        arena.Player.VersionUpgrade();
        arena.Host.Seconds(0.5f);

        var shown = new List<BenchmarkProjection>();
        GameObject.FindAll(shown);
        Assert.Equal(18, shown.Count);
        // The replay switches on the same 18 objects instead of making new ones.
        Assert.All(shown, p => Assert.Contains(p, ready));
        // Marking and executing them only changes colours and texts made with them.
        var before = ThreadAllocations.Begin();
        foreach (var p in ready)
        {
            // Marks them by hand, ahead of the replay's own marking, so the measurement covers
            // these calls alone.
            if (p.CrossesReleaseLine) p.MarkKillable();
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.Equal("可斩杀\nGPT-2", ready.Find(p => p.ModelName == "GPT-2")!.LabelText);
    }

    [Fact]
    public void The_replay_reads_its_figures_from_the_model_table_in_use()
    {
        // Checked before the table is replaced, to show the figures that the usual data gives.
        Assert.Equal("性能 85 → 130  ·  成本 11 → 8", ModelUpgradeSystem.ReplayFiguresText());

        using var arena = UpgradeArena.Start();
        // Levels count from 1, so the fourth and fifth entries supply the figures: 72.5/12 and
        // 140/7. The half also shows that decimals survive into the text.
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>
        {
            ["ModelVersionData.json"] = """
                { "upgradePath": [
                    { "performanceIndex": 20, "usageCost": 30 }, { "performanceIndex": 35, "usageCost": 22 },
                    { "performanceIndex": 50, "usageCost": 16 }, { "performanceIndex": 72.5, "usageCost": 12 },
                    { "performanceIndex": 140, "usageCost": 7 }, { "performanceIndex": 210, "usageCost": 4 } ] }
                """,
        }));
        try
        {
            arena.Player.InitializeModelLevelSilently(4);
            arena.Player.VersionUpgrade();
            arena.Host.Seconds(1.7f);

            Assert.Single(UpgradeArena.Popups("性能 72.5 → 140  ·  成本 12 → 7"));
            Assert.Empty(UpgradeArena.Popups("性能 85 → 130  ·  成本 11 → 8"));
        }
        finally
        {
            // The resource store is shared by the whole process, so the replacement is dropped
            // even when an assertion fails.
            Resources.Use(null);
        }
    }

    /// <summary>
    /// Rows sit on both sides of each step, such as 4 giving 1 and 5 giving 1.1. The last row, 400,
    /// shows that the factor stops growing at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1.1f)]
    [InlineData(9, 1.1f)]
    [InlineData(10, 1.25f)]
    [InlineData(19, 1.25f)]
    [InlineData(20, 1.5f)]
    [InlineData(400, 1.5f)]
    public void The_chain_factor_steps_up_at_five_ten_and_twenty(int chain, float factor)
        => Assert.Equal(factor, ModelUpgradeSystem.ChainMultiplier(chain));
}
