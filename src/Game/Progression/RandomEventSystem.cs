using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;

namespace NimbrelGame.Progression;

/// <summary>
/// Now and then throws an industry event at the player when an odd wave begins: one stat changes once, for the rest
/// of the run, and a popup names the event. In the daily challenge both dice come from the run seed, so every player
/// of the day meets the same events on the same waves.
/// </summary>
public sealed class RandomEventSystem : Component
{
    public const float DefaultEventChance = 0.4f;

    // Mixed with the wave into the daily seed, so the chance and the pick draw from unrelated streams.
    public const int ChanceSeedStep = 1543;
    public const int PickSeedStep = 3571;

    // Cuts stop here: repeated setbacks in a long run must never stop or reverse the player.
    public const float MinSpeedMultiplier = 0.3f;
    public const float MinDamageMultiplier = 0.1f;
    public const float MinAttackSpeed = 0.2f;

    public const int PopupFontSize = 20;
    public static readonly Vector3 PopupOffset = new(0f, 3f, 0f);

    /// <summary>Chance, in [0, 1], that an odd wave brings an event.</summary>
    public float eventChance = DefaultEventChance;

    /// <summary>A designer pool; when it is empty the shipped events are used.</summary>
    public RandomEventData[]? eventPool;

    private RandomEventData[] _builtIn = Array.Empty<RandomEventData>();
    // PERF: each event's popup text, made at the start (again only for an event a designer has edited since), and
    // one generator re-seeded for the daily dice.
    private readonly Dictionary<RandomEventData, (string Name, string Description, string Text)> _popupTexts = new();
    private readonly RandomGenerator _dailyRandom = new(0);
    private PlayerStats? _playerStats;
    private bool _subscribed;

    /// <summary>An event was applied and announced, with the wave that brought it.</summary>
    public event Action<RandomEventData, int>? OnEventTriggered;

    /// <summary>The pool the next event is drawn from.</summary>
    /// <summary>The gold the last gold event actually moved (a loss stops at zero gold).</summary>
    public int LastGoldChange { get; private set; }

    public RandomEventData[] ActivePool => eventPool is { Length: > 0 } pool ? pool : _builtIn;

    public static RandomEventData Create(string name, string description, bool isPositive, RandomEventEffect effect,
        float value, Color color) => new()
    {
        eventName = name,
        description = description,
        isPositive = isPositive,
        effectType = effect,
        effectValue = value,
        popupColor = color,
    };

    /// <summary>The eight events the game ships with, in their fixed order.</summary>
    public static RandomEventData[] CreateDefaultEvents()
    {
        var good = RandomEventData.PositiveColor;
        var bad = RandomEventData.NegativeColor;
        return new[]
        {
            Create("开源社区助力", "开源社区贡献了训练数据！+30 XP", true, RandomEventEffect.AddXP, 30f, good),
            Create("Token价格暴跌", "行业Token价格暴跌！获得80金币", true, RandomEventEffect.AddGold, 80f, good),
            Create("推理加速", "推理引擎优化！攻速+0.3", true, RandomEventEffect.AddAttackSpeed, 0.3f, good),
            Create("显存回收", "回收了废弃模型的显存！HP恢复30", true, RandomEventEffect.Heal, 30f, good),
            Create("算力紧张", "GPU供应紧张！伤害降低10%", false, RandomEventEffect.ReduceDamage, 0.1f, bad),
            Create("API限流", "云服务商限流！移速降低10%", false, RandomEventEffect.ReduceSpeed, 0.1f, bad),
            Create("竞品降价", "竞品突然降价！行业均价波动", false, RandomEventEffect.NoEffect, 0f, bad),
            Create("数据泄露", "训练数据泄露！失去50金币", false, RandomEventEffect.AddGold, -50f, bad),
        };
    }

    /// <summary>The popup text of an event: its name in brackets over its description.</summary>
    public static string PopupText(RandomEventData evt) => "【" + evt.eventName + "】\n" + evt.description;

    protected override void OnCreate()
    {
        _playerStats = PlayerStats.Instance;
        if (eventPool is not { Length: > 0 }) _builtIn = RandomEventCatalog.Load();
    }

