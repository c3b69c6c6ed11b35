using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Nimbrel.Sim;

/// <summary>
/// Wall-clock cost of the simulated frames: the time of each, and the managed bytes the main thread allocated
/// during the frames of steady play (after <see cref="SteadyAfterFrames"/>, once the arena has filled and the
/// pools have grown). Wall-clock figures differ between runs, so the report keeps them apart from the run itself.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Ten simulated seconds.</summary>
    public const long SteadyAfterFrames = 600;

    private readonly List<float> _frameMs;
    private long _frames;
    private long _totalTicks;
    private long _steadyFrames;
    private long _steadyBytes;
    private long _startTicks;
    private long _startBytes;

    public FrameMeter(int expectedFrames) => _frameMs = new List<float>(Math.Clamp(expectedFrames, 16, 1 << 22));

    public long Frames => _frames;

    public long SteadyFrames => _steadyFrames;

    public double WallSeconds => _totalTicks / (double)Stopwatch.Frequency;

    /// <summary>Simulated frames per wall-clock second; 0 before any frame.</summary>
    public double FramesPerSecond => _totalTicks > 0 ? _frames / WallSeconds : 0;

    /// <summary>Managed bytes per steady frame; null when the run had no steady frames.</summary>
    public double? BytesPerFrame => _steadyFrames > 0 ? _steadyBytes / (double)_steadyFrames : null;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (_frames >= SteadyAfterFrames)
        {
            _steadyFrames++;
            _steadyBytes += bytes;
        }
        _frames++;
        _totalTicks += ticks;
        // Outside the measured span: a growing list never counts against the frame.
        _frameMs.Add((float)(ticks * 1000.0 / Stopwatch.Frequency));
    }

    /// <summary>The frame time at quantile <paramref name="q"/> (0 to 1, nearest rank); 0 before any frame.</summary>
    public double FrameMsAt(double q)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(q, 0, 1) * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
