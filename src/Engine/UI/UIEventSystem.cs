using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// The UI's input side for the current runtime: it keeps the enabled canvases in draw order, turns the engine's
/// mouse and touches into pointer events on the top-most element under each pointer, and moves a keyboard and
/// gamepad focus between selectables (arrows, d-pad or left stick move it; Enter, Space or A submit; Escape or B
/// cancel). It runs once per frame during the update phase, driven by the enabled canvases; layout groups are
/// applied first. Pointer positions are the engine's screen pixels (top-left origin, y down), which the backend
/// has already mapped out of the window's letterbox.
/// </summary>
public static class UIEventSystem
{
    /// <summary>Screen pixels a pressed pointer must travel before a drag starts (for handlers that use the threshold).</summary>
    public const float DragThresholdPixels = 10f;

    private static UIRuntimeState? _state;

    /// <summary>Raised when Escape or gamepad B is pressed, after the focused object's <see cref="ICancelHandler"/>s.</summary>
    public static event Action? OnCancel;

    /// <summary>The enabled root canvases, first drawn first (the last one is on top).</summary>
    public static IReadOnlyList<Canvas> Canvases => State.SortedCanvases();

    /// <summary>The selectable that keyboard and gamepad input goes to, or null.</summary>
    public static UISelectable? Focused
    {
        get
        {
            var s = State;
            if (s.Focused is { } f && !f.CanHoldFocus) s.SetFocus(null, visible: false);
            return s.Focused;
        }
    }

    /// <summary>
    /// True while the focus should be shown: from a navigation key or <see cref="SetFocus"/> until the next
    /// pointer press. Selectables show their focused colour only then.
    /// </summary>
    public static bool FocusVisible => State.FocusVisible;

    /// <summary>The mouse as the UI sees it (position, the element under it).</summary>
    public static UIPointer Mouse => State.Pointers.Mouse;

    /// <summary>True when the mouse is over a raycast target (so a click there belongs to the UI, not the world).</summary>
    public static bool IsPointerOverUI => State.Pointers.Mouse.Hit is not null;

    /// <summary>True when any pointer (mouse or finger) is over a raycast target.</summary>
    public static bool IsAnyPointerOverUI => State.Pointers.AnyOverUI();

    internal static UIRuntimeState State
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (_state is null || !ReferenceEquals(_state.Runtime, runtime)) _state = new UIRuntimeState(runtime);
            return _state;
        }
    }

    /// <summary>Gives the keyboard and gamepad focus to <paramref name="selectable"/> (null clears it).</summary>
    public static void SetFocus(UISelectable? selectable) => State.SetFocus(selectable is { CanHoldFocus: true } ? selectable : null, visible: true);

    /// <summary>The top-most element hit at a screen pixel, or null (see <see cref="UIElement.RaycastTarget"/>).</summary>
    public static UIElement? Raycast(Vector2 screen) => UIRaycaster.Raycast(State.SortedCanvases(), screen);

    /// <summary>Applies every enabled layout group now instead of at the next frame's UI pass.</summary>
    public static void LayoutNow() => State.ApplyLayouts();

    /// <summary>Runs the UI's per-frame work; repeated calls within one frame do nothing.</summary>
    public static void ProcessFrame()
    {
        var s = State;
        var frame = s.Runtime.Time.FrameCount;
        if (s.LastProcessedFrame == frame) return;
        s.LastProcessedFrame = frame;
        s.ApplyLayouts();
        s.Pointers.Process();
        s.Navigator.Process();
    }

    internal static void RaiseCancel()
    {
        try
        {
            OnCancel?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A UI cancel handler failed: {e}");
        }
    }

    internal static void MarkCanvasesUnsorted() => State.CanvasesSorted = false;

    internal static void Register(Canvas canvas) => State.Add(canvas);

    internal static void Unregister(Canvas canvas) => State.Remove(canvas);

    internal static void Register(UISelectable selectable) => State.Selectables.Add(selectable);

    internal static void Unregister(UISelectable selectable)
    {
        var s = State;
        s.Selectables.Remove(selectable);
        if (s.Focused == selectable) s.SetFocus(null, visible: false);
    }

    internal static void Register(UILayoutGroup layout) => State.Layouts.Add(layout);

    internal static void Unregister(UILayoutGroup layout) => State.Layouts.Remove(layout);
}
