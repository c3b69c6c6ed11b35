namespace Nimbrel.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves on its own and is never pushed; the stand-in for a collider without a body.</summary>
    Static,

    /// <summary>Moves by its velocity or by <see cref="PhysicsWorld.MovePosition"/>, but is never pushed.</summary>
    Kinematic,

    /// <summary>Moves by its velocity and is pushed out of solid colliders.</summary>
    Dynamic,
}
