namespace Nimbrel.Engine;

/// <summary>Static access to the current runtime's <see cref="FrameTime"/>.</summary>
public static class Time
{
    /// <inheritdoc cref="FrameTime.DeltaTime"/>
    public static float DeltaTime => EngineRuntime.Current.Time.DeltaTime;

    /// <inheritdoc cref="FrameTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => EngineRuntime.Current.Time.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float ScaledTime => (float)EngineRuntime.Current.Time.ScaledTime;

    /// <summary>Real seconds since the runtime started.</summary>
    public static float UnscaledTime => (float)EngineRuntime.Current.Time.UnscaledTime;

    /// <inheritdoc cref="FrameTime.FrameCount"/>
    public static long FrameCount => EngineRuntime.Current.Time.FrameCount;

    /// <inheritdoc cref="FrameTime.FixedDeltaTime"/>
    public static float FixedDeltaTime => EngineRuntime.Current.Time.FixedDeltaTime;

    /// <inheritdoc cref="FrameTime.TimeScale"/>
    public static float TimeScale
    {
        get => EngineRuntime.Current.Time.TimeScale;
        set => EngineRuntime.Current.Time.TimeScale = value;
    }
}
