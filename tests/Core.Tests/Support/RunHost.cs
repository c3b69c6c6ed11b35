using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.PlatformSdk;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.Tests.Support;

/// <summary>
/// A "GameScene" holding only the game manager (and the wave manager it adds), started from a stored mode and
/// difficulty with a pinned clock. It records what the hub raises and stands in for the spawner and the boss
/// encounter: <see cref="SpawnPendingBoss"/>, <see cref="KillBoss"/>.
/// </summary>
internal sealed class RunHost : IDisposable
{
    public const long TickCount = 0x4D2; // 1234: the run seed of every mode but the daily challenge

    private readonly IDisposable _clock;

    private RunHost(GameModeType mode, DifficultyType difficulty, DateTime utcNow, Action<PreferenceStore>? preferences)
    {
        _clock = Clock.Override(utcNow, TickCount);
        PlatformServices.Leaderboards = Leaderboard;
        Subscribe();
        Host = TestHost.Start(
            _ =>
            {
                Prefs.SetInt(GameManager.SelectedModeKey, (int)mode);
                Prefs.SetInt(GameManager.SelectedDifficultyKey, (int)difficulty);
                preferences?.Invoke(Prefs.Current);
                var manager = new GameObject("GameManager").AddComponent<GameManager>();
                manager.Waves!.OnBossRequested += BossRequests.Add;
            },
            sceneName: GameConfig.SceneGameScene);
        Host.Frames(); // the manager starts the run before its first frame
    }

    public TestHost Host { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no game manager");

    public WaveManager Waves => Manager.Waves ?? throw new InvalidOperationException("no wave manager");

    public PreferenceStore Preferences => Host.Preferences;

    public RecordingLeaderboard Leaderboard { get; } = new();

    public List<string> Popups { get; } = new();

    public List<(string Text, Vector3 Position, Color Color, int Size)> PopupDetails { get; } = new();

    public List<int> ChapterEvents { get; } = new();

    public List<int> WaveEvents { get; } = new();

    public List<int> StoryVersions { get; } = new();

    public List<float> Intermissions { get; } = new();

    public List<GameState> States { get; } = new();

    public List<RunResult> Finalized { get; } = new();

    public List<string> BossRequests { get; } = new();

    public int BonusFeatureRequests { get; private set; }

    public int PlayerDeaths { get; private set; }

    public static RunHost Start(
        GameModeType mode,
        DifficultyType difficulty = DifficultyType.Normal,
        Action<PreferenceStore>? preferences = null,
        DateTime? utcNow = null)
    {
        return new RunHost(mode, difficulty, utcNow ?? new DateTime(2026, 12, 23, 4, 0, 0, DateTimeKind.Utc), preferences);
    }

    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>Runs frames until a boss is pending; false if none came within <paramref name="maxSeconds"/>.</summary>
    public bool UntilBossPending(float maxSeconds) => Host.Until(() => Waves.PendingBossId is not null, maxSeconds);

    /// <summary>What the spawner does with a pending boss; returns its id.</summary>
    public string SpawnPendingBoss()
    {
        if (!Waves.TryConsumeBossRequest(out var id)) throw new InvalidOperationException("no boss pending");
        Waves.NotifyBossSpawned();
        return id;
    }

    /// <summary>What a boss's death reports: the kill, the encounter's statistics, then the wave manager.</summary>
    public void KillBoss(string bossId, int shieldBreaks = 0)
    {
        GameManager.NotifyEnemyKilled(new GameObject(bossId), false);
        GameManager.NotifyBossDefeated(bossId, shieldBreaks, 0, 0f);
        Waves.NotifyBossDiedWithId(bossId);
    }

    /// <summary>Spawns the pending boss, lets it live <paramref name="fightSeconds"/> and kills it; returns its id.</summary>
    public string FightPendingBoss(float fightSeconds = 1f)
    {
        var id = SpawnPendingBoss();
        Seconds(fightSeconds);
        KillBoss(id);
        return id;
    }

    public void Dispose()
    {
        Unsubscribe();
        Host.Dispose();
        PlatformServices.Leaderboards = null!;
        _clock.Dispose();
    }

    private void Subscribe()
    {
        GameManager.OnShowPopup += OnPopup;
        GameManager.OnChapterChanged += ChapterEvents.Add;
        GameManager.OnWaveChanged += WaveEvents.Add;
        GameManager.OnStoryVersionRequested += StoryVersions.Add;
        GameManager.OnRunIntermission += Intermissions.Add;
        GameManager.OnBonusFeatureRequested += OnBonusFeature;
        GameManager.OnStateChanged += States.Add;
        GameManager.OnRunFinalized += Finalized.Add;
        GameManager.OnPlayerDeath += OnPlayerDeath;
    }

    private void Unsubscribe()
    {
        GameManager.OnShowPopup -= OnPopup;
        GameManager.OnChapterChanged -= ChapterEvents.Add;
        GameManager.OnWaveChanged -= WaveEvents.Add;
        GameManager.OnStoryVersionRequested -= StoryVersions.Add;
        GameManager.OnRunIntermission -= Intermissions.Add;
        GameManager.OnBonusFeatureRequested -= OnBonusFeature;
        GameManager.OnStateChanged -= States.Add;
        GameManager.OnRunFinalized -= Finalized.Add;
        GameManager.OnPlayerDeath -= OnPlayerDeath;
    }

    private void OnPopup(string text, Vector3 position, Color color, int size)
    {
        Popups.Add(text);
        PopupDetails.Add((text, position, color, size));
    }

    private void OnBonusFeature() => BonusFeatureRequests++;

    private void OnPlayerDeath() => PlayerDeaths++;
}
