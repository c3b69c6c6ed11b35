/*
 * Checks that choices made in the options panel reach the stored preferences, the static option
 * values and the effects that obey them, such as camera shake, damage popups, music, the window
 * and pausing. Most menu tests start with OpenOptions, act through clicks and key taps on the
 * MenuHost, and read the outcome back from those three places. The two classes at the end set an
 * option directly and watch a live enemy or a live run. Options, hooks and game events are static,
 * so a test that attaches a hook or handler detaches it in a finally block.
 */
using System;
using System.IO;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Menus;

public sealed class OptionsTests
{
    /// <summary>
    /// The first Settle waits out the guard on the menu's buttons so that the settings click
    /// counts, and the second does the same for the panel's own controls, so callers can click at
    /// once. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static MenuHost OpenOptions()
    {
        var menu = MenuHost.Open();
        menu.Settle();
        menu.Click(menu.Menu.settingsButton!);
        Assert.True(menu.Options.IsOpen);
        menu.Settle();
        return menu;
    }

    /// <summary>
    /// The label is both the visible choice and the tail of the button's name, so each row clicks a
    /// different button.
    /// </summary>
    [Theory]
    [InlineData("关闭", 0f)]
    [InlineData("减半", 0.5f)]
    [InlineData("完整", 1f)]
    public void The_screen_shake_choice_is_stored_and_scales_every_camera_shake(string label, float strength)
    {
        using var menu = OpenOptions();
        menu.Click(MenuHost.Find("ScreenShake_" + label));
        // The fallback of -1 lies outside the three strengths, so a key that was never written
        // fails here instead of passing as 0.
        Assert.Equal(strength, menu.Preferences.GetFloat(GameOptions.ScreenShakeKey, -1f));
        Assert.Equal(strength, CameraShake.ShakeStrength);

        var camera = new GameObject("Camera").AddComponent<CameraShake>();
        CameraShake.Shake(0.4f, 0.2f);
        // The first argument of Shake is what gets scaled: 0.4 becomes 0.2 at half strength and 0
        // when shake is off.
        Assert.Equal(0.4f * strength, camera.ShakeAmount, 5);
    }

    [Fact]
    public void The_feature_choice_pause_the_name_tags_and_the_legend_are_chosen_in_the_panel_and_stored()
    {
        using var menu = OpenOptions();
        var pause = MenuHost.Find("PauseDuringFeatureChoiceToggle");
        Assert.Equal("关闭", MenuHost.LabelOf(pause));
        menu.Click(pause);
        Assert.Equal("开启", MenuHost.LabelOf(pause));
        // Toggles are stored as integers, 1 for on and 0 for off, and -1 again exposes a missing
        // key.
        Assert.Equal(1, menu.Preferences.GetInt(GameOptions.PauseDuringFeatureChoiceKey, -1));

        // The number that ends the button's name is the value stored, so this click must make
        // EnemyNames 1.
        menu.Click(MenuHost.Find("EnemyNames_1"));
        menu.Click(MenuHost.Find("KillLineLegend_2"));
        Assert.Equal((1, 2), (GameOptions.EnemyNames, GameOptions.KillLineLegend));
        // The selected choice is shown by colour alone: the chosen button takes the Action colour
        // and its neighbour falls back to Secondary.
        Assert.Equal(MenuStyle.Action, MenuHost.Find("EnemyNames_1").TargetGraphic!.Color);
        Assert.Equal(MenuStyle.Secondary, MenuHost.Find("EnemyNames_0").TargetGraphic!.Color);

        // A hand-edited value out of range reads as the default.
        menu.Preferences.SetInt(GameOptions.EnemyNamesKey, 7);
        // The option was 1 a moment ago, so reading 0 shows that the getter looks at the stored
        // number again and rejects the 7.
        Assert.Equal(0, GameOptions.EnemyNames);
    }

    [Fact]
    public void Turning_damage_numbers_off_stops_them_and_turning_them_on_brings_them_back()
    {
        using var menu = OpenOptions();
        var toggle = menu.Options.damageNumbersToggle!;
        Assert.Equal("开启", MenuHost.LabelOf(toggle));
        menu.Click(toggle);
        Assert.Equal("关闭", MenuHost.LabelOf(toggle));
        Assert.Equal(0, menu.Preferences.GetInt(GameOptions.DamageNumbersKey, -1));

        // The state stays Playing for both halves of the test, so the null and the non-null popup
        // below differ only by the option.
        GameManager.Instance!.SetState(GameState.Playing);
        var target = new GameObject("Target").Transform;
        Assert.Null(DamagePopup.ShowAggregatedDamage(target, 12f, false));
        // Messages are not damage numbers and still show.
        Assert.NotNull(DamagePopup.Create(Vector3.Zero, "斩杀!", Color.White, 16));

        menu.Click(toggle);
        Assert.NotNull(DamagePopup.ShowAggregatedDamage(target, 12f, false));
        DamagePopup.HideAllPopups();
    }

