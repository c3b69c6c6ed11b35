namespace NimbrelGame.Progression;

/// <summary>A finished upgrade sequence: the level it celebrated and the rivals it executed, by the version shock
/// and by the benchmark replay (zero for every level but the formal release).</summary>
public readonly record struct UpgradeSequenceSummary(int Level, int VersionShockExecutions, int ReplayExecutions);
