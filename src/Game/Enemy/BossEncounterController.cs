using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

/// <summary>
/// The encounter on a boss enemy: its archetype from the encounter catalogue, three phases by health with their
/// announcements, the invulnerable rebuild at the last phase, damage reduction while mechanics hold, the attack
/// clock, the long-narrative boss's context shield, and the report of the boss's death. The spawner adds it, sets
/// <see cref="bossData"/> and calls <see cref="InitializeBoss"/>.
/// </summary>
public partial class BossEncounterController : Component, IUpdatable
{
    public const int MaxMinionsPerType = 6;
    public const int SpawnedObjectsCapacity = 32;
    public const float FirstAttackDelaySeconds = 1.5f;
    public const float PhaseTwoInvulnerableSeconds = 10f;
    public const string TrueEndingBossId = "CHR_BOSS_010";
    public const string UnsetPhaseName = "初始化";
    public const string ArrivalPrefix = "BOSS · ";

    private static readonly Vector3 PopupOffset = new(0f, 3f, 0f);
    private static readonly string[] DefaultPhaseQuotes = { "推理分支正在展开。", "工具链已接管战场。", "只要上下文还在，任务就没有结束。" };

    // Created and not yet destroyed, over every runtime; only ever at least the number a scene search could find.
    private static int _live;

    public EnemyData? bossData;
    public int currentPhase;
    public int maxPhases = 3;
    public float phase1HealthThreshold = 0.7f;
    public float phase2HealthThreshold = 0.4f;
    public List<string> phaseQuotes = new(DefaultPhaseQuotes);
    public string deathQuote = "这一轮，由开源拿下。";

    private static readonly List<BossEncounterController> _listening = new(4);
    private static readonly Action<CombatDamageEvent> ForwardCombatDamage = OnAnyCombatDamage;
    private static readonly Action<Vector3, float> ForwardBombExploded = OnAnyBombExploded;
    private static bool _forwarding;

    // PERF: room for every label a boss keeps alive at once (six each) with the fallen not yet pruned, so a fight's
    // summons never grow the list mid-frame.
    private readonly List<GameObject> _spawnedObjects = new(SpawnedObjectsCapacity);
    private Enemy? _enemy;
    private IPlayerStats? _cachedPlayer;
    private float _maxHealth;
    private float _attackTimer;
    private int _attackPattern;
    private int _activeMechanicNodes;
    private float _solShellDisabledTimer;
    private float _solComputerDisabledTimer;
    private float _lastGuardSummonTime;
    private float _phaseTwoInvulnTimer;
    private bool _isActive;
    private bool _deathHandled;

    /// <summary>Raised when a boss's encounter is set up.</summary>
    public static event Action<BossEncounterController>? OnEncounterStarted;

    /// <summary>Raised once, when the boss dies.</summary>
    public static event Action<BossEncounterController>? OnEncounterEnded;

    /// <summary>Raised at set-up (phase 0) and at every phase change.</summary>
    public static event Action<BossEncounterController, int, string>? OnPhaseChanged;

    /// <summary>The output chain moved by a whole point or more; with whether the context shield is up.</summary>
    public static event Action<BossEncounterController, float, bool>? OnOutputChainChanged;

    public BossArchetype Archetype { get; private set; }

    public BossEncounterDefinition? Definition { get; private set; }

    public string PhaseName { get; private set; } = UnsetPhaseName;

    public Enemy? Enemy => _enemy;

    /// <summary>
    /// Controllers set up and not yet destroyed, in any runtime. Zero means no scene holds a live one, so a per-frame
    /// watcher may skip searching the scene for one.
    /// </summary>
    public static int LiveCount => Volatile.Read(ref _live);

    /// <summary>The boss id of the encounter; empty for bosses without a catalogue entry.</summary>
    public string BossId => Definition?.stableId ?? string.Empty;

    /// <summary>True from set-up until the boss dies.</summary>
    public bool IsActive => _isActive;

    public float HealthNormalized
        => _enemy is null || !(_maxHealth > 0f) ? 0f : Math.Clamp(_enemy.currentHealth / _maxHealth, 0f, 1f);

    /// <summary>Seconds of invulnerability left from entering the last phase.</summary>
    public float PhaseTwoInvulnerableRemaining => _phaseTwoInvulnTimer;

    public float AttackTimerRemaining => _attackTimer;

    /// <summary>Attacks made so far.</summary>
    public int AttackCount => _attackPattern;

    /// <summary>Living mechanic nodes; while any lives the deep-thinking boss takes reduced damage.</summary>
    public int ActiveMechanicNodes
    {
        get => _activeMechanicNodes;
        protected set => _activeMechanicNodes = Math.Max(value, 0);
    }

    /// <summary>Game time of the last guard summon.</summary>
    public float LastGuardSummonTime => _lastGuardSummonTime;

    public float ShellToolsDisabledRemaining => _solShellDisabledTimer;

