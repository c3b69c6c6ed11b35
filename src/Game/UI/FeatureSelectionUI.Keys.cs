using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;

namespace NimbrelGame.UI;

// The cards' own keys: 1, 2 and 3 take the left, middle and right card, through the button so its appear guard
// holds. (A card the pointer enters takes the focus itself, so Enter confirms what the player looks at.)
public sealed partial class FeatureSelectionUI
{
    private static readonly Key[] CardKeys = { Key.D1, Key.D2, Key.D3 };

    private void HandleCardKeys()
    {
        for (var i = 0; i < CardCount; i++)
        {
            if (cardButtons[i] is not { IsActiveAndEnabled: true } button || !Input.GetKeyDown(CardKeys[i])) continue;
            button.Click();
            return;
        }
    }
}
