using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// A requested boss that the spawner could not create (its data missing or broken).
public sealed partial class WaveManager
{
    /// <summary>
    /// The requested boss could not be created. The fight counts as ended without a kill: the run moves on as it
    /// does after that boss's death, without the kill's rewards (no defeat event, no boss-rush time bonus, no true
    /// ending), so a missing asset never leaves the run waiting for a boss that will not come.
    /// </summary>
    public void NotifyBossUnavailable(string bossId)
    {
        if (_bossAlive || Phase != WavePhase.BossCombat) return;
        bossId ??= string.Empty;
        PendingBossId = null;
        if (Rules is null)
        {
            Phase = WavePhase.Combat;
            return;
        }

        MoveOnAfterBoss(bossId, rewarded: false);
    }
}
