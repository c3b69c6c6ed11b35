using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame;
using NimbrelGame.Enemy;
using NimbrelGame.Progression;
using NimbrelGame.UI;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace Nimbrel.Sim;

/// <summary>
/// Counts what a run earned and what its rivals did, from the events the game raises for readers like this one
/// (never from popup texts), and adds the upgrade, feature, chain and elite moments to the timeline.
/// </summary>
public sealed class ProgressTally : IDisposable
{
    private readonly TimelineRecorder? _timeline;
    private readonly ModelUpgradeSystem? _upgrades;
    private readonly FeatureSelectionUI? _choice;
    private readonly FeaturePool? _pool;
    private readonly Action<KillReward> _onReward;
    private readonly Action<UpgradeSequenceSummary> _onSequence;
    private readonly Action<int> _onMilestone;
    private readonly Action<IReadOnlyList<ModelFeature>> _onOffered;
    private readonly Action<ModelFeature> _onChosen;
    private readonly Action<EnemyActivityEvent> _onActivity;
    private readonly Action<EnemyUnit> _onEvolved;
    private readonly Action<int> _onComboMilestone;
    private readonly RandomEventSystem? _events;
    private readonly Action<RandomEventData, int> _onEvent;
    private readonly Action<string, int> _onAchievement;

    public ProgressTally(TimelineRecorder? timeline)
    {
        _timeline = timeline;
        _onReward = OnReward;
        _onSequence = OnSequence;
        _onMilestone = OnMilestone;
        _onOffered = OnOffered;
        _onChosen = OnChosen;
        _onActivity = OnActivity;
        _onEvolved = OnEvolved;
        _onComboMilestone = OnComboMilestone;
        _onEvent = OnRandomEvent;
        _onAchievement = OnAchievement;
        _upgrades = GameObject.FindFirst<ModelUpgradeSystem>();
        _choice = GameObject.FindFirst<FeatureSelectionUI>();
        _pool = GameObject.FindFirst<FeaturePool>();
        if (_upgrades is not null)
        {
            _upgrades.OnKillRewarded += _onReward;
            _upgrades.OnSequenceFinished += _onSequence;
            _upgrades.OnChainMilestone += _onMilestone;
        }
        if (_choice is not null) _choice.OnChoiceOpened += _onOffered;
        if (_pool is not null) _pool.OnFeatureSelected += _onChosen;
        EnemyUnit.OnActivity += _onActivity;
        EnemyUnit.OnEvolvedBossAppeared += _onEvolved;
        ComboSystem.OnComboMilestone += _onComboMilestone;
        _events = GameObject.FindFirst<RandomEventSystem>();
        if (_events is not null) _events.OnEventTriggered += _onEvent;
        AchievementSystem.OnAchievementUnlocked += _onAchievement;
    }

    public int KillExperience { get; private set; }

    /// <summary>Experience from anything but kills; nothing in the game grants it yet.</summary>
    public int ItemExperience => 0;

    public int KillGold { get; private set; }

    public int ExecutionGold { get; private set; }

    public int ComboGold { get; private set; }

    public int ReplayGold { get; private set; }

    /// <summary>Gold paid by achievement unlocks.</summary>
    public int AchievementGold { get; private set; }

    /// <summary>Gold random events moved, signed (a loss stops at zero gold).</summary>
    public int EventGold { get; private set; }

    /// <summary>Every source above, added up.</summary>
    public int EarnedGold => KillGold + ExecutionGold + ComboGold + ReplayGold + AchievementGold + EventGold;

    // Room for more picks and upgrade sequences than a long run has, so recording one grows nothing in a measured frame.
    private const int PreparedEntries = 64;

    public List<string> Chosen { get; } = new(PreparedEntries);

    public List<UpgradeSequenceSummary> Sequences { get; } = new(PreparedEntries);

    // The ids of every offer, one after another; an offer's event points at its stretch (Number2 and Number).
    private readonly List<string> _offeredIds = new(PreparedEntries * FeatureSelectionUI.CardCount);

