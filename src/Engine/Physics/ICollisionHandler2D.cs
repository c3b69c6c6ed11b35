namespace Nimbrel.Engine.Physics;

/// <summary>
/// Receives solid contacts of the colliders on its object (and of colliders whose rigidbody is on its object), with
/// the same timing and rules as <see cref="ITriggerHandler2D"/>.
/// </summary>
public interface ICollisionHandler2D
{
    /// <summary>False while this handler has no use for contacts: it gets no calls, and a pair that no handler on
    /// either side listens to is not reported at all, which spares a pressing crowd a callback per touching pair.
    /// Read every step.</summary>
    bool ListensToCollisions => true;

    void OnCollisionEnter2D(in Collision2D collision) { }

    void OnCollisionStay2D(in Collision2D collision) { }

    void OnCollisionExit2D(in Collision2D collision) { }
}
