/*
 * Supplies TimedBuffSkill with the stat, factor and duration of a damage buff, and draws its aura.
 */
using Nimbrel.Engine;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>Post-training: damage × 1.5 for 8 s.</summary>
public sealed class SkillPostTraining : TimedBuffSkill
{
    private static readonly Color AuraColor = new(1f, 0.5f, 0f, 1f);

    public float buffDuration = 8f;
    public float damageBoost = 1.5f;

    protected override TimedBuffStat Stat => TimedBuffStat.Damage;

    protected override float Factor => damageBoost;

    protected override float Duration => buffDuration;

    /// <summary>
    /// Uses buffDuration as well, so changing that field keeps aura and buff equally long.
    /// </summary>
    protected override void ShowAura(PlayerStats player) => CreateAuraEffect(AuraColor, 3f, buffDuration, 3);
}
