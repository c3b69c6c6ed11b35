/*
 * Exercises the game manager's handling of a run: the start from stored preferences, state
 * changes, scoring, the final result, what is persisted, and the static events other code listens
 * to. Tests of a whole run go through RunHost, which starts one and records states, finalized
 * results and leaderboard submissions; others use bare EngineServices or a TestHost whose scene
 * they build themselves. GameManager.Instance, its events, Time.TimeScale and the preferences are
 * reached statically, so hosts sit in using declarations and added handlers are removed in finally
 * blocks or in OnDisable. A test typically feeds in Notify calls or simulated seconds, then
 * compares the manager's properties with what was stored and recorded.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Core.Tests.Support;
using Xunit;

namespace NimbrelGame.Core.Tests.RunLoop;

public sealed class GameManagerTests
{
    /// <summary>
    /// An Endless run takes its seed from the host's tick count, which lets the test predict both
    /// the rules' seed and the random sequence. The two multipliers of a Hard run differ: 1.3 for
    /// health here, 1.35 for the score in the scoring test.
    /// </summary>
    [Fact]
    public void A_run_starts_from_the_stored_choice()
    {
        using var run = RunHost.Start(GameModeType.Endless, DifficultyType.Hard);
        var gm = run.Manager;

        Assert.Equal((GameModeType.Endless, DifficultyType.Hard), (gm.CurrentMode, gm.CurrentDifficulty));
        Assert.Equal(GameModeType.Endless, gm.CurrentRunRules!.definition.mode);
        Assert.Equal((int)RunHost.TickCount, gm.CurrentRunRules.definition.seed);
        Assert.Equal(RunRules.ProgressVersion, run.Preferences.GetInt(GameManager.ProgressVersionKey, -1));
        Assert.Equal(GameState.Playing, gm.State);
        Assert.Equal(new[] { GameState.Playing }, run.States);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1.3f, gm.DifficultyHealthMult);
        Assert.Equal(WavePhase.Combat, run.Waves.Phase);
        Assert.Null(gm.CurrentRunResult);

        // The gameplay generator restarts from the run seed.
        var expected = new RandomGenerator((int)RunHost.TickCount);
        Assert.Equal(expected.Value, GameRandom.Value);
    }

    /// <summary>
    /// The first case has no stored keys, the second stores 9, which is no valid mode or
    /// difficulty. Both must fall back to Story and Normal rather than cast the number blindly.
    /// </summary>
    [Theory]
    [InlineData(false, 0, GameModeType.Story, DifficultyType.Normal)]
    [InlineData(true, 9, GameModeType.Story, DifficultyType.Normal)]
    public void Without_a_valid_stored_choice_the_run_is_a_normal_story(
        bool store, int value, GameModeType mode, DifficultyType difficulty)
    {
        // Challenge and Hard differ from the expected fallback on purpose: if the callback's
        // deletions did not take effect before the manager reads its choice, the run would show
        // these values and the test would fail.
        using var run = RunHost.Start(GameModeType.Challenge, DifficultyType.Hard, prefs =>
        {
            prefs.DeleteKey(GameManager.SelectedModeKey);
            prefs.DeleteKey(GameManager.SelectedDifficultyKey);
            if (!store) return;
            prefs.SetInt(GameManager.SelectedModeKey, value);
            prefs.SetInt(GameManager.SelectedDifficultyKey, value);
        });

        Assert.Equal((mode, difficulty), (run.Manager.CurrentMode, run.Manager.CurrentDifficulty));
    }

    /// <summary>
    /// Time scale and liveness are separate rules: MainMenu runs at scale 1 yet is not live, while
    /// Upgrading and FeatureSelect keep both time and the run going. A new state needs a decision
    /// on each.
    /// </summary>
    [Theory]
    [InlineData(GameState.MainMenu, 1f, false)]
    [InlineData(GameState.Playing, 1f, true)]
    [InlineData(GameState.Paused, 0f, false)]
    [InlineData(GameState.Upgrading, 1f, true)]
    [InlineData(GameState.FeatureSelect, 1f, true)]
    [InlineData(GameState.Shopping, 0f, false)]
    [InlineData(GameState.GameOver, 0f, false)]
    public void Each_state_sets_its_time_scale_and_only_live_states_advance_the_run(GameState state, float timeScale, bool live)
    {
        using var run = RunHost.Start(GameModeType.Endless);
        run.Manager.SetState(state);

        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(live, GameManager.IsLive(state));
        Assert.Equal(state, run.States[^1]);

        var before = run.Manager.GameTimer;
        // With the scale left at 0 the timer would stand still for want of elapsed time, and the
        // check on the state itself would prove nothing.
        Time.TimeScale = 1f; // the wave manager must stand still in non-live states even at full speed
        run.Seconds(1f);
        Assert.Equal(live, run.Manager.GameTimer > before);
    }

    /// <summary>
    /// Besides the toggle itself, the cases cover states that Escape must leave alone, including
    /// Shopping and GameOver, which are frozen like Paused but must not be resumed by the key.
    /// </summary>
    [Theory]
    [InlineData(GameState.Playing, GameState.Paused)]
    [InlineData(GameState.Paused, GameState.Playing)]
    [InlineData(GameState.Shopping, GameState.Shopping)]
    [InlineData(GameState.FeatureSelect, GameState.FeatureSelect)]
    [InlineData(GameState.Upgrading, GameState.Upgrading)]
    [InlineData(GameState.GameOver, GameState.GameOver)]
    public void Escape_toggles_only_between_playing_and_paused(GameState from, GameState to)
    {
        using var run = RunHost.Start(GameModeType.Story);
        run.Manager.SetState(from);

        run.Host.Tap(Key.Escape);
        // The tap is only queued as input; frames have to run before the manager can react to it.
        // The second frame also shows that one tap does not toggle twice.
        run.Host.Frames(2);

        Assert.Equal(to, run.Manager.State);
    }

    /// <summary>
    /// Follows one Hard run from single notifications to the finished result. The 15 kills make 12
    /// × 10 + 3 × 20 = 180 points before the multiplier; the boss is counted apart from them, in
    /// TotalBossKills.
    /// </summary>
    [Fact]
    public void Scores_kills_executions_bosses_and_the_combo_bonus()
    {
        using var run = RunHost.Start(GameModeType.Story, DifficultyType.Hard);
        var gm = run.Manager;
        for (var i = 0; i < 12; i++) GameManager.NotifyEnemyKilled(new GameObject("enemy"), false);
        for (var i = 0; i < 3; i++) GameManager.NotifyEnemyKilled(new GameObject("enemy"), true);
        GameManager.NotifyBossDefeated("CHR_BOSS_010", 2, 1, 0.6f);
        GameManager.NotifyComboPeak(10);
        // A later, lower peak must not replace the 10, which the result reports as highestCombo.
        GameManager.NotifyComboPeak(4);
        GameManager.NotifyScoreBonus(-50);

        Assert.Equal((15, 3, 1), (gm.TotalKills, gm.TotalKillExecutions, gm.TotalBossKills));
        // 1670 × 1.35 is 2254.5, exactly on a half, so the expectation goes through
        // GameMath.RoundToInt instead of a literal that would fix a rounding direction here.
        Assert.Equal(GameMath.RoundToInt(1670 * 1.35f), gm.CurrentScore);

        gm.CompleteRun(false, false);
        var result = gm.CurrentRunResult!;

        // Completion raises the base from the live 1670 to 1720, and the multiplier applies to the
        // whole sum: 1720 × 1.35 = 2322. The live score is therefore lower than the final one.
        Assert.Equal(1720, result.baseScore);
        Assert.Equal(2322, result.finalScore);
        Assert.Equal(1.35f, result.multiplier);
        // normalKills leaves executions out, 15 - 3 = 12, whereas TotalKills above includes them.
        Assert.Equal((12, 3, 1), (result.normalKills, result.executionKills, result.bossKills));
        Assert.Equal((10, 2, 1, 0.6f), (result.highestCombo, result.fableShieldBreaks, result.fableRefillInterrupts, result.fableOutputUptime));
        Assert.Equal((GameModeType.Story, DifficultyType.Hard, false, false), (result.mode, result.difficulty, result.victory, result.trueEnding));
        Assert.Equal((int)RunHost.TickCount, result.seed);
        Assert.Equal(gm.GameTimer, result.durationSeconds);
        Assert.Equal((0, true), (result.previousBest, result.isNewRecord));
    }

    /// <summary>
    /// Negative counts are taken as zero, so they neither lower the totals nor cost points: two
    /// bosses give 2 × 990 = 1980. The uptime is the maximum of 0.7 and 0.2, not the latest value
    /// or an average, and adds nothing to the score.
    /// </summary>
    [Fact]
    public void Boss_statistics_ignore_negative_counts_and_keep_the_best_uptime()
    {
        using var run = RunHost.Start(GameModeType.BossRush);
        GameManager.NotifyBossDefeated("", -3, -1, 0.7f);
        GameManager.NotifyBossDefeated("", 0, 0, 0.2f);
        run.Manager.CompleteRun(false, false);

        var result = run.Manager.CurrentRunResult!;
        Assert.Equal((2, 0, 0, 0.7f), (result.bossKills, result.fableShieldBreaks, result.fableRefillInterrupts, result.fableOutputUptime));
        Assert.Equal(1980, result.baseScore);
    }

    /// <summary>
    /// Separates counting from notifying. A kill whose policy does not count score leaves totals
    /// and score untouched, but listeners still hear of it, so effects tied to the events keep
    /// working.
    /// </summary>
    [Fact]
    public void Only_kills_whose_policy_counts_score_are_counted_but_every_kill_raises_all_events()
    {
        using var run = RunHost.Start(GameModeType.Story);
        var detailed = new List<EnemyDefeatedEvent>();
        var killed = new List<GameObject>();
        var executed = new List<GameObject>();
        // The events are static and outlive this run, hence the finally block. Removal with a new
        // detailed.Add works because two delegates to the same method on the same list compare
        // equal.
        GameManager.OnEnemyDefeatedDetailed += detailed.Add;
        GameManager.OnEnemyKilled += killed.Add;
        GameManager.OnEnemyExecuted += executed.Add;
        try
        {
            var shocked = new GameObject("shocked");
            var uncounted = new GameObject("uncounted");
            var plain = new GameObject("plain");
            GameManager.NotifyEnemyKilled(shocked, true, ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock);
            // The last policy argument is the one that matters here: false keeps this execution
            // out of the totals. The score is then 20 for the shocked enemy plus 10 for the plain
            // one, 30 in all.
            GameManager.NotifyEnemyKilled(uncounted, true, ExecutionSource.Skill, new ExecutionRewardPolicy(true, true, true, false));
            GameManager.NotifyEnemyKilled(plain, false);

            Assert.Equal((2, 1), (run.Manager.TotalKills, run.Manager.TotalKillExecutions));
            Assert.Equal(30, run.Manager.CurrentScore);
            Assert.Equal(new[] { shocked, uncounted, plain }, killed);
            Assert.Equal(new[] { shocked, uncounted }, executed);
            Assert.Equal(new EnemyDefeatedEvent(shocked, true, ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock), detailed[0]);
            // The two-argument overload fills in NormalCombat and the Normal policy for a kill
            // that is no execution.
            Assert.Equal(new EnemyDefeatedEvent(plain, false, ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal), detailed[2]);
        }
        finally
        {
            GameManager.OnEnemyDefeatedDetailed -= detailed.Add;
            GameManager.OnEnemyKilled -= killed.Add;
            GameManager.OnEnemyExecuted -= executed.Add;
        }
    }

    /// <summary>
    /// Guards the one-result rule: the first completion wins and later calls change nothing until
    /// BeginRevive clears the result. Kills and score carry over the revive, so the second result
    /// builds on the first.
    /// </summary>
    [Fact]
    public void A_run_completes_once_until_a_revive_clears_its_result()
    {
        using var run = RunHost.Start(GameModeType.Endless);
        var gm = run.Manager;
        GameManager.NotifyEnemyKilled(new GameObject("enemy"), true);
        run.Seconds(2f);

        GameManager.NotifyPlayerDeath();
        var first = gm.CurrentRunResult!;
        // Asks for a victory after the defeat; if the guard failed, the result would be replaced
        // and submitted a second time.
        gm.CompleteRun(true, false);

        Assert.Same(first, gm.CurrentRunResult);
        Assert.False(first.victory);
        Assert.Equal(new[] { first }, run.Finalized);
        Assert.Equal(1, run.PlayerDeaths);
        Assert.Equal(GameState.GameOver, gm.State);
        Assert.Equal(0f, Time.TimeScale);
        // After two seconds the run is still in wave index 0, which the leaderboard receives as
        // wave 1.
        Assert.Equal((1L, 1L, 1L), (run.Leaderboard.Submissions[0].Kills, run.Leaderboard.Submissions[0].Wave, run.Leaderboard.Submissions[0].Executions));
        Assert.Equal(gm.GameTimer, run.Leaderboard.Submissions[0].SurvivalSeconds);
        Assert.Single(run.Leaderboard.Submissions);
        Assert.Equal(20, GameManager.GetBestScore(GameModeType.Endless));

        Assert.True(gm.BeginRevive());
        // The second call is refused because a run can be revived once; HasRevivedThisRun holds
        // that fact after the result is cleared.
        Assert.False(gm.BeginRevive());
        Assert.Null(gm.CurrentRunResult);
        Assert.True(gm.HasRevivedThisRun);
        gm.SetState(GameState.Playing);
        GameManager.NotifyEnemyKilled(new GameObject("enemy"), false);
        gm.CompleteRun(true, false);

        var second = gm.CurrentRunResult!;
        Assert.NotSame(first, second);
        Assert.True(second.victory);
        // 20 points from the execution before death plus 10 from the kill after the revive make
        // 30. The previous best is 20 because the first result was already stored.
        Assert.Equal((30, 20, true), (second.finalScore, second.previousBest, second.isNewRecord));
        Assert.Equal(2, run.Finalized.Count);
        Assert.Equal(2, run.Leaderboard.Submissions.Count);
        Assert.Equal(30, GameManager.GetBestScore(GameModeType.Endless));
    }

    /// <summary>
    /// Fixes the order at the end of a run: store the best score, then tell listeners and the
    /// leaderboard. With the score saved first, a listener can read it back, and a fault in either
    /// outside party costs the player nothing.
    /// </summary>
    [Fact]
    public void The_result_is_stored_before_listeners_and_the_leaderboard_can_fail()
    {
        using var run = RunHost.Start(GameModeType.Story);
        var bestSeenByListener = -1;
        // Reads the best score from inside the event, the only moment at which the order of
        // storing and notifying can be observed. The initial -1 tells a listener that never ran
        // from one that read zero.
        Action<RunResult> reader = _ => bestSeenByListener = GameManager.GetBestScore(GameModeType.Story);
        Action<RunResult> thrower = _ => throw new InvalidOperationException("listener fault");
        GameManager.OnRunFinalized += reader;
        GameManager.OnRunFinalized += thrower;
        Nimbrel.PlatformSdk.PlatformServices.Leaderboards = new ThrowingLeaderboard();
        try
        {
            GameManager.NotifyScoreBonus(40);
            run.Manager.CompleteRun(false, false);
        }
        finally
        {
            GameManager.OnRunFinalized -= reader;
            GameManager.OnRunFinalized -= thrower;
        }

        Assert.Equal(40, bestSeenByListener);
        Assert.Single(run.Finalized);
        Assert.Equal(GameState.GameOver, run.Manager.State);
        // A throwing listener is logged as an error and a failing leaderboard as a warning, once
        // each, and neither stops the change to GameOver.
        Assert.Equal(1, run.Host.CountLogs(LogLevel.Error, "listener fault"));
        Assert.Equal(1, run.Host.CountLogs(LogLevel.Warning, "leaderboard"));
    }

    /// <summary>
    /// The first case starts without a best, the second with one that 100 bonus points cannot
    /// reach. Two records are kept, one for the mode and one for the day, and each may only rise.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1_000_000, 1_000_000)]
    public void A_daily_result_raises_the_mode_best_and_the_best_of_its_day(int storedBest, int storedDaily)
    {
        // The seed is made from the date, and the host's default clock has to fall on this day,
        // since the run's seed is compared with it below.
        var today = RunRules.DailySeed(new DateOnly(2026, 12, 23));
        using var run = RunHost.Start(GameModeType.DailyChallenge, DifficultyType.Normal, prefs =>
        {
            prefs.SetInt(GameManager.BestScoreKey(GameModeType.DailyChallenge), storedBest);
            prefs.SetInt(GameManager.DailyBestKey(today), storedDaily);
        });
        GameManager.NotifyScoreBonus(100);
        run.Manager.CompleteRun(false, false);
        // Read from the result instead of assumed to be 100, because a multiplier may apply to the
        // bonus.
        var final = run.Manager.CurrentRunResult!.finalScore;

        Assert.Equal(today, run.Manager.CurrentRunResult.seed);
        Assert.Equal(Math.Max(storedBest, final), GameManager.GetBestScore(GameModeType.DailyChallenge));
        Assert.Equal(Math.Max(storedDaily, final), run.Preferences.GetInt(GameManager.DailyBestKey(today)));
        Assert.Equal(0, GameManager.GetBestScore(GameModeType.Story));
        Assert.Equal(storedBest < final, run.Manager.CurrentRunResult.isNewRecord);
    }

    /// <summary>
    /// The true-ending flag alone is not enough: the unlock needs Story mode as well. The best
    /// score is stored in each case, whatever the mode.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Story, true, 1)]
    [InlineData(GameModeType.Story, false, 0)]
    [InlineData(GameModeType.DailyChallenge, true, 0)]
    [InlineData(GameModeType.Challenge, true, 0)]
    public void Only_a_story_true_ending_unlocks_the_other_modes(GameModeType mode, bool trueEnding, int stored)
    {
        using var services = new EngineServices();

        // PersistRunResult is static and works on preferences alone, so no manager or scene is
        // needed here.
        GameManager.PersistRunResult(new RunResult { mode = mode, trueEnding = trueEnding, victory = true, finalScore = 5 });

        Assert.Equal(stored, services.Prefs.GetInt(GameConfig.StoryTrueEndingKey));
        Assert.Equal(stored == 1, GameConfig.IsModeUnlocked(GameModeType.Endless));
        Assert.Equal(5, GameManager.GetBestScore(mode));
    }

    [Fact]
    public void The_free_revive_is_used_once_per_device()
    {
        using var services = new EngineServices();
        Assert.True(GameManager.FreeReviveAvailable);

        GameManager.ConsumeFreeRevive();

        Assert.False(GameManager.FreeReviveAvailable);
        Assert.Equal(1, services.Prefs.GetInt(GameManager.ReviveFreeUsedKey));
    }

    /// <summary>
    /// Code may report events in scenes without a manager. The calls must not throw, and listeners
    /// still hear of the kill and the death, while scores and combos have nowhere to be kept.
    /// </summary>
    [Fact]
    public void Without_an_instance_notifications_only_raise_their_events()
    {
        using var services = new EngineServices();
        using var host = Nimbrel.TestKit.TestHost.Empty();
        var killed = 0;
        var deaths = 0;
        Action<GameObject> onKilled = _ => killed++;
        Action onDeath = () => deaths++;
        GameManager.OnEnemyKilled += onKilled;
        GameManager.OnPlayerDeath += onDeath;
        try
        {
            GameManager.NotifyEnemyKilled(new GameObject("enemy"), true);
            GameManager.NotifyScoreBonus(10);
            GameManager.NotifyComboPeak(3);
            GameManager.NotifyBossDefeated("CHR_BOSS_001", 1, 1, 1f);
            GameManager.NotifyPlayerDeath();
        }
        finally
        {
            GameManager.OnEnemyKilled -= onKilled;
            GameManager.OnPlayerDeath -= onDeath;
        }

        Assert.Null(GameManager.Instance);
        Assert.Equal((1, 1), (killed, deaths));
    }

    /// <summary>
    /// Trace: level 2 reaches first, faulty and last; late was added during that call and waits for
    /// the next one. Level 3 reaches faulty, last and late, since first removed itself. The faulty
    /// handler throws both times, which gives two logged errors without cutting off the handlers
    /// after it.
    /// </summary>
    [Fact]
    public void Hub_events_survive_handlers_that_unsubscribe_subscribe_or_throw()
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        Action<int>? late = null;
        // Declared before its lambda is assigned because the lambda refers to the variable in
        // order to unsubscribe itself.
        Action<int>? first = null;
        late = level => calls.Add("late " + level);
        first = level =>
        {
            calls.Add("first " + level);
            GameManager.OnModelUpgraded -= first;
            GameManager.OnModelUpgraded += late;
        };
        Action<int> faulty = _ => throw new InvalidOperationException("boom");
        Action<int> last = level => calls.Add("last " + level);
        GameManager.OnModelUpgraded += first;
        GameManager.OnModelUpgraded += faulty;
        GameManager.OnModelUpgraded += last;
        try
        {
            GameManager.NotifyModelUpgraded(2);
            GameManager.NotifyModelUpgraded(3);
        }
        finally
        {
            GameManager.OnModelUpgraded -= faulty;
            GameManager.OnModelUpgraded -= last;
            GameManager.OnModelUpgraded -= late;
        }
        // Raised after every handler is gone: a leftover one would add a fourth level to the list
        // or a third error to the log.
        GameManager.NotifyModelUpgraded(4);

        Assert.Equal(new[] { "first 2", "last 2", "last 3", "late 3" }, calls);
        Assert.Equal(2, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Listeners may use AbilityId without a null check: the null passed in here arrives as an
    /// empty string.
    /// </summary>
    [Fact]
    public void Combat_damage_reaches_its_listeners_with_an_ability_id_never_null()
    {
        using var host = Nimbrel.TestKit.TestHost.Empty();
        var seen = new List<CombatDamageEvent>();
        GameManager.OnCombatDamage += seen.Add;
        try
        {
            var target = new GameObject("boss");
            GameManager.NotifyCombatDamage(new CombatDamageEvent(target, 12.5f, CombatDamageSource.TokenBomb, false, null!));

            var damage = Assert.Single(seen);
            Assert.Equal((target, 12.5f, CombatDamageSource.TokenBomb, string.Empty), (damage.Target, damage.Amount, damage.Source, damage.AbilityId));
        }
        finally
        {
            GameManager.OnCombatDamage -= seen.Add;
        }
    }

    /// <summary>
    /// Keeps a single manager per process state: the newcomer gives way and takes its whole
    /// GameObject with it, while the first keeps its run.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_its_object_and_a_destroyed_one_counts_as_absent()
    {
        using var run = RunHost.Start(GameModeType.Story);
        var first = run.Manager;
        var duplicate = new GameObject("GameManager (2)");
        duplicate.AddComponent<GameManager>();
        run.Host.Frames();

        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.Single(run.States); // the duplicate started no run

        GameObject.Destroy(first.GameObject);
        // No frame runs between Destroy and this check, so Instance has to treat a destroyed
        // manager as missing at once.
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// The listener is created after the manager, yet must receive wave 0 and chapter 0. The run
    /// may therefore announce them only once the scene's objects have been enabled; raising them
    /// while the manager is being added would lose them.
    /// </summary>
    [Fact]
    public void Objects_of_the_scene_hear_the_first_chapter_and_wave_of_the_run()
    {
        var waves = new List<int>();
        var chapters = new List<int>();
        using var host = Nimbrel.TestKit.TestHost.Start(
            _ =>
            {
                Prefs.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Story);
                new GameObject("GameManager").AddComponent<GameManager>();
                new GameObject("Hud").AddComponent<HubListener>().Init(waves, chapters);
            },
            sceneName: GameConfig.SceneGameScene);
        host.Frames();

        Assert.Equal(new[] { 0 }, waves);
        Assert.Equal(new[] { 0 }, chapters);
    }

    /// <summary>
    /// Adding the component starts no run by itself; the scene decides. Rules stay null in the
    /// menu, so callers there have to expect that.
    /// </summary>
    [Fact]
    public void Outside_the_game_scene_the_manager_waits_in_the_main_menu()
    {
        using var host = Nimbrel.TestKit.TestHost.Start(
            _ => new GameObject("GameManager").AddComponent<GameManager>(), sceneName: GameConfig.SceneMainMenu);
        host.Frames(3);

        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.Null(GameManager.Instance.CurrentRunRules);
        Assert.Equal(0f, GameManager.Instance.GameTimer);
    }

    /// <summary>
    /// Game over leaves the global time scale at 0, and a scene change does not by itself undo
    /// that. The menu's manager has to restore 1, or timers and animations on scaled time would
    /// hang.
    /// </summary>
    [Fact]
    public void Returning_to_the_main_menu_after_game_over_unfreezes_time()
    {
        using var host = Nimbrel.TestKit.TestHost.StartWith(
            scenes =>
            {
                scenes.Register(GameConfig.SceneGameScene, _ => new GameObject("GameManager").AddComponent<GameManager>());
                scenes.Register(GameConfig.SceneMainMenu, _ => new GameObject("GameManager").AddComponent<GameManager>());
            },
            GameConfig.SceneGameScene);
        host.Frames();
        GameManager.NotifyPlayerDeath();
        Assert.Equal((GameState.GameOver, 0f), (GameManager.Instance!.State, Time.TimeScale));

        SceneManager.LoadScene(GameConfig.SceneMainMenu);
        host.Frames(2);
        var menuTimerDone = false;
        // A probe on scaled time: at scale 0 the wait would never finish. Simulating 1.1 s leaves
        // a margin over the 1 s wait.
        GameManager.Instance!.StartCoroutine(WaitScaled(1f, () => menuTimerDone = true));
        var scaled = host.ScaledTime;
        host.Seconds(1.1f);

        Assert.Equal((GameState.MainMenu, 1f), (GameManager.Instance.State, Time.TimeScale));
        Assert.InRange(host.ScaledTime - scaled, 1.09, 1.11);
        Assert.True(menuTimerDone);
    }

    private static System.Collections.IEnumerator WaitScaled(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    /// <summary>
    /// Stands for a platform service that fails on submission, so that the end of a run can be
    /// checked against it.
    /// </summary>
    private sealed class ThrowingLeaderboard : Nimbrel.PlatformSdk.ILeaderboardPlatform
    {
        public void SubmitRunResults(long kills, long wave, long executions, float survivalSeconds)
            => throw new InvalidOperationException("offline");
    }

    /// <summary>
    /// Subscribes the way a scene object would. The events are static, so OnDisable has to undo
    /// OnEnable, or a destroyed component would go on being called in later tests.
    /// </summary>
    private sealed class HubListener : Component
    {
        private List<int> _waves = new();
        private List<int> _chapters = new();

        /// <summary>
        /// Runs after AddComponent returns, when OnEnable may already have subscribed. The handlers
        /// read the fields at call time, so swapping the lists here still takes effect; an event
        /// raised earlier would land in the discarded default lists.
        /// </summary>
        public void Init(List<int> waves, List<int> chapters) => (_waves, _chapters) = (waves, chapters);

        protected override void OnEnable()
        {
            GameManager.OnWaveChanged += OnWave;
            GameManager.OnChapterChanged += OnChapter;
        }

        protected override void OnDisable()
        {
            GameManager.OnWaveChanged -= OnWave;
            GameManager.OnChapterChanged -= OnChapter;
        }

        private void OnWave(int wave) => _waves.Add(wave);

        private void OnChapter(int chapter) => _chapters.Add(chapter);
    }
}
