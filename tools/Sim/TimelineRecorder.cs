using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;

namespace Nimbrel.Sim;

/// <summary>Writes down, in order, every event of one run that the simulator reports.</summary>
public sealed class TimelineRecorder : IDisposable
{
    // More events than any one frame raises; Reserve keeps this much room free.
    private const int FrameHeadroom = 4096;

    private readonly List<TimelineEvent> _events = new(2 * FrameHeadroom);
    private readonly WaveManager? _waves;
    private readonly PlayerStats? _player;
    private string _lastRequestedBoss = string.Empty;

    public TimelineRecorder(WaveManager? waves, PlayerStats? player)
    {
        _waves = waves;
        _player = player;
        GameManager.OnStateChanged += OnState;
        GameManager.OnChapterChanged += OnChapter;
        GameManager.OnWaveChanged += OnWave;
        GameManager.OnShowPopup += OnPopup;
        NimbrelGame.Combat.DamagePopup.Dropped += OnPopupDropped;
        GameManager.OnRunFinalized += OnFinalized;
        if (_waves is not null)
        {
            _waves.OnBossRequested += OnBossRequested;
            _waves.OnBossSpawned += OnBossSpawned;
            _waves.OnBossDefeated += OnBossDefeated;
        }
        if (_player is not null) _player.OnLevelUp += OnLevelUp;
    }

    public IReadOnlyList<TimelineEvent> Events => _events;

    private float Now => _waves?.GameTimer ?? 0f;

    /// <summary>Grows the storage, between frames, while less than a frame's worth of room is left.</summary>
    public void Reserve()
    {
        if (_events.Capacity - _events.Count < FrameHeadroom) _events.Capacity = 2 * (_events.Count + FrameHeadroom);
    }

    /// <summary>Adds an event raised elsewhere, stamped with the run time now.</summary>
    public void Record(TimelineEvent e) => _events.Add(e with { Time = Now });

    /// <summary>Writes down one event at the current run time (for the simulator's other collectors too).</summary>
    public void Add(string kind, string? text, int number = 0) => _events.Add(new TimelineEvent(Now, kind, text, number));

    /// <summary>Adds an event of another collector at the current run time, in order with the recorder's own.</summary>
    public void Record(string kind, string? text, int number = 0) => Add(kind, text, number);

    // PERF: an enum's ToString makes a new string every call; each state's name is made once.
    private static readonly Dictionary<GameState, string> StateNames = NamesOf();

    private static Dictionary<GameState, string> NamesOf()
    {
        var names = new Dictionary<GameState, string>();
        foreach (var state in Enum.GetValues<GameState>()) names[state] = state.ToString();
        return names;
    }

    private void OnState(GameState state) =>
        Add(TimelineEvent.State, StateNames.TryGetValue(state, out var name) ? name : state.ToString());

    private void OnChapter(int chapter) => Add(TimelineEvent.Chapter, null, chapter);

    private void OnWave(int wave) => Add(TimelineEvent.Wave, null, wave);

    private void OnPopup(string text, Vector3 position, Color color, int fontSize) => Add(TimelineEvent.Popup, text);

    private void OnPopupDropped(string text) => Add(TimelineEvent.PopupDropped, text);

    private void OnBossRequested(string bossId)
    {
        _lastRequestedBoss = bossId ?? string.Empty;
        Add(TimelineEvent.BossRequested, _lastRequestedBoss);
    }

    // The spawner collects a request before it reports the boss, so the wave manager no longer knows the id by
    // then; at most one boss is pending or alive, so the one spawned is the one last requested.
    private void OnBossSpawned(string bossId) =>
        Add(TimelineEvent.BossSpawned, string.IsNullOrEmpty(bossId) ? _lastRequestedBoss : bossId);

    private void OnBossDefeated(string bossId) => Add(TimelineEvent.BossDefeated, bossId ?? string.Empty);

    private void OnLevelUp(int level) => Add(TimelineEvent.LevelUp, null, level);

    private void OnFinalized(RunResult result) =>
        _events.Add(new TimelineEvent(Now, TimelineEvent.RunCompleted, null, 0, result.victory, result.trueEnding));

    public void Dispose()
    {
        GameManager.OnStateChanged -= OnState;
        GameManager.OnChapterChanged -= OnChapter;
        GameManager.OnWaveChanged -= OnWave;
        GameManager.OnShowPopup -= OnPopup;
        NimbrelGame.Combat.DamagePopup.Dropped -= OnPopupDropped;
        GameManager.OnRunFinalized -= OnFinalized;
        if (_waves is not null)
        {
            _waves.OnBossRequested -= OnBossRequested;
            _waves.OnBossSpawned -= OnBossSpawned;
            _waves.OnBossDefeated -= OnBossDefeated;
        }
        if (_player is not null) _player.OnLevelUp -= OnLevelUp;
    }
}
