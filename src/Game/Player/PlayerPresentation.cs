namespace NimbrelGame.Player;

/// <summary>
/// The player stats' sound and camera calls, in one place. The audio manager and the camera zoom are not part of
/// the game yet; until they are, these do nothing.
/// </summary>
internal static class PlayerPresentation
{
    public static void PlayHitSound() { }

    public static void ZoomCameraForLevel(int level) { _ = level; }
}
