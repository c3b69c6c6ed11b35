namespace Nimbrel.Engine.Physics;

/// <summary>
/// One collider listed in one grid cell, with the bounds and first cell it had when the grid was built, packed so
/// the pair sweep reads memory in order.
/// </summary>
internal struct GridEntry
{
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
    public int Collider;
    public int CellX;
    public int CellY;
}
