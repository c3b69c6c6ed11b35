using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Hosting;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using NimbrelGame.Skills;
using NimbrelGame.UI;

namespace Nimbrel.Sim;

/// <summary>
/// One run of the real "GameScene" on the headless host at 1/60 s frames, with the clock pinned to the options'
/// seed and date and its own preferences. Tests drive it frame by frame; the simulator plays it to the end.
/// Only one session may be open at a time (the engine has one current runtime).
/// </summary>
public sealed class SimSession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    // Noon in Beijing, so the pinned instant falls on the wanted Beijing date whatever rounding happens.
    private static readonly TimeSpan BeijingNoonInUtc = TimeSpan.FromHours(4);

    private readonly HeadlessHost _host;
    private readonly TimelineRecorder? _recorder;
    private readonly WaveTally? _tally;
    private readonly RunEventTally? _runEvents;
    private readonly ProgressTally? _progress;
    private readonly PopupTally? _popups;
    private readonly BossTally? _bosses;
    private readonly FrameMeter _meter;
    private readonly ISimBot _bot;
    private readonly FeaturePicker? _picker;
    private readonly ShopBot _shopBot;
    private readonly ShopTally? _shopTally;
    private readonly SkillTally? _skills;
    private readonly SkillController? _skillController;
    private readonly SkillHands _skillHands = new();
    private bool _disposed;

    /// <param name="onSceneLoaded">Runs once the scene is built, before its first frame (tests switch parts off).</param>
    public SimSession(SimOptions options, PreferenceStore preferences, Action? onSceneLoaded = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(preferences);
        Options = options;
        PinClock(options);
        Prefs.Use(preferences);
        WriteChoice(options);

        // Nobody listens to a simulated run's sounds: a counting backend records none of them.
        Audio.Use(new NullAudioBackend(recordLimit: 0));
        _host = new HeadlessHost(options.Seed ?? 0, FrameSeconds);
        GameScenes.Register(_host.Runtime.Scenes);
        _host.Start(GameConfig.SceneGameScene);
        onSceneLoaded?.Invoke();

        Manager = GameManager.Instance;
        Player = PlayerStats.Instance;
        if (options.Record)
        {
            _recorder = new TimelineRecorder(Manager?.Waves, Player);
            _tally = new WaveTally(Manager);
            _runEvents = new RunEventTally(_recorder);
            _progress = new ProgressTally(_recorder);
            _shopTally = new ShopTally(_recorder);
            _popups = new PopupTally();
            _bosses = new BossTally(Manager?.Waves, _recorder);
        }
        _skillController = Player?.GetComponent<SkillController>();
        if (options.Record) _skills = new SkillTally(_skillController, () => Waves?.GameTimer ?? 0f, _recorder!.Record);
        _meter = new FrameMeter();
        if (options.Invulnerable && Player is not null) Player.DamageReduction = 1f;
        _bot = SimBots.Create(options.Bot, options.Seed ?? 0);
        _shopBot = new ShopBot(options.Shop == ShopBot.Greedy, options.Bomb);

        // The run starts when the game manager's first frame begins; only then is the run's seed known.
        Step(1);
        // The monkey picks its own cards, with whatever it presses.
        if (_bot is not RandomBot) _picker = new FeaturePicker(options.Pick, Manager?.CurrentRunRules?.definition.seed ?? options.Seed ?? 0);
        if (options.Boss is not { } bossId) return;
        try
        {
            BringBoss(bossId);
        }
        catch
        {
            // Nobody can dispose a session whose constructor failed: give back the clock, preferences and host here.
            Dispose();
            throw;
        }
    }

    public SimOptions Options { get; }

    public HeadlessHost Host => _host;

    public GameManager? Manager { get; }

    public WaveManager? Waves => Manager?.Waves;

    public PlayerStats? Player { get; }

    public IReadOnlyList<TimelineEvent> Timeline => _recorder?.Events ?? [];

    /// <summary>Shop visits, purchases and bombs; null when the session does not record.</summary>
    public ShopTally? ShopFigures => _shopTally;

    /// <summary>Kills and executions per wave, in the order the waves started.</summary>
    public IReadOnlyList<WaveRecord> WaveRecords => _tally?.Snapshot() ?? [];

    /// <summary>Achievements unlocked in this run, in order.</summary>
    public IReadOnlyList<AchievementRecord> Achievements => _runEvents?.Unlocks ?? [];

    /// <summary>How often each event of the pool fired.</summary>
    public IReadOnlyList<RandomEventCount> RandomEvents => _runEvents?.EventCounts() ?? [];
    /// <summary>What the run earned and its rivals did; null when the session does not record.</summary>
    public ProgressTally? Progress => _progress;

    /// <summary>The equipped skills' unlocks, casts and damage; none when the session does not record.</summary>
    public SkillTally? Skills => _skills;

    /// <summary>What the popup stacking rule did so far in this run.</summary>
    public NimbrelGame.Combat.PopupCounts PopupCounts => _popups?.Snapshot() ?? default;

    /// <summary>The bosses fought so far, in the order they came.</summary>
    public IReadOnlyList<BossRecord> Bosses => _bosses?.Records ?? [];

    /// <summary>Wall-clock cost of the frames run so far (bot and engine frame together).</summary>
    public FrameMeter Perf => _meter;

    /// <summary>Who plays this session.</summary>
    public ISimBot Bot => _bot;

    public long Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _meter.Begin();
            _bot.BeforeFrame(this);
            _picker?.BeforeFrame(_host.Input);
            _shopBot.BeforeFrame(this);
            if (Options.Skills) _skillHands.BeforeFrame(_host.Input, _skillController);
            _host.Step();
            _meter.End();
            // The recorder makes room between frames, so its storage never grows inside a measured one.
            _recorder?.Reserve();
            Frames++;
        }
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of frames have run since the session began.</summary>
    public void RunUntilSeconds(double seconds)
    {
        var target = (long)Math.Round(seconds / FrameSeconds);
        while (Frames < target) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (long)Math.Round(maxSeconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // The spawner brings the chosen boss at once, whatever the mode's own script does next.
    private static void BringBoss(string bossId)
    {
        var spawner = GameObject.FindFirst<EnemySpawner>(includeInactive: true);
        spawner?.SpawnBoss(bossId);
        if (GameObject.FindFirst<BossEncounterController>() is null) throw new ArgumentException($"no boss '{bossId}'");
    }

    private static void PinClock(SimOptions options)
    {
        Func<DateTime>? utcNow = null;
        if (options.Date is { } date)
        {
            var instant = date.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) + BeijingNoonInUtc;
            utcNow = () => instant;
        }
        Func<long>? ticks = null;
        if (options.Seed is { } seed) ticks = () => (uint)seed;
        Clock.Override(utcNow, ticks);
    }

    private static void WriteChoice(SimOptions options)
    {
        Prefs.SetInt(GameManager.SelectedModeKey, (int)options.Mode);
        Prefs.SetInt(GameManager.SelectedDifficultyKey, (int)options.Difficulty);
        if (options.Challenge is { } pair)
        {
            Prefs.SetInt(RunRules.ChallengeModifierAKey, pair.A);
            Prefs.SetInt(RunRules.ChallengeModifierBKey, pair.B);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _skills?.Dispose();
        _recorder?.Dispose();
        _tally?.Dispose();
        _runEvents?.Dispose();
        _progress?.Dispose();
        _shopTally?.Dispose();
        _bosses?.Dispose();
        _host.Dispose();
        Audio.Use(null);
        Prefs.Use(null);
        Clock.Reset();
    }
}
