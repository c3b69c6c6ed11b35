using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// One collider listed in one grid cell, with the bounds, first cell, layer and kind it had when the grid was
/// built, packed into 32 bytes so the pair sweep and queries read memory in order.
/// </summary>
// Sequential: the four bounds lead, so they load as one vector.
[StructLayout(LayoutKind.Sequential)]
internal struct GridEntry
{
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
    public int Collider;
    public int CellX;
    public int CellY;
    public byte Layer;
    public GridEntryFlags Flags;

    /// <summary>(MinX, MinY, -MaxX, -MaxY): one "less than" against a box's (MaxX, MaxY, -MinX, -MinY) tests overlap
    /// on both axes at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> SignedBounds(in GridEntry e) =>
        Vector128.LoadUnsafe(ref Unsafe.AsRef(in e.MinX)) ^ Vector128.Create(0f, 0f, -0f, -0f);
}
