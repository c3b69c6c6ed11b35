/*
 * Checks how the player's stats respond to levels, experience, damage, healing, features and
 * executions inside a run started for a given game mode. Tests act on the player directly or
 * through GameManager's static notifications, then compare the stats, the events raised and the
 * popup texts recorded in the run's timeline. Handlers on the static events are removed in finally
 * blocks, because those events outlive a single run. Target and PopupTexts supply the fake enemies
 * and the filtered popup list that the later tests rely on.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Support;
using Xunit;

namespace NimbrelGame.Tests.Player;

public sealed class PlayerStatsTests
{
    [Fact]
    public void A_fresh_player_and_one_upgrade_follow_the_built_in_table()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        Assert.Equal((1, 25f, 25f, 1f), (p.ModelLevel, p.PerformanceIndex, p.UsageCost, p.KillLine));
        Assert.Equal((100, 100), (p.CurrentHP, p.MaxHP));
        // Taken before the upgrade, because the growth is checked relative to the size at level
        // one.
        var levelOneScale = p.Transform.LocalScale.X;

        var upgrades = new List<int>();
        var prices = new List<float>();
        Action<int> onUpgrade = upgrades.Add;
        Action<float> onPrice = prices.Add;
        GameManager.OnModelUpgraded += onUpgrade;
        GameManager.OnPriceChanged += onPrice;
        try
        {
            // The hit leaves 60 health, so the 100 found after the upgrade shows that levelling up
            // refills it.
            p.TakeDamage(40);
            p.VersionUpgrade();
        }
        finally
        {
            GameManager.OnModelUpgraded -= onUpgrade;
            GameManager.OnPriceChanged -= onPrice;
        }

        Assert.Equal((2, 40f, 20f, 2f), (p.ModelLevel, p.PerformanceIndex, p.UsageCost, p.KillLine));
        // One level multiplies the starting damage of 3 by 1.12, which gives 3.36.
        Assert.Equal(3.36f, p.GetFinalDamage(), 4);
        Assert.Equal(1.1f, p.AttackSpeed, 4);
        Assert.Equal(0.065f, p.CritRate, 4);
        Assert.Equal(2, p.PriceStageIndex);
        Assert.Equal("$10.00", GameConfig.GetPriceStage(p.PriceStageIndex));
        Assert.Equal(100, p.CurrentHP);
        // The upgrade event carries the new level and the price event the new numeric price, each
        // raised once.
        Assert.Equal(new[] { 2 }, upgrades);
        Assert.Equal(new[] { p.GetPriceNumericValue() }, prices);
        Assert.Equal(levelOneScale * 1.15f, p.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// A level costs 300 here. With 900 the player still gains only one level and keeps 600,
    /// because a call to AddXP levels up at most once. In the story the same 300 is spent on a
    /// bonus feature request and the level stays at 1.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Endless, 300, 2, 0, 0)]
    [InlineData(GameModeType.Endless, 900, 2, 600, 0)]
    [InlineData(GameModeType.Endless, 299, 1, 299, 0)]
    [InlineData(GameModeType.Story, 300, 1, 0, 1)]
    public void Experience_levels_up_once_per_call_and_buys_a_feature_in_the_story(
        GameModeType mode, int xp, int level, int leftOver, int bonusRequests)
    {
        using var run = GameRun.Start(mode);
        var requests = 0;
        Action onBonus = () => requests++;
        GameManager.OnBonusFeatureRequested += onBonus;
        try
        {
            run.Player.AddXP(xp);
        }
        finally
        {
            GameManager.OnBonusFeatureRequested -= onBonus;
        }
        Assert.Equal((level, leftOver, bonusRequests), (run.Player.ModelLevel, run.Player.CurrentXP, requests));
    }

    /// <summary>
    /// Boss rush starts at level 6, the top, where experience has nothing to buy and is kept in
    /// full.
    /// </summary>
    [Fact]
    public void Experience_keeps_accumulating_at_the_top_level()
    {
        using var run = GameRun.Start(GameModeType.BossRush);
        Assert.Equal(6, run.Player.ModelLevel);
        run.Player.AddXP(5000);
        Assert.Equal((6, 5000), (run.Player.ModelLevel, run.Player.CurrentXP));
    }

    [Fact]
    public void Boss_rush_starts_at_the_top_version_without_an_upgrade_notification()
    {
        var upgrades = 0;
        Action<int> onUpgrade = _ => upgrades++;
        // The handler is attached before the run starts, since starting is when the player is
        // raised to level 6 and a stray notification would come.
        GameManager.OnModelUpgraded += onUpgrade;
        try
        {
            using var run = GameRun.Start(GameModeType.BossRush);
            var p = run.Player;
            Assert.Equal((6, 100, 0), (p.ModelLevel, p.CurrentHP, upgrades));
            // The price stage follows the level number but stops at the last stage in the table.
            Assert.Equal(Math.Min(6, GameConfig.PriceStageCount - 1), p.PriceStageIndex);
            // The visual sizes the logo first; the levels grow that size.
            var logoWidth = p.GetComponent<SpriteRenderer>()!.Sprite!.Size.X;
            // Size grows by a fixed 0.15 of the base for each level, so five upgrades give 1.75.
            // The base is the world size divided by the sprite's width.
            Assert.Equal(1.75f * p.GetComponent<PlayerCircleVisual>()!.worldSize / logoWidth, p.Transform.LocalScale.X, 4);
            // Damage compounds instead: 3 times 1.12 to the fifth is about 5.29.
            Assert.Equal(3f * MathF.Pow(1.12f, 5), p.AttackDamage, 3);
        }
        finally
        {
            GameManager.OnModelUpgraded -= onUpgrade;
        }
    }

    [Fact]
    public void A_story_version_jump_raises_one_upgrade_notification()
    {
        using var run = GameRun.Start(GameModeType.Story);
        // This upgrade to level 2 happens before the handler is attached, so the jump starts above
        // level 1 and the list holds only what the story requests cause.
        run.Player.VersionUpgrade();
        var upgrades = new List<int>();
        Action<int> onUpgrade = upgrades.Add;
        GameManager.OnModelUpgraded += onUpgrade;
        try
        {
            GameManager.NotifyStoryVersionRequested(6);
            // A request below the current level is ignored: it raises no event and does not lower
            // the player.
            GameManager.NotifyStoryVersionRequested(4);
        }
        finally
        {
            GameManager.OnModelUpgraded -= onUpgrade;
        }
        Assert.Equal(new[] { 6 }, upgrades);
        Assert.Equal(6, run.Player.ModelLevel);
        // The jump skips the notifications in between but not the growth, so damage matches five
        // single upgrades.
        Assert.Equal(3f * MathF.Pow(1.12f, 5), run.Player.AttackDamage, 3);
    }

    /// <summary>
    /// Only two of the five hits count. 30 leaves 70, zero and negative amounts do nothing, 200
    /// stops at 0, and the last hit finds the player already dead, so death is not announced again.
    /// </summary>
    [Fact]
    public void Damage_shows_its_number_and_death_completes_the_run_once()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        var hp = new List<int>();
        p.OnHPChanged += (current, _) => hp.Add(current);
        var deaths = 0;
        Action onDeath = () => deaths++;
        GameManager.OnPlayerDeath += onDeath;
        try
        {
            p.TakeDamage(30);
            p.TakeDamage(0);
            p.TakeDamage(-5);
            p.TakeDamage(200);
            p.TakeDamage(10);
        }
        finally
        {
            GameManager.OnPlayerDeath -= onDeath;
        }

        Assert.Equal(new[] { 70, 0 }, hp);
        Assert.Equal(0, p.CurrentHP);
        Assert.Equal(1, deaths);
        Assert.Equal(GameState.GameOver, run.Manager.State);
        Assert.False(run.Manager.CurrentRunResult!.victory);
        Assert.Contains(run.Timeline, e => e.Kind == "popup" && e.Text == "-30");
        // The popup shows the whole hit of 200, not the 70 health that was left to lose.
        Assert.Contains(run.Timeline, e => e.Kind == "popup" && e.Text == "-200");
    }

    /// <summary>
    /// 1 at 60% reduction is 0.4 and rounds to no damage. At 50%, 5 becomes 2.5 and 3 becomes 1.5,
    /// and both round to the even 2, leaving 98. Full reduction cancels the 50.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1, 100)]
    [InlineData(0.5f, 5, 98)]
    [InlineData(0.5f, 3, 98)]
    [InlineData(1f, 50, 100)]
    public void Damage_reduction_rounds_half_to_even_and_can_cancel_a_hit(float reduction, int amount, int hpAfter)
    {
        using var run = GameRun.Start(GameModeType.Endless);
        run.Player.DamageReduction = reduction;
        run.Player.TakeDamage(amount);
        Assert.Equal(hpAfter, run.Player.CurrentHP);
    }

    [Fact]
    public void Heals_are_capped_and_the_intermission_heals_a_fifth()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        p.TakeDamage(50);
        p.Heal(10);
        Assert.Equal(60, p.CurrentHP);
        // The argument is a fraction of maximum health: 0.2 of 100 lifts 60 to 80.
        GameManager.NotifyRunIntermission(0.2f);
        Assert.Equal(80, p.CurrentHP);
        // A fraction of 5 would heal 500, so this checks the cap at maximum health, as the heal of
        // 1000 does below.
        p.HealPercent(5f);
        Assert.Equal(100, p.CurrentHP);
        p.Heal(1000);
        Assert.Equal(100, p.CurrentHP);
    }

    [Fact]
    public void Debuffs_have_floors_and_say_what_changed()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        p.ModifyAttackSpeed(-5f);
        // Attack speed stops at 0.2 however large the cut is.
        Assert.Equal(0.2f, p.AttackSpeed, 5);
        // Already at the floor, this cut changes nothing and so adds no popup to the list below.
        p.ModifyAttackSpeed(-0.1f);
        p.ModifyMoveSpeed(-0.3f);
        Assert.Equal(0.7f, p.SpeedMultiplier, 5);
        Assert.Equal(3.5f, p.GetFinalMoveSpeed(), 4);
        p.ModifyMoveSpeed(0.3f);

        var texts = PopupTexts(run);
        // The first text reports the 500% that was asked for, not the smaller drop the floor
        // allowed.
        Assert.Equal(new[] { "攻速降低 ▼500%", "移速降低 ▼30%", "移速恢复 ▲30%" }, texts);
    }

    [Fact]
    public void Every_feature_effect_changes_its_stat()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        // Walking the whole enum means that a new FeatureEffect member fails here until
        // TryApplyFeature handles it.
        foreach (var effect in Enum.GetValues<FeatureEffect>())
        {
            Assert.True(p.TryApplyFeature(new ModelFeature { effectType = effect, effectValue = 0.5f }, out var reason));
            Assert.Equal(string.Empty, reason);
        }
        // Every effect is given 0.5, but it combines differently by stat: performance and the
        // multipliers grow by half, cost and cooldown are halved, and stats that begin at 0 simply
        // become 0.5.
        Assert.Equal(25f * 1.5f, p.PerformanceIndex, 4);
        Assert.Equal(25f * 0.5f, p.UsageCost, 4);
        Assert.Equal(1.5f, p.DamageMultiplier, 4);
        Assert.Equal(1.5f, p.AttackSpeed, 4);
        Assert.Equal(0.5f, p.CooldownMultiplier, 4);
        Assert.Equal(1.5f, p.RangeMultiplier, 4);
        Assert.Equal(1.5f, p.SpeedMultiplier, 4);
        Assert.Equal(0.55f, p.CritRate, 4);
        Assert.Equal(0, p.ExtraTargets); // 0.5 rounds to the even 0
        Assert.Equal(1.5f, p.XpMultiplier, 4);
        Assert.Equal(0.5f, p.DamageReduction, 4);
        Assert.Equal(0.5f, p.MoEProcChance, 4);
        Assert.Equal(0, p.AutoLockMulti);
        Assert.Equal(0.5f, p.ExecuteHealPercent, 4);
        Assert.Equal(0.5f, p.ExecuteSplashDamage, 4);
        Assert.Equal(0.5f, p.ExecutionGoldBonus, 4);
        Assert.Equal(1.5f, p.ComboWindowMultiplier, 4);

        // 1.5 rounds to the even 2, and the total was still 0, so two extra targets remain.
        p.ApplyFeature(new ModelFeature { effectType = FeatureEffect.AddTargets, effectValue = 1.5f });
        Assert.Equal(2, p.ExtraTargets);
    }

    /// <summary>
    /// Two cuts of 10% leave 0.9 × 0.9 = 0.81 of the cost, 20.25 and not the 20 that adding them
    /// would give.
    /// </summary>
    [Fact]
    public void Cost_reductions_multiply()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var cut = new ModelFeature { effectType = FeatureEffect.ReduceCost, effectValue = 0.1f };
        run.Player.ApplyFeature(cut);
        run.Player.ApplyFeature(cut);
        Assert.Equal(25f * 0.81f, run.Player.UsageCost, 4);
    }

    [Fact]
    public void Missing_and_unknown_features_are_refused_and_change_nothing()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        Assert.False(p.TryApplyFeature(null, out var reason));
        Assert.Equal("特性为空", reason);

        // The cast makes a value outside the enum, which takes the refusal path that also logs an
        // error with the feature's display name; the caller's reason carries only the number.
        var unknown = new ModelFeature { displayName = "幻觉", effectType = (FeatureEffect)99, effectValue = 5f };
        Assert.False(p.TryApplyFeature(unknown, out reason));
        Assert.Equal("未实现的特性类型: 99", reason);
        Assert.Contains(run.Logs, e => e.Level == LogLevel.Error && e.Message == "[特性] 未实现的类型: 99 (幻觉)");
        Assert.Equal((1f, 3f), (p.KillLine, p.GetFinalDamage()));
    }

    [Fact]
    public void An_execution_heals_by_the_feature_and_shows_the_gain()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        var p = run.Player;
        p.ApplyFeature(new ModelFeature { effectType = FeatureEffect.ExecuteHealPercent, effectValue = 0.05f });
        p.TakeDamage(3);
        // The feature heals 5% of 100, but only 3 is missing, so the popup reads "+3", the real
        // gain.
        run.ReportKill(executed: true);
        Assert.Equal(100, p.CurrentHP);
        // At full health an execution gains nothing and shows no popup, and a kill that was not an
        // execution does not heal at all.
        run.ReportKill(executed: true);
        run.ReportKill(executed: false);
        Assert.Equal(100, p.CurrentHP);
        p.TakeDamage(20);
        run.ReportKill(executed: true);
        Assert.Equal(85, p.CurrentHP);
        // The order is part of the check: the first execution's achievement is announced before
        // the heal it triggers.
        Assert.Equal(new[] { "-3", "成就解锁: 初次斩杀 (+10金)", "+3", "-20", "+5" }, PopupTexts(run));
    }

    /// <summary>
    /// The last two rows sit on either side of the bound: 1023 returns the same string object on
    /// each call, while 1024 gives equal text in a new object.
    /// </summary>
    [Theory]
    [InlineData(3, "+3", "-3", true)]
    [InlineData(PlayerStats.CachedGainTexts - 1, "+1023", "-1023", true)]
    [InlineData(PlayerStats.CachedGainTexts, "+1024", "-1024", false)]
    public void Heal_and_hit_texts_below_the_cache_bound_are_made_once_with_the_player(int amount, string gain, string loss, bool cached)
    {
        using var run = GameRun.Start(GameModeType.Endless);

        var gained = PlayerStats.GainText(amount);
        var lost = PlayerStats.LossText(amount);

        Assert.Equal((gain, loss), (gained, lost));
        Assert.Equal(cached, ReferenceEquals(gained, PlayerStats.GainText(amount)));
        Assert.Equal(cached, ReferenceEquals(lost, PlayerStats.LossText(amount)));
    }

    [Fact]
    public void An_execution_splashes_ordinary_damage_onto_enemies_within_three_units()
    {
        using var run = GameRun.Start(GameModeType.Endless);
        // An existing kill line system is reused and one is created only if the run has none, so
        // the targets are registered where the splash can find them.
        var registry = KillLineSystem.Instance ?? new GameObject("KillLine").AddComponent<KillLineSystem>();
        var executed = Target(registry, "Executed", new Vector3(10f, 0f, 0f));
        // Measured from the executed enemy at x = 10, near is 2.9 away, edge exactly 3 and still
        // included, and far 3.2.
        var near = Target(registry, "Near", new Vector3(12.9f, 0f, 0f));
        var edge = Target(registry, "Edge", new Vector3(10f, 3f, 0f));
        var far = Target(registry, "Far", new Vector3(13.2f, 0f, 0f));
        run.Player.ApplyFeature(new ModelFeature { effectType = FeatureEffect.ExecuteSplash, effectValue = 0.5f });
        run.Player.DamageMultiplier = 2f;

        GameManager.NotifyEnemyKilled(executed.GameObject, true);

        // The executed enemy is at distance 0 yet takes no splash itself.
        Assert.Empty(executed.Hits);
        // Base damage 3 doubled by the multiplier and halved by the effect value gives 3.
        Assert.Equal(new[] { (3f, false) }, near.Hits);
        Assert.Equal(new[] { (3f, false) }, edge.Hits);
        Assert.Empty(far.Hits);
        GameManager.NotifyEnemyKilled(executed.GameObject, false);
        // The kill without an execution added no second hit.
        Assert.Single(near.Hits);
    }

    /// <summary>
    /// The position is set before the target is registered, and its Hits list is what the test
    /// reads back.
    /// </summary>
    private static FakeTarget Target(KillLineSystem registry, string name, Vector3 position)
    {
        var obj = new GameObject(name) { Tag = "Enemy" };
        obj.Transform.Position = position;
        var target = obj.AddComponent<FakeTarget>();
        registry.RegisterEnemy(target);
        return target;
    }

    /// <summary>
    /// Keeps the popups in the order they were raised, so tests can compare whole sequences.
    /// Achievement texts are not filtered out and must appear in the expected lists.
    /// </summary>
    private static string[] PopupTexts(GameRun run)
    {
        var texts = new List<string>();
        foreach (var e in run.Timeline)
        {
            // Run-start announcements come first; the rest are the player's floating texts.
            if (e.Kind == "popup" && !e.Text!.StartsWith("波次", StringComparison.Ordinal)) texts.Add(e.Text);
        }
        return texts.ToArray();
    }
}
