/*
 * Fills the rows that the layout built. OnStart calls BindWeapons and BindItems for names, icons
 * and click handlers; Refresh then redraws prices and ownership when the shop opens and after a
 * purchase attempt. Update polls AnimateGold and RefreshHealRow while the panel is shown, because
 * the gold count and the heal cooldown move between purchases. The _shown and _goldText fields
 * remember what is on screen, so labels are rewritten only on a change.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Shop;

// Binding the rows once per scene and redrawing them from the shop, the purse and the weapon in hand.
public sealed partial class ShopUI
{
    /// <summary>
    /// Must run once only: the click handlers are added with +=, so a second run would make one
    /// click buy twice.
    /// </summary>
    private void BindWeapons()
    {
        for (var i = 0; i < WeaponCount; i++)
        {
            if (weaponSlots[i] is not { } slot) continue;
            var weapon = WeaponData.Load(ShopTexts.WeaponIds[i]);
            // Stored even when null, which is how RefreshWeapon and TryBuyWeapon know to skip the
            // row.
            slot.weapon = weapon;
            if (weapon is null)
            {
                // A missing weapon leaves its slot blank and out of reach.
                slot.GameObject.SetActive(false);
                continue;
            }
            var colour = weapon.rarityColor;
            if (slot.nameText is not null)
            {
                slot.nameText.Text = weapon.displayName;
                slot.nameText.Color = colour;
            }
            if (slot.rarityText is not null)
            {
                slot.rarityText.Text = weapon.rarityName;
                slot.rarityText.Color = colour;
            }
            if (slot.rarityStrip is not null) slot.rarityStrip.Color = colour;
            SetIcon(slot.iconImage, ShopIcons.Weapon(i), Halved(colour));
            // The handler needs a copy of its own. All handlers would share i, which is
            // WeaponCount once the loop ends, and TryBuyWeapon rejects that index.
            var index = i;
            if (slot.button is not null) slot.button.OnClick += () => TryBuyWeapon(index);
        }
    }

    private void BindItems()
    {
        for (var i = 0; i < ShopTexts.ItemCount; i++)
        {
            if (itemSlots[i] is not { } slot) continue;
            // The row number doubles as the enum value, so ShopItem, ShopIcons.ItemEntries and the
            // rows must keep the same order.
            var item = (ShopItem)i;
            if (slot.nameText is not null) slot.nameText.Text = ShopTexts.ItemLabel(item);
            SetIcon(slot.iconImage, ShopIcons.Item(i), NoItemIconColor);
            var index = i;
            if (slot.button is not null) slot.button.OnClick += () => TryBuyItem(index);
        }
    }

    /// <summary>
    /// White leaves a picture in its own colours; without a sprite the image becomes a plain block
    /// in the fallback colour.
    /// </summary>
    private static void SetIcon(Nimbrel.Engine.UI.UIImage? image, Sprite? sprite, Color fallback)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = sprite is null ? fallback : Color.White;
    }

    /// <summary>A rarity colour with every channel halved, alpha too: the icon area of a weapon without a picture.</summary>
    public static Color Halved(Color c) => new(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A * 0.5f);

    /// <summary>
    /// With no weapon controller the weapon counts as neither equipped nor owned, so the row shows
    /// its price.
    /// </summary>
    private void RefreshWeapon(WeaponShopSlot? slot)
    {
        if (slot?.weapon is not { } weapon) return;
        var weapons = Weapons;
        var equipped = weapons?.IsEquipped(weapon) ?? false;
        var owned = weapons?.IsOwned(weapon) ?? false;
        if (slot.typeText is not null) slot.typeText.Text = ShopTexts.WeaponType(weapon);
        if (slot.statText is not null) slot.statText.Text = ShopTexts.WeaponStat(weapon);
        if (slot.nameText is not null) slot.nameText.Color = weapon.rarityColor;
        var (text, colour) = PriceLine(weapon, equipped, owned, Stats?.Gold);
        if (slot.priceText is not null)
        {
            slot.priceText.Text = text;
            slot.priceText.Color = colour;
        }
        if (slot.borderGlow is not null) slot.borderGlow.OutlineColor = weapon.rarityColor.WithAlpha(equipped ? 0.85f : 0f);
    }

    /// <summary>A weapon's price line: equipped, owned, affordable or not (no purse counts as unaffordable).</summary>
    public static (string Text, Color Color) PriceLine(WeaponData weapon, bool equipped, bool owned, int? gold)
    {
        // Equipped is tested before owned, since a weapon in hand can be both and the first match
        // wins.
        if (equipped) return (Equipped, EquippedColor);
        if (owned) return (OwnedClickToEquip, OwnedColor);
        // A null purse fails the pattern, and gold equal to the price is enough.
        var affordable = gold is { } g && g >= weapon.price;
        return (ShopTexts.Price(weapon.price), affordable ? AffordableColor : UnaffordableColor);
    }

    /// <summary>
    /// Refresh calls this for all rows but the last and leaves that one to RefreshHealRow, so Heal
    /// has to stay the last ShopItem.
    /// </summary>
    private void RefreshItem(int index)
    {
        if (itemSlots[index] is not { } slot || shopSystem is null) return;
        slot.price = shopSystem.PriceOf((ShopItem)index);
        if (slot.priceText is null) return;
        slot.priceText.Text = ShopTexts.Price(slot.price);
        // A missing purse counts as -1, so even a price of 0 shows as unaffordable.
        slot.priceText.Color = (Stats?.Gold ?? -1) >= slot.price ? AffordableColor : UnaffordableColor;
    }

    /// <summary>
    /// Redraws the heal row when its remaining uses, whole seconds or price differ from the last
    /// drawn values. Refresh forces a redraw by setting _shownHealRemaining to int.MinValue.
    /// </summary>
    private void RefreshHealRow()
    {
        var slot = itemSlots[(int)ShopItem.Heal];
        if (slot?.priceText is not { } label || shopSystem is null) return;
        var remaining = shopSystem.HealRemaining;
        var cooldown = shopSystem.HealCooldownRemaining;
        var seconds = ShopTexts.CeilSeconds(cooldown);
        var price = shopSystem.healPrice;
        // PERF: polled every frame while shown; the text is rebuilt only when what it says changes.
        if (remaining == _shownHealRemaining && seconds == _shownHealSeconds && price == _shownHealPrice) return;
        _shownHealRemaining = remaining;
        _shownHealSeconds = seconds;
        _shownHealPrice = price;
        slot.price = price;
        label.Text = ShopTexts.HealRow(remaining, cooldown, price);
        // Used up wins over cooling down, so a row with no uses left stays grey during a cooldown.
        label.Color = remaining <= 0 ? HealUsedUpColor : cooldown > 0f ? HealCoolingColor : AffordableColor;
    }

    private void AnimateGold()
    {
        var target = Stats?.Gold ?? 0;
        // NaN means nothing has been shown yet: start at the purse instead of counting up from
        // zero.
        if (float.IsNaN(_shownGold)) _shownGold = target;
        if (_shownGold == target) return;
        // Counts the difference off at an even pace, over the same short time however large it is.
        if (target != _goldTarget)
        {
            _goldTarget = target;
            // From 1000 to 600 the rate is 400 / 0.4 = 1000 gold a second. The floor of 1 keeps a
            // tiny remainder moving when the target changes mid-count.
            _goldRate = MathF.Max(MathF.Abs(target - _shownGold) / GoldCountSeconds, 1f);
        }
        var step = _goldRate * Time.UnscaledDeltaTime;
        var before = DisplayedGold;
        // Clamping lands exactly on the target, which lets the equality test above end the count.
        _shownGold = _shownGold > target ? MathF.Max(_shownGold - step, target) : MathF.Min(_shownGold + step, target);
        if (DisplayedGold != before) RefreshGoldLabel();
    }

    /// <summary>
    /// No real purse holds this value, so the first change sets a rate.
    /// </summary>
    private int _goldTarget = int.MinValue;
    private float _goldRate;

    private string? _goldText;
    private int _goldTextValue = int.MinValue;

    /// <summary>
    /// Builds a new string only when the rounded number differs from the last one written.
    /// </summary>
    private void RefreshGoldLabel()
    {
        if (goldLabel is null) return;
        var value = DisplayedGold;
        if (value == _goldTextValue && _goldText is not null) return;
        _goldTextValue = value;
        _goldText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        goldLabel.Text = _goldText;
    }
}
