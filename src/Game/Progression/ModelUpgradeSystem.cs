using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Coroutines;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Progression;

/// <summary>
/// Turns kills into progress and stages every model upgrade. Each defeated rival pays experience and gold, scaled
/// by a short kill chain; each upgrade the player stats announce is queued and played as a sequence in which the
/// rivals the stronger model has just pushed across the kill line are executed one after another.
/// </summary>
public sealed partial class ModelUpgradeSystem : Component, IUpdatable
{
    /// <summary>Seconds a counted kill keeps the chain alive.</summary>
    public const float ChainWindow = 2.25f;

    public const float GoldEffectInterval = 0.3f;
    public const float ExecutionGoldFactor = 1.5f;
    public const int ShieldedKillScoreBonus = 90;
    public const string MilestoneText = "{0}连斩! 奖励×{1:F2}";
    public const string BossRewardText = "+{0} XP +{1}金";
    public const int MilestoneFontSize = 26;
    public const int BossRewardFontSize = 22;
    public const float PopupLifeTime = 1.5f;

    public static readonly Color BigMilestoneColor = new(1f, 0.2f, 0.2f, 1f);
    public static readonly Color MilestoneColor = new(1f, 0.6f, 0.1f, 1f);
    public static readonly Color BossRewardColor = new(1f, 0.84f, 0f, 1f);
    private static readonly Vector3 MilestoneOffset = new(0f, 3f, 0f);

    private PlayerStats? _playerStats;
    private KillLineSystem? _killLine;
    private IFeatureSelectionScreen? _featureSelection;
    private IUpgradeAnimation? _upgradeAnimation;

    private static readonly Dictionary<int, string> MilestoneLines = new();
    private static readonly Dictionary<(int Xp, int Gold), string> BossRewardLines = new();
    private static readonly float[] ChainFactors = { 1f, 1.1f, 1.25f, 1.5f };

    // The run whose bosses' reward lines are made, and the list their ids are gathered in.
    private RunRules? _bossLinesRules;
    private readonly List<string> _reachableBosses = new();

    private readonly Queue<int> _pendingUpgrades = new();
    private bool _processingUpgrades;
    private int _chainCount;
    private float _chainTimer;
    private int _lastMilestone;
    private float _goldEffectTimer;
    private bool _subscribed;

    public ModelUpgradeSystem() =>
        _upgradeQueue = new KeptRoutine(this, () => UpgradeQueueRuns(UpgradeSequenceRuns(BenchmarkReplayRuns())));

    /// <summary>Raised for every defeated rival with what it paid, before the payment.</summary>
    public event System.Action<KillReward>? OnKillRewarded;

    /// <summary>Raised when the kill chain reaches a milestone, with the chain's count.</summary>
    public event System.Action<int>? OnChainMilestone;

    public int ChainCount => _chainCount;

    /// <summary>Seconds left before the chain lapses.</summary>
    public float ChainTimer => _chainTimer;

    /// <summary>True while queued upgrades are being played (or wait their turn).</summary>
    public bool IsProcessingUpgrades => _processingUpgrades;

    public int PendingUpgradeCount => _pendingUpgrades.Count;

    /// <summary>Reward factor of a chain: ×1.5 from 20 kills, ×1.25 from 10, ×1.1 from 5.</summary>
    public static float ChainMultiplier(int chain) => chain switch
    {
        >= 20 => 1.5f,
        >= 10 => 1.25f,
        >= 5 => 1.1f,
        _ => 1f,
    };

    /// <summary>The announcement of a chain of <paramref name="chain"/> kills; the same few counts recur, each made once.</summary>
    public static string MilestoneLine(int chain)
    {
        if (!MilestoneLines.TryGetValue(chain, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, MilestoneText, chain, ChainMultiplier(chain));
            MilestoneLines[chain] = text;
        }
        return text;
    }

    /// <summary>The popup of a boss's reward; each pair is made once, most of them when the run begins.</summary>
    public static string BossRewardLine(int xp, int gold)
    {
        if (!BossRewardLines.TryGetValue((xp, gold), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, BossRewardText, xp, gold);
            BossRewardLines[(xp, gold)] = text;
        }
        return text;
    }

    /// <summary>The milestone a chain has reached (5, 10, 20 or 40), 0 below five kills.</summary>
    public static int MilestoneFor(int chain) => chain switch
    {
        >= 40 => 40,
        >= 20 => 20,
        >= 10 => 10,
        >= 5 => 5,
        _ => 0,
    };

    protected override void OnStart()
    {
        _playerStats = PlayerStats.Instance ?? GameObject.FindFirst<PlayerStats>();
        _killLine = KillLineSystem.Instance;
        FindScreens();
        PrepareReplay();
        GoldEffect.Warm();
        _upgradeQueue.Warm();
        // Room for every upgrade of the run, so queueing one never grows the queue.
        _pendingUpgrades.EnsureCapacity(GameConfig.ModelVersionCount);
        // A chain crosses its milestones one kill at a time, so these are the lines it shows.
        for (var chain = 5; chain <= 40; chain *= 2) MilestoneLine(chain);
        for (var executed = 1; executed <= PreparedShockLines; executed++) VersionShockLine(executed);
    }

