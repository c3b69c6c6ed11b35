using System.Diagnostics;
using System.Threading;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Caps the frame rate when vertical sync is off or unavailable (virtual screens), so the host never spins a core
/// drawing frames nobody sees. Sleeps most of the wait and yields for the last millisecond.
/// </summary>
public sealed class FrameLimiter
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextDeadline;

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; 0 or less means no cap.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        var period = 1.0 / framesPerSecond;
        var now = _clock.Elapsed.TotalSeconds;
        if (_nextDeadline <= 0 || now - _nextDeadline > period) _nextDeadline = now; // fell behind: do not sprint to catch up
        _nextDeadline += period;
        while (true)
        {
            var remaining = _nextDeadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0) return;
            if (remaining > 0.002) Thread.Sleep((int)((remaining - 0.001) * 1000));
            else Thread.Yield();
        }
    }
}
