namespace Nimbrel.PlatformSdk;

/// <summary>
/// The platform's achievement service as the game sees it. Reports are fire and forget: an implementation never
/// throws back into the caller and never blocks the frame.
/// </summary>
public interface IAchievementPlatform
{
    /// <summary>Reports that the achievement with the platform id <paramref name="achievementId"/> was unlocked.</summary>
    void ReportUnlock(string achievementId);
}
