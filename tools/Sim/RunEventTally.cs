using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Progression;

namespace Nimbrel.Sim;

/// <summary>
/// Counts the run's random events (per entry of the pool, in pool order) and lists its achievement unlocks, and
/// writes both into the timeline as they happen.
/// </summary>
public sealed class RunEventTally : IDisposable
{
    private readonly TimelineRecorder? _timeline;
    private readonly RandomEventSystem? _events;
    // Each achievement unlocks once, so the list never grows mid-run.
    private readonly List<AchievementRecord> _unlocks = new(AchievementSystem.DefinitionCount);
    private readonly Dictionary<RandomEventData, int> _counts = new(ReferenceEqualityComparer.Instance);

    public RunEventTally(TimelineRecorder? timeline)
    {
        _timeline = timeline;
        _events = GameObject.FindFirst<RandomEventSystem>();
        if (_events is not null)
        {
            _events.OnEventTriggered += OnEvent;
            // Every event of the pool counted from zero, so the first of each adds no entry in a measured frame.
            foreach (var evt in _events.ActivePool)
            {
                if (evt is not null) _counts.TryAdd(evt, 0);
            }
        }
        AchievementSystem.OnAchievementUnlocked += OnUnlocked;
    }

    public IReadOnlyList<AchievementRecord> Unlocks => _unlocks;

    /// <summary>Every event of the pool with its count, in pool order (zeros included).</summary>
    public IReadOnlyList<RandomEventCount> EventCounts()
    {
        var pool = _events?.ActivePool ?? Array.Empty<RandomEventData>();
        var result = new List<RandomEventCount>(pool.Length);
        foreach (var evt in pool)
        {
            if (evt is null) continue;
            result.Add(new RandomEventCount(evt.eventName, _counts.GetValueOrDefault(evt)));
        }
        return result;
    }

    private void OnEvent(RandomEventData evt, int wave)
    {
        _counts[evt] = _counts.GetValueOrDefault(evt) + 1;
        _timeline?.Record(TimelineEvent.RandomEvent, evt.eventName);
    }

    private void OnUnlocked(string name, int gold)
    {
        _unlocks.Add(new AchievementRecord(AchievementSystem.GetAchievementIndex(name), name, gold));
        _timeline?.Record(TimelineEvent.Achievement, name, gold);
    }

    public void Dispose()
    {
        if (_events is not null) _events.OnEventTriggered -= OnEvent;
        AchievementSystem.OnAchievementUnlocked -= OnUnlocked;
    }
}
