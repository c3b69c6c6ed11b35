using System;

namespace Nimbrel.Engine.Physics;

/// <summary>What the pair sweep needs to know about a collider without looking it up.</summary>
[Flags]
internal enum GridEntryFlags : byte
{
    None = 0,
    Trigger = 1,
    StaticBody = 2,
    DynamicBody = 4,
    Circle = 8,

    /// <summary>No offset from its body, so the body's position is its centre.</summary>
    Centered = 16,
}
