namespace NimbrelGame.UI;

// A locked mode cannot take the focus, so the pointer resting on it is what asks about it: the description then
// tells what the mode is and what unlocks it, and returns to the selected mode once the pointer leaves.
public sealed partial class MainMenuUI
{
    /// <summary>Shown under a locked mode's description while the pointer rests on it.</summary>
    public const string LockedModeHint = "未解锁 · 在剧情模式中达成真结局后解锁";

    private int _lockedModeShown = -1;

    /// <summary>The locked mode whose description shows now, or −1.</summary>
    public int LockedModeShown => _lockedModeShown;

    private void TrackLockedModeHover()
    {
        var hovered = -1;
        for (var i = 0; i < modeButtons.Length; i++)
        {
            if (modeButtons[i] is { IsHovered: true } && !IsUnlocked(i))
            {
                hovered = i;
                break;
            }
        }
        if (hovered == _lockedModeShown) return;
        _lockedModeShown = hovered;
        RefreshModeDescription();
    }
}
