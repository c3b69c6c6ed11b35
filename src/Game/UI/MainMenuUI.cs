using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.UI;

/// <summary>
/// The main menu: the five modes with their locked state and best score, the three difficulties, the challenge
/// modifier picker, the side buttons and the version text; starting a run stores the choice and loads the game
/// scene. The widgets are handed over by the scene; every missing one skips its part. Keyboard and gamepad: left
/// and right (arrows, d-pad or stick) move along the unlocked modes, wrapping, and the selection follows; Enter or A
/// on the selected mode starts it; Escape or B backs out of the picker and the options.
/// </summary>
public sealed partial class MainMenuUI : Component, IUpdatable
{
    public const float OnlineHintSeconds = 2.5f;
    public const float BackgroundDrift = 18f;
    public const string OnlineHintText = "联机模式开发中，敬请期待";

    public static readonly string[] DifficultyNames = { "普通", "困难", "噩梦" };

    public static readonly string[] DifficultyDescriptions =
    {
        "标准难度，适合首次体验",
        "敌人生命值提升50%，生成更快",
        "敌人生命值翻倍，生成极快，仅限高手挑战",
    };

    internal static readonly Color UnlockedText = new(0.9f, 0.95f, 1f, 1f);
    internal static readonly Color LockedText = new(0.48f, 0.56f, 0.65f, 1f);
    internal static readonly Color ModeSelected = new(0f, 0.55f, 0.82f, 0.96f);
    internal static readonly Color DifficultySelected = new(0.22f, 0.38f, 0.72f, 0.96f);
    internal static readonly Color ButtonIdle = new(0.035f, 0.1f, 0.18f, 0.86f);

    public GameObject? panel;
    public UIText? titleText;
    public UIText? subtitleText;
    public UIButton? startButton;
    public UIButton? quitButton;
    public UIText? disclaimerText;
    public UIText? versionText;
    public UIButton[] modeButtons = Array.Empty<UIButton>();
    public UIText? modeDescriptionText;
    public UIButton? onlineModeButton;
    public UIText? onlineModeHint;
    public UIButton? leaderboardButton;
    public UIButton? achievementButton;
    public GameObject? achievementPanel;
    public UIButton? privacyPolicyButton;
    public UIButton[] difficultyButtons = Array.Empty<UIButton>();
    public UIText? difficultyDescriptionText;

    /// <summary>The options screen opened by <see cref="settingsButton"/>.</summary>
    public OptionsPanel? optionsPanel;
    public UIButton? settingsButton;

    /// <summary>Disabled by the picker and the options so that focus and clicks stay on them.</summary>
    public CanvasGroup? contentGroup;

    private int _selectedMode;
    private int _selectedDifficulty;
    private RectTransform? _background;
    private Vector2 _backgroundRest;
    private Coroutine? _hintRoutine;
    private bool _started;
    // The frame a picker or the options closed: the key that closed them must not act on the menu as well.
    private long _modalClosedFrame = -1;
    private UISelectable? _lastFocus;

    public int SelectedMode => _selectedMode;

    public int SelectedDifficulty => _selectedDifficulty;

    /// <summary>The rectangle that drifts with the pointer, if the panel holds a "Background".</summary>
    public RectTransform? BackgroundRect => _background;

    protected override void OnStart()
    {
        FindBackground();
        CloneMissingModeButtons();
        BuildChallengeModifierPicker();
        if (versionText is not null) versionText.Text = GameConfig.GameVersion;

        if (startButton is not null) startButton.OnClick += StartGame;
        if (quitButton is not null) quitButton.OnClick += Application.Quit;
        if (onlineModeButton is not null) onlineModeButton.OnClick += ShowOnlineHint;
        if (achievementButton is not null) achievementButton.OnClick += ToggleAchievementPanel;
        if (privacyPolicyButton is not null) privacyPolicyButton.OnClick += OpenPrivacyPolicy;
        if (settingsButton is not null) settingsButton.OnClick += OpenOptions;
        // No platform service offers a leaderboard page yet; the button appears once one does.
        leaderboardButton?.GameObject.SetActive(false);
        if (optionsPanel is not null) optionsPanel.Closed += OnOptionsClosed;

        SetUpModeButtons();
        SetUpDifficultyButtons();
        RefreshNavigation();
        if (ModeButton(_selectedMode) is { } first) first.Focus();
    }

    protected override void OnDestroy()
    {
        if (optionsPanel is not null) optionsPanel.Closed -= OnOptionsClosed;
    }

