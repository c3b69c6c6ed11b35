/*
 * Draws each SkillController slot into arrays of widgets that may be short or have gaps.
 * StartSkillBar, called from OnStart, fills the text tables and sets the icons; RefreshSkillBar
 * then runs each frame, searches for the controller again if it is gone, reads the device in use
 * and passes every slot to RefreshSlot. That method compares the skill's state with the per-slot
 * arrays of what is shown, and hands the ready flag to Pulse. The text tables are static and
 * shared, and their string instances double as the change test for cooldowns.
 */
using System;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Skills;

namespace NimbrelGame.UI.Hud;

// The skill bar: cooldown sweeps, remaining seconds, lock covers with the version that unlocks each slot, a pulse
// when a slot becomes ready, and key hints that follow the device in use.
public sealed partial class HUDController
{
    public const float ReadyPulseSeconds = 0.35f;
    public const float ReadyPulseScale = 0.16f;

    /// <summary>
    /// Indexed by slot from zero, so both hint tables need an entry for each slot that has a key
    /// label.
    /// </summary>
    private static readonly string[] KeyHints = { "Q", "E", "R" };
    private static readonly string[] PadHints = { "X", "Y", "RB" };
    private static readonly string[] Tenths = new string[11];
    private static readonly string[] WholeSecondTexts = new string[121];
    // Model levels a locked slot can name; more than the model table has.
    private static readonly string?[] UnlockAtTexts = new string?[16];

    public UIImage?[] skillCooldownOverlays = Array.Empty<UIImage?>();
    public UIImage?[] skillLockOverlays = Array.Empty<UIImage?>();
    public UIImage?[] skillIcons = Array.Empty<UIImage?>();
    public UIText?[] skillCooldownTexts = Array.Empty<UIText?>();
    public UIText?[] skillKeyLabels = Array.Empty<UIText?>();
    public UIText?[] skillLockLabels = Array.Empty<UIText?>();
    public RectTransform?[] skillSlots = Array.Empty<RectTransform?>();

    private SkillController? _skills;
    /// <summary>
    /// Starts at zero, so the first refresh searches at once; after a failed search the next 59
    /// calls return early.
    /// </summary>
    private int _skillLookupCountdown;
    private readonly bool[] _slotWasReady = new bool[SkillController.SlotCount];
    private readonly float[] _slotPulse = new float[SkillController.SlotCount];
    private readonly string?[] _shownCooldownText = new string?[SkillController.SlotCount];
    private readonly int[] _shownUnlockLevel = new int[SkillController.SlotCount];
    private bool _padHints;
    /// <summary>
    /// Starts opposite to _padHints so that the first refresh writes the key labels.
    /// </summary>
    private bool _shownPadHints = true;

    /// <summary>True while the key hints show the pad's buttons.</summary>
    public bool ShowsPadHints => _padHints;

    /// <summary>The remaining cooldown as the bar shows it: one decimal below a second, else whole seconds rounded up.</summary>
    public static string CooldownText(float remaining)
    {
        // 0.04 shows as 0.0 and 0.96 as 1.0, the eleventh entry; the clamp brings a negative
        // reading to 0.0. From one second up the value is rounded up, so 1.2 shows as 2.
        if (remaining < 1f)
        {
            return TenthsText(Math.Clamp((int)MathF.Round(remaining * 10f, MidpointRounding.AwayFromZero), 0, 10));
        }
        var whole = (int)MathF.Ceiling(remaining);
        if (whole >= WholeSecondTexts.Length) return whole.ToString(CultureInfo.InvariantCulture);
        return WholeSecondTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
    }

    private static string TenthsText(int tenths) =>
        Tenths[tenths] ??= (tenths / 10f).ToString("F1", CultureInfo.InvariantCulture);

    // PERF: every cooldown reading and unlock level the bar can show, made with the HUD rather than the first time a skill cools.
    private static void PrepareCooldownTexts()
    {
        // By index: just under a second rounds to "1.0", which no reading of exactly a tenth would make.
        for (var tenths = 0; tenths < Tenths.Length; tenths++) TenthsText(tenths);
        for (var whole = 1; whole < WholeSecondTexts.Length; whole++) CooldownText(whole);
        for (var level = 0; level < UnlockAtTexts.Length; level++) UnlockAtText(level);
    }

    private void StartSkillBar()
    {
        PrepareCooldownTexts();
        _skills = GameObject.FindFirst<SkillController>();
        for (var i = 0; i < SkillController.SlotCount; i++)
        {
            if (At(skillIcons, i) is not { } icon) continue;
            icon.Sprite = SkillIcons.Create(i);
            icon.Color = Color.White;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
        }
        RefreshSkillBar(0f);
    }

    private void RefreshSkillBar(float deltaTime)
    {
        if (_skills is { IsDestroyed: true }) _skills = null;
        if (_skills is null)
        {
            // PERF: a scene without skills is searched about once a second, not every frame.
            if (--_skillLookupCountdown > 0) return;
            _skillLookupCountdown = 60;
            _skills = GameObject.FindFirst<SkillController>();
            if (_skills is null) return;
        }
        UpdateHintDevice();
        for (var i = 0; i < SkillController.SlotCount; i++) RefreshSlot(i, deltaTime);
    }

