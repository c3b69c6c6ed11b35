/*
 * Creates the widgets of the skill bar and hands the HUD controller a reference to each part that
 * changes during play. Build sizes the bar from the slot count, replaces the controller's arrays
 * and calls BuildSlot for each index, which fills the same index in all of them. Nothing here
 * updates a slot afterwards: icons, cooldowns and lock texts are left for whoever reads those
 * arrays. Within a slot the order of creation is the drawing order, later parts on top.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Skills;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// Lays out the skill bar at the bottom centre of the HUD as "SkillBar" with "SkillSlot0" to "SkillSlot2", each
/// holding its icon, a radial cooldown cover, the seconds left, a "KeyLabel" chip and a "LockOverlay" that names
/// the version unlocking it. The touch layer finds the slots by these names.
/// </summary>
public static class SkillBarBuilder
{
    public const string BarName = "SkillBar";
    public const float SlotSize = 112f;
    public const float Spacing = 22f;
    public const float BottomMargin = 28f;

    private static readonly Color SlotBack = new(0.02f, 0.06f, 0.12f, 0.82f);
    private static readonly Color SlotEdge = MenuStyle.CardEdge.WithAlpha(0.55f);
    private static readonly Color CooldownCover = new(0f, 0f, 0f, 0.62f);
    private static readonly Color LockCover = new(0.01f, 0.02f, 0.05f, 0.86f);
    private static readonly Color ChipBack = new(0.02f, 0.05f, 0.1f, 0.95f);

    public static void Build(Transform hudRoot, HUDController hud)
    {
        var n = SkillController.SlotCount;
        // Gaps lie only between slots, hence n - 1 of them: three slots take 3 × 112 + 2 × 22 =
        // 380.
        var width = n * SlotSize + (n - 1) * Spacing;
        var bar = UIFactory.Rect(hudRoot, BarName, UIAnchor.Bottom, new Vector2(0f, BottomMargin), new Vector2(width, SlotSize + 14f));
        // The arrays must exist before the loop, since BuildSlot writes into them by index.
        // Building again replaces them, so references kept from an earlier call no longer match
        // the controller.
        hud.skillIcons = new UIImage?[n];
        hud.skillCooldownOverlays = new UIImage?[n];
        hud.skillCooldownTexts = new UIText?[n];
        hud.skillLockOverlays = new UIImage?[n];
        hud.skillKeyLabels = new UIText?[n];
        hud.skillLockLabels = new UIText?[n];
        hud.skillSlots = new RectTransform?[n];
        // The x is a slot's centre measured from the middle of the bar: with three slots −190 + 56
        // = −134, then 0 and 134.
        for (var i = 0; i < n; i++) BuildSlot(bar.Transform, hud, i, -width * 0.5f + SlotSize * 0.5f + i * (SlotSize + Spacing));
    }

    private static void BuildSlot(Transform bar, HUDController hud, int i, float x)
    {
        var slot = Image(bar, "SkillSlot" + i, UIAnchor.Bottom, new Vector2(x, 0f), new Vector2(SlotSize, SlotSize), SlotBack);
        slot.OutlineColor = SlotEdge;
        slot.OutlineDistance = 2f;
        hud.skillSlots[i] = slot.RectTransform;
        var t = slot.Transform;

        var icon = Image(t, "Icon", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        icon.RectTransform.Stretch(8f, 8f, 8f, 8f);
        hud.skillIcons[i] = icon;

        // Starts with nothing filled and hidden, so a fresh slot looks ready; the fill amount and
        // the visibility both have to be set to show a cooldown.
        var cover = Image(t, "CooldownOverlay", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, CooldownCover)
            .Filled(UIFillMethod.Radial360, UIFillOrigin.Top, 0f);
        cover.RectTransform.Stretch(4f, 4f, 4f, 4f);
        cover.FillClockwise = false;
        cover.Visible = false;
        hud.skillCooldownOverlays[i] = cover;

        var seconds = Text(t, "CooldownText", UIAnchor.Stretch, 40f, Color.White, bold: true);
        seconds.ShadowColor = new Color(0f, 0f, 0f, 0.9f);
        seconds.Visible = false;
        hud.skillCooldownTexts[i] = seconds;


        // Unlike the cooldown parts, the lock cover is not hidden here, so a slot looks locked
        // until other code hides it. Its label starts empty.
        var locked = Image(t, "LockOverlay", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, LockCover);
        locked.RectTransform.Stretch();
        var lockLabel = Text(locked.Transform, "LockLabel", UIAnchor.Stretch, 24f, MenuStyle.TextDim, bold: true);
        lockLabel.RectTransform.Stretch(4f, 0f, 4f, 0f);
        hud.skillLockOverlays[i] = locked;
        hud.skillLockLabels[i] = lockLabel;

        // Drawn over the lock cover: the key stays readable on a locked slot.
        // "KeyLabel" is the whole chip, so hiding it on touch devices leaves no empty badge behind.
        var chip = Image(t, "KeyLabel", UIAnchor.BottomRight, new Vector2(-4f, 4f), new Vector2(44f, 32f), ChipBack);
        chip.OutlineColor = SlotEdge;
        chip.OutlineDistance = 1.5f;
        var key = Text(chip.Transform, "KeyText", UIAnchor.Stretch, 22f, MenuStyle.TextBright, bold: true);
        // Every index from 2 up gets "R", so a fourth slot would need its own case here.
        key.Text = i switch { 0 => "Q", 1 => "E", _ => "R" };
        hud.skillKeyLabels[i] = key;
    }

    /// <summary>
    /// Turns raycasts off, so these pictures do not catch the pointer over the game.
    /// </summary>
    private static UIImage Image(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = UIFactory.Image(parent, name, anchor, position, size, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Creates the text empty with zero size; only the Stretch anchor then gets its real size from
    /// the parent, so another anchor would need a size set by the caller.
    /// </summary>
    private static UIText Text(Transform parent, string name, UIAnchor anchor, float fontSize, Color color, bool bold = false)
    {
        var text = UIFactory.Text(parent, name, string.Empty, anchor, Vector2.Zero, Vector2.Zero, fontSize, color, UITextAnchor.MiddleCenter, bold);
        if (anchor == UIAnchor.Stretch) text.RectTransform.Stretch();
        return text;
    }
}