    public void Update()
    {
        DriftBackground();
        TrackLockedModeHover();
        if (IsPickerShown)
        {
            if (BackPressed()) CancelPicker();
            return;
        }
        if (optionsPanel is { IsOpen: true } || _modalClosedFrame == Time.FrameCount) return;

        var focus = UIEventSystem.Focused;
        // A focused mode card starts through its own submit (OnModeButton), so it keeps its appear guard.
        if (focus is null && SubmitPressed())
        {
            StartGame();
            return;
        }
        // Arrows, d-pad and stick move the focus along the unlocked cards; the selection follows the focus when it
        // moves (a mouse click selects without moving it).
        if (focus == _lastFocus) return;
        _lastFocus = focus;
        if (focus is not null && ModeIndexOf(focus) is var index and >= 0 && index != _selectedMode) SelectMode(index);
    }

    /// <summary>A mode card was clicked or submitted: a click selects it; Enter or A on the selected card starts.</summary>
    private void OnModeButton(int index)
    {
        if (index == _selectedMode && SubmitPressed() && !IsPickerShown)
        {
            StartGame();
            return;
        }
        SelectMode(index);
    }

    /// <summary>Selects mode <paramref name="index"/> unless it is locked; the challenge opens its picker.</summary>
    public void SelectMode(int index)
    {
        if (!IsUnlocked(index)) return;
        _selectedMode = index;
        RefreshModeDescription();
        HighlightModes();
        RefreshNavigation();
        if (index == (int)GameModeType.Challenge && _picker is not null) ShowPicker();
    }

    /// <summary>Selects difficulty <paramref name="index"/>; difficulties are never locked.</summary>
    public void SelectDifficulty(int index)
    {
        if (index < 0 || index >= DifficultyNames.Length) return;
        _selectedDifficulty = index;
        if (difficultyDescriptionText is not null) difficultyDescriptionText.Text = DifficultyDescriptions[index];
        for (var i = 0; i < difficultyButtons.Length; i++)
        {
            if (difficultyButtons[i]?.TargetGraphic is { } g) g.Color = i == index ? DifficultySelected : ButtonIdle;
        }
        RefreshNavigation();
    }

    /// <summary>Selects the next unlocked mode in direction <paramref name="direction"/> (−1 or +1), wrapping.</summary>
    public void StepMode(int direction)
    {
        var n = GameConfig.ModeNames.Count;
        if (n == 0) return;
        for (var k = 1; k <= n; k++)
        {
            var candidate = ((_selectedMode + direction * k) % n + n) % n;
            if (!IsUnlocked(candidate)) continue;
            SelectMode(candidate);
            if (!IsPickerShown && ModeButton(candidate) is { } button) button.Focus();
            return;
        }
    }

    /// <summary>Stores the chosen mode and difficulty and loads the game scene; a locked mode or a challenge
    /// without two modifiers does not start.</summary>
    public void StartGame()
    {
        // While the transition that brought the menu in is still revealing it, a start would be dropped by it and
        // leave the menu waiting for a scene that never loads; the press is ignored instead.
        if (_started || SceneTransition.Instance.IsTransitioning || !IsUnlocked(_selectedMode)) return;
        if (_selectedMode == (int)GameModeType.Challenge && _challengeModifierSelection.Count != 2)
        {
            if (_picker is not null) ShowPicker();
            return;
        }
        if (GameManager.Instance is { } manager) manager.CurrentDifficulty = (DifficultyType)_selectedDifficulty;
        Prefs.SetInt(GameManager.SelectedModeKey, _selectedMode);
        Prefs.SetInt(GameManager.SelectedDifficultyKey, _selectedDifficulty);
        Prefs.Save();
        _started = true;
        SceneTransition.TransitionTo(GameConfig.SceneGameScene);
    }

    /// <summary>Shows <see cref="onlineModeHint"/> with <paramref name="text"/> for 2.5 s of real time.</summary>
    public void ShowHint(string text)
    {
        if (onlineModeHint is null) return;
        if (_hintRoutine is not null) StopCoroutine(_hintRoutine);
        onlineModeHint.Text = text;
        _hintRoutine = StartCoroutine(HintRoutine());
    }

    private void ShowOnlineHint() => ShowHint(OnlineHintText);

    private IEnumerator HintRoutine()
    {
        onlineModeHint!.GameObject.SetActive(true);
        yield return new WaitForSecondsRealtime(OnlineHintSeconds);
        onlineModeHint.GameObject.SetActive(false);
        _hintRoutine = null;
    }

    private void ToggleAchievementPanel()
    {
        if (achievementPanel is null)
        {
            ShowHint("模型图鉴即将开放");
            return;
        }
        var show = !achievementPanel.ActiveSelf;
        achievementPanel.SetActive(show);
        if (show) achievementPanel.GetComponent<RectTransform>()?.BringToFront();
    }

    private void OpenPrivacyPolicy() => ShowHint("本地游玩不收集任何个人信息；平台服务接入后将在此展示隐私政策");

