namespace NimbrelGame.Progression;

/// <summary>The celebration around the player after an upgrade; the upgrade sequence waits for it to finish.</summary>
public interface IUpgradeAnimation
{
    bool IsPlaying { get; }
}
