/*
 * Supplies the stat, factor, duration and aura of an attack speed buff through overrides of
 * TimedBuffSkill's members.
 */
using Nimbrel.Engine;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>Cache hit: attack speed × 2 for 8 s.</summary>
public sealed class SkillCacheHit : TimedBuffSkill
{
    private static readonly Color AuraColor = new(0f, 1f, 0.6f, 1f);

    public float speedBoostDuration = 8f;
    public float attackSpeedMultiplier = 2f;

    protected override TimedBuffStat Stat => TimedBuffStat.AttackSpeed;

    protected override float Factor => attackSpeedMultiplier;

    protected override float Duration => speedBoostDuration;

    /// <summary>
    /// Aura and buff read the same duration field, so changing it alters both.
    /// </summary>
    protected override void ShowAura(PlayerStats player) => CreateAuraEffect(AuraColor, 2f, speedBoostDuration, 3);
}
