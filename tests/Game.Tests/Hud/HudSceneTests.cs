/*
 * Tests the HUD as a part of its scene: with widgets or managers missing, over steady frames, with
 * evolved bosses, after being hidden, and across a chapter change. The first two tests build a
 * minimal scene in the host's start callback, while the other scene tests use HudArena with its
 * spawner off, so bosses appear only when Spawn places them. Changes are usually followed by a
 * frame, because the boss panel and the chapter's look are checked after the HUD has had its
 * update.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.UI;
using NimbrelGame.UI.Hud;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Hud;

public sealed class HudSceneTests
{
    [Fact]
    public void A_hud_without_any_widget_runs_a_whole_wave_and_only_warns_about_its_boss_panel()
    {
        // The HUD gets no label, bar or panel, so each update and event handler has to cope with
        // null fields.
        using var host = TestHost.Start(_ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            new GameObject("Player").AddComponent<PlayerStats>();
            new GameObject("HUD").AddComponent<HUDController>();
        });
        GameManager.Instance!.StartGame();
        host.Frames(2);
        PlayerStats.Instance!.TakeDamage(5);
        PlayerStats.Instance.AddGold(3);
        HudArena.ReportKill(executed: true);
        GameManager.NotifyShowPopup("波次 2 开始", Vector3.Zero, Color.White, 22);
        // Just over the 45 seconds of a wave, so the change to the second wave is handled without
        // widgets too.
        host.Seconds(46f);

        Assert.Equal(1, GameManager.Instance!.CurrentWave);
        Assert.Equal(0, host.CountLogs(LogLevel.Error));
        Assert.Equal(1, host.CountLogs(LogLevel.Warning, HUDController.MissingBossPanelWarning));
        Assert.Equal(1, host.CountLogs(LogLevel.Warning, HUDController.MissingBackgroundWarning));
        // Together with the two checks above, this proves that no other warning was logged and
        // that neither is repeated each frame.
        Assert.Equal(2, host.CountLogs(LogLevel.Warning));
    }

    [Fact]
    public void Without_stats_or_a_game_manager_the_labels_show_the_empty_model_and_the_rest_stays_as_laid_out()
    {
        UIText? hp = null, xp = null, gold = null, wave = null;
        using var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("HUD", canvas.Transform);
            // The object is inactive while its labels are assigned. Otherwise the HUD would be
            // enabled as soon as it is added, before it had any label to fill.
            obj.SetActive(false);
            var hud = obj.AddComponent<HUDController>();
            hud.hpLabel = hp = Label(canvas.Transform);
            hud.xpLabel = xp = Label(canvas.Transform);
            hud.goldLabel = gold = Label(canvas.Transform);
            hud.waveLabel = wave = Label(canvas.Transform);
            wave.Text = "laid out";
            obj.SetActive(true);
        });
        host.Frames(3);

        // Health, experience and gold fall back to fixed texts without stats, but the wave label
        // has no source without a manager and keeps the text it was given.
        Assert.Equal(("HP: 0/100", "训练数据: 0/15", "金币: 0", "laid out"), (hp!.Text, xp!.Text, gold!.Text, wave!.Text));
        Assert.Equal(0, host.CountLogs(LogLevel.Error));
    }

    [Fact]
    public void Steady_frames_rebuild_no_text_and_allocate_nothing_until_the_shown_second_changes()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        // Starting just after a whole second leaves room for the 40 measured frames before the
        // timer text has to change.
        arena.Host.Until(() => arena.Manager.GameTimer % 1f is > 0.05f and < 0.1f, 3f);
        // Driven by hand from here, so the measurement holds the HUD's own work only.
        hud.Enabled = false;
        var update = (IUpdatable)hud;
        // One update before the baseline, so one-time work is not counted as a steady cost.
        update.Update();
        var labels = new[] { hud.modelLabel!, hud.killLineLabel!, hud.hpLabel!, hud.xpLabel!, hud.goldLabel!, hud.waveLabel!,
            hud.timerLabel!, hud.priceLabel!, hud.weaponInfoLabel!, hud.comboLabel! };
        var texts = Array.ConvertAll(labels, l => l.Text);
        var fill = hud.waveProgressBar!.FillAmount;

        long allocated = 0;
        for (var i = 0; i < 40; i++)
        {
            arena.Host.Frames();
            // The measurement opens after the host's frame and closes right after the HUD's
            // update, so the engine's own allocations stay out of the total.
            var before = ThreadAllocations.Begin();
            update.Update();
            allocated += ThreadAllocations.Since(before);
        }

        Assert.Equal(0, allocated);
        // Reference equality catches a text that was rebuilt with the same content, which a
        // comparison of values would miss.
        for (var i = 0; i < labels.Length; i++) Assert.Same(texts[i], labels[i].Text);
        // The bar still moves, so the zero above does not come from an update that did nothing.
        Assert.True(hud.waveProgressBar.FillAmount > fill);

        var second = hud.LastDisplayedSecond;
        arena.Host.Seconds(0.5f);
        update.Update();
        Assert.Equal(second + 1, hud.LastDisplayedSecond);
        // Index 6 is the timer label. It alone may get a new string when the second changes; the
        // loop below holds the other nine to their old ones.
        Assert.NotEqual(texts[6], hud.timerLabel!.Text);
        for (var i = 0; i < labels.Length; i++) if (i != 6) Assert.Same(texts[i], labels[i].Text);
    }

    [Fact]
    public void Evolved_bosses_fill_the_boss_panel_once_each_with_a_count_from_two_on_and_hide_it_when_gone()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        var first = Spawn(arena, "吞噬者甲", new Vector2(30f, 30f));
        var second = Spawn(arena, "吞噬者乙", new Vector2(-30f, 30f));

        first.MarkEvolved();
        arena.Host.Frames();
        Assert.True(hud.bossHudRoot!.ActiveSelf);
        Assert.Equal("吞噬进化体 · 吞噬者甲", hud.bossNameLabel!.Text);
        Assert.Equal(HudTexts.EvolvedPhase, hud.bossPhaseLabel!.Text);
        Assert.Equal(HudTexts.EvolvedMechanic, hud.bossMechanicLabel!.Text);

        second.MarkEvolved();
        arena.Host.Frames();
        // The boss that evolved first keeps the panel, and the count in brackets appears only from
        // two bosses on.
        Assert.Equal("吞噬进化体 · 吞噬者甲（剩余 2）", hud.bossNameLabel.Text);
        Assert.Equal(2, hud.TrackedEvolvedBosses.Count);

        // Taken from the runtime maximum, which need not equal the value in the enemy data. Both
        // bars follow the health of the boss shown.
        first.currentHealth = first.RuntimeMaxHealth * 0.25f;
        arena.Host.Frames();
        Assert.Equal(0.25f, hud.bossHealthFill!.FillAmount, 3);
        Assert.Equal(0.25f, hud.bossMechanicFill!.FillAmount, 3);

        first.Die(wasExecuted: false);
        arena.Host.Frames();
        // The second boss takes over the panel, and with one left the count disappears again.
        Assert.Equal("吞噬进化体 · 吞噬者乙", hud.bossNameLabel.Text);
        second.Die(wasExecuted: false);
        arena.Host.Frames();
        Assert.False(hud.bossHudRoot.ActiveSelf);
        Assert.Empty(hud.TrackedEvolvedBosses);
    }

    [Fact]
    public void A_hud_hidden_by_the_game_over_screen_listens_to_nothing_and_catches_up_when_shown_again()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        var boss = Spawn(arena, "吞噬者", new Vector2(30f, 30f));
        // Ten times the maximum health is certain to end the run, which hides the HUD.
        arena.Stats.TakeDamage(arena.Stats.MaxHP * 10);
        arena.Host.Frames();
        Assert.False(hud.IsActiveAndEnabled);

        // These changes happen while the HUD is disabled. The empty list below shows that it no
        // longer listens, so it cannot learn of them by event.
        boss.MarkEvolved();
        arena.Stats.AddGold(40);
        arena.Stats.VersionUpgrade();
        Assert.Empty(hud.TrackedEvolvedBosses);

        arena.Host.Find<GameOverUI>()!.Revive();
        arena.Host.Frames(2);
        Assert.True(hud.IsActiveAndEnabled);
        // The boss evolved unseen, so the HUD must look for evolved bosses when it is enabled
        // again, and likewise reread gold, model and price.
        Assert.Equal(new[] { boss }, hud.TrackedEvolvedBosses);
        Assert.True(hud.bossHudRoot!.ActiveSelf);
        Assert.Equal("金币: " + arena.Stats.Gold, hud.goldLabel!.Text);
        Assert.Equal(arena.Stats.ModelName + " Lv.2", hud.modelLabel!.Text);
        Assert.Equal(HudTexts.Price(arena.Stats.PriceStageIndex), hud.priceLabel!.Text);
        Assert.NotEqual(HudTexts.Price(0), hud.priceLabel.Text);
    }

    [Fact]
    public void A_new_chapter_tints_the_floor_and_lays_its_own_glyph_ring()
    {
        using var arena = HudArena.Start();
        var hud = arena.Hud;
        Assert.Equal(HUDController.ChapterTint(0), hud.Background!.Color);
        Assert.Equal(HUDController.GlyphCount(0), Motif()!.Transform.ChildCount);

        var waves = arena.Manager.Waves!;
        // The spawner is off: play its part and the boss's, so the first chapter's boss falls at once.
        Assert.True(arena.Host.Until(() =>
        {
            // The condition also acts: it takes a pending boss request, reports the spawn and then
            // the death under the same id, in that order, until the chapter changes or 120 seconds
            // pass.
            if (waves.TryConsumeBossRequest(out var id))
            {
                waves.NotifyBossSpawned();
                waves.NotifyBossDiedWithId(id);
            }
            return waves.CurrentChapter == 1;
        }, 120f));
        arena.Host.Frames();

        Assert.Equal(HudTexts.Wave(1, waves.CurrentWave), hud.waveLabel!.Text);

        Assert.Equal(HUDController.ChapterTint(1), hud.Background.Color);
        Assert.Equal(HUDController.GlyphCount(1), Motif()!.Transform.ChildCount);
        // The first chapter's ring must be gone; if it stayed, there would be two roots with this
        // name.
        Assert.Equal(1, CountRoots(HUDController.MotifName));
    }

    /// <summary>
    /// Chapters count from 0, so index 4 is the fifth. Indexes 5 and 7 show that the large motif
    /// does not carry on to higher numbers.
    /// </summary>
    [Theory]
    [InlineData(3, 1.2f, false)]
    [InlineData(4, 2.2f, true)]
    [InlineData(5, 1.2f, false)]
    [InlineData(7, 1.2f, false)]
    public void Only_the_final_chapter_wears_the_large_orange_motif(int chapter, float scale, bool orange)
    {
        Assert.Equal(new System.Numerics.Vector3(scale, scale, 1f), HUDController.MotifScale(chapter));
        Assert.Equal(orange, HUDController.MotifColor(chapter) != HUDController.MotifColor(0));
    }

    /// <summary>
    /// Destroyed objects are skipped, since one may still be listed among the roots; null means no
    /// ring is laid.
    /// </summary>
    private static GameObject? Motif()
    {
        var roots = EngineRuntime.Current.Scenes.ActiveScene.RootObjects;
        foreach (var r in roots) if (!r.IsDestroyed && r.Name == HUDController.MotifName) return r;
        return null;
    }

    private static int CountRoots(string name)
    {
        var n = 0;
        foreach (var r in EngineRuntime.Current.Scenes.ActiveScene.RootObjects) if (!r.IsDestroyed && r.Name == name) n++;
        return n;
    }

    /// <summary>
    /// With a speed of 0 the boss stays where it was placed, and its health changes only by the
    /// test's hand.
    /// </summary>
    private static EnemyUnit Spawn(HudArena arena, string name, Vector2 at) =>
        arena.Spawner.SpawnAt(new EnemyData { displayName = name, maxHealth = 500f, moveSpeed = 0f }, at);

    private static UIText Label(Transform parent)
    {
        var obj = new GameObject("Label", parent);
        return obj.AddComponent<UIText>();
    }
}
