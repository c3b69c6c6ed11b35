/*
 * Subscribes to the shop button's click once per button and asks the scene's ShopSystem to open
 * when the click was meant.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Progression;

namespace NimbrelGame.UI.Hud;

// The shop button: a mouse click counts once the pointer has rested on it, a touch always.
public sealed partial class HUDController
{
    public const string TopRightPanelName = "TopRightPanel";
    public const string ShopButtonName = "ShopButton";
    public const string ShopButtonLabel = "商店 (B)";

    public UIButton? shopSummonButton;

    private UIButton? _hookedShopButton;

    private void HookShopButton()
    {
        if (shopSummonButton is null || _hookedShopButton == shopSummonButton) return;
        shopSummonButton.OnClick += ShopButtonClicked;
        _hookedShopButton = shopSummonButton;
    }

    private void ShopButtonClicked()
    {
        // ConsumeClick clears its flag, so ask it once per click; a button without the component
        // accepts the click.
        if (shopSummonButton?.GetComponent<HoverConfirmButton>() is { } confirm && !confirm.ConsumeClick()) return;
        GameObject.FindFirst<ShopSystem>()?.RequestOpenShop();
    }
}
