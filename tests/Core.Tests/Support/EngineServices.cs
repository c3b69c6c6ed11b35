using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;

namespace NimbrelGame.Core.Tests.Support;

/// <summary>
/// Points the engine's preferences and resources at in-memory stores for one test and restores the defaults
/// afterwards, so no test reads the developer's real preference file or shipped assets.
/// </summary>
internal sealed class EngineServices : IDisposable
{
    public EngineServices(IReadOnlyDictionary<string, string>? resources = null)
    {
        Prefs = PreferenceStore.InMemory();
        Nimbrel.Engine.Storage.Prefs.Use(Prefs);
        Resources.Use(ResourceStore.FromDictionary(resources ?? new Dictionary<string, string>()));
    }

    public PreferenceStore Prefs { get; }

    public void Dispose()
    {
        Nimbrel.Engine.Storage.Prefs.Use(null);
        Resources.Use(null);
        Clock.Reset();
    }
}
