using System;
using Nimbrel.Engine.InputSystem;

namespace Nimbrel.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed step (1/60 s by default), as fast as the machine allows.
/// Tests and the simulator script its input and advance it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 0, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(frameSeconds)) frameSeconds = 1f / 60f;
        FrameSeconds = frameSeconds;
        Platform = new HeadlessPlatform();
        Runtime = new EngineRuntime(seed, Platform);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessPlatform Platform { get; }

    /// <summary>Real seconds of each frame.</summary>
    public float FrameSeconds { get; }

    public InputState Input => Runtime.Input;

    /// <summary>Runs the start hooks and builds the first scene.</summary>
    public void Start(string firstScene) => Runtime.Start(firstScene);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> of real time (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run;
    /// returns whether the condition held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameSeconds);
        }
        return condition();
    }

    public int FramesFor(float seconds) => seconds <= 0f ? 0 : (int)MathF.Round(seconds / FrameSeconds);

    public void Dispose() => Runtime.Dispose();
}
