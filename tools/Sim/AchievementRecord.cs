namespace Nimbrel.Sim;

/// <summary>One achievement unlocked in the run: its table index, name and gold.</summary>
public readonly record struct AchievementRecord(int Index, string Name, int Gold);
