using System;

namespace NimbrelGame.Enemy;

// The layer of one boss comes back for the run's next boss with the body it sits on; each life starts with the
// values a new layer has. Its lists and routine slots are kept, emptied.
public partial class BossEncounterController
{
    protected override void ResetForReuse()
    {
        bossData = null;
        currentPhase = 0;
        maxPhases = 3;
        phase1HealthThreshold = 0.7f;
        phase2HealthThreshold = 0.4f;
        phaseQuotes.Clear();
        phaseQuotes.AddRange(DefaultPhaseQuotes);
        deathQuote = DeathQuoteOf(BossArchetype.Legacy);

        _spawnedObjects.Clear();
        _enemy = null;
        _cachedPlayer = null;
        _maxHealth = 0f;
        _attackTimer = 0f;
        _attackPattern = 0;
        _activeMechanicNodes = 0;
        _solShellDisabledTimer = 0f;
        _solComputerDisabledTimer = 0f;
        _lastGuardSummonTime = 0f;
        _phaseTwoInvulnTimer = 0f;
        _isActive = false;
        _deathHandled = false;
        Archetype = BossArchetype.Legacy;
        Definition = null;
        PhaseName = UnsetPhaseName;
        ShotsFired = 0;

        _sustainedOutput = null;
        _contextRefillTimer = ContextRefillIntervalSeconds;
        _contextShieldStrength = 0f;
        _shieldBreakTimer = 0f;
        _refillDamageCoverage = 0f;
        _refillRemaining = 0f;
        _lastOutputValue = -1f;
        _fableShieldStage = 0;
        _contextShieldActive = false;
        _isRefillingContext = false;
        ContextRefillInterrupts = 0;
        ContextShieldBreaks = 0;

        Array.Clear(_routines);
        _routineCount = 0;

        _summoned.Clear();
        _nodesSpawned = 0;
        _nodesKilled = 0;

        _telegraphRemaining = 0f;
        _telegraphElapsed = 0f;
        _telegraphing = false;
        _effects = null;
    }
}
