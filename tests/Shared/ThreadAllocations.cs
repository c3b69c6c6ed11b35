global using Nimbrel.Testing;
using System;
using System.Runtime;

namespace Nimbrel.Testing;

/// <summary>
/// Counts the bytes the current thread allocates between <see cref="Begin"/> and <see cref="Since"/>, with the
/// collector held off in between.
/// </summary>
/// <remarks>
/// A collection inside the window (another thread's, such as the test runner's) retires this thread's allocation
/// area, and the runtime's counter then takes the area's unused remainder as allocated: up to a few kilobytes that
/// nothing allocated, in a window that allocated nothing. Holding collections off for the window keeps the count
/// to what the code under test allocated.
/// </remarks>
public static class ThreadAllocations
{
    // Room for everything every thread allocates in a window; a window that outgrows it lets collections resume.
    private const long Budget = 64L * 1024 * 1024;

    /// <summary>Opens a window: holds collections off and returns the thread's count so far.</summary>
    public static long Begin()
    {
        EndHold();
        GC.TryStartNoGCRegion(Budget);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the window opened by <paramref name="begun"/> and returns what the thread allocated in it.</summary>
    public static long Since(long begun)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - begun;
        EndHold();
        return bytes;
    }

    private static void EndHold()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }
}
