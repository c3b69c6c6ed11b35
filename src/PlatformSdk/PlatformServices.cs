namespace Nimbrel.PlatformSdk;

/// <summary>The platform services of the process; local stand-ins until a platform SDK replaces them.</summary>
public static class PlatformServices
{
    private static ILeaderboardPlatform _leaderboards = new LocalLeaderboardPlatform();
    private static IAchievementPlatform _achievements = new LocalAchievementPlatform();

    /// <summary>The leaderboard service; setting null restores the local stand-in.</summary>
    public static ILeaderboardPlatform Leaderboards
    {
        get => _leaderboards;
        set => _leaderboards = value ?? new LocalLeaderboardPlatform();
    }

    /// <summary>The achievement service; setting null restores the local stand-in.</summary>
    public static IAchievementPlatform Achievements
    {
        get => _achievements;
        set => _achievements = value ?? new LocalAchievementPlatform();
    }
}
