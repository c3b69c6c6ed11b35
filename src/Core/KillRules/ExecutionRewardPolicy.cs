namespace NimbrelGame.Core.KillRules;

/// <summary>
/// What an execution pays: experience and gold (upgrade system), the combo and kill chain, and the kill count
/// with its base score (game manager).
/// </summary>
public readonly record struct ExecutionRewardPolicy(bool grantExperience, bool grantGold, bool countCombo, bool countScore)
{
    /// <summary>Everything counts.</summary>
    public static ExecutionRewardPolicy Normal => new(true, true, true, true);

    /// <summary>Enemies swept by a model upgrade pay gold and score, but no experience and no combo.</summary>
    public static ExecutionRewardPolicy VersionShock => new(false, true, false, true);
}
