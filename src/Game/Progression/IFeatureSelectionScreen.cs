namespace NimbrelGame.Progression;

/// <summary>The run's feature choice as the upgrade sequence sees it: it waits while a choice is open and opens one
/// when an upgrade has played.</summary>
public interface IFeatureSelectionScreen
{
    bool IsShowing { get; }

    void ShowSelection();

    /// <summary>Shows a short line on the open choice, where the player can see it over the cards.</summary>
    void ShowNotice(string text)
    {
    }
}
