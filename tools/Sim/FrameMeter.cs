using System;
using System.Diagnostics;

namespace Nimbrel.Sim;

/// <summary>
/// Wall-clock cost of the simulated frames: their times, and the managed bytes the main thread allocated during
/// the frames of steady play (after <see cref="SteadyAfterFrames"/>, once the arena has filled and the pools have
/// grown). Wall-clock figures differ between runs, so the report keeps them apart from the run itself.
/// Frame times go into a fixed histogram of whole microseconds, so a run of any length measures without
/// allocating.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Ten simulated seconds.</summary>
    public const long SteadyAfterFrames = 600;

    // Frames slower than this share the last bucket, which remembers its slowest frame.
    private const int MaxMicroseconds = 100_000;

    private readonly int[] _histogram = new int[MaxMicroseconds + 1];
    private long _frames;
    private long _totalTicks;
    private long _maxTicks;
    private long _steadyFrames;
    private long _steadyBytes;
    private long _allocatingFrames;
    private long _startTicks;
    private long _startBytes;

    public long Frames => _frames;

    public long SteadyFrames => _steadyFrames;

    /// <summary>Steady frames that allocated anything at all.</summary>
    public long AllocatingFrames => _allocatingFrames;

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
        Record(ticks, bytes);
    }

    /// <summary>Counts one frame that took <paramref name="ticks"/> stopwatch ticks and allocated
    /// <paramref name="bytes"/>.</summary>
    internal void Record(long ticks, long bytes)
    {
        if (_frames >= SteadyAfterFrames)
        {
            _steadyFrames++;
            _steadyBytes += bytes;
            if (bytes > 0) _allocatingFrames++;
        }
        _frames++;
        _totalTicks += ticks;
        _maxTicks = Math.Max(_maxTicks, ticks);
        var us = ticks * 1_000_000 / Stopwatch.Frequency;
        _histogram[(int)Math.Clamp(us, 0, MaxMicroseconds)]++;
    }

    /// <summary>The frame time in milliseconds at quantile <paramref name="q"/> (0 to 1, nearest rank, to the
    /// microsecond); 0 before any frame.</summary>
    public double FrameMsAt(double q)
    {
        if (_frames == 0) return 0;
        var rank = Math.Max((long)Math.Ceiling(Math.Clamp(q, 0, 1) * _frames), 1);
        long seen = 0;
        for (var us = 0; us < MaxMicroseconds; us++)
        {
            seen += _histogram[us];
            if (seen >= rank) return us / 1000.0;
        }
        return _maxTicks * 1000.0 / Stopwatch.Frequency;
    }
}
