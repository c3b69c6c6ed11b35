using System.Collections.Generic;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// The renderers that are enabled and active, kept in draw order so the backend never scans scene objects.
/// Renderers add and remove themselves; the list is re-sorted only when membership or a sort key changed.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> _renderers = new();
    private static readonly List<Camera> _cameras = new();
    private static readonly DrawOrderComparer _comparer = new();
    private static bool _sorted = true;
    private static int _sortedLayerRevision;
    private static EngineRuntime? _owner;

    /// <summary>Number of registered renderers.</summary>
    public static int Count => _renderers.Count;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            EnsureOwner();
            return _cameras;
        }
    }

    /// <summary>The registered renderers in draw order (first drawn first).</summary>
    public static IReadOnlyList<Renderer> GetSorted()
    {
        EnsureOwner();
        if (!_sorted || _sortedLayerRevision != SortingLayers.Revision)
        {
            _renderers.Sort(_comparer);
            for (var i = 0; i < _renderers.Count; i++) _renderers[i].RegistrySlot = i;
            _sorted = true;
            _sortedLayerRevision = SortingLayers.Revision;
        }

        return _renderers;
    }

    /// <summary>Forgets every renderer and camera (tests and host shutdown).</summary>
    public static void Clear()
    {
        foreach (var r in _renderers) r.RegistrySlot = -1;
        _renderers.Clear();
        _cameras.Clear();
        _sorted = true;
    }

    internal static void Register(Renderer renderer)
    {
        EnsureOwner();
        if (renderer.RegistrySlot >= 0) return;
        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
        _sorted = false;
    }

    internal static void Unregister(Renderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != renderer) return;
        // PERF: swap-remove keeps removal O(1); the next GetSorted restores the order.
        var last = _renderers.Count - 1;
        if (slot != last)
        {
            _renderers[slot] = _renderers[last];
            _renderers[slot].RegistrySlot = slot;
            _sorted = false;
        }

        _renderers.RemoveAt(last);
        renderer.RegistrySlot = -1;
    }

    internal static void MarkUnsorted() => _sorted = false;

    // Objects of a runtime that was replaced without being disposed must not be drawn by the next one.
    private static void EnsureOwner()
    {
        var current = EngineRuntime.Current;
        if (ReferenceEquals(current, _owner)) return;
        Clear();
        _owner = current;
    }

    internal static void Register(Camera camera)
    {
        EnsureOwner();
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal static void Unregister(Camera camera) => _cameras.Remove(camera);

    private sealed class DrawOrderComparer : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            var c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
