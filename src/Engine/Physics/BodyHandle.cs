namespace Nimbrel.Engine.Physics;

/// <summary>
/// Refers to a body of a <see cref="PhysicsWorld"/>. The default value refers to nothing; a handle goes stale when its
/// body is removed, even if the slot is reused.
/// </summary>
public readonly record struct BodyHandle(int Index, int Generation)
{
    /// <summary>True for the default handle, which never refers to a body.</summary>
    public bool IsNone => Generation == 0;
}
