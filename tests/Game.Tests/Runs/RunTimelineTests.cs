/*
 * Plays runs in the different modes and compares what their timelines recorded with the expected
 * order and times of waves, bosses, popups and rewards. A test starts a GameRun, advances game
 * time, spawns and kills the bosses that the waves ask for, and passes the timeline to Script,
 * which turns events into short text lines. Assertions on the wave manager, player and game
 * manager then check the state behind those lines. Script rounds times to whole seconds, so exact
 * moments are checked separately.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nimbrel.Sim;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Tests.Support;
using Xunit;

namespace NimbrelGame.Tests.Runs;

/// <summary>Whole runs of the game scene, read through their timelines.</summary>
public sealed class RunTimelineTests
{
    [Fact]
    public void A_story_run_announces_its_chapter_and_waves_and_asks_for_the_first_boss_at_90_seconds()
    {
        using var run = GameRun.Start(GameModeType.Story);
        run.Seconds(100);

        // The whole list is compared, so an extra, missing or reordered event fails the test. At
        // 90 seconds the boss request takes the place of a third wave.
        Assert.Equal(new[]
        {
            "0 chapter 0", "0 popup 第 1 章 · 便宜也能用", "0 wave 0", "0 popup 波次 1 开始", "0 state Playing",
            // The hub tells the random events of the new wave before the recorder hears of it.
            "45 popup 【开源社区助力】\n开源社区贡献了训练数据！+30 XP", "45 randomEvent 开源社区助力", "45 wave 1", "45 popup 波次 2 开始",
            "90 bossRequested CHR_BOSS_001", "90 popup 终端首领接入 · CHR_BOSS_001",
        }, Script(run.Timeline));
        // The script shows 90 for anything that rounds to it, so the unrounded time of the last
        // event is checked here.
        Assert.Equal(90f, run.Timeline[^1].Time, 0.05f);
        Assert.Equal((WavePhase.BossCombat, "CHR_BOSS_001"), (run.Waves.Phase, run.Waves.PendingBossId));
    }

    [Fact]
    public void A_story_chapter_boss_grants_the_next_version_and_opens_the_next_chapter()
    {
        using var run = GameRun.Start(GameModeType.Story);
        run.UntilGameTime(91);
        // The number of events so far marks where the boss fight begins, and Skip(from) later
        // drops the opening that another test covers.
        var from = run.Timeline.Count;
        Assert.Equal("CHR_BOSS_001", run.SpawnPendingBoss());
        run.Seconds(20);
        run.KillBoss("CHR_BOSS_001");

        // Times are left out because they depend on how long this test lets the boss live, while
        // the order of rewards and announcements does not.
        Assert.Equal(new[]
        {
            "bossSpawned CHR_BOSS_001", "bossDefeated CHR_BOSS_001", "levelUp 2", "state Upgrading",
            "achievement V2上线", "popup 成就解锁: V2上线 (+20金)", "chapter 1", "popup 第 2 章 · 性能追平",
            "wave 2", "popup 波次 3 开始",
        }, Script(run.Timeline.Skip(from), withTime: false));
        // Chapters and waves count from zero: chapter 1 is announced as the second chapter and
        // wave 2 as the third wave.
        Assert.Equal((2, 1, 2, WavePhase.Combat), (run.Player.ModelLevel, run.Waves.CurrentChapter, run.Waves.CurrentWave, run.Waves.Phase));
        Assert.Equal(1, run.Preferences.GetInt(WaveManager.StoryHighestChapterKey));
    }

    [Fact]
    public void An_endless_run_advances_every_45_seconds_with_bonus_choices_and_a_boss_every_fifth_wave()
    {
        var bonusAt = new List<int>();
        using var run = GameRun.Start(GameModeType.Endless);
        // Stores the wave that was current when the bonus choice was requested, which ties each
        // request to a wave number.
        Action onBonus = () => bonusAt.Add(run.Waves.CurrentWave);
        GameManager.OnBonusFeatureRequested += onBonus;
        try
        {
            // Wave 5 begins at 5 × 45 = 225 seconds, together with the first boss request, so 226
            // just takes both in.
            run.UntilGameTime(226);
            Assert.Equal(new[] { "0 wave 0", "45 wave 1", "90 wave 2", "135 wave 3", "180 wave 4", "225 wave 5", "225 bossRequested CHR_BOSS_001" },
                Script(run.Timeline.Where(e => e.Kind is "wave" or "bossRequested")));
            // Endless has no chapter announcements.
            Assert.DoesNotContain(run.Timeline, e => e.Kind == "popup" && e.Text!.StartsWith("第", StringComparison.Ordinal));

            run.SpawnPendingBoss();
            // Thirty seconds of boss fight must not advance the wave. The count resumes from zero
            // when the boss dies.
            run.Seconds(30);
            Assert.Equal(5, run.Waves.CurrentWave);
            run.KillBoss("CHR_BOSS_001");
            var killedAt = run.Waves.GameTimer;
            Assert.Equal((WavePhase.Combat, 0f), (run.Waves.Phase, run.Waves.WaveTimer));

            // The two checks close in on a full 45-second wave measured from the kill: still wave
            // 5 at 44.5 seconds, wave 6 at 45.5.
            run.UntilGameTime(killedAt + 44.5f);
            Assert.Equal(5, run.Waves.CurrentWave);
            run.UntilGameTime(killedAt + 45.5f);
            Assert.Equal(6, run.Waves.CurrentWave);
            // An endless boss grants no version, unlike a story boss.
            Assert.Equal(1, run.Player.ModelLevel);
        }
        finally
        {
            GameManager.OnBonusFeatureRequested -= onBonus;
        }
        // The bonus choice came with the even waves 2, 4 and 6, the last of them after the boss
        // fight.
        Assert.Equal(new[] { 2, 4, 6 }, bonusAt);
    }

    [Theory]
    [InlineData(4, "CHR_BOSS_001")]
    [InlineData(9, "CHR_BOSS_002")]
    [InlineData(49, "CHR_BOSS_010")]
    [InlineData(54, "CHR_BOSS_001")]
    public void Endless_bosses_cycle_through_the_rush_sequence(int cycleWave, string expected)
    {
        // Waves count from zero, so wave 4 is the fifth and gives (4 + 1) / 5 - 1 = 0, the first
        // boss. Wave 49 gives 9, the tenth, and wave 54 gives 10, which wraps round to the first
        // again.
        Assert.Equal(expected, WaveManager.GetEndlessBossId((cycleWave + 1) / 5 - 1));
    }

    [Fact]
    public void A_boss_rush_pays_its_time_bonus_then_heals_and_rests_ten_seconds_before_the_next_boss()
    {
        using var run = GameRun.Start(GameModeType.BossRush);
        // A boss rush has no lead-in: the boss is requested at second 0, and the player is raised
        // to version 6 at the start.
        Assert.Equal(new[] { "0 chapter 0", "0 wave 0", "0 popup 波次 1/10 开始", "0 bossRequested CHR_BOSS_001", "0 popup 终端首领接入 · CHR_BOSS_001",
            "0 state Playing", "0 levelUp 6" }, Script(run.Timeline));

        // The player is hurt first so that the heal after the fight has something to restore.
        run.Player.TakeDamage(50);
        run.SpawnPendingBoss();
        run.Seconds(10);
        // The wave manager is told of the death directly here, without KillBoss. Ten seconds of
        // fighting earn the 300 points checked next.
        run.Waves.NotifyBossDiedWithId("CHR_BOSS_001");
        Assert.Equal(300, run.Manager.CurrentScore);
        Assert.Equal(70, run.Player.CurrentHP);
        Assert.Equal((WavePhase.Intermission, 1), (run.Waves.Phase, run.Waves.CurrentWave));
        Assert.Equal("战间整备 · 10秒 · 下一战 2/10", run.Timeline[^1].Text);

        var restStart = run.Waves.GameTimer;
        // No boss may be pending 9.9 seconds into the rest, and the second one must be by 10.1.
        run.UntilGameTime(restStart + 9.9f);
        Assert.Null(run.Waves.PendingBossId);
        run.UntilGameTime(restStart + 10.1f);
        Assert.Equal("CHR_BOSS_002", run.Waves.PendingBossId);

        // A fight longer than its target (30 s for the second boss) earns nothing.
        run.SpawnPendingBoss();
        // One second over the target is enough to lose the bonus, so the score stays at the 300
        // from the first fight.
        run.Seconds(31);
        run.Waves.NotifyBossDiedWithId("CHR_BOSS_002");
        Assert.Equal(300, run.Manager.CurrentScore);
    }

    [Fact]
    public void A_daily_run_meets_its_seeded_boss_at_360_seconds_and_its_death_is_a_victory()
    {
        var date = new DateOnly(2026, 12, 23);
        using var run = GameRun.Start(GameModeType.DailyChallenge, date: date);
        Assert.Equal(20261223, run.Manager.CurrentRunRules!.definition.seed);
        Assert.Contains(run.Timeline, e => e.Kind == "popup" && e.Text!.StartsWith("修饰符：", StringComparison.Ordinal));

        // Just before the boss is due, seven waves of 45 seconds (315 seconds) have passed. The
        // eighth would end at 360, the moment of the request.
        run.UntilGameTime(359.9f);
        Assert.DoesNotContain(run.Timeline, e => e.Kind == "bossRequested");
        Assert.Equal(7, run.Waves.CurrentWave);
        run.UntilGameTime(360.1f);
        var request = Assert.Single(run.Timeline, e => e.Kind == "bossRequested");
        Assert.Equal("CHR_BOSS_004", request.Text); // 20261223 mod 10 = 3
        Assert.Equal(360f, request.Time, 0.05f);

        var boss = run.SpawnPendingBoss();
        // A minute with the boss alive must bring no second request.
        run.Seconds(60);
        Assert.DoesNotContain(run.Timeline, e => e.Kind == "bossRequested" && e != request);
        run.KillBoss(boss);
        var result = run.Manager.CurrentRunResult!;
        Assert.True(result.victory);
        Assert.False(result.trueEnding);
        Assert.Equal(GameState.GameOver, run.Manager.State);
        Assert.Equal(WavePhase.RunCompleted, run.Waves.Phase);
        Assert.Equal(new[] { "runCompleted True False" }, Script(run.Timeline.Where(e => e.Kind == "runCompleted"), withTime: false));
    }

    /// <summary>
    /// Turns events into lines such as "45 wave 1", or "wave 1" without the time. Chapters, waves
    /// and level-ups show their number, a completion shows its two flags, and other kinds show
    /// their text.
    /// </summary>
    private static string[] Script(IEnumerable<TimelineEvent> events, bool withTime = true)
    {
        var lines = new List<string>();
        foreach (var e in events)
        {
            // The skills' own events are pinned by the skill tests; these scripts follow the run's rules.
            if (e.Kind is SkillTally.Unlocked or SkillTally.Cast) continue;
            var value = e.Kind is "chapter" or "wave" or "levelUp" ? e.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Text;
            var line = e.Kind == "runCompleted" ? $"{e.Kind} {e.Victory} {e.TrueEnding}" : $"{e.Kind} {value}";
            // Rounding absorbs the frame step, so an event at 44.98 or 45.02 seconds reads as 45.
            lines.Add(withTime ? $"{MathF.Round(e.Time):0} {line}" : line);
        }
        return lines.ToArray();
    }
}
