/*
 * Hands out body slots as indices into parallel arrays, so one index reaches all of a body's
 * fields. Allocate takes the most recently freed slot, or a new one at HighWater, and Free pushes
 * the slot back for reuse. Each Allocate raises the slot's generation, which lets IsValid tell a
 * handle's body from a later one in the same slot. Growing replaces the arrays, so a reference to
 * one held across Allocate or Reserve can go stale.
 */
using System;
using System.Numerics;

namespace Nimbrel.Engine.Physics;

/// <summary>Bodies as parallel arrays indexed by slot; freed slots are reused.</summary>
internal sealed class BodyStore
{
    public Vector2[] Position = new Vector2[16];
    public Vector2[] Velocity = new Vector2[16];
    public Vector2[] MoveTarget = new Vector2[16];
    public bool[] HasMoveTarget = new bool[16];
    public float[] Mass = new float[16];
    public float[] InverseMass = new float[16];
    public float[] LinearDrag = new float[16];
    public float[] RotationDegrees = new float[16];

    /// <summary>(cos, sin) of the rotation, for offsets and boxes.</summary>
    public Vector2[] Axis = new Vector2[16];
    public BodyType[] Type = new BodyType[16];
    public bool[] Alive = new bool[16];
    public bool[] Simulated = new bool[16];
    public int[] Generation = new int[16];
    public int[] FirstCollider = new int[16];
    public object?[] UserData = new object?[16];

    private int[] _free = new int[16];
    private int _freeCount;

    /// <summary>Slots below this have been handed out at least once.</summary>
    public int HighWater;

    public int Count;

    public int Allocate(BodyType type, Vector2 position, object? userData)
    {
        int i;
        if (_freeCount > 0)
        {
            i = _free[--_freeCount];
        }
        else
        {
            i = HighWater++;
            if (i >= Position.Length) Grow(HighWater);
        }
        Count++;
        Position[i] = position;
        Velocity[i] = Vector2.Zero;
        // MoveTarget keeps the slot's previous value, so only this flag tells that no target is
        // set.
        HasMoveTarget[i] = false;
        Mass[i] = 1f;
        Type[i] = type;
        // Only a dynamic body gets a non-zero inverse mass; 1 matches the mass set above.
        InverseMass[i] = type == BodyType.Dynamic ? 1f : 0f;
        LinearDrag[i] = 0f;
        RotationDegrees[i] = 0f;
        Axis[i] = Vector2.UnitX;
        Alive[i] = true;
        Simulated[i] = true;
        // Skips 0, which marks the empty handle: a fresh slot goes from 0 to 1, and int.MaxValue
        // wraps to 1.
        Generation[i] = Generation[i] == int.MaxValue ? 1 : Generation[i] + 1;
        FirstCollider[i] = -1;
        UserData[i] = userData;
        return i;
    }

    /// <summary>
    /// The slot must be live: freeing it twice would stack it twice and hand it to two bodies.
    /// </summary>
    public void Free(int i)
    {
        Alive[i] = false;
        UserData[i] = null;
        Count--;
        ArrayGrowth.Ensure(ref _free, _freeCount + 1);
        _free[_freeCount++] = i;
    }

    /// <summary>
    /// The unsigned compare also rejects a negative index before any array is read.
    /// </summary>
    public bool IsValid(BodyHandle h) =>
        (uint)h.Index < (uint)HighWater && Alive[h.Index] && Generation[h.Index] == h.Generation && h.Generation != 0;

    /// <summary>Makes room for <paramref name="capacity"/> bodies, so adding and freeing that many never grows the store.</summary>
    public void Reserve(int capacity)
    {
        if (Position.Length < capacity) Grow(capacity);
        ArrayGrowth.Ensure(ref _free, capacity);
    }

    private void Grow(int needed)
    {
        // Doubles, so 16 slots with 17 needed become 32. Every per-body array must be resized
        // here, as Allocate checks only Position's length.
        var n = ArrayGrowth.NextCapacity(Position.Length, needed);
        Array.Resize(ref Position, n);
        Array.Resize(ref Velocity, n);
        Array.Resize(ref MoveTarget, n);
        Array.Resize(ref HasMoveTarget, n);
        Array.Resize(ref Mass, n);
        Array.Resize(ref InverseMass, n);
        Array.Resize(ref LinearDrag, n);
        Array.Resize(ref RotationDegrees, n);
        Array.Resize(ref Axis, n);
        Array.Resize(ref Type, n);
        Array.Resize(ref Alive, n);
        Array.Resize(ref Simulated, n);
        Array.Resize(ref Generation, n);
        Array.Resize(ref FirstCollider, n);
        Array.Resize(ref UserData, n);
    }
}
