using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.UI.Hud;

// The boss panel. It follows the devouring rivals that evolved into bosses; scripted boss encounters have no
// controller to follow yet. When they do, the active encounter takes the panel first and the evolved list is shown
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

    private readonly List<EnemyUnit> _evolved = new();
    private readonly Action<EnemyUnit> _onEvolvedAppeared;
    private readonly Action<EnemyUnit> _onEvolvedRemoved;
    private EnemyUnit? _shownEvolved;
    private int _shownEvolvedCount = -1;

    /// <summary>The evolved bosses the panel follows, oldest first.</summary>
    public IReadOnlyList<EnemyUnit> TrackedEvolvedBosses => _evolved;

    private void SubscribeBossEvents()
    {
        EnemyUnit.OnEvolvedBossAppeared += _onEvolvedAppeared;
        EnemyUnit.OnEvolvedBossRemoved += _onEvolvedRemoved;
    }

    private void UnsubscribeBossEvents()
    {
        EnemyUnit.OnEvolvedBossAppeared -= _onEvolvedAppeared;
        EnemyUnit.OnEvolvedBossRemoved -= _onEvolvedRemoved;
    }

    // A re-enabled HUD missed the events of its time away: take the registry as it stands.
    private void ResyncBossTracking()
    {
        _evolved.Clear();
        var registry = EnemyUnit.EvolvedBossRegistry;
        for (var i = 0; i < registry.Count; i++)
        {
            if (!_evolved.Contains(registry[i])) _evolved.Add(registry[i]);
        }
        PruneEvolved();
        _shownEvolved = null;
        if (_evolved.Count > 0) SetBossPanelVisible(true);
    }

    private void OnEvolvedBossAppeared(EnemyUnit enemy)
    {
        if (enemy is null || _evolved.Contains(enemy)) return;
        _evolved.Add(enemy);
        SetBossPanelVisible(true);
    }

    private void OnEvolvedBossRemoved(EnemyUnit enemy)
    {
        _evolved.Remove(enemy);
        if (_evolved.Count == 0) SetBossPanelVisible(false);
    }

    private void UpdateBossPanel()
    {
        PruneEvolved();
        if (_evolved.Count == 0) return;
        var first = _evolved[0];
        SetBossPanelVisible(true);
        if (!ReferenceEquals(first, _shownEvolved) || _evolved.Count != _shownEvolvedCount)
        {
            _shownEvolved = first;
            _shownEvolvedCount = _evolved.Count;
            SetText(bossNameLabel, HudTexts.EvolvedName(first.data?.displayName, _evolved.Count));
            SetText(bossPhaseLabel, HudTexts.EvolvedPhase);
            SetText(bossMechanicLabel, HudTexts.EvolvedMechanic);
        }
        var health = first.HealthFraction;
        SetFill(bossHealthFill, health);
        SetFill(bossMechanicFill, health);
    }

    private void PruneEvolved()
    {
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
