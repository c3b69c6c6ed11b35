namespace Nimbrel.PlatformSdk;

/// <summary>The stand-in used when no platform SDK is present: it accepts every report and sends nothing.</summary>
public sealed class LocalAchievementPlatform : IAchievementPlatform
{
    public void ReportUnlock(string achievementId)
    {
    }
}
