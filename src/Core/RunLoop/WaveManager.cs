using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

/// <summary>
/// Paces a run: run time, 45-second waves, chapters, when a boss is due and which one, and what its death means
/// in each mode. Lives on the game manager's object, which resets it at run start and ticks it in live states.
/// </summary>
public sealed partial class WaveManager : Component
{
    public const float WaveDuration = 45f;
    public const float TimedBossSeconds = 360f;
    public const float IntermissionSeconds = 10f;
    public const float IntermissionHeal = 0.2f;
    public const int BossRushLength = 10;

    private const int WavesPerChapter = 2;
    private const int EndlessWavesPerChapter = 5;
    private const int EndlessBossEvery = 5;
    private const int StoryLastWave = 9;

    private bool _bossAlive;
    private bool _timedBossRequested;
    // Summed in double: float sums of 1/60 s frames fall short of 45 s and every wave came a frame late.
    private double _waveSeconds;
    private double _runSeconds;
    private double _intermissionTimer;
    private double _bossStartTime;
    private (bool Victory, bool TrueEnding)? _heldCompletion;

    public int CurrentChapter { get; private set; }

    public int CurrentWave { get; private set; }

    /// <summary>Seconds into the current wave; stands still during boss fights.</summary>
    public float WaveTimer
    {
        get => (float)_waveSeconds;
        private set => _waveSeconds = value;
    }

    /// <summary>Seconds of the run, counted in every phase but the completed one.</summary>
    public float GameTimer => (float)_runSeconds;

    public WavePhase Phase { get; private set; } = WavePhase.Intro;

    public RunRules? Rules { get; private set; }

    /// <summary>A boss requested but not yet collected by the spawner; null when none.</summary>
    public string? PendingBossId { get; private set; }

    public event Action<int>? OnChapterChanged;

    public event Action<int>? OnWaveChanged;

    public event Action<string, Vector3, Color, int>? OnShowPopup;

    /// <summary>A boss died; its id, or "" when the reporter did not name it.</summary>
    public event Action<string>? OnBossDefeated;

    public event Action<string>? OnBossRequested;

    /// <summary>The spawner created the requested boss; its id, or "" when none was pending.</summary>
    public event Action<string>? OnBossSpawned;

    public event Action? OnRunCompleted;

    private GameModeType Mode => Rules?.definition.mode ?? GameModeType.Story;

    /// <summary>Starts a run with the game manager's rules (or fresh ones without them).</summary>
    public void Reset()
    {
        var gm = GameManager.Instance;
        Rules = gm?.CurrentRunRules
            ?? RunRules.Resolve(gm?.CurrentMode ?? GameModeType.Story, gm?.CurrentDifficulty ?? DifficultyType.Normal);

        PendingBossId = null;
        _waveSeconds = _runSeconds = 0.0;
        CurrentChapter = CurrentWave = 0;
        _bossAlive = _timedBossRequested = false;
        _intermissionTimer = 0.0;
        _bossStartTime = 0.0;
        _heldCompletion = null;
        Phase = WavePhase.Combat;
        PrepareAnnouncements();

        OnChapterChanged?.Invoke(0);
        ShowChapterAnnouncement();
        OnWaveChanged?.Invoke(0);
        ShowWaveAnnouncement();

        if (Mode == GameModeType.BossRush) RequestBoss(GetBossRushId(0));
        else if (Rules.definition.modifiers.Length > 0) ShowModifierAnnouncement();
    }

