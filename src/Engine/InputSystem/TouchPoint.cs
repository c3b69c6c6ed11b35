using System.Numerics;

namespace Nimbrel.Engine.InputSystem;

/// <summary>One finger on the screen: its id, screen position in pixels (origin top-left, y down) and phase.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);
