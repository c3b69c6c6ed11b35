namespace NimbrelGame.Core.Runs;

/// <summary>The record of a finished run, built once by the run completion.</summary>
public sealed record RunResult
{
    public GameModeType mode { get; init; }

    public DifficultyType difficulty { get; init; }

    public bool victory { get; init; }

    public bool trueEnding { get; init; }

    public int seed { get; init; }

    /// <summary>Run time in seconds.</summary>
    public float durationSeconds { get; init; }

    public int normalKills { get; init; }

    public int executionKills { get; init; }

    public int bossKills { get; init; }

    public int highestCombo { get; init; }

    public int fableShieldBreaks { get; init; }

    public int fableRefillInterrupts { get; init; }

    /// <summary>Best output-uptime ratio (0 to 1) of a long-narrative boss fight.</summary>
    public float fableOutputUptime { get; init; }

    /// <summary>Score before the multiplier, combo bonus included.</summary>
    public int baseScore { get; init; }

    public float multiplier { get; init; }

    public int finalScore { get; init; }

    /// <summary>Best score of the mode before this run.</summary>
    public int previousBest { get; init; }

    public bool isNewRecord { get; init; }
}
