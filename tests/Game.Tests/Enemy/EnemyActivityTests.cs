/*
 * Checks the activity events that enemies raise about themselves, such as casts, summoned minions,
 * devouring and changes of elite rank. A Recorder listens to the static Enemy.OnActivity while an
 * EnemyArena supplies the enemies, and the tests compare what it collected.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using NimbrelGame.Enemy;
using Xunit;
using static NimbrelGame.Tests.Enemy.EnemyMovementTests;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Enemy;

/// <summary>What enemies report of themselves for a run's tally.</summary>
public sealed class EnemyActivityTests
{
    /// <summary>
    /// Holds a subscription to a static event, so it must be disposed; left attached, it would also
    /// collect the events of later tests.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Action<EnemyActivityEvent> _handler;

        public Recorder()
        {
            _handler = Events.Add;
            EnemyUnit.OnActivity += _handler;
        }

        public List<EnemyActivityEvent> Events { get; } = new();

        /// <summary>
        /// EnemySpecialSkill.None works as a wildcard here: it counts the activity whatever the
        /// skill, so events without a skill cannot be counted separately.
        /// </summary>
        public int Count(EnemyActivity activity, EnemySpecialSkill skill = EnemySpecialSkill.None) =>
            Events.FindAll(e => e.Activity == activity && (skill == EnemySpecialSkill.None || e.Skill == skill)).Count;

        public void Dispose() => EnemyUnit.OnActivity -= _handler;
    }

    [Fact]
    public void A_summon_reports_its_cast_and_each_minion_that_appeared()
    {
        using var arena = EnemyArena.Start();
        using var recorder = new Recorder();
        var caster = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, 40f, skill: EnemySpecialSkill.SummonMinions), new Vector3(20f, 20f, 0f));
        arena.Host.Frames(1);

        Assert.Equal(1, recorder.Count(EnemyActivity.Cast, EnemySpecialSkill.SummonMinions));
        Assert.Equal(2, recorder.Count(EnemyActivity.Minion, EnemySpecialSkill.SummonMinions));
        // Minion events name the caster as their source, not the minion that appeared.
        Assert.All(recorder.Events, e => Assert.Same(caster, e.Source));
    }

    [Fact]
    public void Devouring_reports_the_devour_the_starvation_and_the_promotion_and_demotion_of_elites()
    {
        using var arena = EnemyArena.Start();
        using var recorder = new Recorder();
        var devourer = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, 79.5f), new Vector3(30f, 0f, 0f));
        var prey = arena.Spawn(Moving(EnemyBehaviorType.RangedAttack, 1.2f), new Vector3(31f, 0f, 0f));

        Assert.True(devourer.DistillTransfer(prey, 0.2f));
        devourer.DemoteFromElite();
        devourer.DemoteFromElite(); // no longer an elite: nothing to report

        // The whole list is compared, so both the order and the absence of a fifth event from the
        // second demotion are checked.
        Assert.Equal(
            new[] { EnemyActivity.Devour, EnemyActivity.Starvation, EnemyActivity.Promotion, EnemyActivity.Demotion },
            recorder.Events.ConvertAll(e => e.Activity));
    }
}
