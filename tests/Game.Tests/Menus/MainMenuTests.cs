/*
 * Plays the main menu through simulated clicks, keys and gamepad input, from picking a mode and a
 * difficulty to the running game. MenuHost.Open starts the menu, optionally with seeded
 * preferences, and Settle lets time pass so that the short guard against early Enter presses is
 * over. Choices are checked on MainMenuUI, then in the preferences, and for started runs in
 * GameManager. The challenge mode takes a detour through a modifier picker, which has its own
 * guard and focus order. A second class covers music, cloned mode buttons and background drift.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// Story and the daily challenge are open from the start, while the boss rush row needs
    /// everything unlocked first. The enum values double as the numbers in the button names.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Story, DifficultyType.Nightmare, false)]
    [InlineData(GameModeType.DailyChallenge, DifficultyType.Hard, false)]
    [InlineData(GameModeType.BossRush, DifficultyType.Normal, true)]
    public void Clicking_a_mode_a_difficulty_and_start_stores_them_and_plays_that_run(
        GameModeType mode, DifficultyType difficulty, bool unlockAll)
    {
        using var menu = MenuHost.Open(unlockAll ? MenuHost.UnlockAll : null);
        menu.Settle();

        menu.Click(MenuHost.Find("ModeBtn" + (int)mode));
        menu.Click(MenuHost.Find("DifficultyBtn" + (int)difficulty));
        Assert.Equal(((int)mode, (int)difficulty), (menu.Menu.SelectedMode, menu.Menu.SelectedDifficulty));
        menu.Click(MenuHost.Find("StartButton"));

        // The fallback of -1 tells a missing key from a stored 0, which is the story mode.
        Assert.Equal((int)mode, menu.Preferences.GetInt(GameManager.SelectedModeKey, -1));
        Assert.Equal((int)difficulty, menu.Preferences.GetInt(GameManager.SelectedDifficultyKey, -1));
        Assert.True(menu.UntilPlaying());
        var manager = GameManager.Instance!;
        Assert.Equal((mode, difficulty), (manager.CurrentMode, manager.CurrentDifficulty));
        Assert.Equal(mode, manager.CurrentRunRules!.definition.mode);
    }

    [Fact]
    public void Locked_modes_show_as_locked_and_can_be_neither_selected_nor_started()
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        var endless = MenuHost.Find("ModeBtn1");
        Assert.EndsWith(" · 未解锁", MenuHost.LabelOf(endless));
        Assert.False(endless.IsInteractable);
        Assert.Equal(MainMenuUI.LockedText, UIFactory.LabelOf(endless)!.Color);
        Assert.Equal(GameConfig.ModeNames[3], MenuHost.LabelOf(MenuHost.Find("ModeBtn3")));

        menu.Click(endless);
        // Calling SelectMode directly goes round the disabled button, so this checks that the menu
        // itself refuses a locked mode and does not open the picker for it.
        menu.Menu.SelectMode((int)GameModeType.Challenge);
        Assert.Equal(0, menu.Menu.SelectedMode);
        Assert.False(menu.Menu.IsPickerShown);

        // Right from the story skips the three locked modes, and wraps from the daily challenge.
        menu.Tap(Key.Right);
        Assert.Equal((int)GameModeType.DailyChallenge, menu.Menu.SelectedMode);
        Assert.True(MenuHost.Find("ModeBtn3").IsFocused);
        menu.Tap(Key.Right);
        Assert.Equal((int)GameModeType.Story, menu.Menu.SelectedMode);
        menu.Tap(Key.Left);
        Assert.Equal((int)GameModeType.DailyChallenge, menu.Menu.SelectedMode);
    }

    [Fact]
    public void A_locked_mode_under_the_pointer_stays_its_size_and_says_what_unlocks_it()
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        var endless = MenuHost.Find("ModeBtn1");
        // Text and size are taken before the pointer arrives, as the baseline for both the hover
        // and the return from it.
        var story = menu.Menu.modeDescriptionText!.Text;
        var size = endless.Transform.LocalScale;

        menu.Host.Input.SetMousePosition(endless.RectTransform.ScreenRect.Center);
        menu.Host.Seconds(0.3f);
        Assert.Equal(size, endless.Transform.LocalScale);
        // Hovering a locked card is a preview: LockedModeShown and the description change, but the
        // selected mode stays the story.
        Assert.Equal((int)GameModeType.Endless, menu.Menu.LockedModeShown);
        Assert.StartsWith(GameConfig.ModeDescriptions[(int)GameModeType.Endless], menu.Menu.modeDescriptionText.Text);
        Assert.EndsWith(MainMenuUI.LockedModeHint, menu.Menu.modeDescriptionText.Text);
        Assert.Equal(0, menu.Menu.SelectedMode);

        menu.Host.Input.SetMousePosition(new System.Numerics.Vector2(5f, 5f));
        menu.Host.Frames(2);
        // Once the pointer is gone, the description of the selected mode comes back.
        Assert.Equal(story, menu.Menu.modeDescriptionText.Text);
    }

    [Fact]
    public void The_gamepad_stick_and_d_pad_move_along_the_unlocked_modes()
    {
        using var menu = MenuHost.Open(MenuHost.UnlockAll);
        menu.Settle();
        // The stick is pushed for two frames and then centred, and the selection moves by one
        // card, not one per frame.
        menu.Host.Input.SetLeftStick(new Vector2(1f, 0f));
        menu.Host.Frames(2);
        menu.Host.Input.SetLeftStick(Vector2.Zero);
        menu.Host.Frames(2);
        Assert.Equal((int)GameModeType.Endless, menu.Menu.SelectedMode);

        // The release between the two presses makes the second a new press. The first goes from
        // endless back to the story, the second past the left end.
        menu.Host.Input.SetGamepadButton(GamepadButton.DPadLeft, true);
        menu.Host.Frames();
        menu.Host.Input.SetGamepadButton(GamepadButton.DPadLeft, false);
        menu.Host.Frames(2);
        menu.Host.Input.SetGamepadButton(GamepadButton.DPadLeft, true);
        menu.Host.Frames();
        menu.Host.Input.SetGamepadButton(GamepadButton.DPadLeft, false);
        menu.Host.Frames(2);
        // Left of the story wraps round to the challenge, which opens its picker.
        Assert.Equal((int)GameModeType.Challenge, menu.Menu.SelectedMode);
        Assert.True(menu.Menu.IsPickerShown);
        // The gamepad's B button closes the picker.
        menu.Host.Input.SetGamepadButton(GamepadButton.B, true);
        menu.Host.Frames();
        Assert.False(menu.Menu.IsPickerShown);
    }

    [Fact]
    public void Best_scores_show_under_the_description_and_a_zero_best_shows_the_bare_description()
    {
        // The key ends in the mode's number, so this gives the daily challenge, mode 3, a best
        // score. The story has none stored and shows its description alone.
        using var menu = MenuHost.Open(p => p.SetInt("best_score_3", 4321));
        var description = menu.Menu.modeDescriptionText!;
        Assert.Equal(GameConfig.ModeDescriptions[0], description.Text);
        menu.Menu.SelectMode((int)GameModeType.DailyChallenge);
        Assert.Equal(GameConfig.ModeDescriptions[3] + "\n历史最高: 4321", description.Text);
    }

    [Fact]
    public void Keyboard_alone_picks_mode_and_difficulty_and_starts_after_the_appear_guard()
    {
        using var menu = MenuHost.Open();
        Assert.True(MenuHost.Find("ModeBtn0").IsFocused);

        // The menu has just appeared: Enter on its focused card is ignored for 0.3 s.
        menu.Tap(Key.Enter);
        Assert.False(menu.Preferences.HasKey(GameManager.SelectedModeKey));
        menu.Settle();

        // Modes 1 and 2 are locked, so one step right lands on mode 3. Down then enters the
        // difficulty row at its first button, and two more steps with Enter pick difficulty 2.
        menu.Tap(Key.Right);
        menu.Tap(Key.Down);
        Assert.True(MenuHost.Find("DifficultyBtn0").IsFocused);
        menu.Tap(Key.Right);
        menu.Tap(Key.Right);
        menu.Tap(Key.Enter);
        Assert.Equal(2, menu.Menu.SelectedDifficulty);
        Assert.Equal(MainMenuUI.DifficultyDescriptions[2], menu.Menu.difficultyDescriptionText!.Text);

        // Up leads back to the chosen mode, not to the first card.
        menu.Tap(Key.Up);
        Assert.True(MenuHost.Find("ModeBtn3").IsFocused);
        // Two steps down: from the mode cards to the difficulties, then to the start button.
        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        Assert.True(MenuHost.Find("StartButton").IsFocused);
        menu.Tap(Key.Enter);

        Assert.True(menu.UntilPlaying());
        Assert.Equal((GameModeType.DailyChallenge, DifficultyType.Nightmare),
            (GameManager.Instance!.CurrentMode, GameManager.Instance.CurrentDifficulty));
    }

    [Fact]
    public void A_start_while_the_menu_is_still_being_revealed_is_ignored_and_a_later_one_starts()
    {
        using var menu = MenuHost.Open();
        // StartGame is called without Settle and still starts, so the appear guard covers the
        // Enter key and not this method.
        menu.Menu.StartGame();
        Assert.True(menu.UntilPlaying());

        // Back to the menu through the transition; Enter during the reveal must not strand the menu.
        NimbrelGame.Core.Presentation.SceneTransition.TransitionTo(GameConfig.SceneMainMenu);
        // Waits for the manager to report the menu state, which happens while the transition is
        // still revealing the scene; the assertion below confirms that the reveal is still
        // running.
        Assert.True(menu.Host.Until(() => GameManager.Instance is { State: GameState.MainMenu }));
        menu.Host.Frames(2);
        Assert.True(NimbrelGame.Core.Presentation.SceneTransition.Instance.IsTransitioning);
        menu.Menu.StartGame();
        Assert.True(menu.Host.Until(() => !NimbrelGame.Core.Presentation.SceneTransition.Instance.IsTransitioning));
        // After the reveal has ended the state is still MainMenu, so the early start was dropped
        // and not queued.
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);

        // The same call now works, which shows that the ignored attempt left nothing behind that
        // blocks a start.
        menu.Menu.StartGame();
        Assert.True(menu.UntilPlaying());
    }

    [Fact]
    public void Enter_on_the_selected_mode_card_starts_the_run()
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        // The step right already selects the daily challenge, so Enter acts on a selected card and
        // starts it.
        menu.Tap(Key.Right);
        menu.Tap(Key.Enter);
        Assert.Equal((int)GameModeType.DailyChallenge, menu.Preferences.GetInt(GameManager.SelectedModeKey, -1));
        Assert.True(menu.UntilPlaying());
    }

    [Fact]
    public void The_challenge_needs_two_confirmed_modifiers_and_starts_with_them()
    {
        using var menu = MenuHost.Open(MenuHost.UnlockAll);
        menu.Settle();
        menu.Click(MenuHost.Find("ModeBtn4"));
        Assert.True(menu.Menu.IsPickerShown);
        // The picker has a guard of its own after it opens, so the test waits a second time.
        menu.Settle();

        // A third pick drops the oldest; picking a picked one again unpicks it.
        menu.Click(MenuHost.Find("Modifier_0"));
        menu.Click(MenuHost.Find("Modifier_1"));
        menu.Click(MenuHost.Find("Modifier_2"));
        // The selection keeps the order of picking: after 0 and 1, picking 2 pushes out 0 and
        // leaves 1, 2.
        Assert.Equal(new[] { 1, 2 }, menu.Menu.ChallengeModifierSelection);
        Assert.StartsWith("✓ ", MenuHost.LabelOf(MenuHost.Find("Modifier_2")));
        Assert.DoesNotContain("✓", MenuHost.LabelOf(MenuHost.Find("Modifier_0")));
        menu.Click(MenuHost.Find("Modifier_1"));
        Assert.Equal(new[] { 2 }, menu.Menu.ChallengeModifierSelection);

        // One pick: confirm does nothing and stores nothing, and start reopens the picker.
        menu.Click(MenuHost.Find("Confirm"));
        Assert.True(menu.Menu.IsPickerShown);
        Assert.False(menu.Preferences.HasKey(MainMenuUI.ChallengeModifierAKey));

        menu.Click(MenuHost.Find("Modifier_5"));
        menu.Click(MenuHost.Find("Confirm"));
        Assert.False(menu.Menu.IsPickerShown);
        // The pair is stored in picking order as indices into RunModifierCatalog.All, and the
        // run's rules are checked against the same indices below.
        Assert.Equal((2, 5), (menu.Preferences.GetInt(MainMenuUI.ChallengeModifierAKey, -1),
            menu.Preferences.GetInt(MainMenuUI.ChallengeModifierBKey, -1)));
        Assert.Contains(RunModifierCatalog.All[5].displayName, menu.Menu.modeDescriptionText!.Text);

        menu.Click(MenuHost.Find("StartButton"));
        Assert.True(menu.UntilPlaying());
        var rules = GameManager.Instance!.CurrentRunRules!;
        Assert.True(rules.HasModifier(RunModifierCatalog.All[2].type));
        Assert.True(rules.HasModifier(RunModifierCatalog.All[5].type));
    }

    [Fact]
    public void Starting_the_challenge_without_two_modifiers_opens_the_picker_instead()
    {
        using var menu = MenuHost.Open(MenuHost.UnlockAll);
        menu.Menu.SelectMode((int)GameModeType.Challenge);
        // Cancelling falls back to the story, since the challenge cannot stay selected without its
        // modifiers.
        menu.Menu.CancelPicker();
        Assert.Equal(0, menu.Menu.SelectedMode);

        menu.Menu.SelectMode((int)GameModeType.Challenge);
        menu.Menu.ToggleChallengeModifier(3);
        // With one modifier picked the confirmation is refused, and StartGame then keeps the
        // picker open. The missing mode key shows that nothing is stored for a start that does not
        // happen.
        menu.Menu.ConfirmChallengeModifiers();
        menu.Menu.StartGame();
        Assert.True(menu.Menu.IsPickerShown);
        Assert.False(menu.Preferences.HasKey(GameManager.SelectedModeKey));
    }

    [Fact]
    public void The_picker_by_keyboard_guards_its_first_moments_and_confirming_with_enter_does_not_start()
    {
        using var menu = MenuHost.Open(MenuHost.UnlockAll);
        menu.Settle();
        // With everything unlocked, four steps right lead from mode 0 to mode 4, and reaching it
        // opens the picker without Enter.
        for (var i = 0; i < 4; i++) menu.Tap(Key.Right);
        Assert.Equal((int)GameModeType.Challenge, menu.Menu.SelectedMode);
        Assert.True(menu.Menu.IsPickerShown);
        Assert.True(MenuHost.Find("Modifier_0").IsFocused);

        // The picker has just appeared under the focus: Enter is ignored for 0.3 s.
        menu.Tap(Key.Enter);
        Assert.Empty(menu.Menu.ChallengeModifierSelection);
        menu.Settle();

        menu.Tap(Key.Enter);
        menu.Tap(Key.Right);
        menu.Tap(Key.Enter);
        Assert.Equal(new[] { 0, 1 }, menu.Menu.ChallengeModifierSelection);
        for (var i = 0; i < 3; i++) menu.Tap(Key.Down);
        Assert.Equal("Confirm", UIEventSystem.Focused?.GameObject.Name);
        // The bottom row does not wrap: right of Confirm stays on Confirm, unlike the row of mode
        // cards.
        menu.Tap(Key.Right);
        Assert.Equal("Confirm", UIEventSystem.Focused?.GameObject.Name);
        menu.Tap(Key.Left);
        Assert.Equal("Back", UIEventSystem.Focused?.GameObject.Name);
        menu.Tap(Key.Right);
        menu.Tap(Key.Enter);

        Assert.False(menu.Menu.IsPickerShown);
        Assert.True(MenuHost.Find("ModeBtn4").IsFocused);
        // Closing the picker puts the focus on the challenge card, where Enter means start. The
        // extra frames give the confirming key press a chance to be read a second time, which must
        // not happen.
        menu.Host.Frames(3);
        Assert.False(menu.Preferences.HasKey(GameManager.SelectedModeKey));
        Assert.Equal(GameConfig.SceneMainMenu, Nimbrel.Engine.Scenes.SceneManager.ActiveScene.Name);

        // Now Enter on the chosen card starts it.
        menu.Tap(Key.Enter);
        Assert.True(menu.UntilPlaying());
        Assert.Equal(GameModeType.Challenge, GameManager.Instance!.CurrentMode);
    }

    [Fact]
    public void Escape_leaves_the_picker_and_returns_to_the_story()
    {
        using var menu = MenuHost.Open(MenuHost.UnlockAll);
        menu.Menu.SelectMode((int)GameModeType.Challenge);
        // No Settle comes first: Escape leaves the picker even in the moments when Enter would be
        // ignored.
        menu.Tap(Key.Escape);
        Assert.False(menu.Menu.IsPickerShown);
        Assert.Equal(0, menu.Menu.SelectedMode);
        Assert.True(MenuHost.Find("ModeBtn0").IsFocused);
    }

    [Fact]
    public void Side_buttons_without_their_feature_say_so_and_the_leaderboard_is_hidden()
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        Assert.False(menu.Menu.leaderboardButton!.GameObject.ActiveSelf);
        Assert.Equal(GameConfig.GameVersion, menu.Menu.versionText!.Text);

        // Both side buttons write to this one label, so the second click must replace the first
        // message.
        var hint = menu.Menu.onlineModeHint!;
        menu.Click(menu.Menu.onlineModeButton!);
        Assert.True(hint.GameObject.ActiveSelf);
        Assert.Equal(MainMenuUI.OnlineHintText, hint.Text);
        menu.Click(menu.Menu.achievementButton!);
        Assert.NotEqual(MainMenuUI.OnlineHintText, hint.Text);
        // Waits just past the display time, after which the label's object is deactivated.
        menu.Host.Seconds(MainMenuUI.OnlineHintSeconds + 0.1f);
        Assert.False(hint.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Covers what the menu scene sets up around the choices: its music, its mode buttons when the
/// scene brings too few, and the moving background.
/// </summary>
public sealed class MainMenuSceneTests
{
    /// <summary>
    /// A null row stores nothing and so checks the default volume of 0.15; the other row must play
    /// at exactly the stored value.
    /// </summary>
    [Theory]
    [InlineData(null, 0.15f)]
    [InlineData(0.4f, 0.4f)]
    public void The_menu_music_loops_at_the_stored_music_volume(float? stored, float expected)
    {
        using var menu = MenuHost.Open(p => { if (stored is { } v) p.SetFloat(GameOptions.MusicVolumeKey, v); });
        var source = MainMenuMusic.Instance!.Source!;
        Assert.True(source.Loop);
        Assert.Equal(expected, source.Volume, 5);
        Assert.NotNull(source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_scene_with_three_mode_buttons_gets_the_other_two_cloned_below_the_last()
    {
        // Builds the scene by hand with three mode buttons instead of five. The fields are filled
        // before the first frames run, so the menu finds them when it sets itself up.
        using var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var menu = canvas.GameObject.AddComponent<MainMenuUI>();
            menu.panel = canvas.GameObject;
            menu.modeButtons = new UIButton[3];
            for (var i = 0; i < 3; i++)
            {
                menu.modeButtons[i] = UIFactory.Button(canvas.Transform, "Mode" + i, "", new Vector2(0f, 200f - 60f * i), new Vector2(300f, 50f),
                    MainMenuUI.ButtonIdle);
            }
        });
        host.Frames(2);
        var ui = host.Find<MainMenuUI>()!;
        Assert.Equal(5, ui.modeButtons.Length);
        Assert.Equal(("ModeBtn3", "ModeBtn4"), (ui.modeButtons[3].GameObject.Name, ui.modeButtons[4].GameObject.Name));
        var last = ui.modeButtons[2].RectTransform.AnchoredPosition;
        // The clones step down by 50, the height of a button, not by the 60 that separates the
        // original three.
        Assert.Equal(last - new Vector2(0f, 50f), ui.modeButtons[3].RectTransform.AnchoredPosition);
        Assert.Equal(last - new Vector2(0f, 100f), ui.modeButtons[4].RectTransform.AnchoredPosition);
        Assert.Equal(GameConfig.ModeNames[3], MenuHost.LabelOf(ui.modeButtons[3]));
        // The clones carry their own handler only: clicking the daily challenge's clone selects it.
        host.Seconds(0.5f);
        Assert.True(ui.modeButtons[3].Click());
        Assert.Equal((int)GameModeType.DailyChallenge, ui.SelectedMode);
    }

    [Fact]
    public void The_background_drifts_against_the_pointer_in_real_time()
    {
        // The pointer goes to (960, 540), where the background must lie at its zero position, and
        // four seconds give the drift time to settle.
        using var menu = MenuHost.Open();
        var background = menu.Menu.BackgroundRect!;
        var rest = Vector2.Zero;
        menu.Host.Input.SetMousePosition(new Vector2(960f, 540f));
        menu.Host.Seconds(4f);
        Assert.True(Vector2.Distance(rest, background.AnchoredPosition) < 0.01f);
        // Top-left corner: x fraction 0, y fraction 1 (the layout's y grows upwards).
        menu.Host.Input.SetMousePosition(Vector2.Zero);
        // Stopping game time shows that the drift runs on real time.
        Nimbrel.Engine.Time.TimeScale = 0f;
        menu.Host.Seconds(4f);
        // The background moves opposite to the pointer: with the pointer at the far left it shifts
        // 9 to the right, and with the pointer at the top it shifts 9 down.
        Assert.Equal(rest.X + 9f, background.AnchoredPosition.X, 1);
        Assert.Equal(rest.Y - 9f, background.AnchoredPosition.Y, 1);
        // TimeScale is static and outlives this host, so it is set back for the tests that follow.
        Nimbrel.Engine.Time.TimeScale = 1f;
    }
}
