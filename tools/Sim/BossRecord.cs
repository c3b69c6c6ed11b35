using System.Collections.Generic;
using NimbrelGame.Enemy;

namespace Nimbrel.Sim;

/// <summary>One boss of a run as the simulator reports it; the encounter's own counters are copied when it falls
/// (or when the report is written, for a boss still fighting).</summary>
public sealed class BossRecord
{
    private readonly List<(string Label, int Count)> _summons = new();

    public BossRecord(BossEncounterController boss, string id, string archetype, float spawnedAt)
    {
        Boss = boss;
        Id = id;
        Archetype = archetype;
        SpawnedAt = spawnedAt;
    }

    public BossEncounterController Boss { get; }
    public string Id { get; }
    public string Archetype { get; }
    public float SpawnedAt { get; }
    public float? DefeatedAt { get; set; }
    public int PhasesReached { get; set; }
    public int StrikesLanded { get; set; }
    public int StrikesDodged { get; set; }
    public int LargestHit { get; set; }
    public int Attacks { get; private set; }
    public int NodesSpawned { get; private set; }
    public int NodesKilled { get; private set; }
    public int ShotsFired { get; private set; }
    public int ShieldBreaks { get; private set; }
    public int RefillInterrupts { get; private set; }
    public float OutputUptime { get; private set; }

    /// <summary>Minions summoned per label, in the order the labels first came.</summary>
    public IReadOnlyList<(string Label, int Count)> Summons => _summons;

    public void AddSummon(string label, int count)
    {
        for (var i = 0; i < _summons.Count; i++)
        {
            if (_summons[i].Label != label) continue;
            _summons[i] = (label, _summons[i].Count + count);
            return;
        }
        _summons.Add((label, count));
    }

    public void Capture()
    {
        Attacks = Boss.AttackCount;
        NodesSpawned = Boss.NodesSpawned;
        NodesKilled = Boss.NodesKilled;
        ShotsFired = Boss.ShotsFired;
        ShieldBreaks = Boss.ContextShieldBreaks;
        RefillInterrupts = Boss.ContextRefillInterrupts;
        OutputUptime = Boss.OutputUptimeRatio;
    }

    public void CaptureIfAlive()
    {
        if (DefeatedAt is null) Capture();
    }
}
