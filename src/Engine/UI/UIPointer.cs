using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// One pointer as the UI sees it: the mouse (id −1) or a finger (its touch id, 0 or more). The event system keeps one
/// instance per pointer and hands it to every handler, so handlers must not keep it past the call.
/// </summary>
public sealed class UIPointer
{
    /// <summary>The mouse pointer's id.</summary>
    public const int MouseId = -1;

    internal readonly List<GameObject> Hovered = new(16);
    internal List<GameObject> HoverScratch = new(16);
    internal GameObject? PressTarget;
    internal GameObject? DragTarget;
    internal bool EligibleForClick;
    internal bool SeenThisFrame;

    internal UIPointer(int id) => Id = id;

    /// <summary>Mouse −1, touches their non-negative id.</summary>
    public int Id { get; internal set; }

    /// <summary>True for a finger.</summary>
    public bool IsTouch => Id >= 0;

    /// <summary>Screen position in pixels (top-left origin, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True between the press and the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True between the begin and end of a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The topmost element under the pointer this frame, or null.</summary>
    public UIElement? Hit { get; internal set; }

    /// <summary>The object that received the current press, or null.</summary>
    public GameObject? Pressed => PressTarget;
}
