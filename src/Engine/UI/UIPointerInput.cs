/*
 * Runs once per Process call, the mouse first and then the touches. For each pointer, Move
 * refreshes the position, movement and hit element, UpdateHover sends exits and enters, and then
 * Press, Drag or Release acts on that fresh hit. The press state lives on the UIPointer itself, so
 * a gesture spans frames by way of PressTarget, DragTarget and EligibleForClick. Touch pointers
 * move between an active list and a free list, while the mouse keeps one instance for good.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.InputSystem;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Turns the mouse's left button and the touches into pointer events. Hover follows the chain of objects from the
/// hit element up to its root (a finger hovers only while it touches); a press goes to the nearest press handler,
/// a drag to the nearest drag handler, and a click follows when the release lands on the object that got the press.
/// A drag taken over by a different object than the press target (a scroll view over its buttons) ends the press
/// without a click.
/// </summary>
internal sealed class UIPointerInput
{
    private readonly UIRuntimeState _state;
    private readonly List<UIPointer> _touches = new();
    /// <summary>
    /// Lifted touches wait here for reuse; Finish must leave them released, unhovered and without a
    /// hit, since Acquire resets only the id.
    /// </summary>
    private readonly List<UIPointer> _free = new();

    public UIPointerInput(UIRuntimeState state)
    {
        _state = state;
        Mouse = new UIPointer(UIPointer.MouseId);
    }

    public UIPointer Mouse { get; }

    public bool AnyOverUI()
    {
        if (Mouse.Hit is not null) return true;
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Hit is not null) return true;
        }
        return false;
    }

    public void Process()
    {
        var input = _state.Runtime.Input;
        ProcessMouse(input);
        ProcessTouches(input);
    }

    private void ProcessMouse(InputState input)
    {
        var p = Mouse;
        var down = input.GetMouseButtonDown(0);
        // A press whose button is no longer held also counts as released, so a missed up event
        // cannot leave the pointer pressed.
        var up = input.GetMouseButtonUp(0) || (p.IsPressed && !input.GetMouseButton(0));
        Move(p, input.MousePosition);
        UpdateHover(p, p.Hit?.GameObject);
        if (down) Press(p);
        // The press frame sends no drag. When down and up arrive in the same frame, Press and
        // Release both run, so a quick click still counts.
        if (p.IsPressed && !down) Drag(p);
        if (up && p.IsPressed) Release(p, canceled: false);

        var scroll = input.ScrollDelta;
        if (scroll != 0f && UITree.FindHandlerObject<IScrollHandler>(p.Hit?.GameObject) is { } target)
            UIDispatch.SendScroll(target, p, scroll);
    }

    private void ProcessTouches(InputState input)
    {
        for (var i = 0; i < _touches.Count; i++) _touches[i].SeenThisFrame = false;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var p = FindTouch(touch.Id);
            if (p is null)
            {
                // A touch first seen when it is already over never pressed anything, so it gets no
                // pointer.
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                p = Acquire(touch.Id);
                // Set before Move so that the first Delta is zero and not a jump from wherever a
                // recycled pointer last was.
                p.Position = touch.Position;
            }
            p.SeenThisFrame = true;
            Move(p, touch.Position);
            var began = !p.IsPressed;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdateHover(p, p.Hit?.GameObject);
            if (began) Press(p);
            else Drag(p);
            // Runs after Press or Drag, so the final movement is delivered before the release.
            if (ended) Finish(p, canceled: touch.Phase == TouchPhase.Canceled);
        }

        // A finger the backend stopped reporting without an end is treated as lifted off the UI.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            if (!_touches[i].SeenThisFrame) Finish(_touches[i], canceled: true);
        }
    }

    private UIPointer? FindTouch(int id)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == id) return _touches[i];
        }
        return null;
    }

    private UIPointer Acquire(int id)
    {
        UIPointer p;
        if (_free.Count > 0)
        {
            p = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            p.Id = id;
        }
        else
        {
            p = new UIPointer(id);
        }
        _touches.Add(p);
        return p;
    }

    /// <summary>
    /// Release comes first because its click test still needs Hit; clearing the hover then sends
    /// Exit to the whole chain, as a lifted finger hovers over nothing.
    /// </summary>
    private void Finish(UIPointer p, bool canceled)
    {
        if (p.IsPressed) Release(p, canceled);
        UpdateHover(p, null);
        p.Hit = null;
        p.Delta = Vector2.Zero;
        _touches.Remove(p);
        _free.Add(p);
    }

    private void Move(UIPointer p, Vector2 position)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        p.Hit = UIRaycaster.Raycast(_state.SortedCanvases(), position);
    }

    private void Press(UIPointer p)
    {
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.EligibleForClick = true;
        var hit = p.Hit?.GameObject;
        // Press and drag handlers are looked up separately from the same hit, so they may be
        // different objects, such as a button and the list around it.
        p.PressTarget = UITree.FindHandlerObject<IPointerPressHandler>(hit);
        // A press hands the focus display over to the pointer, unless the screen keeps it for presses on nothing.
        var policyFrom = hit?.Transform ?? _state.Focused?.Transform;
        if (p.PressTarget is not null || !UIKeyPolicy.KeepsFocusOnEmptyPress(policyFrom)) _state.FocusVisible = false;
        p.DragTarget = UITree.FindHandlerObject<IDragHandler>(hit);
        // Down goes out before any immediate drag, because BeginDrag may take the press away and
        // send its Up.
        UIDispatch.Send(p.PressTarget, UIDispatch.PointerEvent.Down, p);
        if (p.DragTarget is not null && UIDispatch.StartsDragOnPress(p.DragTarget)) BeginDrag(p);
    }

    private void Drag(UIPointer p)
    {
        if (!p.IsPressed || p.DragTarget is null) return;
        if (!p.IsDragging)
        {
            // Compares squared lengths to avoid a square root. With a threshold of 10 pixels, a
            // move of (6, 8) gives 36 + 64 = 100, which is not below 100, so the drag begins. The
            // distance counts from the press position, so slow movement adds up over frames.
            if (Vector2.DistanceSquared(p.Position, p.PressPosition) < DragThresholdSquared) return;
            BeginDrag(p);
            if (p.Delta == Vector2.Zero) return;
        }
        else if (p.Delta == Vector2.Zero)
        {
            return;
        }
        UIDispatch.Send(p.DragTarget, UIDispatch.PointerEvent.Drag, p);
    }

    private static float DragThresholdSquared => UIEventSystem.DragThresholdPixels * UIEventSystem.DragThresholdPixels;

    private static void BeginDrag(UIPointer p)
    {
        p.IsDragging = true;
        // A different drag object takes the gesture over: the press target gets its Up here and is
        // cleared, so Release has nobody left to click. When one object handles both, it keeps the
        // press and can still be clicked after the drag.
        if (p.PressTarget is not null && p.PressTarget != p.DragTarget)
        {
            UIDispatch.Send(p.PressTarget, UIDispatch.PointerEvent.Up, p);
            p.PressTarget = null;
            p.EligibleForClick = false;
        }
        UIDispatch.Send(p.DragTarget, UIDispatch.PointerEvent.BeginDrag, p);
    }

    private static void Release(UIPointer p, bool canceled)
    {
        // Kept in a local because the pointer's press state is cleared before Up is sent; handlers
        // then already see IsPressed false and Pressed null.
        var target = p.PressTarget;
        p.IsPressed = false;
        p.PressTarget = null;
        UIDispatch.Send(target, UIDispatch.PointerEvent.Up, p);
        if (!canceled && p.EligibleForClick && target is not null && target.ActiveInHierarchy
            && UITree.FindHandlerObject<IPointerPressHandler>(p.Hit?.GameObject) == target)
        {
            UIDispatch.Send(target, UIDispatch.PointerEvent.Click, p);
        }
        p.EligibleForClick = false;
        if (p.IsDragging)
        {
            p.IsDragging = false;
            UIDispatch.Send(p.DragTarget, UIDispatch.PointerEvent.EndDrag, p);
        }
        p.DragTarget = null;
    }

    /// <summary>
    /// Compares the old and new chains from hit to root and notifies only the differences. Moving
    /// from B to C, both children of A, sends Exit to B and Enter to C, and A hears nothing. Exits
    /// run from child to root, enters from root to child. Hovered still holds the old chain while
    /// the events go out.
    /// </summary>
    private static void UpdateHover(UIPointer p, GameObject? hit)
    {
        var next = p.HoverScratch;
        next.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) next.Add(t.GameObject);

        var current = p.Hovered;
        for (var i = 0; i < current.Count; i++)
        {
            if (!next.Contains(current[i])) UIDispatch.Send(current[i], UIDispatch.PointerEvent.Exit, p);
        }
        for (var i = next.Count - 1; i >= 0; i--)
        {
            if (!current.Contains(next[i])) UIDispatch.Send(next[i], UIDispatch.PointerEvent.Enter, p);
        }
        current.Clear();
        for (var i = 0; i < next.Count; i++) current.Add(next[i]);
    }
}
