namespace Nimbrel.PlatformSdk;

/// <summary>The stand-in used when no platform SDK is present: it accepts every submission and sends nothing.</summary>
public sealed class LocalLeaderboardPlatform : ILeaderboardPlatform
{
    public void SubmitRunResults(long kills, long wave, long executions, float survivalSeconds)
    {
    }
}