    protected override void OnEnable()
    {
        GameManager.OnEnemyDefeatedDetailed += HandleEnemyDefeated;
        GameManager.OnModelUpgraded += HandleModelUpgraded;
        _subscribed = true;
        // Disabling stopped the queue's routine; pick up whatever was still waiting.
        if (_pendingUpgrades.Count > 0 && !_processingUpgrades) _upgradeQueue.Start();
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        GameManager.OnEnemyDefeatedDetailed -= HandleEnemyDefeated;
        GameManager.OnModelUpgraded -= HandleModelUpgraded;
        _subscribed = false;
        _processingUpgrades = false;
    }

    public void Update()
    {
        if (GameManager.Instance?.Waves is { Rules: { } rules } waves && !ReferenceEquals(rules, _bossLinesRules))
        {
            PrepareBossLines(waves, rules);
        }
        var dt = Time.DeltaTime;
        if (_chainTimer > 0f)
        {
            _chainTimer -= dt;
            if (_chainTimer <= 0f)
            {
                _chainTimer = 0f;
                _chainCount = 0;
                _lastMilestone = 0;
            }
        }
        if (_goldEffectTimer > 0f) _goldEffectTimer -= dt;
    }

    /// <summary>Pays experience and gold for a defeated rival, keeps the kill chain and announces its milestones.</summary>
    public void HandleEnemyDefeated(EnemyDefeatedEvent e)
    {
        var stats = LivePlayer;
        if (stats is null || e.Enemy is not { IsDestroyed: false } obj) return;
        var enemy = obj.GetComponent<EnemyUnit>();
        var data = enemy?.data;
        if (enemy is null || data is null) return;

        var policy = e.RewardPolicy;
        if (policy.countCombo)
        {
            _chainCount++;
            _chainTimer = ChainWindow;
        }

        var m = ChainMultiplier(_chainCount);
        var xp = policy.grantExperience ? GameMath.RoundToInt(m * data.xpReward) : 0;
        var gold = policy.grantGold ? GameMath.RoundToInt(m * data.goldReward) : 0;
        var chained = gold;
        if (e.WasExecuted) gold = GameMath.RoundToInt(gold * ExecutionGoldFactor * (1f + stats.ExecutionGoldBonus));
        if (OnKillRewarded is { } rewarded)
        {
            var baseGold = policy.grantGold ? System.Math.Min(GameMath.RoundToInt(data.goldReward), chained) : 0;
            rewarded(new KillReward(xp, baseGold, chained - baseGold, gold - chained));
        }

        if (policy.countScore && !data.isBoss && enemy.HasEliteShield) GameManager.NotifyScoreBonus(ShieldedKillScoreBonus);

        var at = obj.Transform.Position;
        if (xp > 0) stats.AddXP(xp);
        if (gold > 0) stats.AddGold(gold);

        var milestone = MilestoneFor(_chainCount);
        if (milestone > 0 && policy.countCombo && _lastMilestone < milestone)
        {
            _lastMilestone = milestone;
            var text = MilestoneLine(_chainCount);
            var color = milestone >= 20 ? BigMilestoneColor : MilestoneColor;
            ShowPopup(stats.Position + MilestoneOffset, text, color, MilestoneFontSize);
            OnChainMilestone?.Invoke(_chainCount);
        }
        else if (data.isBoss && (xp > 0 || gold > 0))
        {
            ShowPopup(at, BossRewardLine(xp, gold), BossRewardColor, BossRewardFontSize);
        }

        if (gold > 0 && _goldEffectTimer <= 0f)
        {
            GoldEffect.Spawn(at, gold);
            _goldEffectTimer = GoldEffectInterval;
        }
    }

    // PERF: once a run's rules are known, the reward line of every boss it can bring, at each chain factor, for a
    // plain kill (the usual one); an executed boss's line is made when it falls.
    private void PrepareBossLines(WaveManager waves, RunRules rules)
    {
        _bossLinesRules = rules;
        _reachableBosses.Clear();
        waves.CollectReachableBosses(_reachableBosses);
        foreach (var id in _reachableBosses)
        {
            if (Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + id) is not { } data) continue;
            foreach (var m in ChainFactors)
            {
                BossRewardLine(GameMath.RoundToInt(m * data.xpReward), GameMath.RoundToInt(m * data.goldReward));
            }
        }
    }

    private PlayerStats? LivePlayer
    {
        get
        {
            if (_playerStats is { IsDestroyed: false }) return _playerStats;
            _playerStats = PlayerStats.Instance;
            return _playerStats;
        }
    }

    private static void ShowPopup(Vector3 at, string text, Color color, int fontSize)
        => DamagePopup.Create(at, text, color, fontSize, allowDuringModal: true, PopupLifeTime);
}