    public float ComputerToolsDisabledRemaining => _solComputerDisabledTimer;

    /// <summary>Summon strength: doubled in the last phase.</summary>
    public float PhaseSummonMult => currentPhase >= 2 ? 2f : 1f;

    /// <summary>Minions, guards and nodes this boss brought in; they vanish with it.</summary>
    public IReadOnlyList<GameObject> SpawnedObjects => _spawnedObjects;

    protected override void OnCreate()
    {
        Interlocked.Increment(ref _live);
        _enemy = GetComponent<Enemy>();
        // Made with the layer, which a run builds before its first boss, not with the first node; kept by later lives.
        _onNodeDeath ??= OnNodeDied;
    }

    // PERF: one pair of handlers for every boss, joined once: each arrival joining the events itself would build new
    // handler lists. Bosses hear them in the order they were enabled in, as they would as subscribers.
    protected override void OnEnable()
    {
        if (!_forwarding)
        {
            _forwarding = true;
            GameManager.OnCombatDamage += ForwardCombatDamage;
            TokenBombSystem.OnBombExploded += ForwardBombExploded;
        }
        _listening.Add(this);
    }

    protected override void OnDisable() => _listening.Remove(this);

    protected override void OnDestroy()
    {
        _listening.Remove(this);
        Interlocked.Decrement(ref _live);
        StopAttackRoutines();
        CleanupSpawnedObjects();
    }

    private static void OnAnyCombatDamage(CombatDamageEvent damage)
    {
        for (var i = 0; i < _listening.Count; i++) _listening[i].OnCombatDamage(damage);
    }

    private static void OnAnyBombExploded(Vector3 position, float radius)
    {
        for (var i = 0; i < _listening.Count; i++) _listening[i].OnBombExploded(position, radius);
    }

    public static BossArchetype ResolveArchetype(BossEncounterDefinition? definition) => definition?.mechanic switch
    {
        BossMechanicType.DeepThinking => BossArchetype.Gpt55,
        BossMechanicType.ToolSolar => BossArchetype.Gpt56Sol,
        BossMechanicType.SustainedNarrative => BossArchetype.Fable5,
        _ => BossArchetype.Legacy,
    };

    /// <summary>Sets the encounter up from <see cref="bossData"/>; nothing without it or without the enemy.</summary>
    public void InitializeBoss()
    {
        _enemy ??= GetComponent<Enemy>();
        if (bossData is null || _enemy is null) return;

        Definition = BossEncounterCatalog.Get(bossData.enemyId);
        Archetype = ResolveArchetype(Definition);

        currentPhase = 0;
        _attackPattern = 0;
        _activeMechanicNodes = 0;
        _isActive = true;
        _deathHandled = false;
        _maxHealth = MathF.Max(_enemy.currentHealth, 1f);
        _attackTimer = FirstAttackDelaySeconds;
        _phaseTwoInvulnTimer = 0f;
        _lastGuardSummonTime = 0f;

        if (Archetype == BossArchetype.Fable5)
        {
            SetUpContextShield();
            GameManager.NotifyFableBossMet();
        }
        EffectPool.SetMaxIdle(ShotPoolKey, ShotPoolMaxIdle);

        if (Definition is not null)
        {
            phase1HealthThreshold = Definition.phaseOneThreshold;
            phase2HealthThreshold = Definition.phaseTwoThreshold;
        }
        if (Archetype == BossArchetype.Legacy)
        {
            phase1HealthThreshold = 0.6f;
            phase2HealthThreshold = 0.3f;
        }
        deathQuote = DeathQuoteOf(Archetype);
        if (bossData.phaseQuotes is { Length: > 0 } quotes)
        {
            phaseQuotes.Clear();
            phaseQuotes.AddRange(quotes);
        }
        PhaseName = GetPhaseName(0);

        Popup(BossPopupText.Join(ArrivalPrefix, bossData.displayName), new Color(1f, 0.2f, 0.2f, 1f), 28);
        CameraShake.Shake(0.5f, 1f);
        AudioManager.Instance?.PlayBossAppear();

        OnEncounterStarted?.Invoke(this);
        OnPhaseChanged?.Invoke(this, 0, PhaseName);
    }

