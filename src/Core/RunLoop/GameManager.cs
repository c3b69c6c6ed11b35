using System;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Storage;
using Nimbrel.PlatformSdk;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Core.RunLoop;

/// <summary>
/// The run controller: game state and its time scale, run start, kill and score counting, run completion,
/// best scores and the revive bookkeeping. One per scene, reached through <see cref="Instance"/>.
/// </summary>
public sealed partial class GameManager : Component, IUpdatable
{
    public const string ReviveFreeUsedKey = "revive_free_used";
    public const string SelectedModeKey = "selected_mode";
    public const string SelectedDifficultyKey = "selected_difficulty";
    public const string ProgressVersionKey = "progress_version";

    private const int KillScore = 10;
    private const int ExecutionScore = 20;
    private const int BossScore = 990;
    private const int ShieldBreakScore = 250;
    private const int ComboScore = 5;

    private static GameManager? _instance;

    private WaveManager? _waveManager;
    private bool _isDuplicate;
    private int _runBaseScore;
    private int _highestCombo;
    private int _fableShieldBreaks;
    private int _fableRefillInterrupts;
    private float _fableOutputUptime;

    /// <summary>The live game manager, or null; one whose object was destroyed counts as absent.</summary>
    public static GameManager? Instance => LiveInstance;

    private static GameManager? LiveInstance => _instance is { IsDestroyed: false } gm ? gm : null;

    public GameState State { get; private set; } = GameState.MainMenu;

    public GameModeType CurrentMode { get; set; } = GameModeType.Story;

    public DifficultyType CurrentDifficulty { get; set; } = DifficultyType.Normal;

    public RunRules? CurrentRunRules { get; private set; }

    /// <summary>The finished run; null while the run is in progress.</summary>
    public RunResult? CurrentRunResult { get; private set; }

    public int TotalKills { get; private set; }

    public int TotalKillExecutions { get; private set; }

    public int TotalBossKills { get; private set; }

    /// <summary>Whether the long-context boss has appeared in this run (its figures belong on the run's report).</summary>
    public bool MetFableBossThisRun { get; private set; }

    public bool HasRevivedThisRun { get; private set; }

    /// <summary>While set, Escape does not toggle the pause: a screen over the pause menu (help, options) uses the
    /// key to go back, and a pause menu on its way out keeps the arena frozen.</summary>
    public bool PauseKeyLocked { get; set; }

    /// <summary>The wave manager on this object (added at creation when missing).</summary>
    public WaveManager? Waves => _waveManager;

    public float DifficultyHealthMult => GameConfig.GetDifficultyHealthMult(CurrentDifficulty);

    public float DifficultySpawnMult => GameConfig.GetDifficultySpawnMult(CurrentDifficulty);

    public int CurrentChapter => _waveManager?.CurrentChapter ?? 0;

    public int CurrentWave => _waveManager?.CurrentWave ?? 0;

    public float WaveTimer => _waveManager?.WaveTimer ?? 0f;

    public float GameTimer => _waveManager?.GameTimer ?? 0f;

    /// <summary>The live score: base score × the run's score multiplier, rounded half to even.</summary>
    public int CurrentScore => GameMath.RoundToInt(_runBaseScore * ScoreMultiplier);

    private float ScoreMultiplier => CurrentRunRules?.ScoreMultiplier ?? 1f;

    /// <summary>True exactly for the states in which the arena runs: playing, upgrading and choosing a feature.</summary>
    public static bool IsLive(GameState state) =>
        state is GameState.Playing or GameState.Upgrading or GameState.FeatureSelect;

    /// <summary>
    /// The global time scale of a state: 0 freezes the arena while paused, shopping or after the run, and during a
    /// feature choice when the player has asked for that.
    /// </summary>
    public static float TimeScaleOf(GameState state) =>
        state is GameState.Paused or GameState.Shopping or GameState.GameOver
        || (state == GameState.FeatureSelect && Options.GameOptions.PauseDuringFeatureChoice) ? 0f : 1f;

