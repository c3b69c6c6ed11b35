/*
 * Tests random events from the draw to their effect on the player: which waves may bring one, what
 * each does to its stat, how it is announced and where the pool comes from. RunEventsArena
 * supplies a run and records the fired events as wave and name. Tests set eventChance and
 * eventPool to make the draw certain, then change the wave, call HandleWaveChanged, or apply one
 * event directly. The catalog tests replace the global content store and restore it afterwards,
 * since the pool is loaded from there.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.TestKit;
using NimbrelGame.Core.Runs;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Progression;

public sealed class RandomEventTests
{
    /// <summary>
    /// The wave is tested as well as the chance: at chance 1, wave 39 fires, wave 8 does not
    /// because it is even, and wave -1 does not although it is odd.
    /// </summary>
    [Theory]
    // wave, chance → events fired
    [InlineData(0, 1f, 0)]
    [InlineData(2, 1f, 0)]
    [InlineData(8, 1f, 0)]
    [InlineData(-1, 1f, 0)]
    [InlineData(1, 1f, 1)]
    [InlineData(3, 1f, 1)]
    [InlineData(39, 1f, 1)]
    [InlineData(1, 0f, 0)]
    [InlineData(7, 0f, 0)]
    public void Only_odd_waves_above_zero_can_bring_an_event_and_the_chance_decides(int wave, float chance, int expected)
    {
        using var arena = RunEventsArena.Start();
        arena.Events.eventChance = chance;

        arena.Events.HandleWaveChanged(wave);

        Assert.Equal(expected, arena.Fired.Count);
    }

    [Fact]
    public void A_real_wave_change_to_an_odd_wave_applies_one_event_and_announces_it_above_the_player()
    {
        using var arena = RunEventsArena.Start();
        arena.Events.eventChance = 1f;
        // A pool of one leaves the draw no choice, so the exact gold and text can be checked.
        arena.Events.eventPool = new[] { Find("Token价格暴跌") };
        var gold = arena.Player.Gold;

        arena.NextWave();

        // The first change leads to wave 1, which is odd and can therefore bring an event.
        Assert.Equal(new[] { (1, "Token价格暴跌") }, arena.Fired);
        Assert.Equal(gold + 80, arena.Player.Gold);
        var popup = Assert.Single(RunEventsArena.Popups("【Token价格暴跌】"));
        Assert.Equal("【Token价格暴跌】\n行业Token价格暴跌！获得80金币", popup.Text);
        Assert.Equal(RandomEventSystem.PopupFontSize, popup.FontSize);
        // Alpha is set to 1 on the popup's colour, so only red, green and blue are compared,
        // whatever its fade.
        Assert.Equal(RandomEventData.PositiveColor, popup.CurrentColor with { A = 1f });
    }

    /// <summary>
    /// Each row holds an event, a setup, the stat to read and its expected value. AddGold(30 -
    /// p.Gold) sets gold to exactly 30, from which a loss of 50 gives -20. Speed and damage cuts
    /// subtract 0.1 and stop at a floor: speed 0.35 would become 0.25 and ends at 0.3, damage 0.15
    /// would become 0.05 and ends at 0.1. The heal of 30 turns 50 health into 80 but stops at 100
    /// when only 10 are missing.
    /// </summary>
    public static TheoryData<string, Action<NimbrelGame.Player.PlayerStats>, Func<NimbrelGame.Player.PlayerStats, float>, float> Edges => new()
    {
        { "数据泄露", p => p.AddGold(30 - p.Gold), p => p.Gold, -20f },
        { "Token价格暴跌", p => p.AddGold(-p.Gold), p => p.Gold, 80f },
        { "显存回收", p => p.TakeDamage(10), p => p.CurrentHP, 100f },
        { "显存回收", p => p.TakeDamage(50), p => p.CurrentHP, 80f },
        { "API限流", _ => { }, p => p.SpeedMultiplier, 0.9f },
        { "API限流", p => p.SpeedMultiplier = 0.35f, p => p.SpeedMultiplier, 0.3f },
        { "API限流", p => p.SpeedMultiplier = 0.3f, p => p.SpeedMultiplier, 0.3f },
        { "算力紧张", _ => { }, p => p.DamageMultiplier, 0.9f },
        { "算力紧张", p => p.DamageMultiplier = 0.15f, p => p.DamageMultiplier, 0.1f },
        { "推理加速", p => p.AttackSpeed = 1f, p => p.AttackSpeed, 1.3f },
        { "开源社区助力", _ => { }, p => p.CurrentXP, 30f },
        { "竞品降价", p => p.AddGold(7 - p.Gold), p => p.Gold, 7f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Each_effect_changes_its_stat_once_with_gold_below_zero_a_capped_heal_and_cuts_stopped_at_their_floor(
        string name, Action<NimbrelGame.Player.PlayerStats> setUp, Func<NimbrelGame.Player.PlayerStats, float> read, float expected)
    {
        using var arena = RunEventsArena.Start();
        setUp(arena.Player);

        // Applied directly, so neither wave, chance nor pool plays a part.
        arena.Events.ApplyEvent(Find(name));

        Assert.Equal(expected, read(arena.Player), 4);
    }

    [Fact]
    public void A_long_run_of_setbacks_never_stops_the_player_and_each_one_is_still_announced()
    {
        using var arena = RunEventsArena.Start();
        arena.Events.eventChance = 1f;
        // The cuts are large on purpose: two of 0.6 would already push a multiplier of 1 below
        // zero, and one of -5 does the same to a low attack speed.
        arena.Events.eventPool = new[]
        {
            RandomEventSystem.Create("算力崩盘", "测试", false, RandomEventEffect.ReduceDamage, 0.6f, RandomEventData.NegativeColor),
            RandomEventSystem.Create("全线限流", "测试", false, RandomEventEffect.ReduceSpeed, 0.6f, RandomEventData.NegativeColor),
            RandomEventSystem.Create("降频", "测试", false, RandomEventEffect.AddAttackSpeed, -5f, RandomEventData.NegativeColor),
        };

        // The odd waves from 1 to 59 give 30 events, enough for each stat to be cut to its floor.
        for (var wave = 1; wave < 60; wave += 2)
        {
            arena.Events.HandleWaveChanged(wave);
            // Announced as it fires, even once the floor swallows the cut.
            Assert.NotEmpty(RunEventsArena.Popups("【" + arena.Fired[^1].Name + "】"));
        }

        Assert.Equal(30, arena.Fired.Count);
        Assert.Equal(RandomEventSystem.MinDamageMultiplier, arena.Player.DamageMultiplier, 4);
        Assert.Equal(RandomEventSystem.MinSpeedMultiplier, arena.Player.SpeedMultiplier, 4);
        Assert.Equal(RandomEventSystem.MinAttackSpeed, arena.Player.AttackSpeed, 4);
        // The floors exist for this: the speed actually used for movement stays above zero.
        Assert.True(arena.Player.GetFinalMoveSpeed() > 0f);
    }

    [Fact]
    public void Daily_events_are_the_same_for_one_date_whatever_else_drew_from_the_dice_and_differ_between_dates()
    {
        // The first two runs share a date and differ only in the extra draws, so a difference
        // between them would mean that the events depend on the global dice.
        var first = DailyEvents(new DateTime(2026, 3, 1, 4, 0, 0, DateTimeKind.Utc), extraDraws: 0);
        var again = DailyEvents(new DateTime(2026, 3, 1, 4, 0, 0, DateTimeKind.Utc), extraDraws: 17);
        var nextDay = DailyEvents(new DateTime(2026, 3, 2, 4, 0, 0, DateTimeKind.Utc), extraDraws: 0);

        // Two empty lists would also be equal, so the comparison below needs at least one event.
        Assert.NotEmpty(first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, nextDay);
    }

    private static List<(int Wave, string Name)> DailyEvents(DateTime utcNow, int extraDraws)
    {
        using var arena = RunEventsArena.Daily(utcNow);
        Assert.Equal(GameModeType.DailyChallenge, arena.Manager.CurrentMode);
        // Combat draws from the global dice all the time; the daily events must not depend on how often.
        for (var i = 0; i < extraDraws; i++) _ = GameRandom.Value;
        // Calls the handler for waves 1 to 39 in order, of which the 20 odd ones can bring an
        // event.
        for (var wave = 1; wave < 40; wave++) arena.Events.HandleWaveChanged(wave);
        // Copied into a new list because the arena is disposed when this method returns.
        return new List<(int, string)>(arena.Fired);
    }

    [Fact]
    public void Without_player_stats_or_with_an_empty_pool_nothing_happens()
    {
        using (var empty = TestHost.Empty())
        {
            // This host has no player. With the chance at 1 and an odd wave, the missing stats are
            // the only reason left for nothing to fire.
            var loose = new GameObject("Events").AddComponent(new RandomEventSystem { eventChance = 1f });
            var fired = 0;
            loose.OnEventTriggered += (_, _) => fired++;
            loose.HandleWaveChanged(1);
            // Applying an event directly skips the draw, and still must not raise the event
            // without a player.
            loose.ApplyEvent(loose.ActivePool[0]);
            Assert.Equal(0, fired);
        }

        using var arena = RunEventsArena.Start();
        var holder = new GameObject("DesignerEvents");
        // Kept inactive while the component is added, so it becomes active only once its fields
        // are set.
        holder.SetActive(false);
        var designed = holder.AddComponent(new RandomEventSystem
        {
            eventChance = 1f,
            eventPool = new[] { Find("数据泄露") },
        });
        holder.SetActive(true);
        // Emptied only after activation; the trigger below must cope with that and not fall back
        // to the built-in events.
        designed.eventPool = Array.Empty<RandomEventData>();
        var gold = arena.Player.Gold;

        designed.TriggerRandomEvent(1);

        Assert.Empty(designed.ActivePool);
        Assert.Equal(gold, arena.Player.Gold);
        Assert.Empty(RunEventsArena.Popups("【"));
    }

    [Fact]
    public void The_shipped_pool_starts_with_the_eight_built_in_events_and_adds_events_of_its_own()
    {
        // Null drops any replaced store, so the shipped content is what gets loaded.
        Resources.Use(null);
        var shipped = RandomEventCatalog.Load();
        var builtIn = RandomEventSystem.CreateDefaultEvents();

        Assert.Equal(8, builtIn.Length);
        Assert.True(shipped.Length > builtIn.Length);
        // Compared index by index: the built-in events must come first and in the same order, with
        // additions only after them.
        for (var i = 0; i < builtIn.Length; i++) AssertSameEvent(builtIn[i], shipped[i]);
        var names = new HashSet<string>();
        foreach (var evt in shipped)
        {
            // Add returns false for a name already present, and the name then becomes the failure
            // message.
            Assert.True(names.Add(evt.eventName), evt.eventName);
            Assert.False(string.IsNullOrWhiteSpace(evt.description));
            Assert.True(Enum.IsDefined(evt.effectType));
            Assert.Equal(evt.isPositive ? RandomEventData.PositiveColor : RandomEventData.NegativeColor, evt.popupColor);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    [InlineData("[null]")]
    [InlineData("{ \"eventName\": ")]
    [InlineData("{ \"eventName\": \"不是数组\" }")]
    public void A_missing_empty_or_malformed_pool_falls_back_to_the_built_in_events_with_one_log_line(string? asset)
    {
        var files = new Dictionary<string, string>();
        // The null case stores no file. The others cover an empty list, a list with only a null
        // entry, JSON cut off midway, and an object where an array is expected.
        if (asset is not null) files[RandomEventCatalog.ResourcePath + ".json"] = asset;
        Resources.Use(ResourceStore.FromDictionary(files));
        try
        {
            using var log = new LogCapture();
            var pool = RandomEventCatalog.Load();

            var builtIn = RandomEventSystem.CreateDefaultEvents();
            Assert.Equal(builtIn.Length, pool.Length);
            for (var i = 0; i < builtIn.Length; i++) AssertSameEvent(builtIn[i], pool[i]);
            // One entry exactly: the fallback must be noticeable but not logged twice.
            Assert.Single(log.Entries);
        }
        finally
        {
            Resources.Use(null);
        }
    }

    private static RandomEventData Find(string name)
    {
        foreach (var evt in RandomEventSystem.CreateDefaultEvents())
        {
            if (evt.eventName == name) return evt;
        }
        // An unknown name stops the test here instead of passing a null event on.
        throw new ArgumentException(name);
    }

    private static void AssertSameEvent(RandomEventData expected, RandomEventData actual)
    {
        Assert.Equal(expected.eventName, actual.eventName);
        Assert.Equal(expected.description, actual.description);
        Assert.Equal(expected.isPositive, actual.isPositive);
        Assert.Equal(expected.effectType, actual.effectType);
        // Compared to four decimals, so float rounding in the loaded value does not count as a
        // difference.
        Assert.Equal(expected.effectValue, actual.effectValue, 4);
        Assert.Equal(expected.popupColor, actual.popupColor);
    }
}
