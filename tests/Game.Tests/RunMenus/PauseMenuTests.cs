/*
 * Drives the pause menu through keys and gamepad buttons and checks focus, game state and time
 * scale after each step. A test usually opens the menu with Escape a few frames into a run and
 * waits for the guard before it confirms a button, because a confirm in the first moments is
 * ignored. Help and options open on top of the menu and take the first back press for themselves;
 * the next one resumes the game. The volume tests also follow the values into the preferences and
 * on to the next run.
 */
using System;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.UI;
using Xunit;
using static NimbrelGame.Tests.RunMenus.RunMenusArena;

namespace NimbrelGame.Tests.RunMenus;

public sealed class PauseMenuTests
{
    [Fact]
    public void Escape_and_gamepad_start_pause_and_escape_start_and_b_resume()
    {
        using var host = Start();
        host.Frames(5);
        var pause = host.Pause();
        Assert.False(pause.IsShown);

        host.Press1(Key.Escape);
        Assert.Equal((GameState.Paused, 0f, true), (Manager.State, Time.TimeScale, pause.IsShown));
        Assert.Same(pause.resumeButton, Focused);
        // Escape resumes at once, with no wait in between; the opening guard concerns the confirm
        // on a button, not the pause key.
        host.Press1(Key.Escape);
        Assert.Equal((GameState.Playing, 1f, false), (Manager.State, Time.TimeScale, pause.IsShown));

        host.TapPad(GamepadButton.Start);
        Assert.Equal((GameState.Paused, true), (Manager.State, pause.IsShown));
        host.TapPad(GamepadButton.Start);
        Assert.Equal((GameState.Playing, false), (Manager.State, pause.IsShown));

        host.TapPad(GamepadButton.Start);
        host.TapPad(GamepadButton.B);
        Assert.Equal((GameState.Playing, false), (Manager.State, pause.IsShown));
    }

    [Fact]
    public void The_arrows_walk_the_pause_card_in_its_visual_order_and_never_jump_to_the_way_out()
    {
        using var host = Start();
        host.Frames(5);
        host.Press1(Key.Escape);
        var pause = host.Pause();
        // Each entry holds a key and the control that must have focus after it, starting from the
        // resume button. Help and options sit side by side, so Up from the main menu button
        // returns to help, even though the walk came down from options.
        var walk = new (Key Key, Nimbrel.Engine.UI.UISelectable Expected)[]
        {
            (Key.Down, pause.bgmVolumeSlider!), (Key.Down, pause.sfxVolumeSlider!), (Key.Down, pause.helpButton!),
            (Key.Right, pause.optionsButton!), (Key.Left, pause.helpButton!), (Key.Right, pause.optionsButton!),
            (Key.Down, pause.mainMenuButton!), (Key.Up, pause.helpButton!), (Key.Up, pause.sfxVolumeSlider!),
            (Key.Up, pause.bgmVolumeSlider!), (Key.Up, pause.resumeButton!),
        };
        foreach (var (key, expected) in walk)
        {
            host.Press1(key);
            Assert.Same(expected, Focused);
        }
    }

    [Fact]
    public void The_resume_button_ignores_a_confirm_in_its_first_moments_then_resumes()
    {
        using var host = Start();
        host.Frames(5);
        host.Press1(Key.Escape);

        // The first A press comes right after the menu opens and must do nothing; the same press
        // after the guard resumes the game.
        host.TapPad(GamepadButton.A);
        Assert.Equal(GameState.Paused, Manager.State);
        host.WaitGuard();
        host.TapPad(GamepadButton.A);
        Assert.Equal(GameState.Playing, Manager.State);
    }

    [Fact]
    public void The_help_names_only_systems_the_game_scene_has()
    {
        // The real arena is needed here, because the test looks for the actual systems. Inactive
        // objects count too, since a system may exist in the scene before it is switched on.
        using var host = StartReal();
        host.Frames(5);
        var help = PauseMenuUI.HelpContent;
        Assert.Contains("Q/E/R", help);
        Assert.NotNull(GameObject.FindFirst<NimbrelGame.Skills.SkillController>(includeInactive: true));
        Assert.Contains("按B打开商店", help);
        Assert.NotNull(GameObject.FindFirst<NimbrelGame.Progression.ShopSystem>(includeInactive: true));
        Assert.Contains("F投掷Token炸弹", help);
        Assert.NotNull(GameObject.FindFirst<NimbrelGame.TokenBombSystem>(includeInactive: true));
    }

    /// <summary>
    /// Key.None is no key press here but stands for the gamepad's B button, which lets both ways
    /// back share one test.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void Back_closes_the_help_first_and_the_game_stays_paused(Key back)
    {
        using var host = Start();
        host.Frames(5);
        host.Press1(Key.Escape);
        var pause = host.Pause();
        host.WaitGuard();
        pause.helpButton!.Focus();
        host.Press1(Key.Enter);
        Assert.True(pause.IsHelpShown);
        Assert.Same(pause.helpCloseButton, Focused);
        Assert.Equal(PauseMenuUI.HelpContent, pause.helpText!.Text);
        Assert.True(pause.helpText.RichText);

        if (back == Key.None) host.TapPad(GamepadButton.B);
        else host.Press1(back);

        Assert.False(pause.IsHelpShown);
        Assert.Equal((GameState.Paused, true), (Manager.State, pause.IsShown));
        // Focus returns to the button that opened the help, so the player carries on from the same
        // place.
        Assert.Same(pause.helpButton, Focused);
        host.Press1(Key.Escape);
        Assert.Equal(GameState.Playing, Manager.State);
    }

