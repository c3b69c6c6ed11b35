namespace NimbrelGame.Core.Runs;

/// <summary>The three difficulties. Stored as integers, so the numbers are fixed.</summary>
public enum DifficultyType
{
    Normal = 0,
    Hard = 1,
    Nightmare = 2,
}
