/*
 * Builds the options screen and keeps its controls in step with GameOptions, which holds the
 * values; the panel stores no copy of them. Build lays out the hidden widgets, the first Open
 * attaches their handlers, and each Open redraws them from the stored options. Button clicks go
 * through Apply, which changes one option, saves and redraws everything. Sliders bypass Apply:
 * they pass each new value to AudioVolumes and update only their own label. Close saves what is
 * pending, hides the panel and then raises Closed, which the main menu uses to take input back.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Options;

namespace NimbrelGame.UI;

/// <summary>
/// The options screen: music and effect volumes, screen shake, damage numbers, reduced flashing, fullscreen,
/// pausing on focus loss and during the feature choice, enemy name tags and the kill-line legend. A choice is saved
/// at once; a volume when its slider is released or the panel closes. Escape or gamepad B closes it, like its back
/// button.
/// </summary>
public sealed class OptionsPanel : Component, IUpdatable
{
    /// <summary>
    /// The index is the step number: label i must describe GameOptions.ScreenShakeSteps[i], and
    /// Build makes one button per label, so both arrays have to change together.
    /// </summary>
    public static readonly string[] ScreenShakeLabels = { "关闭", "减半", "完整" };

    // Every control starts at the same x, right of the row labels, so the column reads as one.
    private const float ControlLeft = 0f;
    /// <summary>
    /// A slider spans this width, and so does a row of three option buttons: 3 × 112 plus two gaps
    /// of 12 is 360.
    /// </summary>
    private const float ControlWidth = 360f;

    /// <summary>
    /// Controls must be assigned before the first Open, because Wire runs only then; one assigned
    /// later would be redrawn by Refresh but would not react to input. A null control is skipped.
    /// </summary>
    public UISlider? musicSlider;
    public UISlider? sfxSlider;
    public UIText? musicValueLabel;
    public UIText? sfxValueLabel;
    public UIButton[] screenShakeButtons = Array.Empty<UIButton>();
    public UIButton? damageNumbersToggle;
    public UIButton? reducedFlashingToggle;
    public UIButton? fullscreenToggle;
    public UIButton? pauseOnFocusLossToggle;
    public UIButton? pauseDuringFeatureChoiceToggle;
    public UIButton[] enemyNamesButtons = Array.Empty<UIButton>();
    public UIButton[] killLineLegendButtons = Array.Empty<UIButton>();
    public UIButton? backButton;

    private bool _wired;
    /// <summary>
    /// Starts at -1, which no frame count equals, so Update is not held back before the first Open.
    /// </summary>
    private long _openedFrame = -1;

    /// <summary>Raised after the panel closed.</summary>
    public event Action? Closed;

    /// <summary>
    /// The active flag of the GameObject is the only open state. Deactivating the object directly
    /// would count as closed, but without the save and the Closed event that Close provides.
    /// </summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the panel with the stored values and focuses its first control.</summary>
    public void Open()
    {
        // Wiring waits until here because Build adds the component before it creates the controls.
        Wire();
        _openedFrame = Time.FrameCount;
        GameObject.SetActive(true);
        GetComponent<RectTransform>()?.BringToFront();
        Refresh();
        musicSlider?.Focus();
    }

    /// <summary>
    /// Does nothing on a closed panel, so Closed is raised once per opening even if the back button
    /// and a key both ask for it.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Catches a volume changed by a slider but not yet saved by its release; button choices
        // were already saved in Apply.
        GameOptions.SaveIfChanged();
        GameObject.SetActive(false);
        // Raised after hiding, so a handler already sees IsOpen as false. The main menu's handler
        // then re-enables its content and moves the focus to its settings button.
        Closed?.Invoke();
    }

    public void Update()
    {
        // The key that opened the panel must not close it in the same frame.
        if (_openedFrame == Time.FrameCount) return;
        // Polled straight from the input devices, so closing works whichever control has the
        // focus.
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B)) Close();
    }

    /// <summary>Re-reads every option into the controls.</summary>
    public void Refresh()
    {
        // Setting the value silently keeps the slider handlers from running, which would write the
        // volume just read back to AudioVolumes. The percent labels are normally updated by those
        // handlers, so they are set by hand below.
        musicSlider?.SetValueWithoutNotify(GameOptions.MusicVolume);
        sfxSlider?.SetValueWithoutNotify(GameOptions.SfxVolume);
        if (musicValueLabel is not null) musicValueLabel.Text = AudioVolumes.Percent(GameOptions.MusicVolume);
        if (sfxValueLabel is not null) sfxValueLabel.Text = AudioVolumes.Percent(GameOptions.SfxVolume);
        var step = GameOptions.ScreenShakeStep;
        for (var i = 0; i < screenShakeButtons.Length; i++)
        {
            if (screenShakeButtons[i]?.TargetGraphic is { } g) g.Color = i == step ? MenuStyle.Action : MenuStyle.Secondary;
        }
        ShowToggle(damageNumbersToggle, GameOptions.DamageNumbers);
        ShowToggle(reducedFlashingToggle, GameOptions.ReducedFlashing);
        ShowToggle(fullscreenToggle, GameOptions.Fullscreen);
        ShowToggle(pauseOnFocusLossToggle, GameOptions.PauseOnFocusLoss);
        ShowToggle(pauseDuringFeatureChoiceToggle, GameOptions.PauseDuringFeatureChoice);
        ShowChoice(enemyNamesButtons, GameOptions.EnemyNames);
        ShowChoice(killLineLegendButtons, GameOptions.KillLineLegend);
    }

    /// <summary>
    /// Attaches the handlers once. Without the guard a second Open would subscribe again, and one
    /// click would then flip a toggle twice and leave it as it was.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (musicSlider is not null)
        {
            // The range is set before the handler is attached, so nothing raised while setting it
            // can change the volume.
            musicSlider.MinValue = 0f;
            musicSlider.MaxValue = 1f;
            AudioVolumes.SaveOnRelease(musicSlider);
            musicSlider.OnValueChanged += v =>
            {
                AudioVolumes.SetMusic(v);
                if (musicValueLabel is not null) musicValueLabel.Text = AudioVolumes.Percent(v);
            };
        }
        if (sfxSlider is not null)
        {
            sfxSlider.MinValue = 0f;
            sfxSlider.MaxValue = 1f;
            AudioVolumes.SaveOnRelease(sfxSlider);
            sfxSlider.OnValueChanged += v =>
            {
                AudioVolumes.SetEffects(v);
                if (sfxValueLabel is not null) sfxValueLabel.Text = AudioVolumes.Percent(v);
            };
        }
        for (var i = 0; i < screenShakeButtons.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable among its closures, so
            // without it each button would use the index left after the loop.
            var step = i;
            if (screenShakeButtons[i] is { } b) b.OnClick += () => Apply(() => GameOptions.ScreenShake = GameOptions.ScreenShakeSteps[step]);
        }
        // The toggles read the option at click time, not when wired, so they invert the current
        // value even if it was changed elsewhere.
        if (damageNumbersToggle is not null) damageNumbersToggle.OnClick += () => Apply(() => GameOptions.DamageNumbers = !GameOptions.DamageNumbers);
        if (reducedFlashingToggle is not null) reducedFlashingToggle.OnClick += () => Apply(() => GameOptions.ReducedFlashing = !GameOptions.ReducedFlashing);
        if (fullscreenToggle is not null) fullscreenToggle.OnClick += () => Apply(() => GameOptions.Fullscreen = !GameOptions.Fullscreen);
        if (pauseOnFocusLossToggle is not null) pauseOnFocusLossToggle.OnClick += () => Apply(() => GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss);
        if (pauseDuringFeatureChoiceToggle is not null)
        {
            pauseDuringFeatureChoiceToggle.OnClick += () => Apply(() => GameOptions.PauseDuringFeatureChoice = !GameOptions.PauseDuringFeatureChoice);
        }
        for (var i = 0; i < enemyNamesButtons.Length; i++)
        {
            var choice = i;
            if (enemyNamesButtons[i] is { } b) b.OnClick += () => Apply(() => GameOptions.EnemyNames = choice);
        }
        for (var i = 0; i < killLineLegendButtons.Length; i++)
        {
            var choice = i;
            if (killLineLegendButtons[i] is { } b) b.OnClick += () => Apply(() => GameOptions.KillLineLegend = choice);
        }
        if (backButton is not null) backButton.OnClick += Close;
    }

    /// <summary>
    /// Highlights the button whose index equals the stored choice; a value outside the array, such
    /// as 3 with three buttons, highlights none.
    /// </summary>
    private static void ShowChoice(UIButton[] buttons, int chosen)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i]?.TargetGraphic is { } g) g.Color = i == chosen ? MenuStyle.Action : MenuStyle.Secondary;
        }
    }

    /// <summary>
    /// The change must run before the save and the redraw. With damage numbers on, a click sets the
    /// option to false, saves it, and Refresh then shows the toggle as 关闭 in the secondary colour.
    /// </summary>
    private void Apply(Action change)
    {
        change();
        GameOptions.Save();
        Refresh();
    }

    private static void ShowToggle(UIButton? toggle, bool on)
    {
        if (toggle is null) return;
        if (UIFactory.LabelOf(toggle) is { } label) label.Text = on ? "开启" : "关闭";
        if (toggle.TargetGraphic is { } g) g.Color = on ? MenuStyle.Action : MenuStyle.Secondary;
    }

    /// <summary>Builds the options screen, hidden, centred over <paramref name="parent"/>.</summary>
    public static OptionsPanel Build(Transform parent)
    {
        var shade = UIFactory.Image(parent, "OptionsPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Shade);
        shade.RectTransform.Stretch();
        var card = UIFactory.Card(shade.Transform, "Card", Vector2.Zero, new Vector2(980f, 1000f), MenuStyle.Card);
        var t = card.Transform;
        UIFactory.Text(t, "Title", "设置", UIAnchor.Top, new Vector2(0f, -24f), new Vector2(900f, 60f), 40f, MenuStyle.Accent, bold: true);

        // The component sits on the full-size shade, so deactivating its GameObject hides the
        // backdrop and the card together.
        var panel = shade.GameObject.AddComponent<OptionsPanel>();
        // Offsets count upwards from the card's centre. Ten rows, 70 apart, run from 372 down to
        // -258, which leaves room above the back button at -400; another row would land at -328
        // and its controls would end at -356, just above the button's top edge at -366.
        var y = 372f;
        const float Row = 70f;
        panel.musicSlider = SliderRow(t, "Music", "音乐音量", y, out panel.musicValueLabel);
        y -= Row;
        panel.sfxSlider = SliderRow(t, "Sfx", "音效音量", y, out panel.sfxValueLabel);
        y -= Row;
        RowLabel(t, "ScreenShakeLabel", "屏幕震动", y);
        panel.screenShakeButtons = new UIButton[ScreenShakeLabels.Length];
        for (var i = 0; i < ScreenShakeLabels.Length; i++)
        {
            // The object name contains the visible label, so rewording a label also renames its
            // button; ChoiceRow uses the index instead.
            panel.screenShakeButtons[i] = OptionButton(t, "ScreenShake_" + ScreenShakeLabels[i], ScreenShakeLabels[i],
                new Vector2(ControlLeft + 56f + 124f * i, y), new Vector2(112f, 56f));
        }
        y -= Row;
        panel.damageNumbersToggle = ToggleRow(t, "DamageNumbers", "伤害数字", y);
        y -= Row;
        panel.reducedFlashingToggle = ToggleRow(t, "ReducedFlashing", "减少闪烁（无全屏闪光，每秒至多三次）", y);
        y -= Row;
        panel.fullscreenToggle = ToggleRow(t, "Fullscreen", "全屏显示", y);
        y -= Row;
        panel.pauseOnFocusLossToggle = ToggleRow(t, "PauseOnFocusLoss", "窗口失去焦点时暂停", y);
        y -= Row;
        panel.pauseDuringFeatureChoiceToggle = ToggleRow(t, "PauseDuringFeatureChoice", "选卡时暂停", y);
        y -= Row;
        panel.enemyNamesButtons = ChoiceRow(t, "EnemyNames", "敌人名称", GameOptions.EnemyNamesLabels, y);
        y -= Row;
        panel.killLineLegendButtons = ChoiceRow(t, "KillLineLegend", "斩杀线图例", GameOptions.KillLineLegendLabels, y);
        panel.backButton = UIFactory.Button(t, "Back", "返回", new Vector2(0f, -400f), new Vector2(280f, 68f), MenuStyle.Action);
        panel.backButton.GameObject.AddComponent<FocusHighlight>();
        UIFactory.Text(t, "Footer", "方向键 / 摇杆选择 · Enter / A 确认 · Esc / B 返回", UIAnchor.Bottom, new Vector2(0f, 20f),
            new Vector2(900f, 30f), 20f, MenuStyle.TextDim);
        shade.GameObject.SetActive(false);
        return panel;
    }

    private static void RowLabel(Transform parent, string name, string text, float y) =>
        UIFactory.Text(parent, name, text, UIAnchor.Center, new Vector2(-250f, y), new Vector2(420f, 56f), MenuStyle.BodySize,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft);

    private static UISlider SliderRow(Transform parent, string name, string label, float y, out UIText? value)
    {
        RowLabel(parent, name + "Label", label, y);
        // Positions are centres, so half the width is added to put the left edge on ControlLeft.
        var slider = UIFactory.Slider(parent, name + "Slider", new Vector2(ControlLeft + ControlWidth / 2f, y), new Vector2(ControlWidth, 14f));
        slider.GameObject.AddComponent<FocusHighlight>();
        // Spans 365 to 455, just right of the slider's end at 360; Refresh fills in the text.
        value = UIFactory.Text(parent, name + "Value", "", UIAnchor.Center, new Vector2(410f, y), new Vector2(90f, 56f), MenuStyle.BodySize,
            MenuStyle.Accent, UITextAnchor.MiddleRight);
        return slider;
    }

    private static UIButton[] ChoiceRow(Transform parent, string name, string label, string[] choices, float y)
    {
        RowLabel(parent, name + "Label", label, y);
        var buttons = new UIButton[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            // Centres fall at 56, 180 and 304 for three choices: 56 is half a button, 124 is its
            // width plus a gap of 12. A fourth would reach 484, almost at the card's edge at 490.
            buttons[i] = OptionButton(parent, name + "_" + i, choices[i], new Vector2(ControlLeft + 56f + 124f * i, y),
                new Vector2(112f, 56f));
        }
        return buttons;
    }

    private static UIButton ToggleRow(Transform parent, string name, string label, float y)
    {
        RowLabel(parent, name + "Label", label, y);
        // The label is only a starting text, since Refresh sets the real state on each Open. The
        // centre at 90 is half the width, which keeps the left edge on ControlLeft.
        return OptionButton(parent, name + "Toggle", "关闭", new Vector2(ControlLeft + 90f, y), new Vector2(180f, 56f));
    }

    private static UIButton OptionButton(Transform parent, string name, string label, Vector2 position, Vector2 size)
    {
        var button = UIFactory.Button(parent, name, label, position, size, MenuStyle.Secondary, 22f);
        button.GameObject.AddComponent<FocusHighlight>();
        return button;
    }
}
