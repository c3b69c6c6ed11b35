using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Progression;

/// <summary>
/// The in-run shop: B (or the gamepad's Back) opens and closes it, which freezes the arena in
/// <see cref="GameState.Shopping"/>; gold buys weapons and five consumables, the repair rationed by a limit and a
/// cooldown on scaled time. Prices come from <see cref="ShopDefinition"/>. The screens only display and call in.
/// </summary>
public sealed partial class ShopSystem : Component, IUpdatable
{
    public const int XpPackAmount = 250;
    public const float OverclockDamage = 0.3f;
    public const float VramRange = 0.1f;
    public const float CoolingAttackSpeed = 0.1f;

    private static readonly Color ChoiceFirstColor = new(1f, 0.7f, 0.2f, 1f);
    private static readonly Vector3 ChoiceFirstOffset = new(0f, 2.5f, 0f);

    public int overclockPrice = 150;
    public int vramUpgradePrice = 300;
    public int coolingPrice = 300;
    public int xpPackPrice = 400;
    public int healPrice = 200;
    public float healCooldownSeconds = 90f;
    public int maxHealPurchases = 3;
    public Key shopKey = Key.B;

    public PlayerStats? playerStats;
    public WeaponController? weaponController;

    private IFeatureSelectionScreen? _featureSelection;
    private bool _featureSelectionLooked;

    /// <summary>True while a shop is open; queued upgrades and the feature choice wait for it.</summary>
    public static bool IsOpen { get; private set; }

    public static event Action? OnShopOpened;

    public static event Action? OnShopClosed;

    /// <summary>The repair's uses or cooldown changed.</summary>
    public static event Action? OnHealStateChanged;

    /// <summary>A purchase went through: the weapon id or the item's label, and the gold it cost (0 for a switch).</summary>
    public event Action<string, int>? OnPurchased;

    /// <summary>A purchase was refused with a message (also shown above the player).</summary>
    public event Action<string>? OnRefused;

    protected override void OnCreate()
    {
        var definition = ShopDefinition.Load();
        overclockPrice = definition.overclockPrice;
        vramUpgradePrice = definition.vramUpgradePrice;
        coolingPrice = definition.coolingPrice;
        xpPackPrice = definition.xpPackPrice;
        healPrice = definition.healPrice;
        healCooldownSeconds = definition.healCooldownSeconds;
        maxHealPurchases = definition.maxHealPurchases;
    }

    protected override void OnDestroy()
    {
        // The flag is static: a scene left with the shop open must not hand the next run a shop it never opened.
        IsOpen = false;
    }

    public PlayerStats? Stats
    {
        get
        {
            if (playerStats is { IsDestroyed: true }) playerStats = null;
            return playerStats ??= PlayerStats.Instance;
        }
    }

    public WeaponController? Weapons
    {
        get
        {
            if (weaponController is { IsDestroyed: true }) weaponController = null;
            return weaponController ??= Stats?.GetComponent<WeaponController>() ?? GameObject.FindFirst<WeaponController>();
        }
    }

    public void Update()
    {
        TickHealCooldown(Time.DeltaTime);
        if (Input.GetKeyDown(shopKey) || Input.GetButtonDown(GamepadButton.Back)) Toggle();
        else if (IsOpen && Input.GetButtonDown(GamepadButton.B)) CloseShop();
    }

    public void Toggle()
    {
        if (IsOpen) CloseShop();
        else RequestOpenShop();
    }

    /// <summary>Opens the shop from play only; during a feature choice it asks the player to finish it first.</summary>
    public void RequestOpenShop()
    {
        if (IsOpen) return;
        // The choice is checked before the state: it runs in its own state and deserves a word, the others silence.
        if (FeatureSelection is { IsShowing: true } choice)
        {
            choice.ShowNotice(ShopTexts.FinishChoiceFirst);
            Say(ShopTexts.FinishChoiceFirst, ChoiceFirstOffset, ChoiceFirstColor, 15);
            return;
        }
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        OpenShop();
    }

