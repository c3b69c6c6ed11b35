namespace Nimbrel.Engine.Physics;

/// <summary>
/// Refers to a collider of a <see cref="PhysicsWorld"/>. The default value refers to nothing; a handle goes stale when
/// its collider is removed, even if the slot is reused.
/// </summary>
public readonly record struct ColliderHandle(int Index, int Generation)
{
    /// <summary>True for the default handle, which never refers to a collider.</summary>
    public bool IsNone => Generation == 0;
}
