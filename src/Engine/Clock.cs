using System;

namespace Nimbrel.Engine;

/// <summary>
/// The device clock. This is the only place that reads the system time, so tests and replays can pin it
/// with <see cref="Override"/>.
/// </summary>
public static class Clock
{
    private static Func<DateTime>? _utcNow;
    private static Func<long>? _tickCountMs;

    /// <summary>Current UTC time (kind <see cref="DateTimeKind.Utc"/>).</summary>
    public static DateTime UtcNow
    {
        get
        {
            var source = _utcNow;
            return source is null ? DateTime.UtcNow : DateTime.SpecifyKind(source(), DateTimeKind.Utc);
        }
    }

    /// <summary>Milliseconds since the system started; monotonic unless overridden.</summary>
    public static long TickCountMs
    {
        get
        {
            var source = _tickCountMs;
            return source is null ? Environment.TickCount64 : source();
        }
    }

    /// <summary>
    /// Replaces the time sources; a null argument keeps the system source for that value.
    /// Disposing the returned token restores both system sources.
    /// </summary>
    public static IDisposable Override(Func<DateTime>? utcNow, Func<long>? tickCountMs = null)
    {
        _utcNow = utcNow;
        _tickCountMs = tickCountMs;
        return new ResetToken();
    }

    /// <summary>Pins both values to constants.</summary>
    public static IDisposable Override(DateTime utcNow, long tickCountMs)
        => Override(() => utcNow, () => tickCountMs);

    /// <summary>Restores the system sources.</summary>
    public static void Reset()
    {
        _utcNow = null;
        _tickCountMs = null;
    }

    private sealed class ResetToken : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Reset();
        }
    }
}
