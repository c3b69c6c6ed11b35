namespace Nimbrel.Engine.Physics;

/// <summary>Receives candidate pairs from the grid, lower collider slot first; a struct implementation is inlined by
/// the JIT.</summary>
internal interface IPairSink
{
    void OnPair(in GridEntry a, in GridEntry b);
}
