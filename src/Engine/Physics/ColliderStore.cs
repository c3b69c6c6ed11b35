using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// Colliders as parallel arrays indexed by slot, with their world geometry as of the last update: centre and bounds.
/// </summary>
internal sealed class ColliderStore
{
    public ColliderShape[] Shape = new ColliderShape[16];
    public int[] Body = new int[16];
    public int[] NextOnBody = new int[16];
    public Vector2[] Offset = new Vector2[16];
    public float[] Radius = new float[16];
    public Vector2[] HalfSize = new Vector2[16];
    public int[] Layer = new int[16];
    public bool[] IsTrigger = new bool[16];
    public bool[] Enabled = new bool[16];
    public bool[] Alive = new bool[16];
    public int[] Generation = new int[16];

    /// <summary>Never reused, so pair keys stay unique across slot reuse.</summary>
    public int[] Serial = new int[16];
    public object?[] UserData = new object?[16];

    /// <summary>Whether the listener wants this collider's contacts (see <see cref="ContactTracker.ReportAll"/>).</summary>
    public bool[] Reports = new bool[16];

    public Vector2[] Center = new Vector2[16];

    /// <summary>(cos, sin) of the world rotation (the body's).</summary>
    public Vector2[] Axis = new Vector2[16];
    public Vector2[] Min = new Vector2[16];
    public Vector2[] Max = new Vector2[16];

    /// <summary>Not where the grid has it (moved to other cells, added or re-enabled since the grid was built).</summary>
    public bool[] Dirty = new bool[16];

    private int[] _free = new int[16];
    private int _freeCount;
    private int _nextSerial;

    public int HighWater;
    public int Count;

    public int Allocate(ColliderShape shape, int body, Vector2 offset, float radius, Vector2 halfSize,
        bool isTrigger, int layer, object? userData)
    {
        int i;
        if (_freeCount > 0)
        {
            i = _free[--_freeCount];
        }
        else
        {
            i = HighWater++;
            if (i >= Shape.Length) Grow(HighWater);
        }
        Count++;
        Shape[i] = shape;
        Body[i] = body;
        Offset[i] = offset;
        Radius[i] = radius;
        HalfSize[i] = halfSize;
        IsTrigger[i] = isTrigger;
        Layer[i] = layer;
        Enabled[i] = true;
        Alive[i] = true;
        Generation[i] = Generation[i] == int.MaxValue ? 1 : Generation[i] + 1;
        Serial[i] = _nextSerial++;
        UserData[i] = userData;
        Reports[i] = true;
        return i;
    }

    public void Free(int i)
    {
        Alive[i] = false;
        UserData[i] = null;
        Count--;
        ArrayGrowth.Ensure(ref _free, _freeCount + 1);
        _free[_freeCount++] = i;
    }

    /// <summary>Recomputes the centre, axis and bounds from the body's pose (cells are left to the grid).</summary>
    public void UpdateGeometry(int i, BodyStore bodies)
    {
        var b = Body[i];
        var axis = bodies.Axis[b];
        var o = Offset[i];
        var center = bodies.Position[b] + new Vector2(o.X * axis.X - o.Y * axis.Y, o.X * axis.Y + o.Y * axis.X);
        Center[i] = center;
        Axis[i] = axis;
        Vector2 extent;
        if (Shape[i] == ColliderShape.Circle)
        {
            extent = new Vector2(Radius[i]);
        }
        else
        {
            var h = HalfSize[i];
            var ax = MathF.Abs(axis.X);
            var ay = MathF.Abs(axis.Y);
            extent = new Vector2(h.X * ax + h.Y * ay, h.X * ay + h.Y * ax);
        }
        Min[i] = center - extent;
        Max[i] = center + extent;
    }

    public bool IsValid(ColliderHandle h) =>
        (uint)h.Index < (uint)HighWater && Alive[h.Index] && Generation[h.Index] == h.Generation && h.Generation != 0;

    /// <summary>Makes room for <paramref name="capacity"/> colliders, so adding and freeing that many never grows the store.</summary>
    public void Reserve(int capacity)
    {
        if (Shape.Length < capacity) Grow(capacity);
        ArrayGrowth.Ensure(ref _free, capacity);
    }

    private void Grow(int needed)
    {
        var n = ArrayGrowth.NextCapacity(Shape.Length, needed);
        Array.Resize(ref Shape, n);
        Array.Resize(ref Body, n);
        Array.Resize(ref NextOnBody, n);
        Array.Resize(ref Offset, n);
        Array.Resize(ref Radius, n);
        Array.Resize(ref HalfSize, n);
        Array.Resize(ref Layer, n);
        Array.Resize(ref IsTrigger, n);
        Array.Resize(ref Enabled, n);
        Array.Resize(ref Alive, n);
        Array.Resize(ref Generation, n);
        Array.Resize(ref Serial, n);
        Array.Resize(ref UserData, n);
        Array.Resize(ref Reports, n);
        Array.Resize(ref Center, n);
        Array.Resize(ref Axis, n);
        Array.Resize(ref Min, n);
        Array.Resize(ref Max, n);
        Array.Resize(ref Dirty, n);
    }
}
