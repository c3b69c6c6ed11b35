/*
 * Selects which collider or body change a DeferredOp carries until the step ends.
 */
namespace Nimbrel.Engine.Physics;

internal enum DeferredOpKind : byte
{
    RemoveCollider,
    RemoveBody,
    EnableCollider,
    SimulateBody,
}
