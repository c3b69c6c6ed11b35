namespace NimbrelGame.Core.Runs;

/// <summary>One run modifier as shown to the player, with its score multiplier.</summary>
public readonly record struct RunModifierDefinition(
    RunModifierType type,
    string displayName,
    string description,
    float scoreMultiplier);
