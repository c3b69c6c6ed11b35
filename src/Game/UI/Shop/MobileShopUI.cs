/*
 * Runs the touch shop from the shop system's events. On a touch device OnCreate builds the hidden
 * panel and OnStart finds the shop, subscribes and binds the weapons; elsewhere the panel stays
 * null and the screen does nothing. Opening the shop leads to Show, and while the panel is up
 * Update polls the gold and the heal row. A tap goes through TryBuyWeapon or TryBuyItem to the
 * shop, whose answer becomes a flash or a shake, a message line and a full Refresh.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Player;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

/// <summary>
/// The touch devices' shop: a full-screen scrolling list of the ten weapons and five items, built in code. It
/// wakes only on touch devices (the desktop screen then stays dormant) and shows and hides with the shop.
/// </summary>
public sealed partial class MobileShopUI : Component, IUpdatable
{
    private static readonly Vector3 PopupOffset = new(0f, 2f, 0f);

    public ShopSystem? shopSystem;
    public ShopUI? shopUI;

    private GameObject? _panel;
    private UIText? _goldLabel;
    private UIText? _messageLabel;
    /// <summary>
    /// Counts the refusal messages heard from the shop, so TryBuyItem can tell whether its own
    /// attempt produced one.
    /// </summary>
    private int _refusals;
    private UIScrollView? _scroll;
    private RectTransform? _content;
    private readonly WeaponRow[] _weaponRows = new WeaponRow[ShopUI.WeaponCount];
    private readonly ItemRow[] _itemRows = new ItemRow[ShopTexts.ItemCount];
    private readonly WeaponData?[] _weapons = new WeaponData?[ShopUI.WeaponCount];
    /// <summary>
    /// The handlers are created once in the constructor, so OnDestroy removes the very delegates
    /// that OnStart added.
    /// </summary>
    private readonly Action _onOpened;
    private readonly Action _onClosed;
    private readonly Action _onHealChanged;
    private readonly Action<string> _onRefused;
    /// <summary>
    /// The shop whose refusals were subscribed to. The public field can be reassigned later, and
    /// unsubscribing must still reach this one.
    /// </summary>
    private ShopSystem? _hookedShop;
    private bool _subscribed;
    /// <summary>
    /// What the gold label and the heal row last showed, so polling rewrites a text only on a
    /// change. int.MinValue stands for nothing shown yet and forces the next write.
    /// </summary>
    private int _shownGold = int.MinValue;
    private int _shownHealKey = int.MinValue;

    public MobileShopUI()
    {
        _onOpened = Show;
        _onClosed = Hide;
        _onHealChanged = Refresh;
        _onRefused = HeardRefusal;
    }

    public GameObject? Panel => _panel;

    public bool IsShown => _panel is { IsDestroyed: false, ActiveSelf: true };

    public UIScrollView? Scroll => _scroll;

    public UIText? GoldLabel => _goldLabel;

    /// <summary>The line under the title that says what the last purchase did or why it was refused.</summary>
    public UIText? MessageLabel => _messageLabel;

    /// <summary>
    /// The entries are null until BuildPanel has run, so they stay null on a device without touch.
    /// </summary>
    public ReadOnlySpan<WeaponRow> WeaponRows => _weaponRows;

    public ReadOnlySpan<ItemRow> ItemRows => _itemRows;

    protected override void OnCreate()
    {
        if (!PlatformInput.IsMobile) return;
        BuildPanel();
        _panel!.SetActive(false);
    }

    protected override void OnStart()
    {
        if (!PlatformInput.IsMobile || _panel is null) return;
        // References set beforehand are kept; the search only fills gaps. The desktop screen is
        // looked for among inactive objects too.
        shopSystem ??= GameObject.FindFirst<ShopSystem>();
        shopUI ??= GameObject.FindFirst<ShopUI>(includeInactive: true);
        ShopSystem.OnShopOpened += _onOpened;
        ShopSystem.OnShopClosed += _onClosed;
        ShopSystem.OnHealStateChanged += _onHealChanged;
        if (shopSystem is not null)
        {
            shopSystem.OnRefused += _onRefused;
            _hookedShop = shopSystem;
        }
        _subscribed = true;
        BindWeapons();
        // The shop may have opened before the subscription above, and that event will not come
        // again.
        if (ShopSystem.IsOpen) Show();
    }

    /// <summary>
    /// The open, close and heal events are static and outlive this screen, so leaving the handlers
    /// attached would keep it referenced and called after its destruction. Without a completed
    /// OnStart there is nothing to remove.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        ShopSystem.OnShopOpened -= _onOpened;
        ShopSystem.OnShopClosed -= _onClosed;
        ShopSystem.OnHealStateChanged -= _onHealChanged;
        if (_hookedShop is not null) _hookedShop.OnRefused -= _onRefused;
        _hookedShop = null;
        _subscribed = false;
    }

    public void Update()
    {
        if (!IsShown) return;
        RefreshGold();
        RefreshHealRow();
    }

    private static PlayerStats? Stats => PlayerStats.Instance;

    /// <summary>
    /// The order matters: Say ignores messages while the panel is hidden, so the panel is activated
    /// first, and the layout is brought up to date before the scroll position is set, because that
    /// position depends on the content's height.
    /// </summary>
    private void Show()
    {
        if (_panel is null) return;
        // Keeps the desktop panel from showing together with this one.
        if (shopUI?.panel is { ActiveSelf: true } desktop) desktop.SetActive(false);
        _panel.GetComponent<RectTransform>()?.BringToFront();
        _panel.SetActive(true);
        Say(string.Empty, ShopUI.RefusalColor);
        UIEventSystem.LayoutNow();
        _scroll?.StopMovement();
        // 1 is the top of the list, so the shop opens at the first weapon wherever it was left
        // before.
        if (_scroll is not null) _scroll.VerticalNormalizedPosition = 1f;
        Refresh();
    }

    private void Hide() => _panel?.SetActive(false);

    /// <summary>Redraws every row and the gold.</summary>
    public void Refresh()
    {
        var weapons = shopSystem?.Weapons;
        // Null rather than 0 when there is no player, and PriceLine receives that difference.
        var gold = Stats?.Gold;
        for (var i = 0; i < _weaponRows.Length; i++)
        {
            var row = _weaponRows[i];
            if (row?.weapon is not { } weapon) continue;
            var equipped = weapons?.IsEquipped(weapon) ?? false;
            var (text, colour) = ShopUI.PriceLine(weapon, equipped, weapons?.IsOwned(weapon) ?? false, gold);
            if (row.typeText is not null) row.typeText.Text = ShopTexts.WeaponType(weapon);
            if (row.statText is not null) row.statText.Text = ShopTexts.WeaponStat(weapon);
            if (row.priceText is not null)
            {
                row.priceText.Text = text;
                row.priceText.Color = colour;
            }
            if (row.borderGlow is not null) row.borderGlow.OutlineColor = weapon.rarityColor.WithAlpha(equipped ? 0.85f : 0f);
        }
        if (shopSystem is not null)
        {
            // Stops one short: the last item is the heal, whose text also depends on uses and
            // cooldown and belongs to RefreshHealRow. With five items this covers 0 to 3.
            for (var i = 0; i < _itemRows.Length - 1; i++)
            {
                if (_itemRows[i]?.priceText is not { } price) continue;
                price.Text = ShopTexts.Price(ItemDefs.Price(shopSystem, i));
                price.Color = ShopUI.AffordableColor;
            }
        }
        // Forgetting the shown values makes both calls below write their labels even when nothing
        // has changed.
        _shownHealKey = int.MinValue;
        RefreshHealRow();
        _shownGold = int.MinValue;
        RefreshGold();
    }

    /// <summary>Buys or equips the weapon of row <paramref name="index"/>, with the same popups as the desktop.</summary>
    public void TryBuyWeapon(int index)
    {
        // The cast turns a negative index into a huge number, -1 into 4294967295, so one
        // comparison rejects both ends of the range.
        if ((uint)index >= _weaponRows.Length || _weapons[index] is not { } weapon || shopSystem is null) return;
        // Read before the purchase, since afterwards a new weapon counts as owned too. It decides
        // between the wording for a switch and the one for a new weapon.
        var wasOwned = shopSystem.Weapons?.IsOwned(weapon) ?? false;
        var row = _weaponRows[index];
        if (shopSystem.BuyWeapon(weapon))
        {
            var text = wasOwned ? "切换: " + weapon.displayName : "装备: " + weapon.displayName + "!";
            // The popup needs a player to float above; without one the flash and the message line
            // still report the purchase.
            if (Stats is { } stats)
            {
                DamagePopup.Create(stats.Position + PopupOffset, text, weapon.rarityColor, 18, allowDuringModal: true, popupLifeTime: 1.5f);
            }
            row.feedback?.Flash();
            Say(text, weapon.rarityColor);
        }
        else
        {
            row.feedback?.Shake();
            Say(ShopTexts.NotEnoughGold(weapon.price), ShopUI.RefusalColor);
        }
        Refresh();
    }

    /// <summary>
    /// Buys the item of row index. The message on failure depends on the refusal count: if it was 3
    /// and is now 4, the shop has already given its reason and that line stays; if it is still 3,
    /// the price is shown as the reason.
    /// </summary>
    public void TryBuyItem(int index)
    {
        if (shopSystem is null || (uint)index >= _itemRows.Length) return;
        var before = _refusals;
        var row = _itemRows[index];
        if (ItemDefs.Buy(shopSystem, index))
        {
            row.feedback?.Flash();
            // Clears the refusal left by an earlier attempt.
            Say(string.Empty, ShopUI.RefusalColor);
        }
        else
        {
            row.feedback?.Shake();
            // The shop speaks for its own refusals; a purse too small is ours to tell.
            if (_refusals == before) Say(ShopTexts.NotEnoughGold(ItemDefs.Price(shopSystem, index)), ShopUI.RefusalColor);
        }
        Refresh();
    }

    private void HeardRefusal(string message)
    {
        _refusals++;
        Say(message, ShopUI.RefusalColor);
    }

    /// <summary>
    /// Drops the message while the panel is hidden, so a refusal heard then does not turn up later;
    /// Show starts with an empty line anyway.
    /// </summary>
    private void Say(string message, Color colour)
    {
        if (_messageLabel is null || !IsShown) return;
        _messageLabel.Text = message;
        _messageLabel.Color = colour;
    }

    private void RefreshGold()
    {
        if (_goldLabel is null) return;
        // Shows 0 while there is no player.
        var gold = Stats?.Gold ?? 0;
        if (gold == _shownGold) return;
        _shownGold = gold;
        _goldLabel.Text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 金";
    }

    private void RefreshHealRow()
    {
        if (shopSystem is null || _itemRows[ShopTexts.ItemCount - 1]?.priceText is not { } label) return;
        var remaining = shopSystem.HealRemaining;
        var cooldown = shopSystem.HealCooldownRemaining;
        // PERF: polled every frame; the text is rebuilt only when the uses, the whole seconds or the price change.
        var key = HashCode.Combine(remaining, ShopTexts.CeilSeconds(cooldown), shopSystem.healPrice);
        if (key == _shownHealKey) return;
        _shownHealKey = key;
        label.Text = ShopTexts.HealRow(remaining, cooldown, shopSystem.healPrice);
        // Used up wins over cooling down: with no uses left and 3 seconds still to wait, the row
        // takes the used-up colour.
        label.Color = remaining <= 0 ? ShopUI.HealUsedUpColor : cooldown > 0f ? ShopUI.HealCoolingColor : ShopUI.AffordableColor;
    }
}
