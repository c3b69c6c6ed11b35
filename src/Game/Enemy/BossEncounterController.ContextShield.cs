/*
 * Runs a boss shield that is broken by keeping an output chain going rather than by the size of
 * single hits. SetUpContextShield arms the state for a fight, and player damage and bomb blasts
 * then feed the gauge through OnCombatDamage and OnBombExploded. StepContextShield ticks that
 * gauge, breaks or rebuilds the shield and starts refills, while StepContextRefill carries a
 * started refill to its end. The two steps share the refill flag and the coverage time, which the
 * shield step adds up and the refill step tests.
 */
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Enemy;

// The long-narrative boss's context shield: only sustained output breaks it, a refill every 15 s pushes back,
// and the token bomb or steady damage interrupts the refill.
public partial class BossEncounterController
{
    public const float ContextRefillIntervalSeconds = 15f;
    public const float ContextRefillSeconds = 2f;
    /// <summary>
    /// Seconds of open hit window that stop a refill. Against the 2 s refill this leaves the player
    /// about 0.2 s of gaps in total.
    /// </summary>
    public const float RefillCoverageToInterrupt = 1.8f;
    public const float ShieldBreakWindowSeconds = 8f;
    public const float ShortContextHitWindow = 1f;
    public const float TokenBombChainGain = 20f;

    private readonly SustainedOutputState _outputGauge = new();
    /// <summary>
    /// Null until SetUpContextShield points it at the gauge. While it is null the shield step
    /// returns at once, damage and bombs are ignored, and the chain properties read 0.
    /// </summary>
    private SustainedOutputState? _sustainedOutput;
    private float _contextRefillTimer = ContextRefillIntervalSeconds;
    private float _contextShieldStrength;
    private float _shieldBreakTimer;
    /// <summary>
    /// Seconds of the current refill during which the chain's hit window was open;
    /// StartContextRefill sets it back to 0.
    /// </summary>
    private float _refillDamageCoverage;
    private float _refillRemaining;
    /// <summary>
    /// Chain value last sent to listeners. The -1 start makes even a value of 0 differ by a full 1,
    /// so the first step after set-up reports it.
    /// </summary>
    private float _lastOutputValue = -1f;
    private int _fableShieldStage;
    private bool _contextShieldActive;
    private bool _isRefillingContext;

    /// <summary>Context refills the player interrupted.</summary>
    public int ContextRefillInterrupts { get; private set; }

    /// <summary>Context shields the player broke.</summary>
    public int ContextShieldBreaks { get; private set; }

    public float OutputChain => _sustainedOutput?.Value ?? 0f;

    public float OutputUptimeRatio => _sustainedOutput?.UptimeRatio ?? 0f;

    public bool ContextShieldActive => _contextShieldActive;

    public float ContextShieldStrength => _contextShieldStrength;

    public float ShieldBreakWindowRemaining => _shieldBreakTimer;

    public bool IsRefillingContext => _isRefillingContext;

    /// <summary>Seconds until the next context refill begins.</summary>
    public float ContextRefillRemaining => _contextRefillTimer;

    /// <summary>The phase in which the current context shield was raised.</summary>
    public int ContextShieldStage => _fableShieldStage;

    private void SetUpContextShield()
    {
        // The layer keeps its gauge from fight to fight (it comes back for the next boss).
        _outputGauge.Reset();
        _sustainedOutput = _outputGauge;
        _contextShieldActive = true;
        _fableShieldStage = 0;
        _contextRefillTimer = ContextRefillIntervalSeconds;
        _contextShieldStrength = 1f;
        _shieldBreakTimer = 0f;
        _lastOutputValue = -1f;
    }

    /// <summary>
    /// A new phase closes any break window early and restores full strength. Chain progress is
    /// dropped, so the player has to build the next break from the start, and the refill countdown
    /// begins again.
    /// </summary>
    private void RaiseContextShieldForPhase(int phase)
    {
        _fableShieldStage = phase;
        _contextShieldActive = true;
        _contextShieldStrength = 1f;
        _shieldBreakTimer = 0f;
        _sustainedOutput?.ResetValue();
        _contextRefillTimer = ContextRefillIntervalSeconds;
    }

    private void StepContextShield(float dt)
    {
        var chain = _sustainedOutput;
        if (chain is null) return;

        chain.Tick(dt);
        // Read after the tick, so coverage and regrowth both use this step's window state.
        var windowOpen = chain.WindowRemaining > 0f;
        if (_isRefillingContext && windowOpen) _refillDamageCoverage += dt;

        if (_contextShieldActive)
        {
            // Strength regrows only while no hit window is open, at 0.04 a second: from 0.3 back
            // to 1 takes 17.5 s without a hit.
            if (chain.Value >= SustainedOutputState.MaxValue) BreakContextShield(chain);
            else if (!windowOpen) _contextShieldStrength = System.MathF.Min(1f, _contextShieldStrength + 0.04f * dt);
        }

        // Also runs in the step that broke the shield, so the 8 s window loses that step's dt
        // straight away.
        if (!_contextShieldActive && _shieldBreakTimer > 0f)
        {
            _shieldBreakTimer -= dt;
            if (_shieldBreakTimer <= 0f)
            {
                _shieldBreakTimer = 0f;
                _contextShieldActive = true;
                _contextShieldStrength = System.MathF.Max(_contextShieldStrength, 0.3f);
                Popup("上下文护盾重建", new Color(0.7f, 0.3f, 1f, 1f), 19);
                OnEncounterEvent?.Invoke(this, BossEncounterEventKind.ShieldRebuild, string.Empty, ContextShieldBreaks);
            }
        }

        // The countdown keeps falling below zero during a refill, so the flag is what prevents a
        // second start; EndContextRefill sets the time again.
        _contextRefillTimer -= dt;
        if (_contextRefillTimer <= 0f && !_isRefillingContext) StartContextRefill();

        var value = chain.Value;
        if (System.MathF.Abs(value - _lastOutputValue) >= 1f)
        {
            _lastOutputValue = value;
            OnOutputChainChanged?.Invoke(this, value, _contextShieldActive);
        }
    }

