/*
 * Fills one set of boss widgets from two sources: the encounter in _activeBoss, or else the first
 * entry of _evolved. Static events update both while the HUD is enabled, and ResyncBossTracking
 * rebuilds them from live objects on enable. UpdateBossPanel runs each frame: it follows the
 * encounter if there is one, and otherwise prunes the evolved list and shows its oldest member.
 * _shownMechanicKey, _shownEvolved and _shownEvolvedCount remember what the labels hold; resetting
 * them forces a rewrite after the other source has used the labels.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Enemy;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.UI.Hud;

// The boss panel. A running boss encounter takes it first; the devouring rivals that evolved into bosses are shown
// only while no encounter runs.
public sealed partial class HUDController
{
    public const string MissingBossPanelWarning = "HUDController: 场景未预置 BossEncounterHUD，Boss战HUD不可用";

    public GameObject? bossHudRoot;
    public UIText? bossNameLabel;
    public UIText? bossPhaseLabel;
    public UIText? bossMechanicLabel;
    public UIImage? bossHealthFill;
    public UIImage? bossMechanicFill;

    // Room for as many as the registry can hold, so an evolution mid-run adds no storage.
    private readonly List<EnemyUnit> _evolved = new(GameConfig.MaxEnemies);
    private readonly Action<EnemyUnit> _onEvolvedAppeared;
    private readonly Action<EnemyUnit> _onEvolvedRemoved;
    private EnemyUnit? _shownEvolved;
    private int _shownEvolvedCount = -1;
    private BossEncounterController? _activeBoss;
    private Action<BossEncounterController>? _onEncounterStarted;
    private Action<BossEncounterController>? _onEncounterEnded;
    private Action<BossEncounterController, int, string>? _onBossPhaseChanged;
    // The mechanic line is rebuilt only when what it shows changes, so a steady fight formats nothing.
    private int _shownMechanicKey = int.MinValue;

    /// <summary>
    /// Shared by all instances and used only within ResyncBossTracking, which clears it before and
    /// after so that it keeps no controller alive.
    /// </summary>
    private static readonly List<BossEncounterController> _encounterScratch = new();

    /// <summary>The boss encounter the panel follows, or null.</summary>
    public BossEncounterController? ActiveBoss => _activeBoss;

    /// <summary>The evolved bosses the panel follows, oldest first.</summary>
    public IReadOnlyList<EnemyUnit> TrackedEvolvedBosses => _evolved;

    /// <summary>
    /// The encounter delegates are made at the first call and reused, so enabling the HUD again
    /// allocates none and the removal finds the same ones.
    /// </summary>
    private void SubscribeBossEvents()
    {
        EnemyUnit.OnEvolvedBossAppeared += _onEvolvedAppeared;
        EnemyUnit.OnEvolvedBossRemoved += _onEvolvedRemoved;
        BossEncounterController.OnEncounterStarted += _onEncounterStarted ??= OnEncounterStarted;
        BossEncounterController.OnEncounterEnded += _onEncounterEnded ??= OnEncounterEnded;
        BossEncounterController.OnPhaseChanged += _onBossPhaseChanged ??= OnBossPhaseChanged;
    }

    private void UnsubscribeBossEvents()
    {
        EnemyUnit.OnEvolvedBossAppeared -= _onEvolvedAppeared;
        EnemyUnit.OnEvolvedBossRemoved -= _onEvolvedRemoved;
        BossEncounterController.OnEncounterStarted -= _onEncounterStarted;
        BossEncounterController.OnEncounterEnded -= _onEncounterEnded;
        BossEncounterController.OnPhaseChanged -= _onBossPhaseChanged;
    }

    // A re-enabled HUD missed the events of its time away: take the registry as it stands.
    private void ResyncBossTracking()
    {
        _activeBoss = null;
        _encounterScratch.Clear();
        GameObject.FindAll(_encounterScratch);
        for (var i = 0; i < _encounterScratch.Count; i++)
        {
            var candidate = _encounterScratch[i];
            if (candidate.IsActiveAndEnabled && candidate.IsActive && candidate.HealthNormalized > 0f)
            {
                _activeBoss = candidate;
                break;
            }
        }
        _encounterScratch.Clear();

        _evolved.Clear();
        var registry = EnemyUnit.EvolvedBossRegistry;
        for (var i = 0; i < registry.Count; i++)
        {
            if (ReferenceList.IndexOf(_evolved, registry[i]) < 0) _evolved.Add(registry[i]);
        }
        // With an encounter running the list may hold dead entries; OnEncounterEnded prunes it
        // before relying on its count.
        if (_activeBoss is null) PruneEvolved();
        _shownEvolved = null;
        if (_activeBoss is not null || _evolved.Count > 0) SetBossPanelVisible(true);
        if (_activeBoss is not null) RefreshEncounterPanel(_activeBoss);
    }

    private void OnEncounterStarted(BossEncounterController boss)
    {
        if (boss is null) return;
        _activeBoss = boss;
        SetBossPanelVisible(true);
        RefreshEncounterPanel(boss);
    }

    private void OnEncounterEnded(BossEncounterController boss)
    {
        // The end of an encounter the panel does not follow must not close it. The comparison is
        // by reference, so it also matches a boss that UpdateBossPanel found destroyed.
        if (!ReferenceEquals(boss, _activeBoss)) return;
        _activeBoss = null;
        // The encounter overwrote the labels, so forget the evolved boss they held; the next
        // UpdateBossPanel then writes its lines again.
        _shownEvolved = null;
        PruneEvolved();
        if (_evolved.Count == 0) SetBossPanelVisible(false);
    }

    private void OnBossPhaseChanged(BossEncounterController boss, int phase, string phaseName)
    {
        if (!ReferenceEquals(boss, _activeBoss)) return;
        SetText(bossPhaseLabel, HudTexts.BossPhase(phase, phaseName));
    }

    private void RefreshEncounterPanel(BossEncounterController boss)
    {
        SetText(bossNameLabel, boss.bossData?.displayName ?? HudTexts.BossFallbackName);
        SetText(bossPhaseLabel, HudTexts.BossPhase(boss.currentPhase, boss.PhaseName));
        // int.MinValue stands for nothing shown, so the call below writes the mechanic line even
        // when the archetype is the same as before.
        _shownMechanicKey = int.MinValue;
        UpdateEncounterPanel(boss);
    }

    private void UpdateEncounterPanel(BossEncounterController boss)
    {
        var health = boss.HealthNormalized;
        SetFill(bossHealthFill, health);
        if (boss.Archetype == BossArchetype.Fable5)
        {
            var chain = boss.OutputChain;
            var shown = (int)MathF.Round(chain, MidpointRounding.AwayFromZero);
            // Everything the line depends on goes into one number: a chain of 42.5 rounds to 43
            // and gives 86, or 87 with the shield up, while refilling gives -1. A chain moving
            // from 42.6 to 43.1 keeps its key and formats nothing.
            var key = boss.IsRefillingContext ? -1 : shown * 2 + (boss.ContextShieldActive ? 1 : 0);
            if (key != _shownMechanicKey)
            {
                _shownMechanicKey = key;
                SetText(bossMechanicLabel, boss.IsRefillingContext
                    ? HudTexts.FableRefillMechanic
                    : HudTexts.FableChainMechanic(chain, boss.ContextShieldActive));
            }
            SetFill(bossMechanicFill, chain / 100f);
            return;
        }

        // For non-negative archetype values these keys are -10 or lower, clear of the -1 and the
        // chain keys above, so a change of boss kind is noticed.
        var archetypeKey = -10 - (int)boss.Archetype;
        if (archetypeKey != _shownMechanicKey)
        {
            _shownMechanicKey = archetypeKey;
            SetText(bossMechanicLabel, boss.Archetype == BossArchetype.Gpt56Sol ? HudTexts.SolMechanic : HudTexts.ReasoningMechanic);
        }
        // Here the second bar fills as health falls: 0.3 health left gives 0.7.
        SetFill(bossMechanicFill, 1f - health);
    }

    private void OnEvolvedBossAppeared(EnemyUnit enemy)
    {
        // The duplicate test matters because ResyncBossTracking may already have taken this enemy
        // from the registry, and the name line shows the list's count.
        if (enemy is null || ReferenceList.IndexOf(_evolved, enemy) >= 0) return;
        _evolved.Add(enemy);
        SetBossPanelVisible(true);
    }

    private void OnEvolvedBossRemoved(EnemyUnit enemy)
    {
        ReferenceList.Remove(_evolved, enemy);
        // Tested even if PruneEvolved dropped the enemy earlier, so the event still closes the
        // panel after the last one.
        if (_evolved.Count == 0 && _activeBoss is null) SetBossPanelVisible(false);
    }

    private void UpdateBossPanel()
    {
        if (_activeBoss is { } boss)
        {
            // Ends the encounter without waiting for its event when the boss object is gone;
            // evolved bosses get their turn on the next frame.
            if (boss.IsDestroyed)
            {
                OnEncounterEnded(boss);
                return;
            }
            if (bossHudRoot is { ActiveSelf: true }) UpdateEncounterPanel(boss);
            return;
        }
        PruneEvolved();
        if (_evolved.Count == 0) return;
        var first = _evolved[0];
        SetBossPanelVisible(true);
        // The count is part of the name line, so it forces a rewrite even when the oldest boss
        // stays the same.
        if (!ReferenceEquals(first, _shownEvolved) || _evolved.Count != _shownEvolvedCount)
        {
            _shownEvolved = first;
            _shownEvolvedCount = _evolved.Count;
            // PERF: the devouring crowd changes often; its line is formatted on the stack.
            Span<char> buffer = stackalloc char[TextBufferLength];
            var n = HudTexts.WriteEvolvedName(buffer, first.data?.displayName, _evolved.Count);
            if (n >= 0) SetText(bossNameLabel, buffer[..n]);
            else SetText(bossNameLabel, HudTexts.EvolvedName(first.data?.displayName, _evolved.Count));
            SetText(bossPhaseLabel, HudTexts.EvolvedPhase);
            SetText(bossMechanicLabel, HudTexts.EvolvedMechanic);
        }
        var health = first.HealthFraction;
        SetFill(bossHealthFill, health);
        SetFill(bossMechanicFill, health);
    }

    private void PruneEvolved()
    {
        // Backwards, so RemoveAt never shifts an entry still to be checked; the rest stay in
        // order, oldest first.
        for (var i = _evolved.Count - 1; i >= 0; i--)
        {
            var e = _evolved[i];
            if (e.IsDestroyed || e.GameObject.IsDestroyed || !e.GameObject.ActiveInHierarchy || e.IsDead) _evolved.RemoveAt(i);
        }
    }

    private void SetBossPanelVisible(bool visible)
    {
        if (bossHudRoot is null || bossHudRoot.IsDestroyed || bossHudRoot.ActiveSelf == visible) return;
        bossHudRoot.SetActive(visible);
    }
}
