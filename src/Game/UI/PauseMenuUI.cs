using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.UI;

/// <summary>
/// The pause panel: it mirrors the <see cref="GameState.Paused"/> state every frame (the game manager's Escape key,
/// gamepad Start here), and offers resume, the stored music and effect volumes, the help text, the options screen
/// and the way back to the main menu. Escape or gamepad B closes the help or the options first, then resumes.
/// The widgets are handed over by the scene; every missing one skips its part.
/// </summary>
public sealed partial class PauseMenuUI : Component, IUpdatable
{
    // Only controls this build has: the shop and the manual skills add their lines when they arrive.
    public const string HelpContent =
        "<b>移动与战斗</b>\nWASD移动，自动攻击最近的敌人\n空格冲刺，F投掷Token炸弹\nTab切换主/副武器\n\n<b>斩杀线</b>\n斩杀线 = 性能指数 ÷ 使用成本\n能力不足或价格过高的敌人进入斩杀区\n红色标记 = 可斩杀，击杀触发蓝光特效\n双倍斩杀 = 同时满足两个条件，金色特效\n\n<b>模型迭代</b>\n击杀敌人获得训练数据(XP)\n满XP触发三选一特性选择（1/2/3 选卡）\n累积特性推动版本跃迁(V1→V2→V3→V4)\nQ/E/R释放手动技能\n\n<b>商店</b>\n按B打开商店（游戏暂停），再按B关闭\n金币购买武器和道具\n英伟达线=高伤低速，昇腾线=多弹高速\n\n<b>Boss战</b>\nBoss有3阶段，血量降至60%/30%切换模式\n击败Boss获得200金+50XP奖励";

    public static readonly Color HelpTextColor = new(0.85f, 0.9f, 1f, 1f);

    public GameObject? panel;
    public UIButton? resumeButton;
    public UIButton? mainMenuButton;
    public UISlider? bgmVolumeSlider;
    public UISlider? sfxVolumeSlider;
    public UIText? bgmValueLabel;
    public UIText? sfxValueLabel;
    public UIButton? helpButton;
    public GameObject? helpPanel;
    public UIText? helpText;
    public UIButton? helpCloseButton;

    /// <summary>The options screen opened by <see cref="optionsButton"/>.</summary>
    public UIButton? optionsButton;
    public OptionsPanel? optionsPanel;

    /// <summary>The panel's own controls, gated off while the help or the options cover them.</summary>
    public CanvasGroup? contentGroup;

    private bool _leaving;
    private long _coverClosedFrame = -1;

    /// <summary>True while the panel shows.</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    public bool IsHelpShown => helpPanel is { ActiveSelf: true };

    private bool IsOptionsShown => optionsPanel is { IsOpen: true };

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (resumeButton is not null) resumeButton.OnClick += Resume;
        if (mainMenuButton is not null) mainMenuButton.OnClick += ReturnToMainMenu;
        if (optionsButton is not null) optionsButton.OnClick += OpenOptions;
        if (optionsPanel is not null) optionsPanel.Closed += OnCoverClosed;
        SetUpSlider(bgmVolumeSlider, GameOptions.MusicVolume, bgmValueLabel, SetMusicVolume);
        SetUpSlider(sfxVolumeSlider, GameOptions.SfxVolume, sfxValueLabel, SetEffectsVolume);