    [Fact]
    public void Reduced_flashing_allows_at_most_three_flashes_a_second_per_source()
    {
        using var menu = OpenOptions();
        var limiter = new FlashLimiter();
        // With the option still off, ten flashes 0.05 s apart all pass, far more than the reduced
        // limit.
        for (var i = 0; i < 10; i++) Assert.True(limiter.TryFlash(i * 0.05));

        menu.Click(menu.Options.reducedFlashingToggle!);
        Assert.True(GameOptions.ReducedFlashing);
        Assert.False(GameOptions.FullScreenFlashesAllowed);
        var allowed = 0;
        // About twenty tries fall between 10 s and 11 s and three get through. The flashes before
        // 0.5 s are too old to count against them.
        for (var t = 10.0; t < 11.0; t += 0.05) if (limiter.TryFlash(t)) allowed++;
        Assert.Equal(3, allowed);
        // More than a second after the loop's start there is room for a flash again, so the limit
        // looks back over time and does not lock the source for good.
        Assert.True(limiter.TryFlash(11.01));
    }

    [Fact]
    public void Options_survive_a_restart_through_the_preferences_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "nimbrel-options-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var menu = OpenOptions())
            {
                // The menu was loaded with another store, so after the switch Refresh makes the
                // controls show the values of the file-backed one before they are clicked.
                Prefs.Use(PreferenceStore.Open(path));
                menu.Options.Refresh();
                menu.Click(MenuHost.Find("ScreenShake_减半"));
                menu.Click(menu.Options.damageNumbersToggle!);
                menu.Click(menu.Options.pauseOnFocusLossToggle!);
                menu.Tap(Key.Escape);
                Assert.False(menu.Options.IsOpen);
            }

            // The host is already disposed and this is a new store, so the values can only have
            // come from the disk. Both toggles began on, which is why a single click leaves 0.
            var reopened = PreferenceStore.Open(path);
            Assert.Equal(0.5f, reopened.GetFloat(GameOptions.ScreenShakeKey, -1f));
            Assert.Equal(0, reopened.GetInt(GameOptions.DamageNumbersKey, -1));
            Assert.Equal(0, reopened.GetInt(GameOptions.PauseOnFocusLossKey, -1));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Escape_closes_the_options_and_gives_the_focus_back_to_the_settings_button()
    {
        using var menu = OpenOptions();
        // Opening the panel focuses its first slider and disables the menu behind it, so keys
        // cannot reach the start button; closing has to undo both.
        Assert.True(menu.Options.musicSlider!.IsFocused);
        Assert.False(menu.Menu.startButton!.IsInteractable);

        menu.Tap(Key.Escape);
        Assert.False(menu.Options.IsOpen);
        Assert.True(menu.Menu.settingsButton!.IsFocused);
        Assert.True(menu.Menu.startButton.IsInteractable);
    }

    [Fact]
    public void The_music_slider_by_keyboard_stores_the_volume_labels_it_and_sets_the_menu_music()
    {
        using var menu = OpenOptions();
        var slider = menu.Options.musicSlider!;
        Assert.Equal(GameOptions.DefaultMusicVolume, slider.Value, 5);
        Assert.Equal("20%", menu.Options.musicValueLabel!.Text);

        menu.Tap(Key.Right);
        menu.Tap(Key.Right);
        // Each Right step adds 0.05, so two steps take the default 0.2 through 0.25 to 0.3. The
        // stored value, the label and the playing music must all agree.
        Assert.Equal(0.3f, menu.Preferences.GetFloat(GameOptions.MusicVolumeKey, -1f), 4);
        Assert.Equal("30%", menu.Options.musicValueLabel.Text);
        Assert.Equal(0.3f, MainMenuMusic.Instance!.Source!.Volume, 4);

        menu.Tap(Key.Down);
        Assert.True(menu.Options.sfxSlider!.IsFocused);
        // Down moved the focus, so this step lowers the effects volume from its default 0.35 to
        // 0.3 and leaves the music alone.
        menu.Tap(Key.Left);
        Assert.Equal(0.3f, menu.Preferences.GetFloat(GameOptions.SfxVolumeKey, -1f), 4);
    }

    /// <summary>
    /// 0.125 and 0.875 are exact in binary, so 12.5 and 87.5 are true ties: the first goes down to
    /// 12 and the second up to 88.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.875f, "88%")]
    [InlineData(1f, "100%")]
    public void Volumes_are_labelled_in_whole_percent_with_halves_to_even(float volume, string label) =>
        Assert.Equal(label, AudioVolumes.Percent(volume));

    [Fact]
    public void The_fullscreen_option_drives_the_window_and_the_windows_own_toggle_is_remembered()
    {
        using var menu = OpenOptions();
        // The hooks tie the window to the options, and they are static, so Detach must run even
        // when an assertion fails.
        OptionsHooks.Attach(menu.Host.Runtime);
        try
        {
            Assert.False(Screen.FullScreen);
            menu.Click(menu.Options.fullscreenToggle!);
            Assert.True(Screen.FullScreen);
            Assert.Equal(1, menu.Preferences.GetInt(GameOptions.FullscreenKey, -1));

            // F11 in the desktop host flips the screen's flag.
            Screen.FullScreen = false;
            // The change was made on the screen and not in the panel, so it has to travel back
            // into the option before Refresh can relabel the toggle.
            Assert.False(GameOptions.Fullscreen);
            menu.Options.Refresh();
            Assert.Equal("关闭", MenuHost.LabelOf(menu.Options.fullscreenToggle!));
        }
        finally
        {
            OptionsHooks.Detach();
        }
    }

