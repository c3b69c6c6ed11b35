/*
 * Checks that the report's achievement and random event blocks agree with its timeline, and that a
 * daily run repeats its events. Both tests run the simulator through SimJson.Run and read the
 * printed JSON; the timeline serves as the independent record against which the summary blocks are
 * counted.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text.Json;
using NimbrelGame.Progression;
using Xunit;

namespace NimbrelGame.Tests.Sim;

public sealed class SimRunEventsTests
{
    [Fact]
    public void The_achievement_and_event_blocks_come_before_perf_and_agree_with_the_timeline()
    {
        var (output, _) = SimJson.Run("--mode", "Endless", "--bot", "kite", "--seed", "1", "--seconds", "240");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        SimJson.AssertBlocksBeforePerf(root, "achievements", "events");

        var timeline = root.GetProperty("timeline").EnumerateArray().ToList();
        var unlocked = root.GetProperty("achievements").EnumerateArray()
            .Select(a => (a.GetProperty("index").GetInt32(), a.GetProperty("name").GetString()!, a.GetProperty("gold").GetInt32()))
            .ToList();
        Assert.NotEmpty(unlocked);
        foreach (var (index, name, gold) in unlocked)
        {
            // Name and gold are looked up again in the game's own table by index, so the report
            // cannot drift from the definitions.
            Assert.True(AchievementSystem.GetDefinition(index, out var tableName, out _, out var tableGold));
            Assert.Equal((tableName, tableGold), (name, gold));
        }
        var timelineUnlocks = timeline.Where(e => e.GetProperty("kind").GetString() == "achievement")
            .Select(e => (e.GetProperty("value").GetProperty("name").GetString()!, e.GetProperty("value").GetProperty("gold").GetInt32()));
        // Comparing the sequences also demands the same order and the same number of unlocks in
        // both places.
        Assert.Equal(unlocked.Select(u => (u.Item2, u.Item3)), timelineUnlocks);

        var counts = new Dictionary<string, int>();
        foreach (var e in root.GetProperty("events").EnumerateArray()) counts[e.GetProperty("name").GetString()!] = e.GetProperty("count").GetInt32();
        Assert.True(counts.Count >= 8);
        var fired = timeline.Where(e => e.GetProperty("kind").GetString() == "randomEvent").Select(e => e.GetProperty("value").GetString()!).ToList();
        // A name listed twice would overwrite its earlier count here, so the sum also catches an
        // event split over two entries.
        Assert.Equal(fired.Count, counts.Values.Sum());
        // A fired event missing from the block makes the dictionary lookup throw, which fails the
        // test too.
        foreach (var name in fired) Assert.True(counts[name] > 0, name);
    }

    [Fact]
    public void A_daily_run_meets_the_same_events_on_the_same_waves_every_time()
    {
        string[] args = ["--mode", "DailyChallenge", "--date", "2026-03-01", "--bot", "kite", "--seconds", "200"];
        var first = RandomEvents(SimJson.Run(args).Output);
        var second = RandomEvents(SimJson.Run(args).Output);
        // Two empty lists would be equal, so without this check a run that fires no events would
        // pass.
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Gives the time and name of each random event in timeline order. ToList must run before the
    /// method returns, because a lazy query would read the JsonDocument after its disposal. Times
    /// are later compared exactly, with no tolerance, as a repeated run has to land on the same
    /// frames.
    /// </summary>
    private static List<(double, string)> RandomEvents(string report)
    {
        using var doc = JsonDocument.Parse(report);
        return doc.RootElement.GetProperty("timeline").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "randomEvent")
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("value").GetString()!))
            .ToList();
    }
}