        helpPanel?.SetActive(false);
        if (helpButton is not null) helpButton.OnClick += ShowHelp;
        if (helpCloseButton is not null) helpCloseButton.OnClick += HideHelp;
        if (helpText is not null)
        {
            helpText.Text = HelpContent;
            helpText.FontSize = HelpFontSize;
            helpText.Color = HelpTextColor;
            helpText.Alignment = UITextAnchor.UpperLeft;
            helpText.Wrap = true;
            helpText.RichText = true;
            helpText.RaycastTarget = false;
        }
    }

    protected override void OnDestroy()
    {
        if (optionsPanel is not null) optionsPanel.Closed -= OnCoverClosed;
    }

    public void Update()
    {
        if (GameManager.Instance is not { } manager)
        {
            if (IsShown) Hide();
            return;
        }
        if (_leaving) return;

        if (Input.GetButtonDown(GamepadButton.Start))
        {
            if (manager.State == GameState.Playing) manager.SetState(GameState.Paused);
            else if (manager.State == GameState.Paused && !IsCovered) manager.SetState(GameState.Playing);
        }
        else if (manager.State == GameState.Paused && IsShown && Input.GetButtonDown(GamepadButton.B) && !IsCovered
                 && _coverClosedFrame != Time.FrameCount)
        {
            manager.SetState(GameState.Playing);
        }

        var paused = manager.State == GameState.Paused;
        if (paused && !IsShown) Show();
        else if (!paused && IsShown) Hide();
        if (!IsShown) return;

        if (IsHelpShown && (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B))) HideHelp();
        // The key that closed a cover must not also resume: the lock holds until the frame after.
        manager.PauseKeyLocked = IsCovered || _coverClosedFrame == Time.FrameCount;
    }

    public void Resume()
    {
        if (_leaving) return;
        if (GameManager.Instance is { State: GameState.Paused } manager) manager.SetState(GameState.Playing);
    }

    /// <summary>Unfreezes time first: the menu runs on game time too.</summary>
    public void ReturnToMainMenu()
    {
        // A transition already running would drop the request and leave the panel waiting.
        if (_leaving || SceneTransition.Instance.IsTransitioning) return;
        _leaving = true;
        GameOptions.SaveIfChanged();
        if (contentGroup is not null) contentGroup.Interactable = false;
        if (GameManager.Instance is { } manager) manager.PauseKeyLocked = true;
        Time.TimeScale = 1f;
        SceneTransition.TransitionTo(GameConfig.SceneMainMenu);
    }

    public void ShowHelp()
    {
        if (helpPanel is null) return;
        helpPanel.SetActive(true);
        helpPanel.GetComponent<RectTransform>()?.BringToFront();
        SetContentInteractable(false);
        helpCloseButton?.Focus();
    }

    public void HideHelp()
    {
        if (helpPanel is not { ActiveSelf: true }) return;
        helpPanel.SetActive(false);
        OnCoverClosed();
        helpButton?.Focus();
    }

    private void OpenOptions()
    {
        if (optionsPanel is null) return;
        SetContentInteractable(false);
        optionsPanel.Open();
    }

    private bool IsCovered => IsHelpShown || IsOptionsShown;

    private void OnCoverClosed()
    {
        _coverClosedFrame = Time.FrameCount;
        if (IsCovered) return;
        SetContentInteractable(true);
        RefreshVolumes();
        if (optionsButton is { IsActiveAndEnabled: true } options && !IsHelpShown && UIEventSystem.Focused is null) options.Focus();
    }

    private void Show()
    {
        if (panel is null) return;
        panel.SetActive(true);
        panel.GetComponent<RectTransform>()?.BringToFront();
        RefreshVolumes();
        SetContentInteractable(true);
        resumeButton?.Focus();
    }

    private void Hide()
    {
        helpPanel?.SetActive(false);
        optionsPanel?.Close();
        GameOptions.SaveIfChanged();
        panel?.SetActive(false);
        if (GameManager.Instance is { } manager && !_leaving) manager.PauseKeyLocked = false;
    }

    private void SetContentInteractable(bool interactable)
    {
        if (contentGroup is not null) contentGroup.Interactable = interactable;
    }

    private void RefreshVolumes()
    {
        ShowVolume(bgmVolumeSlider, bgmValueLabel, GameOptions.MusicVolume);
        ShowVolume(sfxVolumeSlider, sfxValueLabel, GameOptions.SfxVolume);
    }

    private void SetMusicVolume(float value)
    {
        AudioVolumes.SetMusic(value);
        if (bgmValueLabel is not null) bgmValueLabel.Text = AudioVolumes.Percent(value);
    }

    private void SetEffectsVolume(float value)
    {
        AudioVolumes.SetEffects(value);
        if (sfxValueLabel is not null) sfxValueLabel.Text = AudioVolumes.Percent(value);
    }

    private static void SetUpSlider(UISlider? slider, float stored, UIText? label, System.Action<float> onChanged)
    {
        if (label is not null) label.Text = AudioVolumes.Percent(stored);
        if (slider is null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(stored);
        slider.OnValueChanged += onChanged;
        AudioVolumes.SaveOnRelease(slider);
    }

    private static void ShowVolume(UISlider? slider, UIText? label, float value)
    {
        slider?.SetValueWithoutNotify(value);
        if (label is not null) label.Text = AudioVolumes.Percent(value);
    }
}
