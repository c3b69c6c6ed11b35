using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;

namespace NimbrelGame.Progression;

/// <summary>
/// The shipped event pool: a JSON array of <see cref="RandomEventData"/> under assets/Resources. A missing, empty or
/// malformed asset gives the built-in events, with one line in the log.
/// </summary>
public static class RandomEventCatalog
{
    /// <summary>The resource path of the pool asset.</summary>
    public const string ResourcePath = "RandomEvents";

    private static readonly string[] JsonExtension = { ".json" };

    /// <summary>The asset's events, or <see cref="RandomEventSystem.CreateDefaultEvents"/> when it has none.</summary>
    public static RandomEventData[] Load()
    {
        if (!Resources.TryFindFile(ResourcePath, JsonExtension, out _))
        {
            Log.Warning($"Random events: no \"{ResourcePath}\" asset; using the built-in events.");
            return RandomEventSystem.CreateDefaultEvents();
        }
        // The store has already logged why a present file could not be read.
        var loaded = Resources.LoadJson<RandomEventData[]>(ResourcePath);
        if (loaded is null) return RandomEventSystem.CreateDefaultEvents();

        var events = new List<RandomEventData>(loaded.Length);
        foreach (var evt in loaded)
        {
            if (evt is null) continue;
            evt.eventName ??= string.Empty;
            evt.description ??= string.Empty;
            if (!Enum.IsDefined(evt.effectType) || !float.IsFinite(evt.effectValue))
            {
                Log.Warning($"Random events: \"{evt.eventName}\" has an unknown effect or value and changes nothing.");
                evt.effectType = RandomEventEffect.NoEffect;
            }
            events.Add(evt);
        }
        if (events.Count == 0)
        {
            Log.Warning($"Random events: the \"{ResourcePath}\" asset holds no events; using the built-in events.");
            return RandomEventSystem.CreateDefaultEvents();
        }
        return events.ToArray();
    }
}
