using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;

namespace NimbrelGame.Tests.Support;

/// <summary>
/// The real "GameScene" on the headless host through the simulator's session, with in-memory preferences and
/// the built-in tables (no shipped data asset can move the numbers under a test). The scene's spawner is switched
/// off: these runs are about the run's rules, so the test plays the spawner's and the boss's part itself.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _logSink;

    private GameRun(SimSession session, PreferenceStore preferences)
    {
        Session = session;
        Preferences = preferences;
        _logSink = Log.AddSink(e => _logs.Add(e));
    }

    public SimSession Session { get; }

    public PreferenceStore Preferences { get; }

    public GameManager Manager => Session.Manager ?? throw new InvalidOperationException("no game manager");

    public WaveManager Waves => Session.Waves ?? throw new InvalidOperationException("no wave manager");

    public PlayerStats Player => Session.Player ?? throw new InvalidOperationException("no player");

    public IReadOnlyList<TimelineEvent> Timeline => Session.Timeline;

    public IReadOnlyList<LogEntry> Logs => _logs;

    public static GameRun Start(GameModeType mode, DifficultyType difficulty = DifficultyType.Normal, int seed = 12345,
        DateOnly? date = null, PreferenceStore? preferences = null)
    {
        Resources.Use(ResourceStore.FromDictionary(new Dictionary<string, string>()));
        GameConfig.ReloadData();
        preferences ??= PreferenceStore.InMemory();
        // No hands on the skill keys: the judgment's hit-stop would hold the run's clock under the rules' timings.
        var options = new SimOptions { Mode = mode, Difficulty = difficulty, Seed = seed, Date = date, Skills = false };
        var session = new SimSession(options, preferences,
            static () => GameObject.FindFirst<EnemySpawner>()?.GameObject.SetActive(false));
        return new GameRun(session, preferences);
    }

    public void Seconds(double seconds) => Session.Step((int)Math.Round(seconds / SimSession.FrameSeconds));

    /// <summary>Runs until the run time reaches <paramref name="gameSeconds"/>.</summary>
    public void UntilGameTime(float gameSeconds) =>
        Session.RunUntil(() => Waves.GameTimer >= gameSeconds, gameSeconds + 5);

    /// <summary>What the spawner does with a pending boss: collect it and report it spawned.</summary>
    public string SpawnPendingBoss()
    {
        if (!Waves.TryConsumeBossRequest(out var id)) throw new InvalidOperationException("no boss pending");
        Waves.NotifyBossSpawned();
        return id;
    }

    /// <summary>What a boss encounter reports when its boss dies.</summary>
    public void KillBoss(string bossId)
    {
        GameManager.NotifyBossDefeated(bossId, 0, 0, 0f);
        Waves.NotifyBossDiedWithId(bossId);
    }

    /// <summary>An enemy the player killed.</summary>
    public void ReportKill(bool executed)
    {
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        GameManager.NotifyEnemyKilled(enemy, executed);
        GameObject.Destroy(enemy);
    }

    public void Dispose()
    {
        _logSink.Dispose();
        Session.Dispose();
        Resources.Use(null);
        GameConfig.ReloadData();
    }
}