    /// <summary>Advances by one frame of scaled time.</summary>
    public void Tick()
    {
        if (Phase == WavePhase.RunCompleted) return;
        if (_heldCompletion is { } held)
        {
            // Ticks run only in live states, so the revive has cleared the defeat by now.
            _heldCompletion = null;
            CompleteRun(held.Victory, held.TrueEnding);
            return;
        }
        var dt = Time.DeltaTime;
        _runSeconds += dt;
        if (Phase == WavePhase.BossCombat) return;
        if (Phase == WavePhase.Intermission)
        {
            _intermissionTimer -= dt;
            if (_intermissionTimer <= 0.0) RequestBoss(GetBossRushId(CurrentWave));
            return;
        }

        _waveSeconds += dt;
        switch (Mode)
        {
            case GameModeType.DailyChallenge:
            case GameModeType.Challenge:
                if (!_timedBossRequested && _runSeconds >= TimedBossSeconds)
                {
                    _timedBossRequested = true;
                    RequestBoss(GetSeededBossId());
                }
                else if (_waveSeconds >= WaveDuration)
                {
                    AdvanceWave();
                }
                break;
            case GameModeType.BossRush:
                break;
            case GameModeType.Endless:
                if (_waveSeconds < WaveDuration) break;
                AdvanceWave();
                if (CurrentWave >= 1 && CurrentWave % EndlessBossEvery == 0)
                {
                    RequestBoss(GetEndlessBossId(CurrentWave / EndlessBossEvery - 1));
                }
                break;
            default:
                if (_waveSeconds < WaveDuration) break;
                if (CurrentWave % 2 == 1) RequestBoss(GetStoryBossId(CurrentChapter));
                else AdvanceWave();
                break;
        }
    }

    /// <summary>Hands the pending boss to the spawner, once.</summary>
    public bool TryConsumeBossRequest(out string bossId)
    {
        if (string.IsNullOrEmpty(PendingBossId))
        {
            bossId = string.Empty;
            return false;
        }
        bossId = PendingBossId;
        PendingBossId = null;
        return true;
    }

    /// <summary>The spawner created the requested boss: its fight starts now.</summary>
    public void NotifyBossSpawned()
    {
        var id = PendingBossId ?? string.Empty;
        PendingBossId = null;
        _bossAlive = true;
        Phase = WavePhase.BossCombat;
        _bossStartTime = _runSeconds;
        OnBossSpawned?.Invoke(id);
    }

    private void RequestBoss(string bossId)
    {
        if (string.IsNullOrEmpty(bossId) || _bossAlive || !string.IsNullOrEmpty(PendingBossId)) return;
        WaveTimer = 0f;
        PendingBossId = bossId;
        Phase = WavePhase.BossCombat;
        OnBossRequested?.Invoke(bossId);
        ShowBossAnnouncement(bossId);
    }

    private void AdvanceWave()
    {
        CurrentWave++;
        WaveTimer = 0f;
        if (Mode == GameModeType.Story && CurrentWave > StoryLastWave)
        {
            CurrentWave = StoryLastWave;
            RequestBoss(StoryFinalePenultimateBoss);
            return;
        }

        var chapter = CurrentWave / (Mode == GameModeType.Endless ? EndlessWavesPerChapter : WavesPerChapter);
        if (chapter != CurrentChapter)
        {
            CurrentChapter = chapter;
            OnChapterChanged?.Invoke(chapter);
            ShowChapterAnnouncement();
        }

        Phase = WavePhase.Combat;
        OnWaveChanged?.Invoke(CurrentWave);
        ShowWaveAnnouncement();

        if (Mode == GameModeType.Endless && CurrentWave >= 1 && CurrentWave % 2 == 0)
        {
            GameManager.NotifyBonusFeatureRequested();
        }
    }

    private void CompleteRun(bool victory, bool trueEnding)
    {
        var gm = GameManager.Instance;
        if (gm?.CurrentRunResult is not null)
        {
            // The player died earlier in this frame and the run ended in defeat. Completing here would leave a
            // revived run with no clock and no way to end; hold the ending for the first frame after a revive.
            _heldCompletion = (victory, trueEnding);
            return;
        }
        Phase = WavePhase.RunCompleted;
        OnRunCompleted?.Invoke();
        gm?.CompleteRun(victory, trueEnding);
    }
}
