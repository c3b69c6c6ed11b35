using System;

namespace NimbrelGame.Core.Runs;

/// <summary>What a run is: mode, difficulty, seed, boss sequence and run modifiers.</summary>
public sealed class RunDefinition
{
    public GameModeType mode;
    public DifficultyType difficulty;
    public int seed;

    /// <summary>360 for the challenge mode, 0 (no time limit) otherwise.</summary>
    public int targetDurationSeconds;

    /// <summary>The ten boss-rush ids in boss rush, empty otherwise.</summary>
    public string[] bossSequence = Array.Empty<string>();

    /// <summary>Two entries in the daily challenge and the challenge, empty otherwise.</summary>
    public RunModifierDefinition[] modifiers = Array.Empty<RunModifierDefinition>();
}