    public void Update()
    {
        var dt = Time.DeltaTime;
        // A refill already under way keeps running through the modal states, like any started routine.
        StepContextRefill(dt);

        if (!_isActive || _enemy is null || _enemy.IsDestroyed) return;
        // So do the attack routines; at time scale 0 (pause, shop) they stand still.
        StepRoutines(dt);
        if (GameManager.Instance is not { State: GameState.Playing }) return;

        var health = HealthNormalized;
        if (currentPhase == 0 && health <= phase1HealthThreshold) SwitchToPhase(1);
        else if (currentPhase == 1 && health <= phase2HealthThreshold) SwitchToPhase(2);

        if (Archetype == BossArchetype.Gpt56Sol)
        {
            _solShellDisabledTimer = MathF.Max(0f, _solShellDisabledTimer - dt);
            _solComputerDisabledTimer = MathF.Max(0f, _solComputerDisabledTimer - dt);
        }
        else if (Archetype == BossArchetype.Fable5)
        {
            StepContextShield(dt);
        }

        if (_phaseTwoInvulnTimer > 0f)
        {
            _phaseTwoInvulnTimer -= dt;
            if (_phaseTwoInvulnTimer <= 0f)
            {
                _phaseTwoInvulnTimer = 0f;
                Popup("重构完成 · 无敌解除", new Color(1f, 0.5f, 0.15f, 1f), 20);
            }
        }

        _attackTimer -= dt;
        if (_attackTimer <= 0f)
        {
            _attackTimer = GetAttackInterval();
            ExecuteAttackPattern();
        }
    }

    public float GetAttackInterval() => (Archetype, currentPhase) switch
    {
        (BossArchetype.Fable5, 0) => 2.8f,
        (BossArchetype.Fable5, 1) => 2.2f,
        (BossArchetype.Fable5, _) => 1.7f,
        (_, 0) => 3.0f,
        (_, 1) => 2.2f,
        _ => 1.5f,
    };

    /// <summary>Applied to every hit on the boss before it lands.</summary>
    public float ModifyIncomingDamage(float damage, CombatDamageSource source)
    {
        if (!(damage > 0f) || !_isActive) return damage;
        if (_phaseTwoInvulnTimer > 0f) return 0f;
        if (Archetype == BossArchetype.Fable5 && _contextShieldActive) return damage * 0.25f;
        if (Archetype == BossArchetype.Gpt55 && _activeMechanicNodes > 0) return damage * 0.45f;
        return damage;
    }

    /// <summary>One attack: counts it and hands it to the archetype's pattern.</summary>
    public void ExecuteAttackPattern()
    {
        _attackPattern++;
        RunAttackPattern();
    }

    /// <summary>The player's stats behind the enemy's target, cached after the first success.</summary>
    public IPlayerStats? GetPlayer()
    {
        if (_cachedPlayer is Component { IsDestroyed: true }) _cachedPlayer = null;
        if (_cachedPlayer is not null) return _cachedPlayer;
        var target = _enemy?.Target;
        if (target is null || target.IsDestroyed) return null;
        return _cachedPlayer = target.GetComponent<IPlayerStats>();
    }

    /// <summary>Remembers an object this boss brought in, so it leaves with the boss.</summary>
    protected void TrackSpawned(GameObject obj)
    {
        if (obj is not null && !_spawnedObjects.Contains(obj)) _spawnedObjects.Add(obj);
    }

    /// <summary>Destroys (without killing: no rewards) everything this boss brought in.</summary>
    public void CleanupSpawnedObjects()
    {
        for (var i = _spawnedObjects.Count - 1; i >= 0; i--)
        {
            var obj = _spawnedObjects[i];
            if (obj is not null && !obj.IsDestroyed) GameObject.Destroy(obj);
        }
        _spawnedObjects.Clear();
    }

    /// <summary>Processes the boss's death once; the enemy calls it after its kill has been reported.</summary>
    public void OnBossDeath()
    {
        if (_deathHandled) return;
        _isActive = false;
        _deathHandled = true;
        StopAllCoroutines();
        StopAttackRoutines();
        _isRefillingContext = false;
        _phaseTwoInvulnTimer = 0f;

        Popup(deathQuote, new Color(1f, 0.84f, 0f, 1f), 20);
        OnEncounterEnded?.Invoke(this);

        var bossId = BossId;
        // The chord belongs to the story's ending; the same boss closing a rush or a daily run is an ordinary win.
        if (bossId == TrueEndingBossId && GameManager.Instance?.CurrentMode == GameModeType.Story)
            AudioManager.Instance?.PlayTrueEnding();
        GameManager.NotifyBossDefeated(bossId, ContextShieldBreaks, ContextRefillInterrupts, OutputUptimeRatio);

        // The wave manager learns which boss fell even when it has no script, so its story and rush steps can tell.
        var waves = GameManager.Instance?.Waves ?? GameObject.FindFirst<WaveManager>();
        waves?.NotifyBossDiedWithId(bossData?.enemyId ?? bossId);

        CleanupSpawnedObjects();
    }

    /// <summary>An announcement three units above the boss.</summary>
    protected void Popup(string text, Color color, int fontSize)
    {
        var position = _enemy is { IsDestroyed: false } ? _enemy.Transform.Position : Transform.Position;
        GameManager.NotifyShowPopup(text, position + PopupOffset, color, fontSize);
    }

    // The attack patterns and the phases' summons and nodes belong to the attack side of the encounter.
    partial void RunAttackPattern();

    partial void SpawnPhaseTwoReinforcements();

    partial void RunPhaseEntryMechanics(int phase);
}
