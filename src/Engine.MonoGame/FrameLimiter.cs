using System.Diagnostics;
using System.Threading;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Caps the frame rate when vertical sync is off or unavailable (virtual screens), so the host never spins a core
/// drawing frames nobody sees. Sleeps most of the wait and spins the last stretch: a sleep or a yield on a busy
/// machine can come back several milliseconds late, which alone drops a 60 Hz cap to the fifties.
/// </summary>
public sealed class FrameLimiter
{
    // The last stretch of each wait, spun rather than slept.
    private const double SpinSeconds = 0.002;

    // Frames a late frame may be made up for: a hitch of a frame or two (a collection, a busy rasteriser) is
    // caught up by drawing the next frames at once, so the average still meets the cap; a longer stall is let go.
    private const int CatchUpFrames = 3;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextDeadline;

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; 0 or less means no cap.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        var period = 1.0 / framesPerSecond;
        var now = _clock.Elapsed.TotalSeconds;
        if (_nextDeadline <= 0 || now - _nextDeadline > CatchUpFrames * period) _nextDeadline = now; // stalled: start afresh
        _nextDeadline += period;
        while (true)
        {
            var remaining = _nextDeadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0) return;
            if (remaining > SpinSeconds + 0.001) Thread.Sleep((int)((remaining - SpinSeconds) * 1000));
            else Thread.SpinWait(64);
        }
    }
}