    /// <summary>
    /// Only the first row changes state. With the option off, or while shopping or choosing a
    /// feature, losing focus leaves the state as it was.
    /// </summary>
    [Theory]
    [InlineData(true, GameState.Playing, GameState.Paused)]
    [InlineData(false, GameState.Playing, GameState.Playing)]
    [InlineData(true, GameState.Shopping, GameState.Shopping)]
    [InlineData(true, GameState.FeatureSelect, GameState.FeatureSelect)]
    public void Losing_the_window_focus_pauses_a_run_in_play_when_the_option_is_on(bool option, GameState before, GameState after)
    {
        // The option is written before the menu is loaded again, so the run starts with it in
        // place.
        using var menu = MenuHost.Open(p => p.SetInt(GameOptions.PauseOnFocusLossKey, option ? 1 : 0));
        OptionsHooks.Attach(menu.Host.Runtime);
        try
        {
            menu.Settle();
            menu.Click(MenuHost.Find("StartButton"));
            Assert.True(menu.UntilPlaying());
            var manager = GameManager.Instance!;
            manager.SetState(before);

            menu.Host.Runtime.IsFocused = false;
            // One frame has to pass for the focus change to be noticed.
            menu.Host.Frames();
            Assert.Equal(after, manager.State);
            // Time scale is compared with the one that belongs to the expected state, so a pause
            // that left the clock running would fail.
            Assert.Equal(GameManager.TimeScaleOf(after), Time.TimeScale);

            // Coming back does not resume by itself: the player resumes from the pause menu.
            menu.Host.Runtime.IsFocused = true;
            menu.Host.Frames();
            Assert.Equal(after, manager.State);
        }
        finally
        {
            OptionsHooks.Detach();
        }
    }

    /// <summary>
    /// The menu here supplies the running host; the panel under test hangs on its own canvas,
    /// starts closed and reports its closing through Closed exactly once.
    /// </summary>
    [Fact]
    public void The_options_panel_can_be_built_into_any_screen_and_opened_there()
    {
        using var menu = MenuHost.Open();
        var canvas = new GameObject("PauseCanvas").AddComponent<Canvas>();
        var panel = OptionsPanel.Build(canvas.Transform);
        var closed = 0;
        panel.Closed += () => closed++;
        Assert.False(panel.IsOpen);

        panel.Open();
        menu.Host.Frames();
        Assert.True(panel.IsOpen);
        Assert.True(panel.musicSlider!.IsFocused);
        menu.Settle();
        menu.Click(panel.backButton!);
        Assert.False(panel.IsOpen);
        Assert.Equal(1, closed);
    }
}

public sealed class ReducedFlashingInPlayTests
{
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 3)]
    public void Enemy_hit_flashes_within_a_second_follow_the_option(bool reduced, int flashes)
    {
        using var arena = Tests.Enemy.EnemyArena.Start();
        GameOptions.ReducedFlashing = reduced;
        // A health of 1000 lets the enemy outlive six hits of 1.
        var enemy = arena.Spawn(Tests.Enemy.EnemyArena.Data(10f, 40f, health: 1000f));
        var sr = enemy.GetComponent<Nimbrel.Engine.Rendering.SpriteRenderer>()!;
        var rest = enemy.Transform.LocalScale;

        var seen = 0;
        for (var i = 0; i < 6; i++)
        {
            enemy.TakeDamage(1f, false);
            // The colour is read straight after the hit, before a frame runs. The wait below must
            // outlast a flash, or white left from one hit would be counted for the next.
            if (sr.Color == Color.White) seen++;
            // The hit still punches when its flash is held back.
            Assert.Equal(rest.X * 1.2f, enemy.Transform.LocalScale.X, 4);
            // Hits land at 0, 0.15 and so on up to 0.75 s, all inside one second, so the reduced
            // limit lets three of the six flash.
            arena.Host.Seconds(0.15f);
        }
        Assert.Equal(flashes, seen);
    }
}

public sealed class DamageNumbersInPlayTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_players_damage_taken_number_follows_the_option(bool shown, int popups)
    {
        using var run = Support.GameRun.Start(GameModeType.Endless);
        GameOptions.DamageNumbers = shown;
        var texts = new System.Collections.Generic.List<string>();
        Action<string, Vector3, Color, int> onPopup = (text, _, _, _) => texts.Add(text);
        GameManager.OnShowPopup += onPopup;
        try
        {
            run.Player.TakeDamage(12);
        }
        finally
        {
            GameManager.OnShowPopup -= onPopup;
        }
        // Other popups may be raised as well, so only the exact text "-12" is counted. The hit
        // itself lands in both rows: 100 - 12 = 88.
        Assert.Equal(popups, texts.FindAll(t => t == "-12").Count);
        Assert.Equal(88, run.Player.CurrentHP);
    }
}