    private void OpenOptions()
    {
        if (optionsPanel is null) return;
        SetContentInteractable(false);
        optionsPanel.Open();
    }

    private void OnOptionsClosed()
    {
        _modalClosedFrame = Time.FrameCount;
        SetContentInteractable(true);
        settingsButton?.Focus();
    }

    // Behind the picker and the options the menu dims, so the open screen stands out.
    private void SetContentInteractable(bool interactable)
    {
        if (contentGroup is null) return;
        contentGroup.Interactable = interactable;
        contentGroup.Alpha = interactable ? 1f : 0.3f;
    }

    private static bool SubmitPressed() =>
        (Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt))
        || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.A);

    private static bool BackPressed() => Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B);

    private static bool IsUnlocked(int index) =>
        index >= 0 && index < GameConfig.ModeNames.Count && GameConfig.IsModeUnlocked((GameModeType)index);

    private UIButton? ModeButton(int index) => index >= 0 && index < modeButtons.Length ? modeButtons[index] : null;

    private int ModeIndexOf(UISelectable s)
    {
        for (var i = 0; i < modeButtons.Length; i++) if (modeButtons[i] == s) return i;
        return -1;
    }

    private int NextUnlocked(int from, int direction)
    {
        var n = Math.Min(GameConfig.ModeNames.Count, modeButtons.Length);
        for (var k = 1; k < n; k++)
        {
            var candidate = ((from + direction * k) % n + n) % n;
            if (IsUnlocked(candidate)) return candidate;
        }
        return -1;
    }

    private void SetUpModeButtons()
    {
        var names = GameConfig.ModeNames;
        for (var i = 0; i < modeButtons.Length && i < names.Count; i++)
        {
            var button = modeButtons[i];
            if (button is null) continue;
            var unlocked = IsUnlocked(i);
            if (UIFactory.LabelOf(button) is { } label)
            {
                label.Text = unlocked ? names[i] : names[i] + " · 未解锁";
                label.Color = unlocked ? UnlockedText : LockedText;
            }
            var index = i;
            button.OnClick += () => OnModeButton(index);
            button.Interactable = unlocked;
        }
        RefreshModeDescription();
        HighlightModes();
    }

    private void SetUpDifficultyButtons()
    {
        for (var i = 0; i < difficultyButtons.Length && i < DifficultyNames.Length; i++)
        {
            var button = difficultyButtons[i];
            if (button is null) continue;
            if (UIFactory.LabelOf(button) is { } label)
            {
                label.Text = DifficultyNames[i];
                label.Color = UnlockedText;
            }
            var index = i;
            button.OnClick += () => SelectDifficulty(index);
        }
        SelectDifficulty(0);
    }

    private void HighlightModes()
    {
        for (var i = 0; i < modeButtons.Length; i++)
        {
            if (modeButtons[i]?.TargetGraphic is { } g) g.Color = i == _selectedMode ? ModeSelected : ButtonIdle;
        }
    }

    private void RefreshModeDescription()
    {
        if (modeDescriptionText is null) return;
        var descriptions = GameConfig.ModeDescriptions;
        if (_lockedModeShown >= 0 && _lockedModeShown < descriptions.Count)
        {
            modeDescriptionText.Text = descriptions[_lockedModeShown] + "\n" + LockedModeHint;
            return;
        }
        if (_selectedMode < 0 || _selectedMode >= descriptions.Count) return;
        var text = descriptions[_selectedMode];
        var best = GameManager.GetBestScore((GameModeType)_selectedMode);
        if (best > 0) text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n历史最高: {1}", text, best);
        if (_selectedMode == (int)GameModeType.Challenge && _challengeModifierSelection.Count == 2)
        {
            text += "\n修饰符: " + RunModifierCatalog.GetClamped(_challengeModifierSelection[0]).displayName +
                " + " + RunModifierCatalog.GetClamped(_challengeModifierSelection[1]).displayName;
        }
        modeDescriptionText.Text = text;
    }

    /// <summary>Keyboard and gamepad routes: modes row → difficulty row → start → side buttons, each leading back
    /// to the current choice above it, so moving up and down never loses the selection.</summary>
    private void RefreshNavigation()
    {
        var mode = ModeButton(_selectedMode);
        var difficulty = _selectedDifficulty < difficultyButtons.Length ? difficultyButtons[_selectedDifficulty] : null;
        for (var i = 0; i < modeButtons.Length; i++)
        {
            var b = modeButtons[i];
            if (b is null) continue;
            b.Navigation = UINavigationMode.Explicit;
            b.SelectOnUp = null;
            b.SelectOnLeft = ModeButton(NextUnlocked(i, -1));
            b.SelectOnRight = ModeButton(NextUnlocked(i, 1));
            b.SelectOnDown = difficulty ?? startButton;
        }
        for (var i = 0; i < difficultyButtons.Length; i++)
        {
            var b = difficultyButtons[i];
            if (b is null) continue;
            b.Navigation = UINavigationMode.Explicit;
            b.SelectOnUp = mode;
            b.SelectOnDown = startButton;
            b.SelectOnLeft = i > 0 ? difficultyButtons[i - 1] : null;
            b.SelectOnRight = i + 1 < difficultyButtons.Length ? difficultyButtons[i + 1] : null;
        }
        if (startButton is not null)
        {
            startButton.Navigation = UINavigationMode.Explicit;
            startButton.SelectOnUp = difficulty ?? mode;
            startButton.SelectOnDown = FirstSideButton();
        }
        UISelectable? previous = null;
        foreach (var side in SideButtons())
        {
            side.Navigation = UINavigationMode.Explicit;
            side.SelectOnUp = startButton;
            side.SelectOnDown = null;
            side.SelectOnLeft = previous;
            if (previous is not null) previous.SelectOnRight = side;
            side.SelectOnRight = null;
            previous = side;
        }
    }

    private UIButton? FirstSideButton()
    {
        foreach (var b in SideButtons()) return b;
        return null;
    }

    private IEnumerable<UIButton> SideButtons()
    {
        foreach (var b in new[] { leaderboardButton, achievementButton, privacyPolicyButton, settingsButton, onlineModeButton, quitButton })
        {
            if (b is not null && b.GameObject.ActiveSelf) yield return b;
        }
    }

    private void FindBackground()
    {
        if (panel is null) return;
        var found = FindDepthFirst(panel.Transform, "Background");
        if (found?.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        _background = rect;
        _backgroundRest = rect.AnchoredPosition;
    }

    private static Transform? FindDepthFirst(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (FindDepthFirst(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private void DriftBackground()
    {
        if (_background is null) return;
        var screen = Canvas.ScreenSize;
        var mouse = Input.MousePosition;
        var mx = screen.X > 0f ? Math.Clamp(mouse.X / screen.X, 0f, 1f) : 0.5f;
        // The pointer counts from the top; the layout's y grows upwards.
        var my = screen.Y > 0f ? Math.Clamp(1f - mouse.Y / screen.Y, 0f, 1f) : 0.5f;
        var target = _backgroundRest - new Vector2(mx - 0.5f, my - 0.5f) * BackgroundDrift;
        var k = 1f - MathF.Exp(-3f * Math.Clamp(Time.UnscaledDeltaTime, 0f, 1f));
        _background.AnchoredPosition = Vector2.Lerp(_background.AnchoredPosition, target, k);
    }

    /// <summary>Fills up the mode buttons from the last one the scene gave, 50 units lower per clone.</summary>
    private void CloneMissingModeButtons()
    {
        var count = GameConfig.ModeNames.Count;
        if (modeButtons.Length == 0 || modeButtons.Length >= count || modeButtons[^1] is not { } last) return;
        var list = new List<UIButton>(modeButtons);
        for (var i = modeButtons.Length; i < count; i++)
        {
            list.Add(CloneButton(last, string.Format(System.Globalization.CultureInfo.InvariantCulture, "ModeBtn{0}", i),
                new Vector2(0f, -50f * (i - modeButtons.Length + 1))));
        }
        modeButtons = list.ToArray();
    }

    private static UIButton CloneButton(UIButton source, string name, Vector2 offset)
    {
        var src = source.RectTransform;
        var parent = source.Transform.Parent;
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = src.AnchorMin;
        rect.AnchorMax = src.AnchorMax;
        rect.Pivot = src.Pivot;
        rect.SizeDelta = src.SizeDelta;
        rect.AnchoredPosition = src.AnchoredPosition + offset;
        if (source.TargetGraphic is UIImage image)
        {
            var copy = go.AddComponent<UIImage>();
            copy.Color = image.Color;
            copy.Sprite = image.Sprite;
            copy.OutlineColor = image.OutlineColor;
            copy.OutlineDistance = image.OutlineDistance;
        }
        var button = go.AddComponent<UIButton>();
        button.IgnoreSubmitFor = source.IgnoreSubmitFor;
        button.Colors = source.Colors;
        if (UIFactory.LabelOf(source) is { } label)
        {
            var text = UIFactory.Text(go.Transform, "Text", label.Text, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, label.FontSize, label.Color, label.Alignment, label.Bold);
            text.RectTransform.Stretch(8f, 4f, 8f, 4f);
        }
        if (source.GetComponent<ButtonHoverScale>() is not null) go.AddComponent<ButtonHoverScale>();
        return button;
    }
}
