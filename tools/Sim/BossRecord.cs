using System.Collections.Generic;
using NimbrelGame.Enemy;

namespace Nimbrel.Sim;

/// <summary>One boss of a run as the simulator reports it; the encounter's own counters are copied when it falls
/// (or when the report is written, for a boss still fighting).</summary>
public sealed class BossRecord
{
    // Room for every label a fight summons, so a summon mid-fight adds no storage.
    private readonly List<(string Label, int Count)> _summons = new(8);

    public BossRecord(BossEncounterController boss, string id, string archetype, float spawnedAt)
        => Open(boss, id, archetype, spawnedAt);

    // A record made ahead, opened when its boss comes.
    internal BossRecord() => Open(null!, string.Empty, string.Empty, 0f);

    public BossEncounterController Boss { get; private set; }
    public string Id { get; private set; }
    public string Archetype { get; private set; }
    public float SpawnedAt { get; private set; }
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

    /// <summary>Starts this record over for <paramref name="boss"/>, as a new one would be.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Boss), nameof(Id), nameof(Archetype))]
    internal void Open(BossEncounterController boss, string id, string archetype, float spawnedAt)
    {
        Boss = boss;
        Id = id;
        Archetype = archetype;
        SpawnedAt = spawnedAt;
        DefeatedAt = null;
        PhasesReached = StrikesLanded = StrikesDodged = LargestHit = 0;
        Attacks = NodesSpawned = NodesKilled = ShotsFired = ShieldBreaks = RefillInterrupts = 0;
        OutputUptime = 0f;
        _summons.Clear();
    }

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
