namespace Nimbrel.Engine.Physics;

/// <summary>
/// Receives a <see cref="PhysicsWorld"/>'s step hooks and contact events. Removing or disabling colliders and bodies
/// from inside any of these calls takes effect after the step.
/// </summary>
public interface IPhysicsListener
{
    /// <summary>Called at the start of each step, before bodies move; positions set here are used by the step.</summary>
    void OnBeforeStep(PhysicsWorld world) { }

    /// <summary>Called once bodies have moved and been separated, before any contact event.</summary>
    void OnAfterSimulate(PhysicsWorld world) { }

    /// <summary>Called once per touching pair and step (and once when a pair stops touching).</summary>
    void OnContact(in ContactEvent contact);
}
