/*
 * Stands in for an enemy where a test only needs to see which hits arrive: TakeDamage appends to
 * Hits, while the kill-state, execution and shield members give fixed answers or do nothing.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Tests.Support;

/// <summary>A combat target that records the hits it takes.</summary>
internal sealed class FakeTarget : Component, ICombatTarget
{
    public List<(float Damage, bool IsExecution)> Hits { get; } = new();

    public EnemyKillState KillState => EnemyKillState.Safe;

    public bool IsBoss => false;

    public string DisplayName => GameObject.Name;

    public bool TakeDamage(float damage, bool isExecution)
    {
        // Hits are recorded in order of arrival and nothing is subtracted, so the target takes any
        // number of them.
        Hits.Add((damage, isExecution));
        return false;
    }

    public bool Execute(ExecutionSource source, ExecutionRewardPolicy rewardPolicy) => false;

    public void UpdateKillState(float playerPerformance, float playerUsageCost) { }

    public bool IsDoubleKillEligible(float playerPerformance, float playerUsageCost) => false;

    public void BreakShield() { }

    public float GetContactCapability() => 10f;
}
