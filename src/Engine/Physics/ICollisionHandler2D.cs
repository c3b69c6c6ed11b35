namespace Nimbrel.Engine.Physics;

/// <summary>
/// Receives solid contacts of the colliders on its object (and of colliders whose rigidbody is on its object), with
/// the same timing and rules as <see cref="ITriggerHandler2D"/>.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(in Collision2D collision) { }

    void OnCollisionStay2D(in Collision2D collision) { }

    void OnCollisionExit2D(in Collision2D collision) { }
}
