using System;
using System.Collections.Generic;
using NimbrelGame.Core.RunLoop;

namespace Nimbrel.Sim;

/// <summary>One stretch of a run from one wave start to the next, with the kills the run counted in it.</summary>
public readonly record struct WaveRecord(int Chapter, int Wave, float StartSeconds, int Kills, int Executions);

/// <summary>
/// Splits the run's kill counters by wave: every wave start opens a new record, and each record holds the growth
/// of the game manager's counters until the next one, so the records add up to the run's totals.
/// </summary>
public sealed class WaveTally : IDisposable
{
    private const int PreparedWaves = 128;

    // Room for an hour of waves, so a wave start in a measured frame does not grow the list.
    private readonly List<WaveRecord> _closed = new(PreparedWaves);
    private readonly GameManager? _manager;
    private bool _open;
    private int _chapter;
    private int _wave;
    private float _start;
    private int _killsAtStart;
    private int _executionsAtStart;

    public WaveTally(GameManager? manager)
    {
        _manager = manager;
        GameManager.OnWaveChanged += OnWave;
    }

    /// <summary>The records so far; the last one is still open and counts up to now.</summary>
    public IReadOnlyList<WaveRecord> Snapshot()
    {
        var all = new List<WaveRecord>(_closed.Count + 1);
        all.AddRange(_closed);
        if (_open) all.Add(Current());
        return all;
    }

    private void OnWave(int wave)
    {
        if (_open) _closed.Add(Current());
        _open = true;
        _wave = wave;
        _chapter = _manager?.CurrentChapter ?? 0;
        _start = _manager?.GameTimer ?? 0f;
        _killsAtStart = _manager?.TotalKills ?? 0;
        _executionsAtStart = _manager?.TotalKillExecutions ?? 0;
    }

    // A run start zeroes the counters; never report a negative stretch.
    private WaveRecord Current() => new(_chapter, _wave, _start,
        Math.Max((_manager?.TotalKills ?? 0) - _killsAtStart, 0),
        Math.Max((_manager?.TotalKillExecutions ?? 0) - _executionsAtStart, 0));

    public void Dispose() => GameManager.OnWaveChanged -= OnWave;
}
