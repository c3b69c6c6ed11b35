/*
 * Checks that timed skill buffs sit on top of the player's permanent figures and never overwrite
 * them. Each test starts its own SkillArena, reads a plain figure, casts a skill, lets game time
 * pass through arena.Host and compares the figure during and after the buff. Permanent gains made
 * during a buff have to survive its end.
 */
using NimbrelGame.Combat;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Skills;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class BuffSkillTests
{
    [Fact]
    public void Overlapping_casts_stack_and_unwind_one_by_one()
    {
        using var arena = SkillArena.Start();
        var cache = arena.Ready<SkillCacheHit>();
        var p = arena.Player;
        var baseSpeed = p.AttackSpeed;

        cache.TryActivate();
        arena.Host.Seconds(3f);
        // The second cast has to fall inside the first buff, so the cooldown is cleared by hand.
        cache.currentCooldown = 0f;
        cache.TryActivate();
        // Each cast doubles the speed, so two overlapping casts give 2 × 2 = 4 times the base.
        Assert.Equal(baseSpeed * 4f, p.FinalAttackSpeed, 4);
        Assert.Equal(baseSpeed, p.AttackSpeed, 4);   // the base figure never carries a buff

        // The casts were made at 0 and 3 s. At 8.2 s the first has run out and the second still
        // doubles; at 11.2 s both are gone.
        arena.Host.Seconds(5.2f);
        Assert.Equal(baseSpeed * 2f, p.FinalAttackSpeed, 4);
        arena.Host.Seconds(3f);
        Assert.Equal(baseSpeed, p.FinalAttackSpeed, 4);
        Assert.Equal(0, cache.ActiveBuffs);
    }

    [Fact]
    public void Attack_speed_gained_at_a_capped_level_up_during_a_cache_hit_survives_its_end()
    {
        using var arena = SkillArena.Start();
        var cache = arena.Ready<SkillCacheHit>();
        var p = arena.Player;
        p.AttackSpeed = 2.45f;

        cache.TryActivate();
        p.VersionUpgrade();   // growth is capped at 2.5
        // The upgrade lifts the base from 2.45 to the cap of 2.5 and the buff doubles it to 5. The
        // cap binds the base alone. Ending the buff by restoring a saved speed would bring back
        // 2.45.
        Assert.Equal(5f, p.FinalAttackSpeed, 4);
        arena.Host.Seconds(8.2f);

        Assert.Equal(2.5f, p.AttackSpeed, 4);
        Assert.Equal(2.5f, p.FinalAttackSpeed, 4);
    }

    [Fact]
    public void A_feature_and_a_bought_bonus_taken_during_post_training_stay_after_it_and_the_weapon_reads_the_buffed_damage()
    {
        using var arena = SkillArena.Start();
        var training = arena.Ready<SkillPostTraining>();
        var p = arena.Player;
        var weapon = p.GetComponent<WeaponController>()!;
        var plainDamage = p.GetFinalDamage();
        var plainDps = weapon.GetEstimatedDPS();

        training.TryActivate();
        Assert.Equal(plainDamage * 1.5f, p.GetFinalDamage(), 4);
        Assert.Equal(plainDps * 1.5f, weapon.GetEstimatedDPS(), 3);
        p.ApplyFeature(new ModelFeature { effectType = FeatureEffect.AddAttackDamage, effectValue = 0.2f });
        p.DamageMultiplier += 0.3f;   // what a shop item does
        arena.Host.Seconds(8.2f);

        // The multiplier goes from 1 to 1 + 0.2 + 0.3 = 1.5, which equals the buff's factor only
        // by chance. If the buff were still running, the final damage would be 2.25 times the
        // attack damage.
        Assert.Equal(1.5f, p.DamageMultiplier, 4);
        Assert.Equal(p.AttackDamage * 1.5f, p.GetFinalDamage(), 4);
    }

    [Fact]
    public void Million_context_widens_the_final_range_only_while_it_lasts()
    {
        using var arena = SkillArena.Start();
        var context = arena.Ready<SkillMillionContext>();
        var p = arena.Player;
        var range = p.GetFinalAttackRange();

        context.TryActivate();
        Assert.Equal(range * 1.5f, p.GetFinalAttackRange(), 4);
        arena.Host.Seconds(6.2f);
        Assert.Equal(range, p.GetFinalAttackRange(), 4);
        // Compared without tolerance: once no buff runs, the factor must be exactly 1, with no
        // rounding left from earlier casts.
        Assert.Equal(1f, p.GetTimedFactor(TimedBuffStat.Range));
    }
}
