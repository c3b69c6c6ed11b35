namespace Nimbrel.Engine.Physics;

/// <summary>
/// One collider listed in one grid cell, with the bounds, first cell, body, layer and kind it had when the grid was
/// built, packed so the pair sweep and queries read memory in order.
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
    public int Body;
    public byte Layer;
    public GridEntryFlags Flags;

    /// <summary>The layers this one's layer collides with: its row of the collision matrix.</summary>
    public uint CollidesWith;
}
