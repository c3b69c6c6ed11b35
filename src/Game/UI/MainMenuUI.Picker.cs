/*
 * Lets the player choose two challenge modifiers in a dialog over the main menu and stores the
 * choice. BuildChallengeModifierPicker creates the dialog once, hidden; ShowPicker and HidePicker
 * switch it on and off and block or free the menu behind it. Clicks go through
 * ToggleChallengeModifier, which edits the selection list and repaints the labels. The dialog
 * closes either by ConfirmChallengeModifiers, which writes the preferences, or by CancelPicker,
 * which goes back to the story mode.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.UI;

/// <summary>The challenge-modifier picker: exactly two of the run modifiers, the older pick first.</summary>
public sealed partial class MainMenuUI
{
    /// <summary>
    /// The preferences hold positions in RunModifierCatalog, not names, so reordering the catalog
    /// changes what a stored choice means. A holds the older pick and B the newer.
    /// </summary>
    public const string ChallengeModifierAKey = "challenge_modifier_a";
    public const string ChallengeModifierBKey = "challenge_modifier_b";

    internal static readonly Color PickerBackground = new(0.01f, 0.035f, 0.075f, 0.98f);
    internal static readonly Color PickerButton = new(0.04f, 0.12f, 0.2f, 0.96f);
    internal static readonly Color PickerAction = new(0f, 0.52f, 0.78f, 0.96f);
    internal static readonly Color PickerText = new(0.88f, 0.95f, 1f, 1f);
    internal static readonly Color PickedText = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// Holds at most two distinct indices in the order they were picked.
    /// </summary>
    private readonly List<int> _challengeModifierSelection = new(2);
    /// <summary>
    /// Labels and buttons run parallel to RunModifierCatalog.All: entry i of both belongs to
    /// modifier i.
    /// </summary>
    private readonly List<UIText> _modifierLabels = new();
    private readonly List<UIButton> _modifierButtons = new();
    private GameObject? _picker;
    private UIButton? _pickerConfirm;

    /// <summary>The picked modifier indices, oldest first.</summary>
    public IReadOnlyList<int> ChallengeModifierSelection => _challengeModifierSelection;

    public GameObject? Picker => _picker;

    /// <summary>
    /// False before the picker has been built as well as while it is hidden.
    /// </summary>
    public bool IsPickerShown => _picker is { ActiveSelf: true };

    /// <summary>Toggles modifier <paramref name="index"/>: a third pick drops the oldest.</summary>
    public void ToggleChallengeModifier(int index)
    {
        if (index < 0 || index >= RunModifierCatalog.Count) return;
        // Remove doubles as the test: it succeeds when the modifier was picked, and the click then
        // only unpicks it. From [1, 4], clicking 6 gives [4, 6], and clicking 4 after that leaves
        // [6].
        if (!_challengeModifierSelection.Remove(index))
        {
            if (_challengeModifierSelection.Count >= 2) _challengeModifierSelection.RemoveAt(0);
            _challengeModifierSelection.Add(index);
        }
        RefreshModifierLabels();
    }

    /// <summary>With exactly two picks: stores them, hides the picker and shows them in the description.</summary>
    public void ConfirmChallengeModifiers()
    {
        // With fewer than two picks the button does nothing and the picker stays open.
        if (_challengeModifierSelection.Count != 2) return;
        Prefs.SetInt(ChallengeModifierAKey, _challengeModifierSelection[0]);
        Prefs.SetInt(ChallengeModifierBKey, _challengeModifierSelection[1]);
        Prefs.Save();
        HidePicker();
        RefreshModeDescription();
        // The focus moves last, since HidePicker has to make the menu interactable again before
        // one of its buttons can take it.
        ModeButton(_selectedMode)?.Focus();
    }

    /// <summary>Leaves the picker without confirming: the selection returns to the story.</summary>
    public void CancelPicker()
    {
        HidePicker();
        // Selecting comes before the focus call, which looks up the button of the mode selected by
        // then. Nothing is written to the preferences on this way out.
        SelectMode((int)GameModeType.Story);
        ModeButton(_selectedMode)?.Focus();
    }

    private void ShowPicker()
    {
        if (_picker is null) return;
        // Blocks the menu behind first, so that the focus cannot wander back into it while the
        // picker is open.
        SetContentInteractable(false);
        _picker.SetActive(true);
        // Other dialogs share the same parent, so the picker has to be raised above them each time
        // it opens.
        _picker.GetComponent<RectTransform>()?.BringToFront();
        if (_modifierButtons.Count > 0) _modifierButtons[0].Focus();
    }

    private void HidePicker()
    {
        if (_picker is null) return;
        _picker.SetActive(false);
        // Records the frame of closing, so the menu can tell that a key press seen in this same
        // frame came while the picker was still closing.
        _modalClosedFrame = Time.FrameCount;
        SetContentInteractable(true);
    }

    private void BuildChallengeModifierPicker()
    {
        // Needs the panel to be assigned already, and runs only once: a second pass would add
        // every button and label to the lists again.
        if (panel is null || _picker is not null) return;
        var root = UIFactory.Image(panel.Transform, "ChallengeModifierPicker", UIAnchor.Center, Vector2.Zero, new Vector2(980f, 560f), PickerBackground);
        root.OutlineColor = MenuStyle.CardEdge;
        _picker = root.GameObject;
        var t = root.Transform;
        AddPickerText(t, "Title", "挑战协议 · 选择两个修饰符", -30f, new Vector2(880f, 52f), 30f);
        AddPickerText(t, "Hint", "高风险修饰符会提高最终得分倍率", -90f, new Vector2(880f, 34f), 22f);

        var all = RunModifierCatalog.All;
        for (var i = 0; i < all.Count; i++)
        {
            // Two columns, filled row by row: modifier 3 lands at x = 240, y = −150 − 96 = −246.
            // Three rows fit; a fourth at −438 would run into the action row at −462.
            var x = i % 2 == 0 ? -240f : 240f;
            var y = -150f - 96f * (i / 2);
            var button = PickerButtonAt(t, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Modifier_{0}", i),
                all[i].displayName, new Vector2(x, y), new Vector2(440f, 76f), PickerButton, 21f, out var label);
            label.RectTransform.Place(UIAnchor.Center, Vector2.Zero, new Vector2(420f, 68f));
            // The handler needs its own copy: the loop variable is shared, so every button would
            // otherwise toggle the index left after the loop.
            var index = i;
            button.OnClick += () => ToggleChallengeModifier(index);
            _modifierButtons.Add(button);
            _modifierLabels.Add(label);
        }
        _pickerConfirm = PickerButtonAt(t, "Confirm", "确认两个修饰符", new Vector2(150f, -462f), new Vector2(320f, 68f), PickerAction, 22f, out _);
        _pickerConfirm.OnClick += ConfirmChallengeModifiers;
        var back = PickerButtonAt(t, "Back", "返回", new Vector2(-150f, -462f), new Vector2(220f, 68f), PickerAction, 22f, out _);
        back.OnClick += CancelPicker;
        // The action row is narrower than the grid: without fixed routes, right from confirm would climb back into it.
        var lastLeft = all.Count > 0 ? _modifierButtons[(all.Count - 1) & ~1] : null;
        // The last odd index, the bottom of the right column: 5 for six modifiers, 3 for five. A
        // single modifier serves both columns, and with none both routes stay null.
        var lastRight = all.Count > 1 ? _modifierButtons[all.Count % 2 == 0 ? all.Count - 1 : all.Count - 2] : lastLeft;
        back.Navigation = UINavigationMode.Explicit;
        back.SelectOnRight = _pickerConfirm;
        back.SelectOnUp = lastLeft;
        _pickerConfirm.Navigation = UINavigationMode.Explicit;
        _pickerConfirm.SelectOnLeft = back;
        _pickerConfirm.SelectOnUp = lastRight;
        // Marks picks already in the list at this point, so the picker opens with the right
        // labels.
        RefreshModifierLabels();
        _picker.SetActive(false);
    }

    private static UIText AddPickerText(Transform parent, string name, string text, float y, Vector2 size, float fontSize)
    {
        var label = UIFactory.Text(parent, name, text, UIAnchor.Top, new Vector2(0f, y), size, fontSize, PickerText, bold: true);
        // Makes y the centre of the line, as for the buttons: the title at −30 with height 52
        // starts 4 below the top edge.
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return label;
    }

    // Positions are the centres below the picker's top edge, hence the pivot moved to the centre.
    private static UIButton PickerButtonAt(Transform parent, string name, string label, Vector2 centre, Vector2 size, Color color, float fontSize, out UIText text)
    {
        var button = UIFactory.Button(parent, name, label, centre, size, color, fontSize, UIAnchor.Top);
        button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        button.GameObject.AddComponent<FocusHighlight>();
        text = UIFactory.LabelOf(button)!;
        text.Color = PickerText;
        return button;
    }

    private void RefreshModifierLabels()
    {
        var all = RunModifierCatalog.All;
        // Before the picker is built the label list is empty, so toggling changes the selection
        // without touching any widget.
        for (var i = 0; i < _modifierLabels.Count && i < all.Count; i++)
        {
            var picked = _challengeModifierSelection.Contains(i);
            // The text is rebuilt from the catalog's name each time, so repeated calls do not pile
            // up ticks.
            _modifierLabels[i].Text = picked ? "✓ " + all[i].displayName : all[i].displayName;
            _modifierLabels[i].Color = picked ? PickedText : PickerText;
        }
    }
}
