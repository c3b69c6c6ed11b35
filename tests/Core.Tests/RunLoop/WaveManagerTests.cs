/*
 * Plays whole runs of each mode in simulated time and checks when waves, chapters and bosses come
 * and what ends a run. RunHost starts the run, steps the frames and records popups, events and
 * results; its helpers wait for a boss request, collect it as the spawner would, and report the
 * boss's death. A boss thus passes through pending, collected and dead, and the wave manager
 * answers the death with the next wave, an intermission or the end of the run. Live time moves the
 * timers, while pauses and game over hold them.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Core.Tests.Support;
using Xunit;

namespace NimbrelGame.Core.Tests.RunLoop;

public sealed class WaveManagerTests
{
    // Rounding room for float readings of the timers; a boundary reached a frame late (0.0167 s) fails.
    private const float Slack = 0.005f;

    /// <summary>
    /// Walks the full story. Chapters 0 to 3 have two waves of 45 s each and one boss; chapter 4
    /// has the single wave 8 and two bosses in a row. Each boss but the last grants the next
    /// version, 2 to 6.
    /// </summary>
    [Fact]
    public void Story_runs_five_chapters_grants_versions_and_ends_true_after_the_last_boss()
    {
        using var run = RunHost.Start(GameModeType.Story);
        var waves = run.Waves;
        Assert.Equal(("第 1 章 · 便宜也能用", new Vector3(0f, 3f, 0f), new Color(0f, 0.85f, 1f, 1f), 28), run.PopupDetails[0]);
        Assert.Equal(("波次 1 开始", new Vector3(0f, 2f, 0f), new Color(0.5f, 0.8f, 1f, 1f), 22), run.PopupDetails[1]);
        Assert.Equal(2, run.Popups.Count);

        // Chapter 0: waves 0 and 1; the boss comes 45 s into wave 1.
        Assert.True(run.UntilBossPending(100f));
        Assert.InRange(waves.GameTimer, 90f, 90f + Slack);
        Assert.Equal(("CHR_BOSS_001", 1, 0, WavePhase.BossCombat), (waves.PendingBossId, waves.CurrentWave, waves.CurrentChapter, waves.Phase));
        Assert.Contains("波次 2 开始", run.Popups);
        Assert.Equal(("终端首领接入 · CHR_BOSS_001", new Vector3(0f, 2.5f, 0f), new Color(1f, 0.25f, 0.2f, 1f), 25), run.PopupDetails[^1]);

        run.SpawnPendingBoss();
        run.Seconds(20f);
        Assert.Equal(0f, waves.WaveTimer); // the wave clock stands still during the fight
        run.KillBoss("");                   // chapter bosses without a scripted encounter report no id

        // With no id reported, the manager has to go by the boss it requested itself, and still
        // advances the chapter and grants version 2.
        Assert.Equal(new[] { 2 }, run.StoryVersions);
        Assert.Equal((2, 1, WavePhase.Combat), (waves.CurrentWave, waves.CurrentChapter, waves.Phase));
        Assert.Equal(new[] { "第 2 章 · 性能追平", "波次 3 开始" }, run.Popups.GetRange(run.Popups.Count - 2, 2));
        Assert.Equal(1, run.Preferences.GetInt(WaveManager.StoryHighestChapterKey));

        Assert.True(run.UntilBossPending(100f));
        Assert.Equal("CHR_BOSS_002", run.FightPendingBoss());
        Assert.True(run.UntilBossPending(100f));
        Assert.Equal("CHR_BOSS_003", run.FightPendingBoss());
        Assert.True(run.UntilBossPending(100f));
        Assert.Equal((7, 3), (waves.CurrentWave, waves.CurrentChapter));
        Assert.Equal("CHR_BOSS_008", run.FightPendingBoss());

        // After the chapter-3 boss the story jumps to chapter 4, wave 8 and chains the two final bosses.
        Assert.Equal(new[] { 2, 3, 4, 5 }, run.StoryVersions);
        Assert.Equal((8, 4, "CHR_BOSS_009"), (waves.CurrentWave, waves.CurrentChapter, waves.PendingBossId));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, run.ChapterEvents);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, run.WaveEvents);
        Assert.Contains("第 5 章 · 斩杀线降临", run.Popups);

        Assert.Equal("CHR_BOSS_009", run.FightPendingBoss());
        Assert.Equal(6, run.StoryVersions[^1]);
        Assert.Equal("CHR_BOSS_010", waves.PendingBossId);
        // Two popups follow the ninth boss; the unlock line comes first and the last one belongs
        // to the next boss, hence the index from the end.
        Assert.Equal(("V4 Pro 解锁 · 真终局进入", new Vector3(0f, 3f, 0f), new Color(1f, 0.84f, 0.15f, 1f), 28), run.PopupDetails[^2]);
        // Beating the ninth boss is not yet the true ending, so the other modes stay locked until
        // the tenth falls.
        Assert.False(GameConfig.IsModeUnlocked(GameModeType.Endless));

        Assert.Equal("CHR_BOSS_010", run.FightPendingBoss());
        var result = Assert.Single(run.Finalized);
        Assert.True(result.victory && result.trueEnding);
        // The story meets 001, 002, 003, 008, 009 and 010, six bosses in all.
        Assert.Equal(6, result.bossKills);
        Assert.Equal(WavePhase.RunCompleted, waves.Phase);
        Assert.Equal(GameState.GameOver, run.Manager.State);
        Assert.Equal(5, run.Preferences.GetInt(WaveManager.StoryHighestChapterKey));
        Assert.True(GameConfig.IsModeUnlocked(GameModeType.Endless));

        // A completed run no longer moves, even if something sets a live state again.
        var timer = waves.GameTimer;
        run.Manager.SetState(GameState.Playing);
        run.Seconds(1f);
        Assert.Equal(timer, waves.GameTimer);
    }

    /// <summary>
    /// Five waves of 45 s put the first boss at 225 s. The wave timer restarts after its death, so
    /// the next wave comes a full 45 s later however long the fight took.
    /// </summary>
    [Fact]
    public void Endless_brings_a_boss_every_five_waves_and_a_bonus_feature_every_second_wave()
    {
        using var run = RunHost.Start(GameModeType.Endless);
        var waves = run.Waves;

        Assert.True(run.UntilBossPending(240f));
        Assert.InRange(waves.GameTimer, 225f, 225f + Slack);
        Assert.Equal(("CHR_BOSS_001", 5, 1), (waves.PendingBossId, waves.CurrentWave, waves.CurrentChapter));
        Assert.Equal(2, run.BonusFeatureRequests); // waves 2 and 4
        Assert.Equal(new[] { 0, 1 }, run.ChapterEvents);
        Assert.DoesNotContain(run.Popups, p => p.StartsWith("第 ", StringComparison.Ordinal)); // chapter titles are the story's

        run.FightPendingBoss(30f);
        Assert.Equal((WavePhase.Combat, 0f, 5), (waves.Phase, waves.WaveTimer, waves.CurrentWave));

        var bossDied = waves.GameTimer;
        Assert.True(run.Host.Until(() => waves.CurrentWave == 6, 50f));
        Assert.InRange(waves.GameTimer - bossDied, 45f, 45f + Slack);
        // Wave 6 brings the third request, after those of waves 2 and 4; the odd wave 5 and its
        // boss bring none.
        Assert.Equal(3, run.BonusFeatureRequests);
    }

    /// <summary>
    /// Compares the timer with an independent clock, because a timer that drifts would agree with
    /// itself. The events are recorded as they are raised, so a boundary noticed one frame late
    /// shows up as 45.017 instead of 45.
    /// </summary>
    [Fact]
    public void Waves_and_bosses_come_on_the_frame_their_time_is_reached()
    {
        using var run = RunHost.Start(GameModeType.Endless);
        var waves = run.Waves;
        // The offset puts both clocks on the same zero, since the run may have started some time
        // after the engine did.
        var runStart = run.Host.ScaledTime - waves.GameTimer; // measured on the engine's own clock
        var seen = new System.Collections.Generic.List<(double Clock, float Timer)>();
        waves.OnWaveChanged += _ => seen.Add((run.Host.ScaledTime - runStart, waves.GameTimer));
        waves.OnBossRequested += _ => seen.Add((run.Host.ScaledTime - runStart, waves.GameTimer));

        // Five seconds beyond the boss at 225 s are enough to show that nothing else is announced
        // while it is pending.
        run.Seconds(230f);

        // Waves 1..5 at 45 s steps; wave 5 brings its boss in the same frame. A late frame is 0.0167 s.
        Assert.Equal(new[] { 45.0, 90.0, 135.0, 180.0, 225.0, 225.0 }, seen.ConvertAll(e => Math.Round(e.Clock, 3)));
        Assert.All(seen, e => Assert.Equal(e.Clock, e.Timer, 0.001));
    }

    /// <summary>
    /// The index is the remainder by ten without its sign: -3 gives 3 and so boss 004, not 008 as
    /// wrapping round would. int.MinValue gives 8 and boss 009; taking its absolute value first
    /// would overflow, so the remainder has to come first.
    /// </summary>
    [Theory]
    [InlineData(0, "CHR_BOSS_001")]
    [InlineData(1, "CHR_BOSS_002")]
    [InlineData(9, "CHR_BOSS_010")]
    [InlineData(10, "CHR_BOSS_001")]
    [InlineData(-3, "CHR_BOSS_004")]
    [InlineData(int.MinValue, "CHR_BOSS_009")]
    public void Endless_bosses_cycle_through_the_ten(int cycle, string boss) => Assert.Equal(boss, WaveManager.GetEndlessBossId(cycle));

    /// <summary>
    /// The comparison is ordered and exact, so a duplicate or a changed sequence fails too. The
    /// story's gap from 004 to 007 is intended.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Story, "001 002 003 008 009 010")]
    [InlineData(GameModeType.Endless, "001 002 003 004 005 006 007 008 009 010")]
    [InlineData(GameModeType.BossRush, "001 002 003 004 005 006 007 008 009 010")]
    public void Reachable_bosses_are_the_modes_own_each_once(GameModeType mode, string numbers)
    {
        using var run = RunHost.Start(mode);
        var bosses = new System.Collections.Generic.List<string>();
        run.Waves.CollectReachableBosses(bosses);
        Assert.Equal(Array.ConvertAll(numbers.Split(' '), n => "CHR_BOSS_" + n), bosses);
    }

    /// <summary>
    /// The seed fixes the boss from the start, so whatever uses this list has just one boss to
    /// reckon with.
    /// </summary>
    [Fact]
    public void A_daily_run_can_only_meet_its_seeded_boss()
    {
        using var run = RunHost.Start(GameModeType.DailyChallenge);
        var bosses = new System.Collections.Generic.List<string>();
        run.Waves.CollectReachableBosses(bosses);
        Assert.Equal(new[] { run.Waves.GetSeededBossId() }, bosses);
    }

    /// <summary>
    /// Chapters below 0 count as 0 and those above 4 as 4. The final chapter maps to 009; boss 010
    /// is chained after that fight and is not looked up by chapter here.
    /// </summary>
    [Theory]
    [InlineData(-1, "CHR_BOSS_001")]
    [InlineData(3, "CHR_BOSS_008")]
    [InlineData(4, "CHR_BOSS_009")]
    [InlineData(7, "CHR_BOSS_009")]
    public void Story_bosses_are_clamped_to_the_chapters(int chapter, string boss) => Assert.Equal(boss, WaveManager.GetStoryBossId(chapter));

    /// <summary>
    /// There are no combat waves in this mode: a boss is pending from the start, and each later one
    /// follows a ten-second intermission. A kill earns 10 + 990 points plus 20 for each second
    /// under the target time.
    /// </summary>
    [Fact]
    public void Boss_rush_pays_for_speed_pauses_between_fights_and_ends_after_the_tenth_boss()
    {
        using var run = RunHost.Start(GameModeType.BossRush);
        var waves = run.Waves;
        Assert.Equal(new[] { "波次 1/10 开始", "终端首领接入 · CHR_BOSS_001" }, run.Popups);
        Assert.Equal("CHR_BOSS_001", waves.PendingBossId);

        run.FightPendingBoss(10f); // target 25 s: (25 - 10) × 20 = 300
        Assert.Equal(10 + 990 + 300, run.Manager.CurrentScore);
        Assert.Equal((WavePhase.Intermission, 1), (waves.Phase, waves.CurrentWave));
        Assert.Equal(new[] { 0.2f }, run.Intermissions);
        // The wave number moves on when the intermission begins, not when the next boss appears.
        Assert.Equal(new[] { 0, 1 }, run.WaveEvents);
        Assert.Equal(("战间整备 · 10秒 · 下一战 2/10", new Vector3(0f, 2f, 0f), new Color(0.2f, 0.9f, 1f, 1f), 22), run.PopupDetails[^1]);

        run.Seconds(9.9f);
        Assert.Null(waves.PendingBossId);
        // Brackets the ten seconds: nothing is pending at 9.9 s, and the boss must come within the
        // next 0.2 s.
        Assert.True(run.UntilBossPending(0.2f));
        Assert.Equal("CHR_BOSS_002", waves.PendingBossId);
        run.Seconds(5f); // an uncollected request is asked for once
        Assert.Equal(new[] { "CHR_BOSS_001", "CHR_BOSS_002" }, run.BossRequests);

        var score = run.Manager.CurrentScore;
        // One second over the target must pay zero, not a negative bonus of 20 points.
        run.FightPendingBoss(31f); // target 30 s: no bonus
        Assert.Equal(score + 10 + 990, run.Manager.CurrentScore);

        for (var boss = 3; boss <= 10; boss++)
        {
            Assert.True(run.UntilBossPending(11f));
            // 200 s is beyond the longest target of 105 s, and no fight length may end or skip a
            // fight.
            Assert.Equal($"CHR_BOSS_{boss:000}", run.FightPendingBoss(200f));
        }

        var result = Assert.Single(run.Finalized);
        Assert.True(result.victory);
        Assert.False(result.trueEnding); // the tenth boss is the story's finale, but this is no story
        Assert.Equal(10, result.bossKills);
        // Ten fights have nine gaps; the last kill completes the run with no further intermission.
        Assert.Equal(9, run.Intermissions.Count);
        // Only the opening wave is announced with a wave line; later fights are introduced by the
        // intermission text and the boss line.
        Assert.Single(run.Popups, p => p.StartsWith("波次", StringComparison.Ordinal));
        Assert.Equal(WavePhase.RunCompleted, waves.Phase);
    }

    /// <summary>
    /// Indices outside 0 to 9 take the nearest end: -1 gets the first target of 25 s and 30 the
    /// last of 105 s.
    /// </summary>
    [Theory]
    [InlineData(-1, 25f)]
    [InlineData(0, 25f)]
    [InlineData(7, 65f)]
    [InlineData(9, 105f)]
    [InlineData(30, 105f)]
    public void Boss_rush_targets_are_clamped(int index, float seconds) => Assert.Equal(seconds, WaveManager.GetBossRushTargetSeconds(index));

    // A daily run whose seeded boss is the story's last one is still an ordinary victory: the true ending is the story's.
    [Theory]
    [InlineData(GameModeType.DailyChallenge, 23, "CHR_BOSS_004", false)] // seed 20261223
    [InlineData(GameModeType.DailyChallenge, 29, "CHR_BOSS_010", false)] // seed 20261229
    [InlineData(GameModeType.Challenge, 23, "CHR_BOSS_005", false)]      // seed 1234
    public void Timed_modes_meet_their_seeded_boss_at_six_minutes_and_win_by_killing_it(
        GameModeType mode, int day, string boss, bool trueEnding)
    {
        using var run = RunHost.Start(mode, utcNow: new DateTime(2026, 12, day, 4, 0, 0, DateTimeKind.Utc));
        var waves = run.Waves;
        var modifiers = run.Manager.CurrentRunRules!.definition.modifiers;
        Assert.Equal(
            ("修饰符：" + modifiers[0].displayName + " + " + modifiers[1].displayName, new Vector3(0f, 2.5f, 0f), new Color(1f, 0.55f, 0.15f, 1f), 22),
            run.PopupDetails[^1]);

        Assert.True(run.UntilBossPending(370f));
        Assert.InRange(waves.GameTimer, 360f, 360f + Slack);
        Assert.Equal(boss, waves.PendingBossId);
        Assert.Equal(new[] { boss }, run.BossRequests);
        // Reaching six minutes is no victory in itself; the run stays open until the seeded boss
        // is dead.
        Assert.Empty(run.Finalized);

        run.FightPendingBoss(20f);

        var result = Assert.Single(run.Finalized);
        Assert.True(result.victory);
        Assert.Equal(trueEnding, result.trueEnding);
        Assert.Equal(WavePhase.RunCompleted, waves.Phase);
        Assert.False(GameConfig.IsModeUnlocked(GameModeType.Endless));
    }

    /// <summary>
    /// 100 s of play and 260 s of feature selection add up to the 360 s; the 100 s of pause do not
    /// count. The unscaled clock goes on through the pause and so reads about 460 s.
    /// </summary>
    [Fact]
    public void The_timed_boss_counts_run_time_of_every_phase_but_pauses()
    {
        using var run = RunHost.Start(GameModeType.Challenge);
        run.Seconds(100f);
        run.Manager.SetState(GameState.Paused);
        run.Seconds(100f);
        run.Manager.SetState(GameState.FeatureSelect);

        Assert.True(run.UntilBossPending(265f));
        Assert.InRange(run.Waves.GameTimer, 360f, 360f + Slack);
        Assert.InRange(run.Host.Runtime.Time.UnscaledTime, 459f, 461f);
    }

    /// <summary>
    /// A death report is accepted only during a boss fight, so a stray one cannot advance the run.
    /// A request can be collected once, which keeps two callers from spawning the same boss twice.
    /// </summary>
    [Fact]
    public void Boss_deaths_without_a_boss_and_requests_without_one_pending_are_ignored()
    {
        using var run = RunHost.Start(GameModeType.Endless);
        var defeated = 0;
        run.Waves.OnBossDefeated += _ => defeated++;

        run.Waves.NotifyBossDiedWithId("CHR_BOSS_003");
        run.Waves.NotifyBossDied();

        Assert.Equal(0, defeated);
        Assert.False(run.Waves.TryConsumeBossRequest(out var none));
        Assert.Equal(string.Empty, none);

        Assert.True(run.UntilBossPending(240f));
        Assert.True(run.Waves.TryConsumeBossRequest(out var id));
        Assert.Equal("CHR_BOSS_001", id);
        Assert.False(run.Waves.TryConsumeBossRequest(out _));
    }

    /// <summary>
    /// Death freezes the timers through the GameOver state and not by changing the wave phase,
    /// which is why the same wave simply goes on after the revive.
    /// </summary>
    [Fact]
    public void The_players_death_leaves_the_wave_phase_and_a_revive_continues_it()
    {
        using var run = RunHost.Start(GameModeType.Endless);
        run.Seconds(50f);
        GameManager.NotifyPlayerDeath();
        var timer = run.Waves.GameTimer;

        Assert.Equal(WavePhase.Combat, run.Waves.Phase);
        run.Seconds(5f);
        Assert.Equal(timer, run.Waves.GameTimer);

        run.Manager.BeginRevive();
        // BeginRevive only clears the result; the run moves again once a live state is set.
        run.Manager.SetState(GameState.Playing);
        run.Seconds(5f);
        Assert.True(run.Waves.GameTimer > timer);
        Assert.Equal(1, run.Waves.CurrentWave);
    }

    // The player and the run's last boss die in the same frame, the player first: the run has already ended in
    // defeat, so the boss's victory is held and a revive delivers it instead of leaving a dead arena.
    [Fact]
    public void A_victory_that_comes_after_a_death_in_the_same_frame_is_delivered_by_the_revive()
    {
        using var run = RunHost.Start(GameModeType.Challenge);
        var waves = run.Waves;
        Assert.True(run.UntilBossPending(370f));
        var boss = run.SpawnPendingBoss();
        run.Seconds(5f);

        // The order of these two calls is the point of the test: with the boss first, the run
        // would already have ended in victory.
        GameManager.NotifyPlayerDeath();
        run.KillBoss(boss);

        var defeat = Assert.Single(run.Finalized);
        Assert.False(defeat.victory);
        Assert.Same(defeat, run.Manager.CurrentRunResult);
        // The phase stays open while the victory is held back; marking the run completed here
        // would leave nothing to deliver after the revive.
        Assert.NotEqual(WavePhase.RunCompleted, waves.Phase);

        run.Manager.BeginRevive();
        run.Manager.SetState(GameState.Playing);
        run.Seconds(1f);

        Assert.Equal(2, run.Finalized.Count);
        var victory = run.Finalized[1];
        Assert.True(victory.victory);
        // Equal durations show that the held victory is delivered before the run clock moves on,
        // not after another second of play.
        Assert.Equal(defeat.durationSeconds, victory.durationSeconds);
        Assert.Equal((WavePhase.RunCompleted, GameState.GameOver), (waves.Phase, run.Manager.State));
    }

    // A chapter boss that dies with the player is no ending: the defeat stands and a revive continues the story.
    [Fact]
    public void A_chapter_boss_that_dies_with_the_player_leaves_the_run_to_continue_after_a_revive()
    {
        using var run = RunHost.Start(GameModeType.Story);
        var waves = run.Waves;
        Assert.True(run.UntilBossPending(100f));
        var boss = run.SpawnPendingBoss();

        GameManager.NotifyPlayerDeath();
        run.KillBoss(boss);
        Assert.False(Assert.Single(run.Finalized).victory);

        run.Manager.BeginRevive();
        run.Manager.SetState(GameState.Playing);
        var timer = waves.GameTimer;
        Assert.True(run.UntilBossPending(100f));

        Assert.Equal(("CHR_BOSS_002", 3, 1), (waves.PendingBossId, waves.CurrentWave, waves.CurrentChapter));
        // The chapter change took effect although the player was dead, so the revived run needs
        // exactly chapter 1's two waves, 2 × 45 = 90 s, to reach boss 002.
        Assert.InRange(waves.GameTimer - timer, 90f, 90f + Slack);
    }

    /// <summary>
    /// The wave manager takes its rules from the game manager if there is one; otherwise Reset
    /// makes its own for a normal story, so Rules is not null afterwards.
    /// </summary>
    [Fact]
    public void Without_a_game_manager_a_reset_runs_a_normal_story()
    {
        using var services = new EngineServices();
        using var host = Nimbrel.TestKit.TestHost.Empty();
        var waves = new GameObject("Waves").AddComponent<WaveManager>();
        var popups = new System.Collections.Generic.List<string>();
        waves.OnShowPopup += (text, _, _, _) => popups.Add(text);

        waves.Reset();

        Assert.Equal((GameModeType.Story, DifficultyType.Normal), (waves.Rules!.definition.mode, waves.Rules.definition.difficulty));
        Assert.Equal(WavePhase.Combat, waves.Phase);
        Assert.Equal(new[] { "第 1 章 · 便宜也能用", "波次 1 开始" }, popups);
    }
    /// <summary>
    /// Lines shown during play have to come from a store that outlives a single run, so that no
    /// string is built in the middle of a frame. Equal text would not prove that, so the test
    /// compares references.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Endless, "波次 2 开始")]
    [InlineData(GameModeType.Story, "波次 2 开始")]
    [InlineData(GameModeType.BossRush, "终端首领接入 · ")]
    public void A_wave_or_boss_announced_mid_run_shows_a_line_made_once_not_one_formatted_on_the_spot(GameModeType mode, string starts)
    {
        // Returns the very string instance that was shown, since a copy would defeat the
        // comparison. The 60 s limit covers the second wave, which starts at 45 s.
        string First(RunHost run)
        {
            Assert.True(run.Host.Until(() => run.Popups.Exists(p => p.StartsWith(starts, StringComparison.Ordinal)), 60f));
            return run.Popups.Find(p => p.StartsWith(starts, StringComparison.Ordinal))!;
        }

        string first;
        using (var run = RunHost.Start(mode)) first = First(run);
        // The first host is disposed before this one starts, so the shared line cannot come from
        // state held by the earlier run.
        using (var again = RunHost.Start(mode)) Assert.Same(first, First(again));
    }
}
