/*
 * Turns a session into one indented JSON string. The public Write sets up the buffer and the
 * writer, then the private overload walks the session from top to bottom, handing some blocks to
 * the tallies' own writers and others to the helpers below. They all share one forward-only
 * writer, so the order of calls is the order of the output, and a helper has to close whatever it
 * opens before it returns.
 */
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace Nimbrel.Sim;

/// <summary>The simulator's one JSON object: where the run stands, its result, its waves, its timeline and, last,
/// the <c>perf</c> block. Field order and number formats are fixed so equal runs print equal bytes, except the
/// perf block: its figures are wall-clock measurements and differ from run to run.</summary>
public static class SimReport
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Chinese announcements stay readable; the output is a file or a pipe, never HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The name of the wall-clock block, which determinism checks leave out.</summary>
    public const string PerfKey = "perf";

    public static string Write(SimSession session, MemoryTally? memory = null)
    {
        using var stream = new MemoryStream();
        // The writer holds output back in its own buffer, so its block must end before the stream
        // is read; disposing it flushes the rest.
        using (var json = new Utf8JsonWriter(stream, WriterOptions))
        {
            Write(json, session, memory);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter json, SimSession session, MemoryTally? memory)
    {
        var options = session.Options;
        // The manager and the waves may be missing, and then the fields below fall back to the
        // requested options, to MainMenu and Intro, or to zero, so the report still has these
        // keys.
        var gm = session.Manager;
        var waves = session.Waves;
        json.WriteStartObject();
        json.WriteString("mode", (gm?.CurrentMode ?? options.Mode).ToString());
        json.WriteString("difficulty", (gm?.CurrentDifficulty ?? options.Difficulty).ToString());
        // The seed in the run's rules wins over the requested one. Without rules, a requested seed
        // of 7 prints 7, and with neither the field is 0.
        json.WriteNumber("seed", gm?.CurrentRunRules?.definition.seed ?? options.Seed ?? 0);
        // Simulated time, not wall-clock time: 600 frames of 1/60 s print 10.000. The cast makes
        // the multiplication run in double, so a long run does not lose digits to float rounding.
        WriteFixed(json, "seconds", session.Frames * (double)SimSession.FrameSeconds);
        json.WriteString("state", (gm?.State ?? GameState.MainMenu).ToString());
        json.WriteString("phase", (waves?.Phase ?? WavePhase.Intro).ToString());
        json.WriteNumber("chapter", waves?.CurrentChapter ?? 0);
        json.WriteNumber("wave", waves?.CurrentWave ?? 0);
        WriteFixed(json, "gameTimer", waves?.GameTimer ?? 0f);
        // The key is written in both cases, so a reader can tell that no boss is pending without
        // testing for a missing field.
        if (waves?.PendingBossId is { } pending) json.WriteString("pendingBossId", pending);
        else json.WriteNull("pendingBossId");
        json.WriteNumber("modelLevel", session.Player?.ModelLevel ?? 1);
        json.WriteNumber("kills", gm?.TotalKills ?? 0);
        json.WriteNumber("executions", gm?.TotalKillExecutions ?? 0);
        json.WriteNumber("bossKills", gm?.TotalBossKills ?? 0);
        json.WriteNumber("score", gm?.CurrentScore ?? 0);
        // WriteResult writes only a value, so the name has to go first.
        json.WritePropertyName("result");
        WriteResult(json, gm?.CurrentRunResult);
        json.WriteStartArray("waves");
        foreach (var w in session.WaveRecords) WriteWave(json, w);
        json.WriteEndArray();
        json.WriteStartArray("timeline");
        foreach (var e in session.Timeline) WriteEvent(json, e, session.Progress);
        json.WriteEndArray();
        RunEventBlocks.Write(json, session);
        ProgressReport.Write(json, session.Progress, session.Player);
        ShopTally.Write(json, session.ShopFigures);
        // Null skill figures add nothing to the report, as does a null memory tally below, whereas
        // the shop writer is called even with a null tally and prints zeros.
        session.Skills?.Write(json);
        PopupTally.Write(json, session.PopupCounts);
        BossTally.Write(json, session.Bosses);
        memory?.Write(json);
        WritePerf(json, session.Perf);
        json.WriteEndObject();
    }

    private static void WriteWave(Utf8JsonWriter json, WaveRecord w)
    {
        json.WriteStartObject();
        json.WriteNumber("chapter", w.Chapter);
        json.WriteNumber("wave", w.Wave);
        WriteFixed(json, "start", w.StartSeconds);
        json.WriteNumber("kills", w.Kills);
        json.WriteNumber("executions", w.Executions);
        json.WriteEndObject();
    }

    private static void WritePerf(Utf8JsonWriter json, FrameMeter perf)
    {
        json.WriteStartObject(PerfKey);
        json.WriteNumber("frames", perf.Frames);
        WriteFixed(json, "wallSeconds", perf.WallSeconds);
        WriteFixed(json, "framesPerSecond", perf.FramesPerSecond);
        WriteFixed(json, "medianFrameMs", perf.FrameMsAt(0.5));
        WriteFixed(json, "p99FrameMs", perf.FrameMsAt(0.99));
        json.WriteNumber("steadyFrames", perf.SteadyFrames);
        json.WriteNumber("allocatingFrames", perf.AllocatingFrames);
        // Null says that the meter has no figure, which a 0.000 would pass off as a measured zero.
        if (perf.BytesPerFrame is { } bytes) WriteFixed(json, "bytesPerFrame", bytes);
        else json.WriteNull("bytesPerFrame");
        json.WriteEndObject();
    }

    private static void WriteResult(Utf8JsonWriter json, RunResult? result)
    {
        if (result is null)
        {
            // The caller has already written the property name, so a value must follow even when
            // there is no result.
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteString("mode", result.mode.ToString());
        json.WriteString("difficulty", result.difficulty.ToString());
        json.WriteBoolean("victory", result.victory);
        json.WriteBoolean("trueEnding", result.trueEnding);
        json.WriteNumber("seed", result.seed);
        WriteFixed(json, "durationSeconds", result.durationSeconds);
        json.WriteNumber("normalKills", result.normalKills);
        json.WriteNumber("executionKills", result.executionKills);
        json.WriteNumber("bossKills", result.bossKills);
        json.WriteNumber("highestCombo", result.highestCombo);
        json.WriteNumber("fableShieldBreaks", result.fableShieldBreaks);
        json.WriteNumber("fableRefillInterrupts", result.fableRefillInterrupts);
        WriteFixed(json, "fableOutputUptime", result.fableOutputUptime);
        json.WriteNumber("baseScore", result.baseScore);
        WriteFixed(json, "multiplier", result.multiplier);
        json.WriteNumber("finalScore", result.finalScore);
        json.WriteNumber("previousBest", result.previousBest);
        json.WriteBoolean("isNewRecord", result.isNewRecord);
        json.WriteEndObject();
    }

    private static void WriteEvent(Utf8JsonWriter json, TimelineEvent e, ProgressTally? progress)
    {
        json.WriteStartObject();
        WriteFixed(json, "t", e.Time);
        json.WriteString("kind", e.Kind);
        // The first of the three to return true ends the event: the later ones are not asked and
        // the switch is not reached. A kind that one of them accepts therefore gets no output from
        // a case below.
        if (ProgressReport.TryWriteEvent(json, e, progress) || SkillTally.TryWriteEvent(json, e) || BossTally.TryWriteEvent(json, e))
        {
            json.WriteEndObject();
            return;
        }
        switch (e.Kind)
        {
            // These kinds carry their figure in the number and not in the text, so a combo
            // milestone of 50 prints a value of 50.
            case TimelineEvent.Chapter or TimelineEvent.Wave or TimelineEvent.LevelUp or TimelineEvent.ComboMilestone or TimelineEvent.Bomb:
                json.WriteNumber("value", e.Number);
                break;
            case TimelineEvent.Achievement:
                RunEventBlocks.WriteAchievementValue(json, e);
                break;
            case TimelineEvent.RunCompleted:
                json.WriteStartObject("value");
                json.WriteBoolean("victory", e.Victory);
                json.WriteBoolean("trueEnding", e.TrueEnding);
                json.WriteEndObject();
                break;
            case TimelineEvent.Purchase:
                // The value is the text the shop raised, not the index key that the shop block
                // counts under, and the price sits beside it instead of in a nested object.
                json.WriteString("value", e.Text ?? string.Empty);
                json.WriteNumber("price", e.Number);
                break;
            default:
                // Kinds without a case land here and print their text, such as "open" and "close"
                // for the shop. A new kind that carries only a number needs its own case, or it
                // prints an empty string and the number is lost.
                json.WriteString("value", e.Text ?? string.Empty);
                break;
        }
        json.WriteEndObject();
    }

    // Three decimals, written as a JSON number.
    private static void WriteFixed(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        // The format rounds and keeps trailing zeros, so 2 prints as 2.000 and 0.12345 as 0.123,
        // and the invariant culture keeps the decimal separator a point on any machine. The raw
        // text is not validated, so the value must be finite: NaN would come out as a bare word
        // that is not a JSON number.
        json.WriteRawValue(value.ToString("F3", CultureInfo.InvariantCulture), skipInputValidation: true);
    }
}
