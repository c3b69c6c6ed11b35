/*
 * Runs the simulator's command in-process through SimJson and reads its JSON report, to check that
 * the memory block appears only when asked for, where it stands and when its heap samples are
 * taken.
 */
using System.Linq;
using System.Text.Json;
using Nimbrel.Sim;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class MemoryBlockTests
{
    [Fact]
    public void Memory_samples_the_heap_every_ten_minutes_and_sits_just_before_perf_and_no_record_keeps_no_timeline()
    {
        var (output, code) = SimJson.Run("--mode", "Story", "--seed", "4", "--seconds", "610", "--memory", "--no-record");

        Assert.Equal(SimRunner.ExitOk, code);
        using var doc = JsonDocument.Parse(output);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { MemoryTally.Key, SimReport.PerfKey }, names[^2..]);
        Assert.Equal(0, doc.RootElement.GetProperty("timeline").GetArrayLength());
        var memory = doc.RootElement.GetProperty(MemoryTally.Key);
        var samples = memory.GetProperty("heapMbAfterCollect").EnumerateArray().ToArray();
        // The first sample is skipped here. A 610 second run then gives one at the ten-minute
        // mark, 600, and a last one at its end, 610.
        Assert.Equal(new[] { 600.0, 610.0 }, samples[1..].Select(s => s.GetProperty("seconds").GetDouble()));
        Assert.All(samples, s => Assert.InRange(s.GetProperty("heapMb").GetDouble(), 0.1, 4096));
        // The resident peak covers the whole process, so it cannot be below the heap measured
        // last.
        Assert.True(memory.GetProperty("residentPeakMb").GetDouble() >= samples[^1].GetProperty("heapMb").GetDouble());
    }

    [Fact]
    public void Without_the_flag_there_is_no_memory_block()
    {
        var (output, _) = SimJson.Run("--mode", "Story", "--seed", "4", "--seconds", "2");
        using var doc = JsonDocument.Parse(output);
        Assert.False(doc.RootElement.TryGetProperty(MemoryTally.Key, out _));
    }
}
