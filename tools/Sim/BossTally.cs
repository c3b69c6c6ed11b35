/*
 * Turns the boss controllers' static events into one BossRecord per fight and, when a recorder is
 * given, into timeline moments. The constructor subscribes and Dispose unsubscribes, so a tally
 * listens only between the two. A start event opens a record; later events look it up by
 * controller and update it. The controller's own counters are copied in at the end event, or by
 * Write for a boss still undefeated. Timeline moments with several text parts stay unjoined until
 * TryWriteEvent builds their string.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;

namespace Nimbrel.Sim;

/// <summary>
/// One entry per boss fought: when it came and fell, how far its phases went, what it did and what the player did
/// to its mechanics. Also writes the fight's moments into the timeline.
/// </summary>
public sealed class BossTally : IDisposable
{
    // PERF: a boss arrives mid-run; the records of the bosses a run meets, and the names written in them, are made
    // with the tally, and a fight's timeline moments keep their parts until the report is written.
    private const int RecordsAhead = 16;
    private readonly string[] _archetypeNames = NamesOf();
    private readonly BossRecord[] _spare = new BossRecord[RecordsAhead];
    private readonly List<BossRecord> _records = new(RecordsAhead);
    private readonly WaveManager? _waves;
    private readonly TimelineRecorder? _timeline;
    /// <summary>
    /// The handlers are kept in fields so that Dispose removes the very delegates the constructor
    /// added.
    /// </summary>
    private readonly Action<BossEncounterController> _onStarted;
    private readonly Action<BossEncounterController> _onEnded;
    private readonly Action<BossEncounterController, int, string> _onPhase;
    private readonly Action<BossEncounterController, BossEncounterEventKind, string, int> _onEvent;
    private readonly Action<BossEncounterController, string, bool> _onStrike;
    private readonly Action<BossEncounterController, int> _onStruck;
    private readonly Action<int> _onShotHit;

    public BossTally(WaveManager? waves, TimelineRecorder? timeline)
    {
        _waves = waves;
        _timeline = timeline;
        for (var i = 0; i < _spare.Length; i++) _spare[i] = new BossRecord();
        _onStarted = OnStarted;
        _onEnded = OnEnded;
        _onPhase = OnPhase;
        _onEvent = OnEvent;
        _onStrike = OnStrike;
        // This lambda has no name to unsubscribe by; a second identical lambda would not match it,
        // so the field is the only handle Dispose has.
        _onStruck = (_, damage) => NoteHit(damage);
        _onShotHit = NoteHit;
        BossEncounterController.OnEncounterStarted += _onStarted;
        BossEncounterController.OnEncounterEnded += _onEnded;
        BossEncounterController.OnPhaseChanged += _onPhase;
        BossEncounterController.OnEncounterEvent += _onEvent;
        BossEncounterController.OnAreaStrike += _onStrike;
        BossEncounterController.OnPlayerStruck += _onStruck;
        BossProjectile.OnPlayerHit += _onShotHit;
    }

    // Indexed by value: a dictionary keyed by the enum made its comparer on the first boss's lookup.
    private static string[] NamesOf()
    {
        var values = Enum.GetValues<BossArchetype>();
        // Enum.GetValues sorts by value, so the last entry is the highest and sets the length: a
        // highest value of 5 gives 6 slots.
        var names = new string[(int)values[^1] + 1];
        foreach (var archetype in values) names[(int)archetype] = archetype.ToString();
        return names;
    }

    /// <summary>
    /// Run time in the wave manager's clock; without a manager every spawn and defeat is stamped 0.
    /// </summary>
    private float Now => _waves?.GameTimer ?? 0f;

    public IReadOnlyList<BossRecord> Records => _records;

    private void OnStarted(BossEncounterController boss)
    {
        // The controller's own id wins, then the one in its data, then an empty string, so the id
        // passed on is not null for want of data.
        var id = boss.BossId.Length > 0 ? boss.BossId : boss.bossData?.enemyId ?? string.Empty;
        var index = (int)boss.Archetype;
        // The cast to uint turns a negative index into a huge one, so one comparison rejects both
        // ends; a value outside the table falls back to ToString.
        var archetype = (uint)index < (uint)_archetypeNames.Length ? _archetypeNames[index] : boss.Archetype.ToString();
        // The record count doubles as the index of the next unused spare, which holds because
        // records are only ever appended. With 16 spares, the seventeenth boss gets a record
        // allocated on the spot.
        var record = _records.Count < _spare.Length ? _spare[_records.Count] : new BossRecord();
        record.Open(boss, id, archetype, Now);
        _records.Add(record);
    }

    private void OnEnded(BossEncounterController boss)
    {
        // A boss whose start was not seen by this tally has no record, and its event is ignored.
        if (Find(boss) is not { } record) return;
        // Setting the defeat time also freezes the counters captured next, since CaptureIfAlive
        // skips a record that has one.
        record.DefeatedAt = Now;
        record.Capture();
    }

    private void OnPhase(BossEncounterController boss, int phase, string name)
    {
        if (Find(boss) is not { } record) return;
        // Phases count from zero, so entering phase 2 means 3 reached; the maximum keeps the
        // figure from falling if a lower phase is reported later. The timeline keeps the
        // zero-based number.
        record.PhasesReached = Math.Max(record.PhasesReached, phase + 1);
        _timeline?.Record(new TimelineEvent(0f, TimelineEvent.BossPhase, record.Id, phase, Text2: name));
    }

    private void OnEvent(BossEncounterController boss, BossEncounterEventKind kind, string detail, int count)
    {
        // May be null; only the summon case needs the record, and the timeline gets its entry
        // either way. Shield, refill and node totals are not added up here because Capture reads
        // them from the controller.
        var record = Find(boss);
        switch (kind)
        {
            case BossEncounterEventKind.ShieldBreak:
                _timeline?.Record(TimelineEvent.BossShield, "break", count);
                break;
            case BossEncounterEventKind.ShieldRebuild:
                _timeline?.Record(TimelineEvent.BossShield, "rebuild", count);
                break;
            case BossEncounterEventKind.RefillStart:
                _timeline?.Record(TimelineEvent.BossRefill, "start");
                break;
            case BossEncounterEventKind.RefillDone:
                _timeline?.Record(TimelineEvent.BossRefill, "done");
                break;
            case BossEncounterEventKind.RefillInterrupted:
                _timeline?.Record(TimelineEvent.BossRefill, detail, count);
                break;
            case BossEncounterEventKind.Summon:
                record?.AddSummon(detail, count);
                _timeline?.Record(new TimelineEvent(0f, TimelineEvent.BossSummon, string.Empty, count, Number2: WithCount, Text2: detail));
                break;
            case BossEncounterEventKind.NodeSpawn:
                _timeline?.Record(new TimelineEvent(0f, TimelineEvent.BossNode, SpawnPrefix, count, Number2: WithCount, Text2: detail));
                break;
            case BossEncounterEventKind.NodeKilled:
                _timeline?.Record(new TimelineEvent(0f, TimelineEvent.BossNode, KilledPrefix, count, Text2: detail));
                break;
        }
    }

    private const string SpawnPrefix = "spawn ";
    private const string KilledPrefix = "killed ";
    /// <summary>
    /// Marks, in Number2, an event whose count belongs in the written text; a killed node leaves it
    /// out, so its count is stored but not shown.
    /// </summary>
    private const int WithCount = 1;

    /// <summary>Writes the value of a fight moment recorded in parts (a phase, a summon, a node); false for any other
    /// event.</summary>
    public static bool TryWriteEvent(Utf8JsonWriter json, TimelineEvent e)
    {
        if (e.Text2 is not { } detail || e.Kind is not (TimelineEvent.BossPhase or TimelineEvent.BossSummon or TimelineEvent.BossNode))
        {
            return false;
        }
        var number = e.Number.ToString(CultureInfo.InvariantCulture);
        // A phase gives "id · 1 · name". With detail "imp" and count 3, a summon gives "imp ×3", a
        // node spawn "spawn imp ×3" and a node kill "killed imp".
        var value = e.Kind == TimelineEvent.BossPhase
            ? e.Text + " · " + number + " · " + detail
            : e.Number2 == WithCount ? e.Text + detail + " ×" + number : e.Text + detail;
        json.WriteString("value", value);
        return true;
    }

    private void OnStrike(BossEncounterController boss, string label, bool inside)
    {
        if (Find(boss) is not { } record) return;
        if (inside) record.StrikesLanded++;
        else record.StrikesDodged++;
    }

    // Shots do not know their boss; at most one scripted fight runs at a time, so the last one still alive owns it.
    private void NoteHit(int damage)
    {
        // Searches from the newest record back and keeps the maximum; a hit landing when every
        // record is defeated is dropped.
        for (var i = _records.Count - 1; i >= 0; i--)
        {
            if (_records[i].DefeatedAt is not null) continue;
            _records[i].LargestHit = Math.Max(_records[i].LargestHit, damage);
            return;
        }
    }

    private BossRecord? Find(BossEncounterController boss)
    {
        // Newest first, so a controller that starts a second fight resolves to its latest record.
        for (var i = _records.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_records[i].Boss, boss)) return _records[i];
        }
        return null;
    }

    /// <summary>The <c>bosses</c> block: one object per boss, in the order they came.</summary>
    public static void Write(Utf8JsonWriter json, IReadOnlyList<BossRecord> records)
    {
        json.WriteStartArray("bosses");
        foreach (var r in records)
        {
            // Reads the live controller, so the counters of an undefeated boss are as of this call
            // and its record changes while being written.
            r.CaptureIfAlive();
            json.WriteStartObject();
            json.WriteString("id", r.Id);
            json.WriteString("archetype", r.Archetype);
            WriteFixed(json, "spawn", r.SpawnedAt);
            if (r.DefeatedAt is { } defeated)
            {
                WriteFixed(json, "defeated", defeated);
                WriteFixed(json, "fightSeconds", defeated - r.SpawnedAt);
            }
            else
            {
                json.WriteNull("defeated");
                json.WriteNull("fightSeconds");
            }
            json.WriteNumber("phasesReached", r.PhasesReached);
            json.WriteNumber("attacks", r.Attacks);
            json.WriteStartObject("summons");
            // AddSummon merges equal labels, so no property name repeats within this object.
            foreach (var (label, count) in r.Summons) json.WriteNumber(label, count);
            json.WriteEndObject();
            json.WriteNumber("nodesSpawned", r.NodesSpawned);
            json.WriteNumber("nodesKilled", r.NodesKilled);
            json.WriteNumber("shotsFired", r.ShotsFired);
            json.WriteNumber("strikesLanded", r.StrikesLanded);
            json.WriteNumber("strikesDodged", r.StrikesDodged);
            json.WriteNumber("largestHit", r.LargestHit);
            json.WriteNumber("shieldBreaks", r.ShieldBreaks);
            json.WriteNumber("refillInterrupts", r.RefillInterrupts);
            WriteFixed(json, "outputUptime", r.OutputUptime);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteFixed(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        // Three decimals with a point in any culture: 12.5 is written as 12.500. The text goes in
        // unvalidated, so the value must be finite to be a JSON number.
        json.WriteRawValue(value.ToString("F3", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    public void Dispose()
    {
        // The events are static and would otherwise keep this tally alive and counting the bosses
        // of later runs.
        BossEncounterController.OnEncounterStarted -= _onStarted;
        BossEncounterController.OnEncounterEnded -= _onEnded;
        BossEncounterController.OnPhaseChanged -= _onPhase;
        BossEncounterController.OnEncounterEvent -= _onEvent;
        BossEncounterController.OnAreaStrike -= _onStrike;
        BossEncounterController.OnPlayerStruck -= _onStruck;
        BossProjectile.OnPlayerHit -= _onShotHit;
    }
}
