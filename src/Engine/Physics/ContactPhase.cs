namespace Nimbrel.Engine.Physics;

/// <summary>Where a touching pair of colliders is in its contact.</summary>
public enum ContactPhase : byte
{
    /// <summary>The first step the pair overlaps.</summary>
    Enter,

    /// <summary>Every later step the pair still overlaps.</summary>
    Stay,

    /// <summary>The first step the pair no longer overlaps (or one side was removed or disabled).</summary>
    Exit,
}
