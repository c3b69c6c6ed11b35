/*
 * Calls the UI handler interfaces on a single object's components, in list order. Send covers the
 * pointer events named by PointerEvent, while SendScroll and SendCancel do the same walk for the
 * wheel and the cancel input. StartsDragOnPress delivers nothing and only answers a question about
 * the object's drag handlers. No state is kept between calls, and parents are not searched, so the
 * caller picks the target first.
 */
using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Delivers one pointer event to every live handler component of an object. A handler that throws is reported
/// like any component failure and the others still run; handlers may add or remove components meanwhile.
/// </summary>
internal static class UIDispatch
{
    /// <summary>
    /// A new value also needs a case in Send, whose switch has no default and would drop it
    /// silently. The names appear in failure reports.
    /// </summary>
    public enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    public static void Send(GameObject? target, PointerEvent kind, UIPointer pointer)
    {
        // A null or destroyed target is ignored, so callers may pass an object that died since the
        // last event.
        if (target is null || target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked right before each call, so a component that an earlier handler disabled
            // during this same event is skipped.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                // A component without the matching interface fits no case and is passed over.
                switch (kind)
                {
                    case PointerEvent.Enter when c is IPointerHoverHandler h: h.OnPointerEnter(pointer); break;
                    case PointerEvent.Exit when c is IPointerHoverHandler h: h.OnPointerExit(pointer); break;
                    case PointerEvent.Down when c is IPointerPressHandler p: p.OnPointerDown(pointer); break;
                    case PointerEvent.Up when c is IPointerPressHandler p: p.OnPointerUp(pointer); break;
                    case PointerEvent.Click when c is IPointerPressHandler p: p.OnPointerClick(pointer); break;
                    case PointerEvent.BeginDrag when c is IDragHandler d: d.OnBeginDrag(pointer); break;
                    case PointerEvent.Drag when c is IDragHandler d: d.OnDrag(pointer); break;
                    case PointerEvent.EndDrag when c is IDragHandler d: d.OnEndDrag(pointer); break;
                }
            }
            catch (Exception e)
            {
                EngineRuntime.Current.ReportFailure(c, kind.ToString(), e);
            }
        }
    }

    /// <summary>
    /// Unlike Send, this needs a non-null target.
    /// </summary>
    public static void SendScroll(GameObject target, UIPointer pointer, float notches)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || c is not IScrollHandler h) continue;
            try
            {
                h.OnScroll(pointer, notches);
            }
            catch (Exception e)
            {
                EngineRuntime.Current.ReportFailure(c, "Scroll", e);
            }
        }
    }

    public static void SendCancel(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || c is not ICancelHandler h) continue;
            try
            {
                h.OnCancel();
            }
            catch (Exception e)
            {
                EngineRuntime.Current.ReportFailure(c, "Cancel", e);
            }
        }
    }

    /// <summary>True when a drag handler on the object wants to start on the press itself.</summary>
    public static bool StartsDragOnPress(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One enabled handler returning false is enough, even beside others that keep the
            // default of true.
            if (components[i] is IDragHandler { UseDragThreshold: false } && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }
}
