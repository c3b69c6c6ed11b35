using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Combat;

/// <summary>
/// The scene's registry of living enemies. It keeps their kill states fresh (a new enemy at once, all of them
/// every 0.5 s while playing), hands out snapshots to skills and features, and reports which enemies a model
/// upgrade has just made executable. Dead entries are dropped lazily at each refresh, snapshot or capture.
/// </summary>
public sealed class KillLineSystem : Component, IUpdatable
{
    private static KillLineSystem? _instance;

    // PERF: room for the crowd at its cap and as many summoned and evolved rivals again (and their states before a
    // version shock), made with the registry.
    private readonly List<ICombatTarget> _activeEnemies = new(2 * GameConfig.MaxEnemies);
    private readonly List<ICombatTarget> _snapshotCache = new(2 * GameConfig.MaxEnemies);
    private readonly List<EnemyKillState> _previousStates = new(2 * GameConfig.MaxEnemies);
    private float _updateInterval = 0.5f;
    private float _timer;
    private IPlayerStats? _cachedPlayer;

    /// <summary>The live registry, or null.</summary>
    public static KillLineSystem? Instance => _instance is { IsDestroyed: false } k ? k : null;

    /// <summary>Seconds between refreshes while playing.</summary>
    public float UpdateInterval
    {
        get => _updateInterval;
        set => _updateInterval = value > 0f ? value : 0.5f;
    }

    /// <summary>Registered entries, dead ones included until the next clean-up.</summary>
    public int RegisteredCount => _activeEnemies.Count;

    /// <summary>Alive while its component exists and its object is active; anything else is dead here.</summary>
    public static bool IsAlive(ICombatTarget? enemy)
        => enemy is Component c && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    protected override void OnCreate()
    {
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Update()
    {
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        _timer += Time.DeltaTime;
        if (_timer < _updateInterval) return;
        _timer = 0f;
        UpdateAllEnemyStates();
    }

    /// <summary>Adds an enemy once and evaluates it at once when there is a player.</summary>
    public void RegisterEnemy(ICombatTarget? enemy)
    {
        if (enemy is null || _activeEnemies.Contains(enemy)) return;
        _activeEnemies.Add(enemy);
        var player = GetPlayer();
        if (player is not null) UpdateEnemyState(enemy, player);
    }

    public void UnregisterEnemy(ICombatTarget? enemy)
    {
        if (enemy is not null) _activeEnemies.Remove(enemy);
    }

    /// <summary>Re-evaluates every living enemy against the player's current figures; nothing without a player.</summary>
    public void UpdateAllEnemyStates()
    {
        var player = GetPlayer();
        if (player is null) return;
        DropDead();
        for (var i = 0; i < _activeEnemies.Count; i++) UpdateEnemyState(_activeEnemies[i], player);
    }

    public void ForceRefreshAll() => UpdateAllEnemyStates();

    /// <summary>
    /// The living enemies, copied into one shared list that the next call overwrites: iterate it at once, and do
    /// not call this again inside that loop.
    /// </summary>
    public List<ICombatTarget> GetActiveEnemies()
    {
        DropDead();
        _snapshotCache.Clear();
        _snapshotCache.AddRange(_activeEnemies);
        return _snapshotCache;
    }

    /// <summary>
    /// Re-evaluates every enemy with the player's current (upgraded) figures and returns those that crossed into
    /// <see cref="EnemyKillState.Killable"/>; bosses never count. Empty without a player.
    /// </summary>
    public VersionShockResult CaptureVersionShockTargets()
    {
        var crossed = new List<ICombatTarget>();
        CaptureVersionShockTargets(crossed);
        return new VersionShockResult(crossed.Count > 0 ? crossed : null);
    }

    /// <summary>As <see cref="CaptureVersionShockTargets()"/>, adding the rivals that crossed to
    /// <paramref name="crossed"/>; returns how many it added.</summary>
    public int CaptureVersionShockTargets(List<ICombatTarget> crossed)
    {
        var player = GetPlayer();
        if (player is null) return 0;
        DropDead();
        _previousStates.Clear();
        for (var i = 0; i < _activeEnemies.Count; i++) _previousStates.Add(_activeEnemies[i].KillState);

        var added = 0;
        for (var i = 0; i < _activeEnemies.Count; i++)
        {
            var enemy = _activeEnemies[i];
            UpdateEnemyState(enemy, player);
            if (!VersionShockRules.CrossedIntoKillable(_previousStates[i], enemy.KillState, enemy.IsBoss)) continue;
            crossed.Add(enemy);
            added++;
        }
        return added;
    }

    /// <summary>The player's stats: the cached ones while still live and active, else the first in the scene.</summary>
    public IPlayerStats? GetPlayer()
    {
        if (IsLivePlayer(_cachedPlayer)) return _cachedPlayer;
        _cachedPlayer = GameObject.FindFirst<IPlayerStats>();
        return _cachedPlayer;
    }

    /// <summary>Evaluates one enemy when both it and the player are live scene components.</summary>
    public static void UpdateEnemyState(ICombatTarget enemy, IPlayerStats player)
    {
        if (!IsLivePlayer(player) || !IsAlive(enemy)) return;
        enemy.UpdateKillState(player.PerformanceIndex, player.UsageCost);
    }

    private static bool IsLivePlayer(IPlayerStats? player)
        => player is Component c && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private void DropDead()
    {
        for (var i = _activeEnemies.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(_activeEnemies[i])) _activeEnemies.RemoveAt(i);
        }
    }
}
