namespace Nimbrel.Engine.Physics;

/// <summary>A live collider's entry as the grid lists it, and the last cell its bounds cover.</summary>
internal struct GridSpan
{
    public GridEntry Entry;
    public int LastCellX;
    public int LastCellY;
}
