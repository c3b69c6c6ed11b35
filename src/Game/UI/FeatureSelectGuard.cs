using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.UI;

/// <summary>
/// Brings the feature choice back if its panel was hidden while the game still waits for a pick; it sits outside
/// the screen, so it works even when the screen's own updates do not run.
/// </summary>
public sealed class FeatureSelectGuard : Component, IUpdatable
{
    public FeatureSelectionUI? screen;

    public void Update()
    {
        if (screen is not { IsDestroyed: false } s || s.IsShowing || s.IsSelecting || s.CurrentChoices.Length == 0) return;
        if (GameManager.Instance is { State: GameState.FeatureSelect }) s.RestorePanel();
    }
}
