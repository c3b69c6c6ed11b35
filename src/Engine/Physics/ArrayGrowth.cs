using System;

namespace Nimbrel.Engine.Physics;

/// <summary>Grows pre-sized buffers by doubling, so steady-state steps never allocate.</summary>
internal static class ArrayGrowth
{
    public static int NextCapacity(int current, int needed)
    {
        var capacity = Math.Max(current, 8);
        while (capacity < needed) capacity *= 2;
        return capacity;
    }

    public static void Ensure<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, NextCapacity(array.Length, needed));
    }

    /// <summary>Like <see cref="Ensure{T}"/> but without copying the old contents.</summary>
    public static void EnsureDiscard<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        array = new T[NextCapacity(array.Length, needed)];
    }
}
