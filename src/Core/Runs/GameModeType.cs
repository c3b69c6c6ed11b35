namespace NimbrelGame.Core.Runs;

/// <summary>The five run modes. Stored as integers, so the numbers are fixed.</summary>
public enum GameModeType
{
    Story = 0,
    Endless = 1,
    BossRush = 2,
    DailyChallenge = 3,
    Challenge = 4,
}