    protected override void OnStart()
    {
        foreach (var evt in ActivePool)
        {
            if (evt is not null) PopupTextOf(evt);
        }
    }

    protected override void OnEnable()
    {
        GameManager.OnWaveChanged += HandleWaveChanged;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        GameManager.OnWaveChanged -= HandleWaveChanged;
        _subscribed = false;
    }

    public void HandleWaveChanged(int wave)
    {
        if (wave <= 0 || wave % 2 == 0) return;
        var roll = TryDailySeed(out var seed)
            ? DailyRandom(unchecked(seed + wave * ChanceSeedStep)).Value
            : GameRandom.Value;
        if (roll < eventChance) TriggerRandomEvent(wave);
    }

    public void TriggerRandomEvent(int wave)
    {
        var stats = Stats;
        var pool = ActivePool;
        if (stats is null || pool.Length == 0) return;
        var index = TryDailySeed(out var seed)
            ? DailyRandom(unchecked(seed + wave * PickSeedStep)).Range(0, pool.Length)
            : GameRandom.Range(0, pool.Length);
        var evt = pool[index];
        if (evt is null) return;

        ApplyEvent(evt);
        // The name is shown even when a floor swallowed the cut, so the player learns what happened.
        GameManager.NotifyShowPopup(PopupTextOf(evt), stats.Position + PopupOffset, evt.popupColor, PopupFontSize);
        OnEventTriggered?.Invoke(evt, wave);
    }

    public void ApplyEvent(RandomEventData? evt)
    {
        var stats = Stats;
        if (stats is null || evt is null || !float.IsFinite(evt.effectValue)) return;
        var v = evt.effectValue;
        switch (evt.effectType)
        {
            case RandomEventEffect.AddXP:
                stats.AddXP(GameMath.RoundToInt(v));
                break;
            case RandomEventEffect.AddGold:
                var before = stats.Gold;
                stats.AddGold(GameMath.RoundToInt(v));
                LastGoldChange = stats.Gold - before;
                break;
            case RandomEventEffect.AddAttackSpeed:
                stats.AttackSpeed = Lowered(stats.AttackSpeed, stats.AttackSpeed + v, MinAttackSpeed);
                break;
            case RandomEventEffect.Heal:
                // A negative heal would take HP past the hit rules and their death check.
                var amount = GameMath.RoundToInt(v);
                if (amount > 0) stats.Heal(amount);
                break;
            case RandomEventEffect.ReduceDamage:
                stats.DamageMultiplier = Lowered(stats.DamageMultiplier, stats.DamageMultiplier - v, MinDamageMultiplier);
                break;
            case RandomEventEffect.ReduceSpeed:
                stats.SpeedMultiplier = Lowered(stats.SpeedMultiplier, stats.SpeedMultiplier - v, MinSpeedMultiplier);
                break;
        }
    }

    /// <summary>
    /// <paramref name="next"/>, but a cut stops at <paramref name="floor"/>; a value already below the floor (set
    /// by something else) is never raised by a cut.
    /// </summary>
    private static float Lowered(float current, float next, float floor) =>
        next >= current ? next : Math.Max(next, Math.Min(current, floor));

    private PlayerStats? Stats
    {
        get
        {
            if (_playerStats is { IsDestroyed: true }) _playerStats = null;
            return _playerStats ??= PlayerStats.Instance;
        }
    }

    private RandomGenerator DailyRandom(int seed)
    {
        _dailyRandom.InitState(seed);
        return _dailyRandom;
    }

    private string PopupTextOf(RandomEventData evt)
    {
        if (_popupTexts.TryGetValue(evt, out var made)
            && ReferenceEquals(made.Name, evt.eventName) && ReferenceEquals(made.Description, evt.description))
        {
            return made.Text;
        }
        var text = PopupText(evt);
        _popupTexts[evt] = (evt.eventName, evt.description, text);
        return text;
    }

    private static bool TryDailySeed(out int seed)
    {
        var definition = GameManager.Instance?.CurrentRunRules?.definition;
        seed = definition?.seed ?? 0;
        return definition is { mode: GameModeType.DailyChallenge };
    }
}