    [Fact]
    public void The_options_open_from_the_pause_and_escape_closes_them_without_resuming()
    {
        using var host = Start();
        host.Frames(5);
        host.Press1(Key.Escape);
        var pause = host.Pause();
        host.WaitGuard();
        pause.optionsButton!.Focus();
        host.Press1(Key.Enter);
        Assert.True(pause.optionsPanel!.IsOpen);
        // While the options are open the menu beneath is locked, which keeps a confirm from
        // resuming the game behind them. Closing them makes the button interactable again.
        Assert.False(pause.resumeButton!.IsInteractable);

        host.Press1(Key.Escape);

        Assert.False(pause.optionsPanel.IsOpen);
        Assert.Equal((GameState.Paused, true), (Manager.State, pause.IsShown));
        Assert.True(pause.resumeButton.IsInteractable);
        host.Press1(Key.Escape);
        Assert.Equal(GameState.Playing, Manager.State);
    }

    [Fact]
    public void Volume_sliders_apply_and_store_their_values_which_the_next_run_reads_back()
    {
        // A unique file name keeps parallel or earlier runs apart. The finally block deletes the
        // file, and File.Delete accepts that it may not exist if the test fails early.
        var path = Path.Combine(Path.GetTempPath(), "nimbrel-pause-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var host = Start();
            // The file store is put in place before the pause menu is first opened, so the labels
            // start from the defaults of 20% and 35%.
            Prefs.Use(PreferenceStore.Open(path));
            host.Frames(5);
            host.Press1(Key.Escape);
            var pause = host.Pause();
            Assert.Equal(("20%", "35%"), (pause.bgmValueLabel!.Text, pause.sfxValueLabel!.Text));
            host.WaitGuard();

            host.Press1(Key.Down);
            Assert.Same(pause.bgmVolumeSlider, Focused);
            // One key step is 5 percentage points: music goes from 20% up to 25%, and two steps to
            // the left take the effects from 35% down to 25%.
            host.Press1(Key.Right);
            host.Press1(Key.Down);
            Assert.Same(pause.sfxVolumeSlider, Focused);
            host.Press1(Key.Left);
            host.Press1(Key.Left);

            Assert.Equal(("25%", "25%"), (pause.bgmValueLabel.Text, pause.sfxValueLabel.Text));
            // Key steps are written once, when the pause menu is left.
            Assert.False(File.Exists(path));

            pause.mainMenuButton!.Focus();
            host.Press1(Key.Enter);
            // The file is opened as a second store before the transition has finished, which
            // proves that the values are written when the button is confirmed and not only when
            // the scene changes.
            var saved = PreferenceStore.Open(path);
            Assert.Equal(0.25f, saved.GetFloat(GameOptions.MusicVolumeKey), 4);
            Assert.Equal(0.25f, saved.GetFloat(GameOptions.SfxVolumeKey), 4);
            Assert.True(host.FinishTransition());
            SceneManager.LoadScene(GameConfig.SceneGameScene);
            host.Frames(3);
            host.Press1(Key.Escape);
            var next = host.Pause();
            // The new scene must have its own menu; otherwise the sliders could show 25% simply
            // because they were never rebuilt.
            Assert.NotSame(pause, next);
            Assert.Equal(0.25f, next.bgmVolumeSlider!.Value, 4);
            Assert.Equal(("25%", "25%"), (next.bgmValueLabel!.Text, next.sfxValueLabel!.Text));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// 0.125 and 0.875 are exact in binary, so they give true halves: 12.5 goes to the even 12 and
    /// 87.5 to the even 88. Rounding halves up would print 13% for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void A_stored_volume_is_labelled_in_whole_percent_with_halves_to_even(float stored, string label)
    {
        using var host = Start();
        // The volume is stored before the menu is opened, so the label has to come from the
        // preferences and not from a moved slider.
        host.Preferences.SetFloat(GameOptions.MusicVolumeKey, stored);
        host.Frames(5);
        host.Press1(Key.Escape);

        Assert.Equal(label, host.Pause().bgmValueLabel!.Text);
    }

    [Fact]
    public void The_main_menu_button_unfreezes_time_and_loads_the_main_menu()
    {
        using var host = Start();
        host.Frames(5);
        host.Press1(Key.Escape);
        var pause = host.Pause();
        host.WaitGuard();
        pause.mainMenuButton!.Focus();

        host.Press1(Key.Enter);
        // Time runs again as soon as the button is confirmed, while the state remains Paused until
        // the new scene has loaded. Escape in between must not put the run back into Playing.
        Assert.Equal(1f, Time.TimeScale);
        host.Press1(Key.Escape);
        Assert.Equal(GameState.Paused, Manager.State);
        Assert.True(host.FinishTransition());

        Assert.Equal(GameConfig.SceneMainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal((GameState.MainMenu, 1f), (Manager.State, Time.TimeScale));
    }

    [Fact]
    public void Without_a_game_manager_the_pause_panel_stays_hidden()
    {
        // The screen is built without a manager, so there is no run to pause, and neither Escape
        // nor Start may open the panel.
        using var host = Nimbrel.TestKit.TestHost.Start(_ => RunMenusScreen.Build());
        host.Frames(3);
        host.Press1(Key.Escape);
        host.TapPad(GamepadButton.Start);

        Assert.False(host.Pause().IsShown);
    }
}
