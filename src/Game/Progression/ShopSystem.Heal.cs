/*
 * Rations the shop's repair through a use count and a countdown. BuyHeal refuses with a message or
 * pays through TryPurchase, and Update drives the countdown through TickHealCooldown.
 */
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;

namespace NimbrelGame.Progression;

// The repair: half of max HP, a few times a run, with a cooldown that only runs while the arena does.
public sealed partial class ShopSystem
{
    private static readonly Color HealRefusalColor = new(1f, 0.4f, 0.3f, 1f);
    private static readonly Vector3 HealRefusalOffset = new(0f, 2f, 0f);

    private int _healPurchases;
    private float _healCooldownTimer;

    public int HealRemaining => maxHealPurchases - _healPurchases;

    public float HealCooldownRemaining => _healCooldownTimer;

    /// <summary>
    /// Ignores gold and current HP, so BuyHeal can still return false when this is true.
    /// </summary>
    public bool CanBuyHeal => _healPurchases < maxHealPurchases && _healCooldownTimer <= 0f;

    public bool BuyHeal()
    {
        if (_healPurchases >= maxHealPurchases) return Refuse(ShopTexts.HealUsedUp);
        if (_healCooldownTimer > 0f)
        {
            return Refuse(string.Format(CultureInfo.InvariantCulture, ShopTexts.HealCoolingDown, ShopTexts.CeilSeconds(_healCooldownTimer)));
        }
        // A repair that would heal nothing costs nothing and keeps its use.
        if (Stats is { } stats && stats.CurrentHP >= stats.MaxHP) return Refuse(ShopTexts.HealNotNeeded);
        // Too little gold returns false without a message, leaving the count and cooldown
        // untouched.
        if (!TryPurchase(healPrice, () => Stats!.Heal(Stats!.MaxHP / 2), ShopTexts.ItemLabel(ShopItem.Heal))) return false;
        _healCooldownTimer = healCooldownSeconds;
        _healPurchases++;
        // Raised after both fields change; OnPurchased has already fired inside TryPurchase, so
        // its listeners still see the old values.
        OnHealStateChanged?.Invoke();
        return true;
    }

    private void TickHealCooldown(float deltaSeconds)
    {
        if (_healCooldownTimer <= 0f) return;
        // Clamping makes the exact zero test below reliable: 0.01 left minus a 0.02 step gives 0,
        // and the event fires once per cooldown.
        _healCooldownTimer = System.MathF.Max(_healCooldownTimer - deltaSeconds, 0f);
        if (_healCooldownTimer == 0f) OnHealStateChanged?.Invoke();
    }

    private bool Refuse(string message)
    {
        Say(message, HealRefusalOffset, HealRefusalColor, 14);
        OnRefused?.Invoke(message);
        return false;
    }
}
