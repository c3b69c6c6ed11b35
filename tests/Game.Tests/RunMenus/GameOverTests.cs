/*
 * Checks the screen that ends a run: what it shows, when it offers a revive and how the player
 * leaves it. A typical test starts a host, lets some time pass, kills the player or completes the
 * run, then reads the texts, focus and game state that follow. The panel ignores a confirm in its
 * first moments, so tests that go on to revive or leave call WaitGameOverGuard first. Manager,
 * Stats and Focused come from the static import of RunMenusArena; Manager gives a different
 * instance after a restart, so a test that compares runs keeps the old one in a local.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.UI;
using Xunit;
using static NimbrelGame.Tests.RunMenus.RunMenusArena;

namespace NimbrelGame.Tests.RunMenus;

public sealed class GameOverTests
{
    /// <summary>
    /// The 5 normal and 2 executed kills give 7 kills, 2 executions and a score of 90, which beats
    /// the stored best of 50. The result keeps 50 as previousBest, while the panel's best line
    /// already shows 90.
    /// </summary>
    [Fact]
    public void A_death_shows_the_run_as_the_game_manager_recorded_it_and_hides_the_hud()
    {
        using var host = Start();
        host.Preferences.SetInt(GameManager.BestScoreKey(GameModeType.Story), 50);
        // The survival time is cut to whole seconds, so 75.5 seconds must print as 1:15 and not
        // 1:16.
        host.Seconds(75.5f);
        ReportKills(normal: 5, executed: 2);
        host.KillPlayer();

        var ui = host.GameOver();
        var result = Manager.CurrentRunResult!;
        Assert.True(ui.IsShown && ui.panel!.ActiveInHierarchy);
        Assert.Equal(GameState.GameOver, Manager.State);
        Assert.Equal((90, true, 50), (result.finalScore, result.isNewRecord, result.previousBest));
        Assert.Equal(GameOverTexts.DefeatTitle, ui.titleLabel!.Text);
        Assert.Equal(GameOverTexts.DefeatColor, ui.titleLabel.Color);
        // The text is compared whole, so a changed label, line order or space fails here. Gold
        // alone is read from Stats, because this test does not set its amount.
        Assert.Equal(
            "模式: 剧情模式\n最终模型: Nimbrel V1\n模型等级: Lv.1\n存活时间: 1:15\n波次: 2\n击杀数: 7\n斩杀数: 2\nBoss: 0\n" +
            "最高连击: 0\n最终分数: 90  ★新纪录!\n历史最高: 90\n获得金币: " + Stats.Gold,
            ui.statsLabel!.Text);
        Assert.StartsWith("═══ 模型市场报告 ═══\n\n行业均价: " + GameConfig.GetPriceStage(0) + "\n", ui.marketReportLabel!.Text);
        // This run never met the long-context boss, so its figures stay off the report.
        Assert.EndsWith("\n本轮已淘汰模型: 2\n总击杀: 7", ui.marketReportLabel.Text);
        Assert.True(ui.reviveButton!.GameObject.ActiveSelf);
        Assert.Equal(GameOverUI.ReviveLabelText, ui.reviveLabel!.Text);
        Assert.False(ui.leaderboardButton!.GameObject.ActiveSelf);
        Assert.False(HudObject().ActiveSelf);
        // Focus starts on the revive button while one is offered; with that button hidden it
        // starts on restart instead.
        Assert.Same(ui.reviveButton, Focused);
    }

    /// <summary>
    /// After the panel is filled, three more kills are reported and both the death notice and the
    /// GameOver state are repeated. A panel that filled itself again would show the higher kill
    /// count, so an unchanged text proves the later signals had no effect.
    /// </summary>
    [Fact]
    public void The_game_over_state_after_a_death_fills_the_panel_once()
    {
        using var host = Start();
        host.Frames(5);
        host.KillPlayer();
        var ui = host.GameOver();
        var shown = ui.statsLabel!.Text;

        ReportKills(normal: 3, executed: 0);
        GameManager.NotifyPlayerDeath();
        Manager.SetState(GameState.GameOver);
        host.Frames();

        Assert.Equal(shown, ui.statsLabel.Text);
    }

    /// <summary>
    /// Title and colour are chosen separately: trueEnding decides the title even for a lost run,
    /// while victory alone decides the colour and the revive. The row (false, true) therefore
    /// expects the true ending title in the defeat colour, with a revive on offer.
    /// </summary>
    [Theory]
    [InlineData(false, false, GameOverTexts.DefeatTitle, false)]
    [InlineData(true, false, GameOverTexts.VictoryTitle, true)]
    [InlineData(true, true, GameOverTexts.TrueEndingTitle, true)]
    [InlineData(false, true, GameOverTexts.TrueEndingTitle, false)]
    public void The_title_and_its_colour_follow_the_outcome_and_only_a_lost_run_offers_a_revive(
        bool victory, bool trueEnding, string title, bool cyan)
    {
        using var host = Start();
        host.Frames(5);
        Manager.CompleteRun(victory, trueEnding);
        host.Frames();

        var ui = host.GameOver();
        Assert.True(ui.IsShown);
        Assert.Equal(title, ui.titleLabel!.Text);
        Assert.Equal(cyan ? GameOverTexts.VictoryColor : GameOverTexts.DefeatColor, ui.titleLabel.Color);
        Assert.Equal(!victory, ui.reviveButton!.GameObject.ActiveSelf);

        // The request is made by a direct call, so a won run must refuse it even without the
        // button. Waiting first makes sure the refusal comes from the victory and not from the
        // panel's opening moments.
        host.WaitGameOverGuard();
        ui.RequestRevive();
        Assert.Equal(victory ? GameState.GameOver : GameState.Playing, Manager.State);
    }

    // Whatever asks for the true ending, only a story run gets it and its title; the others read as a victory.
    [Theory]
    [InlineData(GameModeType.Story, true, GameOverTexts.TrueEndingTitle)]
    [InlineData(GameModeType.BossRush, false, GameOverTexts.VictoryTitle)]
    [InlineData(GameModeType.DailyChallenge, false, GameOverTexts.VictoryTitle)]
    [InlineData(GameModeType.Challenge, false, GameOverTexts.VictoryTitle)]
    public void Only_a_story_win_is_the_true_ending(GameModeType mode, bool trueEnding, string title)
    {
        using var host = Start();
        host.Frames(5);
        // Both arguments of CompleteRun are true in each row, so the mode is the one thing that
        // can turn trueEnding to false. It has to be set before the run is completed.
        Manager.CurrentMode = mode;
        Manager.CompleteRun(true, true);
        host.Frames();

        Assert.Equal((true, trueEnding), (Manager.CurrentRunResult!.victory, Manager.CurrentRunResult.trueEnding));
        Assert.Equal(title, host.GameOver().titleLabel!.Text);
    }

    /// <summary>
    /// A score of 90 meets a best below, equal to and above it. The tie at 90 is not a new record,
    /// and against 400 the best line keeps 400, the larger of the two.
    /// </summary>
    [Theory]
    [InlineData(0, "最终分数: 90  ★新纪录!\n历史最高: 90\n")]
    [InlineData(90, "最终分数: 90\n历史最高: 90\n")]
    [InlineData(400, "最终分数: 90\n历史最高: 400\n")]
    public void The_score_lines_mark_a_new_record_and_show_the_better_of_score_and_previous_best(int previousBest, string lines)
    {
        using var host = Start();
        host.Preferences.SetInt(GameManager.BestScoreKey(GameModeType.Story), previousBest);
        host.Frames(5);
        ReportKills(normal: 5, executed: 2);
        host.KillPlayer();

        // The newline in front ties the match to the start of a line. The one that follows the
        // score in the expected lines matters too: "90" followed by the record mark would not
        // match a row that expects no mark.
        Assert.Contains("\n" + lines, host.GameOver().statsLabel!.Text);
    }

    [Fact]
    public void The_revive_takes_the_free_revive_once_and_a_second_death_offers_none()
    {
        using var host = Start();
        var popups = new List<string>();
        void OnPopup(string text, Vector3 at, Color color, int size) => popups.Add(text);
        // The event is static and would outlive this test, so the finally block removes the same
        // handler even when an assertion fails.
        GameManager.OnShowPopup += OnPopup;
        try
        {
            host.Frames(5);
            host.KillPlayer();
            var ui = host.GameOver();

            // A confirm in the first moments of the panel is a key meant for the game, not the revive.
            host.Press1(Key.Enter);
            Assert.Equal(GameState.GameOver, Manager.State);

            host.WaitGameOverGuard();
            host.Press1(Key.Enter);
            Assert.Equal(GameState.Playing, Manager.State);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(Stats.MaxHP, Stats.CurrentHP);
            // Reviving leaves two separate marks: HasRevivedThisRun on the manager, and the spent
            // free revive, which is also written to the preferences as 1. The run result is
            // cleared because the run goes on, and the next death records a new one.
            Assert.True(Manager.HasRevivedThisRun);
            Assert.Null(Manager.CurrentRunResult);
            Assert.False(GameManager.FreeReviveAvailable);
            Assert.Equal(1, host.Preferences.GetInt(GameManager.ReviveFreeUsedKey));
            Assert.False(ui.IsShown || ui.panel!.ActiveSelf);
            Assert.True(HudObject().ActiveSelf);
            Assert.Contains(GameOverUI.RevivedText, popups);

            host.Seconds(2f);
            host.KillPlayer();
            Assert.True(ui.IsShown);
            Assert.NotNull(Manager.CurrentRunResult);
            Assert.False(ui.reviveButton!.GameObject.ActiveSelf);
            // Both entry points are tried after the guard has passed: RequestRevive, and Revive,
            // which does the reviving itself. Neither may bring the player back a second time, so
            // the health has to stay at 0.
            host.WaitGameOverGuard();
            ui.RequestRevive();
            ui.Revive();
            Assert.Equal(GameState.GameOver, Manager.State);
            Assert.Equal(0, Stats.CurrentHP);
        }
        finally
        {
            GameManager.OnShowPopup -= OnPopup;
        }
    }

    /// <summary>
    /// The state at the moment of death decides where the revive leads. FeatureSelect is restored
    /// so that the pending choice is not lost, whereas Upgrading falls back to Playing.
    /// </summary>
    [Theory]
    [InlineData(GameState.Playing, GameState.Playing)]
    [InlineData(GameState.FeatureSelect, GameState.FeatureSelect)]
    [InlineData(GameState.Upgrading, GameState.Playing)]
    public void The_revive_returns_to_the_feature_choice_when_the_player_died_during_it(GameState during, GameState after)
    {
        using var host = Start();
        host.Frames(5);
        Manager.SetState(during);
        host.KillPlayer();
        host.WaitGameOverGuard();

        host.GameOver().RequestRevive();

        Assert.Equal(after, Manager.State);
    }

    [Fact]
    public void Without_a_game_manager_the_panel_shows_its_texts_unchanged_and_offers_no_revive()
    {
        // Only the menu screen is built here, so there is no manager whose state change could open
        // the panel; ShowPanel has to be called by hand.
        using var host = Nimbrel.TestKit.TestHost.Start(_ => RunMenusScreen.Build());
        host.Frames(2);
        var ui = host.GameOver();

        ui.ShowPanel();
        host.WaitGameOverGuard();
        ui.RequestRevive();

        Assert.True(ui.IsShown && ui.panel!.ActiveSelf);
        Assert.Equal(GameOverTexts.DefeatTitle, ui.titleLabel!.Text);
        Assert.Equal(string.Empty, ui.statsLabel!.Text);
        Assert.False(ui.reviveButton!.GameObject.ActiveSelf);
        Assert.Same(ui.restartButton, Focused);
    }

    [Fact]
    public void Without_the_free_revive_no_revive_is_offered_and_a_request_goes_through_the_rewarded_advert()
    {
        using var host = Start();
        // The free revive is spent before the death, so the panel already opens without the button
        // and focus goes to restart.
        GameManager.ConsumeFreeRevive();
        host.Frames(5);
        host.KillPlayer();
        var ui = host.GameOver();
        Assert.False(ui.reviveButton!.GameObject.ActiveSelf);
        Assert.Same(ui.restartButton, Focused);

        host.WaitGameOverGuard();
        // The hidden button does not block the request itself. With no free revive left it takes
        // the advert path, which logs its placement exactly once and then revives the player at
        // full health.
        ui.RequestRevive();

        Assert.Equal(1, host.CountLogs(LogLevel.Info, "placement=" + GameOverUI.RevivePlacement));
        Assert.Equal(GameState.Playing, Manager.State);
        Assert.Equal(Stats.MaxHP, Stats.CurrentHP);
    }

    [Fact]
    public void In_the_arena_the_hud_gives_way_to_the_panel_and_the_revived_player_is_invulnerable_for_three_seconds()
    {
        // This test needs the real arena, since it checks the actual HUD controller and the player
        // controller's invulnerability.
        using var host = StartReal();
        host.Seconds(1f);
        var hud = host.Find<NimbrelGame.UI.Hud.HUDController>()!.GameObject;
        Assert.True(hud.ActiveSelf);
        host.KillPlayer();
        Assert.True(host.GameOver().IsShown);
        Assert.False(hud.ActiveSelf);
        host.WaitGameOverGuard();

        // Nothing may hit the player in between, or a fresh hit's own invulnerability would blur the three seconds.
        host.Find<NimbrelGame.Enemy.EnemySpawner>()!.GameObject.SetActive(false);
        var rivals = new List<NimbrelGame.Enemy.Enemy>();
        GameObject.FindAll(rivals);
        foreach (var rival in rivals) GameObject.Destroy(rival.GameObject);

        host.GameOver().RequestRevive();
        var controller = Stats.GetComponent<NimbrelGame.Player.PlayerController>()!;
        Assert.True(hud.ActiveSelf);
        // The two waits bracket the limit: at 2.8 seconds the player is still invincible and
        // TryTakeHit returns false, and at 3.2 seconds the protection has ended. The 0.2 seconds
        // on either side leave room for frame steps.
        host.Seconds(2.8f);
        Assert.True(controller.IsInvincible);
        Assert.False(controller.TryTakeHit());
        host.Seconds(0.4f);
        Assert.False(controller.IsInvincible);
        Assert.Equal(GameState.Playing, Manager.State);
    }

    [Fact]
    public void Restart_starts_a_fresh_run_in_a_new_game_scene()
    {
        using var host = Start();
        host.Seconds(3f);
        ReportKills(normal: 4, executed: 1);
        host.KillPlayer();
        // The manager is kept before the restart, because afterwards Manager yields the one of the
        // new scene.
        var oldManager = Manager;
        host.WaitGameOverGuard();

        // Focus begins on revive, so one step down reaches restart and Enter confirms it. The test
        // thereby covers the navigation as well as the restart.
        host.TapPad(GamepadButton.DPadDown);
        Assert.Same(host.GameOver().restartButton, Focused);
        host.Press1(Key.Enter);
        Assert.True(host.FinishTransition());

        Assert.NotSame(oldManager, Manager);
        Assert.Equal(GameConfig.SceneGameScene, SceneManager.ActiveScene.Name);
        Assert.Equal(GameState.Playing, Manager.State);
        // The four normal kills and the executed one must not carry over; kills, score and wave
        // all begin at 0 again.
        Assert.Equal((0, 0, 0), (Manager.TotalKills, Manager.CurrentScore, Manager.CurrentWave));
        Assert.Null(Manager.CurrentRunResult);
        Assert.Equal(Stats.MaxHP, Stats.CurrentHP);
        Assert.False(host.GameOver().IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Back_focuses_the_main_menu_button_which_loads_the_main_menu_with_time_running()
    {
        using var host = Start();
        host.Frames(5);
        host.KillPlayer();
        var ui = host.GameOver();
        host.WaitGameOverGuard();

        // B only moves the focus to the main menu button and the state stays GameOver; leaving
        // takes a separate confirm with A.
        host.TapPad(GamepadButton.B);
        Assert.Same(ui.mainMenuButton, Focused);
        Assert.Equal(GameState.GameOver, Manager.State);
        host.TapPad(GamepadButton.A);
        Assert.True(host.FinishTransition());

        Assert.Equal(GameConfig.SceneMainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal(GameState.MainMenu, Manager.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(host.Find<GameOverUI>());
    }

    [Fact]
    public void A_second_way_out_during_the_transition_is_ignored()
    {
        using var host = Start();
        host.Frames(5);
        host.KillPlayer();
        var ui = host.GameOver();
        host.WaitGameOverGuard();

        // The first choice wins: once the way to the main menu has begun, neither a restart nor a
        // revive may change the state or the target scene.
        ui.ReturnToMainMenu();
        ui.Restart();
        ui.RequestRevive();
        Assert.Equal(GameState.GameOver, Manager.State);
        Assert.True(host.FinishTransition());
        Assert.Equal(GameConfig.SceneMainMenu, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_way_out_chosen_while_another_transition_runs_is_dropped_and_can_be_chosen_again()
    {
        using var host = Start();
        host.Frames(5);
        host.KillPlayer();
        var ui = host.GameOver();
        host.WaitGameOverGuard();

        // Focus is cleared and a transition that does not come from the panel is started. Its
        // target leaves the current scene and its manager in place, so the same panel can be tried
        // again afterwards.
        Nimbrel.Engine.UI.UIEventSystem.SetFocus(null);
        NimbrelGame.Core.Presentation.SceneTransition.TransitionTo("NoSuchScene");
        host.Frames();
        ui.Restart();
        Assert.True(host.FinishTransition());
        Assert.Equal(GameState.GameOver, Manager.State);
        // A dropped choice must not leave the panel locked. The button has to be interactable
        // again, and the second Restart below then really replaces the manager.
        Assert.True(ui.restartButton!.IsInteractable);

        var oldManager = Manager;
        ui.Restart();
        Assert.True(host.FinishTransition());
        Assert.NotSame(oldManager, Manager);
        Assert.Equal(GameState.Playing, Manager.State);
    }

    [Fact]
    public void The_market_report_reads_the_model_economics_and_the_boss_figures()
    {
        // The text builder is called directly with null as its first argument, which makes the
        // economic figures print as zero. Kills and executions come from the arguments, the boss
        // figures from the result, and 0.456 is rounded to 46%.
        var result = new RunResult { fableOutputUptime = 0.456f, fableRefillInterrupts = 2, fableShieldBreaks = 1 };

        var text = GameOverTexts.MarketReport(null, executions: 3, kills: 9, result);

        Assert.Equal(
            "═══ 模型市场报告 ═══\n\n行业均价: " + GameConfig.GetPriceStage(0) + "\n性能指数: 0\n使用成本: 0\n斩杀线: 0.00\n\n" +
            "本轮已淘汰模型: 3\n总击杀: 9\nFable 输出链维持率: 46%\n回填打断: 2\n护盾击破: 1",
            text);
        // With metFableBoss false the same result yields no boss lines, so the report ends at the
        // total kills even though the figures are not zero.
        Assert.EndsWith("总击杀: 9", GameOverTexts.MarketReport(null, executions: 3, kills: 9, result, metFableBoss: false));
    }

    /// <summary>
    /// Looks below each canvas for the HUD by name, and must also return it while it is inactive,
    /// because callers check that it is hidden. It throws when no canvas has one, so that a missing
    /// HUD is not mistaken for a hidden one.
    /// </summary>
    private static GameObject HudObject()
    {
        foreach (var canvas in Nimbrel.Engine.UI.UIEventSystem.Canvases)
        {
            if (canvas.Transform.Find(GameOverUI.HudName) is { } hud) return hud.GameObject;
        }
        throw new Xunit.Sdk.XunitException("no HUD");
    }
}
