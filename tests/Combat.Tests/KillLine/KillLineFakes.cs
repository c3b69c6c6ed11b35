/*
 * Supplies a player and a target for kill-line tests, with the figures that decide a kill state
 * left settable and the rest fixed or inert. The kill line and the kill state still come from the
 * game's own GameConfig and KillStateEvaluator, so tests run the real rules on chosen numbers. A
 * test spawns targets, has UpdateKillState called with the player's figures, then reads the state
 * and the evaluation count.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Combat.Tests.KillLine;

/// <summary>A player model with settable figures.</summary>
internal sealed class FakePlayer : Component, IPlayerStats
{
    public float PerformanceIndex { get; set; } = 25f;
    public float UsageCost { get; set; } = 25f;
    /// <summary>
    /// Worked out on each read, so a change to either figure shows at once.
    /// </summary>
    public float KillLine => GameConfig.CalculateKillLine(PerformanceIndex, UsageCost);
    public Vector3 Position => Transform.Position;
    public float AttackSpeed => 1f;
    public float CooldownMultiplier => 1f;
    public int ExtraTargets => 0;
    public float MoEProcChance => 0f;
    public int AutoLockMulti => 0;
    public float GetFinalDamage() => 10f;
    public bool RollCrit() => false;
    public float GetFinalAttackRange() => 12f;
    public void TakeDamage(int amount) { }
    public void AddGold(int amount) { }
    public void AddXP(int amount) { }
    public void ModifyAttackSpeed(float delta) { }
    public void ModifyMoveSpeed(float delta) { }
}

/// <summary>A target that runs the real kill-state rule and counts its evaluations.</summary>
internal sealed class FakeTarget : Component, ICombatTarget
{
    public float Capability { get; set; } = 10f;
    public float Price { get; set; } = 40f;
    public bool Shielded { get; set; }
    public bool Boss { get; set; }
    public int Evaluations { get; private set; }

    public EnemyKillState KillState { get; private set; }
    public bool IsBoss => Boss;
    public string DisplayName => GameObject.Name;

    public void UpdateKillState(float playerPerformance, float playerUsageCost)
    {
        // Counts calls, not changes of state, so a repeated evaluation with the same figures still
        // adds one.
        Evaluations++;
        KillState = KillStateEvaluator.Evaluate(new KillStateInput(playerPerformance, playerUsageCost, Capability, Price, Shielded)).State;
    }

    public bool TakeDamage(float damage, bool isExecution) => false;
    public bool Execute(ExecutionSource source, ExecutionRewardPolicy rewardPolicy) => false;
    public bool IsDoubleKillEligible(float playerPerformance, float playerUsageCost) => false;
    /// <summary>
    /// Only the flag changes; KillState keeps its old value until the next UpdateKillState.
    /// </summary>
    public void BreakShield() => Shielded = false;
    public float GetContactCapability() => Capability;

    public static FakeTarget Spawn(string name, float capability, float price, bool boss = false, bool shielded = false)
    {
        // The figures are set after the component is added and nothing is evaluated here, so
        // KillState holds its default and Evaluations is 0 on return.
        var t = new GameObject(name).AddComponent<FakeTarget>();
        t.Capability = capability;
        t.Price = price;
        t.Boss = boss;
        t.Shielded = shielded;
        return t;
    }
}
