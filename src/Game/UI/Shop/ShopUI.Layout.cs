/*
 * Builds the desktop shop's object tree in one pass and stores the parts that change later in
 * fields of ShopUI and its slots. Build lays out two framed panels, and WeaponSlot and ItemSlot
 * fill them with rows that both start from SlotBase. Labels and icons start blank or clear;
 * BindWeapons, BindItems and Refresh fill them in, so the slot arrays have to be complete before
 * OnStart runs. Offsets are measured from each element's anchor with y growing upwards, so a
 * negative y moves down from a top edge.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

// The desktop layout on the 1920 × 1080 reference screen: weapons in two columns on the left, items on the right,
// title and gold along the top, key hints along the bottom. Text sizes stay readable at 1280 × 720 (two thirds).
public sealed partial class ShopUI
{
    /// <summary>Above the HUD and the feature choice, below the pause and end-of-run screens.</summary>
    public const int CanvasSortOrder = 400;

    public const string CanvasName = "ShopCanvas";
    public const string KeyHints = "方向键 / 摇杆选择 · Enter / A 购买 · B 关闭";

    /// <summary>
    /// Both panels hang from this offset, which leaves 128 units at the top for the title, gold and
    /// close button.
    /// </summary>
    private const float Top = -128f;
    private const float WeaponSlotWidth = 520f;
    private const float WeaponSlotHeight = 144f;
    private const float ItemSlotHeight = 134f;
    private const float Gap = 12f;
    /// <summary>
    /// Space kept at the top of each panel for its header; the first row starts right below it.
    /// </summary>
    private const float SectionHeader = 64f;

    private static readonly Color Shade = new(0f, 0.01f, 0.03f, 0.9f);
    private static readonly Color Section = new(0.015f, 0.045f, 0.09f, 0.96f);
    private static readonly Color WeaponFill = new(0.03f, 0.09f, 0.16f, 0.96f);
    private static readonly Color ItemFill = new(0.04f, 0.11f, 0.1f, 0.96f);
    private static readonly Color TypeColor = new(0.6f, 0.75f, 0.9f, 1f);
    private static readonly Color StatColor = new(0.85f, 0.9f, 1f, 1f);
    private static readonly Color HeaderColor = new(0f, 0.75f, 0.95f, 1f);

    /// <summary>Builds the screen on a canvas of its own, its panel hidden.</summary>
    public static ShopUI Build()
    {
        var canvas = UIFactory.Canvas(CanvasName, CanvasSortOrder);
        var root = UIFactory.Fill(canvas.Transform, "Shop");
        // The component sits on the root and not on the shade, so hiding the panel leaves it
        // active to hear the shop open again.
        var ui = root.GameObject.AddComponent<ShopUI>();

        var shade = UIFactory.Image(root.Transform, "ShopPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Shade);
        shade.RectTransform.Stretch();
        ui.panel = shade.GameObject;
        var p = shade.Transform;
        // The navigator lives on the panel itself, so hiding the panel disables it too: it stops
        // reading keys and its OnDisable clears the highlight.
        ui.navigator = shade.GameObject.AddComponent<ShopNavigator>();

        UIFactory.Text(p, "Title", "商店", UIAnchor.Top, new Vector2(0f, -28f), new Vector2(600f, 72f), 52f, MenuStyle.Accent, bold: true);
        UIFactory.Text(p, "GoldCaption", "金币", UIAnchor.TopRight, new Vector2(-424f, -34f), new Vector2(100f, 60f), 30f,
            MenuStyle.TextDim, UITextAnchor.MiddleRight);
        // The "0" is only a placeholder: Show sets the counter from the purse and RefreshGoldLabel
        // writes the real number.
        ui.goldLabel = UIFactory.Text(p, "GoldLabel", "0", UIAnchor.TopRight, new Vector2(-272f, -30f), new Vector2(140f, 68f), 46f,
            AffordableColor, UITextAnchor.MiddleLeft, bold: true);
        ui.closeBtn = UIFactory.Button(p, "CloseButton", "关闭 (B)", new Vector2(-48f, -32f), new Vector2(200f, 64f), MenuStyle.Danger,
            28f, UIAnchor.TopRight);

        // Two columns with three gaps make 520 × 2 + 12 × 3 = 1076 wide. Five rows make 64 + 5 ×
        // 156 + 12 = 856 high, so the panel ends 984 below the top of the screen. The 5 is written
        // out and has to grow if WeaponCount passes ten.
        var weapons = Panel(p, "WeaponsPanel", UIAnchor.TopLeft, new Vector2(48f, Top),
            new Vector2(WeaponSlotWidth * 2f + Gap * 3f, SectionHeader + 5f * (WeaponSlotHeight + Gap) + Gap), "—— 武器库 ——");
        for (var i = 0; i < WeaponCount; i++)
        {
            // Fills left to right, then down: weapon 3 gets column 1, row 1 and so lands at (544,
            // -220).
            var column = i % 2;
            var row = i / 2;
            var at = new Vector2(Gap + column * (WeaponSlotWidth + Gap), -SectionHeader - row * (WeaponSlotHeight + Gap));
            ui.weaponSlots[i] = WeaponSlot(weapons, i, at);
        }

        // What remains after the two 48 margins, the weapons panel and 40 between the panels: 1920
        // - 96 - 1076 - 40 = 708. Widening a weapon slot narrows the items by twice as much.
        var itemsWidth = 1920f - 48f * 2f - (WeaponSlotWidth * 2f + Gap * 3f) - 40f;
        // The extra 64 at the end reserves a strip under the last row for the message label, which
        // is anchored to this panel's bottom edge.
        var items = Panel(p, "ItemsPanel", UIAnchor.TopRight, new Vector2(-48f, Top),
            new Vector2(itemsWidth, SectionHeader + 5f * (ItemSlotHeight + Gap) + Gap + 64f), "—— 道具 ——");
        for (var i = 0; i < ShopTexts.ItemCount; i++)
        {
            var at = new Vector2(Gap, -SectionHeader - i * (ItemSlotHeight + Gap));
            // The index is also the ShopItem value that BindItems and TryBuyItem cast it to, so
            // rows must be built in that order.
            ui.itemSlots[i] = ItemSlot(items, i, at, itemsWidth - Gap * 2f);
        }
        ui.messageLabel = UIFactory.Text(items, "MessageLabel", string.Empty, UIAnchor.Bottom, new Vector2(0f, 12f),
            new Vector2(itemsWidth - 32f, 48f), 26f, RefusalColor, bold: true);

        UIFactory.Text(p, "KeyHints", KeyHints, UIAnchor.Bottom, new Vector2(0f, 22f), new Vector2(1400f, 40f), 25f, MenuStyle.TextDim);

        // Reading order for the keys: the weapons row by row, then the items, then the close button.
        for (var i = 0; i < WeaponCount; i++) ui.navigator.Add(ui.weaponSlots[i]?.button);
        // Add records each button's present outline as its resting look, so outlines must be set
        // before this point. Moves go by position on screen; the order decides which button Reset
        // starts on and which wins an equal score.
        for (var i = 0; i < ShopTexts.ItemCount; i++) ui.navigator.Add(ui.itemSlots[i]?.button);
        ui.navigator.Add(ui.closeBtn);

        // Hidden only after everything is built; from here Show and Hide switch this one object.
        shade.GameObject.SetActive(false);
        // The touch screen shares the canvas; it builds itself only on touch devices.
        UIFactory.Fill(canvas.Transform, "MobileShop").GameObject.AddComponent<MobileShopUI>();
        return ui;
    }

    /// <summary>
    /// Makes a framed section with its header and returns the transform that the rows are parented
    /// to, so their offsets count from the section's own corner.
    /// </summary>
    private static Transform Panel(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size, string title)
    {
        var panel = UIFactory.Image(parent, name, anchor, position, size, Section);
        panel.OutlineColor = MenuStyle.CardEdge.WithAlpha(0.4f);
        panel.OutlineDistance = 1.5f;
        UIFactory.Text(panel.Transform, "Header", title, UIAnchor.Top, new Vector2(0f, -8f), new Vector2(size.X - 40f, 50f), 30f,
            HeaderColor, bold: true);
        return panel.Transform;
    }

    /// <summary>
    /// Builds weapon row number index without any weapon data. The icon column ends at 24 + 104 =
    /// 128 and the texts start at 144, so a wider icon means moving the name and type too.
    /// </summary>
    private static WeaponShopSlot WeaponSlot(Transform parent, int index, Vector2 at)
    {
        var (root, button, flash) = SlotBase(parent, "WeaponSlot" + index, at, new Vector2(WeaponSlotWidth, WeaponSlotHeight), WeaponFill);
        var slot = root.AddComponent<WeaponShopSlot>();
        slot.button = button;
        slot.flash = flash;
        var t = root.Transform;
        // The fill stays clear for good; RefreshWeapon shows the glow through the outline colour
        // alone.
        slot.borderGlow = Quiet(UIFactory.Image(t, "BorderGlow", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear));
        slot.borderGlow.RectTransform.Stretch(-4f, -4f, -4f, -4f);
        slot.borderGlow.OutlineDistance = 4f;
        slot.rarityStrip = Quiet(UIFactory.Image(t, "RarityStrip", UIAnchor.Left, Vector2.Zero, new Vector2(10f, WeaponSlotHeight), Color.Clear));
        slot.iconImage = Quiet(UIFactory.Image(t, "Icon", UIAnchor.Left, new Vector2(24f, 0f), new Vector2(104f, 104f), Color.Clear));
        slot.nameText = UIFactory.Text(t, "Name", string.Empty, UIAnchor.TopLeft, new Vector2(144f, -12f), new Vector2(300f, 44f), 30f,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft, bold: true);
        slot.rarityText = UIFactory.Text(t, "Rarity", string.Empty, UIAnchor.TopRight, new Vector2(-16f, -12f), new Vector2(70f, 44f), 26f,
            MenuStyle.TextBright, UITextAnchor.MiddleRight, bold: true);
        slot.typeText = UIFactory.Text(t, "Type", string.Empty, UIAnchor.TopLeft, new Vector2(144f, -58f), new Vector2(220f, 34f), 23f,
            TypeColor, UITextAnchor.MiddleLeft);
        slot.statText = UIFactory.Text(t, "Stat", string.Empty, UIAnchor.TopRight, new Vector2(-16f, -58f), new Vector2(150f, 34f), 23f,
            StatColor, UITextAnchor.MiddleRight);
        // The widest text of the row, as it holds either the price or the longer ownership line:
        // 520 - 16 - 360 = 144, level with the name's left edge.
        slot.priceText = UIFactory.Text(t, "Price", string.Empty, UIAnchor.BottomRight, new Vector2(-16f, 12f), new Vector2(360f, 40f), 27f,
            AffordableColor, UITextAnchor.MiddleRight, bold: true);
        return slot;
    }

    /// <summary>
    /// Builds item row number index. The texts take the row's width less 140, which is 124 for the
    /// icon column and 16 for the right margin: 544 of 684.
    /// </summary>
    private static ItemShopSlot ItemSlot(Transform parent, int index, Vector2 at, float width)
    {
        var (root, button, flash) = SlotBase(parent, "ItemSlot" + index, at, new Vector2(width, ItemSlotHeight), ItemFill);
        var slot = root.AddComponent<ItemShopSlot>();
        slot.button = button;
        slot.flash = flash;
        var t = root.Transform;
        slot.iconImage = Quiet(UIFactory.Image(t, "Icon", UIAnchor.Left, new Vector2(20f, 0f), new Vector2(92f, 92f), Color.Clear));
        slot.nameText = UIFactory.Text(t, "Name", string.Empty, UIAnchor.TopLeft, new Vector2(124f, -18f), new Vector2(width - 140f, 44f), 29f,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft, bold: true);
        slot.priceText = UIFactory.Text(t, "Price", string.Empty, UIAnchor.BottomLeft, new Vector2(124f, 18f), new Vector2(width - 140f, 40f), 27f,
            AffordableColor, UITextAnchor.MiddleLeft, bold: true);
        return slot;
    }

    /// <summary>A clickable row with the shared look: its fill, a thin edge, the focus tint and a flash overlay on top.</summary>
    private static (GameObject Root, UIButton Button, UIImage Flash) SlotBase(Transform parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        // The row's own image carries the button, so the whole row is the click area. Its outline
        // doubles as the keyboard highlight, which ShopNavigator swaps in and later restores.
        var image = UIFactory.Image(parent, name, UIAnchor.TopLeft, at, size, fill);
        image.OutlineColor = new Color(0f, 0.6f, 0.9f, 0.4f);
        image.OutlineDistance = 1.5f;
        var button = image.GameObject.AddComponent<UIButton>();
        button.Colors = UIFactory.FocusColors;
        button.IgnoreSubmitFor = MenuStyle.AppearGuardSeconds;
        var flash = Quiet(UIFactory.Image(image.Transform, "Flash", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear));
        flash.RectTransform.Stretch();
        return (image.GameObject, button, flash);
    }

    /// <summary>
    /// Keeps a decorative image from catching the pointer, so a click on the icon or overlay
    /// reaches the row's button.
    /// </summary>
    private static UIImage Quiet(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