    private void BreakContextShield(SustainedOutputState chain)
    {
        _contextShieldActive = false;
        _contextShieldStrength = 0f;
        _shieldBreakTimer = ShieldBreakWindowSeconds;
        ContextShieldBreaks++;
        // Without this the chain would still be at its maximum when the shield returns and would
        // break it again at once.
        chain.ResetValue();
        Popup("上下文护盾击破 · 8秒完整输出窗口", new Color(0f, 1f, 1f, 1f), 24);
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.ShieldBreak, string.Empty, ContextShieldBreaks);
        AudioManager.Instance?.PlayShieldBreak();
        CameraShake.Shake(0.4f, 0.9f);
    }

    private void StartContextRefill()
    {
        _isRefillingContext = true;
        _refillDamageCoverage = 0f;
        _refillRemaining = ContextRefillSeconds;
        Popup("上下文回填 · F炸弹或持续伤害打断", new Color(1f, 0.2f, 0.8f, 1f), 22);
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.RefillStart, string.Empty, 0);
        AudioManager.Instance?.PlayRefillWarning();
    }

    // The refill runs over the frames after the one that started it; it checks the coverage the shield step gathered.
    private void StepContextRefill(float dt)
    {
        if (!_isRefillingContext || _deathHandled) return;
        if (_refillRemaining > 0f)
        {
            _refillRemaining -= dt;
            // Coverage is tested before the time left, so reaching 1.8 s in the refill's last step
            // still counts as an interruption.
            if (_refillDamageCoverage >= RefillCoverageToInterrupt)
            {
                InterruptContextRefill("持续输出覆盖 · 回填失败");
                return;
            }
            if (_refillRemaining > 0f) return;
        }

        _sustainedOutput?.Consume(40f);
        // A finished refill adds 0.3, capped at 1: 0.5 becomes 0.8 and 0.9 becomes 1. Landing in a
        // break window, it lifts the strength from 0 to 0.3, raises the shield and ends the window
        // early, without a ShieldRebuild event.
        _contextShieldStrength = System.MathF.Min(_contextShieldStrength + 0.3f, 1f);
        if (_contextShieldStrength > 0f)
        {
            _contextShieldActive = true;
            _shieldBreakTimer = 0f;
        }
        Popup("上下文 +30% · 输出链 -40", new Color(1f, 0.3f, 0.6f, 1f), 20);
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.RefillDone, string.Empty, 0);
        EndContextRefill();
    }

    /// <summary>Stops a running refill and counts it as interrupted; nothing while none runs.</summary>
    public void InterruptContextRefill(string message)
    {
        if (!_isRefillingContext) return;
        // Ended before the count and the event, so a listener sees no refill running and a
        // repeated call does nothing.
        EndContextRefill();
        ContextRefillInterrupts++;
        Popup(message, new Color(0.2f, 1f, 0.8f, 1f), 21);
        OnEncounterEvent?.Invoke(this, BossEncounterEventKind.RefillInterrupted, message, ContextRefillInterrupts);
    }

    /// <summary>
    /// Shared by finished and interrupted refills. The 15 s count from the end of one refill to the
    /// start of the next.
    /// </summary>
    private void EndContextRefill()
    {
        _isRefillingContext = false;
        _refillRemaining = 0f;
        _contextRefillTimer = ContextRefillIntervalSeconds;
    }

    private void OnCombatDamage(CombatDamageEvent e)
    {
        if (!_isActive || Archetype != BossArchetype.Fable5 || _sustainedOutput is null) return;
        if (e.Source is CombatDamageSource.Enemy or CombatDamageSource.Environment) return;
        if (!ReferenceEquals(e.Target, GameObject)) return;
        // A hit the rebuild's invulnerability turned into nothing must not feed the chain.
        if (!(e.Amount > 0f)) return;
        // Only a window length is passed on, not the damage, so a hit of 1 and a hit of 100 count
        // alike. Short context cuts the window to 1 s, which demands a faster rhythm.
        var shortContext = GameManager.Instance?.CurrentRunRules is { } rules && rules.HasModifier(RunModifierType.ShortContext);
        _sustainedOutput.RegisterDamage(shortContext ? ShortContextHitWindow : SustainedOutputState.HitWindow);
    }

    private void OnBombExploded(Vector3 position, float radius)
    {
        if (!_isActive || Archetype != BossArchetype.Fable5 || _sustainedOutput is null) return;
        var offset = Transform.Position - position;
        // The blast reaches one unit past its radius, measured in the XY plane: with radius 3, an
        // offset of (3, 2) gives 13 against 16 and counts.
        var reach = radius + 1f;
        if (offset.X * offset.X + offset.Y * offset.Y > reach * reach) return;
        _sustainedOutput.Add(TokenBombChainGain);
        InterruptContextRefill("Token Bomb 打断回填");
    }
}
