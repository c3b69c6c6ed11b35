/*
 * Checks the blocks of the simulator's JSON report and the meter and session behind them. The
 * report tests run a whole simulation through SimJson.Run with a fixed seed, parse the printed
 * text and compare blocks with each other or with figures that follow from the run length. The
 * last two tests skip the JSON: one feeds FrameMeter made-up frame times, the other drives a
 * SimSession with recording off.
 */
using System;
using System.Diagnostics;
using System.Linq;
using System.Text.Json;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Core.Runs;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class SimReportBlocksTests
{
    [Fact]
    public void The_waves_block_has_one_record_per_wave_started_and_adds_up_to_the_run_totals()
    {
        var (output, _) = SimJson.Run("--mode", "Endless", "--bot", "kite", "--seed", "3", "--seconds", "100");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        var waves = root.GetProperty("waves").EnumerateArray().ToList();

        // A wave starts each 45 s, so a run of 100 s starts three, at 0, 45 and 90 s. The starts
        // are rounded to whole seconds because a wave begins on a frame, not exactly on the mark.
        Assert.Equal([0, 1, 2], waves.Select(w => w.GetProperty("wave").GetInt32()));
        Assert.Equal([0.0, 45.0, 90.0], waves.Select(w => System.Math.Round(w.GetProperty("start").GetDouble())));
        foreach (var w in waves)
        {
            // EnumerateObject yields properties in document order, so this pins the order of the
            // fields as well as their names.
            Assert.Equal(["chapter", "wave", "start", "kills", "executions"], w.EnumerateObject().Select(p => p.Name));
            Assert.Equal(0, w.GetProperty("chapter").GetInt32());
            Assert.InRange(w.GetProperty("executions").GetInt32(), 0, w.GetProperty("kills").GetInt32());
        }
        // Equal sums mean that a kill is credited to one wave record: counting one twice at a wave
        // change, or losing it, would break the match.
        Assert.Equal(root.GetProperty("kills").GetInt32(), waves.Sum(w => w.GetProperty("kills").GetInt32()));
        Assert.Equal(root.GetProperty("executions").GetInt32(), waves.Sum(w => w.GetProperty("executions").GetInt32()));
    }

    [Fact]
    public void The_popups_block_sits_before_perf_and_counts_the_stacking_of_the_run()
    {
        var (output, _) = SimJson.Run("--mode", "Story", "--bot", "kite", "--seed", "1", "--seconds", "40");
        using var doc = JsonDocument.Parse(output);
        SimJson.AssertBlocksBeforePerf(doc.RootElement, PopupTally.Key);
        var popups = doc.RootElement.GetProperty(PopupTally.Key);
        Assert.Equal(["shown", "stacked", "waited", "replaced", "dropped"], popups.EnumerateObject().Select(p => p.Name));
        // The fight's texts meet over the player (a slow and its note arrive together), so some stack.
        Assert.True(popups.GetProperty("shown").GetInt32() > 0);
        Assert.True(popups.GetProperty("stacked").GetInt32() > 0);
    }

    [Fact]
    public void Story_wave_records_carry_their_chapter()
    {
        var (output, _) = SimJson.Run("--mode", "Story", "--seed", "2", "--seconds", "50", "--invulnerable");
        using var doc = JsonDocument.Parse(output);
        var waves = doc.RootElement.GetProperty("waves").EnumerateArray()
            .Select(w => (w.GetProperty("chapter").GetInt32(), w.GetProperty("wave").GetInt32())).ToList();
        // Second wave starts at about 45 s, so 50 s give two records of (chapter, wave), both
        // still in chapter 0. Invulnerability keeps the undefended player from ending the run
        // before that.
        Assert.Equal([(0, 0), (0, 1)], waves);
    }

    /// <summary>
    /// The simulation runs 60 frames per second and the first 600 frames are warm-up: 30 s give
    /// 1800 frames and 1800 - 600 = 1200 steady ones, while 5 s give 300 frames and none steady.
    /// </summary>
    [Theory]
    [InlineData(30, 1800, 1200)]
    [InlineData(5, 300, 0)]
    public void The_perf_block_comes_last_and_counts_steady_frames_after_ten_seconds(int seconds, int frames,
        int steadyFrames)
    {
        var (output, _) = SimJson.Run("--mode", "Endless", "--seed", "1", "--seconds", seconds.ToString());
        using var doc = JsonDocument.Parse(output);
        var last = doc.RootElement.EnumerateObject().Last();
        Assert.Equal(SimReport.PerfKey, last.Name);
        var perf = last.Value;
        Assert.Equal(
            ["frames", "wallSeconds", "framesPerSecond", "medianFrameMs", "p99FrameMs", "steadyFrames", "allocatingFrames",
                "bytesPerFrame"],
            perf.EnumerateObject().Select(p => p.Name));
        Assert.Equal(frames, perf.GetProperty("frames").GetInt64());
        Assert.Equal(steadyFrames, perf.GetProperty("steadyFrames").GetInt64());
        Assert.True(perf.GetProperty("framesPerSecond").GetDouble() > 0);
        // Wall-clock figures differ from run to run, so they are checked only by relation: the
        // median cannot exceed the 99th percentile.
        Assert.InRange(perf.GetProperty("medianFrameMs").GetDouble(), 0, perf.GetProperty("p99FrameMs").GetDouble());
        var bytes = perf.GetProperty("bytesPerFrame");
        Assert.InRange(perf.GetProperty("allocatingFrames").GetInt64(), 0, steadyFrames);
        // With no steady frames there is nothing to divide by, so the average is written as JSON
        // null rather than as zero.
        if (steadyFrames == 0) Assert.Equal(JsonValueKind.Null, bytes.ValueKind);
        else Assert.True(bytes.GetDouble() >= 0);
    }

    [Fact]
    public void Frame_times_take_the_nearest_rank_and_only_steady_frames_count_their_bytes()
    {
        var meter = new FrameMeter();
        var tick = Stopwatch.Frequency / 1_000_000.0;
        // The warm-up frames claim a million bytes each, so that a single one leaking into the
        // steady average would spoil it visibly.
        for (var i = 0; i < FrameMeter.SteadyAfterFrames; i++) meter.Record((long)(tick * 40), 1_000_000);
        // The steady part: 1 to 100 µs, and one slow frame of 0.25 s past the histogram's range.
        for (var us = 1; us <= 100; us++) meter.Record((long)Math.Ceiling(tick * us), us % 2 == 0 ? 64 : 0);
        meter.Record((long)(Stopwatch.Frequency * 0.25), 0);

        Assert.Equal(FrameMeter.SteadyAfterFrames + 101, meter.Frames);
        Assert.Equal(101, meter.SteadyFrames);
        Assert.Equal(50, meter.AllocatingFrames);
        // The 50 even values of us allocate 64 bytes each, and the average is spread over all 101
        // steady frames, not just the allocating ones.
        Assert.Equal(50 * 64 / 101.0, meter.BytesPerFrame!.Value, 6);
        // Frame times, unlike bytes, include the warm-up. Of 701 sorted times, 1 to 39 µs fill
        // ranks 1 to 39 and the 601 frames of 40 µs fill ranks 40 to 640, so the median at rank
        // 351 is 0.040 ms. Steady frames alone would give 0.051.
        Assert.Equal(0.040, meter.FrameMsAt(0.5), 6);
        // Rank 700 of 701 is the 100 µs frame and rank 701 the slow one. The literal 701 relies on
        // SteadyAfterFrames being 600.
        Assert.Equal(0.100, meter.FrameMsAt(700.0 / 701), 6);
        Assert.Equal(250.0, meter.FrameMsAt(1), 1);
    }

    [Fact]
    public void A_session_that_does_not_record_keeps_no_timeline_or_wave_records()
    {
        using var session = new SimSession(
            new SimOptions { Mode = GameModeType.Endless, Seed = 1, Invulnerable = true, Record = false },
            PreferenceStore.InMemory());
        session.RunUntilSeconds(50);
        // Reaching wave 1 proves that the session did pass a wave start, so the empty lists below
        // come from Record being off and not from an uneventful run.
        Assert.Equal(1, session.Waves!.CurrentWave);
        Assert.Empty(session.Timeline);
        Assert.Empty(session.WaveRecords);
    }
}
