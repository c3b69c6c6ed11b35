using System;
using System.Diagnostics;

namespace Nimbrel.Engine.MonoGame;

/// <summary>Counts frames for the frame-rate report: the rate over the last window and over the whole run.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _windowStart;
    private int _windowFrames;
    private TimeSpan _windowCpu = CurrentCpu();

    /// <summary>Frames drawn since start.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames per second over the last completed window.</summary>
    public double RecentFps { get; private set; }

    /// <summary>Processor time of the whole process (every thread, the software rasteriser's too) per frame over
    /// the last completed window, in milliseconds: on a shared machine a steadier measure of a frame's cost than
    /// the rate.</summary>
    public double RecentCpuMsPerFrame { get; private set; }

    /// <summary>Seconds since start.</summary>
    public double ElapsedSeconds => _clock.Elapsed.TotalSeconds;

    /// <summary>Counts one frame; true when a window of <paramref name="windowSeconds"/> just completed.</summary>
    public bool Tick(double windowSeconds = 5.0)
    {
        Frames++;
        _windowFrames++;
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _windowStart < windowSeconds) return false;
        RecentFps = _windowFrames / (now - _windowStart);
        var cpu = CurrentCpu();
        RecentCpuMsPerFrame = (cpu - _windowCpu).TotalMilliseconds / _windowFrames;
        _windowCpu = cpu;
        _windowStart = now;
        _windowFrames = 0;
        return true;
    }

    /// <summary>One line with the frame rate and the process memory (resident set from /proc).</summary>
    public string Describe()
    {
        var (rss, peak) = ProcessMemory.Read();
        var managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        return FormattableString.Invariant(
            $"fps recent={RecentFps:F1} average={AverageFps:F1} cpuMsPerFrame={RecentCpuMsPerFrame:F1} frames={Frames} seconds={ElapsedSeconds:F1} rssMB={rss:F0} peakRssMB={peak:F0} managedMB={managed:F1} gen0={GC.CollectionCount(0)} gen2={GC.CollectionCount(2)}");
    }

    private static TimeSpan CurrentCpu()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>Frames per second since start.</summary>
    public double AverageFps => ElapsedSeconds > 0 ? Frames / ElapsedSeconds : 0;
}
