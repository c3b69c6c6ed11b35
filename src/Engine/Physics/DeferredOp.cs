namespace Nimbrel.Engine.Physics;

/// <summary>A structural change requested during a step, applied once the step is over.</summary>
internal readonly record struct DeferredOp(DeferredOpKind Kind, int Index, int Generation, bool Value);
