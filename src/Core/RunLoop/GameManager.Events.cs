/*
 * Connects gameplay code to listeners through static events. Each public event passes its
 * subscriptions to a private HubEvent, and a Notify method, or a private Raise or Forward method,
 * raises that same hub. Several Notify methods also update the run totals of the live manager;
 * these skip the totals when there is none, while the ones that have an event still raise it.
 * Where a method does both, the totals change first, so listeners see a run that already includes
 * what they are told about. The score bonus, combo, fable boss and boss defeat methods only record
 * and raise nothing.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

// The game's message hub: producers call a Notify operation, consumers subscribe while they are enabled.
public sealed partial class GameManager
{
    /// <summary>
    /// One hub backs each public event and is named after it through nameof, so renaming an event
    /// carries its hub's name along. The hubs are static: subscriptions belong to the class and not
    /// to one manager instance.
    /// </summary>
    private static readonly HubEvent<GameState> _stateChanged = new(nameof(OnStateChanged));
    private static readonly HubEvent<int> _chapterChanged = new(nameof(OnChapterChanged));
    private static readonly HubEvent<int> _waveChanged = new(nameof(OnWaveChanged));
    private static readonly HubEvent<GameObject> _enemyKilled = new(nameof(OnEnemyKilled));
    private static readonly HubEvent<GameObject> _enemyExecuted = new(nameof(OnEnemyExecuted));
    private static readonly HubEvent<EnemyDefeatedEvent> _enemyDefeatedDetailed = new(nameof(OnEnemyDefeatedDetailed));
    private static readonly HubEvent<CombatDamageEvent> _combatDamage = new(nameof(OnCombatDamage));
    private static readonly HubEvent _playerDeath = new(nameof(OnPlayerDeath));
    private static readonly HubEvent<string, Vector3, Color, int> _showPopup = new(nameof(OnShowPopup));
    private static readonly HubEvent<int> _modelUpgraded = new(nameof(OnModelUpgraded));
    private static readonly HubEvent<float> _priceChanged = new(nameof(OnPriceChanged));
    private static readonly HubEvent<int> _storyVersionRequested = new(nameof(OnStoryVersionRequested));
    private static readonly HubEvent<float> _runIntermission = new(nameof(OnRunIntermission));
    private static readonly HubEvent _bonusFeatureRequested = new(nameof(OnBonusFeatureRequested));
    private static readonly HubEvent<RunResult> _runFinalized = new(nameof(OnRunFinalized));
    private static readonly HubEvent _shopOpened = new(nameof(OnShopOpened));
    private static readonly HubEvent _shopPurchased = new(nameof(OnShopPurchased));
    private static readonly HubEvent<string, int> _achievementUnlocked = new(nameof(OnAchievementUnlocked));

    /// <summary>
    /// Only this class can raise it, through the private RaiseStateChanged.
    /// </summary>
    public static event Action<GameState>? OnStateChanged { add => _stateChanged.Add(value); remove => _stateChanged.Remove(value); }

    /// <summary>Chapter (0-based), forwarded from the wave manager.</summary>
    public static event Action<int>? OnChapterChanged { add => _chapterChanged.Add(value); remove => _chapterChanged.Remove(value); }

    /// <summary>Wave (0-based), forwarded from the wave manager.</summary>
    public static event Action<int>? OnWaveChanged { add => _waveChanged.Add(value); remove => _waveChanged.Remove(value); }

    /// <summary>Every enemy the player killed (its scene object).</summary>
    public static event Action<GameObject>? OnEnemyKilled { add => _enemyKilled.Add(value); remove => _enemyKilled.Remove(value); }

    /// <summary>Executions only.</summary>
    public static event Action<GameObject>? OnEnemyExecuted { add => _enemyExecuted.Add(value); remove => _enemyExecuted.Remove(value); }

    /// <summary>
    /// Raised before the two simpler kill events, and also for kills whose reward policy keeps them
    /// out of the score; listeners that reward kills can read the policy from the event.
    /// </summary>
    public static event Action<EnemyDefeatedEvent>? OnEnemyDefeatedDetailed { add => _enemyDefeatedDetailed.Add(value); remove => _enemyDefeatedDetailed.Remove(value); }

    public static event Action<CombatDamageEvent>? OnCombatDamage { add => _combatDamage.Add(value); remove => _combatDamage.Remove(value); }

    /// <summary>
    /// Raised after the live run has been completed, so handlers must not expect a run still in
    /// progress.
    /// </summary>
    public static event Action? OnPlayerDeath { add => _playerDeath.Add(value); remove => _playerDeath.Remove(value); }

    /// <summary>An announcement: text, world position, RGBA colour, font size.</summary>
    public static event Action<string, Vector3, Color, int>? OnShowPopup { add => _showPopup.Add(value); remove => _showPopup.Remove(value); }

    /// <summary>The new model level.</summary>
    public static event Action<int>? OnModelUpgraded { add => _modelUpgraded.Add(value); remove => _modelUpgraded.Remove(value); }

    /// <summary>The new numeric price.</summary>
    public static event Action<float>? OnPriceChanged { add => _priceChanged.Add(value); remove => _priceChanged.Remove(value); }

    /// <summary>The model level the story grants.</summary>
    public static event Action<int>? OnStoryVersionRequested { add => _storyVersionRequested.Add(value); remove => _storyVersionRequested.Remove(value); }

    /// <summary>The fraction of max HP the intermission heals.</summary>
    public static event Action<float>? OnRunIntermission { add => _runIntermission.Add(value); remove => _runIntermission.Remove(value); }

    public static event Action? OnBonusFeatureRequested { add => _bonusFeatureRequested.Add(value); remove => _bonusFeatureRequested.Remove(value); }

    public static event Action<RunResult>? OnRunFinalized { add => _runFinalized.Add(value); remove => _runFinalized.Remove(value); }

    public static event Action? OnShopOpened { add => _shopOpened.Add(value); remove => _shopOpened.Remove(value); }

    public static event Action? OnShopPurchased { add => _shopPurchased.Add(value); remove => _shopPurchased.Remove(value); }

    /// <summary>Achievement name and gold reward.</summary>
    public static event Action<string, int>? OnAchievementUnlocked { add => _achievementUnlocked.Add(value); remove => _achievementUnlocked.Remove(value); }

    /// <summary>Shorthand for a <see cref="ExecutionSource.NormalCombat"/> kill with the normal reward policy.</summary>
    public static void NotifyEnemyKilled(GameObject enemy, bool wasExecuted) =>
        NotifyEnemyKilled(enemy, wasExecuted, ExecutionSource.NormalCombat, ExecutionRewardPolicy.Normal);

    /// <summary>Called once by an enemy the player killed, when it dies.</summary>
    public static void NotifyEnemyKilled(GameObject enemy, bool wasExecuted, ExecutionSource source, ExecutionRewardPolicy rewardPolicy)
    {
        // The policy governs only the totals: a kill with countScore false leaves them alone but
        // is still announced by the events below.
        if (LiveInstance is { } gm && rewardPolicy.countScore)
        {
            gm.TotalKills++;
            if (wasExecuted) gm.TotalKillExecutions++;
            // An execution earns ExecutionScore in place of KillScore, not on top of it, although
            // it counts in both TotalKills and TotalKillExecutions.
            gm._runBaseScore += wasExecuted ? ExecutionScore : KillScore;
        }
        // The event value is built only when somebody listens, which spares the work on ordinary
        // kills.
        if (_enemyDefeatedDetailed.HasSubscribers)
        {
            _enemyDefeatedDetailed.Raise(new EnemyDefeatedEvent(enemy, wasExecuted, source, rewardPolicy));
        }
        // An execution raises both events, the general one first, so a listener subscribed to both
        // handles the same enemy twice.
        _enemyKilled.Raise(enemy);
        if (wasExecuted) _enemyExecuted.Raise(enemy);
    }

    public static void NotifyCombatDamage(CombatDamageEvent damage) => _combatDamage.Raise(damage);

    /// <summary>The player reached 0 HP: the run completes as a defeat before the event is raised.</summary>
    public static void NotifyPlayerDeath()
    {
        // With no live manager there is no run to complete, yet the death is still announced.
        LiveInstance?.CompleteRun(false, false);
        _playerDeath.Raise();
    }

    /// <summary>
    /// Null text becomes empty, so handlers need no null check. Unlike ForwardPopup, this leaves
    /// IsAnnouncing untouched, which is how a listener tells fight texts from announcements.
    /// </summary>
    public static void NotifyShowPopup(string text, Vector3 position, Color color, int fontSize) =>
        _showPopup.Raise(text ?? string.Empty, position, color, fontSize);

    public static void NotifyModelUpgraded(int level) => _modelUpgraded.Raise(level);

    public static void NotifyPriceChanged(float price) => _priceChanged.Raise(price);

    public static void NotifyStoryVersionRequested(int targetLevel) => _storyVersionRequested.Raise(targetLevel);

    public static void NotifyRunIntermission(float healFraction) => _runIntermission.Raise(healFraction);

    public static void NotifyBonusFeatureRequested() => _bonusFeatureRequested.Raise();

    public static void NotifyShopOpened() => _shopOpened.Raise();

    public static void NotifyShopPurchased() => _shopPurchased.Raise();

    /// <summary>
    /// A null name reaches the handlers as an empty string.
    /// </summary>
    public static void NotifyAchievementUnlocked(string name, int goldReward) => _achievementUnlocked.Raise(name ?? string.Empty, goldReward);

    /// <summary>Adds bonus points to the run's base score; negative bonuses add nothing.</summary>
    public static void NotifyScoreBonus(int points)
    {
        // Without a live manager the points are dropped, not held for a later run.
        if (LiveInstance is { } gm) gm._runBaseScore += Math.Max(points, 0);
    }

    public static void NotifyComboPeak(int combo)
    {
        // Keeps the run's highest value, so callers may report every combo: 12, 30, then 18 leaves
        // 30.
        if (LiveInstance is { } gm) gm._highestCombo = Math.Max(gm._highestCombo, combo);
    }

    public static void NotifyFableBossMet()
    {
        // Sets a flag, so repeated calls in one run change nothing further.
        if (LiveInstance is { } gm) gm.MetFableBossThisRun = true;
    }

    public static void NotifyBossDefeated(string bossId, int fableShieldBreaks, int fableRefillInterrupts, float fableOutputUptime)
    {
        if (LiveInstance is not { } gm) return;
        // Clamped once and used twice, so a negative count can lower neither the break total nor
        // the score.
        var breaks = Math.Max(fableShieldBreaks, 0);
        gm.TotalBossKills++;
        gm._fableShieldBreaks += breaks;
        gm._fableRefillInterrupts += Math.Max(fableRefillInterrupts, 0);
        // Uptime keeps the best single boss instead of adding up like the counters around it: 0.4
        // followed by 0.25 stays 0.4.
        gm._fableOutputUptime = Math.Max(gm._fableOutputUptime, fableOutputUptime);
        // Three breaks add BossScore plus three times ShieldBreakScore; zero or negative breaks
        // add BossScore alone.
        gm._runBaseScore += BossScore + ShieldBreakScore * breaks;
    }

    private static void RaiseStateChanged(GameState state) => _stateChanged.Raise(state);

    private static void RaiseRunFinalized(RunResult result) => _runFinalized.Raise(result);

    private static void ForwardChapter(int chapter) => _chapterChanged.Raise(chapter);

    private static void ForwardWave(int wave) => _waveChanged.Raise(wave);

    /// <summary>
    /// True while the hub passes on one of the wave manager's announcements (chapter, wave, boss, modifiers), so a
    /// listener can show them one after another instead of among the fight's texts.
    /// </summary>
    public static bool IsAnnouncing { get; private set; }

    /// <summary>
    /// The flag holds only for the duration of the raise, so a listener that queues popups must
    /// read IsAnnouncing inside its handler and remember the answer; read later, it is false again.
    /// </summary>
    private static void ForwardPopup(string text, Vector3 position, Color color, int fontSize)
    {
        IsAnnouncing = true;
        try
        {
            _showPopup.Raise(text, position, color, fontSize);
        }
        finally
        {
            // Reset in a finally block because an exception escaping the raise would otherwise
            // leave the flag on, and later fight texts would pass for announcements.
            IsAnnouncing = false;
        }
    }
}
