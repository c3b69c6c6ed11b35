using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// The ordered sorting layers: renderers on a later layer draw over those on an earlier one, whatever their order
/// within the layer. The game may append layers at start-up. Unknown names sort as "Default".
/// </summary>
public static class SortingLayers
{
    /// <summary>The layer every renderer starts on.</summary>
    public const string Default = "Default";

    private static readonly List<string> _names = new() { "Background", Default, "Enemies", "Player", "Effects", "UI" };
    private static readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    static SortingLayers() => Reindex();

    /// <summary>The layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Appends a layer that draws above all existing ones; an existing name is left where it is.</summary>
    public static void Add(string name)
    {
        if (string.IsNullOrEmpty(name) || _index.ContainsKey(name)) return;
        _names.Add(name);
        Reindex();
    }

    /// <summary>Inserts a layer just below <paramref name="before"/> (or appends it when that layer is unknown).</summary>
    public static void Insert(string name, string before)
    {
        if (string.IsNullOrEmpty(name) || _index.ContainsKey(name)) return;
        if (_index.TryGetValue(before, out var at)) _names.Insert(at, name);
        else _names.Add(name);
        Reindex();
    }

    /// <summary>Draw rank of a layer name; unknown names rank as <see cref="Default"/>.</summary>
    public static int IndexOf(string? name) =>
        name is not null && _index.TryGetValue(name, out var i) ? i : _index[Default];

    /// <summary>Raised whenever the order changes, so cached sort keys can be refreshed.</summary>
    public static int Revision { get; private set; }

    private static void Reindex()
    {
        _index.Clear();
        for (var i = 0; i < _names.Count; i++) _index[_names[i]] = i;
        Revision++;
    }
}
