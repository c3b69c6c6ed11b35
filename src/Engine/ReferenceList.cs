using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>Lookups and removals in lists of objects that hold each item once, comparing references.</summary>
/// <remarks>PERF: <c>List.Contains</c>, <c>IndexOf</c> and <c>Remove</c> make the item type's default comparer on
/// their first use, which for a list first searched mid-play is an allocation in a frame; these make none.</remarks>
public static class ReferenceList
{
    /// <summary>Where <paramref name="item"/> stands in <paramref name="list"/>, searching from the start; -1 when absent.</summary>
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }

    /// <summary>Removes <paramref name="item"/> from <paramref name="list"/>, searching from the start; false when absent.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var at = IndexOf(list, item);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }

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
