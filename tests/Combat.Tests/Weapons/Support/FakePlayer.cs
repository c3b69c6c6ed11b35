/*
 * Supplies a weapon controller with player figures that come straight from settable fields and
 * properties, with no randomness, so that a test can predict each shot.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Combat.Tests.Weapons.Support;

/// <summary>Player figures a test sets directly.</summary>
internal sealed class FakePlayer : Component, IPlayerStats
{
    public float Damage = 1f;
    public float Range = 6f;
    public float Speed = 1f;
    public bool AlwaysCrit;
    public int Extra;
    public int AutoLock { get; set; }
    public float MoE;

    /// <summary>
    /// Computed on each read, so it follows changes to either figure; the defaults give 100 / 1 =
    /// 100.
    /// </summary>
    public float KillLine => PerformanceIndex / UsageCost;

    public float PerformanceIndex { get; set; } = 100f;

    public float UsageCost { get; set; } = 1f;

    public Vector3 Position => Transform.Position;

    public float AttackSpeed => Speed;

    public float CooldownMultiplier => 1f;

    public int ExtraTargets => Extra;

    public float MoEProcChance => MoE;

    public int AutoLockMulti => AutoLock;

    public float GetFinalDamage() => Damage;

    public bool RollCrit() => AlwaysCrit;

    public float GetFinalAttackRange() => Range;

    public void TakeDamage(int amount) { }

    public void AddGold(int amount) { }

    public void AddXP(int amount) { }

    /// <summary>
    /// Changes add up without a limit: from 1, a delta of 0.5 gives 1.5.
    /// </summary>
    public void ModifyAttackSpeed(float delta) => Speed += delta;

    public void ModifyMoveSpeed(float delta) { }
}
