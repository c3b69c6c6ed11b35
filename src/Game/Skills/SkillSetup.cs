using System;
using System.Collections.Generic;
using Nimbrel.Engine;

namespace NimbrelGame.Skills;

/// <summary>Puts the player's skills and their controller on the player's object, as the skill data asset says.</summary>
public static class SkillSetup
{
    /// <summary>Adds every skill the set refers to (once each) and a <see cref="SkillController"/> holding them.</summary>
    public static SkillController Install(GameObject player, SkillSetDefinition? set = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        set ??= SkillSetDefinition.Load();
        var made = new Dictionary<string, SkillBase>(StringComparer.Ordinal);
        var controller = player.AddComponent<SkillController>();

        controller.slot1 = Resolve(player, set, made, At(set.slots, 0));
        controller.slot2 = Resolve(player, set, made, At(set.slots, 1));
        controller.slot3 = Resolve(player, set, made, At(set.slots, 2));
        controller.slot1UnlockLevel = At(set.slotUnlockLevels, 0, 2);
        controller.slot2UnlockLevel = At(set.slotUnlockLevels, 1, 3);
        controller.slot3UnlockLevel = At(set.slotUnlockLevels, 2, 5);

        var auto = new SkillBase?[set.autoCast.Length];
        for (var i = 0; i < auto.Length; i++) auto[i] = Resolve(player, set, made, set.autoCast[i]);
        controller.autoCastSkills = auto;
        controller.autoCastUnlockLevels = (int[])set.autoCastUnlockLevels.Clone();
        // PERF: the glows and rings the casts show are built with the arena, not on the frame of a first burst.
        SkillEffects.Prewarm();
        // A level already reached when play starts unlocks at the controller's start.
        return controller;
    }

    private static SkillBase? Resolve(GameObject player, SkillSetDefinition set, Dictionary<string, SkillBase> made, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (made.TryGetValue(id, out var known)) return known;
        var definition = set.Find(id);
        var skill = SkillFactory.Add(player, id);
        if (skill is null) return null;
        if (definition is not null)
        {
            skill.skillName = definition.skillName;
            skill.memeQuote = definition.memeQuote;
            skill.cooldown = definition.cooldownSeconds;
        }
        skill.WarmTexts();
        made.Add(id, skill);
        return skill;
    }

    private static string? At(string[] values, int index) => index < values.Length ? values[index] : null;

    private static int At(int[] values, int index, int fallback) => index < values.Length ? values[index] : fallback;
}
