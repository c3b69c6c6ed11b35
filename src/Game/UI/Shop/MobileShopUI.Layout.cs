/*
 * Builds the touch shop's widgets and ties each weapon row to its data. BuildPanel runs from
 * OnCreate and fills the panel, label, scroll and row fields; BindWeapons runs from OnStart and
 * writes what stays fixed per weapon, namely name, rarity colours and icon. Prices, types, stats
 * and the equipped glow are left blank here for Refresh to write. A row's index is its identity:
 * it picks the weapon id or the shop item, and the row's click passes it on to the purchase.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

// The touch layout: a full-screen panel with the title, the gold and a close button along the top and one
// scrolling column of rows below, sized for fingers.
public sealed partial class MobileShopUI
{
    private static readonly Color PanelColor = new(0.008f, 0.03f, 0.06f, 0.985f);
    private static readonly Color GoldColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color CloseColor = new(0.55f, 0.12f, 0.15f, 0.96f);
    private static readonly Color ScrollColor = new(0f, 0f, 0f, 0.15f);
    private static readonly Color HeaderColor = new(0f, 0.75f, 0.95f, 1f);
    private static readonly Color WeaponColor = new(0.03f, 0.09f, 0.16f, 0.92f);
    private static readonly Color WeaponEdge = new(0f, 0.6f, 0.9f, 0.4f);
    private static readonly Color ItemColor = new(0.05f, 0.12f, 0.1f, 0.92f);
    private static readonly Color ItemEdge = new(0.2f, 0.8f, 0.4f, 0.4f);
    private static readonly Color TypeColor = new(0.6f, 0.75f, 0.9f, 1f);
    private static readonly Color StatColor = new(0.85f, 0.9f, 1f, 1f);

    /// <summary>
    /// Creates the whole tree and leaves the panel active; OnCreate hides it right after.
    /// </summary>
    private void BuildPanel()
    {
        // The panel stretches over this object's own rect, so one is added when the object has
        // none.
        var rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var panel = UIFactory.Image(rect.Transform, "MobileShopPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, PanelColor);
        panel.RectTransform.Stretch();
        _panel = panel.GameObject;
        var p = panel.Transform;

        UIFactory.Text(p, "Title", "商店", UIAnchor.Top, new Vector2(0f, -14f), new Vector2(400f, 64f), 40f, MenuStyle.TextBright, bold: true);
        // The label's right edge lies 280 from the panel's right side. The close button takes up
        // 24 to 224 there, so 56 stays free between them.
        _goldLabel = UIFactory.Text(p, "GoldLabel", string.Empty, UIAnchor.TopRight, new Vector2(-280f, -20f), new Vector2(360f, 56f), 34f,
            GoldColor, UITextAnchor.MiddleRight);
        _messageLabel = UIFactory.Text(p, "MessageLabel", string.Empty, UIAnchor.TopLeft, new Vector2(24f, -20f), new Vector2(560f, 56f), 26f,
            ShopUI.RefusalColor, UITextAnchor.MiddleLeft, bold: true);
        var close = UIFactory.Button(p, "CloseButton", "关闭", new Vector2(-24f, -14f), new Vector2(200f, 72f), CloseColor, 30f, UIAnchor.TopRight);
        // Takes the button out of directional navigation, as Clickable does for the rows.
        close.Navigation = UINavigationMode.None;
        // Only asks the shop to close; the panel disappears when the shop's closed event reaches
        // Hide. The field is read at the click, not now, because OnStart may be what finds the
        // shop.
        close.OnClick += () => shopSystem?.CloseShop();

        var scroll = UIFactory.Image(p, "ScrollView", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, ScrollColor);
        // The 100 is the top inset: the close button ends at 14 + 72 = 86, so the list begins 14
        // below it.
        scroll.RectTransform.Stretch(16f, 16f, 16f, 100f);
        var viewport = UIFactory.Fill(scroll.Transform, "Viewport");
        viewport.GameObject.AddComponent<UIRectMask>();
        // Starts with no height of its own; the vertical layout fits it to the rows. Two headers,
        // ten weapons and five items give 128 + 1200 + 520 = 1848, plus 16 gaps of 16 and 8 of
        // padding at each end, 2120 in all.
        var content = UIFactory.Rect(viewport.Transform, "Content", UIAnchor.StretchTop, Vector2.Zero, Vector2.Zero);
        var list = content.GameObject.AddComponent<UIVerticalLayout>();
        list.Spacing = 16f;
        list.Padding = UIPadding.All(8f);
        list.StretchChildren = true;
        list.FitToContent = true;
        _content = content;
        _scroll = scroll.GameObject.AddComponent<UIScrollView>();
        _scroll.Content = content;
        _scroll.Viewport = viewport;
        _scroll.Horizontal = false;
        _scroll.Vertical = true;
        _scroll.MovementType = UIScrollMovement.Clamped;
        _scroll.ScrollSensitivity = 30f;

        var c = content.Transform;
        Header(c, "—— 武器库 ——");
        // The layout stacks children in the order they are added, so each header has to be created
        // just before its own rows.
        for (var i = 0; i < _weaponRows.Length; i++) _weaponRows[i] = BuildWeaponRow(c, i);
        Header(c, "—— 道具 ——");
        for (var i = 0; i < _itemRows.Length; i++) _itemRows[i] = BuildItemRow(c, i);
    }

    /// <summary>
    /// The width of 0 is a placeholder, here as in the rows, since the list stretches its children
    /// to its own width.
    /// </summary>
    private static void Header(Transform parent, string text) =>
        UIFactory.Text(parent, "SectionHeader", text, UIAnchor.Top, Vector2.Zero, new Vector2(0f, 64f), 30f, HeaderColor, bold: true);

    private WeaponRow BuildWeaponRow(Transform parent, int index)
    {
        var bg = UIFactory.Image(parent, "WeaponRow", UIAnchor.Top, Vector2.Zero, new Vector2(0f, 120f), WeaponColor);
        bg.OutlineColor = WeaponEdge;
        bg.OutlineDistance = 1.5f;
        var t = bg.Transform;
        // The button has to be added before the feedback, which looks it up on the same object;
        // initialisers run in written order, so swapping these two would leave the feedback
        // without its button.
        var row = new WeaponRow { button = Clickable(bg), feedback = Feedback(bg) };
        // Captures the method's parameter, so each row keeps its own number. A lambda written
        // inside the for loop over i would share one variable and see its final value.
        row.button.OnClick += () => TryBuyWeapon(index);
        // Only the outline of this image is ever seen: the fill stays clear and Refresh raises the
        // outline's alpha to 0.85 for an equipped weapon. The negative insets push it 3 beyond the
        // row on each side.
        row.borderGlow = Quiet(UIFactory.Image(t, "BorderGlow", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear));
        row.borderGlow.RectTransform.Stretch(-3f, -3f, -3f, -3f);
        row.borderGlow.OutlineDistance = 3f;
        row.rarityStrip = Quiet(UIFactory.Image(t, "RarityStrip", UIAnchor.StretchLeft, new Vector2(0f, 0f), new Vector2(10f, 0f), Color.Clear));
        // Spans x 30 to 122, leaving 18 before the name and type that start at 140.
        row.icon = Quiet(UIFactory.Image(t, "Icon", UIAnchor.Left, new Vector2(30f, 0f), new Vector2(92f, 92f), Color.Clear));
        row.nameText = UIFactory.Text(t, "Name", string.Empty, UIAnchor.TopLeft, new Vector2(140f, -12f), new Vector2(460f, 46f), 32f,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft, bold: true);
        row.typeText = UIFactory.Text(t, "Type", string.Empty, UIAnchor.BottomLeft, new Vector2(140f, 14f), new Vector2(360f, 36f), 22f,
            TypeColor, UITextAnchor.MiddleLeft);
        row.statText = UIFactory.Text(t, "Stat", string.Empty, UIAnchor.BottomLeft, new Vector2(480f, 14f), new Vector2(220f, 36f), 22f,
            StatColor, UITextAnchor.MiddleLeft);
        row.priceText = UIFactory.Text(t, "Price", string.Empty, UIAnchor.Right, new Vector2(-24f, 0f), new Vector2(300f, 64f), 30f,
            GoldColor, UITextAnchor.MiddleRight, bold: true);
        AddFlash(row.feedback);
        return row;
    }

    /// <summary>
    /// An item's label never changes, so it is written here once. The price stays empty until
    /// Refresh, or RefreshHealRow for the last item.
    /// </summary>
    private ItemRow BuildItemRow(Transform parent, int index)
    {
        var bg = UIFactory.Image(parent, "ItemRow" + index, UIAnchor.Top, Vector2.Zero, new Vector2(0f, 104f), ItemColor);
        bg.OutlineColor = ItemEdge;
        bg.OutlineDistance = 1.5f;
        var t = bg.Transform;
        var row = new ItemRow { index = index, button = Clickable(bg), feedback = Feedback(bg) };
        row.button.OnClick += () => TryBuyItem(index);
        UIFactory.Text(t, "Name", ItemDefs.Label(index), UIAnchor.Left, new Vector2(28f, 0f), new Vector2(620f, 64f), 28f, MenuStyle.TextBright,
            UITextAnchor.MiddleLeft, bold: true);
        row.priceText = UIFactory.Text(t, "Price", string.Empty, UIAnchor.Right, new Vector2(-24f, 0f), new Vector2(340f, 64f), 30f,
            GoldColor, UITextAnchor.MiddleRight, bold: true);
        AddFlash(row.feedback);
        return row;
    }

    private void BindWeapons()
    {
        for (var i = 0; i < _weaponRows.Length; i++)
        {
            var weapon = WeaponData.Load(ShopTexts.WeaponIds[i]);
            // The weapon is stored twice: TryBuyWeapon reads the array and Refresh reads the row,
            // so both must hold the same one. With a null, a tap does nothing and Refresh skips
            // the row.
            _weapons[i] = weapon;
            var row = _weaponRows[i];
            row.weapon = weapon;
            // A missing weapon leaves its row blank.
            if (weapon is null) continue;
            if (row.nameText is not null)
            {
                row.nameText.Text = weapon.displayName;
                row.nameText.Color = weapon.rarityColor;
            }
            if (row.rarityStrip is not null) row.rarityStrip.Color = weapon.rarityColor;
            if (row.icon is not null)
            {
                var sprite = ShopIcons.Weapon(i);
                row.icon.Sprite = sprite;
                row.icon.PreserveAspect = true;
                // White shows the sprite in its own colours; without a sprite the icon becomes a
                // plain block in the halved rarity colour.
                row.icon.Color = sprite is null ? ShopUI.Halved(weapon.rarityColor) : Color.White;
            }
        }
    }

    /// <summary>
    /// Puts the button on the row's background image, which makes the whole row the touch target.
    /// </summary>
    private static UIButton Clickable(UIImage image)
    {
        var button = image.GameObject.AddComponent<UIButton>();
        button.Navigation = UINavigationMode.None;
        button.Colors = UIFactory.FocusColors;
        return button;
    }

    // The flash overlay goes on last, so it lies over the row's texts.
    private static ShopRowFeedback Feedback(UIImage row)
    {
        var feedback = row.GameObject.AddComponent<ShopRowFeedback>();
        feedback.button = row.GameObject.GetComponent<UIButton>();
        return feedback;
    }

    /// <summary>
    /// Separate from Feedback because the component is needed when the row object is made, while
    /// its overlay has to wait until the texts exist.
    /// </summary>
    private static void AddFlash(ShopRowFeedback? feedback)
    {
        if (feedback is null) return;
        var flash = Quiet(UIFactory.Image(feedback.Transform, "Flash", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear));
        flash.RectTransform.Stretch();
        feedback.flash = flash;
    }

    /// <summary>
    /// Lets touches pass through a decoration to the button beneath it. The glow and the flash
    /// cover the entire row and would otherwise take its taps.
    /// </summary>
    private static UIImage Quiet(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
