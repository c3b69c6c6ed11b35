/*
 * Checks the scoring, record keeping and one-time completion of runs driven through a GameRun.
 * Each test starts a run, reports kills or lets game time pass, ends it by killing the player or
 * the last boss, and reads the result from the manager. Where stored bests or unlocks matter, an
 * in-memory preference store is created first and handed to GameRun.Start, so values can be read
 * back by key and carried into a second run. RunCompletions reduces a run's timeline to its
 * completion lines.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Tests.Support;
using Xunit;

namespace NimbrelGame.Tests.Runs;

/// <summary>How a run ends in the game scene: its score, the stored bests, and completion once per run.</summary>
public sealed class RunCompletionTests
{
    [Fact]
    public void A_completed_run_is_scored_and_raises_the_stored_best_but_a_worse_run_does_not_lower_it()
    {
        // The store is created outside the runs, so the best written by the first run is still
        // there when the second one starts.
        var prefs = PreferenceStore.InMemory();
        using (var run = GameRun.Start(GameModeType.Story, DifficultyType.Hard, preferences: prefs))
        {
            for (var i = 0; i < 12; i++) run.ReportKill(executed: false);
            for (var i = 0; i < 3; i++) run.ReportKill(executed: true);
            GameManager.NotifyBossDefeated("CHR_BOSS_001", 2, 0, 0f);
            GameManager.NotifyComboPeak(10);
            run.Seconds(5);
            // This damage kills the player, which ends the run. The result is read straight after
            // it, with no further frame stepped.
            run.Player.TakeDamage(1000);

            var result = run.Manager.CurrentRunResult!;
            Assert.Equal((12, 3, 1), (result.normalKills, result.executionKills, result.bossKills));
            // The fifteen kills of one frame are a streak of 15 for the scene's combo counter, above the peak of 10.
            Assert.Equal(15, result.highestCombo);
            // The store began empty, so the previous best is 0 and a final score of 2356 counts as
            // a record.
            Assert.Equal((1745, 2356, 0, true), (result.baseScore, result.finalScore, result.previousBest, result.isNewRecord));
            Assert.Equal(GameModeType.Story, result.mode);
            Assert.Equal(5f, result.durationSeconds, 0.05f);
        }
        Assert.Equal(2356, prefs.GetInt(GameManager.BestScoreKey(GameModeType.Story)));

        using (var run = GameRun.Start(GameModeType.Story, DifficultyType.Hard, preferences: prefs))
        {
            // A single normal kill scores 20, far below the stored 2356, so the run must report
            // the old best and leave it in place.
            run.ReportKill(executed: false);
            run.Player.TakeDamage(1000);
            var result = run.Manager.CurrentRunResult!;
            Assert.Equal((20, 2356, false), (result.finalScore, result.previousBest, result.isNewRecord));
        }
        Assert.Equal(2356, prefs.GetInt(GameManager.BestScoreKey(GameModeType.Story)));
    }

    [Fact]
    public void A_daily_victory_stores_the_best_of_its_mode_and_of_its_seed()
    {
        var prefs = PreferenceStore.InMemory();
        // The date fixes the daily seed: 23 December 2026 becomes 20261223, the number the daily
        // key is built from below.
        using var run = GameRun.Start(GameModeType.DailyChallenge, date: new DateOnly(2026, 12, 23), preferences: prefs);
        run.ReportKill(executed: true);
        // The daily boss is asked for at 360 seconds, so one second more guarantees that a boss is
        // pending to be spawned and killed.
        run.UntilGameTime(361);
        run.KillBoss(run.SpawnPendingBoss());

        var final = run.Manager.CurrentRunResult!.finalScore;
        Assert.True(final > 0);
        Assert.Equal(final, prefs.GetInt(GameManager.BestScoreKey(GameModeType.DailyChallenge)));
        Assert.Equal(final, prefs.GetInt(GameManager.DailyBestKey(20261223)));
        // A daily victory must not set the flag that a true ending in story mode sets.
        Assert.Equal(0, prefs.GetInt(GameConfig.StoryTrueEndingKey));
    }

    [Fact]
    public void A_run_completes_once_and_again_only_after_a_revive()
    {
        using var run = GameRun.Start(GameModeType.DailyChallenge, date: new DateOnly(2026, 12, 23));
        var finals = new List<RunResult>();
        Action<RunResult> onFinal = finals.Add;
        // The event is static and outlives this run, so the handler is removed in the finally
        // block even when an assertion fails.
        GameManager.OnRunFinalized += onFinal;
        try
        {
            run.UntilGameTime(361);
            // The boss enters before the player dies, so that its own death can be tried later
            // against a run that is already over.
            var boss = run.SpawnPendingBoss();
            run.Player.TakeDamage(1000);
            Assert.Single(finals);
            Assert.False(finals[0].victory);
            Assert.Equal(GameState.GameOver, run.Manager.State);

            // Five more seconds after the game over must not move the wave clock.
            var frozenAt = run.Waves.GameTimer;
            run.Seconds(5);
            Assert.Equal(frozenAt, run.Waves.GameTimer);

            // One revive is granted per run. The second call is refused at once, before the player
            // has even been healed.
            Assert.True(run.Manager.BeginRevive());
            Assert.False(run.Manager.BeginRevive());
            // Health is restored before the state returns to Playing, and the clock then has to
            // move on from where it froze.
            run.Player.Heal(run.Player.MaxHP);
            run.Manager.SetState(GameState.Playing);
            run.Seconds(2);
            Assert.True(run.Waves.GameTimer > frozenAt);

            run.Player.TakeDamage(1000);
            // The second death finalizes the run again with a new result, which replaces the first
            // as the manager's current one.
            Assert.Equal(2, finals.Count);
            Assert.Same(finals[1], run.Manager.CurrentRunResult);
            Assert.True(run.Manager.HasRevivedThisRun);

            // The boss dying after the player changes nothing: the run is already over.
            run.KillBoss(boss);
            Assert.Equal(2, finals.Count);
            Assert.False(run.Manager.CurrentRunResult!.victory);
        }
        finally
        {
            GameManager.OnRunFinalized -= onFinal;
        }
        // The timeline agrees with the event: two completions, both defeats without a true ending,
        // and nothing added by the late boss death.
        Assert.Equal(new[] { "runCompleted False False", "runCompleted False False" },
            RunCompletions(run));
    }

    [Fact]
    public void The_story_true_ending_unlocks_the_other_modes()
    {
        var prefs = PreferenceStore.InMemory();
        using var run = GameRun.Start(GameModeType.Story, preferences: prefs);
        // The first story boss is requested at 90 seconds, so it is already pending when the loop
        // begins.
        run.UntilGameTime(91);
        Assert.False(GameConfig.IsModeUnlocked(GameModeType.Endless));
        // The story bosses come in this order, jumping from 003 to 008. Each kill opens the way to
        // the next request, which must arrive within the limit of 100.
        foreach (var expected in new[] { "CHR_BOSS_001", "CHR_BOSS_002", "CHR_BOSS_003", "CHR_BOSS_008", "CHR_BOSS_009", "CHR_BOSS_010" })
        {
            Assert.True(run.Session.RunUntil(() => run.Waves.PendingBossId is not null, 100));
            var boss = run.SpawnPendingBoss();
            Assert.Equal(expected, boss);
            run.Seconds(1);
            run.KillBoss(boss);
        }
        var result = run.Manager.CurrentRunResult!;
        Assert.True(result.victory && result.trueEnding);
        // Story play starts at version 1 and the first five bosses raise it to 6. The sixth kill
        // ends the run and leaves the version there.
        Assert.Equal(6, run.Player.ModelLevel);
        Assert.Equal(6, result.bossKills);
        Assert.True(GameConfig.IsModeUnlocked(GameModeType.Endless));
        Assert.Equal(1, prefs.GetInt(GameConfig.StoryTrueEndingKey));
    }

    /// <summary>
    /// Formats each completion as kind, victory and true ending, so a defeat reads "runCompleted
    /// False False".
    /// </summary>
    private static string[] RunCompletions(GameRun run)
    {
        var lines = new List<string>();
        foreach (var e in run.Timeline)
        {
            if (e.Kind == "runCompleted") lines.Add($"{e.Kind} {e.Victory} {e.TrueEnding}");
        }
        return lines.ToArray();
    }
}
