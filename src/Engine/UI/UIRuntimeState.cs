/*
 * Holds the canvases, selectables, layout groups and focus that pointer input and navigation share
 * through the reference each is given. Canvases are sorted lazily, on the first request after a
 * change, while layouts are sorted anew on each ApplyLayouts call.
 */
using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.UI;

/// <summary>The UI bookkeeping of one runtime; replaced when another runtime becomes current.</summary>
internal sealed class UIRuntimeState
{
    private static readonly CanvasOrder Order = new();
    private static readonly LayoutDepthOrder DepthOrder = new();
    private readonly List<Canvas> _canvases = new();
    private long _nextSequence;

    public UIRuntimeState(EngineRuntime runtime)
    {
        Runtime = runtime;
        Pointers = new UIPointerInput(this);
        Navigator = new UINavigator(this);
    }

    public EngineRuntime Runtime { get; }

    public UIPointerInput Pointers { get; }

    public UINavigator Navigator { get; }

    public List<UISelectable> Selectables { get; } = new();

    public List<UILayoutGroup> Layouts { get; } = new();

    public UISelectable? Focused { get; private set; }

    public bool FocusVisible { get; set; }

    /// <summary>
    /// Must be set to false whenever a registered canvas changes its SortOrder, or SortedCanvases
    /// keeps returning the old order.
    /// </summary>
    public bool CanvasesSorted { get; set; } = true;

    public long LastProcessedFrame { get; set; } = -1;

    /// <summary>
    /// Lowest canvas first, top-most last. This is the live list, so callers must not change it.
    /// </summary>
    public List<Canvas> SortedCanvases()
    {
        if (!CanvasesSorted)
        {
            _canvases.Sort(Order);
            CanvasesSorted = true;
        }
        return _canvases;
    }

    public void Add(Canvas canvas)
    {
        // Takes root canvases only and ignores repeats. A canvas removed and added again gets a
        // new sequence number and so lands above its equals.
        if (!canvas.IsRootCanvas || _canvases.Contains(canvas)) return;
        canvas.Sequence = ++_nextSequence;
        _canvases.Add(canvas);
        CanvasesSorted = false;
    }

    /// <summary>
    /// Removal leaves the rest in order, so no new sort is needed.
    /// </summary>
    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public void SetFocus(UISelectable? selectable, bool visible)
    {
        FocusVisible = selectable is not null && visible;
        // Focusing the same selectable again only updates FocusVisible.
        if (Focused == selectable) return;
        var old = Focused;
        // Assigned before either refresh, so both selectables work out their state against the new
        // focus.
        Focused = selectable;
        old?.RefreshState();
        selectable?.RefreshState();
    }

    /// <summary>Applies the layout groups, deepest first so that a list fitted to its rows is laid out by its parent after.</summary>
    public void ApplyLayouts()
    {
        if (Layouts.Count == 0) return;
        // Depths are worked out afresh because objects may have been reparented, and before the
        // sort so that comparisons need not climb the hierarchy.
        for (var i = 0; i < Layouts.Count; i++) Layouts[i].CachedDepth = Depth(Layouts[i].Transform);
        Layouts.Sort(DepthOrder);
        for (var i = 0; i < Layouts.Count; i++)
        {
            var layout = Layouts[i];
            // Caught per group, so one failing layout is reported and the others still run.
            try
            {
                layout.Apply();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(layout, "Layout", e);
            }
        }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            var c = a.SortOrder.CompareTo(b.SortOrder);
            // List.Sort is not stable, so the sequence number settles ties: of two canvases with
            // equal SortOrder, the later added is on top.
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class LayoutDepthOrder : IComparer<UILayoutGroup>
    {
        public int Compare(UILayoutGroup? a, UILayoutGroup? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            // Operands are swapped to put deeper groups first: depth 3 against depth 1 gives a
            // negative result. Groups of equal depth cannot contain each other, so their order is
            // left open.
            return b.CachedDepth.CompareTo(a.CachedDepth);
        }
    }
}