    /// <summary>The card ids of an offer's timeline event, left to right.</summary>
    public ReadOnlySpan<string> OfferedIds(TimelineEvent offer)
    {
        var ids = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_offeredIds);
        return offer.Number2 >= 0 && offer.Number >= 0 && offer.Number2 + offer.Number <= ids.Length
            ? ids.Slice(offer.Number2, offer.Number)
            : ReadOnlySpan<string>.Empty;
    }

    /// <summary>Casts per skill, indexed by the skill's value.</summary>
    public int[] Casts { get; } = new int[MaxSkill() + 1];

    /// <summary>Counts of every activity but casts, indexed by <see cref="EnemyActivity"/>.</summary>
    public int[] Activities { get; } = new int[Enum.GetValues<EnemyActivity>().Length];

    public int Count(EnemyActivity activity) => Activities[(int)activity];

    private static int MaxSkill()
    {
        var max = 0;
        foreach (var skill in Enum.GetValues<EnemySpecialSkill>()) max = Math.Max(max, (int)skill);
        return max;
    }

    private void OnReward(KillReward reward)
    {
        KillExperience += reward.Experience;
        // The kill chain's share is part of what the kill paid; "combo" is the combo counter's own gold.
        KillGold += reward.BaseGold + reward.ChainGold;
        ExecutionGold += reward.ExecutionGold;
    }

    private void OnSequence(UpgradeSequenceSummary summary)
    {
        Sequences.Add(summary);
        ReplayGold += summary.ReplayExecutions * ModelUpgradeSystem.ReplayGoldPerExecution;
        _timeline?.Record(new TimelineEvent(0f, TimelineEvent.UpgradeSequence, null, summary.Level,
            Number2: summary.VersionShockExecutions, Number3: summary.ReplayExecutions));
    }

    private void OnMilestone(int count) => _timeline?.Record(new TimelineEvent(0f, TimelineEvent.ChainMilestone, null, count));

    // PERF: the ids go to a kept list and the report writes them from there, so an offer makes no array or text.
    private void OnOffered(IReadOnlyList<ModelFeature> cards)
    {
        if (_timeline is null) return;
        var from = _offeredIds.Count;
        for (var i = 0; i < cards.Count; i++) _offeredIds.Add(cards[i].featureId);
        _timeline.Record(new TimelineEvent(0f, TimelineEvent.FeatureOffered, null, cards.Count, Number2: from));
    }

    private void OnChosen(ModelFeature feature)
    {
        Chosen.Add(feature.featureId);
        _timeline?.Record(new TimelineEvent(0f, TimelineEvent.FeatureChosen, feature.featureId, 0));
    }

    private void OnActivity(EnemyActivityEvent e)
    {
        if (e.Activity == EnemyActivity.Cast)
        {
            var skill = (int)e.Skill;
            if (skill >= 0 && skill < Casts.Length) Casts[skill]++;
            return;
        }
        Activities[(int)e.Activity]++;
        if (e.Activity == EnemyActivity.Promotion && e.Source is { } elite) RecordEnemy(TimelineEvent.Elite, elite);
    }

    private void OnRandomEvent(RandomEventData evt, int wave)
    {
        if (evt.effectType == RandomEventEffect.AddGold) EventGold += _events?.LastGoldChange ?? 0;
    }

    private void OnAchievement(string name, int gold) => AchievementGold += gold;

    private void OnComboMilestone(int combo) => ComboGold += ComboSystem.GoldFor(combo);

    private void OnEvolved(EnemyUnit enemy) => RecordEnemy(TimelineEvent.Evolved, enemy);

    private void RecordEnemy(string kind, EnemyUnit enemy) =>
        _timeline?.Record(new TimelineEvent(0f, kind, enemy.data?.enemyId ?? string.Empty, 0, Text2: enemy.DisplayName));

    public void Dispose()
    {
        if (_upgrades is not null)
        {
            _upgrades.OnKillRewarded -= _onReward;
            _upgrades.OnSequenceFinished -= _onSequence;
            _upgrades.OnChainMilestone -= _onMilestone;
        }
        if (_choice is not null) _choice.OnChoiceOpened -= _onOffered;
        if (_pool is not null) _pool.OnFeatureSelected -= _onChosen;
        EnemyUnit.OnActivity -= _onActivity;
        EnemyUnit.OnEvolvedBossAppeared -= _onEvolved;
        ComboSystem.OnComboMilestone -= _onComboMilestone;
        if (_events is not null) _events.OnEventTriggered -= _onEvent;
        AchievementSystem.OnAchievementUnlocked -= _onAchievement;
    }
}
