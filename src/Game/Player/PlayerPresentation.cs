using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Player;

/// <summary>The player stats' sound and camera calls; each does nothing when its service is not in the scene.</summary>
internal static class PlayerPresentation
{
    public static void PlayHitSound() => AudioManager.Instance?.PlayPlayerHit();

    public static void ZoomCameraForLevel(int level) => CameraShake.SetZoomByLevel(level);
}
