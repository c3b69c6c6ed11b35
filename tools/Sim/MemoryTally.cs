using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Nimbrel.Sim;

/// <summary>
/// The simulator's memory figures: the managed heap after a full collection every simulated ten minutes (and at the
/// end), and the process's resident peak. Like the perf block these are measurements, not game results, so the
/// block is written only on request (<c>--memory</c>) and equal seeds keep printing equal bytes without it.
/// </summary>
public sealed class MemoryTally
{
    public const string Key = "memory";

    /// <summary>Simulated seconds between samples.</summary>
    public const double SampleEverySeconds = 600;

    private const double BytesPerMb = 1024.0 * 1024.0;

    private readonly List<(double Seconds, long HeapBytes)> _samples = new();

    public IReadOnlyList<(double Seconds, long HeapBytes)> Samples => _samples;

    /// <summary>Collects fully and records the heap that is left at <paramref name="simulatedSeconds"/>.</summary>
    public void Sample(double simulatedSeconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _samples.Add((simulatedSeconds, GC.GetTotalMemory(forceFullCollection: false)));
    }

    /// <summary>Runs <paramref name="session"/> to <paramref name="seconds"/>, sampling every ten simulated minutes.</summary>
    public void Run(SimSession session, double seconds)
    {
        Sample(session.Frames * (double)SimSession.FrameSeconds);
        for (var next = SampleEverySeconds; next < seconds; next += SampleEverySeconds)
        {
            session.RunUntilSeconds(next);
            Sample(next);
        }
        session.RunUntilSeconds(seconds);
        Sample(seconds);
    }

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject(Key);
        json.WriteNumber("sampleEverySeconds", SampleEverySeconds);
        json.WriteStartArray("heapMbAfterCollect");
        foreach (var (seconds, bytes) in _samples)
        {
            json.WriteStartObject();
            json.WriteNumber("seconds", Math.Round(seconds, 3));
            Mb(json, "heapMb", bytes);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        using var process = Process.GetCurrentProcess();
        Mb(json, "residentPeakMb", process.PeakWorkingSet64);
        json.WriteEndObject();
    }

    private static void Mb(Utf8JsonWriter json, string name, long bytes)
    {
        json.WritePropertyName(name);
        json.WriteRawValue((bytes / BytesPerMb).ToString("F1", CultureInfo.InvariantCulture), skipInputValidation: true);
    }
}
