/*
 * Reads the simulator's report after runs of the kite bot and holds its blocks against its
 * timeline. The long run replays the timeline as a small state machine, in which an upgrade opens
 * a pending choice and a chosen feature closes it, and then compares the tallies with the summary
 * blocks. The other tests leave the choice open on purpose, or repeat a daily run to compare its
 * offers.
 */
using System.Collections.Generic;
using System.Text.Json;
using Nimbrel.Sim;
using Xunit;
using static NimbrelGame.Tests.Sim.SimJson;

namespace NimbrelGame.Tests.Sim;

/// <summary>The report's progress blocks and the timeline moments that come with them.</summary>
public sealed class SimProgressTests
{
    /// <summary>
    /// The order matters: AssertBlocksBeforePerf wants these names side by side in just this
    /// sequence.
    /// </summary>
    private static readonly string[] Blocks = { "xp", "gold", "features", "upgrades", "enemies", "player" };

    [Fact]
    public void Every_upgrade_is_reported_and_followed_by_the_feature_the_bot_took_and_perf_stays_last()
    {
        var (output, code) = Run("--mode", "Endless", "--bot", "kite", "--invulnerable", "--seed", "1", "--seconds", "150");
        Assert.Equal(SimRunner.ExitOk, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;

        SimJson.AssertBlocksBeforePerf(root, Blocks);

        var levelUps = 0;
        var sequences = new List<int>();
        string? lastOffered = null;
        var chosen = new List<string>();
        // Set while an upgrade waits for its feature and null otherwise.
        string? pending = null;
        foreach (var e in root.GetProperty("timeline").EnumerateArray())
        {
            var value = e.GetProperty("value");
            switch (e.GetProperty("kind").GetString())
            {
                case "levelUp":
                    levelUps++;
                    break;
                case "upgradeSequence":
                    sequences.Add(value.GetProperty("level").GetInt32());
                    // A new upgrade may not begin before the last one's feature was chosen, so two
                    // upgrade events in a row fail here.
                    Assert.Null(pending);
                    pending = "sequence";
                    break;
                case "featureOffered":
                    Assert.Equal(3, value.GetArrayLength());
                    lastOffered = value[0].GetString(); // the bot takes the leftmost card
                    break;
                case "featureChosen":
                    Assert.Equal(lastOffered, value.GetString());
                    chosen.Add(value.GetString()!);
                    pending = null;
                    break;
            }
        }

        // The run must not stop in the middle of a choice. If a change in balance moves an upgrade
        // close to the 150 second mark, this fails although the pairing is right.
        Assert.Null(pending);
        Assert.True(levelUps >= 2, "two and a half minutes of endless buy a few versions");
        Assert.Equal(levelUps, sequences.Count);
        Assert.Equal(root.GetProperty("modelLevel").GetInt32(), sequences[^1]);
        var features = new List<string>();
        foreach (var f in root.GetProperty("features").EnumerateArray()) features.Add(f.GetString()!);
        // Compared as ordered lists, so the features block has to keep the order of choosing.
        Assert.Equal(chosen, features);
        Assert.Equal(levelUps, root.GetProperty("upgrades").GetArrayLength());

        var gold = root.GetProperty("gold");
        var parts = 0;
        // The six sources have to add up to all the gold earned, so a new source must be added
        // here as well. The final gold equals the same sum only because nothing is spent in this
        // run.
        foreach (var source in new[] { "kills", "executions", "combo", "replay", "achievements", "events" }) parts += gold.GetProperty(source).GetInt32();
        Assert.Equal(gold.GetProperty("earned").GetInt32(), parts);
        Assert.Equal(gold.GetProperty("final").GetInt32(), parts);
        Assert.True(root.GetProperty("xp").GetProperty("kills").GetInt32() > 0);
        Assert.True(root.GetProperty("enemies").GetProperty("casts").GetProperty("codeReuse").GetInt32() > 0);
    }

    [Fact]
    public void With_no_pick_the_first_choice_stays_open_and_nothing_is_chosen()
    {
        // Seventy seconds is enough to reach the first offer. With no pick the run then stays in
        // FeatureSelect to the end, which is why exactly one offer is expected.
        var (output, _) = Run("--mode", "Endless", "--bot", "kite", "--invulnerable", "--seed", "1", "--seconds", "70", "--pick", "none");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;

        Assert.Equal("FeatureSelect", root.GetProperty("state").GetString());
        Assert.Equal(0, root.GetProperty("features").GetArrayLength());
        var offered = 0;
        foreach (var e in root.GetProperty("timeline").EnumerateArray())
        {
            var kind = e.GetProperty("kind").GetString();
            Assert.NotEqual("featureChosen", kind);
            if (kind == "featureOffered") offered++;
        }
        Assert.Equal(1, offered);
    }

    [Fact]
    public void A_daily_run_on_a_fixed_date_offers_the_same_cards_every_time()
    {
        // No seed is given, only the date and otherwise equal arguments, so the cards must not
        // depend on anything that differs between two runs.
        var first = Offers(Run("--mode", "DailyChallenge", "--date", "2026-12-29", "--bot", "kite", "--invulnerable", "--seconds", "150").Output);
        var second = Offers(Run("--mode", "DailyChallenge", "--date", "2026-12-29", "--bot", "kite", "--invulnerable", "--seconds", "150").Output);
        // Two empty lists would be equal too, so the comparison says something only once there was
        // an offer.
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }

    private static List<string> Offers(string report)
    {
        using var doc = JsonDocument.Parse(report);
        var offers = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("timeline").EnumerateArray())
        {
            // GetRawText gives a string of its own, which stays usable after the document is
            // disposed on return. Comparing raw text also makes the order of the cards count.
            if (e.GetProperty("kind").GetString() == "featureOffered") offers.Add(e.GetProperty("value").GetRawText());
        }
        return offers;
    }
}
