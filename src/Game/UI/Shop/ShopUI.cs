using System;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Player;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

/// <summary>
/// The desktop shop screen: the ten weapons on the left with what they fire, their DPS and the price or ownership
/// line, the five items on the right, the gold top right. It shows and hides with the shop's events and turns
/// clicks, Enter and A into purchases; on touch devices it stays dormant and <see cref="MobileShopUI"/> serves.
/// </summary>
public sealed partial class ShopUI : Component, IUpdatable
{
    public const int WeaponCount = 10;
    public const float GoldCountSeconds = 0.4f;

    public static readonly Color EquippedColor = new(0.2f, 1f, 0.5f, 1f);
    public static readonly Color OwnedColor = new(0.4f, 0.85f, 1f, 1f);
    public static readonly Color AffordableColor = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color UnaffordableColor = new(1f, 0.35f, 0.3f, 1f);
    public static readonly Color HealUsedUpColor = new(0.5f, 0.5f, 0.55f, 1f);
    public static readonly Color HealCoolingColor = new(1f, 0.5f, 0.3f, 1f);
    public static readonly Color NoItemIconColor = new(0.3f, 1f, 0.3f, 0.5f);
    public static readonly Color RefusalColor = new(1f, 0.45f, 0.35f, 1f);

    public const string Equipped = "● 装备中";
    public const string OwnedClickToEquip = "已拥有 · 点击装备";

    private static readonly Vector3 PopupOffset = new(0f, 2f, 0f);

    public ShopSystem? shopSystem;
    public PlayerStats? playerStats;
    public GameObject? panel;
    public UIText? goldLabel;
    public UIButton? closeBtn;
    public UIText? messageLabel;
    public ShopNavigator? navigator;
    public readonly WeaponShopSlot?[] weaponSlots = new WeaponShopSlot?[WeaponCount];
    public readonly ItemShopSlot?[] itemSlots = new ItemShopSlot?[ShopTexts.ItemCount];

    private readonly Action _onOpened;
    private readonly Action _onClosed;
    private readonly Action<string> _onRefused;
    private ShopSystem? _hookedShop;
    private bool _subscribed;
    private int _refusals;
    private float _shownGold = float.NaN;
    private int _shownHealRemaining = int.MinValue;
    private int _shownHealSeconds = int.MinValue;
    private int _shownHealPrice = int.MinValue;

    public ShopUI()
    {
        _onOpened = Show;
        _onClosed = Hide;
        _onRefused = HeardRefusal;
    }

    public bool IsShown => panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The gold the label shows now; it counts towards the purse after a purchase.</summary>
    public int DisplayedGold => float.IsNaN(_shownGold) ? 0 : (int)MathF.Round(_shownGold);

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (PlatformInput.IsMobile) return;
        shopSystem ??= GameObject.FindFirst<ShopSystem>();
        playerStats ??= PlayerStats.Instance;
        ShopSystem.OnShopOpened += _onOpened;
        ShopSystem.OnShopClosed += _onClosed;
        if (shopSystem is not null)
        {
            shopSystem.OnRefused += _onRefused;
            _hookedShop = shopSystem;
        }
        _subscribed = true;
        if (closeBtn is not null) closeBtn.OnClick += CloseClicked;
        BindWeapons();
        BindItems();
        // The shop may already be open when this screen wakes.
        if (ShopSystem.IsOpen) Show();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        ShopSystem.OnShopOpened -= _onOpened;
        ShopSystem.OnShopClosed -= _onClosed;
        if (_hookedShop is not null) _hookedShop.OnRefused -= _onRefused;
        _hookedShop = null;
        _subscribed = false;
    }

    public void Update()
    {
        if (!IsShown) return;
        AnimateGold();
        RefreshHealRow();
    }

    private PlayerStats? Stats
    {
        get
        {
            if (playerStats is { IsDestroyed: true }) playerStats = null;
            return playerStats ??= PlayerStats.Instance;
        }
    }

    private WeaponController? Weapons => shopSystem?.Weapons;

    private void Show()
    {
        if (panel is null || PlatformInput.IsMobile) return;
        panel.GetComponent<RectTransform>()?.BringToFront();
        panel.SetActive(true);
        if (messageLabel is not null) messageLabel.Text = string.Empty;
        _shownGold = Stats?.Gold ?? 0;
        navigator?.Reset();
        Refresh();
    }

    private void Hide()
    {
        for (var i = 0; i < WeaponCount; i++) weaponSlots[i]?.StopFeedback();
        for (var i = 0; i < itemSlots.Length; i++) itemSlots[i]?.StopFeedback();
        panel?.SetActive(false);
    }

    private void CloseClicked() => shopSystem?.CloseShop();

    private void HeardRefusal(string message)
    {
        _refusals++;
        ShowMessage(message);
    }

    private void ShowMessage(string message) => ShowMessage(message, RefusalColor);

    // The arena's popups sit under the shop's shade, so what they say is repeated in the panel.
    private void ShowMessage(string message, Color colour)
    {
        if (messageLabel is null || !IsShown) return;
        messageLabel.Text = message;
        messageLabel.Color = colour;
    }

    /// <summary>Redraws every row and the gold.</summary>
    public void Refresh()
    {
        for (var i = 0; i < WeaponCount; i++) RefreshWeapon(weaponSlots[i]);
        for (var i = 0; i < ShopTexts.ItemCount - 1; i++) RefreshItem(i);
        _shownHealRemaining = int.MinValue;
        RefreshHealRow();
        RefreshGoldLabel();
    }

    /// <summary>Buys or equips the weapon of slot <paramref name="index"/>, with the popup and the row's feedback.</summary>
    public bool TryBuyWeapon(int index)
    {
        if ((uint)index >= WeaponCount || weaponSlots[index] is not { weapon: { } weapon } slot || shopSystem is null) return false;
        var wasOwned = Weapons?.IsOwned(weapon) ?? false;
        var bought = shopSystem.BuyWeapon(weapon);
        if (bought)
        {
            var text = wasOwned ? "切换: " + weapon.displayName : "装备: " + weapon.displayName + "!";
            if (Stats is { } stats)
            {
                DamagePopup.Create(stats.Position + PopupOffset, text, weapon.rarityColor, 18, allowDuringModal: true, popupLifeTime: 1.5f);
            }
            slot.Flash();
            ShowMessage(text, weapon.rarityColor);
        }
        else
        {
            slot.Shake();
            ShowMessage(ShopTexts.NotEnoughGold(weapon.price));
        }
        Refresh();
        return bought;
    }

    /// <summary>Buys item <paramref name="index"/> (in the shop's list order).</summary>
    public bool TryBuyItem(int index)
    {
        if ((uint)index >= ShopTexts.ItemCount || shopSystem is null) return false;
        var item = (ShopItem)index;
        var before = _refusals;
        var bought = shopSystem.Buy(item);
        var slot = itemSlots[index];
        if (bought)
        {
            slot?.Flash();
            ShowMessage(string.Empty);
        }
        else
        {
            slot?.Shake();
            // The shop speaks for its own refusals; a purse too small is ours to tell.
            if (_refusals == before) ShowMessage(ShopTexts.NotEnoughGold(shopSystem.PriceOf(item)));
        }
        // The weapon rows too: their price colours follow the purse.
        Refresh();
        return bought;
    }
}
