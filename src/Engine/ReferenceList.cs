using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>Removal from the engine's lists of objects, which hold each item once.</summary>
internal static class ReferenceList
{
    /// <summary>
    /// Removes <paramref name="item"/> from <paramref name="list"/>, searching from the end and comparing references.
    /// </summary>
    // PERF: pools take back and hand out their latest objects first, and short-lived objects (effects, shots, popups)
    // are the latest entries, so the search from the end is short; it skips List.Remove's virtual Equals too. An
    // item is listed once, so this removes what List.Remove would.
    public static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
