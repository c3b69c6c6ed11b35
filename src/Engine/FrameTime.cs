using System;

namespace Nimbrel.Engine;

/// <summary>
/// Frame clocks of one runtime: scaled time (gameplay timers; frozen at time scale 0) and unscaled time
/// (popups, fades and sequences that run while the game is paused).
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private double _scaled;
    private double _unscaled;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (after the host's clamp).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double ScaledTime => _scaled;

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime => _unscaled;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame the runtime accepts; longer frames are clamped so a stall does not fling objects.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Global multiplier of scaled time; 0 freezes everything that runs on scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance(float unscaledDeltaSeconds)
    {
        var dt = float.IsFinite(unscaledDeltaSeconds) && unscaledDeltaSeconds > 0f ? unscaledDeltaSeconds : 0f;
        dt = MathF.Min(dt, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        _unscaled += dt;
        _scaled += DeltaTime;
    }
}
