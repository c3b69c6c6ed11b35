/*
 * Drives the achievement system through RunEventsArena, which starts a run, stages kills,
 * executions and wave changes, and records the unlocks it hears. Most tests set up a condition,
 * trigger a check by a kill or an execution, and compare the recorded names and rewards with the
 * unlocked flags and the player's gold. Others point the global Prefs at a temporary file to show
 * that an unlock survives a restart, or query the static table with no run at all. Prefs and
 * PlatformServices.Achievements are shared static state, so the order in which they are set
 * relative to starting the arena matters.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine.Storage;
using Nimbrel.PlatformSdk;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class AchievementTests
{
    /// <summary>
    /// Keeps the reported ids in call order, so a repeated report would show up as a second entry.
    /// </summary>
    private sealed class RecordingPlatform : IAchievementPlatform
    {
        public List<string> Reported { get; } = new();

        public void ReportUnlock(string achievementId) => Reported.Add(achievementId);
    }

    [Fact]
    public void The_first_execution_unlocks_its_achievement_pays_it_announces_it_and_reports_it_once()
    {
        var platform = new RecordingPlatform();
        // Installed before the arena starts, so the run reports to this recorder from its first
        // check on.
        PlatformServices.Achievements = platform;
        try
        {
            using var arena = RunEventsArena.Start();
            var gold = arena.Player.Gold;

            arena.Execute();
            // The second execution must change nothing: one unlock, one report and 10 gold in all,
            // not 20.
            arena.Execute();

            Assert.Equal(new[] { ("初次斩杀", 10) }, arena.Unlocks);
            Assert.Equal(arena.Unlocks, arena.HubUnlocks);
            Assert.Equal(gold + 10, arena.Player.Gold);
            Assert.Equal(new[] { "ach_first_execute" }, platform.Reported);
            var popup = Assert.Single(RunEventsArena.Popups("成就解锁"));
            Assert.Equal("成就解锁: 初次斩杀 (+10金)", popup.Text);
            Assert.Equal(AchievementSystem.PopupFontSize, popup.FontSize);
            Assert.True(arena.Achievements.IsUnlocked(0));
            Assert.Equal(1, arena.Achievements.GetUnlockedCount());
        }
        finally
        {
            // The platform is static and would otherwise carry this recorder into later tests.
            PlatformServices.Achievements = null!;
        }
    }

    [Theory]
    // executions, then a wave change or not, then more executions → "斩杀十连" unlocked
    [InlineData(10, false, 0, true)]
    [InlineData(9, false, 0, false)]
    [InlineData(9, true, 1, false)]
    [InlineData(9, true, 10, true)]
    public void Ten_executions_within_one_wave_unlock_the_streak(int before, bool waveChange, int after, bool unlocked)
    {
        using var arena = RunEventsArena.Start();
        // A wave change can bring a random event; with the chance at zero none can disturb the run
        // between the executions.
        arena.Events.eventChance = 0f;

        // The count starts again with each wave. 9 executions, a wave change and 1 more make ten
        // in all but only one in the current wave, so nothing unlocks; 9, a change and 10 unlock
        // it.
        arena.Execute(before);
        if (waveChange) arena.NextWave();
        arena.Execute(after);

        Assert.Equal(unlocked, arena.Achievements.IsUnlocked(1));
        Assert.Equal(unlocked, arena.Unlocks.Contains(("斩杀十连", 50)));
    }

    [Theory]
    // damage taken, then healed → "无伤Boss" unlocked by the boss kill
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(40, 40, true)]
    [InlineData(40, 39, false)]
    public void A_boss_killed_at_full_hp_unlocks_the_no_damage_achievement_even_after_a_heal(int damage, int heal, bool unlocked)
    {
        using var arena = RunEventsArena.Start();
        // Damage taken is what counts, not health at the kill: 40 lost and 40 healed still
        // unlocks, while 40 lost and 39 healed leaves the player one point short.
        if (damage > 0) arena.Player.TakeDamage(damage);
        if (heal > 0) arena.Player.Heal(heal);

        RunEventsArena.Kill(arena.Spawn("CHR_BOSS_EVENTTEST", boss: true));

        Assert.Equal(unlocked, arena.Achievements.IsUnlocked(11));
    }

    [Theory]
    // different enemy ids killed, kills in all → "全类型斩杀" unlocked
    [InlineData(7, 7, true)]
    [InlineData(6, 14, false)]
    public void Seven_different_rivals_killed_unlock_the_all_types_achievement(int types, int kills, bool unlocked)
    {
        using var arena = RunEventsArena.Start();
        // The remainder cycles through the ids. With 6 types and 14 kills the ids run 0 to 5 and
        // repeat, so the count of different ids stays at 6, one short of the seven needed, however
        // many kills follow.
        for (var i = 0; i < kills; i++) RunEventsArena.Kill(arena.Spawn("CHR_ENEMY_TYPE_" + (i % types)));

        Assert.Equal(types, arena.Achievements.KilledEnemyTypeCount);
        Assert.Equal(unlocked, arena.Achievements.IsUnlocked(5));
    }

    [Fact]
    public void A_double_execution_by_the_weapons_shot_unlocks_its_achievement()
    {
        using var arena = RunEventsArena.Start();
        // Too tough for the crescent strike that goes with every shot: only the shot's execution can fell it.
        var weak = arena.Spawn(at: new System.Numerics.Vector2(2.5f, 0f), health: 1e6f);
        // Checks the setup first: if the rival were not eligible, the wait below would fail for a
        // reason unrelated to achievements.
        Assert.True(weak.IsDoubleKillEligible(arena.Player.PerformanceIndex, arena.Player.UsageCost));
        arena.Player.GetComponent<WeaponController>()!.Enabled = true;

        Assert.True(arena.Host.Until(() => weak.IsDead, 5f));
        // One kill that was also one execution shows the rival died by execution and was not
        // counted twice.
        Assert.Equal((1, 1), (arena.Manager.TotalKills, arena.Manager.TotalKillExecutions));

        Assert.Equal(new[] { ("初次斩杀", 10), ("双倍斩杀", 50) }, arena.Unlocks);
        // A further notice after the unlock must not add a third entry.
        DoubleExecutionNotice.Report();
        Assert.Equal(2, arena.Unlocks.Count);
    }

    [Fact]
    public void The_boss_rush_start_unlocks_the_model_and_price_achievements_together_in_index_order_at_the_first_check()
    {
        using var arena = RunEventsArena.Start(GameModeType.BossRush);
        // The run already starts at the highest model level, so the conditions hold from the
        // outset, yet nothing unlocks until something triggers a check.
        Assert.Equal(GameConfig.ModelVersionCount, arena.Player.ModelLevel);
        Assert.Empty(arena.Unlocks);
        var gold = arena.Player.Gold;

        // An ordinary kill is enough to trigger the check, and it finds every waiting achievement
        // in one pass.
        RunEventsArena.Kill(arena.Spawn());

        Assert.Equal(new[] { ("V2上线", 20), ("V3时代", 50), ("Flash已斩大模型", 100), ("规则制定者", 200), ("白菜价时代", 200) },
            arena.Unlocks);
        // 570 is the sum of the five rewards: 20 + 50 + 100 + 200 + 200.
        Assert.Equal(gold + 570, arena.Player.Gold);
    }

    [Theory]
    // stored flags, mode → achievements unlocked by one execution
    [InlineData(new[] { 0 }, GameModeType.Endless, new string[0])]
    [InlineData(new[] { 6, 7, 8, 9, 10 }, GameModeType.BossRush, new[] { "初次斩杀" })]
    [InlineData(new[] { 0, 7, 9 }, GameModeType.BossRush, new[] { "V2上线", "Flash已斩大模型", "白菜价时代" })]
    public void An_achievement_stored_on_the_device_is_never_checked_or_paid_again(int[] stored, GameModeType mode, string[] expected)
    {
        using var arena = RunEventsArena.Start(mode, prepare: prefs =>
        {
            // A value of 1 under an achievement's key marks it as unlocked. With 0, 7 and 9 stored
            // in boss rush, the execution achievement (0) and two of the five start achievements
            // are out, which leaves 6, 8 and 10 to unlock.
            foreach (var idx in stored) prefs.SetInt(AchievementSystem.StorageKey(idx), 1);
        });
        var gold = arena.Player.Gold;

        arena.Execute();
        // Repeated so that a second payment for the same achievement would show in the gold.
        arena.Execute();

        var names = new List<string>();
        var paid = 0;
        foreach (var (name, reward) in arena.Unlocks)
        {
            names.Add(name);
            paid += reward;
        }
        Assert.Equal(expected, names);
        Assert.Equal(gold + paid, arena.Player.Gold);
        // Stored achievements count as unlocked although they raised no event in this run.
        Assert.Equal(stored.Length + expected.Length, arena.Achievements.GetUnlockedCount());
    }

    [Fact]
    public void Checks_do_nothing_while_the_game_is_in_the_main_menu_state()
    {
        using var arena = RunEventsArena.Start(GameModeType.BossRush);
        // Boss rush meets several conditions from the start, so only the menu state can be holding
        // the unlocks back.
        arena.Manager.SetState(GameState.MainMenu);

        arena.Achievements.CheckAchievements();
        arena.Achievements.NotifyDoubleKill();

        Assert.Empty(arena.Unlocks);
        arena.Manager.SetState(GameState.Playing);
        arena.Achievements.CheckAchievements();
        // Five come from the boss rush start, as after a single kill; the double-kill notice given
        // in the menu accounts for the sixth, so it is held back rather than lost.
        Assert.Equal(6, arena.Unlocks.Count);
    }

    [Fact]
    public void An_unlock_is_on_disk_at_once_so_a_quit_right_after_it_neither_loses_it_nor_pays_it_again()
    {
        // A fresh GUID in the name keeps parallel or aborted runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "nimbrel-achievements-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var arena = RunEventsArena.Start())
            {
                // Swapped in after the arena has started, so the unlock below is written to the
                // file rather than to the store the arena began with.
                Prefs.Use(PreferenceStore.Open(path));
                arena.Execute();
                Assert.Single(arena.Unlocks);
                // The window closes here: nothing else saves the preferences.
            }

            // A new store built from the path knows only what reached the disk.
            var reopened = PreferenceStore.Open(path);
            Assert.Equal(1, reopened.GetInt(AchievementSystem.StorageKey(0)));

            using var next = RunEventsArena.Start();
            Prefs.Use(reopened);
            // The arena's own achievement system was created before Prefs was switched to the
            // reopened store, so a new one is added to load its flags from there.
            var later = new Nimbrel.Engine.GameObject("LaterRun").AddComponent<AchievementSystem>();
            Assert.True(later.IsUnlocked(0));
            Assert.True(AchievementSystem.IsUnlockedPersisted(0));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_second_unlock_stores_saves_pays_and_reports_without_allocating()
    {
        var path = Path.Combine(Path.GetTempPath(), "nimbrel-achievements-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var arena = RunEventsArena.Start())
            {
                arena.Events.eventChance = 0f;
                Prefs.Use(PreferenceStore.Open(path));
                // The first unlock takes the one-time costs, such as creating buffers, outside the
                // measured stretch.
                arena.Achievements.UnlockAchievement(6);

                var before = ThreadAllocations.Begin();
                arena.Achievements.UnlockAchievement(7);
                var bytes = ThreadAllocations.Since(before);

                Assert.Equal(new[] { ("V2上线", 20), ("V3时代", 50) }, arena.Unlocks);
                // Checked after the unlock list, so a zero cannot come from an unlock that never
                // happened.
                Assert.Equal(0, bytes);
            }

            var reopened = PreferenceStore.Open(path);
            Assert.Equal(1, reopened.GetInt(AchievementSystem.StorageKey(6)));
            Assert.Equal(1, reopened.GetInt(AchievementSystem.StorageKey(7)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_table_answers_without_an_instance()
    {
        Prefs.Use(PreferenceStore.InMemory());
        try
        {
            // The key is spelled out rather than taken from StorageKey, which pins the format that
            // stored progress depends on.
            Prefs.SetInt("Achievement_11", 1);
            Assert.Equal(12, AchievementSystem.DefinitionCount);
            Assert.True(AchievementSystem.GetDefinition(3, out var name, out var description, out var gold));
            Assert.Equal(("千杀狂魔", "累计斩杀1000个敌人", 500), (name, description, gold));
            // Valid indexes run from 0 to 11, so 12 is the first one past the end; lookups outside
            // the range answer false or null instead of throwing.
            Assert.False(AchievementSystem.GetDefinition(12, out _, out _, out _));
            Assert.True(AchievementSystem.IsUnlockedPersisted(11));
            Assert.False(AchievementSystem.IsUnlockedPersisted(10));
            Assert.Equal("ach_boss_no_damage", AchievementSystem.GetTapTapId(11));
            Assert.Null(AchievementSystem.GetTapTapId(-1));
            Assert.Null(AchievementSystem.GetTapTapId(12));
            Assert.True(AchievementSystem.TryGetTapTapId("Flash已斩大模型", out var id));
            Assert.Equal("ach_model_v4flash", id);
            Assert.False(AchievementSystem.TryGetTapTapId("不存在", out _));
            Assert.Equal(9, AchievementSystem.GetAchievementIndex("规则制定者"));
            Assert.Equal(-1, AchievementSystem.GetAchievementIndex(null));
        }
        finally
        {
            Prefs.Use(null);
        }
    }
}
