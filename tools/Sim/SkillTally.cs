/*
 * Follows the equipped skills of one run and turns their unlocks and casts into timeline events.
 * The constructor fixes the set of skills from the controller's three slots and its auto-cast
 * list, then subscribes to their events. The handlers stamp unlock times and pass events to the
 * record callback, while Write reads the running totals from the skills themselves. TryWriteEvent
 * is static and needs no tally: it decodes the Text and Number that Unlock and OnCast put into an
 * event.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Nimbrel.Engine;
using NimbrelGame.Skills;

namespace Nimbrel.Sim;

/// <summary>
/// The run's skills as the report shows them: each equipped skill's slot, when it unlocked, its casts, executions
/// and damage; and the unlock and cast events for the timeline.
/// </summary>
public sealed class SkillTally : IDisposable
{
    public const string Unlocked = "skillUnlocked";
    public const string Cast = "skillCast";
    public const string BlockName = "skills";

    private readonly SkillController? _controller;
    private readonly Action<TimelineEvent>? _record;
    private readonly Func<float> _now;
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// One delegate per handler serves every subscription and its removal in Dispose.
    /// </summary>
    private readonly Action<SkillBase, int> _onUnlocked;
    private readonly Action<SkillBase, int> _onCast;

    private sealed class Entry
    {
        public required SkillBase Skill;
        public required string Slot;
        /// <summary>
        /// Null until the skill unlocks; the first unlock sets it, and OnUnlocked then ignores
        /// repeats.
        /// </summary>
        public float? UnlockedAt;
    }

    public SkillTally(SkillController? controller, Func<float> now, Action<TimelineEvent>? record)
    {
        _controller = controller;
        _now = now;
        _record = record;
        _onUnlocked = OnUnlocked;
        _onCast = OnCast;
        // Without a controller the entry list stays empty, so Write gives an empty array and
        // Dispose has nothing to detach.
        if (controller is null) return;
        // Slots go in before the auto-cast list because Add keeps the first label: a skill in slot
        // 2 and in that list is reported once, as "2".
        Add(controller.GetSlot(1), "1");
        Add(controller.GetSlot(2), "2");
        Add(controller.GetSlot(3), "3");
        foreach (var skill in controller.autoCastSkills) Add(skill, "auto");
        controller.SkillUnlocked += _onUnlocked;
        // Skills unlocked before the session looked (a run that starts at a high version) count from the start.
        foreach (var e in _entries)
        {
            if (e.Skill.isUnlocked) Unlock(e, 0f);
        }
    }

    private void Add(SkillBase? skill, string slot)
    {
        if (skill is null) return;
        foreach (var e in _entries)
        {
            // A second entry would also subscribe OnCast twice and record each cast twice.
            if (e.Skill == skill) return;
        }
        _entries.Add(new Entry { Skill = skill, Slot = slot });
        skill.CastFinished += _onCast;
    }

    private void OnUnlocked(SkillBase skill, int slot)
    {
        // The slot argument is not used; the label stored in the entry counts, and a skill without
        // an entry is ignored.
        foreach (var e in _entries)
        {
            if (e.Skill == skill && e.UnlockedAt is null) Unlock(e, _now());
        }
    }

    private void Unlock(Entry e, float at)
    {
        e.UnlockedAt = at;
        // Number holds the slot, with 0 for auto-cast: "3" becomes 3. When the callback is the
        // recorder's Record, it replaces the event's time with its own, so the 0 given to early
        // unlocks is kept only in UnlockedAt.
        _record?.Invoke(new TimelineEvent(at, Unlocked, e.Skill.skillName, e.Slot == "auto" ? 0 : int.Parse(e.Slot, CultureInfo.InvariantCulture)));
    }

    private void OnCast(SkillBase skill, int executions) =>
        _record?.Invoke(new TimelineEvent(_now(), Cast, skill.skillName, executions));

    /// <summary>The <c>skills</c> block: one object per equipped skill, slots first, then the auto-cast list.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartArray(BlockName);
        foreach (var e in _entries)
        {
            json.WriteStartObject();
            json.WriteString("skill", e.Skill.GetType().Name);
            json.WriteString("name", e.Skill.skillName);
            json.WriteString("slot", e.Slot);
            json.WritePropertyName("unlockedAt");
            // Written raw to keep three decimals whatever the culture: 12.5 appears as 12.500.
            if (e.UnlockedAt is { } at) json.WriteRawValue(at.ToString("F3", CultureInfo.InvariantCulture), skipInputValidation: true);
            else json.WriteNullValue();
            json.WriteNumber("casts", e.Skill.Casts);
            json.WriteNumber("executions", e.Skill.Executions);
            json.WritePropertyName("damageDealt");
            json.WriteRawValue(e.Skill.DamageDealt.ToString("F3", CultureInfo.InvariantCulture), skipInputValidation: true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>How a timeline event of this tally is written, or false for other kinds.</summary>
    public static bool TryWriteEvent(Utf8JsonWriter json, TimelineEvent e)
    {
        // Nothing has been written when this returns false, so the caller can still write the
        // event another way.
        if (e.Kind is not (Unlocked or Cast)) return false;
        json.WriteStartObject("value");
        json.WriteString("skill", e.Text ?? string.Empty);
        if (e.Kind == Unlocked)
        {
            // Undoes the coding in Unlock: 0 becomes "auto", 2 becomes "2".
            json.WriteString("slot", e.Number == 0 ? "auto" : e.Number.ToString(CultureInfo.InvariantCulture));
        }
        else json.WriteNumber("executions", e.Number);
        json.WriteEndObject();
        return true;
    }

    public void Dispose()
    {
        if (_controller is not null) _controller.SkillUnlocked -= _onUnlocked;
        foreach (var e in _entries) e.Skill.CastFinished -= _onCast;
    }
}