    public void OpenShop()
    {
        IsOpen = true;
        GameManager.Instance?.SetState(GameState.Shopping);
        OnShopOpened?.Invoke();
        GameManager.NotifyShopOpened();
    }

    public void CloseShop()
    {
        IsOpen = false;
        // Only the shop's own freeze is lifted: whatever else holds the game keeps it.
        if (GameManager.Instance is { State: GameState.Shopping } gm) gm.SetState(GameState.Playing);
        OnShopClosed?.Invoke();
    }

    /// <summary>Spends <paramref name="price"/> gold and runs <paramref name="onPurchase"/>; false without stats or gold.</summary>
    public bool TryPurchase(int price, Action? onPurchase) => TryPurchase(price, onPurchase, string.Empty);

    private bool TryPurchase(int price, Action? onPurchase, string what)
    {
        if (Stats is not { } stats || stats.Gold < price) return false;
        stats.AddGold(-price);
        onPurchase?.Invoke();
        GameManager.NotifyShopPurchased();
        OnPurchased?.Invoke(what, price);
        return true;
    }

    /// <summary>Buys and equips <paramref name="weapon"/>; one already owned is equipped for free.</summary>
    public bool BuyWeapon(WeaponData? weapon)
    {
        if (weapon is null || Weapons is not { } weapons) return false;
        if (weapons.IsOwned(weapon))
        {
            weapons.EquipWeapon(weapon);
            OnPurchased?.Invoke(weapon.weaponId, 0);
            return true;
        }
        if (Stats is not { } stats || stats.Gold < weapon.price) return false;
        stats.AddGold(-weapon.price);
        weapons.EquipWeapon(weapon);
        GameManager.NotifyShopPurchased();
        OnPurchased?.Invoke(weapon.weaponId, weapon.price);
        return true;
    }

    public bool BuyOverclock() =>
        TryPurchase(overclockPrice, () => Stats!.DamageMultiplier += OverclockDamage, ShopTexts.ItemLabel(ShopItem.Overclock));

    public bool BuyVRAMUpgrade() =>
        TryPurchase(vramUpgradePrice, () => Stats!.RangeMultiplier += VramRange, ShopTexts.ItemLabel(ShopItem.VramUpgrade));

    public bool BuyCooling() =>
        TryPurchase(coolingPrice, () => Stats!.AttackSpeed += CoolingAttackSpeed, ShopTexts.ItemLabel(ShopItem.Cooling));

    public bool BuyXPPack() =>
        TryPurchase(xpPackPrice, () => Stats!.AddXP(XpPackAmount), ShopTexts.ItemLabel(ShopItem.XpPack));

    /// <summary>Buys one of the five items by its place in the list.</summary>
    public bool Buy(ShopItem item) => item switch
    {
        ShopItem.Overclock => BuyOverclock(),
        ShopItem.VramUpgrade => BuyVRAMUpgrade(),
        ShopItem.Cooling => BuyCooling(),
        ShopItem.XpPack => BuyXPPack(),
        ShopItem.Heal => BuyHeal(),
        _ => false,
    };

    /// <summary>What <paramref name="item"/> costs now.</summary>
    public int PriceOf(ShopItem item) => item switch
    {
        ShopItem.Overclock => overclockPrice,
        ShopItem.VramUpgrade => vramUpgradePrice,
        ShopItem.Cooling => coolingPrice,
        ShopItem.XpPack => xpPackPrice,
        ShopItem.Heal => healPrice,
        _ => 0,
    };

    private IFeatureSelectionScreen? FeatureSelection
    {
        get
        {
            if (_featureSelection is Component { IsDestroyed: true }) _featureSelection = null;
            if (_featureSelection is null && !_featureSelectionLooked)
            {
                _featureSelectionLooked = true;
                _featureSelection = GameObject.FindFirst<IFeatureSelectionScreen>(includeInactive: true);
            }
            return _featureSelection;
        }
    }

    private void Say(string text, Vector3 offset, Color color, int fontSize)
    {
        var at = (Stats?.Position ?? Vector3.Zero) + offset;
        DamagePopup.Create(at, text, color, fontSize, allowDuringModal: true, popupLifeTime: 1.5f);
    }
}
