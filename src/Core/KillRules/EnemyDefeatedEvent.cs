using Nimbrel.Engine;

namespace NimbrelGame.Core.KillRules;

/// <summary>Published once per enemy the player defeated.</summary>
/// <param name="Enemy">The defeated enemy's scene object.</param>
/// <param name="Source"><see cref="ExecutionSource.NormalCombat"/> for kills that were not executions.</param>
/// <param name="RewardPolicy"><see cref="ExecutionRewardPolicy.Normal"/> unless an execution carried another.</param>
public readonly record struct EnemyDefeatedEvent(
    GameObject Enemy,
    bool WasExecuted,
    ExecutionSource Source,
    ExecutionRewardPolicy RewardPolicy);
