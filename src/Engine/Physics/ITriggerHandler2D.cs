namespace Nimbrel.Engine.Physics;

/// <summary>
/// Receives trigger contacts of the colliders on its object (and of colliders whose rigidbody is on its object).
/// Called after the physics step has moved every body, once per step and pair; only while the component is active and
/// enabled. Destroying or disabling things from here takes effect after the step.
/// </summary>
public interface ITriggerHandler2D
{
    /// <summary>The first step <paramref name="other"/> overlaps one of this object's colliders.</summary>
    void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Every later step the two still overlap.</summary>
    void OnTriggerStay2D(Collider2D other) { }

    /// <summary>The first step they no longer overlap, or one of them was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other) { }
}
