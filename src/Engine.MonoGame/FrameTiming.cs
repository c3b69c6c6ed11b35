using System;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Frame-time policy of the desktop host.</summary>
public static class FrameTiming
{
    /// <summary>Longest frame the engine is told about: a stall (window drag, debugger, disk) becomes one slow frame
    /// instead of flinging objects across the arena.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The frame time handed to the engine: non-finite or negative becomes 0, long stalls are capped.</summary>
    public static float Clamp(double elapsedSeconds) =>
        double.IsFinite(elapsedSeconds) && elapsedSeconds > 0 ? (float)Math.Min(elapsedSeconds, MaxFrameSeconds) : 0f;
}
