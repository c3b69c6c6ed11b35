namespace Nimbrel.Engine.Physics;

/// <summary>Receives candidate pairs from the grid; a struct implementation is inlined by the JIT.</summary>
internal interface IPairSink
{
    void OnPair(int a, int b);
}
