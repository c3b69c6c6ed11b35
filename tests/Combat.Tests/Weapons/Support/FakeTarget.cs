/*
 * Both ways of dying, plain damage and execution, end in one private step that marks the target
 * dead, tells the game manager and deactivates the object. The kill state, boss flag and
 * double-kill answer are whatever the test sets, because UpdateKillState does nothing. A dead
 * target refuses further damage and executions, so it dies at most once.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Combat.Tests.Weapons.Support;

/// <summary>An enemy stand-in: health, a fixed kill state, and a record of every hit it took.</summary>
internal sealed class FakeTarget : Component, ICombatTarget
{
    public readonly List<(float Damage, bool IsExecution)> Hits = new();

    public float Health = 1000f;
    public EnemyKillState State = EnemyKillState.Safe;
    public bool Boss;
    public bool DoubleKillEligible { get; set; }

    public EnemyKillState KillState => State;

    public bool IsBoss => Boss;

    public string DisplayName => GameObject.Name;

    public bool IsDead { get; private set; }

    public int Deaths { get; private set; }

    public float DamageTaken
    {
        get
        {
            var total = 0f;
            foreach (var hit in Hits) total += hit.Damage;
            return total;
        }
    }

    public bool TakeDamage(float damage, bool isExecution)
    {
        if (IsDead) return false;
        // Recorded before the outcome is settled, so the killing blow is in the list too.
        Hits.Add((damage, isExecution));
        // An execution kills whatever health is left; a boss or elite survivor falls through and
        // loses the damage as from a plain hit.
        if (isExecution && !Boss && State != EnemyKillState.EliteSurvivor)
        {
            Die(executed: true);
            return true;
        }
        Health -= damage;
        if (Health > 0f) return false;
        Die(executed: false);
        return true;
    }

    public bool Execute(ExecutionSource source, ExecutionRewardPolicy rewardPolicy)
    {
        if (IsDead || Boss || State == EnemyKillState.EliteSurvivor) return false;
        Die(executed: true);
        return true;
    }

    public void UpdateKillState(float playerPerformance, float playerUsageCost) { }

    public bool IsDoubleKillEligible(float playerPerformance, float playerUsageCost) => DoubleKillEligible;

    public void BreakShield() { }

    public float GetContactCapability() => 0f;

    private void Die(bool executed)
    {
        // Set before the notification, so a handler that strikes this target again is turned away.
        IsDead = true;
        Deaths++;
        Health = 0f;
        GameManager.NotifyEnemyKilled(GameObject, executed);
        GameObject.SetActive(false);
    }
}