    protected override void OnCreate()
    {
        if (LiveInstance is { } other && other != this)
        {
            _isDuplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _waveManager = GetComponent<WaveManager>() ?? GameObject.AddComponent<WaveManager>();
    }

    protected override void OnEnable()
    {
        if (_isDuplicate || _waveManager is null) return;
        _waveManager.OnChapterChanged += ForwardChapter;
        _waveManager.OnWaveChanged += ForwardWave;
        _waveManager.OnShowPopup += ForwardPopup;
    }

    protected override void OnStart()
    {
        // Runs after every object of the scene exists, so their subscriptions see the run's first events.
        if (_isDuplicate) return;
        if (string.Equals(GameObject.Scene.Name, GameConfig.SceneGameScene, StringComparison.Ordinal)) StartGame();
        // The time scale outlives scenes: coming back from a paused or finished run would leave the menu frozen.
        // A state set before this point has already applied its own scale.
        else if (State == GameState.MainMenu) Time.TimeScale = TimeScaleOf(GameState.MainMenu);
    }

    protected override void OnDisable()
    {
        if (_isDuplicate || _waveManager is null) return;
        _waveManager.OnChapterChanged -= ForwardChapter;
        _waveManager.OnWaveChanged -= ForwardWave;
        _waveManager.OnShowPopup -= ForwardPopup;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Update()
    {
        if (_isDuplicate) return;
        if (!PauseKeyLocked && Input.GetKeyDown(Key.Escape))
        {
            if (State == GameState.Paused) SetState(GameState.Playing);
            else if (State == GameState.Playing) SetState(GameState.Paused);
        }
        if (IsLive(State)) _waveManager?.Tick();
    }

    /// <summary>Starts a run from the stored choice of mode and difficulty.</summary>
    public void StartGame()
    {
        CurrentMode = ReadStoredEnum(SelectedModeKey, CurrentMode);
        CurrentDifficulty = ReadStoredEnum(SelectedDifficultyKey, CurrentDifficulty);

        CurrentRunResult = null;
        TotalKills = TotalKillExecutions = TotalBossKills = 0;
        HasRevivedThisRun = MetFableBossThisRun = false;
        _runBaseScore = _highestCombo = _fableShieldBreaks = _fableRefillInterrupts = 0;
        _fableOutputUptime = 0f;

        CurrentRunRules = RunRules.Resolve(CurrentMode, CurrentDifficulty);
        Prefs.SetInt(ProgressVersionKey, RunRules.ProgressVersion);
        GameRandom.InitState(CurrentRunRules.definition.seed);

        _waveManager?.Reset();
        SetState(GameState.Playing);
    }

    public void SetState(GameState newState)
    {
        State = newState;
        RaiseStateChanged(newState);
        Time.TimeScale = TimeScaleOf(newState);
    }

    /// <summary>Completes the run once: builds and stores the result, tells the listeners and the
    /// leaderboards, and enters <see cref="GameState.GameOver"/>. Ignored while a result is set.</summary>
    public void CompleteRun(bool victory, bool trueEnding)
    {
        if (CurrentRunResult is not null) return;
        var result = BuildResult(victory, trueEnding);
        CurrentRunResult = result;
        PersistRunResult(result);
        RaiseRunFinalized(result);
        SubmitToLeaderboards();
        SetState(GameState.GameOver);
    }

    /// <summary>Clears the result so the run can complete again; at most once per run.</summary>
    public bool BeginRevive()
    {
        if (HasRevivedThisRun) return false;
        HasRevivedThisRun = true;
        CurrentRunResult = null;
        return true;
    }

    private RunResult BuildResult(bool victory, bool trueEnding)
    {
        var multiplier = ScoreMultiplier;
        var baseScore = _runBaseScore + ComboScore * _highestCombo;
        var finalScore = GameMath.RoundToInt(baseScore * multiplier);
        var previous = GetBestScore(CurrentMode);
        return new RunResult
        {
            mode = CurrentMode,
            difficulty = CurrentDifficulty,
            victory = victory,
            // The true ending belongs to the story alone, whoever asks for it.
            trueEnding = trueEnding && CurrentMode == GameModeType.Story,
            seed = CurrentRunRules?.definition.seed ?? 0,
            durationSeconds = GameTimer,
            normalKills = Math.Max(TotalKills - TotalKillExecutions, 0),
            executionKills = TotalKillExecutions,
            bossKills = TotalBossKills,
            highestCombo = _highestCombo,
            fableShieldBreaks = _fableShieldBreaks,
            fableRefillInterrupts = _fableRefillInterrupts,
            fableOutputUptime = _fableOutputUptime,
            baseScore = baseScore,
            multiplier = multiplier,
            finalScore = finalScore,
            previousBest = previous,
            isNewRecord = previous < finalScore,
        };
    }

    private void SubmitToLeaderboards()
    {
        try
        {
            var wave = _waveManager is null ? 1 : _waveManager.CurrentWave + 1;
            PlatformServices.Leaderboards.SubmitRunResults(TotalKills, wave, TotalKillExecutions, GameTimer);
        }
        catch (Exception e)
        {
            Log.Warning($"[GameManager] leaderboard submission failed: {e.Message}");
        }
    }

    // The preferences file can be edited by hand; a number outside the enum would reach every table lookup.
    private static TEnum ReadStoredEnum<TEnum>(string key, TEnum fallback) where TEnum : struct, Enum
    {
        if (!Prefs.HasKey(key)) return fallback;
        var stored = Prefs.GetInt(key, -1);
        var value = (TEnum)(object)stored;
        if (Enum.IsDefined(value)) return value;
        Log.Warning($"[GameManager] stored {key}={stored} is not a known value; using {fallback}");
        return fallback;
    }
}
