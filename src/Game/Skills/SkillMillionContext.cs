using Nimbrel.Engine;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>Million context: attack range × 1.5 for 6 s.</summary>
public sealed class SkillMillionContext : TimedBuffSkill
{
    private static readonly Color AuraColor = new(0.3f, 0.5f, 1f, 0.2f);

    public float buffDuration = 6f;
    public float rangeMultiplier = 1.5f;

    protected override TimedBuffStat Stat => TimedBuffStat.Range;

    protected override float Factor => rangeMultiplier;

    protected override float Duration => buffDuration;

    // The aura shows the reach the buff gives: twice the range as it already is, times this buff's factor.
    protected override void ShowAura(PlayerStats player) =>
        CreateAuraEffect(AuraColor, 2f * player.GetFinalAttackRange() * rangeMultiplier, buffDuration, 3);
}