    private void RefreshSlot(int i, float deltaTime)
    {
        var skills = _skills!;
        var slot = i + 1;
        var skill = skills.GetSlot(slot);
        var p = skills.GetSlotCooldownPercent(slot);
        if (At(skillCooldownOverlays, i) is { } overlay)
        {
            SetVisible(overlay, p > 0f);
            SetFill(overlay, 1f - p);
        }

        // An empty slot counts as locked: lock cover on, cooldown text hidden.
        var unlocked = skill is { isUnlocked: true };
        if (At(skillCooldownTexts, i) is { } text)
        {
            var cooling = unlocked && skill!.currentCooldown > 0f;
            SetVisible(text, cooling);
            if (cooling)
            {
                var shown = CooldownText(skill!.currentCooldown);
                // Comparing references is enough, since CooldownText returns the same cached
                // string for the same reading. Above 120 seconds each call makes a new string, and
                // SetText's own comparison then leaves an unchanged label alone.
                if (!ReferenceEquals(shown, _shownCooldownText[i]))
                {
                    _shownCooldownText[i] = shown;
                    SetText(text, shown);
                }
            }
        }

        if (At(skillLockOverlays, i) is { } cover) SetVisible(cover, !unlocked);
        if (At(skillLockLabels, i) is { } lockLabel)
        {
            SetVisible(lockLabel, !unlocked);
            var level = skills.GetSlotUnlockLevel(slot);
            if (level != _shownUnlockLevel[i])
            {
                _shownUnlockLevel[i] = level;
                SetText(lockLabel, UnlockAtText(level));
            }
        }
        if (_shownPadHints != _padHints && At(skillKeyLabels, i) is { } key) SetText(key, (_padHints ? PadHints : KeyHints)[i]);

        Pulse(i, skill is { IsReady: true }, deltaTime);
        // Set only after the last slot, so that a change of device reaches every slot before it
        // counts as shown.
        if (i == SkillController.SlotCount - 1) _shownPadHints = _padHints;
    }

    private void Pulse(int i, bool ready, float deltaTime)
    {
        // Starts a pulse only on the change from not ready to ready; _slotWasReady begins false,
        // so a slot that is ready at the first refresh pulses too.
        if (ready && !_slotWasReady[i]) _slotPulse[i] = ReadyPulseSeconds;
        _slotWasReady[i] = ready;
        if (_slotPulse[i] <= 0f || At(skillSlots, i) is not { } root) return;
        _slotPulse[i] = MathF.Max(_slotPulse[i] - deltaTime, 0f);
        // t runs from 0 to 1 and the sine rises and falls once: with 0.175 seconds left t is 0.5
        // and the scale peaks at 1.16. The step that reaches zero still gets here, which brings
        // the scale back to 1.
        var t = 1f - _slotPulse[i] / ReadyPulseSeconds;
        var s = 1f + ReadyPulseScale * MathF.Sin(MathF.PI * t);
        root.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    // The hints follow the last device the player touched.
    private void UpdateHintDevice()
    {
        // The pad is tested first and wins a frame with input from both; without input the last
        // choice stays. 0.09 is the square of 0.3, so the stick counts once its length passes 0.3.
        if (Input.GetButtonDown(GamepadButton.A) || Input.GetButtonDown(GamepadButton.B) || Input.GetButtonDown(GamepadButton.X)
            || Input.GetButtonDown(GamepadButton.Y) || Input.GetButtonDown(GamepadButton.LeftShoulder)
            || Input.GetButtonDown(GamepadButton.RightShoulder) || Input.LeftStick.LengthSquared() > 0.09f)
        {
            _padHints = true;
        }
        else if (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.W)
                 || Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.S) || Input.GetKeyDown(Key.D) || Input.GetMouseButtonDown(0))
        {
            _padHints = false;
        }
    }

    /// <summary>"V2 解锁": the version that unlocks a slot.</summary>
    public static string UnlockAtText(int level) =>
        (uint)level < (uint)UnlockAtTexts.Length ? UnlockAtTexts[level] ??= FormatUnlockAt(level) : FormatUnlockAt(level);

    /// <summary>
    /// Levels outside the table come here on each call; a negative one becomes a huge uint in
    /// UnlockAtText and so never indexes the array.
    /// </summary>
    private static string FormatUnlockAt(int level) => "V" + level.ToString(CultureInfo.InvariantCulture) + " 解锁";

    /// <summary>
    /// Gives null for a missing array, an index past its end, an empty entry or a destroyed widget,
    /// so callers need one test. The index must not be negative.
    /// </summary>
    private static T? At<T>(T?[] items, int index) where T : Component =>
        items is not null && index < items.Length && items[index] is { IsDestroyed: false } item ? item : null;

    private static void SetVisible(UIElement element, bool visible)
    {
        if (element.Visible != visible) element.Visible = visible;
    }
}
