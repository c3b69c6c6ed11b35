namespace Nimbrel.PlatformSdk;

/// <summary>
/// The platform's leaderboards as the game sees them. Submissions are fire and forget: an implementation
/// never throws back into the caller and never blocks the frame.
/// </summary>
public interface ILeaderboardPlatform
{
    /// <summary>Reports the numbers of one finished run.</summary>
    void SubmitRunResults(long kills, long wave, long executions, float survivalSeconds);
}
